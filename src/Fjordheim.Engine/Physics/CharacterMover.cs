using Fjordheim.Engine.Scenes;
using System.Numerics;

namespace Fjordheim.Engine.Physics;

/// <summary>
/// An upright capsule that walks by <see cref="Move"/>: it goes as far as it can,
/// slides along what stops it, and tells every component on its object about each
/// collider it bumped (<see cref="Component.OnMoverHit"/>), once per move. It has
/// no gravity of its own. It is stopped by solid colliders that are not on a
/// dynamic body; the built-in ground is left out (the mover keeps its height).
/// It is a collider itself: triggers see it, and disabling it stops both.
/// </summary>
public sealed class CharacterMover : Collider
{
    private const int MaxSlides = 4;

    private float _radius = 0.5f;
    private float _height = 2f;
    // Not read-only: a copied mover gets lists of its own.
    private List<MoverHit> _hitBuffer = new();
    private List<Collider> _reported = new();
    private List<ColliderEntry> _near = new();

    public CharacterMover() => Center = new Vector3(0f, 1f, 0f);

    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Abs(value); ShapeChanged(); }
    }

    public float Height
    {
        get => _height;
        set { _height = MathF.Abs(value); ShapeChanged(); }
    }

    /// <summary>The gap kept between the capsule and what it touches.</summary>
    public float SkinWidth { get; set; } = 0.01f;

    /// <summary>Moves shorter than this do nothing.</summary>
    public float MinMoveDistance { get; set; }

    /// <summary>Whether the last move touched anything.</summary>
    public bool HitSomething { get; private set; }

    internal override LocalShape BuildShape(Vector3 scale) => CapsuleCollider.BuildCapsule(_radius, _height, CapsuleAxis.Y, Center, scale);

    /// <summary>
    /// Moves by <paramref name="delta"/> (world units) with collision and returns how
    /// far it really went. A disabled mover, or one outside a physics world, stays put.
    /// </summary>
    public Vector3 Move(Vector3 delta)
    {
        HitSomething = false;
        if (!IsActiveAndEnabled || Entry is not { } self || !IsFinite(delta)) return Vector3.Zero;
        var world = self.World;
        world.RefreshForMove(self);
        float length = delta.Length();
        if (length <= MinMoveDistance || length < 1e-7f) return Vector3.Zero;

        var start = self.Shape.Position;
        var pos = start;
        var remaining = delta;
        var shape = self.Local;
        var rot = self.Shape.Rotation;
        float skin = SkinWidth;

        // Everything the whole move could reach, gathered once.
        var sweepMin = Vector3.Min(self.Shape.Min, self.Shape.Min + delta) - new Vector3(skin);
        var sweepMax = Vector3.Max(self.Shape.Max, self.Shape.Max + delta) + new Vector3(skin);
        world.GatherBlockers(self, sweepMin, sweepMax, _near);

        _hitBuffer.Clear();
        for (int slide = 0; slide < MaxSlides; slide++)
        {
            float remLen = remaining.Length();
            if (remLen < 1e-6f) break;
            if (!PhysicsWorld.SweepCapsule(shape, rot, pos, remaining, _near, out var hitEntry, out float t, out var normal, out var point))
            {
                pos += remaining;
                break;
            }
            // Stop short by the skin, never going backwards along the move.
            float travel = MathF.Max(0f, t * remLen - skin);
            pos += remaining / remLen * travel;
            _hitBuffer.Add(new MoverHit(hitEntry!.Collider, point, normal, remaining / remLen));
            // What is left slides along the surface it hit; a level move stays level.
            if (MathF.Abs(delta.Y) < 1e-6f)
            {
                var flat = new Vector3(normal.X, 0f, normal.Z);
                if (flat.LengthSquared() > 1e-8f) normal = Vector3.Normalize(flat);
            }
            var left = remaining * (1f - travel / remLen);
            remaining = left - normal * Vector3.Dot(left, normal);
            if (Vector3.Dot(remaining, delta) <= 0f) break;
        }
        _near.Clear();

        var moved = pos - start;
        if (moved != Vector3.Zero)
        {
            Node.Position += moved;
            world.RefreshForMove(self);
        }
        HitSomething = _hitBuffer.Count > 0;
        ReportHits();
        return moved;
    }

    private void ReportHits()
    {
        if (_hitBuffer.Count == 0) return;
        _reported.Clear();
        var target = Object;
        // Each collider once per move, in the order they were met.
        for (int h = 0; h < _hitBuffer.Count; h++)
        {
            var hit = _hitBuffer[h];
            if (_reported.Contains(hit.Collider)) continue;
            _reported.Add(hit.Collider);
            var comps = target.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.IsActiveAndEnabled) continue;
                try { c.OnMoverHit(hit); }
                catch (Exception e) { PhysicsWorld.LogHookFault(e, c); }
                if (target.IsDestroyed) return;
            }
        }
        _reported.Clear();
        _hitBuffer.Clear();
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
