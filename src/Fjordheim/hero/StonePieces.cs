using Fjordheim.Engine.Scenes;

namespace Fjordheim.Hero;

/// <summary>Rubble that clears itself away a second after it appears.</summary>
public sealed class StonePieces : Component
{
    public const float LIFETIME = 1f;

    protected override void OnStart() => SceneObject.Destroy(Object, LIFETIME);
}
