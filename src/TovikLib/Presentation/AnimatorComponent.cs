using Fjordheim.Engine.Animation;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Scenes;

namespace TovikLib;

/// <summary>
/// A thin layer over an animation controller: plays states by name or hash,
/// pauses and resumes by switching the controller off and on, and sets
/// triggers so that only the latest one is pending.
/// </summary>
public class AnimatorComponent : Component
{
    public const int kAllLayers = -1;
    public const string kSpeedMultiplier = "speedMultiplier";
    public const string kCycleOffset = "cycleOffset";

    public AnimationController? _animator;
    public float _animationSpeed = 1f;
    public float _cycleOffset;
    private int _currentAnimationHash;
    private int _previousTriggerHash = -1;

    public AnimationController? animator
    {
        get => _animator;
        set => _animator = value;
    }

    public int currentAnimationHash => _currentAnimationHash;
    public int previousTriggerHash => _previousTriggerHash;

    protected override void OnCreate() => _animator ??= GetComponent<AnimationController>();

    protected override void OnEnable()
    {
        if (_animator != null) _animator.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (_animator != null) _animator.Enabled = false;
    }

    // ---------------------------------------------------------------- states

    public void playAnimation(string name) => playAnimation(AnimationController.NameToHash(name));

    public void playAnimation(int hash)
    {
        var controller = require();
        if (controller is null) return;
        controller.Enabled = true;
        _currentAnimationHash = hash;
        if (stateName(controller, hash) is { } name) controller.Play(name, kAllLayers, 0f);
        else Log.Warning($"[AnimatorComponent::playAnimation] No state with hash {hash} on '{controller.Object.Name}'.", this);
    }

    /// <summary>
    /// Moves into a state on one layer starting at <paramref name="normalizedTimeOffset"/>.
    /// The controller changes state without blending, so the fade values only
    /// matter to controllers that blend.
    /// </summary>
    public void playBlendingAnimation(string name, float normalizedTransitionDuration, int layer = kAllLayers,
        float normalizedTimeOffset = 0f, float normalizedTransitionTime = 0f)
    {
        var controller = require();
        if (controller is null) return;
        controller.Enabled = true;
        _currentAnimationHash = AnimationController.NameToHash(name);
        controller.Play(name, layer, normalizedTimeOffset);
    }

    public void resumeAnimation()
    {
        if (require() is { } controller) controller.Enabled = true;
    }

    public void pauseAnimation()
    {
        if (require() is { } controller) controller.Enabled = false;
    }

    public void stopAnimation()
    {
        resetAnimation();
        if (_animator != null) _animator.Enabled = false;
    }

    /// <summary>Back to the start of the last state played, on every layer.</summary>
    public void resetAnimation()
    {
        var controller = require();
        if (controller is null) return;
        reportInactive(controller);
        controller.Enabled = true;
        if (stateName(controller, _currentAnimationHash) is { } name) controller.Play(name, kAllLayers, 0f);
    }

    // ---------------------------------------------------------------- parameters

    public void setTrigger(string name) => setTrigger(AnimationController.NameToHash(name));

    /// <summary>
    /// Withdraws the trigger set last (unless a transition already used it) and
    /// sets this one, unless it is already set.
    /// </summary>
    public void setTrigger(int id)
    {
        var controller = require();
        if (controller is null) return;
        if (_previousTriggerHash != -1) resetFlag(controller, _previousTriggerHash);
        _previousTriggerHash = id;
        if (!readFlag(controller, id)) setFlag(controller, id);
    }

    public void setBool(string name, bool value) => require()?.SetBool(name, value);

    /// <summary>Playback speed: the controller's "speedMultiplier" and its overall speed.</summary>
    public void changeSpeedMultiplier(float value)
    {
        var controller = require();
        if (controller is null) return;
        reportInactive(controller);
        _animationSpeed = value;
        if (controller.HasParameter(kSpeedMultiplier)) controller.SetFloat(kSpeedMultiplier, value);
        controller.Speed = value;
    }

    public void changeOffset(float value)
    {
        var controller = require();
        if (controller is null) return;
        reportInactive(controller);
        _cycleOffset = value;
        controller.SetFloat(kCycleOffset, value);
    }

    public void changeParameter(string name, float value)
    {
        if (require() is not { } controller) return;
        reportInactive(controller);
        controller.SetFloat(name, value);
    }

    public void changeParameter(int id, float value)
    {
        if (require() is not { } controller) return;
        reportInactive(controller);
        controller.SetFloat(id, value);
    }

    public void changeParameter(string name, int value)
    {
        if (require() is not { } controller) return;
        reportInactive(controller);
        controller.SetInteger(name, value);
    }

    public void changeParameter(string name, bool value)
    {
        if (require() is not { } controller) return;
        reportInactive(controller);
        controller.SetBool(name, value);
    }

    // ---------------------------------------------------------------- helpers

    private AnimationController? require()
    {
        if (_animator != null) return _animator;
        Log.Warning($"[AnimatorComponent] '{Object.Name}' has no animation controller.", this);
        return null;
    }

    private static void reportInactive(AnimationController controller)
    {
        if (!controller.Object.ActiveInHierarchy)
            Log.Info($"[AnimatorComponent] '{controller.Object.Name}' is not active in the scene hierarchy.");
    }

    // Triggers and booleans share one on/off slot: a trigger name may also be a
    // boolean of the rig, and either kind is read, set and withdrawn the same way.

    private static bool readFlag(AnimationController controller, int hash) =>
        parameter(controller, hash) switch
        {
            { Type: AnimationParameterType.Trigger } p => controller.IsTriggerSet(p.Name),
            { Type: AnimationParameterType.Bool } p => controller.GetBool(p.Name),
            _ => false,
        };

    private static void setFlag(AnimationController controller, int hash)
    {
        var p = parameter(controller, hash);
        if (p is { Type: AnimationParameterType.Bool }) controller.SetBool(p.Name, true);
        else controller.SetTrigger(hash); // an unknown one is reported by the controller
    }

    private static void resetFlag(AnimationController controller, int hash)
    {
        var p = parameter(controller, hash);
        if (p is { Type: AnimationParameterType.Bool }) controller.SetBool(p.Name, false);
        else if (p is { Type: AnimationParameterType.Trigger }) controller.ResetTrigger(p.Name);
    }

    private static AnimationParameterData? parameter(AnimationController controller, int hash)
    {
        var data = controller.Data;
        if (data is null) return null;
        foreach (var p in data.Parameters)
            if (AnimationController.NameToHash(p.Name) == hash) return p;
        return null;
    }

    private static string? stateName(AnimationController controller, int hash)
    {
        var data = controller.Data;
        if (data is null) return null;
        foreach (var layer in data.Layers)
            foreach (var state in layer.States)
                if (AnimationController.NameToHash(state.Name) == hash) return state.Name;
        return null;
    }
}
