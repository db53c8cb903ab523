using System;
using System.Numerics;
using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Village;

/// <summary>A text button on the screen: a press inside its box runs <see cref="onClick"/> while it is interactable.</summary>
public sealed class VillageButton : Component
{
    public ScreenText? label;
    /// <summary>Half the box in normalised view units, around the label's anchor.</summary>
    public Vector2 halfSize = new(0.2f, 0.03f);
    public bool interactable = true;
    public Action? onClick;
    public Color enabledColor = Color.FromBytes(255, 230, 120);
    public Color disabledColor = Color.FromBytes(150, 150, 150);

    protected override void OnUpdate()
    {
        if (label != null) label.Color = interactable ? enabledColor : disabledColor;
        var pointer = Runtime.Input.Pointer;
        if (!pointer.Pressed || label == null) return;
        var view = Runtime.Input.ViewSize;
        if (view.X <= 0 || view.Y <= 0) return;
        var p = new Vector2(pointer.Position.X / view.X, pointer.Position.Y / view.Y);
        var d = Vector2.Abs(p - label.Anchor);
        if (d.X <= halfSize.X && d.Y <= halfSize.Y) click();
    }

    /// <summary>What a press does; ignored while not interactable.</summary>
    public void click()
    {
        if (!interactable || !IsActiveAndEnabled) return;
        onClick?.Invoke();
    }
}
