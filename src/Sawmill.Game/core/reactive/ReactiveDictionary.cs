using System.Collections;
using System.Diagnostics.CodeAnalysis;
using R3;

namespace Kelvane.Drovanel.Utils.Reactive;

/// <summary>
/// A dictionary that keeps its entries in insertion order (a replaced value keeps its place, a removed key that is
/// added again goes to the end) and whose changes can be observed. The order is part of what the game stores, so it
/// must never depend on how a hash table reuses its slots.
/// </summary>
public sealed class ReactiveDictionary<TKey, TValue> : IReadOnlyDictionary<TKey, TValue>, IDisposable where TKey : notnull
{
    private readonly List<KeyValuePair<TKey, TValue>> _entries = new();
    private readonly Dictionary<TKey, int> _indexOf = new();
    private Subject<DictionaryAddEvent<TKey, TValue>>? _add;
    private Subject<DictionaryRemoveEvent<TKey, TValue>>? _remove;
    private Subject<DictionaryReplaceEvent<TKey, TValue>>? _replace;
    private Subject<Unit>? _reset;
    private Subject<int>? _count;

    public int Count => _entries.Count;

    /// <summary>Reading a missing key throws; writing adds the key at the end or replaces its value in place.</summary>
    public TValue this[TKey key]
    {
        get => _indexOf.TryGetValue(key, out var index) ? _entries[index].Value : throw new KeyNotFoundException(key.ToString());
        set
        {
            if (!_indexOf.TryGetValue(key, out var index))
            {
                Append(key, value);
                return;
            }
            var old = _entries[index].Value;
            _entries[index] = new KeyValuePair<TKey, TValue>(key, value);
            _replace?.OnNext(new DictionaryReplaceEvent<TKey, TValue>(key, old, value));
        }
    }

    public IEnumerable<TKey> Keys => _entries.Select(static e => e.Key);

    public IEnumerable<TValue> Values => _entries.Select(static e => e.Value);

    /// <summary>The entry added first among those still present.</summary>
    public KeyValuePair<TKey, TValue> First => _entries[0];

    /// <summary>The entry added last among those still present.</summary>
    public KeyValuePair<TKey, TValue> Last => _entries[^1];

    /// <summary>Adds a new key at the end; a key already present throws, as for a plain dictionary.</summary>
    public void Add(TKey key, TValue value)
    {
        if (_indexOf.ContainsKey(key)) throw new ArgumentException($"The key {key} is already present.", nameof(key));
        Append(key, value);
    }

    public bool TryAdd(TKey key, TValue value)
    {
        if (_indexOf.ContainsKey(key)) return false;
        Append(key, value);
        return true;
    }

    public bool Remove(TKey key)
    {
        if (!_indexOf.Remove(key, out var index)) return false;
        var removed = _entries[index];
        _entries.RemoveAt(index);
        for (var i = index; i < _entries.Count; i++) _indexOf[_entries[i].Key] = i;
        _remove?.OnNext(new DictionaryRemoveEvent<TKey, TValue>(removed.Key, removed.Value));
        _count?.OnNext(_entries.Count);
        return true;
    }

    public void Clear()
    {
        if (_entries.Count == 0) return;
        _entries.Clear();
        _indexOf.Clear();
        _reset?.OnNext(Unit.Default);
        _count?.OnNext(0);
    }

    public bool ContainsKey(TKey key) => _indexOf.ContainsKey(key);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        if (_indexOf.TryGetValue(key, out var index))
        {
            value = _entries[index].Value;
            return true;
        }
        value = default;
        return false;
    }

    public Observable<DictionaryAddEvent<TKey, TValue>> ObserveAdd() => _add ??= new Subject<DictionaryAddEvent<TKey, TValue>>();

    public Observable<DictionaryRemoveEvent<TKey, TValue>> ObserveRemove() => _remove ??= new Subject<DictionaryRemoveEvent<TKey, TValue>>();

    public Observable<DictionaryReplaceEvent<TKey, TValue>> ObserveReplace() =>
        _replace ??= new Subject<DictionaryReplaceEvent<TKey, TValue>>();

    public Observable<Unit> ObserveReset() => _reset ??= new Subject<Unit>();

    public Observable<int> ObserveCountChanged() => _count ??= new Subject<int>();

    public List<KeyValuePair<TKey, TValue>>.Enumerator GetEnumerator() => _entries.GetEnumerator();

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Dispose()
    {
        _add?.Dispose();
        _remove?.Dispose();
        _replace?.Dispose();
        _reset?.Dispose();
        _count?.Dispose();
    }

    private void Append(TKey key, TValue value)
    {
        _indexOf.Add(key, _entries.Count);
        _entries.Add(new KeyValuePair<TKey, TValue>(key, value));
        _add?.OnNext(new DictionaryAddEvent<TKey, TValue>(key, value));
        _count?.OnNext(_entries.Count);
    }
}
