using System;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Mathematics;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Combat;

/// <summary>What a detector's nearest-in-range object is.</summary>
public enum CharacterDetectionType
{
    None = 0,
    Mine = 1,
    Enemy = 2,
    Player = 3,
    Building = 4,
    Attackable = 5,
}

/// <summary>
/// What a unit can reach: a sphere of <see cref="viewRadius"/> and a cone of
/// <see cref="viewAngle"/> degrees in front of it. Some queries ask the physics
/// world for colliders on <see cref="targetMask"/>; the others read the registry
/// of attackable objects.
/// <para>
/// Each detector owns its result lists: a result stays valid until this same
/// detector's next query of the same kind, whatever other detectors do meanwhile.
/// Keep a result longer only by copying it. Once the lists have grown, queries
/// allocate nothing.
/// </para>
/// </summary>
public sealed class FieldOfView : Component
{
    public const string TAG_ENEMY = "Enemy";
    public const string TAG_PLAYER = "Player";
    public const string TAG_MINE = "Mine";
    public const string TAG_BUILDING = "Building";
    public const string TAG_ATTACKABLE = "Attackable";

    private const float NEAREST_BOUND = 99999f;
    private const float CIRCLE_BOUND = 1e9f;

    public float viewRadius = 5f;
    public float viewAngle = 90f;
    public int targetMask = PhysicsWorld.AllLayers;

    /// <summary>A list of detected objects with its nearest member.</summary>
    public readonly record struct DetectionResult(bool hasAny, IReadOnlyList<SceneNode> detectedObjects, SceneNode? nearestObject);

    /// <summary>The first object ahead that can be acted on, and the nearest live opponent around.</summary>
    public readonly record struct DetectionInRange(
        bool hasAnyInRange,
        SceneNode? nearestInRange,
        bool hasAnyInCircle,
        SceneNode? nearestInCircle,
        CharacterDetectionType characterDetectionType);

    // Not read-only: a cloned detector must get lists of its own.
    private List<Collider> _colliders = new();
    private List<SceneNode> _detected = new();
    private List<SceneNode> _attackables = new();
    private List<SceneNode> _inPlayerRange = new();

    /// <summary>The registry's list, or null when there is no registry.</summary>
    public List<AttackableObject>? getAllObjects() => AttackableObjectsManager.current?.reportedAttackableObjects;

    /// <summary>Unsigned angle in degrees from this unit's forward to <paramref name="position"/>, height included.</summary>
    public float bearingTo(Vector3 position) => bearing(Node.Forward, position - Node.Position);

    private static float bearing(Vector3 forward, Vector3 offset)
    {
        var d = Vector3.Normalize(offset);
        return FMath.Angle(forward, float.IsFinite(d.X) ? d : Vector3.Zero);
    }

    // The cone test runs for every candidate of every query, so it compares
    // cosines and only works out the angle itself when a candidate sits so close
    // to the edge that rounding could decide: the edge stays exactly where the
    // angle puts it.
    private const float COS_MARGIN = 1e-4f;

    private Vector3 _origin, _forward;
    private float _cosHalf, _cosThird, _halfAngle, _thirdAngle;

    private void beginQuery()
    {
        _origin = Node.Position;
        _forward = Node.Forward;
        _halfAngle = viewAngle / 2f;
        _thirdAngle = viewAngle / 3f;
        _cosHalf = MathF.Cos(_halfAngle * (MathF.PI / 180f));
        _cosThird = MathF.Cos(_thirdAngle * (MathF.PI / 180f));
    }

    private bool within(Vector3 position, float limitDegrees, float cosLimit)
    {
        if (limitDegrees > 180f) return true;
        if (limitDegrees <= 0f) return false;
        var offset = position - _origin;
        float lengthSq = offset.LengthSquared();
        if (lengthSq < 1e-12f) return true; // on top of us: bearing 0
        float cos = Vector3.Dot(_forward, offset) / MathF.Sqrt(lengthSq * _forward.LengthSquared());
        if (cos > cosLimit + COS_MARGIN) return true;
        if (cos < cosLimit - COS_MARGIN) return false;
        return bearing(_forward, offset) < limitDegrees;
    }

    private bool inCone(Vector3 position) => within(position, _halfAngle, _cosHalf);

    private bool inNarrowCone(Vector3 position) => within(position, _thirdAngle, _cosThird);

    private static AttackableObject? opponentOf(SceneObject obj, Team opponent) =>
        obj.GetComponent<AttackableObject>() is { } a && a.team == opponent ? a : null;

    private int overlap(int layerMask)
    {
        var world = PhysicsWorld.Of(Runtime);
        if (world is null) { _colliders.Clear(); return 0; }
        return world.OverlapSphere(Node.Position, viewRadius, layerMask, _colliders);
    }

    /// <summary>Mines in the narrow cone, or live opponents in the cone, from the colliders on <see cref="targetMask"/>.</summary>
    public DetectionResult findAllDetectedObject(CharacterDetectionType detectionType, Team opponent)
    {
        beginQuery();
        _detected.Clear();
        int n = overlap(targetMask);
        for (int i = 0; i < n; i++)
        {
            var collider = _colliders[i];
            try
            {
                var obj = collider.Object;
                var position = obj.Node.Position;
                if (!inCone(position)) continue;
                switch (detectionType)
                {
                    case CharacterDetectionType.Attackable:
                        if (opponentOf(obj, opponent) is { isDeath: false }) _detected.Add(obj.Node);
                        break;
                    case CharacterDetectionType.Mine:
                        if (inNarrowCone(position)) _detected.Add(obj.Node);
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Warning($"[FieldOfView::findAllDetectedObject] skipped a candidate of '{Object.Name}': {e.Message}", this);
            }
        }
        _colliders.Clear();
        return new DetectionResult(_detected.Count > 0, _detected, findNearestObject(_detected));
    }

    /// <summary>The first actionable object ahead, in physics order, and the nearest live opponent all around.</summary>
    public DetectionInRange isAnyDetectedObject(Team opponent)
    {
        beginQuery();
        int n = overlap(targetMask);
        var origin = _origin;

        // One walk serves both answers: the nearest live opponent in the sphere,
        // and the first collider in physics order that can be acted on ahead.
        // The component look-up is the dear part of a candidate, so it is only
        // made for one that could change an answer: nearer than the best so far,
        // or ahead while the first in range is still open.
        SceneNode? nearestInCircle = null;
        float best = CIRCLE_BOUND;
        float reach = viewRadius;
        SceneObject? first = null;
        for (int i = 0; i < n; i++)
        {
            var obj = _colliders[i].Object;
            var position = obj.Node.Position;
            float distance = Vector3.Distance(origin, position);
            int live = -1;
            if (distance <= reach && distance < best)
            {
                live = opponentOf(obj, opponent) is { isDeath: false } ? 1 : 0;
                if (live == 1) { best = distance; nearestInCircle = obj.Node; }
            }
            if (first is not null || !inCone(position)) continue;
            if (obj.CompareTag(TAG_MINE))
            {
                if (distance <= reach && inNarrowCone(position)) first = obj;
            }
            else
            {
                if (live < 0) live = opponentOf(obj, opponent) is { isDeath: false } ? 1 : 0;
                if (live == 1) first = obj;
            }
        }
        _colliders.Clear();

        var kind = CharacterDetectionType.None;
        if (first is not null)
        {
            if (first.CompareTag(TAG_ENEMY)) kind = CharacterDetectionType.Enemy;
            else if (first.CompareTag(TAG_PLAYER)) kind = CharacterDetectionType.Player;
            else if (first.CompareTag(TAG_MINE)) kind = CharacterDetectionType.Mine;
            else if (first.CompareTag(TAG_BUILDING)) kind = CharacterDetectionType.Building;
            else if (first.CompareTag(TAG_ATTACKABLE) && opponentOf(first, opponent) is { } a)
                kind = a.isDeath ? CharacterDetectionType.None : CharacterDetectionType.Attackable;
        }
        return new DetectionInRange(first is not null, first?.Node, nearestInCircle is not null, nearestInCircle, kind);
    }

    /// <summary>Whether any collider of an opponent, on any layer, lies in the cone. Death is not asked: a dead body counts until its collider goes.</summary>
    public bool isAnyAttackableObjectInRange(Team opponentTeam) => isAnyAttackableObjectInRange(opponentTeam, PhysicsWorld.AllLayers);

    /// <summary>
    /// As <see cref="isAnyAttackableObjectInRange(Team)"/>, leaving out layers the caller knows hold
    /// no opponent (a soldier's own side's layer): the same answer for less work in a crowd.
    /// </summary>
    public bool isAnyAttackableObjectInRange(Team opponentTeam, int layerMask)
    {
        beginQuery();
        var world = PhysicsWorld.Of(Runtime);
        if (world is null) return false;
        // Any one will do, so the search stops at the first instead of listing the crowd.
        var test = new OpponentInCone { view = this, opponent = opponentTeam };
        return world.AnyOverlapSphere(Node.Position, viewRadius, layerMask, ref test);
    }

    private struct OpponentInCone : IColliderTest
    {
        public FieldOfView view;
        public Team opponent;

        public bool Holds(Collider collider)
        {
            var obj = collider.Object;
            return view.inCone(obj.Node.Position) && opponentOf(obj, opponent) is not null;
        }
    }

    /// <summary>
    /// Whether <paramref name="candidate"/> alone settles <see cref="isAnyAttackableObjectInRange"/>:
    /// an opponent whose enabled collider rests on its own position (the soldiers' bodies do),
    /// standing within <see cref="viewRadius"/> and in the cone, is among what that query finds.
    /// A false answer says nothing; ask the query.
    /// </summary>
    public bool isSurelyInRange(AttackableObject candidate, Team opponentTeam)
    {
        if (candidate == null || candidate.team != opponentTeam || candidate.Object.IsDestroyed) return false;
        if (candidate.GetComponent<Collider>() is not { IsActiveAndEnabled: true } body) return false;
        // A body whose lowest point is its object's position touches any sphere that holds that position.
        if (body is not CapsuleCollider { Direction: CapsuleAxis.Y } capsule || capsule.Center != new Vector3(0f, capsule.Height / 2f, 0f)) return false;
        if (candidate.Node.LocalScale != Vector3.One || candidate.Node.Parent is not null) return false;
        beginQuery();
        var position = candidate.Node.Position;
        return Vector3.Distance(_origin, position) < viewRadius * 0.999f && inCone(position);
    }

    /// <summary>Registry entries of the opponent in the cone whose body reaches into <see cref="viewRadius"/>.</summary>
    public DetectionResult findAllAttackableObject(Team opponentTeam)
    {
        beginQuery();
        _attackables.Clear();
        var all = getAllObjects();
        if (all is not null)
        {
            var origin = _origin;
            for (int i = 0; i < all.Count; i++)
            {
                var entry = all[i];
                if (entry == null || entry.team != opponentTeam) continue;
                var position = entry.Node.Position;
                if (Vector3.Distance(origin, position) - entry.effectedRange > viewRadius) continue;
                if (!inCone(position)) continue;
                _attackables.Add(entry.Node);
            }
        }
        return new DetectionResult(_attackables.Count > 0, _attackables, findNearestObject(_attackables));
    }

    /// <summary>Registry entries of the opponent within <see cref="viewRadius"/>, in any direction.</summary>
    public DetectionResult findAllAttackableObjectInPlayerRange(Team opponentTeam)
    {
        _inPlayerRange.Clear();
        var all = getAllObjects();
        if (all is null) return new DetectionResult(false, _inPlayerRange, null);
        var origin = Node.Position;
        for (int i = 0; i < all.Count; i++)
        {
            var entry = all[i];
            if (entry == null || entry.team != opponentTeam) continue;
            if (Vector3.Distance(origin, entry.Node.Position) <= viewRadius) _inPlayerRange.Add(entry.Node);
        }
        return new DetectionResult(_inPlayerRange.Count > 0, _inPlayerRange, findNearestObject(_inPlayerRange));
    }

    /// <summary>The nearest of <paramref name="list"/>; on a tie the earlier one.</summary>
    public SceneNode? findNearestObject(IReadOnlyList<SceneNode> list)
    {
        SceneNode? nearest = null;
        float best = NEAREST_BOUND;
        var origin = Node.Position;
        for (int i = 0; i < list.Count; i++)
        {
            var node = list[i];
            if (node is null || node.Object.IsDestroyed) continue;
            float distance = Vector3.Distance(origin, node.Position);
            if (distance < best) { best = distance; nearest = node; }
        }
        return nearest;
    }

    /// <summary>The flat direction at <paramref name="angleInDegrees"/>, from this unit's heading unless global.</summary>
    public Vector3 DirFromAngle(float angleInDegrees, bool angleIsGlobal)
    {
        if (!angleIsGlobal) angleInDegrees += Node.EulerAngles.Y;
        float a = angleInDegrees * 0.017453292f;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }
}
