using System.Collections;

namespace Backcountry.Engine.Core;

/// <summary>
/// A read-only view of an engine-owned list whose <c>foreach</c> allocates nothing (the per-frame paths walk
/// components and children every frame).
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    readonly List<T> _list;

    internal ListView(List<T> list) => _list = list;

    public int Count => _list.Count;
    public T this[int index] => _list[index];
    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
    public T[] ToArray() => _list.ToArray();
}
