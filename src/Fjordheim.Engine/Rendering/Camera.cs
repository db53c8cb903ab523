using Fjordheim.Engine.Scenes;
using System.Numerics;

namespace Fjordheim.Engine.Rendering;

public enum CameraRole { Base, Overlay }

/// <summary>A perspective camera looking down its node's forward axis.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 500f;
    public CameraRole Role { get; set; } = CameraRole.Base;
    /// <summary>Viewport in normalised view coordinates (x, y, width, height).</summary>
    public Vector4 Viewport { get; set; } = new(0, 0, 1, 1);
    /// <summary>Higher depth draws later; the renderer uses the highest-depth active base camera.</summary>
    public float Depth { get; set; }
    public Color Background { get; set; } = new(0.55f, 0.75f, 0.95f);

    private static readonly List<Camera> _enabled = new();

    /// <summary>Enabled cameras of the current runtime, in the order they were enabled.</summary>
    public static IEnumerable<Camera> AllEnabled
    {
        get
        {
            var rt = Fjordheim.Engine.Core.Runtime.Current;
            foreach (var c in _enabled) if (c.Runtime == rt && c.IsActiveAndEnabled) yield return c;
        }
    }

    /// <summary>
    /// The base camera of highest depth among the enabled ones of the current
    /// runtime (the later enabled wins a tie). Asked every frame, so it walks the
    /// list itself instead of going through <see cref="AllEnabled"/>'s iterator.
    /// </summary>
    internal static Camera? DeepestBase()
    {
        var rt = Fjordheim.Engine.Core.Runtime.Current;
        Camera? best = null;
        foreach (var c in _enabled)
            if (c.Runtime == rt && c.IsActiveAndEnabled && c.Role == CameraRole.Base && (best is null || c.Depth >= best.Depth)) best = c;
        return best;
    }

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera. Cheap: no scene search.</summary>
    public static Camera? Main
    {
        get
        {
            var rt = Fjordheim.Engine.Core.Runtime.Current;
            Camera? first = null;
            foreach (var c in _enabled)
            {
                if (c.Runtime != rt || !c.IsActiveAndEnabled) continue;
                if (c.CompareTag(Tags.MainCamera)) return c;
                first ??= c;
            }
            return first;
        }
    }

    protected internal override void OnEnable() => _enabled.Add(this);
    protected internal override void OnDisable() => _enabled.Remove(this);

    // The world is left-handed like the game's data: +X right, +Y up, +Z forward,
    // and a camera's screen right is its node's Right. Projection is done in the
    // camera's own basis so it does not depend on a maths library's handedness.

    /// <summary>World point to view pixels (origin top-left); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreen(Vector3 world, Vector2 viewSize)
    {
        var d = world - Node.Position;
        float x = Vector3.Dot(d, Node.Right), y = Vector3.Dot(d, Node.Up), z = Vector3.Dot(d, Node.Forward);
        if (MathF.Abs(z) < 1e-9f) return new Vector3(float.NaN, float.NaN, 0);
        float aspect = viewSize.X / viewSize.Y;
        float tanHalf = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float ndcX = x / (z * tanHalf * aspect);
        float ndcY = y / (z * tanHalf);
        return new Vector3((ndcX * 0.5f + 0.5f) * viewSize.X, (0.5f - ndcY * 0.5f) * viewSize.Y, z);
    }

    /// <summary>View pixels plus a distance in front of the camera back to a world point.</summary>
    public Vector3 ScreenToWorld(Vector3 screen, Vector2 viewSize)
    {
        float aspect = viewSize.X / viewSize.Y;
        float ndcX = screen.X / viewSize.X * 2f - 1f;
        float ndcY = 1f - screen.Y / viewSize.Y * 2f;
        float tanHalf = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var local = new Vector3(ndcX * tanHalf * aspect * screen.Z, ndcY * tanHalf * screen.Z, screen.Z);
        return Node.Position + Node.Right * local.X + Node.Up * local.Y + Node.Forward * local.Z;
    }
}
