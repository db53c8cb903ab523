using Fjordheim.Engine.Scenes;

namespace Fjordheim.Village;

/// <summary>Marks the portal a battle village leaves by.</summary>
public sealed class RedPortal : Component { }
