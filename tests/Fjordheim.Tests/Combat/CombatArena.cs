using System;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Hosting;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using Fjordheim.Persistence;
using Fjordheim.Rules;

namespace Fjordheim.Tests.Combat;

/// <summary>
/// A small fighting ground in the headless host: a physics world, the registry,
/// fighters with a sphere body each, and the game-state flags set to "no fight"
/// until a test starts one. The log is captured.
/// </summary>
public sealed class CombatArena : IDisposable
{
    private readonly CaptureLogSink.Scope _capture;

    public CombatArena()
    {
        GameLayers.define();
        resetFlags();
        sim = Simulation.Simulation.create().bare().noScene().build();
        host = sim.host;
        physics = PhysicsWorld.Attach(runtime);
        _capture = CaptureLogSink.Install();
        registry = AttackableObjectsManager.instance;
        visuals = new CombatVisuals();
        inventory.reset();
        backPack.reset();
        GameMathManager.instance.setRecords(inventory, math, backPack);
    }

    /// <summary>Every kind hits for 40 and has 100 health at any level; armour constant 100.</summary>
    public static GameMathSO flatStats()
    {
        var m = new GameMathSO();
        for (int i = 0; i <= (int)AttackableType.Creature; i++)
            m.stats.Add(new CharacterStatSO { initWeapon = 40f, initHP = 100f, weaponCo = 1f, hpCo = 1f, armorK = 100f });
        return m;
    }

    public readonly InventorySO inventory = new();
    public readonly BackPackSO backPack = new();
    public readonly GameMathSO math = flatStats();

    public Simulation.Simulation sim { get; }
    public HeadlessHost host { get; }
    public Runtime runtime => host.Runtime;
    public PhysicsWorld physics { get; }
    public AttackableObjectsManager registry { get; }
    public CombatVisuals visuals { get; }
    public CaptureLogSink log => _capture.Sink;
    public IEnumerable<string> errors => log.Messages(LogLevel.Error);
    public IEnumerable<string> warnings => log.Messages(LogLevel.Warning);

    public static void resetFlags()
    {
        GameManager.isGameOver = false;
        GameManager.playerLocationType = LocationType.Home;
        GameManager.amIUnderAttack = false;
    }

    /// <summary>The hero is in an enemy village: the roll call runs.</summary>
    public void startFight() => GameManager.playerLocationType = LocationType.EnemyVillage;

    public void endFight() => GameManager.playerLocationType = LocationType.Home;

    public void step(int frames = 1) => host.Step(frames);

    /// <summary>Steps about <paramref name="seconds"/> of game time.</summary>
    public void run(float seconds) => host.Step((int)MathF.Ceiling(seconds * 60f - 1e-3f));

    /// <summary>A fighter of <typeparamref name="T"/> with a sphere body, facing +Z unless told otherwise.</summary>
    public T spawn<T>(string name, Team team, Vector3 position, AttackableType type = AttackableType.Swordsman,
        float bodyRadius = 0.5f, string? tag = null, float yaw = 0f) where T : AttackableObject, new()
    {
        T fighter = default!;
        runtime.Construct(() =>
        {
            var o = new SceneObject(name);
            if (tag is not null) o.Tag = tag;
            o.Node.Position = position;
            o.Node.EulerAngles = new Vector3(0f, yaw, 0f);
            o.AddComponent<SphereCollider>().Radius = bodyRadius;
            fighter = o.AddComponent<T>();
            fighter.team = team;
            fighter.type = type;
            fighter.effectedRange = bodyRadius;
            return o;
        });
        return fighter;
    }

    public AttackableObject spawn(string name, Team team, Vector3 position, string? tag = null) =>
        spawn<AttackableObject>(name, team, position, tag: tag);

    /// <summary>A detector on its own object (no body), facing along <paramref name="yaw"/>.</summary>
    public FieldOfView detector(string name, Vector3 position, float radius, float angle, float yaw = 0f, int mask = PhysicsWorld.AllLayers)
    {
        var o = new SceneObject(name);
        o.Node.Position = position;
        o.Node.EulerAngles = new Vector3(0f, yaw, 0f);
        var fov = o.AddComponent<FieldOfView>();
        fov.viewRadius = radius;
        fov.viewAngle = angle;
        fov.targetMask = mask;
        return fov;
    }

    /// <summary>A plain object with a sphere collider and a tag, such as a mine block.</summary>
    public SceneObject prop(string name, Vector3 position, string tag, int layer = 0)
    {
        var o = new SceneObject(name) { Tag = tag, Layer = layer };
        o.Node.Position = position;
        o.AddComponent<SphereCollider>().Radius = 0.5f;
        return o;
    }

    /// <summary>Runs a roll call now, as the registry does during a fight.</summary>
    public void rollCall()
    {
        startFight();
        registry.lastReportedTime = float.NegativeInfinity;
        step();
    }

    public void Dispose()
    {
        _capture.Dispose();
        resetFlags();
        sim.Dispose();
    }
}

/// <summary>An attackable object that writes down what happens to it.</summary>
public class RecordingAttackable : AttackableObject
{
    public readonly List<long> healthChanges = new();
    public int deaths;

    public override void onHealthChanged(long currentHealth) => healthChanges.Add(currentHealth);

    public override void onDeath()
    {
        if (isDeath) return;
        deaths++;
        base.onDeath();
    }
}
