/*
 * Runs one advert panel at a time for a runtime. Ensure finds or builds the overlay, OnCreate
 * builds its hidden interface, and Show starts a countdown that OnUpdate lowers each frame.
 * Running out, the close button and Close all end in Finish, which hides the panel, pays any
 * reward that was earned and then raises Closed. The canvas sits on a child object, so hiding it
 * leaves this component's own object active.
 */
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using System.Globalization;
using System.Numerics;

namespace Fjordheim.Engine.UI;

/// <summary>
/// Both kinds run the same countdown; they differ in their captions and in that only Rewarded keeps
/// the reward callback.
/// </summary>
public enum AdvertKind { Interstitial, Rewarded }

/// <summary>
/// The stand-in advert: a full-window panel above every canvas with a short
/// countdown in real seconds and a close button. A rewarded advert pays only
/// when its countdown has run out; closing it earlier grants nothing. It
/// swallows every pointer press while it is up and survives scene loads, since
/// an interstitial is often shown right before one.
/// </summary>
public sealed class AdvertOverlay : Component
{
    /// <summary>
    /// Higher orders draw on top, so any other screen canvas has to stay below this value to remain
    /// under the advert.
    /// </summary>
    public const int OverlaySortingOrder = 32000;

    /// <summary>
    /// Set only while a rewarded advert is up; Finish clears it, so one showing pays at most once.
    /// </summary>
    private Action? _onRewarded;
    /// <summary>
    /// The full length of the countdown, kept beside Remaining so that Refresh can work out the
    /// fraction done.
    /// </summary>
    private float _duration;

    public Canvas Canvas { get; private set; } = null!;
    public Button CloseButton { get; private set; } = null!;
    public TextLabel Title { get; private set; } = null!;
    public TextLabel Countdown { get; private set; } = null!;
    public Image Progress { get; private set; } = null!;

    public bool IsShowing { get; private set; }
    public AdvertKind Kind { get; private set; }
    public float Remaining { get; private set; }

    /// <summary>Raised when the overlay goes away: the kind and whether its countdown had completed.</summary>
    public event Action<AdvertKind, bool>? Closed;

    /// <summary>
    /// Reuses the overlay remembered by the UI system, and builds a new one when there is none or
    /// the old one was destroyed.
    /// </summary>
    public static AdvertOverlay Ensure(Runtime runtime)
    {
        var existing = UISystem.For(runtime).Overlay;
        if (existing is { IsDestroyed: false }) return existing;
        var o = new SceneObject(runtime, "AdvertOverlay");
        o.DontDestroyOnLoad();
        var overlay = o.AddComponent<AdvertOverlay>();
        UISystem.For(runtime).Overlay = overlay;
        return overlay;
    }

    protected internal override void OnCreate()
    {
        var holder = new SceneObject(Runtime, "AdvertCanvas");
        holder.Node.SetParent(Node, keepWorldPose: false);
        Canvas = holder.AddComponent<Canvas>();
        Canvas.SortingOrder = OverlaySortingOrder;
        var root = Canvas.Node;

        var shade = UIBuilder.Image(root, "Shade", new Vector2(0.5f), Vector2.Zero, new Color(0.05f, 0.06f, 0.1f, 0.97f));
        shade.Rect.Stretch();
        var card = UIBuilder.Image(root, "Card", new Vector2(0.5f), new Vector2(820, 820), new Color(0.95f, 0.75f, 0.25f), new Vector2(0, 120));
        card.Shape = ImageShape.RoundedRectangle;
        card.CornerRadius = 60f;
        var icon = UIBuilder.Image(card.Rect.Node, "Icon", new Vector2(0.5f), new Vector2(420, 420), Color.White, new Vector2(0, 60));
        icon.Icon = "coin";
        Title = UIBuilder.Text(root, "Title", "Advertisement", new Vector2(0.5f, 1f), new Vector2(1000, 140), 80, Color.White, new Vector2(0, -260));
        Title.Bold = true;
        Countdown = UIBuilder.Text(root, "Countdown", "", new Vector2(0.5f), new Vector2(1000, 120), 64, Color.White, new Vector2(0, -420));
        var track = UIBuilder.Image(root, "Track", new Vector2(0.5f), new Vector2(800, 36), new Color(1, 1, 1, 0.2f), new Vector2(0, -540));
        track.Shape = ImageShape.RoundedRectangle;
        track.CornerRadius = 18f;
        Progress = UIBuilder.Image(track.Rect.Node, "Progress", new Vector2(0.5f), Vector2.Zero, new Color(0.35f, 0.85f, 0.4f));
        Progress.Rect.Stretch();
        Progress.Fill = FillMethod.Horizontal;
        CloseButton = UIBuilder.Button(root, "Close", "X", Vector2.One, new Vector2(150, 150), new Color(0.25f, 0.25f, 0.3f, 0.95f), new Vector2(-50, -80));
        // Remaining is read at the click, not when the listener is added. OnUpdate finishes in the
        // same call that reaches zero, so a click on a showing advert still finds time left and
        // counts as early.
        CloseButton.OnClick.AddListener(() => Finish(completed: Remaining <= 0f));
        holder.SetActive(false);
    }

    /// <summary>Puts the overlay up; false when one is already showing (the new request is dropped).</summary>
    public bool Show(AdvertKind kind, float seconds, Action? onRewarded)
    {
        // A dropped request leaves the running advert untouched, and its callback is never stored,
        // so callers need to check the result.
        if (IsShowing)
        {
            Log.Warning($"An advert is already showing; the {kind} request is dropped.", this);
            return false;
        }
        Kind = kind;
        // The floor of 0.1 seconds keeps the division in Refresh away from zero when the length
        // given is zero or negative.
        _duration = MathF.Max(0.1f, seconds);
        Remaining = _duration;
        _onRewarded = kind == AdvertKind.Rewarded ? onRewarded : null;
        IsShowing = true;
        Title.Text = kind == AdvertKind.Rewarded ? "Watch to earn your reward" : "Advertisement";
        // Fills in the text and bar before the canvas is switched on, so nothing left from the
        // previous advert shows.
        Refresh();
        Canvas.Object.SetActive(true);
        return true;
    }

    protected internal override void OnUpdate()
    {
        if (!IsShowing) return;
        // Uses the unscaled delta so the countdown does not depend on the game's time scale, and
        // stops at zero so a long frame cannot give a negative count.
        Remaining = MathF.Max(0f, Remaining - Runtime.Clock.UnscaledDelta);
        Refresh();
        if (Remaining <= 0f) Finish(completed: true);
    }

    /// <summary>Closes the overlay as the close button does: early means no reward.</summary>
    public void Close() => Finish(completed: Remaining <= 0f);

    private void Refresh()
    {
        // Rounded up, so zero appears only once time is out: with 3.2 of 5 seconds left the text
        // says 4 and the bar is filled to 0.36.
        int secs = (int)MathF.Ceiling(Remaining);
        Countdown.Text = Kind == AdvertKind.Rewarded
            ? "Reward in " + secs.ToString(CultureInfo.InvariantCulture)
            : "Closes in " + secs.ToString(CultureInfo.InvariantCulture);
        Progress.FillAmount = 1f - Remaining / _duration;
    }

    private void Finish(bool completed)
    {
        // Makes a second close harmless: Closed is raised once per showing, and calling Close with
        // nothing up does nothing.
        if (!IsShowing) return;
        // Cleared before the callbacks run, so a Close called from inside the reward returns at
        // once, and a Closed listener can call Show without being refused.
        IsShowing = false;
        Canvas.Object.SetActive(false);
        var reward = completed ? _onRewarded : null;
        _onRewarded = null;
        if (reward is not null)
        {
            // An exception from the reward is logged here rather than passed on, so Closed is
            // still raised for those waiting on it.
            try { reward(); }
            catch (Exception e) { Log.Exception(e, this); }
        }
        Closed?.Invoke(Kind, completed);
    }
}
