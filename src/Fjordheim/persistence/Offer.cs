namespace Fjordheim.Persistence;

/// <summary>One shop offer: a grade, a draw weight and a rate in stones per gold.</summary>
public class Offer
{
    public OfferType offerType;
    public float pertange;
    public ValueRange offeredStoneRange = new();
    public int offeredStone;

    public static Offer create(Offer offer) => new()
    {
        offerType = offer.offerType,
        pertange = offer.pertange,
        // A copy of its own, so re-drawing one offer never touches the pool's range.
        offeredStoneRange = new ValueRange { min = offer.offeredStoneRange.min, max = offer.offeredStoneRange.max },
        offeredStone = offer.offeredStone,
    };
}
