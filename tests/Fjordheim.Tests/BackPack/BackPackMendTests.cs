using System.Linq;
using System.Numerics;
using Fjordheim.Engine.Scenes;
using Fjordheim.Items;
using Fjordheim.UI.BackPack;

namespace Fjordheim.Tests.BackPack;

/// <summary>What must not go wrong around the backpack: lost items, stale drags, a button nobody can see.</summary>
public class BackPackMendTests
{
    private const int COMMON_SWORD = 101, COMMON_SHIELD = 201, COMMON_HELMET = 301;

    [Fact]
    public void in_an_enemy_village_the_backpack_button_is_invisible_and_takes_no_tap()
    {
        using var w = new BackPackWorld("101");
        var at = w.centreOf(w.button.GetComponent<Engine.UI.Image>()!);
        Assert.True(Fjordheim.UI.SceneChanger.redPortalEntrance());
        w.sim.host.Step(6);
        Assert.Equal(Fjordheim.UI.Scenes.BattleArena, w.sim.runtime.Scenes.ActiveScene.Name);

        var group = w.button.GetComponent<Engine.UI.CanvasGroup>()!;
        Assert.Equal(0f, group.Alpha);
        // The tap reaches whatever lies under the invisible button, never the button.
        Assert.NotSame(w.button.Object, w.ui.HitTest(at, BackPackWorld.VIEW, null)?.Object);
        w.tap(at);
        w.sim.host.Step(2);
        Assert.False(w.screen.isOpen);
    }

    public static TheoryData<string> Meanwhile => new() { "taken out of the backpack", "its cell destroyed", "the screen closed" };

    [Theory]
    [MemberData(nameof(Meanwhile))]
    public void a_drag_whose_item_or_cell_went_away_meanwhile_ends_cleanly_and_loses_nothing(string what)
    {
        using var w = new BackPackWorld("101", "301", "201");
        w.open();
        var sword = w.pack.inventoryItems[0];
        var from = w.centreOf(w.cell(0));
        var to = w.centreOf(w.cell(6));
        w.press(from);
        w.moveTo(Vector2.Lerp(from, to, 0.3f));
        Assert.True(UIDragHandler.isDraggingAny);

        switch (what)
        {
            case "taken out of the backpack": w.pack.inventoryItems.Remove(sword); break;
            case "its cell destroyed": SceneObject.Destroy(w.cell(0).Object); break;
            case "the screen closed": w.sim.runtime.Input.BackPressed = true; break;
        }
        w.moveTo(Vector2.Lerp(from, to, 0.7f));
        w.moveTo(to);
        w.release(to);
        w.sim.host.Step(2);

        Assert.False(UIDragHandler.isDraggingAny, "the drag must not stay held");
        if (what == "taken out of the backpack")
        {
            // The drop acted on nothing: the item stays gone (no picture brings it back) and the others stay.
            Assert.Equal(new[] { COMMON_HELMET, COMMON_SHIELD }, w.listed());
            Assert.DoesNotContain(w.screen.cells, c => ReferenceEquals(c.child?.item, sword));
            w.drag(w.cell(0), w.cell(5));
            Assert.DoesNotContain(w.pack.inventoryItems, i => ReferenceEquals(i, sword));
            return;
        }
        // The item is where it was in the backpack, and shows again when the screen is next laid out.
        Assert.Equal(new[] { COMMON_SWORD, COMMON_HELMET, COMMON_SHIELD }, w.listed());
        if (what == "the screen closed")
        {
            Assert.False(w.screen.isOpen);
            w.open();
        }
        var shown = w.screen.cells.Where(c => c.child is not null).Select(c => c.child!.item).ToList();
        Assert.Contains(sword, shown);
        Assert.Equal(3, shown.Count);
    }

    [Fact]
    public void an_item_that_arrives_while_the_backpack_is_open_is_kept_through_the_next_move()
    {
        using var w = new BackPackWorld("101", "301");
        w.open();
        var dropped = BackPackWorld.item("201");
        Assert.True(EquipmentManager.instance.addItemToBackPack(dropped));

        // Moved before it has flown in, it is kept all the same.
        w.drag(w.cell(0), w.cell(4));
        Assert.Equal(new[] { COMMON_HELMET, COMMON_SWORD, COMMON_SHIELD }, w.listed());
        // Its flight ends at the button: then it shows in the first free cell, and moving it keeps the order of the cells.
        w.button.onTriggered();
        w.sim.host.RunFor(0.5f);
        Assert.Same(dropped, w.cell(0).child!.item);
        w.drag(w.cell(0), w.cell(7));

        Assert.Equal(new[] { COMMON_HELMET, COMMON_SWORD, COMMON_SHIELD }, w.listed());
        w.restart();
        w.open();
        Assert.Equal(COMMON_SHIELD, w.cell(2).child!.item!.equipItemId);
    }

    [Fact]
    public void an_item_whose_template_is_gone_shows_empty_and_leaves_the_list_at_the_next_rewrite()
    {
        using var w = new BackPackWorld("101", "99999", "301");
        w.open();
        Assert.NotNull(w.cell(1).child);
        Assert.False(w.cell(1).child!.icon!.Object.ActiveSelf);

        w.drag(w.cell(0), w.cell(5));

        Assert.Equal(new[] { COMMON_HELMET, COMMON_SWORD }, w.listed());
        Assert.Null(w.cell(1).child);
    }

    [Fact]
    public void the_back_key_closes_the_open_backpack_before_anything_else()
    {
        using var w = new BackPackWorld();
        w.open();
        w.sim.runtime.Input.BackPressed = true;
        w.sim.host.Step(2);
        Assert.False(w.screen.isOpen);
        Assert.Empty(w.sim.popups.activePopups);
    }
}
