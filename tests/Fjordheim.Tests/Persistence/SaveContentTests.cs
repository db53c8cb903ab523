/*
 * Loads the shipped content through SaveCatalog and checks the promises the save code leans on:
 * record order, a six-digit version, a record per building row and usable shop offers. The tests
 * share one catalogue, loaded once in a static field, and only read from it.
 */
using System;
using System.Linq;
using Fjordheim.Engine.Content;
using Fjordheim.Persistence;

namespace Fjordheim.Tests.Persistence;

/// <summary>The shipped save list and record values hold together.</summary>
public class SaveContentTests
{
    private static readonly SaveCatalog CATALOG = SaveCatalog.load(new ContentStore());

    [Fact]
    public void The_save_list_starts_with_the_fixed_records_and_a_six_digit_version()
    {
        // A record's place in the list becomes part of its file name, so moving one of these five
        // would make existing saves look for another file.
        Assert.Equal(new[] { "DataSO", "InventorySO", "BackPackSO", "CreatureSaveSO", "ShopOfferSO" }, CATALOG.keys.Take(5));
        int version = ((DataSO)CATALOG.saveData[0]).version;
        Assert.InRange(version, 100000, 999999);
        Assert.Equal(BuildingType.Main, CATALOG.buildings[0].buildingType);
    }

    [Fact]
    public void Every_shipped_building_has_a_record_in_the_save_list()
    {
        // Reads the rows directly from the content file, so a row the catalogue dropped while
        // loading shows up here as a missing key.
        var rows = new ContentStore().LoadJson<System.Collections.Generic.List<SaveCatalog.BuildingContent>>(SaveCatalog.BUILDINGS_FILE);
        foreach (var row in rows) Assert.NotNull(CATALOG.building(row.key));
        Assert.All(CATALOG.buildings, b => Assert.True(b.neededStone > 0 && b.displayName.Length > 0 && b.showDescription, b.displayName));
    }

    [Fact]
    public void The_shop_pool_can_always_make_a_sequence()
    {
        var pool = ((ShopOfferSO)CATALOG.find("ShopOfferSO")!).potantialOffers;
        Assert.Contains(pool, o => o.offerType == OfferType.Unique);
        Assert.Contains(pool, o => o.offerType != OfferType.Bad);
        Assert.All(pool, o => Assert.True(o.offeredStoneRange.min >= 1 && o.offeredStoneRange.max >= o.offeredStoneRange.min && o.pertange > 0, o.offerType.ToString()));
    }
}
