/*
 * Follows what a drop looks like on screen, from the call to the drop manager to the flying views,
 * the badge on the backpack button and the full notice. Each test makes its drop in a fresh
 * VillageWorld and then runs the host for measured stretches, because views and notice come and go
 * with game time. The badge is checked on the button, and where an item arrives also in the
 * backpack data.
 */
using System.Linq;
using Fjordheim.Engine.UI;
using Fjordheim.Items;
using Fjordheim.Persistence;
using Fjordheim.Tests.Feedback;
using Fjordheim.Tests.Village;
using Fjordheim.UI;
using TovikLib;

namespace Fjordheim.Tests.Items;

/// <summary>What the player sees of a drop: the item flying into the backpack button and its badge, or the full notice.</summary>
public class DropAnimationTests
{
    [Fact]
    public void a_dropped_item_flies_into_the_backpack_button_which_then_shows_its_badge_until_opened()
    {
        using var w = new VillageWorld();
        var drops = UItemDropHandler.find(w.runtime)!;
        var button = w.runtime.FindFirst<BackpackButton>()!;
        Assert.False(button.badgeShown);
        int opened = 0;
        button.clicked += () => opened++;

        Assert.Equal(2, ItemDropManager.instance.doBossDrop(Fjordheim.Combat.BossType.Giant, w.hero.Node.Position));
        w.host.Step();
        Assert.Single(drops.flying);
        // Kept here because the list is emptied later, when the test still has to ask whether this
        // view was destroyed.
        var view = drops.flying[0];
        Assert.Equal(w.db.backPackSO.inventoryItems[0].id, view.uiCellItemObject!.item!.id);
        Assert.False(view.uiCellItemObject.levelCircle!.ActiveSelf);
        // The second follows a second later; each is home within a second and a half of starting.
        w.host.RunFor(1.1f);
        // At about 1.1 s the first item is still on its way and the second, started at 1 s, has
        // joined it.
        Assert.Equal(2, drops.flying.Count);
        w.host.RunFor(1.6f);
        // About 2.7 s have passed; the second item started at 1 s and needs at most 1.5 s, so both
        // are home.
        Assert.Empty(drops.flying);
        Assert.True(view.IsDestroyed);
        Assert.True(button.badgeShown);
        Assert.True(w.db.backPackSO.badge);

        ScreenTaps.tap(w.host, button._button!);
        w.host.Step();
        Assert.Equal(1, opened);
        Assert.False(button.badgeShown);
        Assert.False(w.db.backPackSO.badge);
    }

    [Fact]
    public void a_drop_into_a_full_backpack_shows_the_notice_and_nothing_flies()
    {
        using var w = new VillageWorld();
        var drops = UItemDropHandler.find(w.runtime)!;
        var equipment = EquipmentManager.instance;
        while (!equipment.isBackPackFull) equipment.addItemToBackPack(InventoryItem.create(1, equipment._helmetItem));
        // Cleared after the filling, so a badge found later could come only from the lost drop.
        w.db.backPackSO.badge = false;

        // A rate of 100 covers each roll from 0 to 100, so the refusal comes from the full
        // backpack and not from chance.
        Assert.False(ItemDropManager.instance.doCreatureDrop(new CreatureDropInfo(100, false), w.hero.Node.Position, 100));
        w.host.Step();

        Assert.Empty(drops.flying);
        Assert.True(drops.fullNotice!.Object.ActiveInHierarchy);
        Assert.Equal("BACKPACK FULL: ITEM LOST", drops.fullNoticeText!.Text);
        w.host.RunFor(3f);
        Assert.False(drops.fullNotice.Object.ActiveInHierarchy);
        Assert.False(w.runtime.FindFirst<BackpackButton>()!.badgeShown);
    }
}
