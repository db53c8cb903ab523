using System.Text;
using System.Text.Json;

namespace Fjordheim.Engine.Content;

/// <summary>
/// The line of every value in a JSON text, by its field path ("sites[3].style",
/// "[2].key" for a top-level array), and every property name that appears twice
/// in one object. The deserializer forgets positions once a file is read, and a
/// rule that finds a wrong value later still has to say where it is.
/// </summary>
public sealed class JsonPositions
{
    private readonly Dictionary<string, long> _lines = new(StringComparer.Ordinal);
    private readonly List<(string Path, long Line)> _duplicates = new();

    private JsonPositions() { }

    /// <summary>Paths whose property name was already used in the same object, with the line of the second use.</summary>
    public IReadOnlyList<(string Path, long Line)> Duplicates => _duplicates;

    /// <summary>
    /// Maps <paramref name="json"/>; a text that is not valid JSON maps as far as
    /// it reads (the parse itself reports the syntax fault with its line).
    /// </summary>
    public static JsonPositions Map(string json)
    {
        var map = new JsonPositions();
        var bytes = Encoding.UTF8.GetBytes(json);
        var lineStarts = LineStarts(bytes);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // One frame per open object or array: its path, the next array index, the names seen.
        var frames = new Stack<Frame>();
        string? pendingName = null;
        try
        {
            while (reader.Read())
            {
                long line = LineOf(lineStarts, reader.TokenStartIndex);
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                    {
                        var name = reader.GetString() ?? "";
                        var frame = frames.Peek();
                        string path = Join(frame.Path, name);
                        if (!frame.Names!.Add(name)) map._duplicates.Add((path, line));
                        map._lines.TryAdd(path, line);
                        pendingName = name;
                        break;
                    }
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                    {
                        string path = ValuePath(frames, ref pendingName);
                        map._lines.TryAdd(path, line);
                        frames.Push(new Frame(path, reader.TokenType == JsonTokenType.StartObject ? new HashSet<string>(StringComparer.Ordinal) : null));
                        break;
                    }
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        frames.Pop();
                        break;
                    default:
                        map._lines.TryAdd(ValuePath(frames, ref pendingName), line);
                        break;
                }
            }
        }
        catch (JsonException)
        {
            // Keep what was mapped before the fault.
        }
        return map;
    }

    /// <summary>
    /// The line of <paramref name="path"/>, or of its nearest mapped parent, so a
    /// rule about a field that the file leaves out still points into the right entry.
    /// </summary>
    public long? LineOf(string path)
    {
        for (string? p = path; p is not null; p = Parent(p))
            if (_lines.TryGetValue(p, out var line)) return line;
        return null;
    }

    private static string? Parent(string path)
    {
        if (path.Length == 0) return null;
        int cut = Math.Max(path.LastIndexOf('.'), path.LastIndexOf('['));
        return cut <= 0 ? "" : path[..cut];
    }

    private static string ValuePath(Stack<Frame> frames, ref string? pendingName)
    {
        if (frames.Count == 0) return "";
        var frame = frames.Peek();
        if (frame.Names is null) return $"{frame.Path}[{frame.NextIndex++}]";
        string path = Join(frame.Path, pendingName ?? "");
        pendingName = null;
        return path;
    }

    private static string Join(string parent, string name) => parent.Length == 0 ? name : parent + "." + name;

    private static List<int> LineStarts(byte[] bytes)
    {
        var starts = new List<int> { 0 };
        for (int i = 0; i < bytes.Length; i++)
            if (bytes[i] == (byte)'\n') starts.Add(i + 1);
        return starts;
    }

    private static long LineOf(List<int> starts, long offset)
    {
        int i = starts.BinarySearch((int)offset);
        return (i >= 0 ? i : ~i - 1) + 1;
    }

    private sealed class Frame(string path, HashSet<string>? names)
    {
        public string Path { get; } = path;
        public HashSet<string>? Names { get; } = names;
        public int NextIndex { get; set; }
    }
}
