using Fjordheim.Engine.Core;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.Tweens;

namespace Fjordheim.Engine.Rendering;

public enum PrimitiveShape { Box, Sphere, Cylinder, Cone, Capsule, Plane }

/// <summary>
/// Draws a primitive shape at the node's pose, scaled by the node, in one colour.
/// Named material values (such as "_Alpha") can be read and tweened by game code.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Dictionary<string, float>? _floats;

    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;
    public Color Color { get; set; } = Color.White;
    /// <summary>Draws a soft dark disc on the ground under the object.</summary>
    public bool CastsBlobShadow { get; set; }
    /// <summary>Size of the blob shadow relative to the object's footprint.</summary>
    public float ShadowScale { get; set; } = 1f;

    /// <summary>
    /// How much of the object the view lets through, 1 solid: lowered while it stands
    /// between the camera and whom the camera watches (see <see cref="SeeThrough"/>).
    /// Kept apart from "_Alpha" so game fades and the view's fade never undo each other.
    /// </summary>
    public float ViewFade { get; set; } = 1f;

    /// <summary>
    /// The merged mesh that draws this shape while it is solid (the renderer is then
    /// switched off); null for a shape drawn on its own. A merged shape that fades is
    /// drawn on its own again, and left out of the merged mesh, until it is solid.
    /// </summary>
    public CombinedMesh? MergedInto { get; set; }

    /// <summary>The alpha the renderer uses: the colour's alpha times "_Alpha" when set, times the view's fade.</summary>
    public float EffectiveAlpha => Color.A * GetFloat("_Alpha", 1f) * ViewFade;

    public float GetFloat(string name, float fallback = 0f) => _floats is not null && _floats.TryGetValue(name, out float v) ? v : fallback;

    public void SetFloat(string name, float value) => (_floats ??= new())[name] = value;

    public bool HasFloat(string name) => _floats?.ContainsKey(name) ?? false;

    /// <summary>Tweens a named material value, owned by this renderer.</summary>
    public Tween TweenFloat(string name, float to, float duration) =>
        Runtime.Tweens.Add(new FloatTween(this, () => GetFloat(name, 1f), v => SetFloat(name, v), to, duration));

    public Tween TweenColor(Color to, float duration) =>
        Runtime.Tweens.Add(new Vector4Tween(this, () => Color.ToVector4(), v => Color = Color.FromVector4(v), to.ToVector4(), duration));
}
