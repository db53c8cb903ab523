using System.Numerics;
using Fjordheim.Engine.Scenes;

namespace TovikLib;

/// <summary>
/// Scales an interface effect made for the reference screen to the screen it
/// runs on, following the shrink of an aspect fitter beside it when there is one.
/// </summary>
public sealed class UIVFXComponent : Component
{
    public Vector3 _initialScale = Vector3.One;
    public UIAspectRatioFitter? _aspectFitter;
    /// <summary>Scale evenly: by the smaller ratio on wide screens, the larger on tall ones.</summary>
    public bool _useCustomRatio;
    public Vector2 _uiVFXReferenceResolution = new(1080f, 1920f);

    protected override void OnStart() => fit(Runtime.Input.ViewSize);

    public void fit(Vector2 screen)
    {
        float sx = screen.X / _uiVFXReferenceResolution.X;
        float sy = screen.Y / _uiVFXReferenceResolution.Y;
        if (_useCustomRatio)
        {
            float s = screen.X / screen.Y >= 0.5f ? System.MathF.Min(sx, sy) : System.MathF.Max(sx, sy);
            sx = sy = s;
        }
        var rate = _aspectFitter?._exchangeRate ?? Vector2.One;
        Node.LocalScale = new Vector3(sx * rate.X * _initialScale.X, sy * rate.Y * _initialScale.Y, 1f);
    }
}
