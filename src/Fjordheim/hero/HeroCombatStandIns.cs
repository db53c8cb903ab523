/*
 * Finds what the hero can strike or mine around him, and keeps the health and death of the
 * fighters. HeroDetector gathers colliders from the physics world, drops its owner's own, and
 * judges the rest by bearing, tag and HeroOpponent state; one query walks the runtime's opponents
 * instead. The lists it works in are kept on the detector, so a list it returns holds only until
 * the same query runs again. HeroOpponent and HeroCharacterBase both take blows through
 * onGetDamage, and their own versions ignore them once isDeath is set.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Content;
using Fjordheim.Engine.Animation;
using Fjordheim.Engine.Mathematics;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;

// The hero's share of the fighting base (health, death, the animation
// controller, his short-range detector), small enough to stand in until the
// shared combat classes are in; the controller keeps their names so the swap
// is a change of base class.

namespace Fjordheim.Hero;

/// <summary>The side a fighter is on. Stored as its number.</summary>
public enum HeroTeam
{
    Innocent = 0,
    Villein = 1,
}

/// <summary>What a detector's first object ahead is.</summary>
public enum CharacterDetectionType
{
    None = 0,
    Mine = 1,
    Enemy = 2,
    Player = 3,
    Building = 4,
    Attackable = 5,
}

/// <summary>A list of detected objects with its nearest member.</summary>
public readonly record struct DetectionResult(bool hasAny, IReadOnlyList<SceneNode> detectedObjects, SceneNode? nearestObject);

/// <summary>The first object ahead that can be acted on, and the nearest live opponent around.</summary>
public readonly record struct DetectionInRange(bool hasAnyInRange, SceneNode? nearestInRange, bool hasAnyInCircle, SceneNode? nearestInCircle, CharacterDetectionType characterDetectionType);

/// <summary>Something the hero can strike: a training dummy, a raider.</summary>
public class HeroOpponent : Component
{
    public HeroTeam team = HeroTeam.Villein;
    public bool isDeath;
    public long currentHealth = 100;
    public long lastDamage;
    public int hitCount;

    /// <summary>
    /// A blow larger than the remaining health leaves exactly 0: with 30 left, a hit of 50 gives
    /// -20, which is set to 0 and marks the death. Blows after that are not counted in hitCount or
    /// lastDamage.
    /// </summary>
    public virtual void onGetDamage(long damage, bool hitEffect)
    {
        if (isDeath) return;
        hitCount++;
        lastDamage = damage;
        currentHealth -= damage;
        if (currentHealth <= 0) { currentHealth = 0; isDeath = true; }
    }
}

/// <summary>A practice post: it takes every blow and never falls.</summary>
public sealed class HeroTrainingDummy : HeroOpponent
{
    /// <summary>
    /// Records the blow but leaves currentHealth and isDeath alone, so opponentOf goes on accepting
    /// the post as a live target.
    /// </summary>
    public override void onGetDamage(long damage, bool hitEffect)
    {
        hitCount++;
        lastDamage = damage;
    }
}

/// <summary>A sphere and a cone in front of its owner, looked into through the physics world.</summary>
public sealed class HeroDetector : Component
{
    /// <summary>
    /// Starting distance for the nearest search; a node this far away or farther is not picked.
    /// </summary>
    private const float NEAREST_BOUND = 99999f;

    public float viewRadius = 2.5f;
    public float viewAngle = 120f;
    public int targetMask = PhysicsWorld.AllLayers;

    /// <summary>
    /// Scratch list filled by overlap and emptied by its callers, so that queries need no new list
    /// and hold no colliders in between.
    /// </summary>
    private List<Collider> _colliders = new();
    /// <summary>
    /// Handed out inside the result of findAllDetectedObject, not copied. It is separate from
    /// _inRange so that one query does not overwrite the other's result.
    /// </summary>
    private List<SceneNode> _detected = new();
    private List<SceneNode> _inRange = new();
    private List<HeroOpponent> _opponents = new();

    /// <summary>
    /// Angle in degrees between the node's forward and the point, 0 being straight ahead. It is
    /// taken in three dimensions, so a difference in height widens it too.
    /// </summary>
    private float bearingTo(Vector3 p)
    {
        var d = p - Node.Position;
        // A point on top of the detector has no direction to normalise. 180 fails the cone test
        // even at a viewAngle of 360, whose half is 180.
        if (d.LengthSquared() < 1e-10f) return 180f;
        return FMath.Angle(Node.Forward, Vector3.Normalize(d));
    }

    private static HeroOpponent? opponentOf(SceneObject o, HeroTeam opponent) =>
        o.GetComponent<HeroOpponent>() is { } a && a.team == opponent && !a.isDeath ? a : null;

    /// <summary>
    /// Refills _colliders with what touches the sphere and returns how many are left once the
    /// owner's are removed. Without a physics world the list is empty and the count 0.
    /// </summary>
    private int overlap()
    {
        var world = PhysicsWorld.Of(Runtime);
        if (world is null) { _colliders.Clear(); return 0; }
        world.OverlapSphere(Node.Position, viewRadius, targetMask, _colliders);
        // The owner's own body is never something it detects.
        var owner = Object.Parent is { } p ? p : Object;
        // Runs backwards because RemoveAt shifts the later entries down; those have already been
        // checked.
        for (int i = _colliders.Count - 1; i >= 0; i--)
            if (isOwn(_colliders[i].Object, owner)) _colliders.RemoveAt(i);
        return _colliders.Count;
    }

    /// <summary>
    /// Climbs from the object through its parents, so anything below the owner counts as his. The
    /// owner is the detector's parent when it has one, which also rules out the detector's
    /// siblings.
    /// </summary>
    private static bool isOwn(SceneObject o, SceneObject owner)
    {
        for (var x = o; x is not null; x = x.Parent) if (ReferenceEquals(x, owner)) return true;
        return false;
    }

    /// <summary>
    /// Answers two questions from one overlap: the nearest live opponent in any direction, and the
    /// first thing ahead that can be acted on.
    /// </summary>
    public DetectionInRange isAnyDetectedObject(HeroTeam opponent)
    {
        int n = overlap();
        var origin = Node.Position;
        SceneNode? nearestInCircle = null;
        float best = 1e9f;
        SceneObject? first = null;
        for (int i = 0; i < n; i++)
        {
            var o = _colliders[i].Object;
            float d = Vector3.Distance(origin, o.Node.Position);
            // The sphere query can return a collider whose edge is inside while its node lies
            // outside, hence the second distance check on the node.
            if (d <= viewRadius && opponentOf(o, opponent) is not null && d < best) { best = d; nearestInCircle = o.Node; }
        }
        // Stops at the first match in the order of _colliders, which is not sorted by distance
        // here.
        for (int i = 0; i < n && first is null; i++)
        {
            var o = _colliders[i].Object;
            var p = o.Node.Position;
            float bearing = bearingTo(p);
            if (bearing >= viewAngle / 2f) continue;
            // Mines need a narrower cone than opponents and a node within the radius. With a
            // viewAngle of 120, an opponent counts below 60 degrees off forward and a mine below
            // 40.
            if (o.CompareTag(GameLayers.TAG_MINE)) { if (bearing < viewAngle / 3f && Vector3.Distance(origin, p) <= viewRadius) first = o; }
            else if (opponentOf(o, opponent) is not null) first = o;
        }
        _colliders.Clear();
        var kind = CharacterDetectionType.None;
        if (first is not null)
        {
            // The kind comes from the tag alone, so an opponent with none of these tags is
            // reported as in range with kind None.
            if (first.CompareTag(GameLayers.TAG_ENEMY)) kind = CharacterDetectionType.Enemy;
            else if (first.CompareTag(GameLayers.TAG_PLAYER)) kind = CharacterDetectionType.Player;
            else if (first.CompareTag(GameLayers.TAG_MINE)) kind = CharacterDetectionType.Mine;
            else if (first.CompareTag(GameLayers.TAG_BUILDING)) kind = CharacterDetectionType.Building;
            else if (first.CompareTag(GameLayers.TAG_ATTACKABLE)) kind = CharacterDetectionType.Attackable;
        }
        return new DetectionInRange(first is not null, first?.Node, nearestInCircle is not null, nearestInCircle, kind);
    }

    /// <summary>
    /// Only Attackable and Mine select anything; other kinds give an empty result. For Mine the tag
    /// is not looked at, so targetMask decides which objects can be listed.
    /// </summary>
    public DetectionResult findAllDetectedObject(CharacterDetectionType kind, HeroTeam opponent)
    {
        _detected.Clear();
        int n = overlap();
        for (int i = 0; i < n; i++)
        {
            var o = _colliders[i].Object;
            float bearing = bearingTo(o.Node.Position);
            if (bearing >= viewAngle / 2f) continue;
            if (kind == CharacterDetectionType.Attackable && opponentOf(o, opponent) is not null) _detected.Add(o.Node);
            else if (kind == CharacterDetectionType.Mine && bearing < viewAngle / 3f) _detected.Add(o.Node);
        }
        _colliders.Clear();
        return new DetectionResult(_detected.Count > 0, _detected, findNearestObject(_detected));
    }

    /// <summary>Live opponents within the radius, any direction.</summary>
    public DetectionResult findAllAttackableObjectInPlayerRange(HeroTeam opponent)
    {
        _inRange.Clear();
        _opponents.Clear();
        // Asks the runtime for its opponents rather than the physics world, so neither colliders
        // nor targetMask matter here.
        Runtime.FindAll(_opponents);
        var origin = Node.Position;
        for (int i = 0; i < _opponents.Count; i++)
        {
            var a = _opponents[i];
            if (a.team != opponent || a.isDeath || !a.IsActiveAndEnabled) continue;
            if (Vector3.Distance(origin, a.Node.Position) <= viewRadius) _inRange.Add(a.Node);
        }
        _opponents.Clear();
        return new DetectionResult(_inRange.Count > 0, _inRange, findNearestObject(_inRange));
    }

    public SceneNode? findNearestObject(IReadOnlyList<SceneNode> list)
    {
        SceneNode? nearest = null;
        float best = NEAREST_BOUND;
        var origin = Node.Position;
        for (int i = 0; i < list.Count; i++)
        {
            var node = list[i];
            // Nodes may have been destroyed since the list was filled, so they are skipped.
            if (node is null || node.Object.IsDestroyed) continue;
            float d = Vector3.Distance(origin, node.Position);
            if (d < best) { best = d; nearest = node; }
        }
        return nearest;
    }
}

/// <summary>
/// What the hero takes from the fighting base: his team, health kept in whole
/// points, once-only death, his animation controller and his detector.
/// </summary>
public abstract class HeroCharacterBase : Component
{
    public const float MINING_ANIM_LENGHT = 0.84666663f;
    public const float SWORD_ATTACK_ANIM_LENGHT = 0.75f;

    public HeroTeam team = HeroTeam.Innocent;
    public long maxHealth;
    public long currentHealth;
    public bool isDeath;

    private AnimationController? _animator;
    private HeroDetector? _fow;

    public AnimationController? animator
    {
        // The search is repeated on each read until it finds a controller, then the result is
        // kept. The object itself is tried before its children.
        get => _animator ??= GetComponent<AnimationController>() ?? Object.GetComponentInChildren<AnimationController>();
        set => _animator = value;
    }

    public HeroDetector? fow => _fow ??= GetComponent<HeroDetector>();

    public static HeroTeam opponent(HeroTeam t) => t == HeroTeam.Innocent ? HeroTeam.Villein : HeroTeam.Innocent;

    public abstract long healthPoint();

    protected override void OnStart()
    {
        // At least 1, so that a health of 0 from healthPoint does not start the hero at zero.
        maxHealth = Math.Max(1, healthPoint());
        currentHealth = maxHealth;
    }

    public virtual void onHealthChanged(long health) { }

    public virtual void onGetDamage(long damage, bool hitEffect)
    {
        if (isDeath) return;
        // Negative damage counts as 0, so a blow cannot heal, and health stops at 0.
        currentHealth = Math.Max(0, currentHealth - Math.Max(0, damage));
        // Listeners hear the new health, 0 included, before onDeath runs. The isDeath check above
        // keeps death to one call, so an override of onDeath must still set it.
        onHealthChanged(currentHealth);
        if (currentHealth <= 0) onDeath();
    }

    public virtual void onGetHealth()
    {
        currentHealth = maxHealth;
        onHealthChanged(currentHealth);
    }

    public virtual void onDeath() => isDeath = true;

    public virtual void onAnimTriggerEvent(string eventName) { }
}
