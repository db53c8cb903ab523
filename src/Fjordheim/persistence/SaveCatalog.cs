using System;
using System.Collections.Generic;
using Fjordheim.Engine.Content;

namespace Fjordheim.Persistence;

/// <summary>
/// Builds the save list from content/saves: which records exist, in which order
/// (the order names the files, so it only ever grows at its end), and the values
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

    private SaveCatalog(BaseDataObject[] saveData, string[] keys)
    {
        this.saveData = saveData;
        this.keys = keys;
        for (int i = 0; i < keys.Length; i++)
        {
            _byKey[keys[i]] = saveData[i];
            if (saveData[i] is BuildingDataSO b) _buildings.Add(b);
        }
    }

    /// <summary>The records in save-list order; the DataSO first.</summary>
    public BaseDataObject[] saveData { get; }

    /// <summary>The save-list entry of each record: its type name, or "building:" plus the building's key.</summary>
    public string[] keys { get; }

    /// <summary>The building records in save-list order, which is the building order.</summary>
    public IReadOnlyList<BuildingDataSO> buildings => _buildings;

    public BaseDataObject? find(string key) => _byKey.TryGetValue(key, out var r) ? r : null;

    public BuildingDataSO? building(string key) => find(BUILDING_PREFIX + key) as BuildingDataSO;

    public static SaveCatalog load(ContentStore content)
    {
        var list = content.LoadJson<SaveListContent>(SAVE_LIST_FILE);
        var buildingRows = content.LoadJson<List<BuildingContent>>(BUILDINGS_FILE);
        var offers = content.LoadJson<ShopOffersContent>(SHOP_OFFERS_FILE);

        var buildingsByKey = new Dictionary<string, BuildingContent>(StringComparer.Ordinal);
        for (int i = 0; i < buildingRows.Count; i++)
        {
            var row = buildingRows[i];
            if (string.IsNullOrEmpty(row.key)) throw new ContentException(BUILDINGS_FILE, null, $"[{i}].key", "every building needs a key");
            if (!buildingsByKey.TryAdd(row.key, row)) throw new ContentException(BUILDINGS_FILE, null, $"[{i}].key", $"the key '{row.key}' is used twice");
        }

        if (list.version <= 0) throw new ContentException(SAVE_LIST_FILE, null, "version", "the data version must be a positive six-digit number");
        if (list.saveData.Count == 0 || list.saveData[0] != nameof(DataSO))
            throw new ContentException(SAVE_LIST_FILE, null, "saveData", "the first entry must be DataSO: its file holds the data version");

        var records = new BaseDataObject[list.saveData.Count];
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < records.Length; i++)
        {
            string key = list.saveData[i];
            string field = $"saveData[{i}]";
            if (!seen.Add(key)) throw new ContentException(SAVE_LIST_FILE, null, field, $"'{key}' is listed twice");
            records[i] = key switch
            {
                nameof(DataSO) => new DataSO { version = list.version },
                nameof(InventorySO) => new InventorySO(),
                nameof(BackPackSO) => new BackPackSO(),
                nameof(CreatureSaveSO) => new CreatureSaveSO(),
                nameof(ShopOfferSO) => makeShop(offers),
                _ when key.StartsWith(BUILDING_PREFIX, StringComparison.Ordinal) =>
                    makeBuilding(buildingsByKey.TryGetValue(key[BUILDING_PREFIX.Length..], out var row)
                        ? row
                        : throw new ContentException(SAVE_LIST_FILE, null, field, $"no building '{key[BUILDING_PREFIX.Length..]}' in {BUILDINGS_FILE}")),
                _ => throw new ContentException(SAVE_LIST_FILE, null, field, $"'{key}' is not a saved record (DataSO, InventorySO, BackPackSO, CreatureSaveSO, ShopOfferSO or building:<key>)"),
            };
        }
        return new SaveCatalog(records, list.saveData.ToArray());
    }

    private static BuildingDataSO makeBuilding(BuildingContent row)
    {
        if (!Enum.TryParse(row.buildingType, ignoreCase: false, out BuildingType type) || !Enum.IsDefined(type) || int.TryParse(row.buildingType, out _))
            throw new ContentException(BUILDINGS_FILE, null, row.key + ".buildingType", $"'{row.buildingType}' is not a building type");
        if (row.neededStone < 0) throw new ContentException(BUILDINGS_FILE, null, row.key + ".neededStone", "needed stone cannot be negative");
        // The quarry carries its stored production, so it has a record type of its own.
        BuildingDataSO record = type == BuildingType.Quarry ? new QuarryBuildingDataSO() : new BuildingDataSO();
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
            if (!Enum.TryParse(o.offerType, ignoreCase: false, out OfferType type) || !Enum.IsDefined(type) || int.TryParse(o.offerType, out _))
                throw new ContentException(SHOP_OFFERS_FILE, null, $"potantialOffers[{i}].offerType", $"'{o.offerType}' is not an offer type");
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
