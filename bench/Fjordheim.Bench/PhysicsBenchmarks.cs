/*
 * Times sphere overlaps and raycasts against a randomly scattered but repeatable set of colliders.
 * Setup attaches a physics world to the runtime, places the colliders, picks the query centres and
 * runs one step and one untimed pass. The overlap benchmarks share centres, mask and result
 * buffer, so they differ only in how moved transforms are brought up to date.
 */
using BenchmarkDotNet.Attributes;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Mathematics;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using System.Numerics;

namespace Fjordheim.Bench;

/// <summary>
/// Sphere overlaps as the towers and soldiers ask them: 200 queries of range 6
/// over a 60 × 60 village holding 200 colliders (boxes, spheres, capsules, some
/// on kinematic bodies). One benchmark operation is one frame's 200 queries.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const int Colliders = 200;
    private const int Queries = 200;

    private Runtime _runtime = null!;
    private PhysicsWorld _world = null!;
    private readonly Collider[] _buffer = new Collider[64];
    private readonly Vector3[] _centres = new Vector3[Queries];
    private int _mask;
    private SceneNode[] _movers = [];

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { Seed = 7 });
        _world = PhysicsWorld.Attach(_runtime);
        Layers.Define(9, "Soldier");
        // Combines the Soldier layer's bit with bit 0, the bit of layer 0, so queries aren't
        // limited to the objects put on layer 9.
        _mask = Layers.GetMask("Soldier") | 1;
        // The fixed seed gives the same positions and query centres in each run, which keeps
        // results comparable.
        var random = new RandomSource(7);
        for (int i = 0; i < Colliders; i++)
        {
            var o = new SceneObject(_runtime, "thing" + i);
            o.Node.Position = new Vector3(random.Range(-30f, 30f), 0.5f, random.Range(-30f, 30f));
            if (i % 3 == 0) o.Layer = 9;
            // Cycling by three gives 67 capsules, 67 boxes and 66 spheres; the capsules are the
            // ones on layer 9 with kinematic bodies.
            switch (i % 3)
            {
                case 0: o.AddComponent<CapsuleCollider>(); o.AddComponent<Rigidbody>().IsKinematic = true; break;
                case 1: o.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 2); break;
                default: o.AddComponent<SphereCollider>(); break;
            }
        }
        var movers = new List<SceneNode>();
        foreach (var c in _runtime.FindAll<CapsuleCollider>()) movers.Add(c.Node);
        _movers = movers.ToArray();
        for (int i = 0; i < Queries; i++) _centres[i] = new Vector3(random.Range(-30f, 30f), 0.5f, random.Range(-30f, 30f));
        _runtime.Step(1f / 60f);
        Overlap200();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public int Overlap200()
    {
        int total = 0;
        for (int i = 0; i < Queries; i++) total += _world.OverlapSphere(_centres[i], 6f, _mask, _buffer);
        return total;
    }

    [Benchmark]
    public int Overlap200WithoutAutoSync()
    {
        // Off for this loop only and turned back on afterwards; nothing moves between these
        // queries, so the difference from Overlap200 is the cost of the automatic sync.
        _world.AutoSyncTransforms = false;
        int total = 0;
        for (int i = 0; i < Queries; i++) total += _world.OverlapSphere(_centres[i], 6f, _mask, _buffer);
        _world.AutoSyncTransforms = true;
        return total;
    }

    /// <summary>The worst case for catching up with moved nodes: something moves before every query.</summary>
    [Benchmark]
    public int Overlap200WithAMoveBeforeEach()
    {
        int total = 0;
        for (int i = 0; i < Queries; i++)
        {
            var node = _movers[i % _movers.Length];
            // Even queries shift their node by 0.01 and odd ones by -0.01, enough to change the
            // transform while hardly altering the layout.
            node.Position += new Vector3((i & 1) == 0 ? 0.01f : -0.01f, 0f, 0f);
            total += _world.OverlapSphere(_centres[i], 6f, _mask, _buffer);
        }
        return total;
    }

    [Benchmark]
    public bool Raycast10()
    {
        bool any = false;
        // The |= operator doesn't short-circuit, so all ten rays are cast even after one has hit.
        for (int i = 0; i < 10; i++) any |= _world.Raycast(_centres[i], Vector3.UnitX, 10f, PhysicsWorld.AllLayers, out _);
        return any;
    }
}
