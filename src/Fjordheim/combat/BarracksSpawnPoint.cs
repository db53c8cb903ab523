using Fjordheim.Engine.Scenes;

namespace Fjordheim.Combat;

/// <summary>
/// Where the barracks lets its soldiers out and takes them back after a raid.
/// The barracks template carries one; the scene's enabled one is <see cref="current"/>.
/// </summary>
public sealed class BarracksSpawnPoint : Component
{
    private static BarracksSpawnPoint? _current;

    /// <summary>The barracks' spawn point in the loaded scene, or null when the village has no barracks.</summary>
    public static BarracksSpawnPoint? current => _current is { IsActiveAndEnabled: true } c ? c : null;

    protected override void OnEnable() => _current = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(_current, this)) _current = null;
    }
}
