using System;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Navigation;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Enemies;

/// <summary>The root of an enemy village as loaded into the battle scene.</summary>
public sealed class VillageLayout : Component
{
    public const string PACK_NOT_FOUND = "AdditionalLayoutPack not found.";

    public SceneNode? _playerPosition;

    /// <summary>Where the hero is put down with his army.</summary>
    public SceneNode? playerPosition => _playerPosition;

    /// <summary>Lays the walkable ground under the freshly placed village, once its buildings stand on it.</summary>
    public void init()
    {
        var pack = Runtime.FindFirst<AdditionalLayoutPack>();
        if (pack is null)
        {
            Log.Error(PACK_NOT_FOUND, this);
            throw new InvalidOperationException(PACK_NOT_FOUND);
        }
        // A ground without a surface to walk leaves the layout to bring its own navigation.
        if (pack.ground?.GetComponent<NavSurface>() is { } surface) surface.BuildNavMesh();
    }
}
