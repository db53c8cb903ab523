using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fjordheim.Content;
using Fjordheim.Enemies;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Navigation;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Bench;

/// <summary>
/// The walkable area of the biggest enemy village (the most ground and the most
/// solids of the shipped layouts): as the battle scene builds it when the level
/// manager starts, over the physics world's colliders, and as the content check
/// bakes it from the plan and floods it from the hero's start. Both happen once
/// per village; the first is on the player's way into the fight.
/// </summary>
[MemoryDiagnoser]
public class VillageNavigationBenchmarks
{
    private Runtime _runtime = null!;
    private NavWorld _nav = null!;
    private VillageLayoutFile _layout = null!;

    /// <summary>The shipped village whose plan has the most cells times solids.</summary>
    public int Village { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        var store = new ContentStore();
        int total = store.LoadJson<BattleSettingsSO>(BattleSettingsSO.FILE).totalVillageCount;
        double worst = -1;
        for (int n = 1; n <= total; n++)
        {
            var layout = VillageLayoutFile.load(store, n);
            int solids = 0;
            foreach (var _ in layout.buildingSolids()) solids++;
            foreach (var _ in layout.otherSolids()) solids++;
            var size = layout.groundMax - layout.groundMin;
            double cost = size.X * size.Y * (1 + solids);
            if (cost > worst) { worst = cost; _layout = layout; Village = n; }
        }
        System.Console.WriteLine($"// village {Village}: ground {_layout.groundMin} to {_layout.groundMax}");

        _runtime = new Runtime(new RuntimeOptions { Seed = 7 });
        PhysicsWorld.Attach(_runtime);
        foreach (var s in _layout.buildingSolids()) solid(s.box, 4f);
        foreach (var s in _layout.otherSolids()) solid(s.box, 2.5f);
        _nav = NavWorld.Attach(_runtime);
        _runtime.Step(1f / 60f);
        SceneBuild();
    }

    private void solid(in NavBox box, float height)
    {
        var o = new SceneObject(_runtime, "solid");
        o.Node.Position = new Vector3(box.Centre.X, 0f, box.Centre.Y);
        o.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, System.MathF.Atan2(-box.Axis.Y, box.Axis.X));
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(box.Half.X * 2f, height, box.Half.Y * 2f);
        c.Center = Vector3.UnitY * (height / 2f);
    }

    [Benchmark]
    public int SceneBuild()
    {
        _nav.Build(_layout.groundMin, _layout.groundMax);
        return _nav.Grid.Width;
    }

    [Benchmark]
    public int PlanBakeAndReach()
    {
        var grid = _layout.bakeNavigation();
        var p = _layout.playerPosition!;
        var reach = grid.ReachableFrom(new Vector2(p[0], p[2]), grid.ClassFor(VillageLayoutFile.WALKER_RADIUS));
        return reach.Length;
    }
}
