/*
 * Tests the character mover against walls, corners, triggers, dynamic bodies and bad input, first
 * by calling Move directly and then through a component driven by the joystick. Hero makes an
 * object with a mover and a ContactLog, and the log turns each bump into text the tests can
 * search. The expected positions follow from one rule: the centre stops one radius short of a
 * wall's face. JoystickWalker and MoverScenarioTests repeat this over frames, with input, tags and
 * a pinned height.
 */
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using System.Numerics;
using static Fjordheim.Engine.Tests.Physics.PhysicsFixture;

namespace Fjordheim.Engine.Tests.Physics;

public sealed class MoverTests
{
    private static (SceneObject Hero, CharacterMover Mover, ContactLog Log) Hero(Vector3 at)
    {
        var o = Make("hero", at);
        var m = o.AddComponent<CharacterMover>();
        m.Radius = 0.5f;
        m.Height = 2f;
        return (o, m, o.AddComponent<ContactLog>());
    }

    [Fact]
    public void TheMoverStopsAtAWallAndReportsIt()
    {
        using var f = new PhysicsFixture();
        StaticBox("wall", new Vector3(3, 1, 0), new Vector3(1, 2, 10)); // face at x = 2.5
        var (hero, mover, log) = Hero(new Vector3(0, 0.015f, 0));

        // Asks for 6 m in all, far more than the 2 m that are free, so most of the moves push
        // against the wall.
        for (int i = 0; i < 60; i++) { mover.Move(new Vector3(0.1f, 0, 0)); f.Step(); }

        // The face at 2.5 less the radius of 0.5 gives 2.0, and the lower bound allows the mover
        // to keep a small gap.
        Assert.InRange(hero.Node.Position.X, 1.9f, 2.0f);
        Assert.Equal(0.015f, hero.Node.Position.Y, 4);
        Assert.Contains("bump wall", log.Events);
        var hit = log.MoverHits[0];
        // The normal points out of the wall, back towards the hero.
        Assert.Equal(-1f, hit.Normal.X, 2);
        Assert.InRange(hit.Point.X, 2.45f, 2.55f);
        Assert.True(mover.HitSomething);
        // Pushing on against the wall keeps reporting it, once per move.
        int before = log.MoverHits.Count;
        mover.Move(new Vector3(0.1f, 0, 0));
        Assert.Equal(before + 1, log.MoverHits.Count);
    }

    [Theory]
    [InlineData(45f)]
    [InlineData(30f)]
    [InlineData(70f)]
    public void TheMoverSlidesAlongAWallAtAnAngle(float degreesFromWall)
    {
        using var f = new PhysicsFixture();
        StaticBox("wall", new Vector3(1.5f, 1, 0), new Vector3(1, 2, 40)); // face at x = 1
        var (hero, mover, log) = Hero(new Vector3(0.45f, 0, 0)); // touching the wall
        float a = degreesFromWall * MathF.PI / 180f;
        // The wall runs along z, so the sine part pushes into it and the cosine part runs beside
        // it. At 30 degrees a step is (0.05, 0, 0.087), and thirty of them should carry the hero
        // about 2.6 m along z.
        var step = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 0.1f;

        // No frame is stepped here: Move has done its work, reports included, by the time it
        // returns.
        for (int i = 0; i < 30; i++) mover.Move(step);

        // No way through, but the along-wall part of every step is kept.
        Assert.InRange(hero.Node.Position.X, 0.45f, 0.5f);
        Assert.Equal(30 * step.Z, hero.Node.Position.Z, 1);
        Assert.Contains("bump wall", log.Events);
    }

    [Fact]
    public void TriggersAndDynamicBodiesDoNotStopTheMover()
    {
        using var f = new PhysicsFixture();
        var (zone, _) = StaticBox("zone", new Vector3(5, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var (stone, _) = Ball("stone", new Vector3(8, 0.3f, 0), 0.3f);
        var (hero, mover, log) = Hero(Vector3.Zero);
        // A hundred moves of 0.1 m lead through the zone, which spans x = 4 to 6, and past the
        // stone at x = 8. Ending at 10 shows that no part of any move was lost.
        for (int i = 0; i < 100; i++) { mover.Move(new Vector3(0.1f, 0, 0)); f.Step(); }
        Assert.Equal(10f, hero.Node.Position.X, 2);
        Assert.DoesNotContain(log.Events, e => e.StartsWith("bump"));
        Assert.Contains("enter zone", log.Events);
    }

    [Fact]
    public void ADisabledMoverStaysWhereItIs()
    {
        using var f = new PhysicsFixture();
        var (hero, mover, _) = Hero(Vector3.Zero);
        mover.Enabled = false;
        // Move returns the displacement it really made, so a disabled mover gives zero and leaves
        // the pose alone.
        Assert.Equal(Vector3.Zero, mover.Move(new Vector3(1, 0, 0)));
        Assert.Equal(Vector3.Zero, hero.Node.Position);
        mover.Enabled = true;
        Assert.Equal(1f, mover.Move(new Vector3(1, 0, 0)).X, 4);
        // Nonsense input moves nothing rather than poisoning the pose.
        Assert.Equal(Vector3.Zero, mover.Move(new Vector3(float.NaN, 0, 0)));
        Assert.Equal(1f, hero.Node.Position.X, 4);
    }

    [Fact]
    public void EveryColliderBumpedInOneMoveIsReportedIntoACorner()
    {
        using var f = new PhysicsFixture();
        StaticBox("east", new Vector3(2, 1, 0), new Vector3(1, 2, 10));  // face x = 1.5
        StaticBox("north", new Vector3(0, 1, 2), new Vector3(10, 2, 1)); // face z = 1.5
        var (hero, mover, log) = Hero(Vector3.Zero);
        // A single long diagonal move runs into both walls. Each face is at 1.5, so with a radius
        // of 0.5 the hero ends just short of 1.0 on both axes, and both walls must be reported by
        // that one call.
        mover.Move(new Vector3(3, 0, 3));
        Assert.Contains("bump east", log.Events);
        Assert.Contains("bump north", log.Events);
        Assert.InRange(hero.Node.Position.X, 0.9f, 1.0f);
        Assert.InRange(hero.Node.Position.Z, 0.9f, 1.0f);
    }
}

/// <summary>A hero the way the game writes one: the joystick drives the mover, the height is pinned after movement.</summary>
internal sealed class JoystickWalker : Component
{
    public float Speed = 4f;
    public readonly List<string> Touched = new();
    private CharacterMover _mover = null!;

    /// <summary>
    /// Looked up once and used without a null check, so the CharacterMover must be on the object
    /// before this runs. The scenario below adds it first.
    /// </summary>
    protected override void OnCreate() => _mover = GetComponent<CharacterMover>()!;

    protected override void OnUpdate()
    {
        var j = Runtime.Input.Joystick;
        // The stick's Y becomes world z. Scaling by the frame's Delta makes Speed a rate in metres
        // per second.
        _mover.Move(new Vector3(j.X, 0, j.Y) * Runtime.Clock.Delta * Speed);
    }

    protected override void OnLateUpdate()
    {
        var p = Node.Position;
        // Replaces the height only and keeps the x and z that the mover reached in OnUpdate.
        Node.Position = new Vector3(p.X, 0.015f, p.Z);
    }

    protected override void OnMoverHit(MoverHit hit)
    {
        // Hits on anything without the tag, such as the fence, are dropped. A portal is added
        // again at each hit, so the list may repeat a name.
        if (hit.Collider.CompareTag("Portal")) Touched.Add(hit.Object.Name);
    }
}

public sealed class MoverScenarioTests
{
    [Fact]
    public void AHeroWalkedByTheJoystickIsStoppedByAPortalAndToldAboutIt()
    {
        using var f = new PhysicsFixture();
        // The tag is defined before it is given to the portal below and compared in OnMoverHit.
        Tags.Define("Portal");
        var (portal, _) = StaticBox("red portal", new Vector3(0, 1, 6), new Vector3(8, 2, 0.5f));
        portal.Tag = "Portal";
        StaticBox("fence", new Vector3(-3, 1, 3), new Vector3(0.5f, 2, 6));
        var hero = Make("hero", new Vector3(0, 0.015f, 0));
        hero.AddComponent<CharacterMover>().Radius = 0.4f;
        hero.AddComponent<Rigidbody>().IsKinematic = true;
        var walker = hero.AddComponent<JoystickWalker>();

        // Straight towards the portal for frames below 40, then slanting to -x, which drives the
        // hero into the corner between portal and fence.
        f.Host.InputScript = (frame, input) => input.Joystick = frame < 40 ? new Vector2(0, 1) : new Vector2(-0.7f, 0.7f);
        Assert.True(f.Host.RunUntil(() => walker.Touched.Count > 0, 240), $"hero at {hero.Node.Position}");
        // Keeps pushing into the corner after the first hit, to show that steady pressure does not
        // work the hero through.
        f.Step(60);

        // Slid along the fence into the corner it makes with the portal (face z = 5.75), through neither.
        Assert.InRange(hero.Node.Position.Z, 5.2f, 5.36f);
        // The fence's face is at x = -2.75, and the radius of 0.4 puts the centre at -2.35; 0.39
        // leaves a little slack. By the same sum the portal's face at 5.75 stops it at z = 5.35.
        Assert.True(hero.Node.Position.X > -2.75f + 0.39f, $"hero at {hero.Node.Position}");
        Assert.Equal(0.015f, hero.Node.Position.Y, 4);
        Assert.All(walker.Touched, name => Assert.Equal("red portal", name));
    }
}
