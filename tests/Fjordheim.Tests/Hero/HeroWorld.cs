/*
 * Sets up the running game that the hero tests play in and offers short helpers to fill it and
 * drive it. The constructor builds the simulation first, because the runtime, tuning and rock
 * templates all come from it, and then puts the static game state into a known condition. Tests
 * usually place their props, call spawnHero, steer with hold and step the host. Dispose puts
 * location and battle area back, since those statics outlive the world.
 */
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
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Platform;
using Fjordheim.Engine.Scenes;
using Fjordheim.Hero;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using TovikLib;

namespace Fjordheim.Tests.Hero;

/// <summary>
/// A headless world with the saves open in a fresh folder, the physics on and
/// the hero's content loaded; each test builds the little scene it needs.
/// </summary>
public sealed class HeroWorld : IDisposable
{
    /// <summary>
    /// A new GUID per world keeps one test from reading the saves of another.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "fjordheim-hero-" + Guid.NewGuid().ToString("N"));
    private readonly List<(string name, long value)> _events = new();

    public HeroWorld(long stone = 0, bool home = true, int seed = 7)
    {
        sim = Simulation.Simulation.create().dataFolder(_root).withSeed(seed).scene(_ => { }).settle(0).build();
        host = sim.host;
        GameLayers.define();
        HeroServices.prepareHome(runtime);
        // Location, game-over flag and battle area are static and may still hold values from an
        // earlier test, so they are set before any hero starts.
        GameManager.playerLocationType = home ? LocationType.Home : LocationType.EnemyVillage;
        GameManager.isGameOver = false;
        CombatManager.battleArea = BattleArea.None;
        inventory.stoneCount = stone;
        tuning = sim.content.hero;
        animation = sim.content.heroAnimation;
        mines = MineTemplates.create(runtime, tuning.mine.pieces, tuning.mine.rockRadius);
    }

    public Simulation.Simulation sim { get; }
    public HeadlessHost host { get; }
    public Runtime runtime => host.Runtime;
    public HeroTuning tuning { get; }
    public AnimationControllerData animation { get; }
    public MineTemplates.Set mines { get; }
    public InventorySO inventory => Database.instance.inventorySO;
    /// <summary>
    /// Null until spawnHero is called; a later spawn replaces it, while the earlier hero stays in
    /// the scene unless the test destroys him.
    /// </summary>
    public PlayerController? hero { get; private set; }

    /// <summary>Places the hero, facing +Z, and runs his start.</summary>
    public PlayerController spawnHero(Vector3 at = default, float yaw = 0f)
    {
        var o = SceneObject.Instantiate(HeroTemplates.hero(runtime, tuning, animation), at, EulerMath.FromEuler(new Vector3(0f, yaw, 0f)));
        hero = o.GetComponent<PlayerController>()!;
        // This frame runs the hero's start, so stored health, losses and anything else he reads
        // there must be set before the call.
        host.Step();
        return hero;
    }

    public SceneObject placeRock(Vector3 at) => MineTemplates.place(mines, at);

    public StoneSpawner spawner(float interval = 60f)
    {
        var s = new SceneObject("StoneSpawner").AddComponent<StoneSpawner>();
        // Both fields are filled in before the next frame runs, so the spawner does not tick with
        // unset values.
        s._spawnInterval = interval;
        s._stoneWillBeCreate = mines.regrowth;
        return s;
    }

    /// <summary>Holds the stick at <paramref name="stick"/> from now on (zero releases it).</summary>
    public void hold(Vector2 stick) => host.InputScript = (_, input) => input.Joystick = stick;

    /// <summary>Records every raise of the event with a long or int payload.</summary>
    public List<(string name, long value)> listen(string name, bool intPayload = false)
    {
        // The type argument has to match the payload the event is raised with, which is why the
        // caller picks int or long. All calls add to the same list, so entries of several events
        // are told apart by name.
        var d = Dispatcher.instance;
        if (intPayload) d.add<int>(name, (s, e) => _events.Add((name, e.data)));
        else d.add<long>(name, (s, e) => _events.Add((name, e.data)));
        return _events;
    }

    public int intactRocks()
    {
        int n = 0;
        // Loose heaps left by broken rocks are MineBlocks too, so they are filtered out along with
        // destroyed ones.
        foreach (var b in runtime.FindAll<MineBlock>()) if (!b.isLooseBlock && !b.IsDestroyed) n++;
        return n;
    }

    public int pieces() => runtime.FindAll<StonePiece>().Count;

    public void Dispose()
    {
        GameManager.playerLocationType = LocationType.Home;
        CombatManager.battleArea = BattleArea.None;
        // The runtime is shut down before its save folder is deleted. A file still in use then
        // raises an IOException, which is ignored so that cleanup does not fail a test.
        runtime.Quit();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
