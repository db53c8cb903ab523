/*
 * Runs an effect through creation, use, release and reuse by means of two flags. OnStart fetches
 * the factory and clears _isReleased, release hands the object back and sets it, and
 * prepareForReuse restores the recorded placement and clears it again. _isActive follows pause and
 * resume, and onUpdate runs only while the effect is both active and not released.
 */
using System.Numerics;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Scenes;

namespace TovikLib;

/// <summary>
/// A pooled visual effect. Subclasses fill in the lower-case hooks; the component
/// itself handles the pool round trip, pausing with the game, and leaving a parent
/// that is about to be pooled away.
/// </summary>
public class VFXComponent : Component, IPooledObject
{
    public FactoryType _factoryType;
    public VFXType _entityType;
    protected IFactory? _VFXFactory;
    /// <summary>
    /// Recorded once in OnCreate, before onAwake, so changes a subclass makes there are undone on
    /// reuse.
    /// </summary>
    protected Vector3 _initialPosition;
    protected Vector3 _initialLocalScale;
    protected bool _isPlayed;
    protected bool _isActive = true;
    /// <summary>
    /// Starts true, so until OnStart or prepareForReuse clears it, updates are held back and
    /// release only logs a warning.
    /// </summary>
    protected bool _isReleased = true;

    public int categoryType => (int)_factoryType;
    public int entityType => (int)_entityType;
    public bool isReleased => _isReleased;
    public bool isActive => _isActive;

    protected override void OnCreate()
    {
        _initialPosition = Node.Position;
        _initialLocalScale = Node.LocalScale;
        onAwake();
    }

    protected override void OnStart()
    {
        // Runs before the flag is cleared: if the factory lookup throws, the effect stays marked
        // as released.
        onInitialize();
        _isReleased = false;
    }

    protected override void OnUpdate()
    {
        if (_isActive && !_isReleased) onUpdate();
    }

    protected override void OnEnable()
    {
        this.addListener<SceneObject>(LibraryEvents.GAME_OBJECT_WILL_BE_RELEASED, onParentObjectWillBeReleased);
        this.addListener<Component>(LibraryEvents.UI_PAUSE_GAME, onPauseGame);
        this.addListener<Component>(LibraryEvents.UI_RESUME_GAME, onResumeGame);
        onEnable();
    }

    protected override void OnDisable()
    {
        // Must mirror OnEnable in name, payload type and method; a registration left behind would
        // be added a second time on the next enable.
        this.removeListener<SceneObject>(LibraryEvents.GAME_OBJECT_WILL_BE_RELEASED, onParentObjectWillBeReleased);
        this.removeListener<Component>(LibraryEvents.UI_PAUSE_GAME, onPauseGame);
        this.removeListener<Component>(LibraryEvents.UI_RESUME_GAME, onResumeGame);
        onDisable();
    }

    protected override void OnApplicationQuit() => onApplicationQuit();

    public void release()
    {
        if (_isReleased)
        {
            Log.Warning($"[VFXComponent::release] '{Object.Name}' was already released.");
            return;
        }
        // Listeners are told first, while the factory has not yet taken the object and isReleased
        // still reads false.
        this.dispatchEvent(new Event<SceneObject>(LibraryEvents.POOLED_VFX_RELEASED, Object), false);
        (_VFXFactory ?? FactoryProducer.factory(_factoryType)).releaseEntity(Object);
        _isReleased = true;
    }

    public void prepareForReuse()
    {
        onPrepareForReuse();
        _isReleased = false;
    }

    /// <summary>
    /// The hook runs on every call, even if the state is unchanged, so onResume and onSuspend must
    /// tolerate repeats.
    /// </summary>
    public void setActive(bool state)
    {
        _isActive = state;
        if (state) onResume();
        else onSuspend();
    }

    public void setSuspend()
    {
        _isActive = false;
        onSuspend();
    }

    /// <summary>
    /// Multiplies the current scale: from 1, two calls with 2 give 4. The base onPrepareForReuse
    /// resets it.
    /// </summary>
    public void setScale(float scaleFactor) => Node.LocalScale *= scaleFactor;

    private void onParentObjectWillBeReleased(object sender, Event<SceneObject> e)
    {
        // Only a direct parent counts; the release of an object higher up leaves the effect
        // attached.
        if (e.data != null && Object.Parent == e.data) Node.SetParent(null);
    }

    private void onPauseGame(object sender, Event<Component> e)
    {
        _isActive = false;
        onSuspend();
    }

    private void onResumeGame(object sender, Event<Component> e)
    {
        _isActive = true;
        onResume();
    }

    // ---- hooks for effect subclasses ----

    protected virtual void onAwake() { }
    /// <summary>
    /// An override that skips the base leaves _VFXFactory null, and release then looks the factory
    /// up itself.
    /// </summary>
    protected virtual void onInitialize() => _VFXFactory = FactoryProducer.factory(_factoryType);
    protected virtual void onUpdate() { }
    protected virtual void onEnable() { }
    protected virtual void onDisable() { }
    protected virtual void onApplicationQuit() { }
    protected virtual void onSuspend() { }
    protected virtual void onResume() { }

    /// <summary>
    /// An override that skips the base keeps the position and scale of the last use.
    /// </summary>
    protected virtual void onPrepareForReuse()
    {
        Node.Position = _initialPosition;
        Node.LocalScale = _initialLocalScale;
    }

    public virtual void play() { }
    public virtual void pause() { }
    public virtual void stop() { }
    public virtual void finish() { }
    /// <summary>
    /// Stays false even after play unless a subclass overrides it.
    /// </summary>
    public virtual bool isPlaying() => false;
    public virtual bool isPaused() => false;
}
