using System.Collections;

namespace Fjordheim.Engine.Core;

/// <summary>
/// A read-only look at a list that a <c>foreach</c> walks without allocating:
/// typed as an interface, the list's enumerator would be boxed on every walk,
/// and the scene tree is walked many times a frame.
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> _list;

    public ListView(List<T> list) => _list = list;

    public int Count => _list.Count;
    public T this[int index] => _list[index];

    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
