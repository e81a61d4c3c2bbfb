/*
 * Wraps a List and pairs each mutation with an event on the subject for its kind. Add goes through
 * Insert and Remove through RemoveAt, so add and remove events are raised in one place each. A
 * mutator changes the list, publishes the specific event, then publishes the count if it changed.
 * Publishing is synchronous: subscribers run inside the mutating call and already see the new
 * contents.
 */
using System.Collections;
using R3;

namespace Sawmill.Game.Foundation.Reactive;

public readonly record struct CollectionAddEvent<T>(int Index, T Value);

public readonly record struct CollectionRemoveEvent<T>(int Index, T Value);

public readonly record struct CollectionReplaceEvent<T>(int Index, T OldValue, T NewValue);

public readonly record struct CollectionMoveEvent<T>(int OldIndex, int NewIndex, T Value);

/// <summary>
/// A list that reports its changes: additions, removals, replacements, moves, resets (<see cref="Clear"/>) and
/// count changes, each to its subscribers in subscription order, after the list has changed. Disposing completes
/// every stream.
/// </summary>
public sealed class ReactiveCollection<T> : IList<T>, IReadOnlyList<T>, IDisposable
{
    private readonly List<T> _items;
    private readonly Subject<CollectionAddEvent<T>> _add = new();
    private readonly Subject<CollectionRemoveEvent<T>> _remove = new();
    private readonly Subject<CollectionReplaceEvent<T>> _replace = new();
    private readonly Subject<CollectionMoveEvent<T>> _move = new();
    private readonly Subject<Unit> _reset = new();
    private readonly Subject<int> _countChanged = new();

    public ReactiveCollection() => _items = new List<T>();

    /// <summary>
    /// Copies the items, so later changes to the source sequence do not show here; the starting
    /// items raise no events.
    /// </summary>
    public ReactiveCollection(IEnumerable<T> items) => _items = new List<T>(items);

    public int Count => _items.Count;

    bool ICollection<T>.IsReadOnly => false;

    public T this[int index]
    {
        get => _items[index];
        set
        {
            // Read before the overwrite because the event carries both values. A bad index throws
            // here, before anything is changed or published. Assigning an equal value still
            // publishes a replacement.
            var old = _items[index];
            _items[index] = value;
            _replace.OnNext(new CollectionReplaceEvent<T>(index, old, value));
        }
    }

    public Observable<CollectionAddEvent<T>> ObserveAdd() => _add;
    public Observable<CollectionRemoveEvent<T>> ObserveRemove() => _remove;
    public Observable<CollectionReplaceEvent<T>> ObserveReplace() => _replace;
    public Observable<CollectionMoveEvent<T>> ObserveMove() => _move;
    public Observable<Unit> ObserveReset() => _reset;

    /// <summary>The new count after every change of it; with <paramref name="notifyCurrentCount"/> the current one first.</summary>
    public Observable<int> ObserveCountChanged(bool notifyCurrentCount = false) =>
        notifyCurrentCount ? _countChanged.Prepend(() => _items.Count) : _countChanged;

    public void Add(T item) => Insert(_items.Count, item);

    public void Insert(int index, T item)
    {
        _items.Insert(index, item);
        _add.OnNext(new CollectionAddEvent<T>(index, item));
        _countChanged.OnNext(_items.Count);
    }

    public bool Remove(T item)
    {
        var index = _items.IndexOf(item);
        // Only the first match is removed; when there is none, nothing is published.
        if (index < 0) return false;
        RemoveAt(index);
        return true;
    }

    public void RemoveAt(int index)
    {
        var item = _items[index];
        _items.RemoveAt(index);
        _remove.OnNext(new CollectionRemoveEvent<T>(index, item));
        _countChanged.OnNext(_items.Count);
    }

    public void Move(int oldIndex, int newIndex)
    {
        var item = _items[oldIndex];
        // The new index counts positions after the item is taken out: in [a, b, c], Move(0, 2)
        // leaves [b, c], then inserts at 2 to give [b, c, a]. The count ends as it began, so no
        // count event follows.
        _items.RemoveAt(oldIndex);
        _items.Insert(newIndex, item);
        _move.OnNext(new CollectionMoveEvent<T>(oldIndex, newIndex, item));
    }

    public void Clear()
    {
        // Taken before clearing, because the reset is published even for an empty list but the
        // count only when it really dropped to 0.
        var hadItems = _items.Count > 0;
        _items.Clear();
        _reset.OnNext(Unit.Default);
        if (hadItems) _countChanged.OnNext(0);
    }

    public int IndexOf(T item) => _items.IndexOf(item);

    public bool Contains(T item) => _items.Contains(item);

    public void CopyTo(T[] array, int arrayIndex) => _items.CopyTo(array, arrayIndex);

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Dispose()
    {
        // Passing true is what sends completion to the subscribers; the items themselves stay in
        // the list.
        _add.Dispose(true);
        _remove.Dispose(true);
        _replace.Dispose(true);
        _move.Dispose(true);
        _reset.Dispose(true);
        _countChanged.Dispose(true);
    }
}
