using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Fjordheim.Content;
using Fjordheim.Engine.Animation;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Platform;
using Fjordheim.Engine.Scenes;
using Fjordheim.Hero;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using Fjordheim.UI;
using Fjordheim.Village;
using TovikLib;

namespace Fjordheim.Tests.Quarry;

/// <summary>
/// Remembers which record files reached the disk, in order, and can "kill the
/// process" after a number of files (record files and the commit journal) have
/// reached it: from then on nothing more is written.
/// </summary>
public sealed class KillableFileSystem : ISaveFileSystem
{
    private readonly ISaveFileSystem _inner = SaveFileSystem.shared;
    public readonly List<string> committed = new();
    /// <summary>Record files still allowed to reach the disk; null for no limit.</summary>
    public int? writesLeft;

    /// <summary>File operations (writes, renames, deletes) still allowed to happen; null for no limit.</summary>
    public int? operationsLeft;

    public bool killed => writesLeft is 0 || operationsLeft is 0;

    // True when the process dies before this operation.
    private bool dies()
    {
        if (killed) return true;
        if (operationsLeft is > 0) operationsLeft--;
        return false;
    }

    public void writeAllBytes(string path, ReadOnlySpan<byte> bytes, bool flushToDisk)
    {
        if (dies()) return;
        _inner.writeAllBytes(path, bytes, flushToDisk);
        if (!path.EndsWith(SaveStore.TEMP_SUFFIX) && !path.EndsWith(SaveStore.BACKUP_SUFFIX)) commit(path);
    }

    public void move(string from, string to)
    {
        if (dies()) return;
        _inner.move(from, to);
        if (!to.EndsWith(SaveStore.TEMP_SUFFIX) && !to.EndsWith(SaveStore.BACKUP_SUFFIX)) commit(to);
    }

    private void commit(string path)
    {
        string name = Path.GetFileName(path);
        if (name != CommitJournal.FILE_NAME) committed.Add(name);
        if (writesLeft is > 0) writesLeft--;
    }

    public int count(string file) => committed.FindAll(f => f == file).Count;

    public bool fileExists(string path) => _inner.fileExists(path);
    public bool directoryExists(string path) => _inner.directoryExists(path);
    public void createDirectory(string path) => _inner.createDirectory(path);
    public byte[] readAllBytes(string path) => _inner.readAllBytes(path);
    public void delete(string path) { if (!dies()) _inner.delete(path); }
    public string[] listFiles(string directory) => _inner.listFiles(directory);
}

/// <summary>
/// A home village with only a quarry in it: saves in a throw-away folder, a wall
/// clock moved by hand, physics for the trigger volumes, and balance numbers chosen
/// so level 1 makes 10 stones a minute into a store of 20 (level 2: 15 into 30).
/// <see cref="restart"/> starts a new process on the same folder and clock.
/// </summary>
public sealed class QuarryWorld : IDisposable
{
    public const string INVENTORY_FILE = "InventorySO_1.sdata";
    public const string QUARRY_FILE = "QuarryBuildingDataSO_3.sdata";
    public const long START_TIME = 1_767_225_600;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "fjordheim-quarry-" + Guid.NewGuid().ToString("N"));
    private CaptureLogSink.Scope _capture;

    public readonly ManualWallClock clock = new(START_TIME);
    public Runtime runtime = null!;
    public Simulation.Simulation sim = null!;
    public KillableFileSystem files = null!;
    public DataSO dataSO = null!;
    public InventorySO inventory = null!;
    public BuildingDataSO headquarters = null!;
    public QuarryBuildingDataSO record = null!;
    public readonly List<(string name, object? data)> raised = new();

    /// <summary>The shipped balance with the quarry's numbers made round.</summary>
    public static GameMathSO math()
    {
        var m = BalanceContent.load(new ContentStore());
        m.initQuarryPerMin = 10f;
        m.initQuarryUpgradeCoin = 100f;
        m.quarryCo = 1.5f;
        m.minedStoneCo = 0.1f;
        return m;
    }

    private readonly bool _setBalance;

    /// <param name="setBalance">false leaves the balance without its records, as a scene that forgot them would.</param>
    public QuarryWorld(bool setBalance = true)
    {
        _setBalance = setBalance;
        _capture = CaptureLogSink.Install();
        start();
    }

    public CaptureLogSink log => _capture.Sink;
    public InstantAdverts adverts => (InstantAdverts)runtime.Services.Adverts;

    private void start()
    {
        Variables.UpgradeCount = 0;
        dataSO = new DataSO { version = 100000 };
        inventory = new InventorySO();
        headquarters = new BuildingDataSO { displayName = "Headquarters", buildingType = BuildingType.Main, neededStone = 20, constructionCompleted = true };
        record = new QuarryBuildingDataSO { displayName = "Quarry", buildingType = BuildingType.Quarry, neededStone = 40, showDescription = false };
        files = new KillableFileSystem();
        sim = Simulation.Simulation.create().dataFolder(_root)
            .withServices(s => s.WallClock = clock)
            .withSaves(root => new DatabaseOptions
            {
                saveData = new List<BaseDataObject> { dataSO, inventory, headquarters, record },
                fileSystem = files,
                dataRoot = root,
            })
            .noScene().build();
        runtime = sim.runtime;
        files.committed.Clear();
        if (_setBalance) GameMathManager.instance.setRecords(inventory, math(), new BackPackSO(), GameDataManager.instance);
        raised.Clear();
        Dispatcher.instance.add<long>(Events.ON_PLAYER_CARRIED_STONE_UPDATED, (object _, Event<long> e) => raised.Add((Events.ON_PLAYER_CARRIED_STONE_UPDATED, e.data)));
        Dispatcher.instance.add<object?>(Events.ON_QUARRY_UPGRADE, (object _, Event<object?> e) => raised.Add((Events.ON_QUARRY_UPGRADE, null)));
    }

    /// <summary>The process dies here and the game is started again on the same saves.</summary>
    public void restart()
    {
        start();
    }

    /// <summary>A finished quarry from earlier plays, as the saves hold it (with the inventory as it is now).</summary>
    public void finished(long stored, long lastSaved, int level = 1)
    {
        record.constructionCompleted = true;
        record.collectedStone = record.neededStone;
        record.storagedStone = stored;
        record.lastSavedTimespan = lastSaved;
        record.level = level;
        Database.instance.saveGame();
        files.committed.Clear();
    }

    public QuarryBuilding build() => QuarryTemplates.build(record, Vector3.Zero);

    public QuarryPopup popup()
    {
        var canvas = PopupWindows.canvas(runtime);
        return QuarryTemplates.popup(canvas.Node, PopupManager.instance);
    }

    /// <summary>The hero: a small kinematic body tagged "Player", standing well away at first.</summary>
    public SceneObject hero(Vector3 at)
    {
        var hero = new SceneObject(runtime, "Hero") { Tag = Tags.Player };
        hero.Node.Position = at;
        var body = hero.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var box = hero.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.6f, 1.8f, 0.6f);
        box.Center = new Vector3(0f, 0.9f, 0f);
        return hero;
    }

    /// <summary>The real hero, with his back stack and floating numbers, facing +Z.</summary>
    public PlayerController realHero(Vector3 at)
    {
        GameLayers.define();
        var o = SceneObject.Instantiate(HeroTemplates.hero(runtime, sim.content), at, Quaternion.Identity);
        return o.GetComponent<PlayerController>()!;
    }

    public int eventsNamed(string name) => raised.FindAll(e => e.name == name).Count;

    public void step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) runtime.Step(1f / 60f);
    }

    public void run(float seconds) => step((int)MathF.Round(seconds * 60f));

    public void Dispose()
    {
        _capture.Dispose();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
