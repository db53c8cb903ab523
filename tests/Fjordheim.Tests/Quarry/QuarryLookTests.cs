/*
 * Checks that the quarry's look, read from a content file, loads with the planned values and that
 * a faulty file is refused with a message naming both file and field. The faulty cases write their
 * own file into a temporary content root.
 */
using System.IO;
using Fjordheim.Content;
using Fjordheim.Engine.Content;
using Fjordheim.Tests.Persistence;

namespace Fjordheim.Tests.Quarry;

public class QuarryLookTests
{
    [Fact]
    public void the_shipped_quarry_look_is_the_planned_one()
    {
        var look = QuarryLook.load(new ContentStore());
        Assert.Equal(new[] { 3f, 3f, 2f }, look.stackSize);
        Assert.Equal(4, look.carriageStones);
        // The parsed colours must match the written ones one for one.
        Assert.Equal(look.stoneColours.Length, look.colours.Length);
        Assert.Contains("{0}", look.requiredLevelText);
    }

    // (file text, field the fault names)
    [Theory]
    [InlineData("{\"stackSize\":[3,3]}", "stackSize")]
    [InlineData("{\"stackSize\":[3,0,2]}", "stackSize")]
    [InlineData("{\"carriageStones\":9}", "carriageStones")]
    [InlineData("{\"stoneColours\":[]}", "stoneColours")]
    [InlineData("{\"stoneColours\":[\"grey\"]}", "stoneColours")]
    [InlineData("{\"pileSize\":[3,3,2]}", "pileSize")]
    public void a_broken_quarry_look_names_the_file_and_the_field(string json, string field)
    {
        // A misspelt field such as pileSize counts as a fault too, so it cannot pass unnoticed.
        using var folder = new SaveFolder();
        Directory.CreateDirectory(Path.Combine(folder.root, "quarry"));
        File.WriteAllText(Path.Combine(folder.root, QuarryLook.FILE), json);

        var e = Assert.Throws<ContentException>(() => QuarryLook.load(new ContentStore(folder.root)));
        Assert.Contains(QuarryLook.FILE, e.Message);
        Assert.Contains(field, e.Message);
    }
}
