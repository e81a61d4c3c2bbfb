/*
 * Holds typed preferences in one dictionary and notes when they change. Reads go through TryGet,
 * which wants the stored kind to match and otherwise lets the getter return its default; writes go
 * through Set, which drops equal values. Sets and deletes that alter the map end in MarkDirty, the
 * hook a subclass can override, while Save is left to the subclass.
 */
namespace Sawmill.Engine.Storage;

/// <summary>The in-memory map shared by the stores; subclasses decide what saving means. Main thread only.</summary>
public abstract class PreferenceStore : IPreferenceStore
{
    private protected PreferenceStore()
    {
    }

    public bool IsDirty { get; private protected set; }

    /// <summary>The stored keys, in no promised order; for debug views and tests.</summary>
    public IReadOnlyCollection<string> Keys => Entries.Keys;

    /// <summary>
    /// Ordinal comparison makes keys case-sensitive. Writing here directly skips MarkDirty, so such
    /// a change would go unnoticed.
    /// </summary>
    private protected Dictionary<string, PreferenceValue> Entries { get; } = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceKind.Int, out var value) ? value.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceKind.Float, out var value) ? value.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PreferenceKind.String, out var value) ? value.String : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceValue.Of(value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Entries.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Entries.Remove(key))
        {
            MarkDirty();
        }
    }

    public void DeleteAll()
    {
        if (Entries.Count > 0)
        {
            Entries.Clear();
            MarkDirty();
        }
    }

    public abstract void Save();

    /// <summary>Called on every real change (setting an equal value is none).</summary>
    private protected virtual void MarkDirty() => IsDirty = true;

    private bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // A value of another kind counts as missing: after SetInt("a", 1), GetFloat("a", 2f) gives
        // 2, though HasKey("a") is true.
        return Entries.TryGetValue(key, out value) && value.Kind == kind;
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Equality includes the kind, so a float 1 over an int 1 still replaces the entry and
        // marks the store dirty.
        if (Entries.TryGetValue(key, out var current) && current.Equals(value))
        {
            return;
        }

        Entries[key] = value;
        MarkDirty();
    }
}
