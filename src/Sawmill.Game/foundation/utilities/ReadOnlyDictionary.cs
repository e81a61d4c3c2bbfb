/*
 * Forwards reads to one wrapped dictionary and refuses writes by throwing, without first looking
 * at the key or the contents. It holds no entries of its own, so key comparison, enumeration order
 * and the error for a missing key are those of the wrapped dictionary.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;

/// <summary>
/// A read-only view of a dictionary: every read goes to the wrapped dictionary, so changes made to it elsewhere show
/// through; every change through the view raises and changes nothing.
/// </summary>
public sealed class ReadOnlyDictionary<TKey, TValue> : IDictionary<TKey, TValue>, IReadOnlyDictionary<TKey, TValue>
    where TKey : notnull
{
    public const string ReadOnlyMessage = "This dictionary is read-only";

    private readonly IDictionary<TKey, TValue> _dictionary;

    /// <summary>
    /// Keeps the reference, not a copy; null fails here rather than at the first read.
    /// </summary>
    public ReadOnlyDictionary(IDictionary<TKey, TValue> dictionary) =>
        _dictionary = dictionary ?? throw new ArgumentNullException(nameof(dictionary));

    public TValue this[TKey key]
    {
        get => _dictionary[key];
        set => throw ReadOnly();
    }

    public ICollection<TKey> Keys => _dictionary.Keys;
    public ICollection<TValue> Values => _dictionary.Values;
    public int Count => _dictionary.Count;
    /// <summary>
    /// True even when the wrapped dictionary is itself writable.
    /// </summary>
    public bool IsReadOnly => true;

    /// <summary>
    /// Explicit because this interface types Keys as IEnumerable, which the public ICollection
    /// property cannot satisfy.
    /// </summary>
    IEnumerable<TKey> IReadOnlyDictionary<TKey, TValue>.Keys => _dictionary.Keys;
    IEnumerable<TValue> IReadOnlyDictionary<TKey, TValue>.Values => _dictionary.Values;

    public bool ContainsKey(TKey key) => _dictionary.ContainsKey(key);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) => _dictionary.TryGetValue(key, out value);

    public bool Contains(KeyValuePair<TKey, TValue> item) => _dictionary.Contains(item);

    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) => _dictionary.CopyTo(array, arrayIndex);

    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => _dictionary.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Add(TKey key, TValue value) => throw ReadOnly();

    /// <summary>
    /// Throws even for an absent key, where a writable dictionary would return false.
    /// </summary>
    public bool Remove(TKey key) => throw ReadOnly();

    public void Add(KeyValuePair<TKey, TValue> item) => throw ReadOnly();

    public void Clear() => throw ReadOnly();

    public bool Remove(KeyValuePair<TKey, TValue> item) => throw ReadOnly();

    /// <summary>
    /// Returns the exception instead of throwing it, so members with a return type can be a single
    /// throw expression.
    /// </summary>
    private static NotSupportedException ReadOnly() => new(ReadOnlyMessage);
}
