using Fjordheim.Persistence;

namespace Fjordheim.Rules;

/// <summary>
/// What the balance reads of an equipment definition: its kind and its stat
/// curves. The item catalogue's definitions carry it next to their id.
/// </summary>
public interface IEquipItemStats : IEquipItemTemplate
{
    EquipItemType type { get; }
    ItemStatSO itemStats { get; }
}

/// <summary>The economy's value the balance reads: the quarry's current output.</summary>
public interface IEconomySource
{
    /// <summary>The quarry's current stone per minute; 0 before a quarry exists.</summary>
    float stonePerMin { get; }
}

/// <summary>An economy with a set quarry output; until the quarry reports, none.</summary>
public sealed class FixedEconomySource : IEconomySource
{
    public float stonePerMin { get; set; }
}
