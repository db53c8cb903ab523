using System.Numerics;
using Fjordheim.Engine.Animation;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.Tweens;
using TovikLib;

namespace Fjordheim.Combat;

/// <summary>What the character states read of a soldier; characters that are no soldiers have none.</summary>
public interface ISoldierStance
{
    /// <summary>An opponent is inside the soldier's attack cone.</summary>
    bool isAnyOneInRange { get; }

    CombatPositionType positionType { get; }
}

/// <summary>
/// The base of every fighter that moves and animates: a target, a moving flag,
/// its animation controller and detector, blood on hits, and a fade-out and
/// removal three seconds after death.
/// </summary>
public class CharacterBehaviour : AttackableObject, IAnimationEventReceiver
{
    public const float MINING_ANIM_LENGHT = 0.84666663f;
    public const float SWORD_ATTACK_ANIM_LENGHT = 0.75f;
    public const float ARROW_ATTACK_ANIM_LENGHT = 0.5165f;
    public const float STONE_ATTACK_ANIM_LENGHT = 3.2446668f;

    public const string ALPHA_PROPERTY = "_Alpha";
    public const float FADE_DELAY = 2f;
    public const float FADE_SECONDS = 1f;

    public MeshRenderer? meshRenderer;
    public SceneNode? target;
    public bool isMoving;

    private AnimationController? _animator;
    private FieldOfView? _fow;
    private Tween? _deathFade;

    public AnimationController? animator
    {
        get => _animator ??= GetComponent<AnimationController>();
        set => _animator = value;
    }

    public FieldOfView? fow => _fow;

    /// <summary>The running death fade, if any.</summary>
    public Tween? deathFade => _deathFade is { IsAlive: true } t ? t : null;

    protected override void OnStart()
    {
        base.OnStart();
        _fow = GetComponent<FieldOfView>();
    }

    public override void onGetDamage(long damage, bool hitEffect)
    {
        base.onGetDamage(damage, hitEffect);
        if (PoolManager.hasInstance && PoolManager.instance is { _bloodTemplate: not null } pool)
            pool.createBlood(Node.Position + new Vector3(0f, 2f, 0f));
    }

    public override void onDeath()
    {
        if (isDeath) return;
        if (GetComponent<CharacterMover>() is { } mover)
        {
            mover.Enabled = false;
            if (GetComponent<Rigidbody>() is { } body) body.IsKinematic = false;
        }
        fadeOutOnDeath();
        base.onDeath();
    }

    /// <summary>Two seconds after death the body fades over a second, then it is removed.</summary>
    public void fadeOutOnDeath()
    {
        _deathFade?.Kill();
        _deathFade = Runtime.TweenValue(Object, 1f, 0f, FADE_SECONDS, v => meshRenderer?.SetFloat(ALPHA_PROPERTY, v))
            .SetDelay(FADE_DELAY)
            .OnComplete(() => SceneObject.Destroy(Object));
    }

    /// <summary>A marked moment of an animation clip, such as the instant a blade lands.</summary>
    public virtual void onAnimTriggerEvent(string eventName) { }

    public virtual void onFootStepAnimation(string eventName) { }

    public const string FOOTSTEP_MOMENT_PREFIX = "footstep";

    /// <summary>Moments of the clips on this object: footsteps ("footstep…") to their hook, every other one to <see cref="onAnimTriggerEvent"/>.</summary>
    public void OnAnimationMoment(string momentName)
    {
        if (momentName.StartsWith(FOOTSTEP_MOMENT_PREFIX, System.StringComparison.OrdinalIgnoreCase)) onFootStepAnimation(momentName);
        else onAnimTriggerEvent(momentName);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _deathFade?.Kill();
        _deathFade = null;
    }
}
