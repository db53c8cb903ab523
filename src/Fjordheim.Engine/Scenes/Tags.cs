/*
 * Holds one shared, growing set of permitted tag names, which SceneObject.Tag checks through
 * Validate before storing a value.
 */
namespace Fjordheim.Engine.Scenes;

/// <summary>The table of tags. Setting a tag that is not in the table is a content fault.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";
    public const string Player = "Player";

    private static readonly HashSet<string> _known = new(StringComparer.Ordinal)
    {
        Untagged, MainCamera, Player, "Respawn", "Finish", "EditorOnly", "GameController",
    };

    public static void Define(params string[] tags)
    {
        // Reads and writes share this lock because HashSet does not support a lookup during a
        // concurrent Add.
        lock (_known) foreach (var t in tags) _known.Add(t);
    }

    public static bool IsDefined(string tag) { lock (_known) return _known.Contains(tag); }

    internal static string Validate(string tag)
    {
        // Null or empty resets to Untagged instead of throwing.
        if (string.IsNullOrEmpty(tag)) return Untagged;
        if (!IsDefined(tag)) throw new ArgumentException($"Tag '{tag}' is not defined in the tag table.", nameof(tag));
        return tag;
    }
}
