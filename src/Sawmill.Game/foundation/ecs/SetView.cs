using System.Collections;

namespace Ostrel.Core;

/// <summary>
/// A read-only view of a system's set. Its enumerator is the set's own struct, so a foreach over the view
/// allocates nothing, which systems that walk their components every frame need.
/// </summary>
public readonly struct SetView<T> : IReadOnlyCollection<T>
{
    private readonly HashSet<T> _set;

    internal SetView(HashSet<T> set) => _set = set;

    public int Count => _set.Count;

    public bool Contains(T item) => _set.Contains(item);

    public HashSet<T>.Enumerator GetEnumerator() => _set.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _set.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _set.GetEnumerator();
}
