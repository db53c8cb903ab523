using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.Tweens;

namespace Fjordheim.Engine.UI;

/// <summary>
/// Text standing in the world at its node (counters over building sites, the
/// quarry's store, floating hit numbers). It always reads upright toward the
/// camera; its size is a world height, so it shrinks with distance.
/// </summary>
public sealed class WorldText : Component
{
    private string _text = "";

    /// <summary>What the label shows; a text key shows its text in the current language, as on a <see cref="TextLabel"/>.</summary>
    public string Text
    {
        get => UISystem.LookUp(this, _text);
        set => _text = value ?? "";
    }
    /// <summary>Height of one line in world units (at the node's scale 1).</summary>
    public float CharacterSize { get; set; } = 0.5f;
    public Color Color { get; set; } = Color.White;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public bool Bold { get; set; } = true;
    public Color OutlineColor { get; set; } = Color.Black;
    /// <summary>Outline thickness as a fraction of the line height; 0 for none.</summary>
    public float Outline { get; set; } = 0.08f;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    protected internal override void OnEnable() => UISystem.For(Runtime).Register(this);
    protected internal override void OnDisable() => UISystem.For(Runtime).Unregister(this);

    public Tween TweenAlpha(float to, float duration) =>
        Runtime.Tweens.Add(new FloatTween(Object, () => Alpha, v => Alpha = v, to, duration));
}
