namespace Fjordheim.UI;

/// <summary>What an off-screen pointer looks for. Stored as its number.</summary>
public enum TargetType
{
    Enemy = 0,
    Portal = 1,
}
