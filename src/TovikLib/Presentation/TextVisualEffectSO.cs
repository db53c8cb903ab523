/*
 * Stores the text, then lets the base class play the effects with showText as the callback, which
 * runs for an effect's VFXComponent before that effect is placed and played.
 */
using System.Numerics;
using Fjordheim.Engine.UI;

namespace TovikLib;

/// <summary>A visual effect whose first text label shows a text given at play time.</summary>
public class TextVisualEffectSO : SOVisualEffect
{
    public string _text = "";

    public void selfPlay(string text, Vector3 position, float duration = 0f, float scaleMultiplier = 1f)
    {
        _text = text;
        selfPlay(position, duration, scaleMultiplier, showText);
    }

    public void selfPlay(string text, Vector2 uiPosition)
    {
        // Set before the base call, because showText reads it during that call.
        _text = text;
        selfPlay(uiPosition, showText);
    }

    private void showText(VFXComponent effect)
    {
        var label = effect.Object.GetComponentInChildren<TextLabel>(includeInactive: true);
        if (label is not null) label.Text = _text;
    }
}
