using System;
using System.Numerics;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.Tweens;
using Fjordheim.Engine.UI;

namespace Fjordheim.UI;

/// <summary>
/// The hint on the first plays: a hand drawing a figure of eight over a pad at
/// the bottom of the screen, the keys and the drag that steer, and how rocks are
/// mined. It fades in, stays at least
/// <see cref="minShowDuration"/> seconds, and fades out at the first touch
/// after that (on the desktop a key or a stick that steers counts as a touch).
/// </summary>
public sealed class JoystickTutorial : Component
{
    public const float FADE_TIME = 0.35f;
    public const int STATE_SHOWN = 0;
    public const int STATE_HIDDEN = 2;

    public RectTransform? background;
    public RectTransform? hand;
    /// <summary>Long enough to read both lines before the first step hides them.</summary>
    public float minShowDuration = 4f;
    public float handSpeed = 3f;
    public Vector2 handMovementArea = new(0.6f, 0.4f);
    public CanvasGroup? canvasGroup;
    public Vector2 backgroundSize;
    public float minShowCounter;
    public int state = STATE_HIDDEN;
    /// <summary>The words under the pad, top line first.</summary>
    public TextLabel[] hintLines = System.Array.Empty<TextLabel>();

    private Tween? _fade;

    protected override void OnStart()
    {
        var size = background?.Size ?? Vector2.Zero;
        backgroundSize = size * 0.5f * handMovementArea;
        state = STATE_HIDDEN;
        Object.SetActive(true);
        show();
    }

    public void show()
    {
        stopTweens();
        Object.SetActive(true);
        if (canvasGroup is null)
        {
            shown();
            return;
        }
        canvasGroup.Alpha = 0f;
        _fade = canvasGroup.TweenAlpha(1f, FADE_TIME).OnComplete(shown);
    }

    private void shown()
    {
        minShowCounter = minShowDuration;
        state = STATE_SHOWN;
    }

    public void hide()
    {
        stopTweens();
        // Fading counts as hidden: the touches that go on during the fade must not start it again.
        state = STATE_HIDDEN;
        if (canvasGroup is null)
        {
            hidden();
            return;
        }
        _fade = canvasGroup.TweenAlpha(0f, FADE_TIME).OnComplete(hidden);
    }

    private void hidden()
    {
        Object.SetActive(false);
        state = STATE_HIDDEN;
    }

    protected override void OnUpdate()
    {
        float t = Runtime.Clock.Now * handSpeed;
        if (hand is not null)
            hand.AnchoredPosition = new Vector2(MathF.Sin(t) * backgroundSize.X, MathF.Sin(2f * t) * backgroundSize.Y);
        minShowCounter -= Runtime.Clock.Delta;
        if (minShowCounter <= 0f && state == STATE_SHOWN && isTouched()) hide();
    }

    private bool isTouched()
    {
        var input = Runtime.Input;
        return input.TouchCount > 0 || input.Pointer.IsDown || input.Joystick != Vector2.Zero;
    }

    private void stopTweens()
    {
        _fade?.Kill();
        _fade = null;
    }

    /// <summary>
    /// Builds the hint on its own screen canvas, switched off, and hands it to the
    /// game screen's manager, which shows it once per run.
    /// </summary>
    public static JoystickTutorial create(Runtime runtime)
    {
        var canvas = UIBuilder.ScreenCanvas(runtime, "JoystickTutorialCanvas", 15);
        var root = UIBuilder.Element(canvas.Node, "JoystickTutorial", new Vector2(0.5f, 0f), new Vector2(1000, 600), new Vector2(0, 440));
        var group = root.Object.AddComponent<CanvasGroup>();
        // The hint only shows the way; touches go through to the game.
        group.BlocksRaycasts = false;

        var pad = UIBuilder.Image(root.Node, "Background", new Vector2(0.5f), new Vector2(560, 360), new Color(0.06f, 0.08f, 0.12f, 0.45f));
        pad.Shape = ImageShape.RoundedRectangle;
        pad.CornerRadius = 180f;
        pad.RaycastTarget = false;
        var caption = UIBuilder.Text(root.Node, "Caption", TextKeys.START_MOVE, new Vector2(0.5f, 0f), new Vector2(1000, 70), 50f, Color.White, new Vector2(0, 50));
        caption.Bold = true;
        caption.OutlineWidth = 4f;
        var mining = UIBuilder.Text(root.Node, "Mining", TextKeys.START_MINE, new Vector2(0.5f, 0f), new Vector2(1000, 60), 42f, new Color(1f, 0.93f, 0.72f), new Vector2(0, -10));
        mining.Bold = true;
        mining.OutlineWidth = 4f;
        var lines = new[] { caption, mining };

        var handRect = UIBuilder.Element(pad.Rect.Node, "Hand", new Vector2(0.5f), new Vector2(120, 120));
        var ring = UIBuilder.Image(handRect.Node, "Ring", new Vector2(0.5f), new Vector2(120, 120), new Color(1f, 1f, 1f, 0.35f));
        ring.Shape = ImageShape.Circle;
        ring.RaycastTarget = false;
        var tip = UIBuilder.Image(handRect.Node, "Fingertip", new Vector2(0.5f), new Vector2(64, 64), new Color(1f, 0.93f, 0.82f, 0.95f));
        tip.Shape = ImageShape.Circle;
        tip.RaycastTarget = false;

        var hint = root.Object.AddComponent<JoystickTutorial>();
        hint.background = pad.Rect;
        hint.hand = handRect;
        hint.canvasGroup = group;
        hint.hintLines = lines;
        root.Object.SetActive(false);
        UIGameManager.instance._joystickTutorial = root.Object;
        return hint;
    }
}
