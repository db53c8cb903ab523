/*
 * Drives the backpack screen through a simulated finger and checks what the cells show, what the
 * pack's list holds and which events were raised. Each test builds its own BackPackWorld, whose
 * arguments seed the list before the scene starts, then opens the screen by tapping its button and
 * presses, moves and releases at points computed from the cells on screen. Cells, pack and screen
 * are looked up again at each use, so after restart() they belong to the new simulation, while
 * locals taken earlier still point into the old one. Tests that restart do so to prove that a
 * change reached the save and not just memory.
 */
using System.Linq;
using System.Numerics;
using Fjordheim.Engine.UI;
using Fjordheim.Hero;
using Fjordheim.Items;
using Fjordheim.Persistence;
using Fjordheim.Rules;
using Fjordheim.UI.BackPack;
using TovikLib;

namespace Fjordheim.Tests.BackPack;

/// <summary>The backpack screen played with a finger: moving, swapping, merging and wearing items by dragging them.</summary>
public class BackPackScreenTests
{
    // Templates of the shipped catalogue: swords 101.., shields 201.., helmets 301..; step 6 is Legendary.
    private const int COMMON_SWORD = 101, RARE_SWORD = 102, LEGENDARY_SWORD = 106, COMMON_SHIELD = 201, COMMON_HELMET = 301, RARE_HELMET = 302;
    /// <summary>
    /// One fixed argument for the GameMathManager formulas, so two readings in a test can differ
    /// only through what the hero wears.
    /// </summary>
    private static readonly CharStatInfo HERO = new(AttackableType.Player, 1, 1, 1);

    [Fact]
    public void opening_lays_the_list_into_the_first_cells_and_the_worn_items_into_theirs_and_clears_the_badge()
    {
        // An entry without a colon gets level 1, so this seeds a common sword, a rare helmet of
        // level 3 and a common shield.
        using var w = new BackPackWorld("101", "302:3", "201");
        w.pack.badge = true;
        // The list was seeded without raising an event, so the button's handler is called by hand
        // to light the badge that opening must clear.
        w.button.onEquipmentItemAdded(w.button, new TovikLib.Event<bool>(Events.ON_EQUIPMENT_ITEM_ADDED, true));
        Assert.True(w.button._badge!.ActiveSelf);

        w.open();

        // Three items were seeded, so the fourth cell reads 0, which is how shown() reports an
        // empty cell.
        Assert.Equal(new[] { COMMON_SWORD, RARE_HELMET, COMMON_SHIELD, 0 }, w.shown(4));
        Assert.Equal("3", w.cell(1).child!.itemLevelText!.Text);
        // The worn cells must hold the very instances the pack holds; a look-alike with the same
        // id would not follow later changes.
        Assert.Same(w.pack.equipedWeaponItem.inventoryItem, w.weaponCell.child!.item);
        Assert.Same(w.pack.equipedHelmetItem.inventoryItem, w.helmetCell.child!.item);
        Assert.Same(w.pack.equipedShieldItem.inventoryItem, w.shieldCell.child!.item);
        // A filled cell wears its item's rarity; an empty one the empty look.
        Assert.Equal(ItemPicture.cellColour(Rarity.Rare), w.cell(1)._frame!.Color);
        Assert.Equal(w.screen.screen.emptyColour, w.cell(3)._frame!.Color);
        // Two things have to be cleared: the flag kept in the pack and the picture on the button.
        Assert.False(w.pack.badge);
        Assert.False(w.button._badge!.ActiveSelf);
        Assert.Contains((Events.ON_BACKPACK_OPEN_STATUS_CHANGED, (object?)true), w.raised);
    }

    [Fact]
    public void an_item_arriving_pulses_the_button_and_lights_its_badge_until_the_backpack_is_opened()
    {
        using var w = new BackPackWorld();
        Assert.False(w.button._badge!.ActiveSelf);
        w.button.onTriggered();
        // The scale is read 0.1 seconds in, while the pulse is still swelling the button; by 0.6
        // seconds it has to be back at 1, within 0.01.
        w.sim.host.RunFor(0.1f);
        Assert.True(w.button.Node.LocalScale.X > 1.02f, "the button should swell while it pulses");
        w.sim.host.RunFor(0.5f);
        Assert.Equal(1f, w.button.Node.LocalScale.X, 0.01f);
        Assert.True(w.button._badge.ActiveSelf);
        // Restarting before the backpack was opened shows that the unread badge is saved and drawn
        // again on start.
        w.restart();
        Assert.True(w.pack.badge);
        Assert.True(w.button._badge!.ActiveSelf);

        w.open();
        Assert.False(w.button._badge.ActiveSelf);
        // A second restart shows the clearing was saved too; otherwise the old badge would come
        // back.
        w.restart();
        Assert.False(w.pack.badge);
    }

    /// <summary>
    /// Merging takes two items of equal template and leaves one of the next step in the target
    /// cell: 101 onto 101 gives 102 there and empties the source, so the cells read 0, 102, 301, 0.
    /// Step 6 has no next step, so equal legendaries swap instead.
    /// </summary>
    public static TheoryData<string, string[], int, int, int[]> Drops => new()
    {
        // what happens, the backpack list, dragged from cell, dropped on cell, the first four cells afterwards
        { "onto an empty cell it moves", new[] { "101", "301" }, 0, 3, new[] { 0, COMMON_HELMET, 0, COMMON_SWORD } },
        { "onto another item they swap", new[] { "101", "301" }, 0, 1, new[] { COMMON_HELMET, COMMON_SWORD, 0, 0 } },
        { "onto an equal item they merge into the next", new[] { "101", "101", "301" }, 0, 1, new[] { 0, RARE_SWORD, COMMON_HELMET, 0 } },
        { "equal but of the best kind they swap", new[] { "106:2", "106:5" }, 0, 1, new[] { LEGENDARY_SWORD, LEGENDARY_SWORD, 0, 0 } },
        { "onto its own cell nothing happens", new[] { "101", "301" }, 0, 0, new[] { COMMON_SWORD, COMMON_HELMET, 0, 0 } },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void dragging_between_backpack_cells(string what, string[] backpack, int from, int to, int[] expected)
    {
        using var w = new BackPackWorld(backpack);
        w.open();
        // Taken before the drag, because afterwards the source cell may be empty or hold the other
        // item.
        var dragged = w.cell(from).child!.item;
        w.drag(w.cell(from), w.cell(to));

        Assert.True(expected.SequenceEqual(w.shown(4)), $"{what}: cells show {string.Join(",", w.shown(4))}");
        // The list is the cells in order, and the file on disk says the same.
        Assert.Equal(expected.Where(id => id != 0).ToArray(), w.listed());
        // The row's description selects the extra checks here and below, so rewording a row
        // without "merge" or "best" would silently drop them.
        if (what.Contains("merge"))
        {
            // The product of two level 1 swords starts at level 1, and the dragged instance must
            // be gone from the list as well as from its cell.
            Assert.Equal(1, w.cell(to).child!.item!.itemLevel);
            Assert.DoesNotContain(w.pack.inventoryItems, i => ReferenceEquals(i, dragged));
        }
        // Both swords have id 106, so the ids look the same before and after the swap; the levels
        // tell them apart, going from 2, 5 to 5, 2.
        if (what.Contains("best")) Assert.Equal(new[] { 5, 2 }, new[] { w.cell(0).child!.item!.itemLevel, w.cell(1).child!.item!.itemLevel });
        w.restart();
        Assert.Equal(expected.Where(id => id != 0).ToArray(), w.listed());
        // Opened again, the gaps close up: the items fill the first cells in list order.
        w.open();
        // Gaps between cells are not kept over a restart: cells left as 0, 301, 0, 101 come back
        // as 301, 101, 0, 0.
        Assert.Equal(expected.Where(id => id != 0).Concat(Enumerable.Repeat(0, expected.Count(id => id == 0))).ToArray(), w.shown(4));
    }

    [Fact]
    public void merging_upgraded_items_by_hand_gives_back_their_upgrade_gold_with_a_message()
    {
        using var w = new BackPackWorld("101:5", "101:5");
        // The seed sets the level but not how it was paid for, and the refund is worked out from
        // the paid levels: four of them lead from level 1 to 5.
        foreach (var i in w.pack.inventoryItems) i.paidLevels = 4;
        long gold = w.db.inventorySO.goldCount;
        // Worked out before the drag, since the merge consumes both swords. They are alike, so one
        // sword's gold is doubled; the check below keeps the test from passing on a refund of
        // zero.
        long refund = EquipmentManager.paidUpgradeGold(w.pack.inventoryItems[0]) * 2;
        Assert.True(refund > 0);
        w.open();

        w.drag(w.cell(1), w.cell(0));

        Assert.Equal(new[] { RARE_SWORD }, w.listed());
        Assert.Equal(gold + refund, w.db.inventorySO.goldCount);
        Assert.Equal(Fjordheim.UI.PopupID.Info, w.sim.activePopupId);
        // The refund and the merge must both be in the save: gold without the merge, or the
        // reverse, would show after the restart.
        w.restart();
        Assert.Equal(gold + refund, w.db.inventorySO.goldCount);
        Assert.Equal(new[] { RARE_SWORD }, w.listed());
    }

    [Fact]
    public void a_better_sword_dropped_on_the_weapon_cell_is_worn_and_the_hero_strikes_harder()
    {
        using var w = new BackPackWorld("102", "301");
        // The formula reads the gear worn at the time of the call, so this has to come before the
        // drag. The same goes for the two item references below.
        long before = GameMathManager.weapon(HERO);
        var rare = w.pack.inventoryItems[0];
        var worn = w.pack.equipedWeaponItem.inventoryItem!;
        w.open();

        w.drag(w.cell(0), w.weaponCell);

        Assert.Same(rare, w.pack.equipedWeaponItem.inventoryItem);
        Assert.Same(rare, w.weaponCell.child!.item);
        // The sword he wore goes where the new one came from.
        Assert.Same(worn, w.cell(0).child!.item);
        // The common sword takes over the first place in the list, which the rare one left, and
        // the helmet keeps the second.
        Assert.Equal(new[] { COMMON_SWORD, COMMON_HELMET }, w.listed());
        Assert.True(GameMathManager.weapon(HERO) > before, "the rare sword must hit harder than the common one");
        // The payload is cast to object so that the tuple has the list's element type; the boxed
        // enum values are then compared by value.
        Assert.Contains((Events.ON_CHANGE_EQUIPMENT, (object?)EquipItemType.Sword), w.raised);
        w.restart();
        // Compared by id, because a reference taken before the restart belongs to the earlier
        // simulation.
        Assert.Equal(RARE_SWORD, w.pack.equipedWeaponItem.inventoryItem!.equipItemId);
    }

    [Fact]
    public void the_worn_sword_dragged_out_empties_its_slot_or_merges_with_an_equal_one()
    {
        using var w = new BackPackWorld("301", "101");
        w.open();
        var sword = w.pack.equipedWeaponItem.inventoryItem!;

        // Onto an empty cell: he wears no sword now, and it is listed at that cell's place.
        w.drag(w.weaponCell, w.cell(4));
        Assert.Null(w.pack.equipedWeaponItem.inventoryItem);
        Assert.Null(w.weaponCell.child);
        // Cells 2 and 3 are empty and add nothing to the list, so the sword in cell 4 becomes the
        // third entry, after the helmet and the seeded sword.
        Assert.Equal(new[] { COMMON_HELMET, COMMON_SWORD, COMMON_SWORD }, w.listed());
        Assert.Same(sword, w.cell(4).child!.item);
        Assert.Contains((Events.ON_CHANGE_EQUIPMENT, (object?)EquipItemType.Sword), w.raised);

        // Worn again, then onto the equal sword in the backpack: the two merge and the slot stays empty.
        w.drag(w.cell(4), w.weaponCell);
        Assert.Same(sword, w.pack.equipedWeaponItem.inventoryItem);
        // The direction matters: a worn sword dropped on its equal in the backpack merges, 101 and
        // 101 into 102, while a backpack sword dropped on the worn one just swaps.
        w.drag(w.weaponCell, w.cell(1));
        Assert.Null(w.pack.equipedWeaponItem.inventoryItem);
        Assert.Equal(new[] { COMMON_HELMET, RARE_SWORD }, w.listed());
    }

    [Fact]
    public void a_backpack_helmet_onto_the_worn_one_swaps_them_and_the_hero_health_is_recomputed()
    {
        using var w = new BackPackWorld("302");
        var old = w.pack.equipedHelmetItem.inventoryItem!;
        w.open();
        w.drag(w.cell(0), w.helmetCell);
        Assert.Equal(RARE_HELMET, w.pack.equipedHelmetItem.inventoryItem!.equipItemId);
        Assert.Same(old, w.cell(0).child!.item);
        // The test matches this event by name alone, whatever payload it carries.
        Assert.Contains(w.raised, r => r.name == Events.ON_HEALTH_UPGRADE);
        Assert.Equal(GameMathManager.hp(HERO), w.sim.hero.maxHealth);
    }

    /// <summary>
    /// The second string is a small script, "source-&gt;target", which the test splits to find
    /// where the finger goes down and where it lifts.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "a helmet onto the weapon cell", "helmet->weapon" },
        { "two equal swords on an equipment cell swap, never merge", "sword->weapon" },
        { "the worn sword onto a backpack helmet", "weapon->helmet" },
        { "dropped outside every cell", "sword->title" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void drops_that_break_a_rule_change_nothing_and_the_item_goes_back(string what, string how)
    {
        // The backpack's sword equals the worn one (both Common, level 1).
        using var w = new BackPackWorld("301", "101");
        w.open();
        // A copy, because the list itself may be changed by the drop it is compared with
        // afterwards.
        var before = w.pack.inventoryItems.ToArray();
        var worn = w.pack.equipedWeaponItem.inventoryItem;
        // The cast gives the switch arms one common tuple type. The picture is remembered so the
        // test can check that this same object returns to its cell.
        var (from, picture) = how.Split("->")[0] switch
        {
            "helmet" => (w.cell(0), w.cell(0).child),
            "sword" => (w.cell(1), w.cell(1).child),
            _ => ((UICellObject)w.weaponCell, w.weaponCell.child),
        };
        // Any other target falls to the last arm, a fixed point at 162, 30 in the 540 wide view,
        // which lies outside the cells.
        Vector2 to = how.Split("->")[1] switch
        {
            "weapon" => w.centreOf(w.weaponCell),
            "helmet" => w.centreOf(w.cell(0)),
            _ => new Vector2(BackPackWorld.VIEW.X * 0.3f, 30f),
        };
        w.drag(w.centreOf(from), to);

        if (how == "sword->weapon")
        {
            // Equal items on an equipment cell: a plain swap, so both are kept.
            Assert.Same(w.pack.inventoryItems[1], worn);
            return;
        }
        Assert.Equal(before, w.pack.inventoryItems.ToArray());
        Assert.Same(worn, w.pack.equipedWeaponItem.inventoryItem);
        Assert.Same(picture, from.child);
        // A dragged picture follows the finger, so being a child of its cell again is not enough;
        // its offset must be back at zero too.
        Assert.Equal(Vector2.Zero, picture!.GetComponent<Engine.UI.RectTransform>()!.AnchoredPosition);
        // A refused drop still has to end the drag. The flag is shared by the handlers, so one
        // left set would outlive this drop.
        Assert.False(UIDragHandler.isDraggingAny, what);
        Assert.DoesNotContain(w.raised, r => r.name == Events.ON_CHANGE_EQUIPMENT);
    }

    [Fact]
    public void a_tap_on_an_item_opens_its_card_and_a_drag_does_not()
    {
        using var w = new BackPackWorld("302:4", "101");
        w.open();
        // One card object serves both taps, so it has to be hidden in between for isShowing to say
        // anything about the second.
        var card = (ItemInfoPopup)w.sim.popups.GetPopupById(Fjordheim.UI.PopupID.ItemInfo)!;
        var helmet = w.cell(0).child!.item;
        var sword = w.cell(1).child!.item;

        w.tap(w.centreOf(w.cell(0)));
        Assert.True(card.isShowing);
        Assert.Same(helmet, card.item);
        card.Hide(true);
        w.sim.host.Step(20);

        // A finger that wobbles a little on the item is still a tap.
        w.press(w.centreOf(w.cell(1)));
        w.moveTo(w.centreOf(w.cell(1)) + new Vector2(3, 2));
        w.release(w.centreOf(w.cell(1)) + new Vector2(3, 2));
        Assert.True(card.isShowing);
        Assert.Same(sword, card.item);
        card.Hide(true);
        w.sim.host.Step(20);

        // The same press and release as a tap, but the finger travels well past the wobble of
        // about 3.6 pixels above, so it counts as a drag and no card opens.
        w.drag(w.cell(0), w.cell(4));
        Assert.False(card.isShowing);
        Assert.Empty(w.sim.popups.activePopups);
    }

    [Fact]
    public void dragging_across_the_hero_turns_him_a_tenth_of_a_degree_a_pixel()
    {
        using var w = new BackPackWorld();
        w.open();
        var hero = w.sim.hero;
        // Opening turns him to face his camera.
        Assert.Equal(180f, hero.Node.EulerAngles.Y, 0.5f);
        var middle = w.centreOf(w.sim.runtime.FindFirst<CameraView>()!) + new Vector2(0, 60);
        // The turn counts from where the drag began (past the few pixels a tap may wobble).
        void turn(params float[] xs)
        {
            // The press and the release frame the moves, and the finger lifts at the last offset,
            // so the release adds no turn of its own.
            w.press(middle);
            foreach (var x in xs) w.moveTo(middle + new Vector2(x, 0));
            w.release(middle + new Vector2(xs[^1], 0));
        }
        // The first move to 12 only starts the drag. From 12 to 112 is 100 pixels, at a tenth of a
        // degree each 10 degrees, so 180 becomes 170.
        turn(12, 62, 112);
        Assert.Equal(170f, hero.Node.EulerAngles.Y, 0.5f);
        // Back the other way, and again from a fresh start.
        turn(-12, -42, -62);
        Assert.Equal(175f, hero.Node.EulerAngles.Y, 0.5f);
    }

    [Fact]
    public void while_the_backpack_is_open_the_joystick_does_not_walk_the_hero_and_after_closing_it_does()
    {
        using var w = new BackPackWorld();
        w.open();
        var hero = w.sim.hero;
        var at = hero.Node.Position;
        w.sim.host.InputScript = (_, input) => input.Joystick = new Vector2(0f, 1f);
        w.sim.host.RunFor(1f);
        Assert.True(Vector3.Distance(at, hero.Node.Position) < 0.01f, "the hero walked away under the open backpack");

        // The stick is let go while the screen closes and pushed again afterwards, so the walking
        // measured below starts with the backpack closed.
        w.sim.host.InputScript = null;
        w.screen.onClick_Close();
        w.sim.host.InputScript = (_, input) => input.Joystick = new Vector2(0f, 1f);
        w.sim.host.RunFor(1f);
        Assert.True(Vector3.Distance(at, hero.Node.Position) > 1f, "the hero should walk again once the backpack is closed");
    }

    [Fact]
    public void the_close_button_closes_the_screen_and_the_hero_keeps_his_fighting_gear()
    {
        using var w = new BackPackWorld();
        w.open();
        var equipment = w.sim.runtime.FindFirst<Fjordheim.Hero.PlayerEquipment>()!;
        Assert.Equal(EquipmentMode.Combat, equipment.currentEquipmentMode);
        // The tap lands on the button's picture, so this also covers the way from the finger to
        // the close handler, which calling onClick_Close would skip.
        w.tap(w.centreOf(Feedback.ScreenTaps.find(w.screen, "CloseButton")!.Object.GetComponent<Engine.UI.Image>()!));
        Assert.False(w.screen.isOpen);
        Assert.Contains((Events.ON_BACKPACK_OPEN_STATUS_CHANGED, (object?)false), w.raised);
        Assert.Equal(EquipmentMode.Combat, equipment.currentEquipmentMode);
    }
}
