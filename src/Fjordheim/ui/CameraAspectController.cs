using System.Numerics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.UI;

/// <summary>
/// On very tall screens (narrower than 1:2) the camera on this object draws into
/// a band of the 9:16 shape the scenes are laid out for, with bars around it.
/// </summary>
public class CameraAspectController : Component
{
    public const float MIN_ASPECT = 0.5f;
    public const float DESIGN_ASPECT = 0.5622f;

    protected override void OnStart()
    {
        var camera = GetComponent<Camera>();
        if (camera is null) return;
        var view = Runtime.Input.ViewSize;
        if (view.X <= 0f || view.Y <= 0f) return;
        camera.Viewport = viewportFor(view.X / view.Y) ?? camera.Viewport;
    }

    /// <summary>The letterboxed viewport (x, y, width, height) for a screen's width / height, or null when none is needed.</summary>
    public static Vector4? viewportFor(float aspect)
    {
        if (!(aspect < MIN_ASPECT)) return null;
        float a = aspect / DESIGN_ASPECT;
        if (a < 1f) return new Vector4(0f, (1f - a) / 2f, 1f, a);
        return new Vector4((1f - 1f / a) / 2f, 0f, 1f / a, 1f);
    }
}
