/*
 * Shows a gain as text: setValue picks the wording and colour, OnStart schedules the object's
 * removal, and OnUpdate moves it upwards each frame.
 */
using System.Numerics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Hero;

/// <summary>Which icon a floating number carries.</summary>
public enum TextType
{
    None = 0,
    Coin = 1,
    Stone = 2,
    Life = 3,
}

/// <summary>A "+N" over the hero that drifts up and is gone after a second.</summary>
public sealed class HeroFloatingNumber : Component
{
    public const float LIFETIME = 1f;
    public const float RISE_PER_SECOND = 1.5f;

    public long value;
    public TextType type;
    public Text3D? text;

    /// <summary>
    /// The value and type are kept even when there is no Text3D to draw them. A Life number of 0
    /// shows a bare "+", while 0 coins show "+0".
    /// </summary>
    public void setValue(long value, TextType type)
    {
        this.value = value;
        this.type = type;
        text ??= GetComponent<Text3D>();
        if (text is null) return;
        text.Text = type == TextType.Life && value == 0 ? "+" : "+" + value;
        text.Color = type switch
        {
            TextType.Coin => Color.FromBytes(255, 214, 70),
            TextType.Stone => Color.FromBytes(225, 228, 235),
            TextType.Life => Color.FromBytes(120, 230, 120),
            _ => Color.White,
        };
    }

    protected override void OnStart() => SceneObject.Destroy(Object, LIFETIME);

    /// <summary>
    /// Scaled by the frame time, so the climb is about 1.5 units over the lifetime at any frame
    /// rate.
    /// </summary>
    protected override void OnUpdate() => Node.Position += new Vector3(0f, RISE_PER_SECOND * Runtime.Clock.Delta, 0f);
}
