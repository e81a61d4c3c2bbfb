/*
 * Defines the contracts between the game, the remote-configuration service and its backends. A
 * backend implements IRemoteConfigService, combining status, fetching and typed reads; the game
 * reads through IRemoteConfig, which has the reads and the status but not the fetch events.
 * IRemoteConfigUpdateListener stands apart and signals changes on the server.
 */
namespace Sawmill.Game.Sdk.RemoteConfig;

public interface IRemoteConfigStatus
{
    event Action<RemoteConfigStatus>? StatusChanged;

    RemoteConfigStatus Status { get; }
}

public interface IFetchable
{
    event Action? Fetched;

    /// <summary>
    /// Kept apart from Fetched because the service reports the two to analytics as different
    /// events.
    /// </summary>
    event Action? ValuesUpdated;

    event Action<RemoteConfigError>? FetchError;

    void Fetch();

    void CancelFetch();
}

/// <summary>Typed reads by key.</summary>
public interface IValuesGetter
{
    bool GetBool(string key);

    string GetString(string key);

    int GetInt(string key);

    long GetLong(string key);

    float GetFloat(string key);

    double GetDouble(string key);

    byte[] GetBytes(string key);

    T GetEnum<T>(string key) where T : struct, Enum;

    object? GetEnum(string key, Type type);
}

public interface IValuesCollector
{
    IReadOnlyDictionary<string, ConfigValue> GetAllKeyValues();
}

/// <summary>A remote-configuration backend.</summary>
public interface IRemoteConfigService : IRemoteConfigStatus, IFetchable, IValuesGetter, IValuesCollector
{
    /// <summary>Short name used in analytics events ("FBS").</summary>
    string ServiceName { get; }

    /// <summary>Prefix of the backend's log lines.</summary>
    string RemoteConfigLabel { get; }

    /// <summary>
    /// Takes the defaults; the service subscribes to the backend's events before this call and
    /// fetches after it.
    /// </summary>
    void Initialize(IReadOnlyDictionary<string, ConfigValue> defaults);
}

/// <summary>Follows real-time changes on the server.</summary>
public interface IRemoteConfigUpdateListener
{
    event Action? Updated;

    void StartTracking();

    void StopTracking();
}

/// <summary>The remote-configuration service the game and the SDK read values from.</summary>
public interface IRemoteConfig : IRemoteConfigStatus, IValuesGetter, IValuesCollector
{
    event Action? ServiceInitialized;

    event Action? FullyInitialized;

    event Action<RemoteConfigError>? Error;

    bool IsServiceInitialized { get; }

    bool IsFullyInitialized { get; }

    RemotesCache Cache { get; }

    void Initialize();

    /// <summary>
    /// Returns the service itself, as do LockStatus and UpdateCache, so the calls can be chained.
    /// </summary>
    IRemoteConfig StopFetch();

    IRemoteConfig LockStatus();

    IRemoteConfig UpdateCache();

    /// <summary>
    /// Releases the status lock and fetches again; does nothing without a backend.
    /// </summary>
    void CheckForUpdates();

    void LogAllKeyValues();

    /// <summary>
    /// Runs the action at once when initialization is already complete, so late callers do not miss
    /// it.
    /// </summary>
    void InvokeOnFullyInitialized(Action<RemoteConfigStatus> action);

    void InvokeOnFullyInitialized(Action action);

    /// <summary>
    /// Supports enums, string, int, bool, float, double, long and byte arrays; other types throw
    /// InvalidCastException.
    /// </summary>
    T GetValue<T>(string key);
}
