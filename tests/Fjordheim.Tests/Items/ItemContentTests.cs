using System.Linq;
using Fjordheim.Content;
using Fjordheim.Items;
using Fjordheim.Tests.Content;

namespace Fjordheim.Tests.Items;

/// <summary>The content check of the item templates names each fault with its file and line.</summary>
public class ItemContentTests
{
    [Theory]
    // A second template under the Rare Sword's id: saved items would find only the first.
    [InlineData("\"id\": 103,", "\"id\": 102,", "\"id\": 102, \"groupId\": 3", "already used")]
    // The Epic Helmet moved to step 4: the chain has step 4 twice and no step 5.
    [InlineData("\"id\": 305, \"groupId\": 5", "\"id\": 305, \"groupId\": 4", "\"id\": 305, \"groupId\": 4", "step 4 twice")]
    // A Rare Shield where the chain's step 3 must be Magic.
    [InlineData("\"groupId\": 3, \"itemName\": \"Magic Shield\", \"type\": \"Shield\", \"rarity\": \"Magic\"", "\"groupId\": 3, \"itemName\": \"Magic Shield\", \"type\": \"Shield\", \"rarity\": \"Rare\"", "\"rarity\": \"Rare\", \"property\": \"Armor\", \"itemModelId\": 3", "must be Magic")]
    // The id 0 means "no item" in the saves.
    [InlineData("\"id\": 201,", "\"id\": 0,", "\"id\": 0,", "stands for \"no item\"")]
    // A shield without armour would add nothing.
    [InlineData("\"initValue\": 12, \"valueCo\": 1.12, \"valueK\": 100, \"armorCo\": 2", "\"initValue\": 12, \"valueCo\": 1.12, \"valueK\": 100, \"armorCo\": 0", "\"initValue\": 12, \"valueCo\": 1.12, \"valueK\": 100, \"armorCo\": 0", "must be a finite number above 0")]
    public void a_broken_template_is_reported_at_its_line(string from, string to, string lineText, string words)
    {
        using var fixture = new ContentFixture();
        fixture.replace(EquipItemListSO.FILE, from, to);

        var content = GameContent.load(fixture.root);

        long line = fixture.lineOf(EquipItemListSO.FILE, lineText);
        Assert.True(content.faults.Any(f => f.File == EquipItemListSO.FILE && f.Line == line && f.Message.Contains(words)),
            $"no fault '{words}' at {EquipItemListSO.FILE}:{line} among:\n{string.Join("\n", content.faults)}");
    }

    [Fact]
    public void a_missing_step_and_a_starting_item_of_the_wrong_kind_are_both_reported_in_one_run()
    {
        using var fixture = new ContentFixture();
        // The Unique Sword loses its type: step 4 of the swords is gone.
        fixture.replace(EquipItemListSO.FILE, "\"id\": 104, \"groupId\": 4, \"itemName\": \"Unique Sword\", \"type\": \"Sword\"", "\"id\": 104, \"groupId\": 4, \"itemName\": \"Unique Sword\", \"type\": \"None\"");
        fixture.replace(EquipItemListSO.FILE, "\"shield\": 201", "\"shield\": 301");

        var content = GameContent.load(fixture.root);

        Assert.Contains(content.faults, f => f.File == EquipItemListSO.FILE && f.Message.Contains("Sword chain has no step 4"));
        Assert.Contains(content.faults, f => f.File == EquipItemListSO.FILE && f.Line == fixture.lineOf(EquipItemListSO.FILE, "\"shield\": 301")
            && f.Message.Contains("is a Helmet, not a Shield"));
    }
}
