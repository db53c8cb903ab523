using System;
using System.IO;
using Fjordheim.Engine.Content;

namespace Fjordheim.Tests.Content;

/// <summary>A copy of the shipped content folder in a temporary place, to change file by file.</summary>
public sealed class ContentFixture : IDisposable
{
    public ContentFixture()
    {
        root = Path.Combine(Path.GetTempPath(), "fjordheim-content-" + Guid.NewGuid().ToString("N"));
        var shipped = ContentStore.DefaultRoot();
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(root, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    public string root { get; }

    public string read(string relative) => File.ReadAllText(Path.Combine(root, relative));

    public void write(string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Replaces the one occurrence of <paramref name="from"/>; a fixture that no longer matches the shipped file fails loudly.</summary>
    public void replace(string relative, string from, string to)
    {
        var text = read(relative);
        int at = text.IndexOf(from, StringComparison.Ordinal);
        if (at < 0 || text.IndexOf(from, at + 1, StringComparison.Ordinal) >= 0)
            throw new InvalidOperationException($"'{from}' is not in {relative} exactly once");
        write(relative, text[..at] + to + text[(at + from.Length)..]);
    }

    /// <summary>The 1-based line of the first occurrence of <paramref name="text"/>.</summary>
    public long lineOf(string relative, string text)
    {
        var all = read(relative);
        int at = all.IndexOf(text, StringComparison.Ordinal);
        if (at < 0) throw new InvalidOperationException($"'{text}' is not in {relative}");
        long line = 1;
        for (int i = 0; i < at; i++) if (all[i] == '\n') line++;
        return line;
    }

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }
}
