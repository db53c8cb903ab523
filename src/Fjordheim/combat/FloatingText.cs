using System;
using System.Collections.Generic;
using System.Numerics;
using Fjordheim.Engine.Core;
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
        if (value > 0) return AppUtility.AbbreviateNumber(value, plusSign: true);
        return type == TextType.Life ? "" : AppUtility.AbbreviateNumber(value);
    }

    private Template? _pooledFrom;
    private bool _running;
    private bool _pending;
    private bool _firstFrame;
    private float _age;
    private float _startY;
    private Vector3 _startScale = Vector3.One;
    private string? _shownText;
    private long _shownValue;
    private TextType _shownType;

    private static readonly Dictionary<Template, Stack<FloatingText>> _free = new();
    private static Runtime? _poolRuntime;

    /// <summary>
    /// A number of <paramref name="template"/> at <paramref name="at"/>, taken from the
    /// finished ones when one is waiting: a long fight shows hundreds and makes no garbage.
    /// </summary>
    public static FloatingText? show(Template template, Vector3 at, long value, TextType type, Color color)
    {
        FloatingText? text = null;
        // A new game world keeps nothing of the old one's numbers.
        if (!ReferenceEquals(_poolRuntime, template.Runtime)) { _free.Clear(); _poolRuntime = template.Runtime; }
        if (_free.TryGetValue(template, out var stack))
            while (stack.Count > 0 && text is null)
            {
                var candidate = stack.Pop();
                if (!candidate.Object.IsDestroyed && ReferenceEquals(candidate.Runtime, template.Runtime)) text = candidate;
            }
        if (text is null)
        {
            var o = SceneObject.Instantiate(template);
            text = o.GetComponent<FloatingText>();
            if (text is null) { SceneObject.Destroy(o); return null; }
            text._startScale = o.Node.LocalScale;
        }
        else
        {
            text.Node.LocalScale = text._startScale;
            text.Object.SetActive(true);
        }
        text._pooledFrom = template;
        text.Node.Position = at;
        text.setValue(value, type);
        text.setColor(color);
        // Starts on its first frame, as a fresh one does, so it reads the same either way.
        text._running = false;
        text._pending = true;
        return text;
    }

    protected override void OnStart()
    {
        if (!_running) begin();
    }

    private void begin()
    {
        _running = true;
        _pending = false;
        _firstFrame = true;
        _age = 0f;
        // Building the string is the only cost left per number: skip it when the same value shows again.
        if (_shownText is null || _shownValue != value || _shownType != type)
        {
            _shownText = format(value, type);
            _shownValue = value;
            _shownType = type;
        }
        if (mainText is not null) { mainText.Text = _shownText; mainText.Color = textColor; }
        if (outlineText is not null) outlineText.Text = _shownText;

        var random = Runtime.Random;
        var offset = new Vector3(
            random.Range(-randomizeIntensity.X, randomizeIntensity.X),
            random.Range(-randomizeIntensity.Y, randomizeIntensity.Y),
            random.Range(-randomizeIntensity.Z, randomizeIntensity.Z));
        Node.LocalPosition += offset;
        _startY = Node.LocalPosition.Y;
        _startScale = Node.LocalScale;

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
    }

    // Shrinks away (in-back) over 0.65 s while rising 2 units (linear) over 0.6 s, by hand:
    // a pair of tweens per number was most of a fight's garbage.
    protected override void OnUpdate()
    {
        if (!_running && _pending) begin();
        if (!_running) return;
        if (_firstFrame) { _firstFrame = false; return; }
        _age += Runtime.Clock.Delta;
        float shrink = EaseFunctions.Evaluate(Ease.InBack, Math.Clamp(_age / 0.65f, 0f, 1f));
        Node.LocalScale = _startScale * (1f - shrink);
        var p = Node.LocalPosition;
        Node.LocalPosition = new Vector3(p.X, _startY + 2f * Math.Clamp(_age / 0.6f, 0f, 1f), p.Z);
        if (_age < LIFETIME) return;
        _running = false;
        if (_pooledFrom is not { } template) { SceneObject.Destroy(Object); return; }
        Object.SetActive(false);
        if (!ReferenceEquals(_poolRuntime, template.Runtime)) { SceneObject.Destroy(Object); return; }
        if (!_free.TryGetValue(template, out var stack)) _free[template] = stack = new Stack<FloatingText>();
        stack.Push(this);
    }
}
