using System.Collections;

namespace Velmora.Platform.Engine;

/// <summary>
/// A read-only view of one of the engine's lists (components of a type, an object's components,
/// a transform's children). <c>foreach</c> over it uses the list's struct enumerator, so the
/// per-frame loops allocate nothing; through <see cref="IReadOnlyList{T}"/> (LINQ, asserts) it
/// is boxed like any list. It shows the list as it is now: do not keep it across frames.
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    // Stands in for a list that does not exist yet (no component of the type so far); never written.
    private static readonly List<T> empty = [];

    private readonly List<T>? list;

    internal ListView(List<T> list) => this.list = list;

    private List<T> Items => list ?? empty;

    public int Count => Items.Count;

    public T this[int index] => Items[index];

    public List<T>.Enumerator GetEnumerator() => Items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
