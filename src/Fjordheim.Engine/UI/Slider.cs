using Fjordheim.Engine.Scenes;
using System.Numerics;

namespace Fjordheim.Engine.UI;

/// <summary>
/// A horizontal slider on its track image: press anywhere on the track and drag;
/// the value (0..1, in steps) follows the pointer and is reported as it changes.
/// The fill image shows the value.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler
{
    private float _value;
    private bool _dragging;

    public UIEvent<float> OnValueChanged { get; } = new();
    /// <summary>The part that shows the value; it is filled horizontally from the left.</summary>
    public Image? FillImage { get; set; }
    /// <summary>Values snap to multiples of this (0 for none).</summary>
    public float Step { get; set; } = 0.05f;
    public bool Interactable { get; set; } = true;
    public bool IsDragging => _dragging;

    public float Value
    {
        get => _value;
        set
        {
            float v = Snap(value);
            if (v == _value) return;
            SetValueWithoutNotify(v);
            OnValueChanged.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(float value)
    {
        _value = Snap(value);
        if (FillImage is not null)
        {
            FillImage.Fill = FillMethod.Horizontal;
            FillImage.FillAmount = _value;
        }
    }

    protected internal override void OnCreate() => SetValueWithoutNotify(_value);

    protected internal override void OnUpdate()
    {
        if (!_dragging) return;
        var pointer = Runtime.Input.Pointer;
        if (!pointer.IsDown || !Interactable) { _dragging = false; return; }
        Follow(pointer.Position);
    }

    protected internal override void OnDisable() => _dragging = false;

    /// <summary>A press on the track starts a drag there.</summary>
    public void OnPointerDown(PointerEvent e)
    {
        if (!Interactable) return;
        _dragging = true;
        Follow(e.Position);
    }

    /// <summary>Sets the value from a view point over the track (what a press or drag does).</summary>
    public void Follow(Vector2 viewPoint)
    {
        var track = GetComponent<Image>();
        if (track is null) return;
        var ui = UISystem.For(Runtime);
        if (ui.ScreenRectOf(track, Runtime.Input.ViewSize, ui.DefaultCamera()) is not { Width: > 0f } rect) return;
        Value = Math.Clamp((viewPoint.X - rect.X) / rect.Width, 0f, 1f);
    }

    private float Snap(float v)
    {
        v = float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
        return Step > 0f ? Math.Clamp(MathF.Round(v / Step) * Step, 0f, 1f) : v;
    }
}

