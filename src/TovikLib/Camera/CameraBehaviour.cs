namespace TovikLib;

/// <summary>How a library camera places itself.</summary>
public enum CameraBehaviour
{
    /// <summary>Stays where the scene put it.</summary>
    Fixed = 0,
    /// <summary>Jumps to its target's offset point when a switch to it begins.</summary>
    SetPosition = 1,
    /// <summary>Keeps to its target's offset point every frame.</summary>
    Follow = 2,
}
