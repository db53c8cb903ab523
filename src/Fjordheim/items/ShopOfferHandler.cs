using System;
using System.Collections.Generic;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Mathematics;
using Fjordheim.Persistence;
using TovikLib;

namespace Fjordheim.Items;

/// <summary>
/// Draws the shop's offers from the designers' weighted pool and keeps the
/// current sequence of three in the saves, so leaving the shop and coming back
/// shows the same offer until the sequence is used up or a trade is made.
/// </summary>
public sealed class ShopOfferHandler : BaseSingleton<ShopOfferHandler>
{
    public const int SEQUENCE_SIZE = 3;
    /// <summary>
    /// How many draws <see cref="getOfferBetter"/> tries before it settles for the best
    /// it saw: a pool of only Bad offers would otherwise never let the shop open.
    /// </summary>
    public const int MAX_BETTER_DRAWS = 1000;
    // A re-draw of a rate that must differ from an equal neighbour; a range of three
    // or more values differs almost at once, this only guards a broken random source.
    private const int MAX_RATE_REDRAWS = 1000;

    public ShopOfferSO? _shopOfferSO;
    public List<Offer> _currentOfferList = new();

    /// <summary>The draws' random source; the run's seeded one unless a test gives its own.</summary>
    public RandomSource? random;

    // Read each time: a reset of the save store hands out fresh records.
    private ShopOfferSO record => _shopOfferSO ?? Database.instance.shopOfferSO;

    private RandomSource rng => random ?? Runtime.Random;

    public int offerIndex => record.offerIndex;

    /// <summary>The current sequence; a new one is drawn and saved when the stored one is empty or unusable.</summary>
    public List<Offer> getOfferList()
    {
        var shop = record;
        if (shop.selectedOfferList.Count > 0 && !storedSequenceIsSound(shop))
        {
            // Never trade at a rate nobody drew: start a fresh sequence instead.
            Log.Warning("[ShopOfferHandler::getOfferList] The stored offers hold an unknown grade, a rate below 1 or a position outside them; a new sequence is drawn.");
            shop.reset();
        }
        if (shop.selectedOfferList.Count == 0) createSequence(shop);
        _currentOfferList = shop.selectedOfferList;
        return _currentOfferList;
    }

    private static bool storedSequenceIsSound(ShopOfferSO shop)
    {
        foreach (var o in shop.selectedOfferList)
            if (o is null || o.offeredStone < 1 || !Enum.IsDefined(o.offerType)) return false;
        return shop.offerIndex >= 0 && shop.offerIndex < shop.selectedOfferList.Count;
    }

    private void createSequence(ShopOfferSO shop)
    {
        var sequence = new List<Offer>(SEQUENCE_SIZE);
        if (shop.potantialOffers.Count == 0)
        {
            Log.Error("[ShopOfferHandler::getOfferList] The offer pool is empty; the shop has nothing to offer.");
            return;
        }
        int lowest = 99;
        for (int i = 0; i < SEQUENCE_SIZE; i++)
        {
            var offer = createAOffer(sequence);
            lowest = Math.Min(lowest, (int)offer.offerType);
            // Every sequence holds at least one offer better than Bad.
            if (i == SEQUENCE_SIZE - 1 && lowest >= (int)OfferType.Bad) sequence.Add(getOfferBetter());
            else sequence.Add(offer);
        }
        shop.selectedOfferList = sequence;
        shop.offerIndex = 0;
        Database.instance.saveGame(shop);
    }

    /// <summary>The offer at the current position, or null when the pool gave none.</summary>
    public Offer? getNextOffer()
    {
        var list = getOfferList();
        int i = record.offerIndex;
        return i >= 0 && i < list.Count ? list[i] : null;
    }

    /// <summary>With <paramref name="hasPass"/> steps on one offer (saved at once); isLast when no offer follows.</summary>
    public (bool isLast, Offer? offer) getNextOffer(bool hasPass)
    {
        var list = getOfferList();
        var shop = record;
        // The next-offer button is hidden at the last offer; a stray press must not step past it.
        if (hasPass && shop.offerIndex + 1 < list.Count)
        {
            shop.offerIndex += 1;
            Database.instance.saveGame(shop);
        }
        bool isLast = shop.offerIndex + 1 >= list.Count;
        return (isLast, getNextOffer());
    }

    /// <summary>The pool's first Unique offer at the lowest rate of its range; null when the pool has none.</summary>
    public Offer? uniqOffer()
    {
        foreach (var o in record.potantialOffers)
        {
            if (o.offerType != OfferType.Unique) continue;
            var offer = Offer.create(o);
            offer.offeredStone = Math.Max(1, o.offeredStoneRange.min);
            return offer;
        }
        return null;
    }

    public void resetOffers()
    {
        var shop = record;
        shop.reset();
        Database.instance.saveGame(shop);
    }

    /// <summary>One new offer for <paramref name="sequence"/>, its rate re-drawn when it equals an earlier one of its grade.</summary>
    public Offer createAOffer(List<Offer> sequence)
    {
        var offer = pickAnOffer();
        foreach (var earlier in sequence)
        {
            if (earlier.offeredStone != offer.offeredStone || earlier.offerType != offer.offerType) continue;
            if ((long)offer.offeredStoneRange.max - offer.offeredStoneRange.min > 1) changeOfferedStone(offer);
            break;
        }
        return offer;
    }

    /// <summary>A copy of a pool offer chosen by weight, with a rate drawn from its range.</summary>
    public Offer pickAnOffer()
    {
        var pool = record.potantialOffers;
        float total = 0f;
        foreach (var o in pool) total += weight(o);
        float r = total * rng.Value;
        Offer? chosen = null;
        foreach (var o in pool)
        {
            float w = weight(o);
            if (r < w) { chosen = o; break; }
            r -= w;
        }
        chosen ??= pool[rng.Range(0, pool.Count)];
        var offer = Offer.create(chosen);
        offer.offeredStone = drawRate(offer.offeredStoneRange);
        return offer;
    }

    // The content check refuses negative weights; one that slips through weighs nothing
    // rather than stealing from the offers after it.
    private static float weight(Offer o) => o.pertange > 0f ? o.pertange : 0f;

    private int drawRate(ValueRange range)
    {
        int min = Math.Max(1, range.min);
        int max = Math.Max(min, range.max);
        // Both ends included; the top of the int range cannot be an exclusive bound.
        return max == int.MaxValue ? rng.Range(min, max) : rng.Range(min, max + 1);
    }

    /// <summary>Draws a different rate from the offer's range.</summary>
    public void changeOfferedStone(Offer offer)
    {
        int present = offer.offeredStone;
        for (int i = 0; i < MAX_RATE_REDRAWS && offer.offeredStone == present; i++)
            offer.offeredStone = drawRate(offer.offeredStoneRange);
    }

    /// <summary>
    /// Draws until the grade is better than Bad. A pool without one (which the content
    /// check refuses) stops after <see cref="MAX_BETTER_DRAWS"/> draws, with a warning,
    /// and keeps the best offer drawn.
    /// </summary>
    public Offer getOfferBetter()
    {
        Offer best = pickAnOffer();
        for (int i = 1; best.offerType >= OfferType.Bad; i++)
        {
            if (i >= MAX_BETTER_DRAWS)
            {
                Log.Warning($"[ShopOfferHandler::getOfferBetter] No offer better than Bad in {MAX_BETTER_DRAWS} draws; the pool needs one. Keeping the best drawn.");
                break;
            }
            var next = pickAnOffer();
            if (next.offerType < best.offerType) best = next;
        }
        return best;
    }
}
