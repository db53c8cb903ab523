using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Fjordheim.Engine.Content;

/// <summary>
/// Reads the designer data under content/ (copied next to the binaries). JSON
/// maps one to one onto public fields; an unknown or missing member, a wrong
/// type or a broken file is a <see cref="ContentException"/> naming file, line and field.
/// </summary>
public sealed class ContentStore
{
    public static readonly JsonSerializerOptions JsonOptions = ContentOptions(null);

    /// <summary>For files whose keys are written in lower camel case ("pos", "recolor") over PascalCase members.</summary>
    public static readonly JsonSerializerOptions CamelCaseJsonOptions = ContentOptions(JsonNamingPolicy.CamelCase);

    private static readonly object _readersGate = new();

    /// <summary>
    /// Readers are looked up along a chain: the compiler-written ones first (the
    /// engine's own file types here, the game's added by <see cref="UseGeneratedReaders"/>),
    /// reflection last, so a type nobody listed still reads as it always did.
    /// </summary>
    private static JsonSerializerOptions ContentOptions(JsonNamingPolicy? naming)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            RespectRequiredConstructorParameters = true,
            PropertyNamingPolicy = naming,
        };
        options.TypeInfoResolverChain.Add(EngineContentJson.Default);
        options.TypeInfoResolverChain.Add(new DefaultJsonTypeInfoResolver());
        return options;
    }

    /// <summary>
    /// Puts <paramref name="readers"/> at the front of the content readers' chain. It must
    /// come before the first file is read (the options are fixed from then on); false when
    /// too late, and those types are then read by reflection, more slowly but alike.
    /// </summary>
    public static bool UseGeneratedReaders(IJsonTypeInfoResolver readers)
    {
        lock (_readersGate)
        {
            bool all = true;
            foreach (var options in new[] { JsonOptions, CamelCaseJsonOptions })
            {
                if (options.TypeInfoResolverChain.Contains(readers)) continue;
                if (options.IsReadOnly) { all = false; continue; }
                try { options.TypeInfoResolverChain.Insert(0, readers); }
                catch (InvalidOperationException) { all = false; }
            }
            return all;
        }
    }

    public ContentStore(string? root = null) => Root = root ?? DefaultRoot();

    public string Root { get; }

    public static string DefaultRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        // Running from a source tree (tests, tools): walk up to the repository's content folder.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Fjordheim.slnx"))) return candidate;
        }
        return beside;
    }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    public bool Exists(string relative) => File.Exists(PathOf(relative));

    /// <summary>The files under <paramref name="folder"/> ending in <paramref name="extension"/>, relative to the root with '/' separators, in name order.</summary>
    public IReadOnlyList<string> FilesUnder(string folder, string extension)
    {
        var full = PathOf(folder);
        if (!Directory.Exists(full)) return [];
        return Directory.EnumerateFiles(full, "*" + extension, SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>The raw text of a content file, for callers that map a fault back to its line.</summary>
    public string ReadAllText(string relative) => ReadText(relative);

    public T LoadJson<T>(string relative, JsonSerializerOptions? options = null) => ParseJson<T>(ReadText(relative), relative, options);

    /// <summary>Parses JSON text as if it came from <paramref name="fileName"/>.</summary>
    public static T ParseJson<T>(string json, string fileName, JsonSerializerOptions? options = null)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, options ?? JsonOptions) ?? throw new ContentException(fileName, 1, null, "the file holds null");
        }
        catch (JsonException e)
        {
            long? line = e.LineNumber is { } l ? l + 1 : null;
            string? field = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? MissingMember(e.Message) : e.Path.TrimStart('$', '.');
            throw new ContentException(fileName, line, field, FirstSentence(e.Message), e);
        }
    }

    public CsvTable LoadCsv(string relative) => CsvTable.Parse(ReadText(relative), relative);

    // Sections of the content are read on several threads at once at start-up: the maps take a lock.
    private readonly object _gate = new();
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JsonPositions> _positions = new(StringComparer.Ordinal);

    /// <summary>The files this store has read, relative to <see cref="Root"/>, in no particular order.</summary>
    public IReadOnlyCollection<string> FilesRead
    {
        get { lock (_gate) return _texts.Keys.ToArray(); }
    }

    /// <summary>
    /// Where each field of a file already read sits, for rules that find a fault
    /// after the file was parsed; null for a file not read (or not JSON).
    /// </summary>
    public JsonPositions? PositionsOf(string relative)
    {
        string? text;
        lock (_gate)
        {
            if (_positions.TryGetValue(relative, out var known)) return known;
            if (!_texts.TryGetValue(relative, out text)) return null;
        }
        var map = JsonPositions.Map(text);
        lock (_gate)
        {
            // Two threads may map the same file; both maps are equal, the first one stays.
            if (_positions.TryGetValue(relative, out var first)) return first;
            _positions[relative] = map;
        }
        return map;
    }

    /// <summary>The line of a field in a file already read, or null when unknown.</summary>
    public long? LineOf(string relative, string path) => PositionsOf(relative)?.LineOf(path);

    // Each file is read from disk once per store, so a check that asks for positions reads no file again.
    private string ReadText(string relative)
    {
        lock (_gate)
            if (_texts.TryGetValue(relative, out var cached)) return cached;
        var full = PathOf(relative);
        if (!File.Exists(full)) throw new ContentException(relative, null, null, $"file not found under {Root}");
        var text = File.ReadAllText(full);
        lock (_gate)
        {
            if (_texts.TryGetValue(relative, out var first)) return first;
            _texts[relative] = text;
        }
        return text;
    }

    private static string? MissingMember(string message)
    {
        const string marker = "including: '";
        int i = message.IndexOf(marker, StringComparison.Ordinal);
        if (i < 0) return null;
        int j = message.IndexOf('\'', i + marker.Length);
        return j < 0 ? null : message[(i + marker.Length)..j];
    }

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
