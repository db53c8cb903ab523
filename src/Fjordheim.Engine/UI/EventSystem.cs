using Fjordheim.Engine.Core;
using Fjordheim.Engine.Input;
using Fjordheim.Engine.Scenes;
using System.Numerics;

namespace Fjordheim.Engine.UI;

/// <summary>
/// Sends the pointer to the interface each frame: a press goes to the topmost
/// element catching hits (and the first handler on it or above it), the release
/// to the pressed element, and a click when the release lands on the same
/// element. One lives in every runtime with a canvas and survives scene loads.
/// </summary>
public sealed class EventSystem : Component
{
    private readonly PointerEvent _event = new();
    private IPointerClickHandler? _pressClick;
    private IPointerUpHandler? _pressUp;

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

    protected internal override void OnUpdate() => Process(Runtime.Input.Pointer, Runtime.Input.ViewSize);

    public void Process(PointerState pointer, Vector2 viewSize)
    {
        if (!pointer.Pressed && !pointer.Released) return;
        var ui = UISystem.For(Runtime);
        var camera = ui.DefaultCamera();
        _event.Position = pointer.Position;
        _event.Used = false;
        if (pointer.Pressed)
        {
            var target = ui.HitTest(pointer.Position, viewSize, camera)?.Object;
            PressedObject = target;
            _event.PressPosition = pointer.Position;
            _event.Target = target;
            _pressClick = FindHandler<IPointerClickHandler>(target);
            _pressUp = FindHandler<IPointerUpHandler>(target);
            FindHandler<IPointerDownHandler>(target)?.OnPointerDown(_event);
        }
        if (pointer.Released)
        {
            var up = _pressUp;
            var pressClick = _pressClick;
            _pressUp = null;
            _pressClick = null;
            PressedObject = null;
            up?.OnPointerUp(_event);
            var target = ui.HitTest(pointer.Position, viewSize, camera)?.Object;
            _event.Target = target;
            var click = FindHandler<IPointerClickHandler>(target);
            if (click is not null && ReferenceEquals(click, pressClick)) click.OnPointerClick(_event);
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
