using Fjordheim.Engine.Scenes;

namespace Fjordheim.Village;

/// <summary>One level's castle model.</summary>
public sealed class Castle : Component
{
    public const string RESOURCE_PREFIX = "Buildings/Castles/castle_lvl";

    public VillageEffect? _upgradeVFX;
    /// <summary>The level this model stands for (1-based).</summary>
    public int level = 1;

    public VillageEffect? upgradeVFX => _upgradeVFX;

    public static string resourcePath(int level) => RESOURCE_PREFIX + level;
}
