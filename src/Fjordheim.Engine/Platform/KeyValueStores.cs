/*
 * Keeps integers under text keys, either in memory alone or backed by a JSON file. The file-backed
 * store reads its file once, on construction, and answers lookups from its dictionary; a change
 * updates the dictionary first, then rewrites the whole file. The I/O failures it catches are
 * logged, not thrown, and the dictionary keeps its values.
 */
using Fjordheim.Engine.Logging;
using System.Text.Json;

namespace Fjordheim.Engine.Platform;

public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    public IReadOnlyDictionary<string, int> Values => _values;
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out int v) ? v : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
}

/// <summary>A JSON object of integers in the data folder, rewritten atomically on every change.</summary>
public sealed class FileKeyValueStore : IKeyValueStore
{
    private readonly string _path;
    private readonly Dictionary<string, int> _values;

    public FileKeyValueStore(string path)
    {
        _path = path;
        _values = Read(path);
    }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        // An unchanged value costs no disk write; a new key is written even when its value is 0.
        if (_values.TryGetValue(key, out int old) && old == value) return;
        _values[key] = value;
        Write();
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Write();
    }

    private static Dictionary<string, int> Read(string path)
    {
        try
        {
            // A missing file, or one holding just the JSON literal null, gives an empty store with
            // no error logged.
            if (File.Exists(path))
                return JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(path)) ?? new();
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences '{path}' could not be read ({e.Message}); starting from empty preferences.");
            // Moved aside because the next change would otherwise overwrite the unreadable file
            // with the new values.
            try { File.Move(path, path + ".damaged", overwrite: true); } catch (IOException) { }
        }
        return new(StringComparer.Ordinal);
    }

    private void Write()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            // The full text goes to a neighbouring file first, so a write that fails halfway
            // leaves the previous preferences intact.
            var tmp = _path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(_values));
            File.Move(tmp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences '{_path}' could not be written: {e.Message}");
        }
    }
}
