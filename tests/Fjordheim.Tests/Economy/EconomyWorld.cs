/*
 * Builds a simulation without a scene over four save records in its own temporary folder, so
 * economy tests can count the files an operation writes and the events it raises. The constructor
 * captures the log, resets the static flags, builds the simulation, and only then clears the write
 * counts and subscribes the recorders, so the build itself leaves no trace in what tests read. A
 * test changes a record or calls a manager, steps the runtime where frames matter, then looks at
 * files and raised. Disposal ends the log capture and deletes the folder.
 */
using System.Collections.Generic;
using System.IO;
using Fjordheim.Combat;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Platform;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using TovikLib;

namespace Fjordheim.Tests.Economy;

/// <summary>Counts the record files the save store writes, by file name.</summary>
public sealed class CountingFileSystem : ISaveFileSystem
{
    private readonly ISaveFileSystem _inner = SaveFileSystem.shared;
    public readonly Dictionary<string, int> writes = new();

    /// <summary>
    /// A file with no counted write gives 0 instead of throwing, so a test can assert that nothing
    /// was saved.
    /// </summary>
    public int writesOf(string fileName) => writes.TryGetValue(fileName, out int n) ? n : 0;
    public int totalWrites { get { int n = 0; foreach (var v in writes.Values) n += v; return n; } }
    public void clear() => writes.Clear();

    public void writeAllBytes(string path, System.ReadOnlySpan<byte> bytes, bool flushToDisk)
    {
        // A write to a temporary name is counted under the name left after the suffix is cut, and
        // move adds nothing, so a record written to a temporary file and then moved into place
        // counts once.
        var name = Path.GetFileName(path);
        if (name.EndsWith(SaveStore.TEMP_SUFFIX)) name = name[..^SaveStore.TEMP_SUFFIX.Length];
        // The commit journal is not a record file.
        if (name != CommitJournal.FILE_NAME) writes[name] = writesOf(name) + 1;
        // The count is raised before the real write, so a write that throws has still been
        // counted.
        _inner.writeAllBytes(path, bytes, flushToDisk);
    }

    public bool fileExists(string path) => _inner.fileExists(path);
    public bool directoryExists(string path) => _inner.directoryExists(path);
    public void createDirectory(string path) => _inner.createDirectory(path);
    public byte[] readAllBytes(string path) => _inner.readAllBytes(path);
    public void move(string from, string to) => _inner.move(from, to);
    public void delete(string path) => _inner.delete(path);
    public string[] listFiles(string directory) => _inner.listFiles(directory);
}

/// <summary>
/// A fresh world with its saves open in a throw-away folder, the process-wide
/// flags back at their start values, and every interface event recorded.
/// </summary>
public class EconomyWorld : System.IDisposable
{
    /// <summary>
    /// The number in each name matches the record's position in the saveData list below: settings
    /// 0, inventory 1, headquarters 2, quarry 3. Keep the two in step when records are added or
    /// moved.
    /// </summary>
    public const string DATA_FILE = "DataSO_0.sdata";
    public const string INVENTORY_FILE = "InventorySO_1.sdata";
    public const string HQ_FILE = "BuildingDataSO_2.sdata";
    public const string QUARRY_FILE = "QuarryBuildingDataSO_3.sdata";

    private readonly CaptureLogSink.Scope _capture;
    private readonly string _root;

    public readonly Runtime runtime;
    public readonly Simulation.Simulation sim;
    public readonly CountingFileSystem files = new();
    public readonly DataSO dataSO = new() { version = 100000 };
    public readonly InventorySO inventorySO = new();
    public readonly BuildingDataSO headquarters = new() { displayName = "Headquarters", buildingType = BuildingType.Main, description = "The castle.", neededStone = 20 };
    public readonly QuarryBuildingDataSO quarry = new() { displayName = "Quarry", buildingType = BuildingType.Quarry, description = "Produces stone.", neededStone = 40 };
    /// <summary>(event name, payload) in the order raised.</summary>
    public readonly List<(string name, object? data)> raised = new();

    public EconomyWorld()
    {
        _capture = CaptureLogSink.Install();
        _root = Path.Combine(Path.GetTempPath(), "fjordheim-economy-" + System.Guid.NewGuid().ToString("N"));
        // These flags are static and outlive a world, so they are put back before the build, where
        // values left by an earlier test could otherwise be read.
        resetProcessFlags();
        sim = Simulation.Simulation.create().dataFolder(_root)
            .withSaves(root => new DatabaseOptions
            {
                saveData = new List<BaseDataObject> { dataSO, inventorySO, headquarters, quarry },
                fileSystem = files,
                dataRoot = root,
            })
            .noScene().build();
        runtime = sim.runtime;
        files.clear();
        // The type argument also fixes how the payload is boxed: gold and stone arrive as long and
        // the army as int, so an expected value must be written 10L for gold but 21 for the army.
        record<long>(Events.ON_UPDATE_GOLD_AMOUTH_UI);
        record<long>(Events.ON_UPDATE_STONE_COUNT_UI);
        record<int>(Events.ON_UPDATE_SOLDIER_AMOUTH_UI);
        record<object?>(Events.ON_CONQUERED_VILLAGE_UI_UPDATE);
        record<bool>(Events.ON_HAPTIC_STATUS_CHANGE);
    }

    public static void resetProcessFlags()
    {
        GameManager.isGameOver = false;
        GameManager.playerLocationType = LocationType.Home;
        GameManager.amIUnderAttack = false;
        Variables.UpgradeCount = 0;
        CombatManager.battleArea = BattleArea.None;
    }

    public CaptureLogSink log => _capture.Sink;
    /// <summary>
    /// The casts tie these three accessors to the recording services; a runtime set up with other
    /// implementations throws here.
    /// </summary>
    public InstantAdverts adverts => (InstantAdverts)runtime.Services.Adverts;
    public RecordingAnalytics analytics => (RecordingAnalytics)runtime.Services.Analytics;
    public RecordingVibration vibration => (RecordingVibration)runtime.Services.Vibration;

    public int eventsNamed(string name)
    {
        int n = 0;
        foreach (var e in raised) if (e.name == name) n++;
        return n;
    }

    public void record<T>(string name) =>
        Dispatcher.instance.add<T>(name, (object _, Event<T> e) => raised.Add((name, e.data)));

    public void step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) runtime.Step(1f / 60f);
    }

    /// <summary>
    /// Part frames round up, while the small subtraction keeps a float product just above a whole
    /// number from costing an extra frame: 0.5 s gives 30 frames, 0.51 s gives 30.6 and so 31.
    /// </summary>
    public void run(float seconds) => step((int)System.MathF.Ceiling(seconds * 60f - 1e-3f));

    public virtual void Dispose()
    {
        _capture.Dispose();
        // An IOException, such as a file still in use, does not fail the test; other exceptions
        // still surface.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
