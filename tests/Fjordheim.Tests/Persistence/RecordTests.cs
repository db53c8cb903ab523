/*
 * Exercises the save records in memory: the derived boss level, the reset to a new game, the
 * creation of items and offers, and the correction of loaded values. The corrections are driven by
 * a table in which each row holds a record, a reader and the value checkLoadedValues must leave.
 * InventoryItem.templateLookup is static and shared by all items, so the test that replaces it has
 * to put the former lookup back.
 */
using System;
using System.Collections.Generic;
using System.Text.RegularExpressions;
using Fjordheim.Persistence;

namespace Fjordheim.Tests.Persistence;

public class RecordTests
{
    /// <summary>
    /// Carries only an id, which is enough to create an item and look up its template without the
    /// real catalogue.
    /// </summary>
    private sealed class Template : IEquipItemTemplate
    {
        public int id { get; init; }
    }

    /// <summary>
    /// The pair 10 and 11 pins the rounding: 10 still gives 1 and 11 gives 2, whereas progress / 10
    /// + 1 would give 2 for both and 1 for zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(10, 1)]
    [InlineData(11, 2)]
    [InlineData(20, 2)]
    public void Boss_level_is_the_ceiling_of_a_tenth_of_the_progress(int progress, int bossLevel)
    {
        Assert.Equal(bossLevel, new InventorySO { conqueredVillageProgress = progress }.bossLevel);
    }

    [Fact]
    public void Reset_gives_every_record_its_new_game_state_and_keeps_designer_values()
    {
        var inv = new InventorySO { goldCount = 5, swordmanCount = 0, archerCount = 1, health = 3f, mainBuildingAdCount = 2 };
        inv.reset();
        // The army of 20 is the 10 swordsmen and 10 archers of a new InventorySO.
        Assert.Equal((100L, 20, 0f, 0), (inv.goldCount, inv.armyCount, inv.health, inv.mainBuildingAdCount));

        // The version is not progress: 120000 survives the reset while level, sound and launch
        // time return to their defaults.
        var data = new DataSO { version = 120000, level = 4, sound = false, firstLaunchTime = 9 };
        data.reset();
        Assert.Equal((120000, 1, true, 0L), (data.version, data.level, data.sound, data.firstLaunchTime));

        var bp = new BackPackSO { equipped = true };
        bp.equipedWeaponItem.inventoryItem = InventoryItem.create(1, null);
        bp.inventoryItems.Add(InventoryItem.create(1, null));
        bp.reset();
        Assert.False(bp.equipped);
        // The slots outlive the reset and keep their equipType; only the item inside is cleared to
        // null.
        Assert.Null(bp.equipedWeaponItem.inventoryItem);
        Assert.Equal((EquipItemType.Sword, EquipItemType.Helmet, EquipItemType.Shield),
            (bp.equipedWeaponItem.equipType, bp.equipedHelmetItem.equipType, bp.equipedShieldItem.equipType));
        Assert.Empty(bp.inventoryItems);

        // Name and needed stone come from the build and stay. The level returns to 1, not 0, and
        // the quarry's own store and time stamp are cleared along with the members it inherits.
        var q = new QuarryBuildingDataSO { displayName = "Quarry", neededStone = 40, level = 3, constructionCompleted = true, collectedStone = 40, storagedStone = 8, lastSavedTimespan = 99 };
        q.reset();
        Assert.Equal(("Quarry", 40, 1, false, 0, 0L, 0L), (q.displayName, q.neededStone, q.level, q.constructionCompleted, q.collectedStone, q.storagedStone, q.lastSavedTimespan));

        var shop = SaveTestKit.shop();
        shop.selectedOfferList.Add(Offer.create(shop.potantialOffers[0]));
        shop.offerIndex = 2;
        shop.reset();
        // Only the drawn sequence and its index are cleared; the two offers it is drawn from
        // remain.
        Assert.Equal((0, 0, 2), (shop.selectedOfferList.Count, shop.offerIndex, shop.potantialOffers.Count));
    }

    [Fact]
    public void New_items_get_a_fresh_hyphenated_guid_and_resolve_through_the_catalogue()
    {
        // An item stores the template's id and not the template, so a null template gives id 0.
        var a = InventoryItem.create(1, new Template { id = 7 });
        var b = InventoryItem.create(3, null);
        Assert.Matches(new Regex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$"), a.id);
        Assert.NotEqual(a.id, b.id);
        Assert.Equal((7, 0, 3), (a.equipItemId, b.equipItemId, b.itemLevel));

        var previous = InventoryItem.templateLookup;
        try
        {
            var known = new Template { id = 7 };
            // Set after both items exist, which shows that the template is looked up when asked
            // for: id 7 finds it, while id 0 finds nothing and leaves hasItem false.
            InventoryItem.templateLookup = id => id == 7 ? known : null;
            Assert.True(a.hasItem);
            Assert.Same(known, a.equipItemSO);
            Assert.False(b.hasItem);
        }
        finally { InventoryItem.templateLookup = previous; }
    }

    [Fact]
    public void A_copied_offer_has_a_range_of_its_own()
    {
        var source = new Offer { offerType = OfferType.Good, pertange = 40f, offeredStoneRange = new ValueRange { min = 5, max = 8 }, offeredStone = 6 };
        var copy = Offer.create(source);
        // With a shared range object this write would turn the source's minimum of 5 into 1.
        copy.offeredStoneRange.min = 1;
        Assert.Equal((OfferType.Good, 40f, 6, 5, 8), (copy.offerType, copy.pertange, copy.offeredStone, source.offeredStoneRange.min, copy.offeredStoneRange.max));
    }

    /// <summary>
    /// The limits differ by member. Counts stop at 0, a building level at 1, and the advert count
    /// is held between 0 and 5. Broken health becomes 1, because 0 is a valid value of its own. A
    /// faulty offer sequence is emptied instead of having its index or rate clamped. The rows that
    /// say "stays" guard against correcting valid values.
    /// </summary>
    public static TheoryData<string, BaseDataObject, Func<BaseDataObject, object>, object> LoadedValueCorrections => new()
    {
        { "negative gold", new InventorySO { goldCount = -5 }, r => ((InventorySO)r).goldCount, 0L },
        { "negative stone", new InventorySO { stoneCount = -1 }, r => ((InventorySO)r).stoneCount, 0L },
        { "negative swordsmen", new InventorySO { swordmanCount = -3 }, r => ((InventorySO)r).swordmanCount, 0 },
        { "negative archers", new InventorySO { archerCount = -3 }, r => ((InventorySO)r).archerCount, 0 },
        { "negative losses", new InventorySO { soldierLossInWar = -3 }, r => ((InventorySO)r).soldierLossInWar, 0 },
        { "negative discovery", new InventorySO { nextBuildingIdToDiscover = -1 }, r => ((InventorySO)r).nextBuildingIdToDiscover, 0 },
        { "negative progress", new InventorySO { conqueredVillageProgress = -1 }, r => ((InventorySO)r).conqueredVillageProgress, 0 },
        { "too many adverts", new InventorySO { mainBuildingAdCount = 9 }, r => ((InventorySO)r).mainBuildingAdCount, 5 },
        { "negative adverts", new InventorySO { mainBuildingAdCount = -2 }, r => ((InventorySO)r).mainBuildingAdCount, 0 },
        { "NaN health", new InventorySO { health = float.NaN }, r => ((InventorySO)r).health, 1f },
        { "infinite health", new InventorySO { health = float.PositiveInfinity }, r => ((InventorySO)r).health, 1f },
        { "negative health", new InventorySO { health = -0.5f }, r => ((InventorySO)r).health, 1f },
        { "full health stays", new InventorySO { health = 0f }, r => ((InventorySO)r).health, 0f },
        { "negative delivered stone", new BuildingDataSO { collectedStone = -4 }, r => ((BuildingDataSO)r).collectedStone, 0 },
        { "building level 0", new BuildingDataSO { level = 0 }, r => ((BuildingDataSO)r).level, 1 },
        { "negative quarry store", new QuarryBuildingDataSO { storagedStone = -4 }, r => ((QuarryBuildingDataSO)r).storagedStone, 0L },
        { "offer index past the sequence", shopWith(3, 3, 4), r => ((ShopOfferSO)r).selectedOfferList.Count, 0 },
        { "negative offer index", shopWith(3, -1, 4), r => ((ShopOfferSO)r).selectedOfferList.Count, 0 },
        { "index without a sequence", shopWith(0, 1, 4), r => ((ShopOfferSO)r).offerIndex, 0 },
        { "rate of zero", shopWith(3, 0, 0), r => ((ShopOfferSO)r).selectedOfferList.Count, 0 },
        { "last offer stays", shopWith(3, 2, 4), r => ((ShopOfferSO)r).offerIndex, 2 },
    };

    /// <summary>
    /// With three offers the valid indexes are 0 to 2, so an index of 3 is the first one past the
    /// end and 2 must survive.
    /// </summary>
    private static ShopOfferSO shopWith(int offers, int index, int rate)
    {
        var s = SaveTestKit.shop();
        for (int i = 0; i < offers; i++) s.selectedOfferList.Add(new Offer { offeredStone = rate });
        s.offerIndex = index;
        return s;
    }

    [Theory]
    [MemberData(nameof(LoadedValueCorrections))]
    public void Loaded_values_are_put_back_in_range(string what, BaseDataObject record, Func<BaseDataObject, object> read, object expected)
    {
        var corrections = new List<string>();
        // Taken before the check, because checkLoadedValues changes the record in place.
        string before = RecordJson.write(record);
        record.checkLoadedValues(corrections);
        Assert.Equal(expected, read(record));
        // Works both ways: a change without a reported correction fails, and so does a report
        // without a change. Comparing the written text covers every saved member and also works
        // for NaN, which is not equal to itself under ==.
        Assert.True(before != RecordJson.write(record) ? corrections.Count > 0 : corrections.Count == 0, what);
    }
}
