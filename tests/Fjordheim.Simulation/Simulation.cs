using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Fjordheim.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Hosting;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Platform;
using Fjordheim.Engine.Scenes;
using Fjordheim.Hero;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using Fjordheim.UI;
using Fjordheim.Village;

namespace Fjordheim.Simulation;

/// <summary>
/// How a test or a benchmark asks for a game world: a data folder (fresh unless
/// given), content (shipped unless given), a save list of its own if it needs one,
/// a scene and a seed. <see cref="build"/> starts it the way the game starts.
/// </summary>
public sealed class SimulationBuilder
{
    internal string? dataRoot;
    internal GameContent? content;
    internal string? sceneName = HomeSceneBuilder.SCENE_NAME;
    internal Action<Scene>? sceneBuild;
    internal string sceneBuildName = "simulation";
    internal int seed = 7;
    internal Action<Database>? beforeScene;
    internal Func<string, DatabaseOptions>? saves;
    internal Action<PlatformServices>? services;
    internal float fixedDelta = HeadlessHost.DefaultDelta;
    internal bool bareRuntime;
    internal int settleFrames = 3;

    /// <summary>Keep the saves in <paramref name="root"/> (a restart over the same folder); a fresh temporary folder otherwise.</summary>
    public SimulationBuilder dataFolder(string root) { dataRoot = root; return this; }

    /// <summary>Use <paramref name="loaded"/> instead of the shipped content.</summary>
    public SimulationBuilder withContent(GameContent loaded) { content = loaded; return this; }

    /// <summary>Load and check the content in <paramref name="root"/> (a fixture); a fault stops the build with all of them named.</summary>
    public SimulationBuilder contentFolder(string root) { content = GameContent.loadSound(root); return this; }

    /// <summary>Start in the registered scene <paramref name="name"/> (the home village by default).</summary>
    public SimulationBuilder scene(string name) { sceneName = name; sceneBuild = null; return this; }

    /// <summary>Start in a scene the caller builds (registered under <paramref name="name"/>, replacing a game scene of that name).</summary>
    public SimulationBuilder scene(Action<Scene> build, string name = "simulation") { sceneName = null; sceneBuild = build; sceneBuildName = name; return this; }

    /// <summary>Load no scene: the caller places what it needs.</summary>
    public SimulationBuilder noScene() { sceneName = null; sceneBuild = null; return this; }

    public SimulationBuilder withSeed(int value) { seed = value; return this; }

    /// <summary>Change the loaded records before the scene is built (a site half full, a level).</summary>
    public SimulationBuilder before(Action<Database> change) { beforeScene = change; return this; }

    /// <summary>Open the saves with options of the caller's (its own save list, a file system that can be killed), given the data folder.</summary>
    public SimulationBuilder withSaves(Func<string, DatabaseOptions> options) { saves = options; return this; }

    /// <summary>Adjust the fake platform services (a clock of the test's) before anything starts.</summary>
    public SimulationBuilder withServices(Action<PlatformServices> change) { services = change; return this; }

    public SimulationBuilder stepping(float delta) { fixedDelta = delta; return this; }

    /// <summary>Frames stepped once the scene is loaded, so its objects have started (3 unless told).</summary>
    public SimulationBuilder settle(int frames) { settleFrames = frames; return this; }

    /// <summary>Only a runtime and its content: no saves, no physics, no game scenes (engine measurements).</summary>
    public SimulationBuilder bare() { bareRuntime = true; return this; }

    internal string? askedLanguage, systemLanguage;
    /// <summary>The language a command line asks for and the system's locale, as a host hands them to the start.</summary>
    public SimulationBuilder language(string? asked = null, string? system = null) { askedLanguage = asked; systemLanguage = system; return this; }

    public Simulation build() => new(this);
}

/// <summary>
/// A running game world in the headless host, with typed access to what tests
/// look at: the hero, his back, the buildings, the popups and the layout.
/// </summary>
public sealed class Simulation : IDisposable
{
    private readonly SimulationBuilder _options;
    private readonly bool _ownsFolder;

    public static SimulationBuilder create() => new();

    /// <summary>The home village on a fresh folder with the shipped content.</summary>
    public static Simulation home() => create().build();

    internal Simulation(SimulationBuilder options, bool ownsFolder = true)
    {
        _options = options;
        _ownsFolder = options.dataRoot is null && ownsFolder;
        dataRoot = options.dataRoot ?? Path.Combine(Path.GetTempPath(), "fjordheim-sim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataRoot);
        content = options.content ?? GameContent.shipped;
        services = PlatformServices.CreateFakes(dataRoot);
        options.services?.Invoke(services);
        runtime = new Runtime(new RuntimeOptions { Seed = options.seed, Services = services });
        host = new HeadlessHost(runtime, options.fixedDelta);
        Runtime.Current = runtime;
        // A new world is a new process: no fight, raid or game over left over from the last one.
        GameManager.onHomeSceneLoaded();
        GameManager.isGameOver = false;
        if (options.bareRuntime)
        {
            GameContent.attach(runtime, content);
            firstScene = "";
        }
        else if (options.saves is null)
        {
            firstScene = GameBoot.startUp(runtime, content, options.askedLanguage, options.systemLanguage);
        }
        else
        {
            GameContent.attach(runtime, content);
            if (PhysicsWorld.Of(runtime) is null) PhysicsWorld.Attach(runtime);
            Database.open(runtime, options.saves(dataRoot));
            firstScene = GameBoot.registerScenes(runtime);
        }
        if (!options.bareRuntime) options.beforeScene?.Invoke(Database.instance);
        if (options.sceneBuild is { } build)
        {
            runtime.Scenes.Register(options.sceneBuildName, build);
            runtime.Scenes.LoadNow(options.sceneBuildName);
            host.Step(options.settleFrames);
        }
        else if (options.sceneName is { } name)
        {
            runtime.Scenes.LoadNow(name);
            host.Step(options.settleFrames);
        }
    }

    /// <summary>The scene the game itself would start in.</summary>
    public string firstScene { get; }
    public string dataRoot { get; }
    public GameContent content { get; }
    public PlatformServices services { get; }
    public Runtime runtime { get; }
    public HeadlessHost host { get; }

    public Database db => Database.instance;
    public InventorySO inventory => db.inventorySO;
    public PlayerController hero => runtime.FindFirst<PlayerController>() ?? throw new InvalidOperationException("no hero");
    public BackStackController back => hero.GetComponent<BackStackController>() ?? throw new InvalidOperationException("no back stack");
    public HeadquartersBuilding hq => runtime.FindFirst<HeadquartersBuilding>() ?? throw new InvalidOperationException("no headquarters");
    public PopupManager popups => PopupManager.instance;

    public BaseBuilding? building(BuildingType type) =>
        runtime.FindAll<BaseBuilding>(includeInactive: true).FirstOrDefault(b => b.buildingData.buildingType == type);

    /// <summary>The placed building whose record is the save list's building <paramref name="key"/>.</summary>
    public BaseBuilding? building(string key)
    {
        var record = db.buildingRecord(key);
        return record is null ? null : runtime.FindAll<BaseBuilding>(includeInactive: true).FirstOrDefault(b => ReferenceEquals(b.buildingData, record));
    }

    /// <summary>The id of the newest open popup, or null.</summary>
    public string? activePopupId
    {
        get
        {
            var open = popups.activePopups;
            if (open.Count == 0) return null;
            foreach (var info in popups.popupInfos)
                if (ReferenceEquals(info.popup, open[^1])) return info.popupId;
            return "?";
        }
    }

    // ---------------------------------------------------------------- the layout, as the content says

    public VillageContent.LayoutFile layout => content.village.layout;
    public Vector3 heroStart => vec(layout.heroStart);
    public Vector3 trainingDummy => vec(layout.trainingDummy);

    /// <summary>Where a building of <paramref name="type"/> stands (the first tower place for towers).</summary>
    public Vector3 place(BuildingType type) =>
        BuildingKinds.of(type).sharesPlaces
            ? vec(layout.towerPositions[0])
            : vec(layout.buildingPositions.First(p => p.buildingType == type.ToString()).pos);

    /// <summary>The rocks, nearest to <paramref name="from"/> first (the hero's start when not given).</summary>
    public Vector3[] rocksNear(Vector3? from = null, int count = int.MaxValue)
    {
        var at = from ?? heroStart;
        return layout.mineBlocks.Select(m => new Vector3(m[0], 0f, m[1])).OrderBy(r => Vector3.DistanceSquared(r, at)).Take(count).ToArray();
    }

    private static Vector3 vec(float[] a) => new(a.Length > 0 ? a[0] : 0f, a.Length > 1 ? a[1] : 0f, a.Length > 2 ? a[2] : 0f);

    // ---------------------------------------------------------------- playing

    /// <summary>Steers the hero with the joystick until he is within <paramref name="radius"/> of the point; false when he did not get there.</summary>
    public bool walkTo(Vector3 target, float radius = 0.4f, int maxFrames = 1200)
    {
        var heroNode = hero.Node;
        host.InputScript = (_, input) =>
        {
            var d = target - heroNode.Position;
            var flat = new Vector2(d.X, d.Z);
            float len = flat.Length();
            input.Joystick = len <= radius ? Vector2.Zero : flat / len * MathF.Min(1f, len / 0.5f + 0.2f);
        };
        bool arrived = host.RunUntil(() => Vector2.Distance(new Vector2(heroNode.Position.X, heroNode.Position.Z), new Vector2(target.X, target.Z)) <= radius, maxFrames);
        host.InputScript = (_, input) => input.Joystick = Vector2.Zero;
        host.Step();
        return arrived;
    }

    /// <summary>
    /// Walks up to each rock in turn and lets the hero mine it until the stock
    /// reaches <paramref name="stock"/>; a rock that gives nothing for two seconds
    /// is left for the next. Returns whether the stock got there.
    /// </summary>
    public bool mineAcross(long stock, IEnumerable<Vector3> rocks)
    {
        foreach (var rock in rocks)
        {
            if (inventory.stoneCount >= stock) break;
            walkTo(rock, 2.2f, 600);
            long before;
            do
            {
                before = inventory.stoneCount;
                host.RunUntil(() => inventory.stoneCount >= stock, 120);
            } while (inventory.stoneCount > before && inventory.stoneCount < stock);
        }
        // Pieces still in the air land before anyone counts.
        host.RunFor(2f);
        return inventory.stoneCount >= stock;
    }

    /// <summary>The game quits here and starts again over the same saves, with the same content and options.</summary>
    public Simulation restart()
    {
        runtime.Quit();
        var again = new SimulationBuilder
        {
            dataRoot = dataRoot, content = content, sceneName = _options.sceneName, sceneBuild = _options.sceneBuild, sceneBuildName = _options.sceneBuildName, seed = _options.seed,
            saves = _options.saves, services = _options.services, fixedDelta = _options.fixedDelta, settleFrames = _options.settleFrames, bareRuntime = _options.bareRuntime,
        };
        // The first world keeps the folder and removes it when it is disposed.
        return new Simulation(again, ownsFolder: false);
    }

    public void Dispose()
    {
        if (!runtime.IsQuitting) runtime.Quit();
        if (_ownsFolder)
        {
            try { Directory.Delete(dataRoot, recursive: true); }
            catch (IOException) { }
        }
    }
}

/// <summary>Places of the home village as its layout file puts them, for tests that walk there.</summary>
public static class HomeLayout
{
    private static VillageContent.LayoutFile layout => GameContent.shipped.village.layout;

    public static Vector3 heroStart => at(layout.heroStart);

    /// <summary>Where a building of <paramref name="type"/> stands (the first tower place for towers).</summary>
    public static Vector3 place(BuildingType type) =>
        BuildingKinds.of(type).sharesPlaces
            ? at(layout.towerPositions[0])
            : at(layout.buildingPositions.First(p => p.buildingType == type.ToString()).pos);

    /// <summary>Rock <paramref name="index"/> of the layout, on the ground.</summary>
    public static Vector3 rock(int index) => new(layout.mineBlocks[index][0], 0f, layout.mineBlocks[index][1]);

    private static Vector3 at(float[] a) => new(a.Length > 0 ? a[0] : 0f, a.Length > 1 ? a[1] : 0f, a.Length > 2 ? a[2] : 0f);
}
