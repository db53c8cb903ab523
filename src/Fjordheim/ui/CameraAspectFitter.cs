using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.UI;

/// <summary>
/// On screens of 1:2 or narrower the cameras open their field of view, so the
/// sides of the village laid out for the reference shape stay in the picture.
/// </summary>
public class CameraAspectFitter : Component
{
    public const float MAX_ASPECT = 0.5f;

    public Camera? _mainCamera;
    public List<Camera> _otherCameras = new List<Camera>();
    public Vector2 _uiVFXReferenceResolution = new Vector2(750f, 1334f);

    protected override void OnCreate()
    {
        var main = _mainCamera ?? Camera.Main;
        if (main == null) return;
        var view = Runtime.Input.ViewSize;
        if (view.X <= 0f || view.Y <= 0f) return;
        float widen = widening(main.FieldOfView, view.X / view.Y, _uiVFXReferenceResolution);
        if (widen == 0f) return;
        main.FieldOfView += widen;
        foreach (var other in _otherCameras)
            if (other != null) other.FieldOfView += widen;
    }

    /// <summary>Degrees added to every camera's field of view for a screen's width / height (0 when none).</summary>
    public static float widening(float fieldOfView, float aspect, Vector2 reference)
    {
        if (!(aspect <= MAX_ASPECT) || reference.Y <= 0f) return 0f;
        float extra = fieldOfView * (reference.X / reference.Y - aspect);
        return 2f * extra;
    }
}
