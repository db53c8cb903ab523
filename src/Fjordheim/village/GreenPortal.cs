using Fjordheim.Engine.Scenes;

namespace Fjordheim.Village;

/// <summary>Marks a portal that leads home.</summary>
public sealed class GreenPortal : Component { }
