/*
 * Draws shop offers with a seeded random source and checks their odds, their rates and the rules
 * that correct a poor or repeated draw. Each test takes the shared handler from the helper of that
 * name, which can also replace the pool, and then asks for single offers or a whole sequence. The
 * sequence and the position in it are kept in the shop's own data, so a test that needs a new
 * sequence calls resetOffers first. The last tests put unusable offers into that data and step
 * through to its end.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Mathematics;
using Fjordheim.Items;
using Fjordheim.Persistence;

namespace Fjordheim.Tests.Shop;

/// <summary>The shop's draws from its weighted pool, with the saves open and no scene.</summary>
public sealed class ShopOfferTests : IDisposable
{
    private readonly Simulation.Simulation _sim = Simulation.Simulation.create().noScene().build();

    public void Dispose() => _sim.Dispose();

    private ShopOfferSO shop => _sim.db.shopOfferSO;

    /// <summary>
    /// With no pool given the shop keeps its shipped one; otherwise the pool is replaced in the
    /// shop's data itself. The handler is a shared instance, so setting the seed on every call is
    /// what makes its draws start over.
    /// </summary>
    private ShopOfferHandler handler(int seed, params (OfferType type, float weight, int min, int max)[] pool)
    {
        if (pool.Length > 0)
            shop.potantialOffers = pool.Select(p => new Offer { offerType = p.type, pertange = p.weight, offeredStoneRange = new ValueRange { min = p.min, max = p.max } }).ToList();
        var h = ShopOfferHandler.instance;
        h.random = new RandomSource(seed);
        return h;
    }

    /// <summary>
    /// An offer's text contains no space, so splitting the line at spaces gives the number of
    /// offers.
    /// </summary>
    private static string describe(IEnumerable<Offer> offers) => string.Join(" ", offers.Select(o => $"{o.offerType}:{o.offeredStone}"));

    [Fact]
    public void The_same_seed_draws_the_same_offers_in_the_same_order()
    {
        List<string> run(int seed)
        {
            var h = handler(seed);
            var sequences = new List<string>();
            for (int i = 0; i < 6; i++)
            {
                sequences.Add(describe(h.getOfferList()));
                // Drops the stored sequence so the next call draws again. The reset after the last
                // round matters too, because the next run would otherwise begin with this run's
                // offers.
                h.resetOffers();
            }
            return sequences;
        }

        var first = run(1234);
        Assert.Equal(first, run(1234));
        Assert.NotEqual(first, run(4321));
        Assert.All(first, s => Assert.Equal(ShopOfferHandler.SEQUENCE_SIZE, s.Split(' ').Length));
    }

    [Fact]
    public void The_weights_hold_over_ten_thousand_draws_and_every_rate_is_inside_its_range()
    {
        var h = handler(99);
        var pool = shop.potantialOffers;
        const int DRAWS = 10_000;
        var counts = new Dictionary<OfferType, int>();
        for (int i = 0; i < DRAWS; i++)
        {
            var o = h.pickAnOffer();
            counts[o.offerType] = counts.GetValueOrDefault(o.offerType) + 1;
            Assert.InRange(o.offeredStone, o.offeredStoneRange.min, o.offeredStoneRange.max);
        }
        float total = pool.Sum(o => o.pertange);
        foreach (var o in pool)
        {
            // Weights count relative to their total and need not add up to 100. A grade with a
            // quarter of the weight is expected 2500 times with a sigma of about 43, so roughly
            // 2327 to 2673 passes. The fixed seed gives the same counts on every run.
            double p = o.pertange / total;
            double sigma = Math.Sqrt(DRAWS * p * (1 - p));
            // Four standard deviations: a fair draw falls outside about once in 16 000 runs.
            Assert.InRange(counts.GetValueOrDefault(o.offerType), DRAWS * p - 4 * sigma, DRAWS * p + 4 * sigma);
        }
        // The draw copies: the pool keeps its own entries untouched.
        Assert.All(pool, o => Assert.Equal(0, o.offeredStone));
    }

    [Fact]
    public void Every_rate_of_a_range_comes_up_both_ends_included()
    {
        var h = handler(5, (OfferType.Good, 1f, 5, 8));
        // With four equally likely rates, the chance that 400 draws miss one is negligible, so a
        // missing end of the range means the bounds are wrong.
        var seen = Enumerable.Range(0, 400).Select(_ => h.pickAnOffer().offeredStone).ToHashSet();
        Assert.Equal(new[] { 5, 6, 7, 8 }, seen.OrderBy(x => x));
    }

    [Fact]
    public void Three_bad_draws_make_the_third_offer_a_better_one()
    {
        // Bad nearly always comes up, so most sequences would be all Bad without the rule.
        for (int seed = 0; seed < 50; seed++)
        {
            // Without the rule about 0.95 cubed, or 86 percent, of the sequences would be all Bad.
            var h = handler(seed, (OfferType.Unique, 5f, 2, 2), (OfferType.Bad, 95f, 8, 12));
            var list = h.getOfferList();
            // Better grades have lower enum values, so anything below Bad counts as better.
            Assert.Contains(list, o => o.offerType < OfferType.Bad);
            if (list[0].offerType == OfferType.Bad && list[1].offerType == OfferType.Bad) Assert.Equal(OfferType.Unique, list[2].offerType);
            h.resetOffers();
        }
    }

    [Fact]
    public void A_pool_of_only_bad_offers_gives_up_with_a_warning_and_keeps_what_it_drew()
    {
        // No better offer can ever come from this pool, so the search has to stop at its limit of
        // draws, return the last kind it found and name the limit in the warning.
        var h = handler(3, (OfferType.Bad, 10f, 8, 12));
        using var log = CaptureLogSink.Install();

        var offer = h.getOfferBetter();

        Assert.Equal(OfferType.Bad, offer.offerType);
        Assert.Contains(log.Sink.Messages(LogLevel.Warning), m => m.Contains("getOfferBetter") && m.Contains(ShopOfferHandler.MAX_BETTER_DRAWS.ToString()));
    }

    [Theory]
    [InlineData(5, 7, true)]
    [InlineData(5, 6, false)]
    public void An_equal_draw_of_the_same_grade_gets_another_rate_when_its_range_holds_three_values(int min, int max, bool alwaysDiffers)
    {
        int equal = 0;
        for (int seed = 0; seed < 60; seed++)
        {
            var h = handler(seed, (OfferType.Good, 1f, min, max));
            var first = h.pickAnOffer();
            var second = h.createAOffer(new List<Offer> { first });
            // A range of 5 to 7 leaves room to move a repeated rate, so no pair may match. A range
            // of 5 to 6 is left alone, so some of the 60 seeds must give a match.
            if (second.offeredStone == first.offeredStone) equal++;
            Assert.InRange(second.offeredStone, min, max);
        }
        if (alwaysDiffers) Assert.Equal(0, equal);
        else Assert.True(equal > 0, "a two-value range is left as drawn");
    }

    [Theory]
    [InlineData("an unknown grade", 9, 6)]
    [InlineData("a negative rate", 2, -5)]
    [InlineData("a rate of nothing", 2, 0)]
    public void A_stored_offer_that_cannot_be_traded_is_replaced_by_a_fresh_draw_and_logged(string why, int grade, int rate)
    {
        var h = handler(8);
        // Puts the sequence straight into the shop's data, as if it had been stored earlier. Only
        // the first entry is unusable: grade 9 is not defined, and a rate must be at least 1.
        shop.selectedOfferList = new List<Offer>
        {
            new() { offerType = (OfferType)grade, offeredStone = rate, offeredStoneRange = new ValueRange { min = 1, max = 9 } },
            new() { offerType = OfferType.Good, offeredStone = 6 },
            new() { offerType = OfferType.Bad, offeredStone = 9 },
        };
        using var log = CaptureLogSink.Install();

        var offer = h.getNextOffer();

        Assert.True(offer is not null && Enum.IsDefined(offer.offerType) && offer.offeredStone >= 1, why);
        // The repair must reach the stored list as well as the returned offer, or the unusable
        // entry would come back on the next read.
        Assert.All(shop.selectedOfferList, o => Assert.True(Enum.IsDefined(o.offerType) && o.offeredStone >= 1, why));
        Assert.Contains(log.Sink.Messages(LogLevel.Warning), m => m.Contains("getOfferList"));
    }

    [Fact]
    public void Stepping_on_is_saved_at_once_and_stops_at_the_last_offer()
    {
        var h = handler(11);
        var list = h.getOfferList();
        // The flag tells whether the returned offer is the last. Stepping from index 0 to 1 gives
        // false, from 1 to 2 gives true, and a further step stays at 2.
        Assert.Equal((false, list[1]), h.getNextOffer(true));
        Assert.Equal((true, list[2]), h.getNextOffer(true));
        Assert.Equal((true, list[2]), h.getNextOffer(true));
        Assert.Equal(2, shop.offerIndex);

        var unique = h.uniqOffer()!;
        Assert.Equal(OfferType.Unique, unique.offerType);
        // This offer takes the lowest rate of its range and not a drawn one.
        Assert.Equal(unique.offeredStoneRange.min, unique.offeredStone);
    }
}
