/*
 * Keeps preferences in a dictionary and, beside it, a copy taken at each Save, so a test can go on
 * from the saved state and lose later writes. Setters and deletions touch only the working values
 * and raise IsDirty; Save renews the copy and clears the flag.
 */
using Sawmill.Engine.Storage;

namespace Sawmill.Game.Tests.Meta;

/// <summary>A memory store that can hand out what its last flush wrote, as a file would hold it after a crash.</summary>
internal sealed class FlushRecordingStore : IPreferenceStore
{
    private readonly Dictionary<string, object> _values;
    private Dictionary<string, object> _flushed;

    public FlushRecordingStore() : this(new Dictionary<string, object>())
    {
    }

    /// <summary>
    /// Uses the given dictionary itself, so callers pass one that nobody else holds. Its content
    /// counts as already flushed.
    /// </summary>
    private FlushRecordingStore(Dictionary<string, object> values)
    {
        _values = values;
        _flushed = new Dictionary<string, object>(values);
    }

    public bool IsDirty { get; private set; }

    /// <summary>A new store holding what the last flush wrote.</summary>
    public FlushRecordingStore Flushed() => new(new Dictionary<string, object>(_flushed));

    /// <summary>
    /// A value stored as another type reads as the default, not converted; the other getters do the
    /// same.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value);

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>
    /// Removing an absent key leaves the flag as it was.
    /// </summary>
    public void DeleteKey(string key) => IsDirty |= _values.Remove(key);

    public void DeleteAll()
    {
        IsDirty |= _values.Count > 0;
        _values.Clear();
    }

    public void Save()
    {
        // Has to be a copy, or later writes would appear as flushed.
        _flushed = new Dictionary<string, object>(_values);
        IsDirty = false;
    }

    private void Set(string key, object value)
    {
        // An equal value does not make the store dirty. Equality includes the type, so 1f replaces
        // a stored 1.
        if (_values.TryGetValue(key, out var current) && current.Equals(value)) return;
        _values[key] = value;
        IsDirty = true;
    }
}
