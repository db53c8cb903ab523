namespace Fjordheim.Hero;

/// <summary>The hero's stance: pick-axe and stones on his back, or his weapons. Stored as its number.</summary>
public enum EquipmentMode
{
    Digging = 0,
    Combat = 1,
}
