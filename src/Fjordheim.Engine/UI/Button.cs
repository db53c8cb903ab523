namespace Fjordheim.Engine.UI;

/// <summary>A pressable element; its listeners run on a click while it is interactable.</summary>
public sealed class Button : Selectable
{
    public UIEvent OnClick { get; } = new();

    /// <summary>Clicks from code, as a player would (ignored when not interactable).</summary>
    public void Click()
    {
        if (!IsInteractable) return;
        Announce();
        Press();
    }

    protected override void Press() => OnClick.Invoke();
}
