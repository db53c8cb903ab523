using System.Collections.Generic;

namespace Fjordheim.Persistence;

/// <summary>The shop's offer pool (content) and the sequence currently shown.</summary>
public class ShopOfferSO : BaseDataObject
{
    [DesignerOwned] public List<Offer> potantialOffers = new();
    public List<Offer> selectedOfferList = new();
    public int offerIndex;

    public override void reset()
    {
        selectedOfferList.Clear();
        offerIndex = 0;
    }

    public override void checkLoadedValues(List<string> corrections)
    {
        bool indexOutside = selectedOfferList.Count == 0 ? offerIndex != 0 : offerIndex < 0 || offerIndex >= selectedOfferList.Count;
        // A rate below one stone per gold would divide by zero or pay gold for nothing.
        bool badRate = selectedOfferList.Exists(o => o is null || o.offeredStone < 1 || !System.Enum.IsDefined(o.offerType));
        if (!indexOutside && !badRate) return;
        corrections.Add(indexOutside
            ? $"offerIndex {offerIndex} outside {selectedOfferList.Count} offers -> new selection"
            : "an offer with a rate below 1 or an unknown grade -> new selection");
        // An empty sequence makes the shop draw a fresh one on its next opening.
        selectedOfferList.Clear();
        offerIndex = 0;
    }
}
