/*
 * Runs small scenes through the physics world and checks how bodies fall, collide, react to blasts
 * and survive changes made while the simulation runs. A test creates a fixture, or in one case a
 * bare host, before it calls Make, Ball or StaticBox, because those helpers take no world
 * argument. It then steps the simulation and reads node positions, velocities, contact logs or
 * overlap queries. Sixty steps make one second, so a speed of 3 carries a body 3 units in
 * Step(60), and the step counts and tolerances follow from that.
 */
using Fjordheim.Engine.Hosting;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using System.Numerics;
using static Fjordheim.Engine.Tests.Physics.PhysicsFixture;

namespace Fjordheim.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    [Fact]
    public void GravityIsTheStandardOneAndABoxComesToRestOnTheGround()
    {
        using var f = new PhysicsFixture();
        Assert.Equal(new Vector3(0f, -9.81f, 0f), f.World.Gravity);
        var o = Make("crate", new Vector3(0, 3, 0));
        o.AddComponent<BoxCollider>();
        var rb = o.AddComponent<Rigidbody>();
        // The fall from 3 to a resting centre of 0.5 takes about 0.71 seconds, or 43 steps. The
        // rest of the 180 lets the box settle before its speed is checked.
        f.Step(180);
        Assert.InRange(o.Node.Position.Y, 0.45f, 0.55f);
        Assert.True(rb.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void DampingIsOffByDefaultSoASpeedIsKeptInFreeFlight()
    {
        using var f = new PhysicsFixture();
        // Starting at height 50 keeps the ground out of reach, so contact friction cannot be
        // mistaken for damping.
        var (o, rb) = Ball("puck", new Vector3(0, 50, 0));
        rb.UseGravity = false;
        rb.Velocity = new Vector3(3, 0, 0);
        f.Step(60);
        Assert.Equal(3f, rb.Velocity.X, 4);
        Assert.Equal(3f, o.Node.Position.X, 2);
    }
}

public sealed class ExplosionAndLaunchTests
{
    /// <summary>A block with a loose piece resting on the ground beside its centre, as a broken mine block is built.</summary>
    private static (SceneObject Block, SceneObject Piece, Rigidbody Body) BlockWithPiece(Vector3 pieceOffset)
    {
        var block = Make("block", new Vector3(0, 0, 0));
        var piece = Make("piece", pieceOffset);
        // The body sits on a child node, so the piece has a parent from which a centred explosion
        // can take its direction.
        piece.Node.SetParent(block.Node);
        piece.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        var rb = piece.AddComponent<Rigidbody>();
        // Kinematic keeps the piece at its offset from the block until a test frees it. At a
        // centre height of 0.25 the half-unit cube just touches the ground.
        rb.IsKinematic = true;
        return (block, piece, rb);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(-0.7f, -0.7f)]
    public void AnExplosionCentredOnAPieceFlingsItAwayFromItsBlockAndUpward(float dx, float dz)
    {
        using var f = new PhysicsFixture();
        var (block, piece, rb) = BlockWithPiece(new Vector3(dx, 0.25f, dz));
        f.Step();
        var start = piece.Node.Position;

        rb.IsKinematic = false;
        // The order matters here. The piece must already be dynamic to take the push, and it must
        // still have its parent: the blast centre equals the piece's own position, so the sideways
        // direction can only come from the block. Without a parent the same push goes straight up,
        // as the next test shows.
        rb.AddExplosionForce(200f, piece.Node.Position, 10f);
        piece.Node.SetParent(null);

        var v = rb.Velocity;
        var away = Vector3.Normalize(new Vector3(dx, 0, dz));
        Assert.True(v.Y > 0f, $"velocity {v} should point up");
        // Compares only the horizontal part of the velocity. A dot product above 0.99 of its
        // length allows about 8 degrees of error.
        Assert.True(Vector3.Dot(new Vector3(v.X, 0, v.Z), away) > 0.99f * new Vector3(v.X, 0, v.Z).Length(), $"velocity {v} should point away from the block");
        // Strength over mass (1), at the centre: no falloff.
        Assert.Equal(200f, v.Length(), 1);

        // The highest point is tracked on each step because the piece may already be coming down
        // when the half second ends.
        float highest = start.Y;
        for (int i = 0; i < 30; i++) { f.Step(); highest = MathF.Max(highest, piece.Node.Position.Y); }
        var flat = piece.Node.Position - block.Node.Position;
        flat.Y = 0;
        Assert.True(highest > start.Y + 1f);
        Assert.True(flat.Length() > 5f);
    }

    [Fact]
    public void WithoutAParentTheCentredPushIsStraightUp()
    {
        using var f = new PhysicsFixture();
        var (o, rb) = Ball("stone", new Vector3(3, 0.5f, 3));
        rb.Mass = 100f;
        rb.AddExplosionForce(3000f, o.Node.Position, 1f);
        var v = rb.Velocity;
        Assert.Equal(0f, v.X, 3);
        Assert.Equal(0f, v.Z, 3);
        // Strength over mass gives 3000 / 100 = 30, with no falloff because the distance is zero.
        Assert.Equal(30f, v.Y, 2);
    }

    [Theory]
    // strength, mass, distance from the centre, radius → expected speed change
    [InlineData(200f, 1f, 5f, 10f, 100f)]
    [InlineData(200f, 100f, 2.5f, 10f, 1.5f)]
    [InlineData(3000f, 100f, 0.5f, 1f, 15f)]
    [InlineData(200f, 1f, 10f, 10f, 0f)]
    [InlineData(200f, 1f, 12f, 10f, 0f)]
    public void AnOffCentreExplosionFallsOffLinearlyToTheRadius(float strength, float mass, float distance, float radius, float expected)
    {
        using var f = new PhysicsFixture();
        // The body lies on the +X side of the blast and at the same height, so the whole speed
        // change should appear in X and none in Y.
        var (o, rb) = Ball("piece", new Vector3(distance, 5, 0));
        rb.Mass = mass;
        rb.UseGravity = false;
        rb.AddExplosionForce(strength, new Vector3(0, 5, 0), radius);
        // The expected value is strength / mass * (1 - distance / radius), and zero from the
        // radius outward. For the second row that is 200 / 100 * (1 - 2.5 / 10) = 1.5. In the last
        // row the bare formula would give -40, a pull towards the centre, so that row checks that
        // the falloff stops at zero.
        Assert.Equal(expected, rb.Velocity.X, 3);
        Assert.Equal(0f, rb.Velocity.Y, 3);
    }

    [Fact]
    public void AnExplosionOfStrengthZeroMovesNothing()
    {
        using var f = new PhysicsFixture();
        var (_, piece, rb) = BlockWithPiece(new Vector3(1, 0.25f, 0));
        f.Step();
        var start = piece.Node.Position;
        rb.IsKinematic = false;
        rb.Mass = 100f;
        rb.AddExplosionForce(0f, piece.Node.Position, 10f);
        piece.Node.SetParent(null);
        f.Step(60);
        // Gravity is still on, but the piece already rests on the ground, so the small tolerance
        // only has to cover settling.
        Assert.True(Vector3.Distance(start, piece.Node.Position) < 0.01f, $"moved from {start} to {piece.Node.Position}");
    }

    /// <summary>The launch the towers use: over a peak <paramref name="extraHeight"/> above the target, onto it.</summary>
    private static Vector3 InitialVelocity(Vector3 spawn, Vector3 point, float extraHeight, float g)
    {
        // Used below as the rise above the spawn point, so the peak lies at spawn.Y + h. It must
        // not be negative, or the square roots give NaN; g is expected to be negative.
        float h = point.Y + extraHeight;
        var d = new Vector3(point.X - spawn.X, 0, point.Z - spawn.Z);
        // Time up to the peak plus time down to the target. For the first row h = 3.5, the climb
        // takes 0.84 s and the 7 unit drop takes 1.19 s, about 2.04 s in all. The horizontal
        // velocity is then about (3.92, 2.45) and the upward speed about 8.29.
        float t = MathF.Sqrt(-2f * h / g) + MathF.Sqrt(2f * ((point.Y - spawn.Y) - h) / g);
        return d / t + new Vector3(0, MathF.Sqrt(-2f * g * h), 0);
    }

    [Theory]
    [InlineData(8f, 0.5f, 5f, 3f)]
    [InlineData(-6f, 1f, -10f, 3f)]
    [InlineData(3f, 2f, 0f, 1f)]
    [InlineData(0.5f, 0.3f, 14f, 5f)]
    public void ABallisticLaunchFromTheWorldGravityLandsOnItsTarget(float tx, float ty, float tz, float extraHeight)
    {
        using var f = new PhysicsFixture();
        var spawn = new Vector3(0, 4, 0);
        var target = new Vector3(tx, ty, tz);
        var (ball, rb) = Ball("cannonball", spawn, 0.1f);
        rb.Velocity = InitialVelocity(spawn, target, extraHeight, f.World.Gravity.Y);

        var previous = ball.Node.Position;
        Vector3? landing = null;
        // Ten simulated seconds is the cap. If the ball never crosses the target height, landing
        // stays null and the test fails instead of looping on.
        for (int i = 0; i < 600 && landing is null; i++)
        {
            f.Step();
            var now = ball.Node.Position;
            // Only a downward crossing counts as landing. The lowest target height, 0.3, is above
            // the 0.1 at which the ball would touch the ground, so the crossing comes before any
            // bounce. In the first row the ball drops about 0.2 per step by then, more than the
            // 0.1 tolerance, so the exact crossing is interpolated between the two poses.
            if (rb.Velocity.Y < 0 && previous.Y >= target.Y && now.Y < target.Y)
                landing = Vector3.Lerp(previous, now, (previous.Y - target.Y) / (previous.Y - now.Y));
            previous = now;
        }
        Assert.NotNull(landing);
        Assert.True(Vector3.Distance(landing!.Value, target) < 0.1f, $"landed at {landing}, target {target}");
    }
}

public sealed class BodyBehaviourTests
{
    /// <summary>
    /// Gives the angle in radians for a turn purely about Z, where Z holds sin(a/2) and W holds
    /// cos(a/2). A quarter turn has both at 0.707 and gives 2 * atan2(0.707, 0.707) = 1.571.
    /// </summary>
    private static float TurnAboutZ(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W);

    [Fact]
    public void Constraints72KeepZPositionAndZRotationUnderASidewaysPush()
    {
        using var f = new PhysicsFixture();
        SceneObject Archer(string name, float x, RigidbodyConstraints c)
        {
            var o = Make(name, new Vector3(x, 1.0f, 0));
            var cap = o.AddComponent<CapsuleCollider>();
            cap.Radius = 0.3f; cap.Height = 2f;
            var rb = o.AddComponent<Rigidbody>();
            rb.Constraints = c;
            return o;
        }
        var held = Archer("held", 0, (RigidbodyConstraints)72);
        // Stands ten units away so the two capsules cannot touch and spoil the comparison.
        var free = Archer("free", 10, RigidbodyConstraints.None);
        // Pins the raw number 72 to these two flags, so renumbering the enum breaks this test.
        Assert.Equal(RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationZ, held.GetComponent<Rigidbody>()!.Constraints);
        f.Step(10);
        // Taken after ten steps, so settling on the ground is not counted as movement from the
        // push.
        var heldStart = held.Node.Position;

        foreach (var o in new[] { held, free })
        {
            var rb = o.GetComponent<Rigidbody>()!;
            rb.AddForce(new Vector3(4, 0, 4), ForceMode.VelocityChange);
            rb.AddTorque(new Vector3(0, 0, 20), ForceMode.VelocityChange);
        }
        f.Step(60);

        Assert.Equal(heldStart.Z, held.Node.Position.Z, 4);
        Assert.Equal(0f, TurnAboutZ(held.Node.Rotation), 3);
        Assert.True(held.Node.Position.X > heldStart.X + 0.5f, "the free axes still move");
        // The same push on an unconstrained body does change both.
        Assert.True(MathF.Abs(free.Node.Position.Z) > 0.5f);
        Assert.True(MathF.Abs(TurnAboutZ(free.Node.Rotation)) > 0.2f);
    }

    [Fact]
    public void WritingTheNodeMovesADynamicBodyAndKeepsItsVelocity()
    {
        using var f = new PhysicsFixture();
        var (o, rb) = Ball("coin", new Vector3(0, 10, 0), 0.2f);
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1, 0, 0);
        f.Step(6);
        o.Node.Position = new Vector3(0, 10, 5);
        f.Step(6);
        Assert.Equal(5f, o.Node.Position.Z, 3);
        // The write puts X back to 0 halfway, so only the last six steps count: 1 * 6 / 60 = 0.1.
        // A lost velocity would leave 0, and an ignored write would give 0.2.
        Assert.Equal(0.1f, o.Node.Position.X, 2);
        Assert.Equal(1f, rb.Velocity.X, 3);
    }

    [Fact]
    public void AKinematicBodyGoesWhereItIsPutAndPushesADynamicOne()
    {
        using var f = new PhysicsFixture();
        var (pusher, pusherBody) = Ball("pusher", new Vector3(-2, 0.5f, 0), 0.5f, kinematic: true);
        var (ball, _) = Ball("ball", new Vector3(0, 0.5f, 0), 0.5f);
        // Sixty moves of 0.05 take the pusher from -2 to 1. The two radii add up to 1, so it meets
        // the ball after about 20 steps and drives it on from there.
        for (int i = 0; i < 60; i++) { pusher.Node.Position += new Vector3(0.05f, 0, 0); f.Step(); }
        Assert.Equal(1f, pusher.Node.Position.X, 3);
        Assert.Equal(0.5f, pusher.Node.Position.Y, 3);
        // Moving a kinematic body by its node does not show up as a velocity on the body.
        Assert.Equal(Vector3.Zero, pusherBody.Velocity);
        Assert.True(ball.Node.Position.X > 1.5f, $"ball at {ball.Node.Position}");
    }

    [Fact]
    public void CollisionEnterReachesBothSidesOnceWithThePointOfContact()
    {
        using var f = new PhysicsFixture();
        var (wall, _) = StaticBox("wall", new Vector3(5, 1, 0), new Vector3(1, 2, 4)); // face x = 4.5
        var wallLog = wall.AddComponent<ContactLog>();
        var (ball, rb) = Ball("ball", new Vector3(0, 1, 0), 0.25f);
        rb.UseGravity = false;
        var ballLog = ball.AddComponent<ContactLog>();
        rb.Velocity = new Vector3(6, 0, 0);
        // The ball touches the wall when its centre reaches 4.25, after about 43 steps, which
        // leaves time for a wrong second report to show.
        f.Step(60);

        // Comparing the whole list proves that the event came exactly once. The wall has no body
        // of its own and must still be told.
        Assert.Equal(new[] { "collide wall" }, ballLog.Events);
        Assert.Equal(new[] { "collide ball" }, wallLog.Events);
        var c = ballLog.Collisions[0];
        // The collision seen by the ball carries the ball's own collider, while the log entry
        // names the other side.
        Assert.Same(ball.GetComponent<Collider>(), c.Collider);
        Assert.Equal(4.5f, c.Point.X, 1);
        Assert.Equal(1f, c.Point.Y, 1);
        Assert.True(c.Normal.X < -0.9f, $"normal {c.Normal} should push the ball back");
        // The relative velocity is the other side's minus the ball's own: 0 - 6 = -6.
        Assert.Equal(-6f, c.RelativeVelocity.X, 0);
    }

    [Fact]
    public void ABodyDroppedOnTheGroundReportsTheGroundOnce()
    {
        using var f = new PhysicsFixture();
        var (ball, _) = Ball("stone", new Vector3(0, 2, 0), 0.25f);
        var log = ball.AddComponent<ContactLog>();
        f.Step(120);
        // The ball lands after about 36 steps and then lies there for the remainder, so lasting
        // contact must not be reported again.
        Assert.Equal(new[] { "collide " + PhysicsWorld.GroundName }, log.Events);
        Assert.Same(f.World.Ground, log.Collisions[0].Other);
        Assert.InRange(ball.Node.Position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void TheGroundCanBeSwitchedOff()
    {
        using var f = new PhysicsFixture();
        f.World.GroundEnabled = false;
        var (ball, _) = Ball("stone", new Vector3(0, 2, 0), 0.25f);
        f.Step(60);
        Assert.True(ball.Node.Position.Y < -1f);
    }

    [Fact]
    public void RemovingTheBodyLeavesAStaticColliderThatStaysPut()
    {
        using var f = new PhysicsFixture();
        var (brick, rb) = Ball("brick", new Vector3(0, 5, 0), 0.5f);
        f.Step(10);
        SceneObject.Destroy(rb);
        f.Step();
        // Read only after a step has passed since Destroy, so the removal has taken effect and the
        // height is final.
        float y = brick.Node.Position.Y;
        f.Step(30);
        Assert.Equal(y, brick.Node.Position.Y, 4);
        Assert.Null(brick.GetComponent<Collider>()!.AttachedRigidbody);
        var buffer = new Collider[2];
        // Exactly one hit shows that the collider is still found by queries and was not registered
        // twice when its body went away.
        Assert.Equal(1, f.World.OverlapSphere(brick.Node.Position, 0.1f, PhysicsWorld.AllLayers, buffer));
        // A falling ball now lands on it.
        var (ball, _) = Ball("ball", new Vector3(0, y + 3, 0), 0.5f);
        f.Step(120);
        // Two radii of 0.5 put the resting ball's centre one unit above the brick's.
        Assert.Equal(y + 1f, ball.Node.Position.Y, 1);
    }

    [Fact]
    public void ACopyOfALiveBodyIsABodyOfItsOwn()
    {
        using var f = new PhysicsFixture();
        var (coin, rb) = Ball("coin", new Vector3(0, 5, 0), 0.2f);
        rb.UseGravity = false;
        // Copied after gravity is switched off on the coin and before any speed is set, so the
        // later velocity belongs to the copy alone.
        var copy = SceneObject.Instantiate(coin, new Vector3(3, 5, 0), Quaternion.Identity);
        var copyBody = copy.GetComponent<Rigidbody>()!;
        Assert.NotSame(rb, copyBody);
        copyBody.Velocity = new Vector3(0, 0, 2);
        f.Step(30);
        Assert.Equal(0f, coin.Node.Position.Z, 4);
        Assert.Equal(1f, copy.Node.Position.Z, 2);
        var buffer = new Collider[4];
        // Both centres lie about 1.58 from the query centre, so a count of 2 shows that the copy
        // has a collider of its own.
        Assert.Equal(2, f.World.OverlapSphere(new Vector3(1.5f, 5, 0.5f), 3f, PhysicsWorld.AllLayers, buffer));
    }

    [Fact]
    public void TheSameFramesGiveTheSamePosesEveryRun()
    {
        // Each call builds and disposes its own fixture, so the second run starts from a new
        // world.
        ulong Run()
        {
            using var f = new PhysicsFixture();
            for (int i = 0; i < 40; i++)
            {
                // Stacks the bodies five to a row, eight rows high; i = 7 lands at (1.8, 2.1,
                // 0.3). The spacing is tight for turned boxes of side 0.8, so they collide a lot,
                // and a changing contact order would show in the hash.
                var o = Make("b" + i, new Vector3(i % 5 * 0.9f, 1 + i / 5 * 1.1f, (i % 3) * 0.3f));
                o.Node.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.3f, i * 0.2f, 0);
                if (i % 2 == 0) o.AddComponent<BoxCollider>().Size = new Vector3(0.8f);
                else o.AddComponent<SphereCollider>().Radius = 0.45f;
                o.AddComponent<Rigidbody>().AddTorque(new Vector3(1, 2, 3), ForceMode.VelocityChange);
            }
            f.Step(240);
            return f.Host.StateHash();
        }
        Assert.Equal(Run(), Run());
    }
}

public sealed class WorldLifecycleTests
{
    [Fact]
    public void AttachingLateTakesInWhatIsAlreadyThere()
    {
        var host = new HeadlessHost(new Fjordheim.Engine.Core.RuntimeOptions { Seed = 3 });
        Layers.Reset();
        var (ball, rb) = Ball("early", new Vector3(0, 3, 0), 0.5f);
        StaticBox("shelf", new Vector3(5, 0.5f, 0), Vector3.One);
        // Attached only after both objects exist, so the world has to pick up colliders and bodies
        // that were created without it.
        using var world = PhysicsWorld.Attach(host.Runtime);
        Assert.Same(world, PhysicsWorld.Attach(host.Runtime));
        host.Step(120);
        Assert.InRange(ball.Node.Position.Y, 0.45f, 0.55f);
        // The ball's centre is 2.5 away and the shelf's near face 2, both within 3. The ground is
        // not counted.
        Assert.Equal(2, world.OverlapSphere(new Vector3(2.5f, 0.5f, 0), 3f).Length);
    }

    [Fact]
    public void ASceneLoadTakesItsCollidersAwayAndKeepsTheGround()
    {
        using var f = new PhysicsFixture();
        f.Runtime.Scenes.Register("village", _ => StaticBox("hut", new Vector3(0, 0.5f, 0), Vector3.One));
        f.Runtime.Scenes.Register("empty", _ => { });
        f.Runtime.Scenes.LoadNow("village");
        Assert.Single(f.World.OverlapSphere(Vector3.Zero, 2f));
        f.Runtime.Scenes.LoadNow("empty");
        f.Step();
        Assert.Empty(f.World.OverlapSphere(Vector3.Zero, 2f));
        // The hut is gone, so only the ground can stop this ball.
        var (ball, _) = Ball("ball", new Vector3(0, 2, 0), 0.5f);
        f.Step(120);
        Assert.InRange(ball.Node.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void ABodyAtRestFallsWhenWhatItStoodOnIsSwitchedOff()
    {
        using var f = new PhysicsFixture();
        var (tower, box) = StaticBox("tower", new Vector3(0, 2, 0), new Vector3(2, 4, 2));
        var (archer, _) = Ball("archer", new Vector3(0, 4.5f, 0), 0.5f);
        f.Step(300); // long enough to fall asleep
        Assert.InRange(archer.Node.Position.Y, 4.4f, 4.6f);
        // The archer is at rest on the tower top at y = 4, so switching the collider off has to
        // wake it. If it stayed asleep it would hang at 4.5.
        box.Enabled = false;
        f.Step(120);
        Assert.InRange(archer.Node.Position.Y, 0.45f, 0.55f);
    }
}

public sealed class RunTimeChangeTests
{
    [Fact]
    public void ResizingACentreOffsetOrTriggerFlagTakesEffectAtOnce()
    {
        using var f = new PhysicsFixture();
        var (crate, box) = StaticBox("crate", new Vector3(3, 0.5f, 0), Vector3.One);
        Assert.Empty(f.World.OverlapSphere(Vector3.Zero, 1f));
        box.Size = new Vector3(5, 1, 1); // now reaches x = 0.5
        Assert.Single(f.World.OverlapSphere(Vector3.Zero, 1f));
        box.Size = Vector3.One;
        // The unit box now spans x from 0 to 1 while its node stays at 3, so only the offset can
        // explain the hit.
        box.Center = new Vector3(-2.5f, 0, 0);
        Assert.Single(f.World.OverlapSphere(Vector3.Zero, 1f));

        // As a trigger it no longer holds a falling ball up.
        box.Center = Vector3.Zero;
        box.Size = new Vector3(4, 1, 4);
        var (ball, _) = Ball("ball", new Vector3(3, 3, 0), 0.4f);
        f.Step(90);
        // The box top is at y = 1, so a ball of radius 0.4 rests at 1.4. Once the box is a trigger
        // the ball drops to 0.4 on the ground.
        Assert.InRange(ball.Node.Position.Y, 1.35f, 1.45f);
        box.IsTrigger = true;
        f.Step(90);
        Assert.InRange(ball.Node.Position.Y, 0.35f, 0.45f);
        // The small sphere lies inside both the box and the fallen ball; leaving triggers out
        // keeps only the ball.
        Assert.Equal(1, f.World.OverlapSphere(new Vector3(3, 0.5f, 0), 0.1f, PhysicsWorld.AllLayers, new List<Collider>(), includeTriggers: false));
        Assert.Equal(2, f.World.OverlapSphere(new Vector3(3, 0.5f, 0), 0.1f, PhysicsWorld.AllLayers, new List<Collider>()));
    }

    [Fact]
    public void AddingABodyToAStaticColliderMakesItFall()
    {
        using var f = new PhysicsFixture();
        var (crate, _) = StaticBox("crate", new Vector3(0, 4, 0), Vector3.One);
        f.Step(30);
        Assert.Equal(4f, crate.Node.Position.Y, 4);
        var rb = crate.AddComponent<Rigidbody>();
        // The collider knows its new body at once, before any step has run.
        Assert.Same(rb, crate.GetComponent<Collider>()!.AttachedRigidbody);
        f.Step(120);
        Assert.InRange(crate.Node.Position.Y, 0.45f, 0.55f);
    }
}

public sealed class BadInputTests
{
    [Fact]
    public void DegenerateShapesAndBrokenPosesDoNotBreakTheWorld()
    {
        using var f = new PhysicsFixture();
        // Installed before the shapes are made, so warnings raised while they are being built are
        // captured too.
        using var cap = Fjordheim.Engine.Logging.CaptureLogSink.Install();
        var flat = Make("flat", new Vector3(0, 3, 0));
        // Four points in one plane enclose no volume. The object must still land, and since its
        // points lie at local height 0 it comes to rest with its node near 0.
        flat.AddComponent<MeshCollider>().HullPoints = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 1) };
        flat.AddComponent<Rigidbody>();
        var tiny = Make("tiny", new Vector3(3, 3, 0));
        tiny.AddComponent<BoxCollider>().Size = Vector3.Zero;
        tiny.AddComponent<Rigidbody>();
        var (lost, lostBody) = Ball("lost", new Vector3(-3, 3, 0));
        var (bystander, _) = Ball("bystander", new Vector3(-6, 3, 0));
        f.Step(2);
        // Written after two steps, so the broken pose reaches a body that is already being
        // simulated.
        lost.Node.Position = new Vector3(float.NaN, 0, 0);
        f.Step(120);

        Assert.Contains(cap.Sink.Messages(Fjordheim.Engine.Logging.LogLevel.Warning), m => m.Contains("flat"));
        Assert.Contains(cap.Sink.Messages(Fjordheim.Engine.Logging.LogLevel.Warning), m => m.Contains("lost"));
        Assert.Empty(cap.Sink.Messages(Fjordheim.Engine.Logging.LogLevel.Error));
        Assert.InRange(flat.Node.Position.Y, -0.05f, 0.05f);
        // A broken neighbour must not disturb the other bodies, so this ball still falls and rests
        // normally.
        Assert.InRange(bystander.Node.Position.Y, 0.45f, 0.55f);
        Assert.True(float.IsFinite(lostBody.Velocity.Y));
        Assert.True(float.IsFinite(lost.Node.Position.X), "the body's next pose replaces the broken one");
    }
}
