/*
 * Exercises trigger enter and exit events between two colliders, as both sides hear them. Each
 * test opens a PhysicsFixture first, builds a trigger zone and in most cases a visitor named
 * "hero", hangs a ContactLog on the sides it wants to hear, then moves things and calls Step.
 * Events are compared as ordered strings such as "enter hero", so an extra, missing or swapped
 * event fails the test. MakeVisitor hides three ways of moving behind one delegate, which lets a
 * single crossing test cover them all.
 */
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using System.Numerics;
using static Fjordheim.Engine.Tests.Physics.PhysicsFixture;

namespace Fjordheim.Engine.Tests.Physics;

public sealed class TriggerTests
{
    public enum Visitor { KinematicBodyMovedByNode, CharacterMover, DynamicBodyWithVelocity }

    /// <summary>
    /// Gives back the object and a delegate that takes a target X, not an offset. The delegate only
    /// requests the move; callers must run a physics step after each call, because the velocity
    /// case has no effect on position until then.
    /// </summary>
    private static (SceneObject Obj, Action<float> MoveToX) MakeVisitor(Visitor kind, float startX)
    {
        var start = new Vector3(startX, 1f, 0f);
        switch (kind)
        {
            case Visitor.KinematicBodyMovedByNode:
            {
                var (o, _) = Ball("hero", start, 0.4f, kinematic: true);
                return (o, x => o.Node.Position = new Vector3(x, 1f, 0f));
            }
            case Visitor.CharacterMover:
            {
                // This node starts at y = 0, one unit below the ball visitors, whose nodes sit at
                // y = 1.
                var o = Make("hero", start - new Vector3(0, 1, 0));
                var m = o.AddComponent<CharacterMover>();
                m.Radius = 0.4f;
                // Move takes a displacement, so the target is turned into the gap from the current
                // position: at X = -5 with target -4.75 it passes 0.25.
                return (o, x => m.Move(new Vector3(x - o.Node.Position.X, 0, 0)));
            }
            default:
            {
                var (o, rb) = Ball("hero", start, 0.4f);
                rb.UseGravity = false;
                // The gap times 60 is the speed that closes it in 1/60 s, so a gap of 0.25 gives
                // 15 units per second. Measuring from the actual position each time stops small
                // errors from adding up.
                return (o, x => rb.Velocity = new Vector3((x - o.Node.Position.X) * 60f, 0, 0));
            }
        }
    }

    [Theory]
    [InlineData(Visitor.KinematicBodyMovedByNode)]
    [InlineData(Visitor.CharacterMover)]
    [InlineData(Visitor.DynamicBodyWithVelocity)]
    public void EnterAndExitComeExactlyOncePerCrossingOnBothSides(Visitor kind)
    {
        using var f = new PhysicsFixture();
        var (zone, _) = StaticBox("zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var (hero, moveTo) = MakeVisitor(kind, -5f);
        var heroLog = hero.AddComponent<ContactLog>();

        // Two crossings, left to right and back, in small steps that dwell inside.
        float x = -5f;
        foreach (float target in new[] { 5f, -5f })
        {
            while (MathF.Abs(x - target) > 1e-3f)
            {
                // Steps of 0.25 cover the ten units of each leg in 40 moves, with one physics step
                // per move.
                x += MathF.Sign(target - x) * 0.25f;
                moveTo(x);
                f.Step();
            }
        }
        // Extra steps at rest bring out any late or repeated event before the logs are compared.
        f.Step(3);

        var expectedZone = new[] { "enter hero", "exit hero", "enter hero", "exit hero" };
        var expectedHero = new[] { "enter zone", "exit zone", "enter zone", "exit zone" };
        Assert.Equal(expectedZone, zoneLog.Events);
        Assert.Equal(expectedHero, heroLog.Events);
    }

    [Fact]
    public void TwoStaticCollidersNeverReportEachOther()
    {
        using var f = new PhysicsFixture();
        var (zone, _) = StaticBox("zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var log = zone.AddComponent<ContactLog>();
        // The wall's centre lies half a unit from the zone's, so the two overlap in all five
        // steps. The empty log therefore comes from the pair being static, not from distance.
        StaticBox("wall", new Vector3(0.5f, 1, 0), Vector3.One);
        f.Step(5);
        Assert.Empty(log.Events);
    }

    [Fact]
    public void ADisabledColliderStopsReportingAndTheOtherSideHearsOneExit()
    {
        using var f = new PhysicsFixture();
        var (zone, _) = StaticBox("zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var (hero, _) = Ball("hero", new Vector3(0, 1, 0), 0.4f, kinematic: true);
        var heroLog = hero.AddComponent<ContactLog>();
        var heroCollider = hero.GetComponent<SphereCollider>()!;
        f.Step(2);
        Assert.Equal(new[] { "enter hero" }, zoneLog.Events);

        // Disabling counts as leaving for the zone, which logs one exit, while the disabled side
        // itself hears nothing more.
        heroCollider.Enabled = false;
        f.Step();
        // Walking around inside and out while disabled: nothing more on either side.
        for (int i = 0; i < 20; i++) { hero.Node.Position = new Vector3(-5 + i * 0.5f, 1, 0); f.Step(); }
        Assert.Equal(new[] { "enter hero", "exit hero" }, zoneLog.Events);
        Assert.Equal(new[] { "enter zone" }, heroLog.Events);
        // The walk ends at X = -5 + 19 * 0.5 = 4.5, well within this sphere around X = 5, so only
        // the disabled state can keep the collider out of the query.
        Assert.DoesNotContain(f.World.OverlapSphere(new Vector3(5, 1, 0), 1f), c => c == heroCollider);

        // Back on, outside the zone: still quiet until it really enters again.
        hero.Node.Position = new Vector3(6, 1, 0);
        // The position is set before the collider is enabled. In the other order it would come
        // back at 4.5 rather than at the intended place.
        heroCollider.Enabled = true;
        f.Step(2);
        Assert.Equal(2, zoneLog.Events.Count);
        hero.Node.Position = new Vector3(0, 1, 0);
        f.Step();
        Assert.Equal(new[] { "enter hero", "exit hero", "enter hero" }, zoneLog.Events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DestroyingEitherSideInsideSendsNoExitIntoTheDestroyedObject(bool destroyZone)
    {
        using var f = new PhysicsFixture();
        using var cap = Fjordheim.Engine.Logging.CaptureLogSink.Install();
        var (zone, _) = StaticBox("zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var (hero, _) = Ball("hero", new Vector3(0, 1, 0), 0.4f, kinematic: true);
        var heroLog = hero.AddComponent<ContactLog>();
        f.Step(2);

        // The logs stay readable through their C# references after the destroy. Neither may gain
        // an exit, the survivor's included, and no error may be logged during the five steps that
        // follow.
        SceneObject.Destroy(destroyZone ? zone : hero);
        f.Step(5);

        Assert.Equal(new[] { "enter hero" }, zoneLog.Events);
        Assert.Equal(new[] { "enter zone" }, heroLog.Events);
        Assert.Empty(cap.Sink.Messages(Fjordheim.Engine.Logging.LogLevel.Error));
    }

    [Fact]
    public void TriggersAndSolidsOnLayersThatDoNotCollideIgnoreEachOther()
    {
        using var f = new PhysicsFixture();
        Layers.Define(8, "Ghost");
        Layers.SetCollision(0, 8, false);
        var (zone, _) = StaticBox("zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var log = zone.AddComponent<ContactLog>();
        var (hero, _) = Ball("hero", new Vector3(0, 1, 0), 0.4f, kinematic: true);
        // The layer changes before the first step, so no earlier step can have reported the
        // overlap under the default layer.
        hero.Layer = 8;
        f.Step(3);
        Assert.Empty(log.Events);
    }
}
