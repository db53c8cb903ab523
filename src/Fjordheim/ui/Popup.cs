using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.Tweens;
using Fjordheim.Feedback;

namespace Fjordheim.UI;

/// <summary>
/// Base of every popup: it scales its panel in when shown and out when hidden, and
/// tells the listener of the current showing whether it was closed as cancelled.
/// </summary>
public class Popup : Component
{
    /// <summary>Called once per showing, when the popup is hidden.</summary>
    public delegate void PopupClosed(bool cancelled, object?[]? outData);

    public const float OPEN_SCALE = 0.2f;
    public const float CLOSED_SCALE = 0.1f;

    /// <summary>Whether the back key (Esc) and leaving a building may close this popup.</summary>
    public bool canAndroidBackClose = true;
    public float animDuration = 0.25f;
    public float animClosedDuration = 0.15f;
    public Ease animOpening = Ease.OutBack;
    public Ease animClosing = Ease.InBack;
    /// <summary>The part that scales; the popup's own object when none is set.</summary>
    public SceneNode? animContainer;
    public PopupClosed? callback;

    private bool _isShowing;
    private Tween? _scaleTween;

    public bool CanAndroidBackClose => canAndroidBackClose;

    /// <summary>True from <see cref="Show(object?[], PopupClosed?)"/> until the next <see cref="Hide(bool, object?[])"/>.</summary>
    public bool isShowing => _isShowing;

    private SceneNode container => animContainer ?? Node;

    public virtual void Initialize() => Object.SetActive(false);

    public bool Show() => Show(null, null);

    public bool Show(object?[]? inData, PopupClosed? callback)
    {
        this.callback = callback;
        _isShowing = true;
        Object.SetActive(true);
        Node.SetAsLastSibling();
        // A closing animation still running must not switch the popup off under the new showing.
        _scaleTween?.Kill();
        container.LocalScale = new System.Numerics.Vector3(OPEN_SCALE);
        _scaleTween = container.TweenScale(1f, animDuration).SetEase(animOpening);
        GameSounds.moment(GameSounds.MOMENT_POPUP_OPEN);
        OnShowing(inData);
        return true;
    }

    public void Hide(bool cancelled) => Hide(cancelled, null);

    /// <summary>
    /// Closes the popup. Only the first hide of a showing counts: a second press on a
    /// button during the closing animation must not answer the caller twice.
    /// </summary>
    public void Hide(bool cancelled, object?[]? outData)
    {
        if (!_isShowing) return;
        _isShowing = false;
        _scaleTween?.Kill();
        _scaleTween = container.TweenScale(CLOSED_SCALE, animClosedDuration).SetEase(animClosing)
            .OnComplete(() => { if (!_isShowing && !IsDestroyed) Object.SetActive(false); });
        var listener = callback;
        callback = null;
        listener?.Invoke(cancelled, outData);
        if (cancelled) PhaseBasedHapticManager.Haptic("click", 0f);
        OnHiding();
    }

    /// <summary>How the back key closes this popup; a plain popup closes as not cancelled.</summary>
    public virtual void closeFromBack() => Hide(false);

    public virtual void OnShowing(object?[]? inData) { }

    /// <summary>The player switched language while this was open: words it composed itself are composed again.</summary>
    public virtual void OnLanguageChanged() { }

    public virtual void OnHiding()
    {
        if (PopupManager.hasInstance) PopupManager.instance.OnPopupHiding(this);
    }

    /// <summary>The first argument of a showing, or null when it is missing or of another type.</summary>
    protected static T? firstArgument<T>(object?[]? inData) where T : class =>
        inData is { Length: > 0 } ? inData[0] as T : null;
}
