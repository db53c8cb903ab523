namespace Fjordheim.Hero;

/// <summary>Keys of the hero's states. Victory is used by the soldiers' machine; the hero registers no state for it.</summary>
public enum PlayerState
{
    Idle = 0,
    Run = 1,
    Mining = 2,
    Death = 3,
    Victory = 4,
}
