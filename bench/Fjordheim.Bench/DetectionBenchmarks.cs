using System;
using System.Collections.Generic;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchJob = BenchmarkDotNet.Jobs.Job;
using Fjordheim.Combat;
using Fjordheim.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using Fjordheim.Persistence;
using Fjordheim.Rules;

namespace Fjordheim.Bench;

/// <summary>
/// Two armies in a mêlée, mixed like a chessboard at <see cref="Spacing"/> units
/// apart, so a bigger battle is a wider field of the same density. Every character walks a
/// little each frame and then asks its detector what it can act on (the fullest
/// of the every-frame queries: nearest opponent around and first one ahead). One
/// measurement is one frame of all those queries; with
/// <see cref="PerFrameConfig"/> the median and p99 columns are per frame.
/// The nearest-enemy search over a whole side, which soldiers make every 0.1 s,
/// is timed per call.
/// </summary>
[Config(typeof(PerFrameConfig))]
public class DetectionBenchmarks
{
    private Runtime _runtime = null!;
    private PhysicsWorld _world = null!;
    private FieldOfView[] _detectors = Array.Empty<FieldOfView>();
    private Team[] _opponents = Array.Empty<Team>();
    private Vector3[] _homes = Array.Empty<Vector3>();
    private int _frame;
    private int _found;

    [Params(100, 1000)]
    public int PerSide { get; set; }

    /// <summary>
    /// Reaches of the fighters: "Units" as the unit data gives them (three in four
    /// are swordsmen with reach 1.8 and a 90° cone, the rest archers with reach 10
    /// and 60°); "Reach5" gives everyone reach 5 and 90°, a crowded worst case.
    /// </summary>
    [Params("Units", "Reach5")]
    public string Reaches { get; set; } = "Units";

    /// <summary>Units between neighbours: 1.5 is a packed mêlée, 3 an army fighting in loose formation.</summary>
    [Params(1.5f, 3f)]
    public float Spacing { get; set; } = 1.5f;

    [GlobalSetup]
    public void Setup()
    {
        GameLayers.define();
        _runtime = new Runtime(new RuntimeOptions { Seed = 7 });
        _world = PhysicsWorld.Attach(_runtime);
        var inventory = new InventorySO();
        inventory.reset();
        var backPack = new BackPackSO();
        backPack.reset();
        var math = new GameMathSO();
        for (int i = 0; i <= (int)AttackableType.Creature; i++)
            math.stats.Add(new CharacterStatSO { initWeapon = 10f, initHP = 100f, weaponCo = 1f, hpCo = 1f, armorK = 100f });
        GameMathManager.instance.setRecords(inventory, math, backPack);
        var registry = AttackableObjectsManager.instance;

        int count = PerSide * 2;
        int columns = (int)MathF.Ceiling(MathF.Sqrt(count));
        _detectors = new FieldOfView[count];
        _opponents = new Team[count];
        _homes = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            int row = i / columns, column = i % columns;
            var team = (row + column) % 2 == 0 ? Team.Innocent : Team.Villein;
            var o = new SceneObject(_runtime, "fighter" + i) { Tag = team == Team.Innocent ? "Player" : "Enemy" };
            _homes[i] = new Vector3(column * Spacing, 0f, row * Spacing);
            o.Node.Position = _homes[i];
            o.Node.EulerAngles = new Vector3(0f, i * 37 % 360, 0f);
            o.AddComponent<CapsuleCollider>();
            o.AddComponent<Rigidbody>().IsKinematic = true;
            var fighter = o.AddComponent<AttackableObject>();
            fighter.team = team;
            fighter.type = AttackableType.Swordsman;
            var fov = o.AddComponent<FieldOfView>();
            bool archer = Reaches == "Units" && i % 4 == 3;
            fov.viewRadius = Reaches == "Units" ? (archer ? 10f : 1.8f) : 5f;
            fov.viewAngle = archer ? 60f : 90f;
            fighter.type = archer ? AttackableType.Archer : AttackableType.Swordsman;
            _detectors[i] = fov;
            _opponents[i] = EnumsHelperExtension.opponent(team);
        }

        // One roll call fills the registry, as during a fight.
        GameManager.playerLocationType = LocationType.EnemyVillage;
        _runtime.Step(1f / 60f);
        GameManager.playerLocationType = LocationType.Home;
        if (registry.reportedAttackableObjects.Count != count)
            throw new InvalidOperationException($"The registry holds {registry.reportedAttackableObjects.Count} of {count} fighters.");

        for (int i = 0; i < 5; i++) { Walk(); Frame(); NearestEnemy(); }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        if (_found == 0) throw new InvalidOperationException("No detector ever saw anyone: the arena is wrong.");
    }

    /// <summary>Every character takes a small step around its place.</summary>
    [IterationSetup(Target = nameof(Frame))]
    public void Walk()
    {
        _frame++;
        for (int i = 0; i < _detectors.Length; i++)
        {
            float a = (_frame + i) * 0.1f;
            _detectors[i].Node.Position = _homes[i] + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 0.3f;
        }
    }

    [Benchmark]
    public int Frame()
    {
        int seen = 0;
        for (int i = 0; i < _detectors.Length; i++)
        {
            var result = _detectors[i].isAnyDetectedObject(_opponents[i]);
            if (result.hasAnyInCircle) seen++;
        }
        _found += seen;
        return seen;
    }

    private readonly List<Collider> _overlaps = new();

    /// <summary>The engine's sphere query alone, at each detector's reach: the floor under <see cref="Frame"/>.</summary>
    [Benchmark]
    public int OverlapOnly()
    {
        int n = 0;
        for (int i = 0; i < _detectors.Length; i++)
        {
            var fov = _detectors[i];
            n += _world.OverlapSphere(fov.Node.Position, fov.viewRadius, PhysicsWorld.AllLayers, _overlaps);
        }
        return n;
    }

    [Benchmark]
    public SceneNode? NearestEnemy()
    {
        int i = _frame++ % _detectors.Length;
        return CombatManager.instance.findNearestEnemy(_detectors[i].Node, _opponents[i]);
    }

    public sealed class PerFrameConfig : ManualConfig
    {
        public PerFrameConfig()
        {
            AddJob(BenchJob.Default
                .WithStrategy(RunStrategy.Monitoring)
                .WithInvocationCount(1)
                .WithUnrollFactor(1)
                .WithWarmupCount(60)
                .WithIterationCount(600)
                .WithLaunchCount(1));
            AddDiagnoser(MemoryDiagnoser.Default);
            AddColumn(StatisticColumn.Median, new SaveBenchmarks.PercentileColumn(99), StatisticColumn.Max);
            AddColumnProvider(DefaultColumnProviders.Instance);
        }
    }
}
