/*
 * Checks the ids InventoryItem.create gives to items under a chosen seed and start time. idsOf
 * sets up one such world and returns its ids, and two tests compare the results. create is passed
 * no runtime, so each test makes a new Runtime before calling it.
 */
using System.Linq;
using System.Text.RegularExpressions;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Platform;
using Fjordheim.Persistence;

namespace Fjordheim.Tests.Persistence;

/// <summary>Item ids come from the world's seeded id source, so a replay makes the same items a recording did.</summary>
public sealed class ItemIdTests
{
    /// <summary>
    /// Lower-case hex with the version digit 4 and a variant digit of 8, 9, a or b.
    /// </summary>
    private static readonly Regex GUID_V4 = new("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$");

    private static string[] idsOf(int seed, long startUnixSeconds, int count = 50)
    {
        var services = PlatformServices.CreateFakes();
        services.WallClock = new ManualWallClock(startUnixSeconds);
        var previous = Runtime.HasCurrent ? Runtime.Current : null;
        try
        {
            _ = new Runtime(new RuntimeOptions { Seed = seed, Services = services });
            // ToArray makes the ids right here; a lazy query would run after the finally block has
            // put the previous runtime back.
            return Enumerable.Range(0, count).Select(_ => InventoryItem.create(1, null).id).ToArray();
        }
        finally { if (previous is not null) Runtime.Current = previous; }
    }

    [Fact]
    public void The_same_seed_and_start_give_the_same_ids_in_the_saves_own_format()
    {
        var a = idsOf(7, 1_798_000_000);
        var b = idsOf(7, 1_798_000_000);
        Assert.Equal(a, b);
        Assert.All(a, id => Assert.Matches(GUID_V4, id));
        Assert.Equal(a.Length, a.Distinct().Count());
    }

    [Theory]
    [InlineData(7, 1_798_000_001)]
    [InlineData(8, 1_798_000_000)]
    [InlineData(1, 1_798_000_000)]
    public void Another_seed_or_another_start_gives_other_ids(int seed, long start)
    {
        // A later session on the same save and seed must not make ids the save already holds.
        var first = idsOf(7, 1_798_000_000);
        var other = idsOf(seed, start);
        // Looks for shared ids anywhere in the two sets, not just at the same position.
        Assert.Empty(first.Intersect(other));
    }

    [Fact]
    public void Making_ids_leaves_the_plays_random_draws_alone()
    {
        var services = PlatformServices.CreateFakes();
        var runtime = new Runtime(new RuntimeOptions { Seed = 3, Services = services });
        // Has the runtime's seed but is not drawn from, so the first draws match only if create
        // took nothing from runtime.Random.
        var untouched = new Fjordheim.Engine.Mathematics.RandomSource(3);
        for (int i = 0; i < 10; i++) InventoryItem.create(1, null);
        Assert.Equal(untouched.NextUInt(), runtime.Random.NextUInt());
    }
}
