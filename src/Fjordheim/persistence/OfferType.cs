namespace Fjordheim.Persistence;

/// <summary>Quality grade of a shop offer; the values are stored in save files.</summary>
public enum OfferType
{
    Unique = 0,
    Best = 1,
    Good = 2,
    Bad = 3,
}
