using System.Numerics;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;

namespace Fjordheim.UI;

/// <summary>
/// One short line above the bottom of the screen that says why nothing happens
/// ("an enemy is near"). Asking for the same line again keeps it up; it fades
/// out <see cref="SHOW_TIME"/> seconds after the last ask.
/// </summary>
public sealed class HintLine : Component
{
    public const float SHOW_TIME = 2f;
    public const float FADE_TIME = 0.3f;

    public TextLabel? _text;
    public CanvasGroup? _group;
    private float _hideAt = float.NegativeInfinity;

    /// <summary>The line of the scene shown now, or null.</summary>
    public static HintLine? current { get; private set; }

    /// <summary>What the line says now; empty while it is hidden.</summary>
    public string shownText => isShowing ? _text?.Text ?? "" : "";

    public bool isShowing => Runtime.Clock.RealNow < _hideAt;

    protected override void OnEnable() => current = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(current, this)) current = null;
    }

    /// <summary>Shows <paramref name="text"/> in the line of <paramref name="runtime"/>'s scene, if it has one.</summary>
    public static void show(Runtime runtime, string text)
    {
        if (current is { } line && !line.IsDestroyed && ReferenceEquals(line.Runtime, runtime)) line.say(text);
    }

    public void say(string text)
    {
        if (_text is not null) _text.Text = text;
        _hideAt = Runtime.Clock.RealNow + SHOW_TIME;
    }

    protected override void OnUpdate()
    {
        if (_group is null) return;
        float left = _hideAt - Runtime.Clock.RealNow;
        _group.Alpha = System.Math.Clamp(left / FADE_TIME, 0f, 1f);
    }

    public static HintLine create(Runtime runtime)
    {
        var canvas = UIBuilder.ScreenCanvas(runtime, "HintLineCanvas", 14);
        var root = UIBuilder.Element(canvas.Node, "HintLine", new Vector2(0.5f, 0f), new Vector2(1000, 110), new Vector2(0, 300));
        var group = root.Object.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Alpha = 0f;
        var pad = UIBuilder.Image(root.Node, "Pad", new Vector2(0.5f), new Vector2(1000, 110), new Color(0.06f, 0.08f, 0.12f, 0.7f));
        pad.Shape = ImageShape.RoundedRectangle;
        pad.CornerRadius = 55f;
        pad.RaycastTarget = false;
        var text = UIBuilder.Text(root.Node, "Text", "", new Vector2(0.5f), new Vector2(980, 100), 44f, Color.White);
        text.Bold = true;
        text.OutlineWidth = 3f;
        var line = root.Object.AddComponent<HintLine>();
        line._text = text;
        line._group = group;
        return line;
    }
}
