/*
 * Tests the content loader on the shipped files and on versions damaged on purpose. A fixture
 * offers a content root whose files a test edits as plain text; GameContent.load reads that root
 * and collects faults where loadSound throws, and the test then looks for the expected fault by
 * file, line or words. The edits search for exact pieces of the shipped text, so rewording or
 * reformatting those files can mean adapting the strings here.
 */
using System;
using System.IO;
using System.Linq;
using Fjordheim.Content;
using Fjordheim.Engine.Content;
using Fjordheim.Persistence;
using Fjordheim.Village;

namespace Fjordheim.Tests.Content;

/// <summary>One load reads every content file, and one check reports every fault with its file and line.</summary>
public class ContentCheckTests
{
    [Fact]
    public void The_shipped_content_is_sound_and_every_file_in_it_is_read_by_the_one_load()
    {
        var content = GameContent.load();
        Assert.True(content.isSound, string.Join("\n", content.faults));
        // Both lists hold paths relative to the root with forward slashes in ordinal order, so
        // neither the platform nor the directory order matters. A file added to the content folder
        // that no loader reads makes the comparison fail.
        var onDisk = Directory.GetFiles(content.root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(content.root, f).Replace('\\', '/')).OrderBy(f => f, StringComparer.Ordinal);
        var read = content.store.FilesRead.Select(f => f.Replace('\\', '/')).OrderBy(f => f, StringComparer.Ordinal);
        Assert.Equal(onDisk, read);
    }

    [Fact]
    public void An_unknown_style_a_dangling_reference_and_duplicate_keys_are_all_reported_with_file_and_line_in_one_run()
    {
        using var fixture = new ContentFixture();
        fixture.replace(VillageContent.ORDER_FILE, "\"style\": \"shop\"", "\"style\": \"shoppe\"");
        // This single edit breaks two links: the order now names a building that does not exist,
        // and the save list's building:tower3 is left without a place in an order. Both ends are
        // checked below, each in its own file.
        fixture.replace(VillageContent.ORDER_FILE, "{ \"key\": \"tower3\"", "{ \"key\": \"tower9\"");
        fixture.replace(SaveCatalog.BUILDINGS_FILE, "\"key\": \"shop\"", "\"key\": \"blacksmith\"");
        fixture.replace(VillageContent.HEADQUARTERS_FILE, "\"upgradeStones\"", "\"castles\": [], \"upgradeStones\"");

        var content = GameContent.load(fixture.root);

        // The line is looked up in the edited text, not written as a number, so the test survives
        // rows being added to the content. On failure the message lists the faults that were
        // found.
        void expect(string file, string needle, string words)
        {
            long line = fixture.lineOf(file, needle);
            Assert.True(content.faults.Any(f => f.File == file && f.Line == line && f.Message.Contains(words)),
                $"no fault '{words}' at {file}:{line} among:\n{string.Join("\n", content.faults)}");
        }
        expect(VillageContent.ORDER_FILE, "\"shoppe\"", "unknown style 'shoppe'");
        expect(VillageContent.ORDER_FILE, "\"tower9\"", "no building 'tower9'");
        expect(SaveCatalog.SAVE_LIST_FILE, "\"building:tower3\"", "in no building order");
        // The shop's row now says blacksmith: the second blacksmith is the duplicate.
        var buildings = fixture.read(SaveCatalog.BUILDINGS_FILE);
        int second = buildings.IndexOf("\"key\": \"blacksmith\"", buildings.IndexOf("\"key\": \"blacksmith\"", StringComparison.Ordinal) + 1, StringComparison.Ordinal);
        long secondLine = buildings[..second].Count(c => c == '\n') + 1;
        Assert.Contains(content.faults, f => f.File == SaveCatalog.BUILDINGS_FILE && f.Line == secondLine && f.Message.Contains("used twice"));
        // The same field twice in one object would silently drop one value.
        expect(VillageContent.HEADQUARTERS_FILE, "\"castles\": [\n", "appears twice");
        // The same damaged root that load describes fault by fault makes loadSound throw, so only
        // sound content gets through it.
        Assert.Throws<ContentException>(() => GameContent.loadSound(fixture.root));
    }

    /// <summary>
    /// The extra colons make the offers file unreadable as JSON, yet the misspelt style in the
    /// order file must still be found: a file that cannot be parsed does not end the check of the
    /// others.
    /// </summary>
    [Fact]
    public void A_syntax_error_is_reported_with_its_line_beside_the_faults_of_the_other_files()
    {
        using var fixture = new ContentFixture();
        fixture.replace(SaveCatalog.SHOP_OFFERS_FILE, "\"potantialOffers\"", "\"potantialOffers\" ::");
        fixture.replace(VillageContent.ORDER_FILE, "\"style\": \"blacksmith\"", "\"style\": \"towr\"");

        var content = GameContent.load(fixture.root);

        Assert.Contains(content.faults, f => f.File == SaveCatalog.SHOP_OFFERS_FILE && f.Line == fixture.lineOf(SaveCatalog.SHOP_OFFERS_FILE, "::"));
        Assert.Contains(content.faults, f => f.File == VillageContent.ORDER_FILE && f.Message.Contains("'towr'"));
    }

    /// <summary>
    /// Each row makes one edit, from one text to another, and names the file and words of the fault
    /// it must cause; why only labels a failure. The edits sit just past a limit: 15 cells for a
    /// backpack of 20, 40 stones for a wall of 36 bricks, a range turned round to 5 and 3. Long
    /// search texts pin down one record: the cooldown row reaches into the hospital's line to mark
    /// the tower directly before it. The row with null for file and words is the swap handled in
    /// the body.
    /// </summary>
    [Theory]
    [InlineData("a dummy beside a rock", "\"trainingDummy\": [8, 0, -4]", "\"trainingDummy\": [5, 0, -6]", VillageContent.LAYOUT_FILE, "rock 3")]
    [InlineData("the portal before the hospital", "", "", null, null)]
    [InlineData("a shop pool without a Unique offer", "\"offerType\": \"Unique\"", "\"offerType\": \"Good\"", SaveCatalog.SHOP_OFFERS_FILE, "Unique")]
    [InlineData("an offer of an unknown kind", "\"offerType\": \"Best\"", "\"offerType\": \"Splendid\"", SaveCatalog.SHOP_OFFERS_FILE, "'Splendid' is not an offer type")]
    [InlineData("a negative weight", "\"pertange\": 15", "\"pertange\": -15", SaveCatalog.SHOP_OFFERS_FILE, "-15 must be 0 or more")]
    [InlineData("a rate range from 0", "{ \"min\": 3, \"max\": 5 }", "{ \"min\": 0, \"max\": 5 }", SaveCatalog.SHOP_OFFERS_FILE, "must be 1 or more")]
    [InlineData("a rate range upside down", "{ \"min\": 3, \"max\": 5 }", "{ \"min\": 5, \"max\": 3 }", SaveCatalog.SHOP_OFFERS_FILE, "below the min 5")]
    [InlineData("a haptic name missing", "default,buy_shop,", "default,buy_shopping,", "haptics/haptics.csv", "buy_shop")]
    [InlineData("the quarry's requirement without its level", "Krever hovedkvarter på nivå {0}", "Bygg borgen først", "ui/texts/nb.csv", "{0}")]
    [InlineData("a key no screen shows", "1,guidance.start_move\n", "1,guidance.start_move\n900,hq.spare\n", "ui/texts/keys.csv", "'hq.spare' is used by no screen")]
    [InlineData("a German text under an identifier with no key", "1,WASD, PFEIL", "901,WASD, PFEIL", "ui/texts/de.csv", "identifier 901")]
    [InlineData("a popup without its title", "25,NOTICE", "925,NOTICE", "ui/texts/en.csv", "popup.info.title")]
    [InlineData("a save version of five digits", "\"version\": 101000", "\"version\": 10100", SaveCatalog.SAVE_LIST_FILE, "six-digit")]
    [InlineData("a tutorial step whose words are not in the table", "\"tutorial.fight\"", "\"tutorial.fihgt\"", "ui/tutorial.json", "'tutorial.fihgt'")]
    [InlineData("a tutorial zone of no size", "\"radius\": 1.8", "\"radius\": 0", "ui/tutorial.json", "above 0")]
    [InlineData("a chest with no lid", "\"treasure_chest_lid\": {", "\"treasure_chest_cover\": {", "models/coins.json", "'treasure_chest_lid' is missing")]
    [InlineData("a backpack grid with fewer cells than the backpack holds", "\"cellCount\": 20", "\"cellCount\": 15", "ui/backpack.json", "15 cells for a backpack of 20")]
    [InlineData("a tower record asking for more stones than its wall has bricks", "\"key\": \"tower1\", \"buildingType\": \"Tower\", \"displayName\": \"building.tower.name\", \"description\": \"building.tower.description\", \"showDescription\": true, \"neededStone\": 36", "\"key\": \"tower1\", \"buildingType\": \"Tower\", \"displayName\": \"building.tower.name\", \"description\": \"building.tower.description\", \"showDescription\": true, \"neededStone\": 40", SaveCatalog.BUILDINGS_FILE, "has 36 bricks")]
    [InlineData("a tower whose cannon never cools down", "\"cannonCooldown\": 2, \"extraHeight\": 3 } },\n    { \"key\": \"hospital\"", "\"cannonCooldown\": 0, \"extraHeight\": 3 } },\n    { \"key\": \"hospital\"", VillageContent.ORDER_FILE, "cooldown must be above 0")]
    [InlineData("raids one after another", "\"attackInverval\": 240", "\"attackInverval\": 0", "combat/raids.json", "at least 10 seconds")]
    [InlineData("raids before any conquest is possible", "\"attackAfterLevel\": 2", "\"attackAfterLevel\": -1", "combat/raids.json", "cannot be negative")]
    public void A_rule_across_the_data_is_reported(string why, string from, string to, string? file, string? words)
    {
        using var fixture = new ContentFixture();
        // For the swap row the fault is expected in the order file, so that file stands in for the
        // null.
        string target = file ?? VillageContent.ORDER_FILE;
        if (file is null)
        {
            // Swap the hospital behind the portal in the order.
            var order = fixture.read(VillageContent.ORDER_FILE).Split('\n').ToList();
            // Whole lines are exchanged, so each of the two entries must fit on one line and end
            // with a comma; otherwise the swap would yield a syntax error in place of the wrong
            // order.
            int h = order.FindIndex(l => l.Contains("\"key\": \"hospital\""));
            int p = order.FindIndex(l => l.Contains("\"key\": \"portal\""));
            (order[h], order[p]) = (order[p], order[h]);
            fixture.write(VillageContent.ORDER_FILE, string.Join('\n', order));
            // The swap row carries no words of its own, and they must be set before the search for
            // the fault below.
            words = "before the portal";
        }
        else fixture.replace(target, from, to);

        var content = GameContent.load(fixture.root);

        // A single matching fault is enough, since one edit may break further rules as well.
        Assert.True(content.faults.Any(f => f.File == target && f.Message.Contains(words!)), why + ":\n" + string.Join("\n", content.faults));
    }

    [Fact]
    public void A_shop_pool_with_nothing_better_than_bad_is_reported()
    {
        using var fixture = new ContentFixture();
        // The whole file is replaced by one valid Bad offer, so no rule about single offers hides
        // the result. Two rules about the pool fail together: nothing in it is better than Bad,
        // and it has no Unique offer.
        fixture.write(SaveCatalog.SHOP_OFFERS_FILE,
            "{ \"potantialOffers\": [ { \"offerType\": \"Bad\", \"pertange\": 40, \"offeredStoneRange\": { \"min\": 8, \"max\": 12 } } ] }");

        var content = GameContent.load(fixture.root);

        Assert.Contains(content.faults, f => f.File == SaveCatalog.SHOP_OFFERS_FILE && f.Message.Contains("better than Bad"));
        Assert.Contains(content.faults, f => f.File == SaveCatalog.SHOP_OFFERS_FILE && f.Message.Contains("Unique"));
    }
}
