/*
 * Breaks a temporary copy of the creature file by text replacement, loads the content from it and
 * looks for the expected words among the faults. One test makes five mistakes at once and checks
 * the line of each; the other makes one mistake per row and checks only file and words. The
 * replaced strings must match the shipped file exactly once, or the fixture throws before anything
 * is loaded.
 */
using System.Linq;
using Fjordheim.Content;
using Fjordheim.Enemies;
using Fjordheim.Tests.Content;

namespace Fjordheim.Tests.Creatures;

/// <summary>What the content check holds the creature file to, each fault with its line.</summary>
public class CreatureContentTests
{
    [Fact]
    public void a_second_giant_an_unknown_creature_or_figure_a_rush_faster_than_the_hero_and_a_pack_at_a_building_place_are_all_reported()
    {
        using var fixture = new ContentFixture();
        const string file = CreatureContent.FILE;
        // The wolves' second member made a giant too.
        fixture.replace(file, "{ \"creature\": \"wolf\", \"size\": \"Giant\" }, { \"creature\": \"wolf\", \"size\": \"Minion\" },",
            "{ \"creature\": \"wolf\", \"size\": \"Giant\" }, { \"creature\": \"wolf\", \"size\": \"Giant\" },");
        fixture.replace(file, "{ \"creature\": \"bear\", \"size\": \"Minion\" }", "{ \"creature\": \"beer\", \"size\": \"Minion\" }");
        fixture.replace(file, "\"figure\": \"boar\"", "\"figure\": \"bore\"");
        fixture.replace(file, "\"rushSpeed\": 3.6", "\"rushSpeed\": 6.5");
        // The boars moved next to the shop's place.
        fixture.replace(file, "\"pos\": [16, 0, -24]", "\"pos\": [-12, 0, 14]");

        // A single load has to report all five mistakes, so a check that stopped at the first
        // would fail here.
        var content = GameContent.load(fixture.root);
        void expect(string needle, string words)
        {
            // The line is looked up in the edited file and is that of the needle's first
            // occurrence, so a needle has to begin on the line the fault names.
            long line = fixture.lineOf(file, needle);
            Assert.True(content.faults.Any(f => f.File == file && f.Line == line && f.Message.Contains(words)),
                $"no fault '{words}' at {file}:{line} among:\n{string.Join("\n", content.faults)}");
        }
        // This needle spans two lines; the fault is expected where "creatures" opens the list, not
        // at the second giant below it.
        expect("\"creatures\": [\n        { \"creature\": \"wolf\", \"size\": \"Giant\" }, { \"creature\": \"wolf\", \"size\": \"Giant\" }", "exactly one Giant, not 2");
        expect("\"beer\"", "no creature 'beer'");
        expect("\"bore\"", "no figure 'bore'");
        expect("\"rushSpeed\": 6.5", "he could never get away");
        expect("\"pos\": [-12, 0, 14]", "from the Shop place");
        // The quote after the name matches a message that ends a quoted name in wolf, so the valid
        // wolf entries must not be reported along with 'beer'.
        Assert.DoesNotContain(content.faults, f => f.File == file && f.Message.Contains("wolf'"));
    }

    /// <summary>
    /// Each row gives the shipped text, its replacement and words from the fault. The patrolRange
    /// row carries patrolSpeed along only to pin down the place: just the range changes, from 5 to
    /// 0.5, below the least allowed 1.
    /// </summary>
    [Theory]
    [InlineData("\"dropRate\": 5,", "\"dropRate\": 105,", "no percentage")]
    [InlineData("\"patrolRange\": 5, \"patrolSpeed\": 1.6", "\"patrolRange\": 0.5, \"patrolSpeed\": 1.6", "at least 1")]
    [InlineData("\"respawnTime\": 5,", "\"respawnTime\": 0,", "above 0 minutes")]
    [InlineData("\"packId\": \"boars_east\"", "\"packId\": \"wolves_south\"", "listed twice")]
    [InlineData("\"animation\": \"animation/creature_giant.json\"", "\"animation\": \"animation/troll.json\"", "no file")]
    public void a_value_the_creatures_cannot_live_with_is_a_fault(string from, string to, string words)
    {
        using var fixture = new ContentFixture();
        fixture.replace(CreatureContent.FILE, from, to);
        var content = GameContent.load(fixture.root);
        Assert.Contains(content.faults, f => f.File == CreatureContent.FILE && f.Message.Contains(words));
    }
}
