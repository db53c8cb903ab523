/*
 * Keeps the registered menu canvases and a stack of those opened, and animates the moves between
 * them. Canvases register through addUICanvas; at start the first one registered becomes the
 * bottom of the stack. push and present add an entry on top, while pop and dismiss remove it and
 * bring back the one below. Slides and fades go through transition, whose completion callback
 * calls the "did" hooks and deactivates the canvas left behind. _currentPresentation and
 * _activeMenuStack change when a move begins, not when its animation ends, so code that alters one
 * must alter the other.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.Tweens;
using Fjordheim.Engine.UI;

namespace TovikLib;

/// <summary>
/// The stack of full-screen menu canvases: a canvas is pushed (slides or fades in
/// over the previous one) or presented (drops in from above); popping goes back.
/// Every canvas hears when it will and did appear or disappear.
/// </summary>
public sealed class UIManager : BaseSingleton<UIManager>
{
    public const string UI_PARENT_TAG = "UIParentTag";
    public const string CAMERA_PARENT_TAG = "CameraParentTag";
    public const float kDefaultTransitionTime = 0.35f;
    public const float kDefaultPresentTransitionTime = 0.35f;

    /// <summary>
    /// Kept in registration order: entry 0 is the starting canvas, and the count gives each
    /// newcomer its first drawing order.
    /// </summary>
    private readonly List<UIBaseMenuCanvas> _uiList = new List<UIBaseMenuCanvas>();
    /// <summary>
    /// Holds one canvas per type; a later registration of the same type replaces the earlier one
    /// here, though both stay in _uiList.
    /// </summary>
    private readonly Dictionary<UIMenuType, UIBaseMenuCanvas> _uiDict = new Dictionary<UIMenuType, UIBaseMenuCanvas>();
    private readonly Stack<CanvasPresentation> _activeMenuStack = new Stack<CanvasPresentation>();
    private CanvasPresentation? _currentPresentation;
    private SceneObject? _UIContainer;

    /// <summary>
    /// A static constructor runs before the first instance is created, so the tags are defined by
    /// the time OnCreate searches for one.
    /// </summary>
    static UIManager() => defineTags();

    /// <summary>Enters the container tags into the tag table; scenes that tag their containers call it first.</summary>
    public static void defineTags() => Tags.Define(UI_PARENT_TAG, CAMERA_PARENT_TAG);

    public CanvasPresentation? currentPresentation => _currentPresentation;
    public int stackCount => _activeMenuStack.Count;
    public IReadOnlyList<UIBaseMenuCanvas> canvases => _uiList;

    protected override void OnCreate() => _UIContainer = Runtime.FindWithTag(UI_PARENT_TAG);

    protected override void OnStart()
    {
        // With no canvas registered, setInitialMenuElement throws; catching that here turns it
        // into a log entry instead of an exception leaving OnStart.
        try { initalize(); }
        catch (InvalidOperationException e) { Log.Error(e.Message); }
    }

    public void initalize()
    {
        setInitialMenuElement();
        var canvas = _currentPresentation!.canvas;
        if (canvas == null)
            throw new InvalidOperationException(string.Format("[UIManager::Start] Canvas '{0}' does NOT HAVE UIBaseMenuCanvas component! Add UIBaseMenuCanvas component to the Canvas.", "(none)"));
        canvas.menuWillAppear();
        // The "did" hook waits a frame, so it comes after the "will" hook and after the work of
        // the current frame.
        nextFrame(canvas.menuDidAppear);
    }

    public void addUICanvas(UIBaseMenuCanvas canvas, bool isActive)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        if (_UIContainer != null) canvas.Node.SetParent(_UIContainer.Node, keepWorldPose: false);
        // The count is read before the canvas is added, so the first canvas gets order 0, the
        // second 1, and so on.
        setDrawingOrder(canvas, _uiList.Count);
        _uiDict[canvas.type] = canvas;
        _uiList.Add(canvas);
        canvas.Object.SetActive(isActive);
        if (isActive) show(canvas.type);
    }

    public void setInitialMenuElement()
    {
        // Repeated calls are harmless once a current canvas with a menu exists, which lets push
        // and present call this to make sure something lies underneath. Otherwise the stack is
        // rebuilt with just the first registered canvas.
        if (_currentPresentation is not null && _currentPresentation.canvas.menu is not null) return;
        if (_uiList.Count == 0)
            throw new InvalidOperationException("[UIManager::setInitialMenuElement] No menu canvas is registered; register at least one.");
        _currentPresentation = new CanvasPresentation(PresentationType.Pushed, _uiList[0]);
        _currentPresentation.activate();
        _activeMenuStack.Clear();
        _activeMenuStack.Push(_currentPresentation);
    }

    public void show(UIMenuType type)
    {
        // show and hide switch a canvas and call its hooks without touching the stack, so
        // currentPresentation stays as it was.
        if (!find(type, "show", out var canvas)) return;
        canvas.Object.SetActive(true);
        canvas.menuWillAppear();
        nextFrame(canvas.menuDidAppear);
    }

    public void hide(UIMenuType type)
    {
        if (!find(type, "hide", out var canvas)) return;
        canvas.Object.SetActive(false);
        canvas.menuWillDisappear();
        nextFrame(canvas.menuDidDisappear);
    }

    public void push(UIMenuType type, float time = kDefaultTransitionTime, TransitionType transitionType = TransitionType.Slide)
    {
        if (!find(type, "push", out var next)) return;
        setInitialMenuElement();
        var old = _currentPresentation!;
        // The count is taken before the new entry goes on: over a single canvas, the next one gets
        // order 1.
        setDrawingOrder(next, _activeMenuStack.Count);
        next.Object.SetActive(true);
        next.menuWillAppear();
        old.canvas.menuWillDisappear();
        var presentation = new CanvasPresentation(PresentationType.Pushed, next);
        // The callback holds the local old, not _currentPresentation, which will already name the
        // new canvas when the animation ends. The old canvas stays active until then so that it
        // remains visible beneath the moving one.
        transition(transitionType, OperationType.Push, next.menu, time, old.canvas, next, old, () =>
        {
            next.menuDidAppear();
            old.canvas.menuDidDisappear();
            old.deactivate();
        });
        _currentPresentation = presentation;
        _activeMenuStack.Push(presentation);
    }

    /// <summary>Back one step; a presented canvas is dismissed instead.</summary>
    public void pop(float time = kDefaultTransitionTime, TransitionType transitionType = TransitionType.Slide, Action? onComplete = null)
    {
        if (_currentPresentation?.presentationType == PresentationType.Presented)
        {
            // A presented canvas leaves upwards, so transitionType plays no part on this path.
            dismiss(time, onComplete);
            return;
        }
        if (!canPop("pop")) return;
        var leaving = _activeMenuStack.Pop();
        reveal(leaving, time, transitionType, onComplete);
    }

    /// <summary>Back to the canvas of <paramref name="type"/> (or the bottom of the stack when it is not there).</summary>
    public void pop(UIMenuType type, float time = kDefaultTransitionTime, TransitionType transitionType = TransitionType.Slide, Action? onComplete = null)
    {
        if (_currentPresentation?.presentationType == PresentationType.Presented)
        {
            dismiss(time, onComplete);
            return;
        }
        // Nothing to do when the wanted canvas is already on top; onComplete is not called in that
        // case, nor when canPop refuses.
        if (_activeMenuStack.Count == 0 || _activeMenuStack.Peek().canvas.type == type) return;
        if (!canPop("pop")) return;
        var leaving = _activeMenuStack.Pop();
        // Stopping at one entry guarantees reveal a canvas to show, even if the type is absent.
        // With Game, Tutorial and EndGame stacked, pop(Game) animates EndGame away, skips Tutorial
        // and reveals Game.
        while (_activeMenuStack.Count > 1 && _activeMenuStack.Peek().canvas.type != type)
        {
            var skipped = _activeMenuStack.Pop();
            // Skipped canvases get both hooks at once because no animation is run for them.
            skipped.canvas.menuWillDisappear();
            skipped.canvas.menuDidDisappear();
        }
        reveal(leaving, time, transitionType, onComplete);
    }

    private void reveal(CanvasPresentation leaving, float time, TransitionType transitionType, Action? onComplete)
    {
        // Expects the caller to have popped leaving already, so the top is now the canvas to
        // return to.
        var revealed = _activeMenuStack.Peek();
        revealed.canvas.menuWillAppear();
        leaving.canvas.menuWillDisappear();
        // push deactivated this canvas when its transition finished, so it must be active again
        // before it can be animated.
        revealed.activate();
        _currentPresentation = revealed;
        transition(transitionType, OperationType.Pop, revealed.canvas.menu, time, leaving.canvas, revealed.canvas, leaving, () =>
        {
            revealed.canvas.menuDidAppear();
            leaving.canvas.menuDidDisappear();
            leaving.deactivate();
            onComplete?.Invoke();
        });
    }

    /// <summary>Drops the canvas of <paramref name="type"/> in from above, as a modal sheet.</summary>
    public void present(UIMenuType type, float time = kDefaultPresentTransitionTime)
    {
        if (!find(type, "present", out var canvas)) return;
        setInitialMenuElement();
        setDrawingOrder(canvas, _activeMenuStack.Count);
        canvas.Object.SetActive(true);
        var menu = canvas.menu;
        if (menu is not null)
        {
            // Starts one menu height up: a menu 600 high begins at (0, 600) and drops to (0, 0),
            // with OutBack running slightly past the target before settling. The canvas below is
            // left active.
            menu.AnchoredPosition = new Vector2(0f, menu.Size.Y);
            menu.TweenAnchoredPosition(Vector2.Zero, time).SetEase(Ease.OutBack);
        }
        var presentation = new CanvasPresentation(PresentationType.Presented, canvas);
        _currentPresentation = presentation;
        _activeMenuStack.Push(presentation);
    }

    public void dismiss(float time, Action? onComplete = null)
    {
        if (!canPop("dismiss")) return;
        var dismissed = _activeMenuStack.Pop();
        _currentPresentation = _activeMenuStack.Peek();
        // Needed when the top was pushed, since push deactivates what it covers; under a presented
        // canvas the one below was left active.
        _currentPresentation.activate();
        var menu = dismissed.canvas.menu;
        // Shared by the three ways out below, so each of them deactivates the canvas and reports
        // completion.
        void finish()
        {
            dismissed.deactivate();
            onComplete?.Invoke();
        }
        if (menu is null) { finish(); return; }
        var up = new Vector2(0f, menu.Size.Y);
        // With no time to animate, the menu is put straight at its end position and the work
        // finishes within this call.
        if (time <= 0f)
        {
            menu.AnchoredPosition = up;
            finish();
            return;
        }
        menu.TweenAnchoredPosition(up, time).SetEase(Ease.InBack).OnComplete(finish);
    }

    /// <summary>Runs the animation of a push or a pop; <paramref name="onComplete"/> is the completion work.</summary>
    public void transition(TransitionType transitionType, OperationType operationType, RectTransform? menu, float time,
        UIBaseMenuCanvas currentCanvas, UIBaseMenuCanvas targetCanvas, CanvasPresentation presentation, Action onComplete)
    {
        // Case order matters: the guarded Push cases come first, so the unguarded case of the same
        // transition is reached only for Pop. The menu passed in is the one appearing, while
        // currentCanvas is the one being left.
        switch (transitionType)
        {
            case TransitionType.Slide when operationType == OperationType.Push:
                transition_slideIn(menu, time, onComplete);
                break;
            case TransitionType.Slide:
                transition_slideOut(menu, time, onComplete);
                break;
            case TransitionType.FadeIn when operationType == OperationType.Push:
                transition_fadeIn(menu, currentCanvas.menu, time, onComplete);
                break;
            case TransitionType.FadeIn:
                transition_fadeOut(menu, currentCanvas.menu, time, onComplete);
                break;
        }
    }

    public void transition_slideIn(RectTransform? menu, float time, Action onComplete)
    {
        // Without a menu there is nothing to animate, but the completion work must still run or
        // the old canvas would stay active.
        if (menu is null) { onComplete(); return; }
        // Starts one menu width to the right: a menu 800 wide travels from (800, 0) to (0, 0).
        menu.AnchoredPosition = new Vector2(menu.Size.X, 0f);
        menu.TweenAnchoredPosition(Vector2.Zero, time).SetEase(Ease.OutExpo).OnComplete(onComplete);
    }

    public void transition_slideOut(RectTransform? revealedMenu, float time, Action onComplete)
    {
        if (revealedMenu is null) { onComplete(); return; }
        // Moves the returning menu, not the leaving one, to x = 0 from wherever it stands, and
        // keeps its y.
        revealedMenu.TweenAnchoredPosition(new Vector2(0f, revealedMenu.AnchoredPosition.Y), time).SetEase(Ease.OutExpo).OnComplete(onComplete);
    }

    public void transition_fadeIn(RectTransform? appearing, RectTransform? leaving, float time, Action onComplete) =>
        fade(appearing, leaving, time, onComplete);

    public void transition_fadeOut(RectTransform? appearing, RectTransform? leaving, float time, Action onComplete) =>
        fade(appearing, leaving, time, onComplete);

    private static void fade(RectTransform? appearing, RectTransform? leaving, float time, Action onComplete)
    {
        if (leaving is not null)
        {
            var group = groupOf(leaving);
            group.Alpha = 1f;
            // Both fades take the same time, so completion hangs only on the appearing menu's
            // tween below.
            group.TweenAlpha(0f, time);
        }
        if (appearing is null) { onComplete(); return; }
        var shown = groupOf(appearing);
        shown.Alpha = 0f;
        shown.TweenAlpha(1f, time).OnComplete(onComplete);
    }

    /// <summary>
    /// The group is added the first time a menu fades and reused afterwards.
    /// </summary>
    private static CanvasGroup groupOf(RectTransform menu) =>
        menu.Object.GetComponent<CanvasGroup>() ?? menu.Object.AddComponent<CanvasGroup>();

    private bool find(UIMenuType type, string operation, out UIBaseMenuCanvas canvas)
    {
        // On false the out value may be null, so callers must return without using it.
        if (_uiDict.TryGetValue(type, out canvas!) && canvas != null) return true;
        Log.Error(string.Format("[UIManager::{0}] Type: '{1}' could no be found in dictionary!", operation, type));
        return false;
    }

    // The bottom canvas stays: with nothing under it there is nowhere to go back to.
    private bool canPop(string operation)
    {
        if (_activeMenuStack.Count > 1) return true;
        Log.Warning($"[UIManager::{operation}] Only the first canvas is on the stack; there is nothing to go back to.");
        return false;
    }

    private static void setDrawingOrder(UIBaseMenuCanvas canvas, int order)
    {
        var drawn = canvas.Object.GetComponent<Canvas>();
        // A canvas object without a Canvas component is left alone.
        if (drawn is not null) drawn.SortingOrder = order;
    }

    private void nextFrame(Action action) => StartRoutine(co_NextFrame(action));


    // Started during a frame, a routine's next step still comes in that frame's
    // routine phase; the hook must wait for the following frame.
    private IEnumerator co_NextFrame(Action action)
    {
        // An iterator's body starts at its first step, so the frame is read there: read as 120,
        // the loop yields while the count is 120 and the action runs at the first step after it
        // changes.
        int frame = Runtime.Clock.FrameCount;
        while (Runtime.Clock.FrameCount == frame) yield return null;
        action();
    }
}
