using System;
using System.Collections.Generic;
using Fjordheim.Engine.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Logging;
using TovikLib;

namespace Fjordheim.Persistence;

/// <summary>
/// The process-wide save store. Its first access opens the saves: older data is
/// migrated, then every record is read over its shared instance. Afterwards each
/// change is followed by <see cref="saveGame"/> of the changed record.
/// </summary>
public class Database : SingletonDontDestroy<Database>
{
    private static DatabaseOptions? _pendingOptions;

    private BaseDataObject[] _saveData = Array.Empty<BaseDataObject>();
    private IMigrationManager? _migrationManager;
    private bool _resetGameAtLaunch;
    private bool _disableDBLoad;
    private SaveStore? _store;
    private SaveCatalog? _catalog;
    private string? _startUpFailure;

    /// <summary>
    /// Opens the saves for <paramref name="runtime"/>: the host calls this once at
    /// start-up, before the first scene. Throws when the shipped save list is broken.
    /// </summary>
    public static Database open(Runtime runtime, DatabaseOptions? options = null)
    {
        Runtime.Current = runtime;
        if (hasInstance)
        {
            if (options is not null) Log.Warning("[Database::open] The saves are already open; the options are ignored.");
            return instance;
        }
        _pendingOptions = options;
        var db = instance;
        if (db is null || db._store is null)
            throw new InvalidOperationException("[Database::open] The saves could not be opened: " + (db?._startUpFailure ?? "the game is closing"));
        return db;
    }

    protected override void onAwake()
    {
        var options = _pendingOptions ?? new DatabaseOptions();
        _pendingOptions = null;
        try
        {
            if (options.saveData is { } given)
            {
                _saveData = new BaseDataObject[given.Count];
                for (int i = 0; i < given.Count; i++) _saveData[i] = given[i];
            }
            else
            {
                _catalog = options.content is { } folder ? SaveCatalog.load(folder) : SaveCatalog.build(Content.GameContent.of(Runtime).saves);
                _saveData = _catalog.saveData;
            }
            _migrationManager = options.migrationManager;
            _store = new SaveStore(_saveData, options.dataRoot ?? Runtime.Services.DataFolder.Root,
                () => _migrationManager ??= DBMigrationManager.instance, options.fileSystem, _catalog?.fileNames);
            var wallClock = Runtime.Services.WallClock;
            _store.clock = () => wallClock.UnixSeconds;
        }
        catch (Exception e) when (e is ContentException or ArgumentException)
        {
            _startUpFailure = e.Message;
            Log.Error("[Database::Awake] " + e.Message);
            return;
        }
        _store.startUp();
    }

    // ---- the store's operations ----

    public void saveGame(BaseDataObject? record = null) => store.saveGame(record);

    /// <summary>Writes the records an operation changed as one unit: after a kill, all of them or none.</summary>
    public bool commit(params BaseDataObject[] records) => store.commit(records);

    public void loadGame() => store.loadGame();

    public void reset() => store.reset();

    public bool versionCheck() => store.versionCheck();

    public void migrateDB() => store.migrateDB();

    public int getPreviousVersionNumber() => store.getPreviousVersionNumber();

    // ---- the shared records ----

    public IReadOnlyList<BaseDataObject> saveData => _saveData;

    public DataSO dataSO => record<DataSO>();
    public InventorySO inventorySO => record<InventorySO>();
    public BackPackSO backPackSO => record<BackPackSO>();
    public CreatureSaveSO creatureSaveSO => record<CreatureSaveSO>();
    public ShopOfferSO shopOfferSO => record<ShopOfferSO>();

    /// <summary>The building records in building order.</summary>
    public IReadOnlyList<BuildingDataSO> buildingRecords => _catalog?.buildings ?? findAll<BuildingDataSO>();

    /// <summary>The record of the building with this content key ("hq", "quarry", "tower1", …), or null.</summary>
    public BuildingDataSO? buildingRecord(string key) => _catalog?.building(key);

    /// <summary>The first record of type <typeparamref name="T"/> in the save list.</summary>
    public T record<T>() where T : BaseDataObject
    {
        foreach (var r in _saveData)
            if (r is T t) return t;
        throw new InvalidOperationException($"[Database::record] The save list holds no {typeof(T).Name}.");
    }

    /// <summary>The store behind the singleton, for tools and tests.</summary>
    public SaveStore store => _store ?? throw new InvalidOperationException("[Database] The saves are not open: " + _startUpFailure);

    /// <summary>Kept from the designer set-up; the store itself does not read them.</summary>
    public bool resetGameAtLaunch { get => _resetGameAtLaunch; set => _resetGameAtLaunch = value; }
    public bool disableDBLoad { get => _disableDBLoad; set => _disableDBLoad = value; }

    private List<T> findAll<T>() where T : BaseDataObject
    {
        var list = new List<T>();
        foreach (var r in _saveData)
            if (r is T t) list.Add(t);
        return list;
    }
}
