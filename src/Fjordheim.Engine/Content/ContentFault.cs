namespace Fjordheim.Engine.Content;

/// <summary>
/// One thing wrong in a content file: the file (relative to content/), the field's
/// path inside it ("sites[3].style"), what is wrong, and the line when known.
/// </summary>
public sealed record ContentFault(string File, string Path, string Message, long? Line = null)
{
    public override string ToString()
    {
        var where = Line is { } l ? $"{File}:{l}" : File;
        return string.IsNullOrEmpty(Path) ? $"{where}: {Message}" : $"{where}: {Path}: {Message}";
    }
}

/// <summary>
/// Collects every fault of a content check, so one run reports them all instead
/// of stopping at the first.
/// </summary>
public sealed class ContentFaults
{
    private readonly List<ContentFault> _faults = new();

    public IReadOnlyList<ContentFault> All => _faults;

    public bool Any => _faults.Count > 0;

    public void Add(ContentFault fault) => _faults.Add(fault);

    public void Add(string file, string path, string message, long? line = null) =>
        _faults.Add(new ContentFault(file, path, message, line));

    /// <summary>Throws one exception naming every fault, for callers that cannot go on with bad content.</summary>
    public void ThrowIfAny()
    {
        if (_faults.Count == 0) return;
        var first = _faults[0];
        var reason = _faults.Count == 1 ? first.Message : $"{first.Message} (and {_faults.Count - 1} more: {string.Join("; ", _faults.Skip(1))})";
        throw new ContentException(first.File, first.Line, string.IsNullOrEmpty(first.Path) ? null : first.Path, reason);
    }
}
