using System.Numerics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.Tweens;
using Fjordheim.UI;

namespace Fjordheim.Combat;

/// <summary>Which icon a floating number carries.</summary>
public enum TextType
{
    None = 0,
    Coin = 1,
    Stone = 2,
    Life = 3,
}

/// <summary>
/// A number that pops up over a fighter, drifts up, shrinks away and is gone
/// after a second. Set its value right after instantiating it.
/// </summary>
public sealed class FloatingText : Component
{
    public const float LIFETIME = 1f;

    public SceneObject? coinSprite;
    public SceneObject? stoneSprite;
    public SceneObject? lifeSprite;
    public Text3D? outlineText;
    public Text3D? mainText;
    public long value;
    public TextType type;
    public Color textColor = Color.White;
    public Vector3 randomizeIntensity = new(0.5f, 0.5f, 0.5f);

    public void setValue(long value, TextType type)
    {
        this.value = value;
        this.type = type;
    }

    public void setColor(Color color) => textColor = color;

    /// <summary>What the number reads: "+" before gains, the sign of losses, nothing for healing.</summary>
    public static string format(long value, TextType type)
    {
        if (value > 0) return "+" + AppUtility.AbbreviateNumber(value);
        return type == TextType.Life ? "" : AppUtility.AbbreviateNumber(value);
    }

    protected override void OnStart()
    {
        string text = format(value, type);
        if (mainText is not null) { mainText.Text = text; mainText.Color = textColor; }
        if (outlineText is not null) outlineText.Text = text;

        SceneObject.Destroy(Object, LIFETIME);

        var random = Runtime.Random;
        var offset = new Vector3(
            random.Range(-randomizeIntensity.X, randomizeIntensity.X),
            random.Range(-randomizeIntensity.Y, randomizeIntensity.Y),
            random.Range(-randomizeIntensity.Z, randomizeIntensity.Z));
        Node.LocalPosition += offset;

        coinSprite?.SetActive(false);
        stoneSprite?.SetActive(false);
        lifeSprite?.SetActive(false);
        var shown = type switch
        {
            TextType.Life => lifeSprite,
            TextType.Stone => stoneSprite,
            TextType.Coin => coinSprite,
            _ => null,
        };
        shown?.SetActive(true);

        Node.TweenScale(0f, 0.65f).SetEase(Ease.InBack);
        Node.TweenLocalMoveY(Node.LocalPosition.Y + 2f, 0.6f).SetEase(Ease.Linear);
    }
}
