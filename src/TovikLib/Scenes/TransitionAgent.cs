/*
 * Builds a cover, a bar and a percentage label once in onAwake, hidden at first, and runs them
 * through a load. SceneManager calls transitionIn, whose callback lets the scene activate, and
 * later transitionOut, whose callback ends the operation. In between, two sources push the bar:
 * OnUpdate adds random steps paced by FakeLoading, and onSceneLoadingProgress brings in reported
 * progress. Both go through setFill, never move the bar back, and do nothing while _showLoadingBar
 * is false.
 */
using System;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Routines;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;

namespace TovikLib;

/// <summary>
/// The cover over the screen while the library manager loads a scene, with a
/// loading bar whose progress is partly made up so it never looks stuck.
/// </summary>
public sealed class TransitionAgent : SingletonDontDestroy<TransitionAgent>
{
    public const int SORTING_ORDER = 10_000;

    private Image _transitionImage = null!;
    private Image _loadingBar = null!;
    private Image _loadingBarBG = null!;
    private TextLabel _progressText = null!;
    private bool _showLoadingBar;
    /// <summary>
    /// Must not become readonly: FakeLoading is a mutable struct, and calls on a readonly field
    /// would change only a temporary copy.
    /// </summary>
    private FakeLoading _fakeLoading = new FakeLoading(0f);

    public Image transitionImage => _transitionImage;
    public Image loadingBar => _loadingBar;
    public Image loadingBarBG => _loadingBarBG;
    public TextLabel progressText => _progressText;
    public bool isLoadingBarShown => _showLoadingBar;
    /// <summary>
    /// Hands out a copy of the struct, so changing the result has no effect on the bar.
    /// </summary>
    public FakeLoading fakeLoading => _fakeLoading;

    protected override void onAwake()
    {
        var canvas = Object.AddComponent<Canvas>();
        canvas.SortingOrder = SORTING_ORDER;
        _transitionImage = UIBuilder.Image(Node, "TransitionImage", new Vector2(0.5f), Vector2.Zero, new Color(0.05f, 0.06f, 0.09f, 1f));
        _transitionImage.Rect.Stretch();
        _loadingBarBG = UIBuilder.Image(Node, "LoadingBarBG", new Vector2(0.5f, 0.2f), new Vector2(700, 44), new Color(0.2f, 0.2f, 0.24f, 1f));
        _loadingBarBG.Shape = ImageShape.RoundedRectangle;
        _loadingBarBG.CornerRadius = 22f;
        _loadingBar = UIBuilder.Image(_loadingBarBG.Rect.Node, "LoadingBar", new Vector2(0.5f), Vector2.Zero, new Color(0.95f, 0.75f, 0.25f, 1f));
        _loadingBar.Rect.Stretch();
        _loadingBar.Rect.OffsetMin = new Vector2(6, 6);
        _loadingBar.Rect.OffsetMax = new Vector2(-6, -6);
        _loadingBar.Fill = FillMethod.Horizontal;
        _loadingBar.FillAmount = 0f;
        _progressText = UIBuilder.Text(Node, "ProgressText", "", new Vector2(0.5f, 0.2f), new Vector2(700, 60), 40f, Color.White, new Vector2(0, 70));

        _transitionImage.Object.SetActive(false);
        _loadingBar.Object.SetActive(false);
        _loadingBarBG.Object.SetActive(false);
        _progressText.Object.SetActive(false);
    }

    /// <summary>
    /// Keeps a repeated OnEnable from adding the listener twice, as it is removed at quit and not
    /// on disable.
    /// </summary>
    private bool _listening;

    protected override void OnEnable()
    {
        if (_listening) return;
        this.addListener<float>(LibraryEvents.SCENE_LOADING_PROGRESS, onSceneLoadingProgress);
        _listening = true;
    }

    protected override void OnApplicationQuit()
    {
        // The base marks the singleton as quitting, so that no new agent is created while closing.
        base.OnApplicationQuit();
        if (!_listening) return;
        this.removeListener<float>(LibraryEvents.SCENE_LOADING_PROGRESS, onSceneLoadingProgress);
        _listening = false;
    }

    public void transitionIn(ISceneTransition transition, Action onTransitionComplete)
    {
        _fakeLoading.lastTime = 0f;
        _fakeLoading.waitForSec = 0f;
        _transitionImage.Object.SetActive(true);
        transition.onTransitionIn(_transitionImage, () =>
        {
            // Read only once the cover is in place, so the bar doesn't appear over a half-covered
            // scene.
            _showLoadingBar = transition.showLoadingBar;
            setLoadingBarState();
            if (transition.waitForSecAfterTransitionIn > 0f) waitForSec(transition.waitForSecAfterTransitionIn, onTransitionComplete);
            else onTransitionComplete();
        });
    }

    public void transitionOut(ISceneTransition transition, Action onTransitionComplete)
    {
        // Also clears _showLoadingBar, so progress reports that arrive while the cover fades are
        // ignored.
        hideLoadingWidgets();
        transition.onTransitionOut(_transitionImage, () =>
        {
            // Stays active until the transition reports its end; the callback then clears
            // SceneManager's operation, which allows the next load.
            _transitionImage.Object.SetActive(false);
            onTransitionComplete();
        });
    }

    public void waitForSec(float delay, Action callback) => StartRoutine(co_WaitForSec(delay, callback));

    private static IEnumerator co_WaitForSec(float delay, Action callback)
    {
        yield return Wait.Seconds(delay);
        callback();
    }

    public void setLoadingBarState()
    {
        if (_showLoadingBar) showLoadingWidgets();
        else hideLoadingWidgets();
    }

    public void showLoadingWidgets()
    {
        _loadingBar.FillAmount = 0f;
        _loadingBar.Object.SetActive(true);
        _loadingBarBG.Object.SetActive(true);
        _progressText.Object.SetActive(true);
        _progressText.Text = "0%";
        _fakeLoading.lastTime = 0f;
        _fakeLoading.waitForSec = 0f;
        // Takes the fill reset above, so the believed ratio and the bar both restart at 0 and the
        // next steps are the large ones of 0.1 to 0.15.
        _fakeLoading.updateCurrentRatio(_loadingBar.FillAmount);
    }

    public void hideLoadingWidgets()
    {
        _loadingBar.Object.SetActive(false);
        _loadingBarBG.Object.SetActive(false);
        _progressText.Object.SetActive(false);
        _showLoadingBar = false;
    }

    protected override void OnUpdate()
    {
        if (!_showLoadingBar) return;
        if (!_fakeLoading.isReady()) return;
        // Up to a ratio of 0.8 the pause is zero and a step lands each frame; beyond it, steps
        // wait 0.016 to 0.05 seconds. The ratio may pass 1, for example 0.99 + 0.03 = 1.02, and
        // updateFakeProgress caps what is shown at 100%.
        _fakeLoading.updateCurrentRatio(_fakeLoading.currentRatio + _fakeLoading._getRandomRatio());
        updateFakeProgress(_fakeLoading.currentRatio);
    }

    /// <summary>Moves the bar forward to <paramref name="fakeRatio"/>; it never goes back.</summary>
    public void updateFakeProgress(float fakeRatio)
    {
        if (!_showLoadingBar) return;
        setFill(MathF.Min(MathF.Max(fakeRatio, _loadingBar.FillAmount), 1f));
    }

    public void onSceneLoadingProgress(object sender, Event<float> e)
    {
        if (!_showLoadingBar) return;
        Log.Info("[TransitionAgent::onSceneLoadingProgress] e.data: " + e.data.ToString(CultureInfo.InvariantCulture));
        // From one half on, the rest of a load is quick: show it full.
        if (e.data >= 0.5f) e.data = 1f;
        // A report counts only when it is ahead of the believed ratio: 0.3 at ratio 0.4 changes
        // nothing, while 0.6 has become 1 and fills the bar. The ratio is raised as well, so later
        // random steps go on from there.
        if (_fakeLoading.currentRatio < e.data)
        {
            setFill(MathF.Max(e.data, _loadingBar.FillAmount));
            _fakeLoading.updateCurrentRatio(e.data);
        }
    }

    private void setFill(float fill)
    {
        _loadingBar.FillAmount = fill;
        // Rounds to a whole percent, halves to the even number: 0.456 shows 46% and 0.125 shows
        // 12%.
        _progressText.Text = ((int)MathF.Round(fill * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
    }
}
