namespace Fjordheim.Items;

/// <summary>One trade the shop offers: this many stones for this many gold coins.</summary>
public readonly record struct OfferOption(long stones, long golds);
