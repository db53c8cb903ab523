using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;

namespace TovikLib;

/// <summary>
/// Turns what enters and leaves a trigger volume into events carrying the other
/// collider: raised to everyone, or handed up the hierarchy to the nearest
/// object that listens for them.
/// </summary>
public class TriggerArea : Component
{
    public const string DEFAULT_ENTER_EVENT = "TriggerArea.DefaultEnterEvent";
    public const string DEFAULT_EXIT_EVENT = "TriggerArea.DefaultExitEvent";

    public Collider? _triggerCollider;
    public bool _useWireframe;
    public Color _color = Color.Red;
    public string _triggerEnterEventName = DEFAULT_ENTER_EVENT;
    public string _triggerExitEventName = DEFAULT_EXIT_EVENT;
    public bool _useGlobalDispatch;

    protected override void OnStart()
    {
        if (_triggerCollider == null) _triggerCollider = GetComponent<Collider>();
        if (_triggerCollider == null) Log.Error("[TriggerArea::Start] TriggerArea MUST have a collider!", this);
    }

    protected override void OnTriggerEnter(Collider other) => raise(_triggerEnterEventName, other);

    protected override void OnTriggerExit(Collider other) => raise(_triggerExitEventName, other);

    private void raise(string eventName, Collider other)
    {
        var e = new Event<Collider>(eventName, other);
        if (_useGlobalDispatch) this.dispatchEvent(e, false);
        else this.propagateEvent(e);
    }
}
