/*
 * Turns trigger overlaps and collisions into enter and exit calls on the components of scene
 * objects. Three sources append to `_events`: `OnBeginCollide` while the simulation steps,
 * `UpdateTriggerPairs` at the end of `Step`, and `EndPairsOf` when a collider unregisters.
 * `DispatchContacts`, called after `Step`, takes the list over and calls the hooks. Gathering is
 * kept apart from delivery because a hook may destroy or switch off objects, which must not happen
 * while the simulation or the pair tables are being walked.
 */
using Fjordheim.Engine.Scenes;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using System.Numerics;

namespace Fjordheim.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// `TriggerExit` may tell both sides, while `ExitToSurvivor` tells only A, the collider that
    /// stays.
    /// </summary>
    private enum ContactKind { TriggerEnter, TriggerExit, ExitToSurvivor, CollisionEnter }

    private readonly struct ContactEvent
    {
        public ContactEvent(ContactKind kind, ColliderEntry a, ColliderEntry b, Vector3 relativeVelocity = default)
        {
            Kind = kind;
            A = a;
            B = b;
            RelativeVelocity = relativeVelocity;
        }

        public readonly ContactKind Kind;
        public readonly ColliderEntry A;
        public readonly ColliderEntry B;
        /// <summary>
        /// B's velocity minus A's; filled in only for `CollisionEnter` and zero for the other
        /// kinds.
        /// </summary>
        public readonly Vector3 RelativeVelocity;
    }

    /// <summary>
    /// Overlaps found by the last update, less those ended since. Each value holds the lower
    /// registration first, and each pair is counted once in the `PairCount` of both its entries.
    /// </summary>
    private Dictionary<long, (ColliderEntry A, ColliderEntry B)> _pairs = new();
    private Dictionary<long, (ColliderEntry A, ColliderEntry B)> _nextPairs = new();
    private readonly List<long> _pairKeys = new();
    private readonly List<ColliderEntry> _pairCandidates = new();
    private readonly List<ContactEvent> _events = new();
    private readonly List<ContactEvent> _dispatching = new();
    /// <summary>
    /// `Step` clears this once per call, not once per simulation step, so a shape pair that parts
    /// and meets again within one frame is reported once.
    /// </summary>
    private readonly HashSet<(ulong, ulong)> _beginKeys = new();

    /// <summary>
    /// Gives the same key whichever way round the pair comes: the lower registration fills the high
    /// 32 bits, so 3 and 7, or 7 and 3, give 3 × 2^32 + 7. Sorting keys therefore sorts by the
    /// lower registration, then by the higher.
    /// </summary>
    private static long PairKey(ColliderEntry a, ColliderEntry b) =>
        a.Registration < b.Registration
            ? ((long)a.Registration << 32) | (uint)b.Registration
            : ((long)b.Registration << 32) | (uint)a.Registration;

    /// <summary>
    /// Finds which triggers overlap what after the step and turns the changes
    /// into enter and exit reports, in a fixed order (by registration).
    /// </summary>
    private void UpdateTriggerPairs()
    {
        _nextPairs.Clear();
        for (int t = 0; t < _triggers.Count; t++)
        {
            var trig = _triggers[t];
            if (trig.Hidden || !trig.InGrid) continue;
            _pairCandidates.Clear();
            _grid.Query(trig.Shape.Min, trig.Shape.Max, ++_stamp, _pairCandidates);
            for (int i = 0; i < _pairCandidates.Count; i++)
            {
                var other = _pairCandidates[i];
                // Colliders on one object, or riding one body, never trigger each other.
                if (other == trig || ReferenceEquals(other.Collider.Object, trig.Collider.Object)) continue;
                if (other.Body is not null && other.Body == trig.Body) continue;
                if (!trig.CanMove && !other.CanMove) continue;
                long key = PairKey(trig, other);
                // Two overlapping triggers find each other in turn; the shared key spares the
                // second one the shape test.
                if (_nextPairs.ContainsKey(key)) continue;
                if (!Layers.Collide(trig.Layer, other.Layer)) continue;
                // The cheap box test comes first, so the exact test runs only for near pairs.
                if (!trig.Shape.BoundsOverlap(other.Shape.Min, other.Shape.Max)) continue;
                if (!trig.Shape.Overlaps(other.Shape)) continue;
                _nextPairs[key] = trig.Registration < other.Registration ? (trig, other) : (other, trig);
            }
        }

        // Ended pairs first, then new ones, each in key order.
        _pairKeys.Clear();
        foreach (var key in _pairs.Keys) if (!_nextPairs.ContainsKey(key)) _pairKeys.Add(key);
        // A dictionary promises no order for its keys; without the sort the order of the reports
        // could vary.
        _pairKeys.Sort();
        foreach (var key in _pairKeys)
        {
            var (a, b) = _pairs[key];
            a.PairCount--; b.PairCount--;
            _events.Add(new ContactEvent(ContactKind.TriggerExit, a, b));
        }
        _pairKeys.Clear();
        foreach (var key in _nextPairs.Keys) if (!_pairs.ContainsKey(key)) _pairKeys.Add(key);
        _pairKeys.Sort();
        foreach (var key in _pairKeys)
        {
            var (a, b) = _nextPairs[key];
            a.PairCount++; b.PairCount++;
            _events.Add(new ContactEvent(ContactKind.TriggerEnter, a, b));
        }
        (_pairs, _nextPairs) = (_nextPairs, _pairs);
    }

    /// <summary>
    /// A collider leaves: its trigger pairs end. The side that stays gets its exit,
    /// unless the one leaving is being destroyed; the leaving side hears nothing.
    /// </summary>
    private void EndPairsOf(ColliderEntry e, bool leavingForGood)
    {
        // `PairCount` spares a collider that is in no pair the walk over the whole table.
        if (e.PairCount <= 0) return;
        _pairKeys.Clear();
        foreach (var pair in _pairs)
            if (pair.Value.A == e || pair.Value.B == e) _pairKeys.Add(pair.Key);
        _pairKeys.Sort();
        foreach (var key in _pairKeys)
        {
            var (a, b) = _pairs[key];
            // Removed at once, so the next `UpdateTriggerPairs` does not see the pair as ended and
            // report a second exit.
            _pairs.Remove(key);
            a.PairCount--; b.PairCount--;
            var survivor = a == e ? b : a;
            if (!leavingForGood) _events.Add(new ContactEvent(ContactKind.ExitToSurvivor, survivor, e));
        }
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var key = (data.Key.Key1, data.Key.Key2);
        // The handler hangs on both bodies of a contact, so the same pair can arrive twice; only
        // the first passes.
        if (!_beginKeys.Add(key)) return;
        if (!_byShape.TryGetValue(key.Key1, out var a) || !_byShape.TryGetValue(key.Key2, out var b)) return;
        // Linear velocities only, without spin: A moving at (2, 0, 0) towards a resting B gives
        // (-2, 0, 0).
        var rel = WorldShape.FromJ(arbiter.Body2.Velocity) - WorldShape.FromJ(arbiter.Body1.Velocity);
        _events.Add(new ContactEvent(ContactKind.CollisionEnter, a, b, rel));
    }

    /// <summary>Delivers the trigger and collision reports gathered by the last step.</summary>
    public void DispatchContacts()
    {
        if (_events.Count == 0) return;
        _dispatching.Clear();
        // Hooks may add events, for example by switching a collider off. Working from a copy keeps
        // this loop valid, and the new events wait for the next dispatch.
        _dispatching.AddRange(_events);
        _events.Clear();
        foreach (var ev in _dispatching)
        {
            switch (ev.Kind)
            {
                case ContactKind.TriggerEnter:
                    if (!IsLive(ev.A) || !IsLive(ev.B)) break;
                    DeliverTrigger(ev.A, ev.B.Collider, enter: true);
                    // Checked again because A's hooks have just run. B still hears of an A that
                    // was only switched off, but not of a destroyed one.
                    if (IsLive(ev.B) && !ev.A.Collider.IsDestroyed) DeliverTrigger(ev.B, ev.A.Collider, enter: true);
                    break;
                case ContactKind.TriggerExit:
                    if (IsLive(ev.A) && !ev.B.Collider.IsDestroyed) DeliverTrigger(ev.A, ev.B.Collider, enter: false);
                    if (IsLive(ev.B) && !ev.A.Collider.IsDestroyed) DeliverTrigger(ev.B, ev.A.Collider, enter: false);
                    break;
                case ContactKind.ExitToSurvivor:
                    if (IsLive(ev.A) && !ev.B.Collider.IsDestroyed) DeliverTrigger(ev.A, ev.B.Collider, enter: false);
                    break;
                case ContactKind.CollisionEnter:
                    DeliverCollision(ev);
                    break;
            }
        }
        _dispatching.Clear();
    }

    /// <summary>Still in this world under the same registration, on a live object.</summary>
    private bool IsLive(ColliderEntry e) =>
        ReferenceEquals(e.Collider.Entry, e) && e.World == this && !e.Collider.IsDestroyed && !e.Collider.Object.IsDestroyed;

    private static void DeliverTrigger(ColliderEntry side, Collider other, bool enter)
    {
        var own = side.Collider.Object;
        DeliverTriggerTo(own, other, enter);
        // Lets a body's object hear of colliders on its children. The body is read after the first
        // delivery, so a collider its own hooks took off the body is not reported there.
        var bodyObject = side.Body?.Rigidbody.Object;
        if (bodyObject is not null && !ReferenceEquals(bodyObject, own)) DeliverTriggerTo(bodyObject, other, enter);
    }

    private static void DeliverTriggerTo(SceneObject target, Collider other, bool enter)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception e) { LogHookFault(e, c); }
            if (target.IsDestroyed) return;
        }
    }

    private void DeliverCollision(in ContactEvent ev)
    {
        var a = ev.A;
        var b = ev.B;
        if (!IsLive(a) || !IsLive(b)) return;
        // Worked out from the shapes as they stand at dispatch, not at the moment of first touch.
        ContactBetween(a, b, out var point, out var normalAtoB);
        // Each side gets the normal pointing towards itself and the other's velocity relative to
        // its own, hence the opposite signs.
        var forA = new Collision(a.Collider, b.Collider, point, -normalAtoB, ev.RelativeVelocity);
        var forB = new Collision(b.Collider, a.Collider, point, normalAtoB, -ev.RelativeVelocity);
        DeliverCollisionTo(a, forA);
        if (IsLive(b) && !a.Collider.IsDestroyed) DeliverCollisionTo(b, forB);
    }

    private static void DeliverCollisionTo(ColliderEntry side, Collision collision)
    {
        var own = side.Collider.Object;
        DeliverCollisionToObject(own, collision);
        var bodyObject = side.Body?.Rigidbody.Object;
        if (bodyObject is not null && !ReferenceEquals(bodyObject, own)) DeliverCollisionToObject(bodyObject, collision);
    }

    private static void DeliverCollisionToObject(SceneObject target, Collision collision)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try { c.OnCollisionEnter(collision); }
            catch (Exception e) { LogHookFault(e, c); }
            // Once a hook destroys the object, its remaining components hear nothing.
            if (target.IsDestroyed) return;
        }
    }

    /// <summary>The contact point (midway between the surfaces) and the direction from A to B.</summary>
    private static void ContactBetween(ColliderEntry a, ColliderEntry b, out Vector3 point, out Vector3 normalAtoB)
    {
        var sa = a.Local.Support();
        var sb = b.Local.Support();
        JQuaternion qa = WorldShape.ToJ(a.Shape.Rotation), qb = WorldShape.ToJ(b.Shape.Rotation);
        JVector pa = WorldShape.ToJ(a.Shape.Position), pb = WorldShape.ToJ(b.Shape.Position);
        if (NarrowPhase.Collision(in sa, in sb, in qa, in qb, in pa, in pb, out var ca, out var cb, out var n, out _))
        {
            point = (WorldShape.FromJ(ca) + WorldShape.FromJ(cb)) * 0.5f;
            normalAtoB = WorldShape.FromJ(n);
            return;
        }
        // The narrow phase found no contact, so the shape positions stand in: A at the origin and
        // B at (0, 2, 0) give the point (0, 1, 0) and the normal (0, 1, 0).
        point = (a.Shape.Position + b.Shape.Position) * 0.5f;
        var d = b.Shape.Position - a.Shape.Position;
        // Positions that all but coincide give no direction, and normalizing a zero vector would
        // yield NaN, so up is used.
        normalAtoB = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitY;
    }
}
