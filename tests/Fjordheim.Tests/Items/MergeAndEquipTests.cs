/*
 * Checks the merging of two items into the next tier, the gold refunded for it, and the effect of
 * worn items on the hero's stats. The helpers put fresh level 1 items in the backpack and raise
 * them by a chosen mix of gold and adverts, so a test knows what was paid. They work on the
 * equipment manager of the running world, so a VillageWorld has to exist before they are called.
 * The tests then compare backpack, gold, messages and hero stats before and after.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Fjordheim.Combat;
using Fjordheim.Content;
using Fjordheim.Items;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using Fjordheim.Tests.Village;
using Fjordheim.UI;
using TovikLib;

namespace Fjordheim.Tests.Items;

/// <summary>Two equal items become one of the next tier, the gold paid for them comes back; worn items set the hero's stats.</summary>
public class MergeAndEquipTests
{
    private static EquipItemListSO items => GameContent.shipped.items;
    /// <summary>
    /// The mark at the end only silences the compiler: an id without a template, such as 0, still
    /// gives null, and the test of forbidden merges uses that.
    /// </summary>
    private static EquipItemSO template(int id) => items.findItemById(id)!;
    private const int COMMON_SWORD = 101, RARE_SWORD = 102, LEGENDARY_SWORD = 106, COMMON_SHIELD = 201, COMMON_HELMET = 301;

    /// <summary>
    /// What the step up from the given level costs, so raising a fresh item three times costs the
    /// prices at levels 1, 2 and 3.
    /// </summary>
    private static long price(int id, int level)
    {
        var t = template(id);
        return BalanceFormulas.itemProperty(t.type, t.itemStats, level).price;
    }

    private static InventoryItem carry(int id)
    {
        var item = InventoryItem.create(1, template(id));
        // Adding fails when the backpack is full, and the check stops the test here instead of at
        // a puzzling later line.
        Assert.True(EquipmentManager.instance.addItemToBackPack(item));
        return item;
    }

    /// <summary>Wears <paramref name="item"/>, raises it at the blacksmith as told (true = advert), and takes it off again.</summary>
    private static void upgradeAtBlacksmith(InventoryItem item, params bool[] withAds)
    {
        var equipment = EquipmentManager.instance;
        var type = EquipmentManager.templateOf(item)!.type;
        // Remembered before the swap, because wearing the item sends this one to the backpack. The
        // slot must not be empty, or there would be nothing to swap back at the end.
        var worn = equipment.slotOf(type)!.inventoryItem;
        Assert.True(equipment.equipFromBackPack(item));
        // One level per entry, in the order given. The order matters: an advert taken first makes
        // the gold that follows pay the dearer second price.
        foreach (bool ad in withAds) Assert.Equal(UpgradeOutcome.Done, equipment.upgradeEquipped(type, ad));
        // Wearing the old item again returns the raised one to the backpack, and the hero ends
        // with the equipment he had.
        Assert.True(equipment.equipFromBackPack(worn!));
    }

    [Fact]
    public void two_level_1_common_swords_become_the_rare_one_with_nothing_to_refund_and_no_message()
    {
        using var w = new VillageWorld();
        var equipment = EquipmentManager.instance;
        var a = carry(COMMON_SWORD);
        // Placed between the two swords so that the order of the cells after the merge can be
        // checked.
        var shield = carry(COMMON_SHIELD);
        var b = carry(COMMON_SWORD);
        long gold = w.inventory.goldCount;

        var result = equipment.merge(a, b);

        Assert.NotNull(result);
        Assert.Equal(RARE_SWORD, result!.Value.item.equipItemId);
        Assert.Equal(1, result.Value.item.itemLevel);
        Assert.Equal(0, result.Value.refund);
        // The new sword takes the target's cell; the dropped one is gone.
        Assert.Equal(new[] { result.Value.item, shield }, w.db.backPackSO.inventoryItems);
        Assert.Equal(gold, w.inventory.goldCount);
        // Gives a refund message two frames to appear before the test says there is none.
        w.host.Step(2);
        Assert.NotEqual(PopupID.Info, w.activePopupId);
    }

    [Fact]
    public void merging_upgraded_swords_gives_back_exactly_the_gold_their_upgrades_cost()
    {
        using var folder = new Fjordheim.Tests.Persistence.SaveFolder();
        // Disposed by hand further down and not by a using, because the same folder has to be
        // opened again within this test.
        var w = new VillageWorld(folder, beforeScene: db => db.inventorySO.goldCount = 100_000);
        var equipment = EquipmentManager.instance;
        var a = carry(COMMON_SWORD);
        var b = carry(COMMON_SWORD);
        long start = w.inventory.goldCount;
        upgradeAtBlacksmith(a, false, false, false);
        upgradeAtBlacksmith(b, false);
        long spent = start - w.inventory.goldCount;
        // The first sword was raised three times, from levels 1, 2 and 3, and the second once,
        // from level 1.
        long cost = price(COMMON_SWORD, 1) + price(COMMON_SWORD, 2) + price(COMMON_SWORD, 3) + price(COMMON_SWORD, 1);
        Assert.Equal(cost, spent);
        Assert.True(cost > 0);

        // The less upgraded sword is the target this time; the refund must still cover the levels
        // of both.
        var result = equipment.merge(b, a)!.Value;

        Assert.Equal(spent, result.refund);
        Assert.Equal(start, w.inventory.goldCount);
        w.host.Step(2);
        Assert.Equal(PopupID.Info, w.activePopupId);
        var info = (InfoPopup)w.popups.GetPopupById(PopupID.Info)!;
        Assert.Equal($"Upgrade cost of consumed equipments ({AppUtility.AbbreviateNumber(spent)} gold) has been refunded.", info.message);
        // Taken now, since the item has to be recognised by its id in the reloaded world.
        string rare = result.item.id;
        w.Dispose();
        // Reloaded: the two swords are gone, the rare one is there and the gold is back.
        using var again = new VillageWorld(folder);
        Assert.Equal(new[] { rare }, again.db.backPackSO.inventoryItems.Select(i => i.id));
        Assert.Equal(start, again.inventory.goldCount);
    }

    [Theory]
    // Levels bought, then by advert: only the gold paid comes back.
    [InlineData(new[] { false, true }, 1)]
    [InlineData(new[] { true, true }, 0)]
    // An advert first, then gold: the second level's price was paid, but only the cheaper first is refunded.
    [InlineData(new[] { true, false }, 1)]
    public void levels_won_by_an_advert_refund_nothing(bool[] withAds, int paidCountRefunded)
    {
        using var w = new VillageWorld(beforeScene: db => db.inventorySO.goldCount = 100_000);
        var a = carry(COMMON_SWORD);
        var b = carry(COMMON_SWORD);
        long start = w.inventory.goldCount;
        // Only the first sword is raised; the second stays at level 1 and adds nothing to the
        // refund.
        upgradeAtBlacksmith(a, withAds);
        long spent = start - w.inventory.goldCount;

        long refund = EquipmentManager.instance.merge(a, b)!.Value.refund;

        // Paid levels are refunded from level 1 upward. For a count of 1 that is the price at
        // level 1; for 0 the range is empty and the sum is 0.
        long expected = Enumerable.Range(1, paidCountRefunded).Sum(l => price(COMMON_SWORD, l));
        Assert.Equal(expected, refund);
        // At most, not equal: with an advert first and gold second, the price at level 2 was paid
        // and the one at level 1 comes back.
        Assert.True(refund <= spent, $"refunded {refund} of {spent} paid");
        Assert.True(w.inventory.goldCount <= start);
    }

    [Fact]
    public void items_that_must_not_merge_stay_as_they_were()
    {
        using var w = new VillageWorld();
        var equipment = EquipmentManager.instance;
        var legendaryA = carry(LEGENDARY_SWORD);
        var legendaryB = carry(LEGENDARY_SWORD);
        var sword = carry(COMMON_SWORD);
        var shield = carry(COMMON_SHIELD);
        // An item without a template can still lie in the backpack, so merging has to cope with
        // it.
        var nothing = carry(0);
        // A copy of the list; comparing the live list with itself would prove nothing.
        var before = w.db.backPackSO.inventoryItems.ToList();

        // In order: the top tier with nothing above it, two different kinds, an item dropped on
        // itself, an item without a template on itself, and such an item on a good one.
        foreach (var (target, dropped) in new[] { (legendaryA, legendaryB), (sword, shield), (sword, sword), (nothing, nothing), (sword, nothing) })
        {
            Assert.False(equipment.canMerge(target, dropped));
            Assert.Null(equipment.merge(target, dropped));
        }
        // The same items in the same order after the five refused merges.
        Assert.Equal(before, w.db.backPackSO.inventoryItems);
        Assert.True(equipment.isUpgradeable(template(COMMON_SWORD)));
        Assert.False(equipment.isUpgradeable(template(LEGENDARY_SWORD)));
        Assert.Equal(RARE_SWORD, equipment.getUpgradeItemByItemType(template(COMMON_SWORD))!.id);
    }

    [Fact]
    public void a_better_sword_worn_raises_the_hero_blows_on_the_dummy_by_the_formula()
    {
        using var w = new VillageWorld();
        var equipment = EquipmentManager.instance;
        var dummy = w.runtime.FindFirst<TrainingDummy>()!;
        var rare = carry(RARE_SWORD);

        // Waits until the dummy's health changes and returns the difference, so it measures the
        // first blow that lands after the call. It gives up after 360 steps, 6 s of game time.
        long blowOn(TrainingDummy d)
        {
            long before = d.currentHealth;
            Assert.True(w.host.RunUntil(() => d.currentHealth != before, 60 * 6), $"no blow on the dummy from {w.hero.Node.Position}");
            return before - d.currentHealth;
        }

        // The test only brings the hero next to the dummy and gives no order to strike; the blows
        // come by themselves.
        w.walkTo(w.sim.trainingDummy + new Vector3(0f, 0f, -1.6f), 0.5f, mayStop: true);
        long common = blowOn(dummy);
        Assert.Equal(GameMathManager.damage(w.hero.charStatInfo, dummy.charStatInfo), common);

        var changes = new List<EquipItemType>();
        Dispatcher.instance.add<EquipItemType>(Events.ON_CHANGE_EQUIPMENT, (s, e) => changes.Add(e.data));
        Assert.True(equipment.equipFromBackPack(rare));
        // Exactly one event for the swap, naming the slot that changed.
        Assert.Equal(new[] { EquipItemType.Sword }, changes);
        var stats = template(RARE_SWORD).itemStats;
        // The new sword is at level 1, and the hero's weapon value is the formula's result for it
        // with nothing added.
        Assert.Equal(BalanceFormulas.calcWeapon(stats.initValue, stats.valueCo, 1), GameMathManager.weapon(w.hero.charStatInfo));
        // Blows are measured as lost health, so the dummy needs enough left to show a full one.
        dummy.currentHealth = dummy.maxHealth;
        long better = blowOn(dummy);
        Assert.True(better > common, $"{better} after the rare sword, {common} before");
        Assert.Equal(GameMathManager.damage(w.hero.charStatInfo, dummy.charStatInfo), better);
        // The common sword went back into the rare one's cell.
        Assert.Equal(COMMON_SWORD, w.db.backPackSO.inventoryItems.Single().equipItemId);
    }

    [Fact]
    public void a_helmet_change_resizes_the_hero_health_and_a_wrong_kind_is_refused()
    {
        using var w = new VillageWorld();
        var equipment = EquipmentManager.instance;
        var healthUps = 0;
        Dispatcher.instance.add<object?>(Events.ON_HEALTH_UPGRADE, (s, e) => healthUps++);
        long before = w.hero.maxHealth;

        // Refused without an event: the count of 1 below belongs to the removal alone.
        Assert.False(equipment.onChangeEquippedItem(EquipItemType.Helmet, InventoryItem.create(1, template(COMMON_SWORD))));
        // Null is a valid change and empties the slot, unlike an item of the wrong kind.
        Assert.True(equipment.onChangeEquippedItem(EquipItemType.Helmet, null));
        w.host.Step();
        Assert.Equal(1, healthUps);
        Assert.True(w.hero.maxHealth < before, $"{w.hero.maxHealth} without a helmet, {before} with one");
        Assert.Null(w.db.backPackSO.equipedHelmetItem.inventoryItem);

        Assert.True(equipment.onChangeEquippedItem(EquipItemType.Helmet, InventoryItem.create(1, template(COMMON_HELMET))));
        // A level 1 common helmet brings back exactly the health from the start, so removing and
        // wearing leave no remainder.
        Assert.Equal(before, w.hero.maxHealth);
        Assert.True(equipment.onChangeEquippedItem(EquipItemType.Sword, null));
        // One event for taking the helmet off and one for putting it on; removing the sword adds
        // none.
        Assert.Equal(2, healthUps);
    }
}
