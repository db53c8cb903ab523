using System.Numerics;
using Fjordheim.Engine.Physics;
using Fjordheim.Engine.Scenes;
using Fjordheim.Village;
using static Fjordheim.Content.Primitives;

namespace Fjordheim.Content;

/// <summary>The working part of a portal; its stones and glow are a model (style_portal).</summary>
public static class PortalKit
{
    /// <summary>The hero walks into the gate itself: it is solid, tagged, and announces the raiders' way in once it stands.</summary>
    public static SceneObject redGate(SceneNode at)
    {
        GameLayers.define();
        var gate = node("Gate", at, Vector3.Zero);
        gate.Tag = GameLayers.TAG_PORTAL;
        gate.AddComponent<Portal>()._type = PortalType.Red;
        gate.AddComponent<RedPortal>();
        var wall = gate.AddComponent<BoxCollider>();
        wall.Size = new Vector3(2.4f, 3.1f, 0.4f);
        wall.Center = new Vector3(0f, 1.6f, 0f);
        return gate;
    }
}
