/*
 * Changes two texts in a temporary copy of the content, builds a village on that folder and looks
 * for the new words among its labels.
 */
using System.Linq;
using Fjordheim.Engine.UI;
using Fjordheim.Persistence;
using Fjordheim.UI;

namespace Fjordheim.Tests.Content;

/// <summary>The words on screen come from the one text table, so a translation is a file.</summary>
public class TextTableTests
{
    [Fact]
    public void Texts_changed_in_the_table_alone_show_in_the_home_village()
    {
        using var fixture = new ContentFixture();
        fixture.replace(TextTable.fileOf("en"), "WASD OR ARROWS, OR DRAG, TO MOVE", "SWIPE TO WALK");
        fixture.replace(TextTable.fileOf("en"), "Level {0}", "Stufe {0}");

        // The folder is edited before this build, and the headquarters is set up as completed with
        // all its needed stone collected.
        using var sim = Simulation.Simulation.create().contentFolder(fixture.root)
            .before(db => { var hq = db.buildingRecord("hq")!; hq.constructionCompleted = true; hq.collectedStone = hq.neededStone; })
            .build();
        Assert.Contains(sim.runtime.FindAll<TextLabel>(includeInactive: true), t => t.Text == "SWIPE TO WALK");

        // The second text is a pattern, so the popup must show it filled in: "Stufe {0}" becomes
        // "Stufe 2".
        sim.popups.Show(PopupID.Headquarters, new object?[] { sim.db.buildingRecord("hq") });
        sim.host.Step(2);
        Assert.Contains(sim.runtime.FindAll<TextLabel>(includeInactive: true), t => t.Text == "Stufe 2");
    }
}
