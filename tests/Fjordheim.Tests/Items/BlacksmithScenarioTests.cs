/*
 * Plays the blacksmith from the walk to his door to the saved result of an upgrade. A prepared
 * village has its buildings finished and its gold and sword level chosen by the test; entering it
 * walks the hero in and hands back the open popup. Buttons are pressed by screen taps, or the
 * row's handlers are called directly to reach the logic behind a disabled button. Prices and
 * health come from the same balance formulas the game data feeds, while a few texts are fixed
 * words. The item card test skips the walk and opens its popup through the manager.
 */
using System.Numerics;
using Fjordheim.Content;
using Fjordheim.Engine.Platform;
using Fjordheim.Items;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using Fjordheim.Simulation;
using Fjordheim.Tests.Persistence;
using Fjordheim.UI;
using TovikLib;

namespace Fjordheim.Tests.Items;

/// <summary>The finished blacksmith, walked into with the joystick: worn items raised with gold or an advert.</summary>
public class BlacksmithScenarioTests
{
    private static readonly Vector3 SMITH = HomeLayout.place(BuildingType.Blacksmith);
    private static readonly Vector3 DOOR = SMITH + new Vector3(0f, 0f, -2.3f);
    /// <summary>
    /// Shares its x with the door, so the second leg of the walk goes straight in along z.
    /// </summary>
    private static readonly Vector3 OUTSIDE = SMITH + new Vector3(0f, 0f, -7f);

    private static EquipItemSO template(int id) => GameContent.shipped.items.findItemById(id)!;

    /// <summary>
    /// The folder outlives the world, so a second call on it loads what the first one saved. Gold
    /// and sword level are overwritten on each call; other fields of the sword, such as paidLevels,
    /// stay as loaded.
    /// </summary>
    private static Simulation.Simulation village(SaveFolder folder, long gold, int swordLevel = 1) =>
        Simulation.Simulation.create().dataFolder(folder.root).before(db =>
        {
            foreach (var r in db.buildingRecords) { r.constructionCompleted = true; r.collectedStone = r.neededStone; }
            db.buildingRecord("hq")!.level = 7;
            db.inventorySO.nextBuildingIdToDiscover = 10;
            db.inventorySO.goldCount = gold;
            db.backPackSO.equipedWeaponItem.inventoryItem!.itemLevel = swordLevel;
            db.saveGame();
        }).build();

    private static BlacksmithPopup enter(Simulation.Simulation w)
    {
        Assert.True(w.walkTo(OUTSIDE, 0.5f));
        Assert.True(w.walkTo(DOOR, 0.5f));
        // The popup is given ten frames after the hero arrives before it is expected to be active.
        w.host.Step(10);
        Assert.Equal(PopupID.Blacksmith, w.activePopupId);
        return w.runtime.FindFirst<BlacksmithPopup>()!;
    }

    /// <summary>
    /// The price at a level is what the step up from it costs: price(101, 1) pays for going from
    /// level 1 to level 2.
    /// </summary>
    private static long price(int id, int level) => BalanceFormulas.itemProperty(template(id).type, template(id).itemStats, level).price;

    [Fact]
    public void gold_buys_a_level_and_an_advert_wins_one_and_only_the_bought_one_counts_as_paid()
    {
        using var folder = new SaveFolder();
        long paid = price(101, 1);
        // Enough for exactly one upgrade: the first purchase leaves 5 gold, which is too little
        // for the second.
        using (var w = village(folder, gold: paid + 5))
        {
            var row = enter(w)._weaponRow!;
            Assert.Equal("Common Sword", row._titleText!.Text);
            Assert.Equal("Level 1", row._levelText!.Text);
            Assert.Equal("Damage 15", row._propertyText!.Text);
            Assert.Equal("+1", row._incrementText!.Text);
            Assert.Equal(AppUtility.AbbreviateNumber(paid), row._priceText!.Text);
            Assert.True(row._upgradeButton!.Interactable);

            Feedback.ScreenTaps.tap(w.host, row._upgradeButton);
            w.host.Step();
            var sword = w.db.backPackSO.equipedWeaponItem.inventoryItem!;
            // The pair reads level, then paid levels; both rise when gold is spent.
            Assert.Equal((2, 1), (sword.itemLevel, sword.paidLevels));
            Assert.Equal(5, w.inventory.goldCount);
            Assert.Equal("Level 2", row._levelText.Text);
            // Five gold left cannot buy the next level; the advert still can.
            Assert.False(row._upgradeButton.Interactable);
            // Called directly because a tap on the disabled button would not show whether the
            // handler itself checks the gold.
            row.onClick();
            Assert.Equal(2, sword.itemLevel);

            Feedback.ScreenTaps.tap(w.host, row._watchAdButton!);
            w.host.Step();
            Assert.Equal(1, ((InstantAdverts)w.services.Adverts!).RewardedShown);
            // The advert lifts the level from 2 to 3 but leaves paidLevels at 1 and the gold at 5.
            Assert.Equal((3, 1), (sword.itemLevel, sword.paidLevels));
            Assert.Equal(5, w.inventory.goldCount);
            Assert.Equal("Level 3", row._levelText.Text);
        }
        using (var w = village(folder, gold: 5, swordLevel: 3))
        {
            var sword = w.db.backPackSO.equipedWeaponItem.inventoryItem!;
            // The level 3 was passed in above, so it is the 1 paid level that shows what the save
            // kept.
            Assert.Equal((3, 1), (sword.itemLevel, sword.paidLevels));
            // The gold paid is worked out from paidLevels: one paid level gives the price at level
            // 1, whatever the item's level is now.
            Assert.Equal(paid, EquipmentManager.paidUpgradeGold(sword));
        }
    }

    [Fact]
    public void at_the_highest_level_the_row_reads_max_and_neither_button_works()
    {
        using var folder = new SaveFolder();
        int max = template(101).maxItemLevel;
        // With a million gold, the level limit is what stops the upgrade and not the price.
        using var w = village(folder, gold: 1_000_000, swordLevel: max);
        var row = enter(w)._weaponRow!;
        Assert.Equal(("MAX", "MAX"), (row._upgradeLabel!.Text, row._incrementText!.Text));
        Assert.False(row._upgradeButton!.Interactable);
        Assert.False(row._watchAdButton!.Object.ActiveInHierarchy);
        // Both handlers are called past their buttons, so the limit has to hold in the logic as
        // well as on screen.
        row.onClick();
        row.onClick_WithVideo();
        Assert.Equal(max, w.db.backPackSO.equipedWeaponItem.inventoryItem!.itemLevel);
        Assert.Equal(1_000_000, w.inventory.goldCount);
    }

    [Fact]
    public void a_helmet_level_raises_the_hero_health_and_an_empty_slot_reads_its_warning()
    {
        using var folder = new SaveFolder();
        using var w = village(folder, gold: 1_000_000);
        var popup = enter(w);
        int healthUps = 0;
        Dispatcher.instance.add<object?>(Events.ON_HEALTH_UPGRADE, (s, e) => healthUps++);
        long before = w.hero.maxHealth;

        popup._shieldRow!.onClick();
        // A shield upgrade must not announce a health change; the helmet upgrade below must do so
        // once.
        Assert.Equal(0, healthUps);
        popup._helmetRow!.onClick();
        Assert.Equal(1, healthUps);
        var h = template(301).itemStats;
        // The helmet went from level 1 to level 2, and the hero's health is the formula's value
        // for level 2.
        Assert.Equal(BalanceFormulas.calcHP(h.initValue, h.valueCo, 2), w.hero.maxHealth);
        Assert.True(w.hero.maxHealth > before);

        EquipmentManager.instance.onChangeEquippedItem(EquipItemType.Shield, null);
        // The row is read right after the slot is emptied, so the popup is refreshed by hand
        // first.
        popup.updateUI();
        Assert.True(popup._shieldRow._warningText!.Object.ActiveSelf);
        Assert.False(popup._shieldRow._content!.ActiveSelf);
        Assert.Equal("Shield", popup._shieldRow._titleText!.Text);
        // Clicking the row of an empty slot must neither fail nor put anything into the slot.
        popup._shieldRow.onClick();
        Assert.Null(w.db.backPackSO.equipedShieldItem.inventoryItem);
    }

    [Fact]
    public void the_item_card_shows_an_item_and_closes_at_once_for_one_without_template()
    {
        using var folder = new SaveFolder();
        using var w = village(folder, gold: 0);
        var popups = PopupManager.instance;
        // The card is switched off until it is shown, so the search has to include inactive
        // objects.
        var card = w.runtime.FindFirst<ItemInfoPopup>(includeInactive: true)!;

        var rare = InventoryItem.create(3, template(102));
        popups.Show(PopupID.ItemInfo, new object?[] { rare });
        w.host.Step();
        Assert.Equal(PopupID.ItemInfo, w.activePopupId);
        Assert.Equal(("Rare Sword", "Level 3", "Damage"), (card._titleText!.Text, card._levelText!.Text, card._propertyNameText!.Text));
        Assert.Equal(AppUtility.AbbreviateNumber(GameMathManager.getItemProperty(rare).current), card._propertyValueText!.Text);
        card.Hide(true);
        w.host.Step(20);

        // Starts as null, so a callback that never comes fails the check below just as a false one
        // would.
        bool? closed = null;
        popups.Show(PopupID.ItemInfo, new object?[] { InventoryItem.create(1, null) }, (cancelled, _) => closed = cancelled);
        w.host.Step(20);
        Assert.Null(w.activePopupId);
        Assert.True(closed);
        Assert.False(card.Object.ActiveSelf);
    }
}
