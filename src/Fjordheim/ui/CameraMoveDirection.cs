namespace Fjordheim.UI;

/// <summary>Where the transaction camera is in its trip.</summary>
public enum CameraMoveDirection
{
    None = 0,
    Forward = 1,
    TimeBreak = 2,
    ReturnBack = 3,
}
