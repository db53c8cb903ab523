namespace TovikLib;

/// <summary>The three looks of a <see cref="UISwitch"/>. Stored as its number.</summary>
public enum UISwitchState
{
    Selected = 0,
    Unselected = 1,
    Disabled = 2,
}
