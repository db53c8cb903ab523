/*
 * Checks the V101 migration, which gives each saved item a paidLevels count, at three depths: on
 * bare JSON text, on a whole save folder and through the gold a merge refunds. The folder test
 * saves a village, strips the count and sets back the version to imitate an older save, then opens
 * the database on it and compares the files byte for byte. The helpers rewrite a file inside its
 * envelope, open a database on a folder and read one migrated item back.
 */
using System;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Fjordheim.Content;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Platform;
using Fjordheim.Items;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using Fjordheim.Tests.Village;

namespace Fjordheim.Tests.Persistence;

/// <summary>Saves from before items counted their bought levels: every level counts as bought, nothing else moves.</summary>
public class PaidLevelsMigrationTests
{
    private const string PACK = "BackPackSO_2.sdata", SETTINGS = "DataSO_0.sdata";

    /// <summary>
    /// The count is itemLevel - 1 and not below 0, since level 1 comes without a purchase: level 5
    /// gives 4, level 1 gives 0. A null item has no level and gains nothing, and the é must come
    /// through unescaped.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":\"a\",\"itemLevel\":5,\"equipItemId\":101}", "{\"id\":\"a\",\"itemLevel\":5,\"equipItemId\":101,\"paidLevels\":4}")]
    // Already counted: left alone, so a second run changes nothing.
    [InlineData("{\"id\":\"a\",\"itemLevel\":5,\"equipItemId\":101,\"paidLevels\":2}", "{\"id\":\"a\",\"itemLevel\":5,\"equipItemId\":101,\"paidLevels\":2}")]
    // A damaged level never gives a negative count.
    [InlineData("{\"id\":\"a\",\"itemLevel\":-3,\"equipItemId\":101}", "{\"id\":\"a\",\"itemLevel\":-3,\"equipItemId\":101,\"paidLevels\":0}")]
    [InlineData("{\"equipType\":1,\"inventoryItem\":null}", "{\"equipType\":1,\"inventoryItem\":null}")]
    [InlineData("{\"list\":[{\"id\":\"é\",\"itemLevel\":2,\"equipItemId\":3},{\"id\":\"b\",\"itemLevel\":1,\"equipItemId\":0}]}",
        "{\"list\":[{\"id\":\"é\",\"itemLevel\":2,\"equipItemId\":3,\"paidLevels\":1},{\"id\":\"b\",\"itemLevel\":1,\"equipItemId\":0,\"paidLevels\":0}]}")]
    public void the_step_adds_the_count_at_the_end_of_each_item_and_touches_nothing_else(string before, string after)
    {
        Assert.Equal(after, new V101().migration(before, nameof(BackPackSO)));
        // The record name decides whether the step applies: the same text under another record's
        // name comes back unchanged.
        Assert.Equal(before, new V101().migration(before, nameof(InventorySO)));
    }

    [Fact]
    public void an_old_save_counts_every_level_bought_and_keeps_every_other_byte()
    {
        using var folder = new SaveFolder();
        // The world is disposed before its files are edited; the folder outlives it and serves the
        // second opening.
        using (var w = new VillageWorld(folder))
        {
            var equipment = EquipmentManager.instance;
            var sword = InventoryItem.create(1, GameContent.shipped.items.findItemById(101));
            sword.itemLevel = 5;
            equipment.addItemToBackPack(sword);
            // Levels 5, 3 and 1 in different places lead to the separate counts 4, 2 and 0 checked
            // below.
            w.db.backPackSO.equipedShieldItem.inventoryItem!.itemLevel = 3;
            w.inventory.goldCount = 777;
            w.db.saveGame();
        }
        // Back to what the previous data version wrote: no count, the old version.
        foreach (var f in Directory.GetFiles(folder.saveDir, "*.bak")) File.Delete(f);
        // The pattern takes the comma in front of the member too, so the item remains valid JSON.
        rewrite(folder.path(PACK), t => Regex.Replace(t, ",\"paidLevels\":\\d+", ""));
        rewrite(folder.path(SETTINGS), t => Regex.Replace(t, "\"version\":\\d+", "\"version\":" + DataSO.FIRST_VERSION));
        var old = folder.snapshot();
        string oldPack = SaveEnvelope.unwrap(old[PACK]);
        Assert.DoesNotContain("paidLevels", oldPack);

        var db = open(folder);

        Assert.Equal(101000, db.dataSO.version);
        var pack = db.backPackSO;
        Assert.Equal(4, pack.inventoryItems.Single().paidLevels);
        Assert.Equal(2, pack.equipedShieldItem.inventoryItem!.paidLevels);
        Assert.Equal(0, pack.equipedWeaponItem.inventoryItem!.paidLevels);
        Assert.Equal(777, db.inventorySO.goldCount);

        var now = folder.snapshot();
        foreach (var (name, bytes) in old)
        {
            // Only the backpack and the settings may change; every other .sdata file has to keep
            // its exact bytes.
            if (name is PACK or SETTINGS || !name.EndsWith(".sdata", StringComparison.Ordinal)) continue;
            Assert.True(bytes.AsSpan().SequenceEqual(now[name]), name + " changed");
        }
        // Each pattern ends with the item's closing brace, so the count is accepted only as the
        // last member. The level is part of the pattern because id 101 occurs at level 5 and at
        // level 1, which need 4 and 0.
        string expectedPack = oldPack
            .Replace("\"itemLevel\":5,\"equipItemId\":101}", "\"itemLevel\":5,\"equipItemId\":101,\"paidLevels\":4}")
            .Replace("\"itemLevel\":3,\"equipItemId\":201}", "\"itemLevel\":3,\"equipItemId\":201,\"paidLevels\":2}")
            .Replace("\"itemLevel\":1,\"equipItemId\":101}", "\"itemLevel\":1,\"equipItemId\":101,\"paidLevels\":0}")
            .Replace("\"itemLevel\":1,\"equipItemId\":301}", "\"itemLevel\":1,\"equipItemId\":301,\"paidLevels\":0}");
        Assert.Equal(expectedPack, SaveEnvelope.unwrap(now[PACK]));
        // Relies on DataSO.FIRST_VERSION being 100000; with another value nothing would be
        // replaced and the comparison would fail.
        Assert.Equal(SaveEnvelope.unwrap(old[SETTINGS]).Replace("\"version\":100000", "\"version\":101000"), SaveEnvelope.unwrap(now[SETTINGS]));
    }

    [Fact]
    public void a_migrated_item_refunds_all_its_levels_at_a_merge()
    {
        var template = GameContent.shipped.items.findItemById(101)!;
        var item = Assert.Single(readBack("{\"id\":\"x\",\"itemLevel\":5,\"equipItemId\":101}"));
        // Reaching level 5 takes four upgrades, each priced at the level it starts from, so the
        // sum covers levels 1 to 4.
        long all = Enumerable.Range(1, 4).Sum(l => BalanceFormulas.itemProperty(template.type, template.itemStats, l).price);
        StartingEquipment.installCatalogue();
        Assert.Equal(all, EquipmentManager.paidUpgradeGold(item));
    }

    /// <summary>
    /// Wraps the item in a backpack text, because the migration is chosen by the record's name, and
    /// reads the result over an empty BackPackSO.
    /// </summary>
    private static InventoryItem[] readBack(string itemJson)
    {
        var pack = new BackPackSO();
        RecordJson.readOver(pack, new V101().migration("{\"inventoryItems\":[" + itemJson + "]}", nameof(BackPackSO)));
        return pack.inventoryItems.ToArray();
    }

    /// <summary>
    /// Changes the text, not the raw bytes, and builds a new envelope around the result.
    /// </summary>
    private static void rewrite(string path, Func<string, string> change) =>
        File.WriteAllBytes(path, SaveEnvelope.wrap(change(SaveEnvelope.unwrap(File.ReadAllBytes(path)))));

    /// <summary>
    /// Uses a new Runtime on the same root, so everything the test then sees was loaded from the
    /// folder's files.
    /// </summary>
    private static Database open(SaveFolder folder)
    {
        var services = PlatformServices.CreateFakes(folder.root);
        var runtime = new Runtime(new RuntimeOptions { Services = services });
        return Database.open(runtime);
    }
}
