using System;
using System.Numerics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.Tweens;
using Fjordheim.UI;

namespace Fjordheim.Combat;

/// <summary>
/// A flat bar that shows part of its width: the fill grows from the left edge,
/// so a half-full bar keeps its left end where a full one has it.
/// </summary>
public sealed class BarImage : Component
{
    public float width = 1f;
    private float _fillAmount = 1f;
    private MeshRenderer? _renderer;

    public MeshRenderer? meshRenderer => _renderer ??= GetComponent<MeshRenderer>();

    public float fillAmount
    {
        get => _fillAmount;
        set
        {
            _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            var scale = Node.LocalScale;
            Node.LocalScale = new Vector3(MathF.Max(width * _fillAmount, 1e-4f), scale.Y, scale.Z);
            var pos = Node.LocalPosition;
            Node.LocalPosition = new Vector3(-width * (1f - _fillAmount) * 0.5f, pos.Y, pos.Z);
        }
    }

    public Color color
    {
        get => meshRenderer?.Color ?? Color.White;
        set { if (meshRenderer is { } r) r.Color = value; }
    }

    /// <summary>Opacity of the whole bar this image belongs to.</summary>
    internal void setAlpha(float alpha) => meshRenderer?.SetFloat("_Alpha", alpha);
}

/// <summary>
/// The health bar above an attackable object: a number, a fill that jumps at
/// once and a white fill that trails behind it. Enemy bars whose number starts
/// hidden stay invisible until the first hit and flash up on every hit.
/// </summary>
public sealed class HealthBarCanvas : Component
{
    public Text3D? healthText;
    public BarImage? backgroundImage;
    public BarImage? filledImage;
    public BarImage? whiteFilledImage;
    public Team team;
    public bool isActiveInitTime;

    public Color innocentFillColor = new(0.35f, 0.8f, 0.3f);
    public Color innocentBackgroundColor = new(0.12f, 0.12f, 0.12f);
    public Color redFillColor = new(0.85f, 0.12f, 0.1f);
    public Color redBackgroundColor = Color.White;

    private float _groupAlpha = 1f;
    private float _textAlpha = 1f;
    private Tween? _alphaTween;
    private bool _flashRunning;
    private float _flashAge;
    private const float FLASH_HOLD = 1f, FLASH_FADE = 0.2f;
    private bool _whiteRunning;
    private float _whiteAge, _whiteFrom, _whiteTo;
    private const float WHITE_DELAY = 0.5f, WHITE_DURATION = 0.5f;

    /// <summary>Opacity of the whole bar, number included.</summary>
    public float groupAlpha
    {
        get => _groupAlpha;
        set { _groupAlpha = Math.Clamp(value, 0f, 1f); applyAlpha(); }
    }

    /// <summary>The running flash or fade of the bar's opacity, if any.</summary>
    public Tween? alphaTween => _alphaTween is { IsAlive: true } t ? t : null;

    protected override void OnCreate()
    {
        if (team == Team.Villein) convertToRedStyle();
        isActiveInitTime = healthText is not null && healthText.Object.ActiveSelf;
        if (!isActiveInitTime) groupAlpha = 0f;
        applyAlpha();
    }

    public void setTeam(Team value)
    {
        team = value;
        if (value == Team.Villein) convertToRedStyle();
        else
        {
            if (backgroundImage is not null) backgroundImage.color = innocentBackgroundColor;
            if (filledImage is not null) filledImage.color = innocentFillColor;
        }
    }

    public void convertToRedStyle()
    {
        if (backgroundImage is not null) backgroundImage.color = redBackgroundColor;
        if (filledImage is not null) filledImage.color = redFillColor;
    }

    public void setInitHealth(Team team, long health, long maxHealth)
    {
        if (team == Team.Villein) convertToRedStyle();
        float fraction = fractionOf(health, maxHealth);
        if (filledImage is not null) filledImage.fillAmount = fraction;
        if (whiteFilledImage is not null) whiteFilledImage.fillAmount = fraction;
        if (healthText is not null && (health == 0 || isActiveInitTime)) healthText.Object.SetActive(health != 0);
        setHealthBar(health);
    }

    /// <summary>Shows a change of health from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void doIt(long from, long to, long max)
    {
        long health = Math.Max(0L, to);
        if (filledImage is not null) filledImage.fillAmount = fractionOf(health, max);
        if (to > 0 && team == Team.Villein && !isActiveInitTime)
        {
            groupAlpha = 1f;
            // Faded by hand: every hit restarts the same flash instead of making a tween.
            _alphaTween?.Kill();
            _alphaTween = null;
            _flashAge = 0f;
            _flashRunning = true;
        }
        if (whiteFilledImage is not null)
        {
            // Trailed by hand each frame: a tween and a closure per hit was most of a fight's garbage.
            _whiteFrom = fractionOf(from, max);
            _whiteTo = fractionOf(to, max);
            _whiteAge = 0f;
            _whiteRunning = true;
        }
        setCurrentHealth(health);
    }

    public void setCurrentHealth(long health)
    {
        if (health == 0) healthText?.Object.SetActive(false);
        setHealthBar(health);
    }

    public void setHealthBar(long health)
    {
        if (healthText is not null) healthText.Text = AppUtility.AbbreviateNumber(health);
    }

    /// <summary>Fades the bar away half a second from now; used when its owner dies.</summary>
    public void fadeOut()
    {
        _flashRunning = false;
        _alphaTween?.Kill();
        _alphaTween = Runtime.TweenValue(Object, 1f, 0f, 0.5f, v => groupAlpha = v)
            .SetDelay(0.5f)
            .OnComplete(() => healthText?.Object.SetActive(false));
    }

    /// <summary>Opacity of the number alone, under the bar's own.</summary>
    public void setTextAlpha(float alpha)
    {
        _textAlpha = Math.Clamp(alpha, 0f, 1f);
        applyAlpha();
    }

    protected override void OnUpdate()
    {
        if (_flashRunning)
        {
            _flashAge += Runtime.Clock.Delta;
            if (_flashAge >= FLASH_HOLD)
            {
                float f = Math.Clamp((_flashAge - FLASH_HOLD) / FLASH_FADE, 0f, 1f);
                groupAlpha = 1f - EaseFunctions.Evaluate(EaseFunctions.Default, f);
                if (f >= 1f) _flashRunning = false;
            }
        }
        if (!_whiteRunning || whiteFilledImage is not { } white) return;
        _whiteAge += Runtime.Clock.Delta;
        if (_whiteAge < WHITE_DELAY) return;
        float t = Math.Clamp((_whiteAge - WHITE_DELAY) / WHITE_DURATION, 0f, 1f);
        white.fillAmount = _whiteFrom + (_whiteTo - _whiteFrom) * EaseFunctions.Evaluate(EaseFunctions.Default, t);
        if (t >= 1f) _whiteRunning = false;
    }

    protected override void OnLateUpdate()
    {
        var camera = Camera.Main;
        if (camera is null) return;
        Node.LookAt(camera.Node.Position);
        Node.Rotate(new Vector3(0f, 180f, 0f));
    }

    private void applyAlpha()
    {
        backgroundImage?.setAlpha(_groupAlpha);
        filledImage?.setAlpha(_groupAlpha);
        whiteFilledImage?.setAlpha(_groupAlpha);
        if (healthText is not null) healthText.Color = healthText.Color.WithAlpha(_groupAlpha * _textAlpha);
    }

    private static float fractionOf(long health, long max) =>
        max > 0 ? Math.Clamp((float)health / max, 0f, 1f) : 0f;
}
