using System;
using System.Numerics;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;
using Fjordheim.Rules;

namespace Fjordheim.UI;

/// <summary>How a button that starts a rewarded advert looks while it waits.</summary>
public enum AdButtonStatus
{
    Ready = 0,
    Waiting = 1,
    Offline = 2,
}

/// <summary>
/// Sits on every button that starts a rewarded advert and keeps its look up to
/// date each frame: pressable only with a connection and an advert ready, a
/// picture for ready, a turning one while the advert loads, and one for no
/// connection, so a press never starts an advert that cannot come.
/// </summary>
public sealed class WatchAdButton : Component
{
    /// <summary>Turns of the waiting picture, in degrees a second (clockwise on screen).</summary>
    public const float SPIN_DEGREES_PER_SECOND = -360f;

    public Button? _button;
    public Image? _statusImage;
    /// <summary>The status pictures in <see cref="AdButtonStatus"/> order: ready, waiting (turning), no connection.</summary>
    public string[] statusSprites = { "play", "spinner", "offline" };
    /// <summary>An optional arrow beside the caption; it shows <see cref="arrowDisableSprite"/> unless the button is ready.</summary>
    public Image? _arrowImage;
    public string arrowDisableSprite = "lock";
    /// <summary>
    /// Real seconds between two looks at the network: asking the system walks its
    /// interfaces, too slow for every frame of every button.
    /// </summary>
    public const float CONNECTION_CHECK_INTERVAL = 0.5f;

    private string? _arrowSprite;
    private float _angle;
    private bool _connected = true;
    private float _sinceConnectionCheck = float.PositiveInfinity;

    public AdButtonStatus status { get; private set; } = AdButtonStatus.Ready;

    protected override void OnCreate()
    {
        _button ??= GetComponent<Button>();
        _arrowSprite = _arrowImage?.Icon;
    }

    protected override void OnEnable()
    {
        // A popup opened again shows the connection as it is now.
        _sinceConnectionCheck = float.PositiveInfinity;
        refresh(0f);
    }

    protected override void OnUpdate() => refresh(Runtime.Clock.UnscaledDelta);

    /// <summary>Reads the connection and the advert's readiness and shows them; <paramref name="delta"/> turns the waiting picture.</summary>
    public void refresh(float delta)
    {
        _sinceConnectionCheck += delta;
        if (_sinceConnectionCheck >= CONNECTION_CHECK_INTERVAL)
        {
            _sinceConnectionCheck = 0f;
            _connected = isConnected();
        }
        bool connected = _connected;
        bool ready = AdvertManager.instance?.isRewardedReady ?? true;
        status = !connected ? AdButtonStatus.Offline : ready ? AdButtonStatus.Ready : AdButtonStatus.Waiting;
        var button = _button ??= GetComponent<Button>();
        if (button != null) button.Interactable = status == AdButtonStatus.Ready;

        if (_statusImage != null)
        {
            int i = (int)status;
            if (i < statusSprites.Length) _statusImage.Icon = statusSprites[i];
            _angle = status == AdButtonStatus.Waiting ? (_angle + SPIN_DEGREES_PER_SECOND * delta) % 360f : 0f;
            _statusImage.Node.LocalRotation = _angle == 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _angle * MathF.PI / 180f);
        }
        if (_arrowImage != null)
        {
            _arrowSprite ??= _arrowImage.Icon;
            _arrowImage.Icon = status == AdButtonStatus.Ready ? _arrowSprite : arrowDisableSprite;
        }
    }

    /// <summary>The angle of the waiting picture, in degrees.</summary>
    public float angle => _angle;

    private bool isConnected()
    {
        try { return Runtime.Services.Network?.IsReachable ?? true; }
        catch (Exception e)
        {
            Log.Warning("[WatchAdButton::isConnected] " + e.Message);
            return false;
        }
    }

    /// <summary>Puts the status picture on <paramref name="button"/> at its left end and returns the component.</summary>
    public static WatchAdButton attach(Button button, float iconSize = 64f, float fromLeft = 16f)
    {
        var status = UIBuilder.Image(button.Object.Node, "AdStatus", new Vector2(0f, 0.5f), new Vector2(iconSize, iconSize), Engine.Rendering.Color.White, new Vector2(fromLeft, 0f));
        status.RaycastTarget = false;
        // A caption centres in the room right of the picture, so the two never overlap.
        var caption = button.Object.Node.Find("Caption")?.Object.GetComponent<TextLabel>();
        if (caption != null) caption.Rect.OffsetMin = new Vector2(fromLeft + iconSize, caption.Rect.OffsetMin.Y);
        var ad = button.Object.AddComponent<WatchAdButton>();
        ad._button = button;
        ad._statusImage = status;
        ad.refresh(0f);
        return ad;
    }
}
