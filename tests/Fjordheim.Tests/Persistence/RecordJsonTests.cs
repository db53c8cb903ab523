/*
 * Pins down the JSON text of save records. RecordJson.write turns a record into one string, and
 * RecordJson.readOver lays such a string over a record that already exists. The tests compare
 * exact text, send floats and strings through both directions, and check what reading must leave
 * alone: members absent from the text, values that belong to the build, and the entire record when
 * the text is bad.
 */
using System;
using System.Collections.Generic;
using Fjordheim.Persistence;

namespace Fjordheim.Tests.Persistence;

public class RecordJsonTests
{
    /// <summary>
    /// The expected strings are exact, so adding, renaming or moving a member of one of these
    /// records fails here, as a reminder that the saved text changes with it. The property builds
    /// new records on each access, so no test run sees a record another one altered.
    /// </summary>
    public static TheoryData<BaseDataObject, string> FreshRecordTexts => new()
    {
        { new DataSO { version = 100000 }, "{\"level\":1,\"version\":100000,\"firstLaunchTime\":0,\"initialPlayTime\":0,\"disableAds\":false,\"disableHaptic\":false,\"sound\":true}" },
        { new InventorySO(), "{\"health\":0,\"goldCount\":100,\"stoneCount\":0,\"swordmanCount\":10,\"archerCount\":10,\"soldierLossInWar\":0,\"nextBuildingIdToDiscover\":0,\"conqueredVillageProgress\":0,\"mainBuildingAdCount\":0}" },
        // Empty slots go out as items with default members.
        { new BackPackSO(), "{\"equipped\":false,\"badge\":false,\"anyDropBefore\":false,"
            + "\"equipedWeaponItem\":{\"equipType\":1,\"inventoryItem\":{\"id\":\"\",\"itemLevel\":1,\"equipItemId\":0,\"paidLevels\":0}},"
            + "\"equipedHelmetItem\":{\"equipType\":3,\"inventoryItem\":{\"id\":\"\",\"itemLevel\":1,\"equipItemId\":0,\"paidLevels\":0}},"
            + "\"equipedShieldItem\":{\"equipType\":2,\"inventoryItem\":{\"id\":\"\",\"itemLevel\":1,\"equipItemId\":0,\"paidLevels\":0}},"
            + "\"inventoryItems\":[]}" },
        { new CreatureSaveSO { saveItems = { new SaveItem { id = "meadow_1", deathTime = 1767225600 } } },
            "{\"hasDeathBefore\":false,\"saveItems\":[{\"id\":\"meadow_1\",\"deathTime\":1767225600}]}" },
        // Inherited members come first.
        { new QuarryBuildingDataSO { displayName = "Quarry", buildingType = BuildingType.Quarry, description = "Stone.", neededStone = 40, storagedStone = 7 },
            "{\"displayName\":\"Quarry\",\"buildingType\":4,\"description\":\"Stone.\",\"showDescription\":true,\"neededStone\":40,\"level\":1,\"constructionCompleted\":false,\"collectedStone\":0,\"storagedStone\":7,\"lastSavedTimespan\":0}" },
        { new ShopOfferSO { potantialOffers = { new Offer { offerType = OfferType.Best, pertange = 15f, offeredStoneRange = new ValueRange { min = 3, max = 5 }, offeredStone = 4 } }, offerIndex = 1 },
            "{\"potantialOffers\":[{\"offerType\":1,\"pertange\":15,\"offeredStoneRange\":{\"min\":3,\"max\":5},\"offeredStone\":4}],\"selectedOfferList\":[],\"offerIndex\":1}" },
    };

    [Theory]
    [MemberData(nameof(FreshRecordTexts))]
    public void Records_are_written_as_one_compact_object_in_field_order(BaseDataObject record, string expected)
    {
        Assert.Equal(expected, RecordJson.write(record));
    }

    /// <summary>
    /// The values sit at the edges of the format: a negative zero, the smallest and largest floats,
    /// 16777216 (2^24, above which a float can't hold every whole number), and NaN and the
    /// infinities, for which JSON has no number.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(-0f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(1e-5f)]
    [InlineData(16777216f)]
    [InlineData(123456.789f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Floats_read_back_bit_identical(float value)
    {
        var written = new InventorySO { health = value };
        // Starts from 42, which no case uses, so a health that was never read can't pass by
        // accident.
        var read = new InventorySO { health = 42f };
        RecordJson.readOver(read, RecordJson.write(written));
        // Bits are compared because ordinary float equality takes -0 and 0 for the same value.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read.health));
    }

    [Fact]
    public void Texts_survive_quotes_and_control_characters_and_a_lone_surrogate_never_breaks_the_file()
    {
        string tricky = "a\"b\\c\n\t\u0001 é ✓ 😀 end";
        var read = new SaveItem();
        RecordJson.readOver(read, RecordJson.write(new SaveItem { id = tricky }));
        Assert.Equal(tricky, read.id);

        // Half of a surrogate pair has no valid UTF-8 form. Writing puts U+FFFD in its place, so
        // the file can still be read, whereas the same half given as an escape in the text is
        // refused.
        RecordJson.readOver(read, RecordJson.write(new SaveItem { id = "x\ud800y" }));
        Assert.Equal("x\uFFFDy", read.id);
        Assert.Throws<RecordFormatException>(() => RecordJson.readOver(read, "{\"id\":\"\\ud800\"}"));
    }

    [Fact]
    public void Reading_overwrites_present_members_ignores_unknown_ones_and_keeps_missing_ones()
    {
        var inv = new InventorySO { goldCount = 5, stoneCount = 9, archerCount = 3 };
        // The unknown member holds an array with an object inside, so the reader has to skip a
        // complete nested value to reach archerCount. Gold goes from 5 to 70 and archers from 3 to
        // 4, while stone, absent from the text, stays 9.
        RecordJson.readOver(inv, "{\"goldCount\":70,\"somethingNew\":[1,{\"x\":2}],\"archerCount\":4}");
        Assert.Equal((70L, 9L, 4), (inv.goldCount, inv.stoneCount, inv.archerCount));
    }

    [Fact]
    public void Designer_owned_members_keep_the_values_of_the_build()
    {
        var b = new BuildingDataSO { displayName = "New name", buildingType = BuildingType.Tower, description = "New text", showDescription = true, neededStone = 30 };
        // neededStone stays 30 although the text says 999, while level, constructionCompleted and
        // collectedStone are taken from the text.
        RecordJson.readOver(b, "{\"displayName\":\"Old\",\"buildingType\":0,\"description\":\"Old text\",\"showDescription\":false,\"neededStone\":999,\"level\":3,\"constructionCompleted\":true,\"collectedStone\":12}");
        Assert.Equal(("New name", BuildingType.Tower, "New text", true, 30), (b.displayName, b.buildingType, b.description, b.showDescription, b.neededStone));
        Assert.Equal((3, true, 12), (b.level, b.constructionCompleted, b.collectedStone));

        var shop = SaveTestKit.shop();
        // The empty potantialOffers in the text must not clear the two the build supplies;
        // selectedOfferList belongs to the save and is read.
        RecordJson.readOver(shop, "{\"potantialOffers\":[],\"selectedOfferList\":[{\"offerType\":2,\"pertange\":1,\"offeredStoneRange\":{\"min\":5,\"max\":8},\"offeredStone\":6}],\"offerIndex\":0}");
        Assert.Equal(2, shop.potantialOffers.Count);
        Assert.Equal(6, Assert.Single(shop.selectedOfferList).offeredStone);
    }

    /// <summary>
    /// Covers wrong types, a fraction for a whole number, 3000000000 (more than an int holds), a
    /// missing value, a root that is not an object, a second object after the first, and empty
    /// text. Several rows put a valid stoneCount before the fault, so a reader that assigned
    /// members while parsing would leave 1 where 77 was.
    /// </summary>
    [Theory]
    [InlineData("{\"goldCount\":\"lots\",\"stoneCount\":1}")]
    [InlineData("{\"stoneCount\":1,\"goldCount\":1.5}")]
    [InlineData("{\"stoneCount\":1,\"swordmanCount\":3000000000}")]
    [InlineData("{\"stoneCount\":1,\"health\":true}")]
    [InlineData("{\"stoneCount\":1,\"goldCount\":}")]
    [InlineData("[{\"stoneCount\":1}]")]
    [InlineData("\"{}\"")]
    [InlineData("{\"stoneCount\":1} {}")]
    [InlineData("")]
    public void Bad_text_throws_and_leaves_the_record_untouched(string json)
    {
        var inv = new InventorySO { stoneCount = 77 };
        var before = RecordJson.write(inv);
        Assert.Throws<RecordFormatException>(() => RecordJson.readOver(inv, json));
        Assert.Equal(before, RecordJson.write(inv));
    }

    [Fact]
    public void A_bad_nested_member_leaves_the_nested_record_untouched_too()
    {
        var bp = new BackPackSO();
        var sword = InventoryItem.create(2, null);
        bp.equipedWeaponItem.inventoryItem = sword;
        // itemLevel 5 is valid and comes before the bad equipItemId, so the sword's level shows
        // whether anything was applied before the failure.
        Assert.Throws<RecordFormatException>(() => RecordJson.readOver(bp, "{\"equipedWeaponItem\":{\"inventoryItem\":{\"itemLevel\":5,\"equipItemId\":\"x\"}}}"));
        // The same object has to remain in the slot, not an equal replacement, since other code
        // may hold a reference to it.
        Assert.Same(sword, bp.equipedWeaponItem.inventoryItem);
        Assert.Equal(2, sword.itemLevel);
    }

    [Fact]
    public void Null_members_read_as_empty_values()
    {
        // The list starts with one item, so finding it empty proves that the null was applied and
        // not skipped.
        var bp = new BackPackSO { inventoryItems = { InventoryItem.create(1, null) } };
        RecordJson.readOver(bp, "{\"equipedWeaponItem\":{\"equipType\":1,\"inventoryItem\":null},\"inventoryItems\":null}");
        Assert.Empty(bp.inventoryItems);
        // A null item in the text becomes an object whose hasItem is false; a null reference would
        // throw here.
        Assert.False(bp.equipedWeaponItem.inventoryItem!.hasItem);
    }
}
