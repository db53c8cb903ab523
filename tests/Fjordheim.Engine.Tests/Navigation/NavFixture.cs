/*
 * Sets up a headless runtime with physics and navigation attached, and fills it with walls and
 * agents for the navigation tests. A test usually adds its walls, calls Build to lay the grid over
 * the square ground, then adds agents and steps the host. Wall also records each footprint, which
 * InsideWall later reads to judge positions without asking the grid under test.
 */
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Hosting;
using Fjordheim.Engine.Navigation;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using System.Numerics;

namespace Fjordheim.Engine.Tests.Navigation;

/// <summary>A headless world with physics and navigation over a square ground, and helpers to fill it.</summary>
internal sealed class NavFixture : IDisposable
{
    private readonly List<(Vector2 Min, Vector2 Max)> _walls = new();

    public NavFixture(float halfSize = 20f, NavSettings? settings = null)
    {
        // Layers are static state shared between fixtures, so they are reset before the world is
        // made and again on disposal.
        Layers.Reset();
        Host = new HeadlessHost(new RuntimeOptions { Seed = 7 });
        Physics = PhysicsWorld.Attach(Host.Runtime);
        Nav = NavWorld.Attach(Host.Runtime, settings);
        HalfSize = halfSize;
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public PhysicsWorld Physics { get; }
    public NavWorld Nav { get; }
    public float HalfSize { get; }

    public void Build() => Nav.Build(new Vector2(-HalfSize), new Vector2(HalfSize));

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>An upright box standing on the ground, centred on (x, z).</summary>
    public SceneObject Wall(string name, float x, float z, float sizeX, float sizeZ)
    {
        var o = new SceneObject(name);
        o.Node.Position = new Vector3(x, 1f, z);
        o.AddComponent<BoxCollider>().Size = new Vector3(sizeX, 2f, sizeZ);
        // Footprints are kept as (x, z) pairs, so Y holds z. A 2 by 2 wall at (0, 5) gives (-1, 4)
        // to (1, 6). Turning or moving the object later does not change the record.
        _walls.Add((new Vector2(x - sizeX / 2, z - sizeZ / 2), new Vector2(x + sizeX / 2, z + sizeZ / 2)));
        return o;
    }

    public NavAgent Agent(string name, float x, float z, float radius = 0.4f)
    {
        var o = new SceneObject(name);
        o.Node.Position = new Vector3(x, 0f, z);
        var a = o.AddComponent<NavAgent>();
        a.Radius = radius;
        return a;
    }

    /// <summary>Whether the point stands inside any wall made here (whether or not it still stands).</summary>
    public bool InsideWall(Vector3 p, int skip = -1)
    {
        // The index follows the order of Wall calls, and the default skip of -1 matches none. The
        // comparisons are strict, so a point exactly on a face counts as outside.
        for (int i = 0; i < _walls.Count; i++)
        {
            if (i == skip) continue;
            var (lo, hi) = _walls[i];
            if (p.X > lo.X && p.X < hi.X && p.Z > lo.Y && p.Z < hi.Y) return true;
        }
        return false;
    }

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    public void Dispose()
    {
        // Taken down in the reverse of the order in which they were attached.
        Nav.Detach();
        Physics.Dispose();
        Layers.Reset();
    }
}
