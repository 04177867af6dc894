using System.Collections;

namespace Velmora.Platform.Engine;

/// <summary>
/// A read-only view of a list of components. <c>foreach</c> over it uses the list's own struct
/// enumerator, so the loops the engine runs every frame and physics step allocate nothing
/// (a loop over <see cref="IReadOnlyList{T}"/> boxes its enumerator each time).
/// </summary>
public readonly struct ComponentList : IReadOnlyList<Component>
{
    private static readonly List<Component> none = [];
    private readonly List<Component>? list;

    internal ComponentList(List<Component> list) => this.list = list;

    private List<Component> Items => list ?? none;

    public int Count => Items.Count;

    public Component this[int index] => Items[index];

    public List<Component>.Enumerator GetEnumerator() => Items.GetEnumerator();

    IEnumerator<Component> IEnumerable<Component>.GetEnumerator() => Items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => Items.GetEnumerator();
}
