using System.Diagnostics.CodeAnalysis;

namespace Fjordheim.Rules;

/// <summary>
/// The economy's values the balance curves read: the quarry's current output
/// and the catalogue of equipment definitions.
/// </summary>
public interface IEconomySource
{
    /// <summary>The quarry's current stone per minute; 0 before a quarry exists.</summary>
    float stonePerMin { get; }

    /// <summary>The kind and stat curves of the equipment definition <paramref name="equipItemId"/>, when there is one.</summary>
    bool tryGetItemStats(int equipItemId, out EquipItemType type, [NotNullWhen(true)] out ItemStatSO? itemStats);
}

/// <summary>An economy with a set quarry output and no equipment definitions.</summary>
public sealed class FixedEconomySource : IEconomySource
{
    public float stonePerMin { get; set; }

    public bool tryGetItemStats(int equipItemId, out EquipItemType type, [NotNullWhen(true)] out ItemStatSO? itemStats)
    {
        type = EquipItemType.None;
        itemStats = null;
        return false;
    }
}
