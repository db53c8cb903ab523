using Fjordheim.Engine.Core;
using Fjordheim.Engine.Input;
using Fjordheim.Engine.Scenes;
using System.Numerics;

namespace Fjordheim.Engine.UI;

/// <summary>
/// Sends the pointer to the interface each frame: a press goes to the topmost
/// element catching hits (and the first handler on it or above it), the release
/// to the pressed element, and a click when the release lands on the same
/// element. A press that moves past <see cref="DragThreshold"/> becomes a drag
/// of the first draggable object at or above the pressed element: it hears
/// begin, every move and end, and the release is dropped on the topmost element
/// under the pointer instead of clicking. One lives in every runtime with a
/// canvas and survives scene loads.
/// </summary>
public sealed class EventSystem : Component
{
    /// <summary>Movement a press may make and still count as a tap: a finger never lands quite still.</summary>
    public const float DefaultDragThreshold = 10f;

    private readonly PointerEvent _event = new();
    private IPointerClickHandler? _pressClick;
    private IPointerUpHandler? _pressUp;
    private bool _pressActive;
    private SceneObject? _dragCandidate;
    private Vector2 _lastDragPosition;

    public static EventSystem Ensure(Runtime runtime)
    {
        var ui = UISystem.For(runtime);
        if (ui.Events is { IsDestroyed: false } existing) return existing;
        var o = new SceneObject(runtime, "EventSystem");
        o.DontDestroyOnLoad();
        var es = o.AddComponent<EventSystem>();
        ui.Events = es;
        return es;
    }

    /// <summary>The object whose element caught the current press, while the pointer is down.</summary>
    public SceneObject? PressedObject { get; private set; }

    /// <summary>The object being dragged, while a drag is on.</summary>
    public SceneObject? DraggedObject { get; private set; }

    public bool IsDragging => DraggedObject is not null;

    /// <summary>View pixels the pointer must move from where it was pressed before a drag begins.</summary>
    public float DragThreshold { get; set; } = DefaultDragThreshold;

    protected internal override void OnUpdate() => Process(Runtime.Input.Pointer, Runtime.Input.ViewSize);

    public void Process(PointerState pointer, Vector2 viewSize)
    {
        if (pointer.Pressed) Press(pointer.Position, viewSize);
        if (_pressActive && !pointer.Released)
        {
            if (pointer.IsDown) Move(pointer.Position);
            // A release the host never reported (focus lost mid-drag): the drag must not hang on.
            else if (DraggedObject is not null) Release(pointer.Position, viewSize);
        }
        if (pointer.Released) Release(pointer.Position, viewSize);
    }

    private void Press(Vector2 at, Vector2 viewSize)
    {
        // A second press without a release between ends what the first began.
        if (DraggedObject is not null) EndDrag(at);
        var ui = UISystem.For(Runtime);
        var target = ui.HitTest(at, viewSize, ui.DefaultCamera())?.Object;
        Prepare(at);
        PressedObject = target;
        _pressActive = true;
        _event.PressPosition = at;
        _event.Target = target;
        _pressClick = FindHandler<IPointerClickHandler>(target);
        _pressUp = FindHandler<IPointerUpHandler>(target);
        _dragCandidate = FindHandler<IDragHandler>(target) is Component c ? c.Object : null;
        FindHandler<IPointerDownHandler>(target)?.OnPointerDown(_event);
    }

    private void Move(Vector2 at)
    {
        if (DraggedObject is null)
        {
            if (_dragCandidate is null || _dragCandidate.IsDestroyed) return;
            if (Vector2.Distance(at, _event.PressPosition) < DragThreshold) return;
            DraggedObject = _dragCandidate;
            _dragCandidate = null;
            _lastDragPosition = _event.PressPosition;
            Prepare(at);
            _event.Delta = at - _lastDragPosition;
            SendAll<IBeginDragHandler>(DraggedObject, static (h, e) => h.OnBeginDrag(e));
        }
        else if (at == _lastDragPosition) return;
        Prepare(at);
        _event.Delta = at - _lastDragPosition;
        _lastDragPosition = at;
        SendAll<IDragHandler>(DraggedObject, static (h, e) => h.OnDrag(e));
    }

    private void Release(Vector2 at, Vector2 viewSize)
    {
        if (!_pressActive && DraggedObject is null) return;
        var up = _pressUp;
        var pressClick = _pressClick;
        bool dragged = DraggedObject is not null;
        _pressUp = null;
        _pressClick = null;
        _pressActive = false;
        _dragCandidate = null;
        PressedObject = null;
        Prepare(at);
        up?.OnPointerUp(_event);
        var ui = UISystem.For(Runtime);
        var target = ui.HitTest(at, viewSize, ui.DefaultCamera())?.Object;
        _event.Target = target;
        if (!dragged)
        {
            var click = FindHandler<IPointerClickHandler>(target);
            if (click is not null && ReferenceEquals(click, pressClick)) click.OnPointerClick(_event);
            return;
        }
        // The drop first, then the end: the dragged object learns at its end whether a drop placed it.
        var dropOn = FindHandler<IDropHandler>(target) is Component d ? d.Object : null;
        if (dropOn is not null) SendAll<IDropHandler>(dropOn, static (h, e) => h.OnDrop(e));
        EndDrag(at);
    }

    private void EndDrag(Vector2 at)
    {
        var dragged = DraggedObject;
        Prepare(at);
        _event.Delta = Vector2.Zero;
        DraggedObject = null;
        _event.Dragged = null;
        _event.Dragging = false;
        if (dragged is not null && !dragged.IsDestroyed) SendAll<IEndDragHandler>(dragged, static (h, e) => h.OnEndDrag(e), dragged);
    }

    private void Prepare(Vector2 at)
    {
        _event.Position = at;
        _event.Used = false;
        _event.Dragged = DraggedObject;
        _event.Dragging = DraggedObject is not null;
    }

    private void SendAll<T>(SceneObject o, Action<T, PointerEvent> send, SceneObject? dragged = null) where T : class
    {
        if (dragged is not null) _event.Dragged = dragged;
        var comps = o.Components;
        // A handler may destroy its own object (a merge consumes the dragged picture): stop there.
        for (int i = 0; i < comps.Count; i++)
        {
            if (o.IsDestroyed) return;
            if (comps[i] is T handler && comps[i].IsActiveAndEnabled) send(handler, _event);
        }
    }

    /// <summary>The first enabled component implementing T on the object or above it.</summary>
    public static T? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var o = start; o is not null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T handler && comps[i].IsActiveAndEnabled) return handler;
        }
        return null;
    }
}
