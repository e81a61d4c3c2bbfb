using System.Collections;

namespace Kelvane.Modules.Utilities;

/// <summary>
/// A stack with a size bound, over a linked list whose first node is the top. Items pushed past the bound push the
/// bottom one out; items added at the bottom past it push the top one out. The bound is checked after inserting, so
/// a bound of 0 or less keeps the stack empty.
/// </summary>
public sealed class ExtendedStack<T> : IEnumerable<T>
{
    private readonly int _maxSize;
    private readonly LinkedList<T> _internalCollection = new();

    public ExtendedStack() : this(int.MaxValue) { }

    public ExtendedStack(int maxSize) => _maxSize = maxSize;

    public int Count => _internalCollection.Count;

    public void Push(T item)
    {
        _internalCollection.AddFirst(item);
        if (_internalCollection.Count > _maxSize) _internalCollection.RemoveLast();
    }

    /// <summary>Puts <paramref name="item"/> at the bottom.</summary>
    public void Add(T item)
    {
        _internalCollection.AddLast(item);
        if (_internalCollection.Count > _maxSize) _internalCollection.RemoveFirst();
    }

    public void Clear() => _internalCollection.Clear();

    /// <summary>Without a predicate, <see cref="Clear"/>; otherwise removes, for each item it holds for, the topmost equal item.</summary>
    public void RemoweAll(Predicate<T>? predicate = null)
    {
        if (predicate == null)
        {
            Clear();
            return;
        }
        foreach (var item in ToArray())
        {
            if (predicate(item)) _internalCollection.Remove(item);
        }
    }

    /// <summary>Removes the topmost item equal to <paramref name="item"/>, if any.</summary>
    public void Remove(T item) => _internalCollection.Remove(item);

    public bool Contains(T item) => _internalCollection.Contains(item);

    /// <summary>The top item, or the default value when the stack is empty.</summary>
    public T? Peek() => _internalCollection.First is { } top ? top.Value : default;

    /// <summary>Returns the top item and removes it; an empty stack raises the list's invalid-operation error.</summary>
    public T? Pop()
    {
        var top = Peek();
        _internalCollection.RemoveFirst();
        return top;
    }

    /// <summary>From top to bottom.</summary>
    public T[] ToArray()
    {
        var items = new T[_internalCollection.Count];
        _internalCollection.CopyTo(items, 0);
        return items;
    }

    /// <summary>Replaces the top item; an empty stack raises. The bound is not checked.</summary>
    public void PushOverride(T item)
    {
        _internalCollection.RemoveFirst();
        _internalCollection.AddFirst(item);
    }

    public LinkedList<T>.Enumerator GetEnumerator() => _internalCollection.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
