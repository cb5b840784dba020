using System.Collections;

namespace Linewright.Runtime.Scene;

/// <summary>
/// A read-only view of a list whose <c>foreach</c> makes no garbage (the list's own enumerator, unboxed);
/// scene walks run every frame, an interface enumerator each time would be a heap object.
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    readonly List<T> list;
    internal ListView(List<T> list) { this.list = list; }
    public int Count => list.Count;
    public T this[int index] => list[index];
    public List<T>.Enumerator GetEnumerator() => list.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}
