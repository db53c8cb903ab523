using Fjordheim.Engine.Scenes;

namespace TovikLib;

/// <summary>Tags the library looks its scene anchors up by.</summary>
public static class LibraryTags
{
    /// <summary>The object the library's cameras are gathered under.</summary>
    public const string Camera = "CameraParentTag";

    static LibraryTags() => Tags.Define(Camera);

    /// <summary>Puts the library's tags into the tag table (safe to call any number of times).</summary>
    public static void define() => Tags.Define(Camera);
}
