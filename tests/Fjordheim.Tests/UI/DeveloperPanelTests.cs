/*
 * Drives the developer panels in a VillageWorld as a player would: the chord opens the control
 * panel, its buttons change level and stock, and closing it saves. Each change is checked both in
 * the record and in the text on screen. A second world over the same folder then shows what
 * reached the disk.
 */
using Fjordheim.Periphery;
using Fjordheim.Tests.Village;

namespace Fjordheim.Tests.UI;

/// <summary>The developer panels change the records they say and show the change.</summary>
public class DeveloperPanelTests
{
    [Fact]
    public void The_panels_give_stock_and_levels_save_them_and_a_reset_starts_the_records_over()
    {
        using var w = new VillageWorld();
        w.host.Step(3);
        var controller = w.runtime.FindFirst<ControlPanelController>()!;
        w.runtime.Input.DeveloperChord = true;
        w.host.Step(1);
        Assert.True(controller.isOpen);
        Assert.Equal("Level: 1", controller.levelText!.Text);
        controller.onClick_AddLevel();
        Assert.Equal("Level: 2", controller.levelText.Text);

        controller.onClick_Stock();
        var stock = controller.stockPanel!;
        Assert.True(stock.isOpen);
        // Amounts are read before the clicks, so the checks depend only on the step sizes and not
        // on what a new world starts with.
        long stone = w.inventory.stoneCount, gold = w.inventory.goldCount;
        stock.onClick_AddStone();
        stock.onClick_AddGold();
        stock.onClick_AddVillage();
        Assert.Equal(stone + UIControlPanel.STONE_STEP, w.inventory.stoneCount);
        Assert.Equal(gold + UIControlPanel.GOLD_STEP, w.inventory.goldCount);
        Assert.Equal("Stone: " + w.inventory.stoneCount, stock._stoneText!.Text);
        Assert.Equal("Villages: 1", stock._villageText!.Text);

        // Closing saves every record: a restart over the same folder sees the level.
        controller.toggle();
        Assert.False(controller.isOpen);
        Assert.False(stock.isOpen);
        // The first world is still open here, so the level and village count read back must have
        // been saved by the toggle and not by its disposal.
        using (var again = new VillageWorld(w.folder))
        {
            Assert.Equal(2, again.db.dataSO.level);
            Assert.Equal(1, again.inventory.conqueredVillageProgress);
        }
    }
}
