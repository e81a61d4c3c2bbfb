using System.Text.Json;
using Kelvane.Modules.Notifications;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Storage;
using Sawmill.Game.Foundation;

namespace Kelvane.Modules.Architecture;

/// <summary>
/// Base of a manager that owns stored values: typed reads and writes of the preference store, and bindings that give
/// a reactive property its stored value (or a default) and write every value of it back under its key. Bindings
/// live in <see cref="Manager{T}.LifetimeDisposables"/>, so they end when the manager is disabled.
/// </summary>
public abstract class DataManager<T> : Manager<T> where T : DataManager<T>
{
    /// <summary>Marks a date key that holds no date.</summary>
    public const string NoDateText = "-1";

    private static IPreferenceStore Prefs => GameRuntime.Current.Prefs;

    // Local dates are stored and read in the wall clock's zone, the device's outside tests.
    private static TimeZoneInfo Zone => GameRuntime.Current.WallClock.LocalTimeZone;

    /// <summary>
    /// Deletes every key of the store, also those of other parts of the game. The scheduled notifications go too:
    /// their ids are among those keys, and nothing could cancel them afterwards.
    /// </summary>
    public void ResetData()
    {
        Managers.Resolve<MNotification>()?.CancelAllNotifications();
        Prefs.DeleteAll();
    }

    /// <summary>Writes the store to disk now.</summary>
    public void SaveData() => Prefs.Save();

    // ----- reads: the stored value when the key exists, else the given default -----

    protected int GetIntFromPrefs(string prefKey, int noKeyValue) =>
        Prefs.HasKey(prefKey) ? Prefs.GetInt(prefKey, noKeyValue) : noKeyValue;

    protected float GetFloatFromPrefs(string prefKey, float noKeyValue) =>
        Prefs.HasKey(prefKey) ? Prefs.GetFloat(prefKey, noKeyValue) : noKeyValue;

    protected bool GetBoolFromPrefs(string prefKey, bool noKeyValue) =>
        Prefs.HasKey(prefKey) ? Prefs.GetInt(prefKey, noKeyValue ? 1 : 0) != 0 : noKeyValue;

    protected string GetStringFromPrefs(string prefKey, string noKeyResult) =>
        Prefs.HasKey(prefKey) ? Prefs.GetString(prefKey, noKeyResult) : noKeyResult;

    /// <summary>"-1" or an absent key gives the default; other text is the decimal packed form of a date.</summary>
    protected DateTime GetDateTimeFromPrefs(string prefKey, DateTime noKeyValue)
    {
        var text = Prefs.GetString(prefKey, NoDateText);
        if (text == NoDateText) return noKeyValue;
        if (StoredDate.TryDecode(text, Zone, out var date)) return date;
        FrameworkLog.Error($"[DataManager]: couldn't get correct date from key \"{prefKey}\": \"{text}\"");
        return noKeyValue;
    }

    /// <summary>
    /// The object stored as JSON under the key. An absent key gives the default silently; empty, malformed or
    /// ill-shaped JSON, or JSON of null, gives the default with an error line.
    /// </summary>
    protected TData GetSerializedFromPrefs<TData>(string prefKey, TData noKeyResult)
    {
        if (!Prefs.HasKey(prefKey)) return noKeyResult;
        var text = Prefs.GetString(prefKey, string.Empty);
        string? reason = null;
        if (text.Length > 0)
        {
            try
            {
                if (JsonSerializer.Deserialize<TData>(text, GameJson.Options) is { } value) return value;
            }
            catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
            {
                reason = ex.Message;
            }
        }
        var line = $"[DataManager]: couldn't get correct data for serializable from key \"{prefKey}\"";
        FrameworkLog.Error(reason == null ? line : line + ": " + reason);
        return noKeyResult;
    }

    // ----- writes; none of them flushes the store -----

    protected void SetIntToPrefs(string prefKey, int setValue) => Prefs.SetInt(prefKey, setValue);

    protected void SetFloatToPrefs(string prefKey, float setValue) => Prefs.SetFloat(prefKey, setValue);

    protected void SetBoolToPrefs(string prefKey, bool setValue) => Prefs.SetInt(prefKey, setValue ? 1 : 0);

    protected void SetStringToPrefs(string prefKey, string setValue) => Prefs.SetString(prefKey, setValue);

    protected void SetSerializableToPrefs(string prefKey, object? setValue) =>
        Prefs.SetString(prefKey, setValue == null ? "null" : JsonSerializer.Serialize(setValue, setValue.GetType(), GameJson.Options));

    protected void SetDateTimeToPrefs(string prefKey, DateTime setValue) => Prefs.SetString(prefKey, StoredDate.Encode(setValue, Zone));

    // ----- bindings: the property takes the stored value, then every value of it, the current one first, is written -----

    protected void BindIntRP(ReactiveProperty<int> reactiveProperty, string prefKey, int noKeyValue, bool saveOnChange) =>
        Bind(reactiveProperty, GetIntFromPrefs(prefKey, noKeyValue), value => SetIntToPrefs(prefKey, value), saveOnChange);

    protected void BindFloatRP(ReactiveProperty<float> reactiveProperty, string prefKey, float noKeyValue, bool saveOnChange) =>
        Bind(reactiveProperty, GetFloatFromPrefs(prefKey, noKeyValue), value => SetFloatToPrefs(prefKey, value), saveOnChange);

    protected void BindBoolRP(ReactiveProperty<bool> reactiveProperty, string prefKey, bool noKeyValue, bool saveOnChange) =>
        Bind(reactiveProperty, GetBoolFromPrefs(prefKey, noKeyValue), value => SetBoolToPrefs(prefKey, value), saveOnChange);

    protected void BindStringRP(ReactiveProperty<string> reactiveProperty, string prefKey, string noKeyValue, bool saveOnChange) =>
        Bind(reactiveProperty, GetStringFromPrefs(prefKey, noKeyValue), value => SetStringToPrefs(prefKey, value), saveOnChange);

    protected void BindDateTimeRP(ReactiveProperty<DateTime> reactiveProperty, string prefKey, DateTime noKeyValue, bool saveOnChange) =>
        Bind(reactiveProperty, GetDateTimeFromPrefs(prefKey, noKeyValue), value => SetDateTimeToPrefs(prefKey, value), saveOnChange);

    private void Bind<TValue>(ReactiveProperty<TValue> property, TValue initial, Action<TValue> write, bool saveOnChange)
    {
        ArgumentNullException.ThrowIfNull(property);
        property.Value = initial;
        property.Subscribe(value =>
        {
            write(value);
            if (saveOnChange) Prefs.Save();
        }).AddTo(LifetimeDisposables);
    }
}
