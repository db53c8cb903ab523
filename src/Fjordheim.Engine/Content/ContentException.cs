/*
 * Composes its message once, at construction, from the same parts it keeps as properties, so a
 * handler can read them without parsing text.
 */
namespace Fjordheim.Engine.Content;

/// <summary>A content file that is missing or malformed, with the place of the fault.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, long? line, string? field, string reason, Exception? inner = null)
        : base(Compose(file, line, field, reason), inner)
    {
        File = file;
        Line = line;
        Field = field;
        Reason = reason;
    }

    public string File { get; }
    public long? Line { get; }
    public string? Field { get; }
    public string Reason { get; }

    private static string Compose(string file, long? line, string? field, string reason)
    {
        var where = line is { } l ? $"{file}:{l}" : file;
        return field is null ? $"{where}: {reason}" : $"{where}: field '{field}': {reason}";
    }
}
