using Fjordheim.Engine.Core;
using System.Numerics;

namespace Fjordheim.Engine.Rendering;

/// <summary>
/// Which camera's picture fills the view, and projections that honour a camera's
/// viewport. One camera draws the 3D view at a time: the enabled base camera of
/// highest depth; overlay cameras stand by until they are made base (the
/// travelling camera of a fly-in replaces the main view this way).
/// </summary>
public static class CameraViews
{
    [ThreadStatic] private static List<Camera>? _scratch;

    public static Camera? PictureCamera(Runtime runtime)
    {
        if (Runtime.HasCurrent && Runtime.Current == runtime) return Camera.DeepestBase();
        Camera? best = null;
        var list = _scratch ??= new List<Camera>();
        list.Clear();
        runtime.FindAll(list);
        foreach (var c in list)
        {
            if (!c.IsActiveAndEnabled || c.Role != CameraRole.Base) continue;
            if (best is null || c.Depth >= best.Depth) best = c;
        }
        list.Clear();
        return best;
    }

    /// <summary>The camera's viewport in view pixels, origin top-left (the viewport's y counts from the bottom).</summary>
    public static (Vector2 Origin, Vector2 Size) ViewportPixels(Camera camera, Vector2 viewSize)
    {
        var v = camera.Viewport;
        var size = new Vector2(v.Z * viewSize.X, v.W * viewSize.Y);
        var origin = new Vector2(v.X * viewSize.X, (1f - v.Y - v.W) * viewSize.Y);
        return (origin, size);
    }

    /// <summary>World point to view pixels through the camera's viewport; z is the distance in front.</summary>
    public static Vector3 WorldToView(Camera camera, Vector3 world, Vector2 viewSize)
    {
        var (origin, size) = ViewportPixels(camera, viewSize);
        var p = camera.WorldToScreen(world, size);
        return new Vector3(p.X + origin.X, p.Y + origin.Y, p.Z);
    }

    public static Vector3 ViewToWorld(Camera camera, Vector3 view, Vector2 viewSize)
    {
        var (origin, size) = ViewportPixels(camera, viewSize);
        return camera.ScreenToWorld(new Vector3(view.X - origin.X, view.Y - origin.Y, view.Z), size);
    }
}
