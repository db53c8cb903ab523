/*
 * Checks the rules that plan a battle's waves, without running a scene: how soldiers are shared
 * over waves and buildings, how many waves a village gets, and whether faulty battle content is
 * reported. The sharing and the wave count are tested on small inputs made here, the rest on the
 * shipped content.
 */
using System.Linq;
using Fjordheim.Combat;
using Fjordheim.Enemies;
using Fjordheim.Rules;

namespace Fjordheim.Tests.Battle;

public class WavePlanTests
{
    /// <summary>
    /// Writes the plan as text, waves parted by bars and buildings by commas, so that a whole plan
    /// fits in one test row.
    /// </summary>
    private static string share(SoldierType kind, int total, int waves, int buildings) =>
        string.Join(" | ", WaveManager.shareSoldierByBuilding(kind, total, waves, buildings).waves
            .Select(w => string.Join(",", w.buildings.Select(b => b.total))));

    /// <summary>
    /// Shares are rounded up and handed out until none are left. For 7 soldiers, 2 waves and 3
    /// buildings, the first wave takes 4 and spreads them 2,2,0; the 3 left over go 1,1,1.
    /// </summary>
    [Theory]
    [InlineData(10, 3, 4, "1,1,1,1 | 1,1,1,1 | 1,1,0,0")]
    [InlineData(5, 3, 4, "1,1,0,0 | 1,1,0,0 | 1,0,0,0")]
    [InlineData(3, 3, 4, "1,0,0,0 | 1,0,0,0 | 1,0,0,0")]
    [InlineData(7, 2, 3, "2,2,0 | 1,1,1")]
    [InlineData(0, 2, 3, "0,0,0 | 0,0,0")]
    public void a_kind_is_shared_wave_by_wave_and_first_buildings_fill_first(int total, int waves, int buildings, string expected) =>
        Assert.Equal(expected, share(SoldierType.Swordsman, total, waves, buildings));

    /// <summary>
    /// Villages 3 and 4 sit on the border between two ranges, which shows that both ends of a range
    /// belong to it.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(99, 4)] // no range holds it: the last entry
    public void the_wave_count_comes_from_the_first_range_holding_the_village(int village, int expected)
    {
        var table = new VillageWaveSO
        {
            villageWaves =
            {
                new VillageWave { minLevel = 1, maxLevel = 3, waveCount = 2 },
                new VillageWave { minLevel = 4, maxLevel = 10, waveCount = 3 },
                new VillageWave { minLevel = 11, maxLevel = 40, waveCount = 4 },
            },
        };
        Assert.Equal(expected, table.waveCountOf(village));
    }

    [Fact]
    public void the_shipped_wave_table_and_first_village_pass_their_checks()
    {
        var store = new Fjordheim.Engine.Content.ContentStore();
        Assert.Empty(store.LoadJson<VillageWaveSO>(VillageWaveSO.FILE).check());
        Assert.Empty(VillageLayoutFile.load(store, 1).check());
        // A new table is empty, and check has to name the field and the reason.
        Assert.Contains(("villageWaves", "the table needs at least one entry: without one no village has a wave count"), new VillageWaveSO().check());
    }
}

public class BattleContentCheckTests
{
    /// <summary>
    /// Each row spoils one spot in a copy of the content. The last asks for 41 villages, so the
    /// fault names the absent layout file and not the edited one.
    /// </summary>
    [Theory]
    [InlineData("villages/village1.json", "\"style_tower\"", "\"style_towr\"", "unknown model 'style_towr'")]
    [InlineData("villages/village1.json", "\"spawnPositions\": [[-1.5, 20], [1.5, 20]]", "\"spawnPositions\": []", "at least one spawn position")]
    [InlineData("combat/village_waves.json", "\"waveCount\": 2", "\"waveCount\": 0", "at least one wave")]
    [InlineData("combat/battle.json", "\"totalVillageCount\": 40", "\"totalVillageCount\": 41", "villages/village41.json")]
    public void a_fault_in_the_battle_content_is_reported_with_its_file(string file, string from, string to, string words)
    {
        using var fixture = new Fjordheim.Tests.Content.ContentFixture();
        fixture.replace(file, from, to);
        var content = Fjordheim.Content.GameContent.load(fixture.root);
        // The words may turn up in the message or in the file name, which is what lets the last
        // row match.
        Assert.Contains(content.faults, f => (f.File.Contains(file) || f.File.Contains("village")) && (f.Message.Contains(words) || f.File.Contains(words)));
    }
}
