using System.Numerics;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;

namespace TovikLib;

/// <summary>
/// Keeps an interface picture from stretching: when its rectangle's shape differs
/// from the picture's, the rectangle shrinks along its longer side to match, and
/// the shrink is kept for effects scaled beside it (<see cref="UIVFXComponent"/>).
/// </summary>
public sealed class UIAspectRatioFitter : Component
{
    public const float TOLERANCE = 0.01f;

    public RectTransform? _rectTransform;
    /// <summary>The picture: the button's image, else the object's own.</summary>
    public Image? _texture;
    /// <summary>The picture's own size in pixels (width, height).</summary>
    public Vector2 _textureRect;
    public float textureAspectRatio;
    public float rectAspectRatio;
    public Vector2 _exchangeRate = Vector2.One;

    protected override void OnEnable()
    {
        _rectTransform ??= GetComponent<RectTransform>();
        _texture ??= GetComponent<Button>()?.GetComponent<Image>() ?? GetComponent<Image>();
        if (_texture is null || !_texture.IsActiveAndEnabled || _rectTransform is null || _textureRect.X <= 0f || _textureRect.Y <= 0f)
        {
            Log.Warning("[UIAspectRatioFitter::Start] image is not active: " + Object.Name);
            return;
        }
        var size = _rectTransform.SizeDelta;
        if (size.X <= 0f || size.Y <= 0f) return;
        textureAspectRatio = _textureRect.X / _textureRect.Y;
        rectAspectRatio = size.X / size.Y;
        if (System.MathF.Abs(textureAspectRatio - rectAspectRatio) < TOLERANCE) return;
        if (textureAspectRatio < rectAspectRatio)
        {
            // The picture is narrower: keep the height, take in the width.
            float rate = textureAspectRatio / rectAspectRatio;
            _exchangeRate = new Vector2(rate, 1f);
            _rectTransform.SizeDelta = new Vector2(size.X * rate, size.Y);
        }
        else
        {
            float rate = rectAspectRatio / textureAspectRatio;
            _exchangeRate = new Vector2(1f, rate);
            _rectTransform.SizeDelta = new Vector2(size.X, size.Y * rate);
        }
        rectAspectRatio = textureAspectRatio;
    }
}
