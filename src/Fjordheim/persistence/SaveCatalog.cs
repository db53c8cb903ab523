using System;
using System.Collections.Generic;
using Fjordheim.Engine.Content;
using Fjordheim.Village;

namespace Fjordheim.Persistence;

/// <summary>
/// Builds the save list from content/saves: which records exist, in which order
/// (the order names the files, so it only ever grows at its end; the village's
/// building order is its own and finds records by key), and the values
/// designers own: the data version, the buildings' names, texts and stone, and
/// the shop's offer pool.
/// </summary>
public sealed class SaveCatalog
{
    public const string SAVE_LIST_FILE = "saves/save_list.json";
    public const string BUILDINGS_FILE = "saves/buildings.json";
    public const string SHOP_OFFERS_FILE = "saves/shop_offers.json";
    public const string BUILDING_PREFIX = "building:";

    public sealed class SaveListContent
    {
        public int version;
        public List<string> saveData = new();
        /// <summary>
        /// Each entry's file name. A name stays with its record for good, so
        /// entries may be reordered; a new entry without one gets its type and key.
        /// </summary>
        public Dictionary<string, string> fileNames = new(StringComparer.Ordinal);
    }

    public sealed class BuildingContent
    {
        public string key = "";
        public string buildingType = "";
        public string displayName = "";
        public string description = "";
        public bool showDescription = true;
        public int neededStone;
    }

    public sealed class OfferContent
    {
        public string offerType = "";
        public float pertange;
        public ValueRange offeredStoneRange = new();
        public int offeredStone;
    }

    public sealed class ShopOffersContent
    {
        public List<OfferContent> potantialOffers = new();
    }

    private readonly Dictionary<string, BaseDataObject> _byKey = new(StringComparer.Ordinal);
    private readonly List<BuildingDataSO> _buildings = new();

    private SaveCatalog(BaseDataObject[] saveData, string[] keys, string[] fileNames)
    {
        this.saveData = saveData;
        this.keys = keys;
        this.fileNames = fileNames;
        for (int i = 0; i < keys.Length; i++)
        {
            _byKey[keys[i]] = saveData[i];
            if (saveData[i] is BuildingDataSO b) _buildings.Add(b);
        }
    }

    /// <summary>The records in save-list order; the DataSO first.</summary>
    public BaseDataObject[] saveData { get; }

    /// <summary>The file each record is saved in, in save-list order.</summary>
    public string[] fileNames { get; }

    /// <summary>The save-list entry of each record: its type name, or "building:" plus the building's key.</summary>
    public string[] keys { get; }

    /// <summary>The building records in save-list order (not necessarily the building order).</summary>
    public IReadOnlyList<BuildingDataSO> buildings => _buildings;

    public BaseDataObject? find(string key) => _byKey.TryGetValue(key, out var r) ? r : null;

    public BuildingDataSO? building(string key) => find(BUILDING_PREFIX + key) as BuildingDataSO;

    /// <summary>The three save files as designers wrote them, before any record is made.</summary>
    public sealed class Files
    {
        public required SaveListContent list;
        public required List<BuildingContent> buildings;
        public required ShopOffersContent offers;
    }

    public static Files read(ContentStore content) => new()
    {
        list = content.LoadJson<SaveListContent>(SAVE_LIST_FILE),
        buildings = content.LoadJson<List<BuildingContent>>(BUILDINGS_FILE),
        offers = content.LoadJson<ShopOffersContent>(SHOP_OFFERS_FILE),
    };

    /// <summary>Reads, checks and builds; the first fault stops it with its file, field and line.</summary>
    public static SaveCatalog load(ContentStore content)
    {
        var files = read(content);
        var faults = new ContentFaults();
        check(files, (file, path, message) => faults.Add(file, path, message, content.LineOf(file, path)));
        faults.ThrowIfAny();
        return build(files);
    }

    /// <summary>Every rule of the three files, each fault reported as (file, field path, message).</summary>
    public static void check(Files files, Action<string, string, string> fault)
    {
        var buildingKeys = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < files.buildings.Count; i++)
        {
            var row = files.buildings[i];
            if (string.IsNullOrEmpty(row.key)) fault(BUILDINGS_FILE, $"[{i}].key", "every building needs a key");
            else if (!buildingKeys.Add(row.key)) fault(BUILDINGS_FILE, $"[{i}].key", $"the key '{row.key}' is used twice");
            if (!BuildingKinds.tryParse(row.buildingType, out _))
                fault(BUILDINGS_FILE, $"[{i}].buildingType", $"'{row.buildingType}' is not a building type");
            if (row.neededStone < 0) fault(BUILDINGS_FILE, $"[{i}].neededStone", "needed stone cannot be negative");
        }

        var list = files.list;
        if (list.version < 100000 || list.version > 999999) fault(SAVE_LIST_FILE, "version", "the data version must be a positive six-digit number");
        if (list.saveData.Count == 0 || list.saveData[0] != nameof(DataSO))
            fault(SAVE_LIST_FILE, "saveData", "the first entry must be DataSO: its file holds the data version");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < list.saveData.Count; i++)
        {
            string key = list.saveData[i];
            string field = $"saveData[{i}]";
            if (!seen.Add(key)) fault(SAVE_LIST_FILE, field, $"'{key}' is listed twice");
            else if (key.StartsWith(BUILDING_PREFIX, StringComparison.Ordinal))
            {
                if (!buildingKeys.Contains(key[BUILDING_PREFIX.Length..])) fault(SAVE_LIST_FILE, field, $"no building '{key[BUILDING_PREFIX.Length..]}' in {BUILDINGS_FILE}");
            }
            else if (!SINGLETONS.ContainsKey(key))
                fault(SAVE_LIST_FILE, field, $"'{key}' is not a saved record (DataSO, InventorySO, BackPackSO, CreatureSaveSO, ShopOfferSO or building:<key>)");
        }

        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < list.saveData.Count; i++)
        {
            string key = list.saveData[i];
            if (!list.fileNames.TryGetValue(key, out var name)) continue;
            if (!SaveStore.isPlainFileName(name)) fault(SAVE_LIST_FILE, "fileNames." + key, $"'{name}' must be a plain file name ending in .sdata");
            else if (names.TryGetValue(name, out var other)) fault(SAVE_LIST_FILE, "fileNames." + key, $"'{name}' is already the file of '{other}'");
            else names[name] = key;
        }
        foreach (var key in list.fileNames.Keys)
            if (!seen.Contains(key)) fault(SAVE_LIST_FILE, "fileNames." + key, $"'{key}' is not in saveData");

        for (int i = 0; i < files.offers.potantialOffers.Count; i++)
        {
            var o = files.offers.potantialOffers[i];
            if (!Enum.TryParse(o.offerType, ignoreCase: false, out OfferType type) || !Enum.IsDefined(type) || int.TryParse(o.offerType, out _))
                fault(SHOP_OFFERS_FILE, $"potantialOffers[{i}].offerType", $"'{o.offerType}' is not an offer type");
        }
    }

    private static string fileNameOf(SaveListContent list, string key, BaseDataObject record) =>
        list.fileNames.TryGetValue(key, out var name) ? name : record.GetType().Name + "_" + key.Replace(BUILDING_PREFIX, "", StringComparison.Ordinal) + ".sdata";

    // The records that exist once in every save list, by their entry.
    private static readonly Dictionary<string, Func<Files, BaseDataObject>> SINGLETONS = new(StringComparer.Ordinal)
    {
        [nameof(DataSO)] = f => new DataSO { version = f.list.version },
        [nameof(InventorySO)] = _ => new InventorySO(),
        [nameof(BackPackSO)] = _ => new BackPackSO(),
        [nameof(CreatureSaveSO)] = _ => new CreatureSaveSO(),
        [nameof(ShopOfferSO)] = f => makeShop(f.offers),
    };

    /// <summary>Fresh records from checked files: every open of the save store gets its own.</summary>
    public static SaveCatalog build(Files files)
    {
        var buildingsByKey = new Dictionary<string, BuildingContent>(StringComparer.Ordinal);
        foreach (var row in files.buildings) buildingsByKey.TryAdd(row.key, row);
        var list = files.list;
        var records = new BaseDataObject[list.saveData.Count];
        for (int i = 0; i < records.Length; i++)
        {
            string key = list.saveData[i];
            records[i] = SINGLETONS.TryGetValue(key, out var make)
                ? make(files)
                : makeBuilding(buildingsByKey[key[BUILDING_PREFIX.Length..]]);
        }
        var names = new string[records.Length];
        for (int i = 0; i < records.Length; i++) names[i] = fileNameOf(list, list.saveData[i], records[i]);
        return new SaveCatalog(records, list.saveData.ToArray(), names);
    }

    private static BuildingDataSO makeBuilding(BuildingContent row)
    {
        BuildingKinds.tryParse(row.buildingType, out var type);
        // A kind may carry more than the common record (the quarry its stored production).
        BuildingDataSO record = BuildingKinds.of(type).newRecord();
        record.displayName = row.displayName;
        record.buildingType = type;
        record.description = row.description;
        record.showDescription = row.showDescription;
        record.neededStone = row.neededStone;
        return record;
    }

    private static ShopOfferSO makeShop(ShopOffersContent content)
    {
        var shop = new ShopOfferSO();
        for (int i = 0; i < content.potantialOffers.Count; i++)
        {
            var o = content.potantialOffers[i];
            Enum.TryParse(o.offerType, ignoreCase: false, out OfferType type);
            shop.potantialOffers.Add(new Offer
            {
                offerType = type,
                pertange = o.pertange,
                offeredStoneRange = new ValueRange { min = o.offeredStoneRange.min, max = o.offeredStoneRange.max },
                offeredStone = o.offeredStone,
            });
        }
        return shop;
    }
}
