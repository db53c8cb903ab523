/*
 * Creates scene nodes placed in their parent's local frame; part builds on node, adding scale,
 * optional rotation and a coloured mesh renderer.
 */
using System.Numerics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Content;

/// <summary>The two helpers every model of primitives is built with: an empty pivot and a coloured shape under it.</summary>
public static class Primitives
{
    public static SceneObject node(string name, SceneNode? parent, Vector3 localPosition)
    {
        var o = new SceneObject(name);
        if (parent is not null) o.Node.SetParent(parent, keepWorldPose: false);
        o.Node.LocalPosition = localPosition;
        return o;
    }

    /// <summary>
    /// Returns the renderer rather than the object, so callers reach the node or add components
    /// through it. A null euler leaves the rotation untouched, and the scale also applies to
    /// children hung below.
    /// </summary>
    public static MeshRenderer part(string name, SceneNode? parent, PrimitiveShape shape, Color color, Vector3 localPosition, Vector3 localScale,
        Vector3? euler = null, bool shadow = false)
    {
        var o = node(name, parent, localPosition);
        o.Node.LocalScale = localScale;
        if (euler is { } e) o.Node.LocalRotation = EulerMath.FromEuler(e);
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Color = color;
        r.CastsBlobShadow = shadow;
        return r;
    }
}
