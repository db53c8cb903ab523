using Fjordheim.Engine.Logging;

namespace Fjordheim.Engine.Scenes;

/// <summary>Templates and records registered under paths such as "Villages/Village3".</summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, object> _byPath = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object>> _lazy = new(StringComparer.Ordinal);
    private readonly List<ResourceRequest> _pending = new();

    public void Register(string path, object resource) => _byPath[path] = resource;

    /// <summary>Registers a resource made on first load (large templates, generated layouts).</summary>
    public void RegisterLazy(string path, Func<object> make) => _lazy[path] = make;

    public bool Contains(string path) => _byPath.ContainsKey(path) || _lazy.ContainsKey(path);

    /// <summary>The resource at the path, or null (with a warning) when nothing is there or it is another type.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (!_byPath.TryGetValue(path, out var r) && _lazy.Remove(path, out var make))
            _byPath[path] = r = make();
        if (r is T t) return t;
        Log.Warning(r is null ? $"Resource '{path}' not found." : $"Resource '{path}' is a {r.GetType().Name}, not a {typeof(T).Name}.");
        return null;
    }

    /// <summary>Loads in the background: the request completes at the end of a later frame.</summary>
    public ResourceRequest LoadAsync<T>(string path) where T : class
    {
        var req = new ResourceRequest(path, () => Load<T>(path));
        _pending.Add(req);
        return req;
    }

    internal void AdvanceBackgroundLoads()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var r = _pending[i];
            if (r.Tick()) { _pending.RemoveAt(i); i--; }
        }
    }
}

public sealed class ResourceRequest
{
    private readonly Func<object?> _load;
    private int _framesLeft = 1;

    internal ResourceRequest(string path, Func<object?> load)
    {
        Path = path;
        _load = load;
    }

    public string Path { get; }
    public bool IsDone { get; private set; }
    public object? Asset { get; private set; }
    public float Progress => IsDone ? 1f : 0.5f;
    public event Action<ResourceRequest>? Completed;

    internal bool Tick()
    {
        if (_framesLeft-- > 0) return false;
        Asset = _load();
        IsDone = true;
        try { Completed?.Invoke(this); }
        catch (Exception e) { Log.Exception(e); }
        return true;
    }
}
