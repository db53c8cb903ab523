namespace TovikLib;

/// <summary>
/// Keys of the library's camera registry, one camera per key. Which keys a scene
/// uses is up to its content; the names only say what they are usually for.
/// </summary>
public enum CameraType
{
    Main = 0,
    Top = 1,
    Side = 2,
    Front = 3,
    Close = 4,
    Wide = 5,
    Menu = 6,
    Cinematic = 7,
}
