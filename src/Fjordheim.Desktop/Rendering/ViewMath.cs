using Fjordheim.Engine.Rendering;
using System.Numerics;

namespace Fjordheim.Desktop.Rendering;

/// <summary>
/// The view and projection the renderer hands to the GPU. The game's world is
/// left-handed (+X right, +Y up, +Z forward) and OpenGL's eye space is
/// right-handed looking down -Z, so the view keeps the camera's right as eye +X
/// and sends its forward to eye -Z: a mirror, which is why the renderer culls
/// front faces instead of back ones while it draws the world.
/// Matrices here are System.Numerics row-vector matrices (p' = p * M).
/// </summary>
public static class ViewMath
{
    public static Matrix4x4 View(Vector3 position, Vector3 right, Vector3 up, Vector3 forward) =>
        new(right.X, up.X, -forward.X, 0f,
            right.Y, up.Y, -forward.Y, 0f,
            right.Z, up.Z, -forward.Z, 0f,
            -Vector3.Dot(position, right), -Vector3.Dot(position, up), Vector3.Dot(position, forward), 1f);

    public static Matrix4x4 View(Camera camera) =>
        View(camera.Node.Position, camera.Node.Right, camera.Node.Up, camera.Node.Forward);

    /// <summary>An OpenGL perspective (depth -1..1 in clip space) for row vectors.</summary>
    public static Matrix4x4 Projection(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        near = MathF.Max(1e-4f, near);
        far = MathF.Max(near * 1.001f, far);
        float f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    public static Matrix4x4 Projection(Camera camera, Vector2 viewSize) =>
        Projection(camera.FieldOfView, viewSize.X / MathF.Max(1f, viewSize.Y), camera.Near, camera.Far);

    /// <summary>Where the GPU puts a world point, in view pixels (origin top-left).</summary>
    public static Vector2 ToViewPixels(Vector3 world, Matrix4x4 viewProjection, Vector2 viewSize)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        float ndcX = clip.X / clip.W, ndcY = clip.Y / clip.W;
        return new Vector2((ndcX * 0.5f + 0.5f) * viewSize.X, (0.5f - ndcY * 0.5f) * viewSize.Y);
    }

    /// <summary>Whether the transform turns the world inside out, flipping triangle winding.</summary>
    public static bool Mirrors(Matrix4x4 m) => m.GetDeterminant() < 0f;
}
