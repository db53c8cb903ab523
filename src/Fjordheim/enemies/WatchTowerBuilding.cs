using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Rules;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.Tweens;
using TovikLib;

namespace Fjordheim.Enemies;

/// <summary>
/// A lookout of an enemy village: it can be hit like a building and carries an
/// archer who shoots once the war has begun. It is no building of the village's
/// count: the village falls with its houses whether its towers stand or not.
/// When it falls its archer dies with it and the tower breaks into pieces.
/// </summary>
public sealed class WatchTowerBuilding : AttackableObject
{
    /// <summary>The archer's figure settles into the anchor for this long before he may be moved by anything else.</summary>
    public const float HOLD_SECONDS = 1f;
    /// <summary>The archer's own drop from the falling tower to the ground.</summary>
    public const float ARCHER_FALL_SECONDS = 0.5f;
    /// <summary>Freeze position z and rotation z: the dead archer tips over sideways, not into the screen.</summary>
    public const RigidbodyConstraints ARCHER_FALL_CONSTRAINTS = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationZ;

    public BreakableThing? _breakableThing;
    public SceneNode? _archerSpawnPosition;
    public SoldierController? towerArcher;
    public BoxCollider? _boxCollider;

    private float _holdUntil = float.NegativeInfinity;
    private EventHandler<bool>? _onWarBegan;
    private EventHandler<object?>? _onConquered;

    protected override void OnStart()
    {
        _boxCollider ??= GetComponent<BoxCollider>();
        var archer = SoldierCreator.create(SoldierType.Archer, Team.Villein);
        if (archer is not null)
        {
            var anchor = _archerSpawnPosition ?? Node;
            archer.Node.SetParent(anchor, keepWorldPose: false);
            archer.Node.LocalPosition = Vector3.Zero;
            archer.Node.Rotation = SoldierController.lookRotation(anchor.Forward);
            archer.setCombatPosition(CombatPositionType.OnTower);
            archer.setOrderPosition(anchor.Position);
            // The tower's own bar says how it stands; a second bar over the archer would hide it.
            archer.showHealthBar = false;
            towerArcher = archer;
            _holdUntil = Runtime.Clock.Now + HOLD_SECONDS;
        }
        base.OnStart();
    }

    protected override void OnUpdate()
    {
        if (towerArcher is { } a && !a.IsDestroyed && !a.isDeath && Runtime.Clock.Now < _holdUntil) a.Node.LocalPosition = Vector3.Zero;
    }

    public void onWarBegan(object sender, Event<bool> e)
    {
        if (towerArcher is { } a && !a.IsDestroyed && !a.isDeath) a.startToSearchEnemy();
    }

    /// <summary>
    /// The village has fallen: a tower still standing has nothing left to guard, and
    /// its archer must not shoot the hero on his way out through the portal.
    /// </summary>
    public void onConqueredVillage(object sender, Event<object?> e)
    {
        if (towerArcher is not { } a || a.IsDestroyed || a.isDeath) return;
        a.startSearchingEnemy = false;
        a.target = null;
        a.attackStatus(false);
    }

    public override void onDeath()
    {
        if (isDeath) return;
        base.onDeath();
        if (towerArcher is { } archer && !archer.IsDestroyed)
        {
            if (archer.GetComponent<CapsuleCollider>() is { } body) body.Enabled = true;
            if (archer.GetComponent<Rigidbody>() is { } rb) rb.Constraints = ARCHER_FALL_CONSTRAINTS;
        }
        if (_boxCollider is not null) _boxCollider.Enabled = false;
        if (towerArcher is { } dead && !dead.IsDestroyed)
        {
            dead.onDeath();
            // Our soldiers carry no body to fall with: he drops from the platform to the ground as the tower goes.
            dead.Node.SetParent(null, keepWorldPose: true);
            var ground = dead.Node.Position with { Y = 0f };
            dead.Node.TweenMove(ground, ARCHER_FALL_SECONDS).SetEase(Ease.InQuad);
        }
        _breakableThing?.onDestroyed();
        healthBarCanvas?.Object.SetActive(false);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _onWarBegan ??= onWarBegan;
        this.addListener(Events.ON_WAR_BEGAN, _onWarBegan);
        _onConquered ??= onConqueredVillage;
        this.addListener(Events.ON_CONQUERED_VILLAGE, _onConquered);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_onWarBegan is not null) this.removeListener(Events.ON_WAR_BEGAN, _onWarBegan);
        if (_onConquered is not null) this.removeListener(Events.ON_CONQUERED_VILLAGE, _onConquered);
    }
}
