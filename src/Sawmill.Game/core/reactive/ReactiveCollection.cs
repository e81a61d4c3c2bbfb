using System.Collections;
using R3;

namespace Kelvane.Drovanel.Utils.Reactive;

/// <summary>
/// A list whose changes can be observed. Subscribers are told after the change, in subscription order; the streams
/// exist only once someone asks for them, and enumeration allocates nothing, so per-frame readers cost nothing.
/// </summary>
public sealed class ReactiveCollection<T> : IReadOnlyList<T>, IDisposable
{
    private readonly List<T> _items = new();
    private Subject<CollectionAddEvent<T>>? _add;
    private Subject<CollectionRemoveEvent<T>>? _remove;
    private Subject<Unit>? _reset;
    private Subject<int>? _count;

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    public void Add(T item)
    {
        _items.Add(item);
        _add?.OnNext(new CollectionAddEvent<T>(_items.Count - 1, item));
        _count?.OnNext(_items.Count);
    }

    /// <summary>Removes the first occurrence; false when the item is not there.</summary>
    public bool Remove(T item)
    {
        var index = _items.IndexOf(item);
        if (index < 0) return false;
        RemoveAt(index);
        return true;
    }

    public void RemoveAt(int index)
    {
        var item = _items[index];
        _items.RemoveAt(index);
        _remove?.OnNext(new CollectionRemoveEvent<T>(index, item));
        _count?.OnNext(_items.Count);
    }

    /// <summary>Empties the collection; an empty one stays silent.</summary>
    public void Clear()
    {
        if (_items.Count == 0) return;
        _items.Clear();
        _reset?.OnNext(Unit.Default);
        _count?.OnNext(0);
    }

    public bool Contains(T item) => _items.Contains(item);

    public int IndexOf(T item) => _items.IndexOf(item);

    public Observable<CollectionAddEvent<T>> ObserveAdd() => _add ??= new Subject<CollectionAddEvent<T>>();

    public Observable<CollectionRemoveEvent<T>> ObserveRemove() => _remove ??= new Subject<CollectionRemoveEvent<T>>();

    public Observable<Unit> ObserveReset() => _reset ??= new Subject<Unit>();

    public Observable<int> ObserveCountChanged() => _count ??= new Subject<int>();

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Dispose()
    {
        _add?.Dispose();
        _remove?.Dispose();
        _reset?.Dispose();
        _count?.Dispose();
    }
}
