/*
 * Walks the loaded scenes by index and then yields the persistent one as an extra last item. A
 * foreach on the struct itself uses the public GetEnumerator and allocates nothing, while going
 * through IEnumerable boxes the enumerator.
 */
using System.Collections;

namespace Fjordheim.Engine.Scenes;

/// <summary>
/// Every loaded scene, then the one whose objects survive loads. A struct with
/// its own enumerator, because every search of the world starts by walking it.
/// </summary>
public readonly struct LoadedScenes : IEnumerable<Scene>
{
    /// <summary>
    /// The caller's list, not a copy, so a load or unload during a walk shows up in it.
    /// </summary>
    private readonly List<Scene> _loaded;
    private readonly Scene _persistent;

    internal LoadedScenes(List<Scene> loaded, Scene persistent)
    {
        _loaded = loaded;
        _persistent = persistent;
    }

    public Enumerator GetEnumerator() => new(_loaded, _persistent);
    IEnumerator<Scene> IEnumerable<Scene>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<Scene>
    {
        private readonly List<Scene> _loaded;
        private readonly Scene _persistent;
        private int _index;

        internal Enumerator(List<Scene> loaded, Scene persistent)
        {
            _loaded = loaded;
            _persistent = persistent;
            _index = -1;
            Current = null!;
        }

        public Scene Current { get; private set; }
        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            _index++;
            if (_index < _loaded.Count) { Current = _loaded[_index]; return true; }
            // With two loaded scenes, indexes 0 and 1 give those, 2 gives the persistent scene and
            // 3 ends the walk.
            if (_index == _loaded.Count) { Current = _persistent; return true; }
            return false;
        }

        public void Reset() => _index = -1;
        public void Dispose() { }
    }
}
