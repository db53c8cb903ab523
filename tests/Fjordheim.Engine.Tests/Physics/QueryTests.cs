using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using System.Numerics;
using static Fjordheim.Engine.Tests.Physics.PhysicsFixture;

namespace Fjordheim.Engine.Tests.Physics;

public sealed class QueryTests
{
    private static string Names(Collider[] buffer, int count) => string.Join(",", buffer.Take(count).Select(c => c.Name));

    private static string Within(List<SceneObject> objects, Vector3 center, float reach) =>
        string.Join(",", objects.Where(o => Vector3.Distance(center, o.Node.Position) <= reach).Select(o => o.Name));

    [Fact]
    public void OverlapReportsInRegistrationOrderNotByDistanceOrPlace()
    {
        using var f = new PhysicsFixture();
        // Made far to near and across grid cells, so neither distance nor cell order matches.
        StaticBox("c", new Vector3(7, 0.5f, -7), Vector3.One);
        Ball("a", new Vector3(-3, 0.5f, 0), 0.5f, kinematic: true);
        StaticBox("d", new Vector3(0.5f, 0.5f, 0), Vector3.One, trigger: true);
        StaticBox("b", new Vector3(-6, 0.5f, 6), Vector3.One);
        StaticBox("far", new Vector3(40, 0.5f, 40), Vector3.One);
        var buffer = new Collider[8];

        int n = f.World.OverlapSphere(Vector3.Zero, 10f, PhysicsWorld.AllLayers, buffer);
        Assert.Equal("c,a,d,b", Names(buffer, n));

        // A collider that leaves and comes back joins at the end.
        var a = f.Runtime.FindByName("a")!.GetComponent<Collider>()!;
        a.Enabled = false;
        a.Enabled = true;
        n = f.World.OverlapSphere(Vector3.Zero, 10f, PhysicsWorld.AllLayers, buffer);
        Assert.Equal("c,d,b,a", Names(buffer, n));

        // A short buffer keeps the earliest.
        var two = new Collider[2];
        Assert.Equal(2, f.World.OverlapSphere(Vector3.Zero, 10f, PhysicsWorld.AllLayers, two));
        Assert.Equal("c,d", Names(two, 2));

        // Triggers can be left out.
        n = f.World.OverlapSphere(Vector3.Zero, 10f, PhysicsWorld.AllLayers, buffer, includeTriggers: false);
        Assert.Equal("c,b,a", Names(buffer, n));
    }

    [Fact]
    public void OverlapKeepsRegistrationOrderThroughACrowdThatComesGoesAndMoves()
    {
        using var f = new PhysicsFixture();
        // More than a few dozen balls, made in a shuffled order over many grid cells,
        // so the answer spans several words of the grid's order marks.
        var random = new Random(11);
        var places = Enumerable.Range(0, 180).Select(i => new Vector3(i % 15 * 1.3f, 0.5f, i / 15 * 1.3f)).OrderBy(_ => random.Next()).ToList();
        var order = new List<SceneObject>();
        foreach (var p in places)
        {
            var o = Make("ball" + order.Count, p);
            o.AddComponent<SphereCollider>().Radius = 0.4f;
            order.Add(o);
        }
        // One wide wall that sits on the grid's list of large colliders.
        var (wall, _) = StaticBox("wall", new Vector3(9, 0.5f, 8), new Vector3(60, 1, 0.5f));
        order.Add(wall);

        for (int i = 5; i < 180; i += 7)
        {
            var ball = order.First(o => o.Name == "ball" + i);
            var collider = ball.GetComponent<Collider>()!;
            collider.Enabled = false;
            order.Remove(ball);
            if (i % 2 == 0) { collider.Enabled = true; order.Add(ball); } // back at the end
        }
        for (int i = 3; i < 180; i += 11)
        {
            var ball = order.FirstOrDefault(o => o.Name == "ball" + i);
            if (ball is null) continue;
            if (i % 3 == 0) { SceneObject.DestroyNow(ball); order.Remove(ball); }
            else ball.Node.Position += new Vector3(6.1f, 0f, -5.3f); // into other cells
        }

        var buffer = new Collider[400];
        foreach (var (center, radius) in new[] { (new Vector3(9, 0.5f, 9), 4.3f), (new Vector3(2, 0, 15), 7.7f), (new Vector3(0, 0.5f, 0), 1.1f), (new Vector3(9, 0, 9), 30f), (new Vector3(9, 0, 9), 5000f) })
        {
            var expected = order.Where(o => o == wall
                ? Math.Abs(center.Z - 8f) <= radius + 0.25f
                : Vector3.Distance(center, o.Node.Position) <= radius + 0.4f).Select(o => o.Name);
            int n = f.World.OverlapSphere(center, radius, PhysicsWorld.AllLayers, buffer);
            Assert.Equal(string.Join(",", expected), Names(buffer, n));
        }
    }

    [Fact]
    public void ACrowdMarchingOverNewGroundIsStillFoundAndTakesNoNewColumnsFromTheHeap()
    {
        using var f = new PhysicsFixture();
        // Balls a little apart, so columns empty and fill all the time and the
        // grid's table keeps taking columns out of the middle of its probe runs.
        var balls = new List<SceneObject>();
        for (int i = 0; i < 60; i++)
        {
            var o = Make("ball" + i, new Vector3(i % 10 * 2.9f, 0.5f, i / 10 * 3.7f));
            o.AddComponent<SphereCollider>().Radius = 0.4f;
            balls.Add(o);
        }
        var random = new Random(5);
        var buffer = new Collider[64];
        var offsets = balls.Select(_ => new Vector3((float)random.NextDouble() * 3f, 0f, (float)random.NextDouble() * 3f)).ToArray();

        void march(int from, int to, bool check)
        {
            for (int step = from; step < to; step++)
            {
                for (int i = 0; i < balls.Count; i++)
                {
                    var home = new Vector3(i % 10 * 2.9f, 0.5f, i / 10 * 3.7f);
                    // Forward one column a step over fresh ground, with a sway that crosses column
                    // lines both ways. Every eight steps the crowd is as it was, eight columns on, so
                    // after the first stretch it never needs more columns at once than it had.
                    balls[i].Node.Position = home + offsets[i] + new Vector3(step * 4f, 0f, ((step + i) % 8 - 4) * 1.3f);
                }
                var center = balls[step % balls.Count].Node.Position + new Vector3(0.3f, 0f, -0.2f);
                int n = f.World.OverlapSphere(center, 6.5f, PhysicsWorld.AllLayers, buffer);
                if (!check) continue;
                Assert.Equal(Within(balls, center, 6.5f + 0.4f), Names(buffer, n));
            }
        }

        // The first stretch also takes the asking ball round the crowd once (it is not the same ball every step).
        march(0, 120, check: true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        march(120, 280, check: false);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        march(280, 320, check: true);
    }

    [Fact]
    public void OverlapIsMaskedByLayer()
    {
        using var f = new PhysicsFixture();
        Layers.Define(9, "Soldier");
        Layers.Define(10, "Building");
        var (s1, _) = StaticBox("soldier1", new Vector3(1, 0.5f, 0), Vector3.One);
        s1.Layer = 9;
        var (b, _) = StaticBox("barracks", new Vector3(0, 0.5f, 1), Vector3.One);
        b.Layer = 10;
        StaticBox("rock", new Vector3(-1, 0.5f, 0), Vector3.One);
        var (s2, _) = StaticBox("soldier2", new Vector3(0, 0.5f, -1), Vector3.One);
        s2.Layer = 9;
        var buffer = new Collider[8];

        Assert.Equal("soldier1,soldier2", Names(buffer, f.World.OverlapSphere(Vector3.Zero, 3f, Layers.GetMask("Soldier"), buffer)));
        Assert.Equal("soldier1,barracks,soldier2", Names(buffer, f.World.OverlapSphere(Vector3.Zero, 3f, Layers.GetMask("Soldier", "Building"), buffer)));
        Assert.Equal("rock", Names(buffer, f.World.OverlapSphere(Vector3.Zero, 3f, 1 << Layers.Default, buffer)));
        Assert.Equal(0, f.World.OverlapSphere(Vector3.Zero, 3f, 0, buffer));

        // A change of side after the queries above is seen by the next one.
        s1.Layer = 10;
        Assert.Equal("soldier2", Names(buffer, f.World.OverlapSphere(Vector3.Zero, 3f, Layers.GetMask("Soldier"), buffer)));
        Assert.Equal("soldier1,barracks", Names(buffer, f.World.OverlapSphere(Vector3.Zero, 3f, Layers.GetMask("Building"), buffer)));
    }

    [Theory]
    // Sphere just touching versus just missing each shape kind (centre at origin, radius 1).
    [InlineData("box", 1.49f, true)]
    [InlineData("box", 1.51f, false)]
    [InlineData("sphere", 1.49f, true)]
    [InlineData("sphere", 1.51f, false)]
    [InlineData("capsule", 1.49f, true)]
    [InlineData("capsule", 1.51f, false)]
    [InlineData("hull", 1.49f, true)]
    [InlineData("hull", 1.51f, false)]
    public void OverlapIsExactForEachShape(string kind, float x, bool expected)
    {
        using var f = new PhysicsFixture();
        // Placed after the collider is added: the query must see the node where it is now.
        var o = Make(kind, new Vector3(-20, 0.5f, 0));
        switch (kind)
        {
            case "box": o.AddComponent<BoxCollider>().Size = Vector3.One; break;
            case "sphere": o.AddComponent<SphereCollider>().Radius = 0.5f; break;
            case "capsule":
                var cap = o.AddComponent<CapsuleCollider>();
                cap.Radius = 0.5f; cap.Height = 4f; cap.Direction = CapsuleAxis.Z;
                break;
            default:
                o.AddComponent<MeshCollider>().HullPoints = new[]
                {
                    new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(-0.5f, -0.5f, 0.5f), new Vector3(-0.5f, 0.5f, 0), new Vector3(1.5f, 0, 0),
                };
                break;
        }
        o.Node.Position = new Vector3(x, 0.5f, 0);
        var buffer = new Collider[2];
        int n = f.World.OverlapSphere(new Vector3(0, 0.5f, 0), 1f, PhysicsWorld.AllLayers, buffer);
        Assert.Equal(expected, n == 1);
    }

    [Fact]
    public void OverlapSeesScaledAndMovedColliders()
    {
        using var f = new PhysicsFixture();
        var (o, _) = StaticBox("slab", new Vector3(10, 0.5f, 0), Vector3.One);
        var buffer = new Collider[2];
        Assert.Equal(0, f.World.OverlapSphere(Vector3.Zero, 1f, PhysicsWorld.AllLayers, buffer));
        o.Node.Position = new Vector3(2, 0.5f, 0);
        Assert.Equal(0, f.World.OverlapSphere(Vector3.Zero, 1f, PhysicsWorld.AllLayers, buffer));
        o.Node.LocalScale = new Vector3(3, 1, 1); // now reaches from 0.5 to 3.5
        Assert.Equal(1, f.World.OverlapSphere(Vector3.Zero, 1f, PhysicsWorld.AllLayers, buffer));
    }

    [Fact]
    public void OverlapNeverReportsTheGroundAndTakesBadInputQuietly()
    {
        using var f = new PhysicsFixture();
        var buffer = new Collider[4];
        Assert.Equal(0, f.World.OverlapSphere(Vector3.Zero, 5f, PhysicsWorld.AllLayers, buffer));
        Assert.Equal(0, f.World.OverlapSphere(new Vector3(float.NaN, 0, 0), 5f, PhysicsWorld.AllLayers, buffer));
        Assert.Equal(0, f.World.OverlapSphere(Vector3.Zero, -1f, PhysicsWorld.AllLayers, buffer));
        Assert.Equal(0, f.World.OverlapSphere(Vector3.Zero, 5f, PhysicsWorld.AllLayers, Array.Empty<Collider>()));
    }

    [Fact]
    public void RaycastFindsTheNearestWithinReachAndOnTheMask()
    {
        using var f = new PhysicsFixture();
        Layers.Define(9, "Mine");
        StaticBox("near", new Vector3(4, 1, 0), Vector3.One);
        var (mine, _) = StaticBox("mine", new Vector3(8, 1, 0), Vector3.One);
        mine.Layer = 9;
        StaticBox("behind", new Vector3(-4, 1, 0), Vector3.One);
        var origin = new Vector3(0, 1, 0);

        Assert.True(f.World.Raycast(origin, new Vector3(2, 0, 0), 10f, PhysicsWorld.AllLayers, out var hit));
        Assert.Equal("near", hit.Collider.Name);
        Assert.Equal(3.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(3.5f, 1, 0), hit.Point);
        Assert.Equal(-1f, hit.Normal.X, 3);

        Assert.True(f.World.Raycast(origin, Vector3.UnitX, 10f, Layers.GetMask("Mine"), out hit));
        Assert.Equal("mine", hit.Collider.Name);
        Assert.False(f.World.Raycast(origin, Vector3.UnitX, 3f, PhysicsWorld.AllLayers, out _));
        // Straight down: the built-in ground is not something a ray reports.
        Assert.False(f.World.Raycast(origin, -Vector3.UnitY, 10f, PhysicsWorld.AllLayers, out _));
        // From inside a collider, that collider is not hit.
        Assert.True(f.World.Raycast(new Vector3(4, 1, 0), Vector3.UnitX, 10f, PhysicsWorld.AllLayers, out hit));
        Assert.Equal("mine", hit.Collider.Name);
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("hull")]
    public void RaycastMeetsRoundAndHullShapesAtTheirSurface(string kind)
    {
        using var f = new PhysicsFixture();
        var o = Make(kind, new Vector3(5, 1, 0));
        switch (kind)
        {
            case "sphere": o.AddComponent<SphereCollider>().Radius = 1f; break;
            case "capsule": var c = o.AddComponent<CapsuleCollider>(); c.Radius = 1f; c.Height = 3f; break;
            default:
                o.AddComponent<MeshCollider>().HullPoints = new[]
                {
                    new Vector3(-1, -1, -1), new Vector3(-1, -1, 1), new Vector3(-1, 1, -1), new Vector3(-1, 1, 1),
                    new Vector3(1, 0, 0),
                };
                break;
        }
        Assert.True(f.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, 20f, PhysicsWorld.AllLayers, out var hit));
        Assert.Equal(4f, hit.Distance, 2);
        Assert.Equal(-1f, hit.Normal.X, 2);
    }

    [Theory]
    // from, to, stops: a path along a row of mixed shapes, one grazing the end, one just past it.
    [InlineData(-1f, 9f, 16)]
    [InlineData(9f, -1f, 16)]   // the other way round meets them in the other order
    [InlineData(-1f, 9f, 3)]    // coarse stops miss what lies between them, as the stops themselves do
    [InlineData(2f, 2f, 1)]     // standing still
    public void ASphereAlongAPathReportsWhatEachStopWouldMeetFirstComeFirst(float fromX, float toX, int stops)
    {
        using var f = new PhysicsFixture();
        StaticBox("box", new Vector3(6, 0.5f, 0.4f), Vector3.One);
        Make("ball", new Vector3(1, 0.5f, 0)).AddComponent<SphereCollider>().Radius = 0.3f;
        StaticBox("gate", new Vector3(3, 0.5f, -0.2f), new Vector3(0.2f, 1, 1), trigger: true);
        var post = Make("post", new Vector3(8.2f, 0.5f, 0)).AddComponent<CapsuleCollider>();
        post.Radius = 0.25f;
        post.Height = 2f;
        Make("past", new Vector3(9.9f, 0.5f, 0)).AddComponent<SphereCollider>().Radius = 0.2f;
        StaticBox("early", new Vector3(4.5f, 0.5f, 0), new Vector3(0.3f, 1, 0.3f)); // made after the gate, lies beside it
        var from = new Vector3(fromX, 0.5f, 0);
        var to = new Vector3(toX, 0.5f, 0);
        const float radius = 0.35f;

        // What asking each stop in turn finds, each collider at its first stop.
        var expected = new List<string>();
        var one = new List<Collider>();
        for (int s = 1; s <= stops; s++)
        {
            f.World.OverlapSphere(Vector3.Lerp(from, to, s / (float)stops), radius, PhysicsWorld.AllLayers, one);
            foreach (var c in one) if (!expected.Contains(c.Name)) expected.Add(c.Name);
        }
        var along = new List<Collider>();
        int n = f.World.OverlapSphereAlong(from, to, radius, stops, PhysicsWorld.AllLayers, along);
        Assert.Equal(string.Join(",", expected), string.Join(",", along.Select(c => c.Name)));
        Assert.Equal(n, along.Count);
        if (stops == 16 && fromX < toX) Assert.Equal("ball,gate,early,box,post", string.Join(",", along.Select(c => c.Name)));
    }

    [Fact]
    public void ASphereAlongAPathTakesBadInputQuietly()
    {
        using var f = new PhysicsFixture();
        StaticBox("box", Vector3.Zero, Vector3.One);
        var results = new List<Collider> { null! };
        Assert.Equal(0, f.World.OverlapSphereAlong(new Vector3(float.NaN, 0, 0), Vector3.One, 0.5f, 4, PhysicsWorld.AllLayers, results));
        Assert.Empty(results);
        Assert.Equal(0, f.World.OverlapSphereAlong(Vector3.Zero, Vector3.One, -1f, 4, PhysicsWorld.AllLayers, results));
        Assert.Equal(0, f.World.OverlapSphereAlong(Vector3.Zero, Vector3.One, 0.5f, 0, PhysicsWorld.AllLayers, results));
    }

    [Fact]
    public void QueriesBetweenMovesSeeEveryColliderWhereItNowIs()
    {
        using var f = new PhysicsFixture();
        // A body whose collider sits on a child part, a plain static one, and one that comes and goes.
        var rider = Make("rider", new Vector3(20, 0.5f, 0));
        var part = Make("part", new Vector3(20, 0.5f, 0));
        part.Node.SetParent(rider.Node);
        part.AddComponent<SphereCollider>().Radius = 0.4f;
        var (slab, slabBox) = StaticBox("slab", new Vector3(-20, 0.5f, 0), Vector3.One);
        var buffer = new Collider[4];
        string Near() => Names(buffer, f.World.OverlapSphere(new Vector3(0, 0.5f, 0), 1f, PhysicsWorld.AllLayers, buffer));

        Assert.Equal("", Near());
        rider.Node.Position = new Vector3(0.5f, 0.5f, 0); // the parent moves, the part goes with it
        Assert.Equal("part", Near());
        _ = rider.Node.Position; // read back between moves: the next move must still be seen
        rider.Node.Position = new Vector3(30, 0.5f, 0);
        Assert.Equal("", Near());
        slab.Node.Position = new Vector3(0, 0.5f, 0.8f);
        part.Node.LocalPosition = new Vector3(-30f, 0f, 0f); // back under the rider's new place: right at the middle
        Assert.Equal("part,slab", Near());
        slabBox.Enabled = false;
        slab.Node.Position = new Vector3(0, 0.5f, 40f);
        slabBox.Enabled = true;
        slab.Node.Position = new Vector3(0.3f, 0.5f, 0f);
        Assert.Equal("part,slab", Near());
        f.Step(2);
        rider.Node.Position = new Vector3(50, 0.5f, 0);
        Assert.Equal("slab", Near());
        // The simulation hears of a moved static at the next step: a ball dropped on the slab's new place rests on it.
        slab.Node.Position = new Vector3(10f, 0.5f, 10f);
        Assert.Equal("", Near());
        var (ball, _) = Ball("drop", new Vector3(10f, 2f, 10f), 0.25f);
        f.Step(60);
        Assert.True(ball.Node.Position.Y > 1f, $"the ball fell through the moved slab to {ball.Node.Position.Y}");
    }

    private struct NamedLike : IColliderTest
    {
        public string Start;
        public int Asked;

        public bool Holds(Collider collider)
        {
            Asked++;
            return collider.Name.StartsWith(Start, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData(0f, 1.2f, "b", true)]
    [InlineData(0f, 1.2f, "far", false)]  // there, but out of reach
    [InlineData(0f, 0.3f, "b", false)]    // the b-balls lie just beyond a small sphere
    [InlineData(40f, 2f, "far", true)]
    [InlineData(0f, 200f, "far", true)]   // too wide for the grid: every collider is looked at
    public void AnyOverlapAgreesWithTheListAndStopsAtTheFirstThatHolds(float x, float radius, string start, bool expected)
    {
        using var f = new PhysicsFixture();
        for (int i = 0; i < 6; i++)
            Make((i % 2 == 0 ? "a" : "b") + i, new Vector3(MathF.Cos(i) * 0.8f, 0.5f, MathF.Sin(i) * 0.8f)).AddComponent<SphereCollider>().Radius = 0.3f;
        StaticBox("far", new Vector3(40, 0.5f, 0), Vector3.One);
        var center = new Vector3(x, 0.5f, 0);
        var list = new List<Collider>();
        f.World.OverlapSphere(center, radius, PhysicsWorld.AllLayers, list);
        var test = new NamedLike { Start = start };

        Assert.Equal(expected, f.World.AnyOverlapSphere(center, radius, PhysicsWorld.AllLayers, ref test));
        Assert.Equal(expected, list.Any(c => c.Name.StartsWith(start, StringComparison.Ordinal)));
        // Only what the sphere touches is asked about, and never again after a yes.
        Assert.InRange(test.Asked, expected ? 1 : list.Count, list.Count);
        var always = new NamedLike { Start = "" };
        Assert.Equal(list.Count > 0, f.World.AnyOverlapSphere(center, radius, PhysicsWorld.AllLayers, ref always));
        Assert.Equal(list.Count > 0 ? 1 : 0, always.Asked);
    }
}
