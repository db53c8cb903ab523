using Fjordheim.Engine.Rendering;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Engine.UI;

/// <summary>
/// Base of the elements the player presses. It tints the graphic on its own
/// object: pressed darker, not interactable greyed out. A non-interactable
/// element still catches the hit (what lies below does not get it); it just
/// does not respond.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public bool Interactable { get; set; } = true;
    public Color NormalTint { get; set; } = Color.White;
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.6f);
    public bool IsPressed { get; private set; }

    /// <summary>Interactable itself and under no group that switched interaction off.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled) return false;
            for (var o = Object; o is not null; o = o.Parent)
                if (o.GetComponent<CanvasGroup>() is { Interactable: false }) return false;
            return true;
        }
    }

    public Color CurrentTint => !IsInteractable ? DisabledTint : IsPressed ? PressedTint : NormalTint;

    public void OnPointerDown(PointerEvent e)
    {
        if (IsInteractable) IsPressed = true;
    }

    public void OnPointerUp(PointerEvent e) => IsPressed = false;

    /// <summary>False for widgets that make their own click sound, so the interface's common click does not double it.</summary>
    public bool AnnouncesClicks { get; set; } = true;

    public void OnPointerClick(PointerEvent e)
    {
        if (!IsInteractable) return;
        Announce();
        Press();
    }

    /// <summary>Tells the interface a click is happening (the game hangs its click sound there).</summary>
    protected void Announce()
    {
        if (AnnouncesClicks) UISystem.For(Runtime).RaiseClicked(this);
    }

    protected internal override void OnDisable() => IsPressed = false;

    /// <summary>What a click does.</summary>
    protected abstract void Press();
}
