using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Content;
using Fjordheim.Engine.Animation;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Hosting;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Navigation;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Platform;
using Fjordheim.Engine.Scenes;
using Fjordheim.Hero;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using TovikLib;

namespace Fjordheim.Tests.Soldiers;

/// <summary>
/// An open fighting ground in the headless host: saves in a fresh folder, the
/// shipped balance and soldier content, physics and a walkable area of 100 × 100 m,
/// and the hero in an enemy village (the roll call runs). The log is captured.
/// </summary>
public sealed class SoldierField : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "fjordheim-soldiers-" + Guid.NewGuid().ToString("N"));
    private readonly CaptureLogSink.Scope _capture;

    public SoldierField(BattleArea area = BattleArea.Village)
    {
        Directory.CreateDirectory(_root);
        host = new HeadlessHost(new RuntimeOptions { Seed = 7, Services = PlatformServices.CreateFakes(_root) });
        Runtime.Current = runtime;
        _capture = CaptureLogSink.Install();
        physics = PhysicsWorld.Attach(runtime);
        nav = NavWorld.Attach(runtime);
        Database.open(runtime);
        GameLayers.define();
        store = new ContentStore();
        runtime.Scenes.Register("field", _ => { });
        runtime.Scenes.LoadNow("field");
        HeroServices.prepareHome(runtime);
        GameManager.isGameOver = false;
        GameManager.playerLocationType = LocationType.EnemyVillage;
        CombatManager.battleArea = area;
        nav.Build(new Vector2(-50f), new Vector2(50f));
        templates = SoldierTemplates.register(runtime);
        _ = GameDataManager.instance;
    }

    public HeadlessHost host { get; }
    public Runtime runtime => host.Runtime;
    public PhysicsWorld physics { get; }
    public NavWorld nav { get; }
    public ContentStore store { get; }
    public SoldierTemplates.Set templates { get; }
    public InventorySO inventory => Database.instance.inventorySO;
    public IEnumerable<string> warnings => _capture.Sink.Messages(LogLevel.Warning);
    public IEnumerable<string> errors => _capture.Sink.Messages(LogLevel.Error);

    public void step(int frames = 1) => host.Step(frames);

    public void run(float seconds) => host.Step((int)MathF.Ceiling(seconds * 60f - 1e-3f));

    /// <summary>Steps until <paramref name="done"/> holds or <paramref name="seconds"/> of game time pass; true if it held.</summary>
    public bool runUntil(Func<bool> done, float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            host.Step();
        }
        return done();
    }

    /// <summary>A soldier of a kind and side at <paramref name="at"/>, facing <paramref name="yaw"/>; enemy soldiers search at once and hold <paramref name="at"/> as their slot.</summary>
    public T soldier<T>(SoldierType type, Team team, Vector3 at, float yaw = 0f, CombatPositionType position = CombatPositionType.Ground,
        PlayerController? commander = null, bool search = true) where T : SoldierController
    {
        var s = SoldierCreator.create(type, team) ?? throw new InvalidOperationException("no soldier made");
        s.Node.Position = at;
        s.Node.EulerAngles = new Vector3(0f, yaw, 0f);
        // The hero's soldiers hold a slot relative to him; the enemy's a place in the world.
        s.setOrderPosition(team == Team.Innocent && commander is not null ? at - commander.Node.Position : at);
        s.setCombatPosition(position);
        s.setCommander(commander);
        if (search) s.startToSearchEnemy();
        return (T)s;
    }

    /// <summary>A still target: an attackable with a soldier's body on the soldiers' layer.</summary>
    public AttackableObject post(string name, Team team, Vector3 at, AttackableType type = AttackableType.Swordsman, float radius = 0.4f)
    {
        var o = new SceneObject(name) { Layer = GameLayers.soldierLayer((int)team) };
        o.Node.Position = at;
        var body = o.AddComponent<CapsuleCollider>();
        body.IsTrigger = true;
        body.Radius = radius;
        body.Height = SoldierTemplates.BODY_HEIGHT;
        body.Center = new Vector3(0f, SoldierTemplates.BODY_HEIGHT / 2f, 0f);
        var a = o.AddComponent<AttackableObject>();
        a.team = team;
        a.type = type;
        a.effectedRange = radius;
        return a;
    }

    /// <summary>The hero, placed and started.</summary>
    public PlayerController hero(Vector3 at = default)
    {
        var tuning = HeroTuning.load(store);
        var animation = AnimationControllerData.Load(store, tuning.animation);
        var o = SceneObject.Instantiate(HeroTemplates.hero(runtime, tuning, animation), at, Quaternion.Identity);
        step();
        return o.GetComponent<PlayerController>()!;
    }

    public void hold(Vector2 stick) => host.InputScript = (_, input) => input.Joystick = stick;

    /// <summary>Records the payloads of every raise of <paramref name="name"/>.</summary>
    public List<T> listen<T>(string name)
    {
        var seen = new List<T>();
        Dispatcher.instance.add<T>(name, (_, e) => seen.Add(e.data));
        return seen;
    }

    public List<T> all<T>() where T : class => runtime.FindAll<T>();

    public void Dispose()
    {
        GameManager.playerLocationType = LocationType.Home;
        GameManager.isGameOver = false;
        CombatManager.battleArea = BattleArea.None;
        _capture.Dispose();
        runtime.Quit();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
