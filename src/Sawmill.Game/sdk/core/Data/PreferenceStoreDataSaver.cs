/*
 * Stores SDK values in the engine's preference store and reads them back. ResolveDependencies
 * swaps in the environment's store and a logger. Integers, floats and strings go to the store
 * directly, while flags pass through SetInt, and dates and objects become text and pass through
 * SetString.
 */
using System.Text.Json;
using Sawmill.Engine;
using Sawmill.Engine.Storage;
using Sawmill.Game.Foundation;

namespace Sawmill.Game.Sdk;

/// <summary>
/// The data saver over the engine's preference store, by the game's own rules for stored values: flags as integers,
/// dates as the decimal text of their packed 64-bit form, objects as <see cref="GameJson"/> text. A stored value that
/// cannot be read gives the caller's default.
/// </summary>
public sealed class PreferenceStoreDataSaver : IDataSaver, IResolvable
{
    /// <summary>
    /// Calls made before ResolveDependencies work on this memory store; its values are not carried
    /// over to the resolved one.
    /// </summary>
    private IPreferenceStore _store = new MemoryPreferenceStore();
    private ILogger? _logger;

    public void ResolveDependencies(IServiceLocator serviceLocator)
    {
        _store = serviceLocator.Resolve<QuorventEnvironment>()?.Preferences ?? _store;
        _logger = serviceLocator.Resolve<ILogger>();
    }

    public void DeleteAll() => _store.DeleteAll();

    public void DeleteKey(string key) => _store.DeleteKey(key);

    public void Save() => _store.Save();

    public bool HasKey(string key) => _store.HasKey(key);

    /// <summary>
    /// The key check makes noKeyValue the answer for a missing key, whatever the store itself would
    /// give.
    /// </summary>
    public int GetInt(string key, int noKeyValue = 0) => _store.HasKey(key) ? _store.GetInt(key, noKeyValue) : noKeyValue;

    public float GetFloat(string key, float noKeyValue = 0f) => _store.HasKey(key) ? _store.GetFloat(key, noKeyValue) : noKeyValue;

    /// <summary>
    /// SetBool writes 1 or 0, but any nonzero integer reads as true.
    /// </summary>
    public bool GetBool(string key, bool noKeyValue = false) => _store.HasKey(key) ? _store.GetInt(key) != 0 : noKeyValue;

    public string GetString(string key, string noKeyValue = "") => _store.HasKey(key) ? _store.GetString(key, noKeyValue) : noKeyValue;

    public T? Get<T>(string key, T? noKeyResult = default)
    {
        if (!_store.HasKey(key)) return noKeyResult;
        var json = _store.GetString(key);
        try
        {
            // The JSON text "null" can deserialize to null, which also gives the default.
            return JsonSerializer.Deserialize<T>(json, GameJson.Options) ?? noKeyResult;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            // The unreadable text stays in the store; only this call's result is replaced.
            _logger?.LogError($"Stored value {key} is not readable, the default is used: {ex.Message}");
            return noKeyResult;
        }
    }

    public DateTime GetDate(string key, DateTime noKeyValue = default)
    {
        var text = GetString(key);
        // GetString gives "" for a missing key, so missing and empty dates return the default
        // without a log entry.
        if (string.IsNullOrEmpty(text)) return noKeyValue;
        // Takes the zone from the same property as SetDate; the two must change together.
        if (StoredDate.TryDecode(text, Zone, out var date)) return date;
        _logger?.LogError($"Stored date {key} is not readable, the default is used");
        return noKeyValue;
    }

    public void SetBool(string key, bool value, bool forceSave = false) => SetInt(key, value ? 1 : 0, forceSave);

    public void SetInt(string key, int value, bool forceSave = false)
    {
        _store.SetInt(key, value);
        // The save follows the write, as the flush has to include the new value.
        if (forceSave) _store.Save();
    }

    public void SetFloat(string key, float value, bool forceSave = false)
    {
        _store.SetFloat(key, value);
        if (forceSave) _store.Save();
    }

    public void SetString(string key, string value, bool forceSave = false)
    {
        _store.SetString(key, value);
        if (forceSave) _store.Save();
    }

    /// <summary>
    /// The value is serialized before the store is touched, so a failure there leaves the old value
    /// in place.
    /// </summary>
    public void SetObject<T>(string key, T value, bool forceSave = false) => SetString(key, JsonSerializer.Serialize(value, GameJson.Options), forceSave);

    public void SetDate(string key, DateTime value, bool forceSave = false) => SetString(key, StoredDate.Encode(value, Zone), forceSave);

    // The same zone as the game's own stored dates: the runtime's wall clock.
    private static TimeZoneInfo Zone => GameRuntime.CurrentOrNull?.WallClock.LocalTimeZone ?? TimeZoneInfo.Local;
}
