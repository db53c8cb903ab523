using Fjordheim.Engine.Scenes;

namespace Fjordheim.Enemies;

/// <summary>What the battle scene gives every village it loads: the ground they stand on.</summary>
public sealed class AdditionalLayoutPack : Component
{
    public SceneObject? ground;
}
