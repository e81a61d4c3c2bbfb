/*
 * Serves configuration values to the game from a cache and copies them into record objects by
 * reflection. Initialize stores the defaults, hooks up the backend, fills the records and starts
 * the fetch. Each backend status then runs OnServiceStatusChanged, which refreshes the cache and
 * the records through UpdateCache before it tells subscribers. Reads look in the cache first, then
 * in the backend, and end at a zero or empty value. ResolveDependencies has to run before
 * Initialize.
 */
using System.Reflection;
using System.Text;
using Sawmill.Game.Analytics.Sdk;

namespace Sawmill.Game.Sdk.RemoteConfig;

/// <summary>
/// The remote-configuration service: a cache of every value with where it came from, the backend's fetch, and the
/// records filled from the cache. Permanent records are filled at the first backend status only; the others follow
/// every status.
/// </summary>
public sealed class QuorventRemoteConfig : IRemoteConfig, IResolvable
{
    private const int LogChunkLength = 990;

    private readonly List<IRemoteConfigData> _remoteDataTypes = new();
    /// <summary>
    /// The records that are not permanent, a subset of the list above; these alone are refilled
    /// after the first update.
    /// </summary>
    private readonly List<IRemoteConfigData> _updatableRemoteDataTypes = new();
    private IServiceLocator _serviceLocator = null!;
    private ILogger _logger = null!;
    private IRemoteConfigDefaults? _defaults;
    private IRemoteConfigService? _service;
    private IRemoteConfigAnalyticsService? _analytics;
    /// <summary>
    /// Cleared by the first UpdateCache, whoever calls it; a direct call from outside uses up the
    /// permanent records' refill as well.
    /// </summary>
    private bool _isFirstUpdate = true;

    public event Action? ServiceInitialized;

    public event Action? FullyInitialized;

    public event Action<RemoteConfigStatus>? StatusChanged;

    public event Action<RemoteConfigError>? Error;

    public RemotesCache Cache { get; } = new();

    public bool IsServiceInitialized { get; private set; }

    public bool IsFullyInitialized { get; private set; }

    public RemoteConfigStatus Status => Cache.Status;

    public IReadOnlyDictionary<string, ConfigValue> KeyValues => Cache.KeyValues;

    private string Label => _service?.RemoteConfigLabel ?? "[RemoteConfig] ";

    public void ResolveDependencies(IServiceLocator serviceLocator)
    {
        _serviceLocator = serviceLocator;
        _logger = serviceLocator.Resolve<ILogger>() ?? Quorvent.Logger;
        _defaults = serviceLocator.Resolve<IRemoteConfigDefaults>();
    }

    public void Initialize()
    {
        _analytics = _serviceLocator.Resolve<IRemoteConfigAnalyticsService>();

        var defaults = _defaults?.GetDefaults() ?? new Dictionary<string, ConfigValue>();
        // The defaults go into the cache before any record is filled, so records hold usable
        // values while the fetch is still under way.
        Cache.SaveCache(RemoteConfigStatus.Defaults, defaults);

        _service = _serviceLocator.Resolve<IRemoteConfigService>();
        if (_service == null)
        {
            _logger.LogError("[RemoteConfig] No remote configuration service is bound; the values stay at their defaults");
        }
        else
        {
            _logger.LogInfo($"{_service.RemoteConfigLabel} RemoteConfig service is {_service.GetType().Name}");
            // Subscribed before the backend is initialized, so an event it raises during that call
            // is not missed.
            _service.StatusChanged += OnServiceStatusChanged;
            _service.ValuesUpdated += OnValuesUpdated;
            _service.FetchError += OnFetchError;
            _service.Fetched += OnFetched;
            _service.Initialize(defaults);
            _analytics?.SendRemotesRequested(_service.ServiceName);
        }

        foreach (var record in _serviceLocator.ResolveMany<IRemoteConfigData>())
        {
            _remoteDataTypes.Add(record);
            if (!RecordFields.IsPermanent(record.GetType())) _updatableRemoteDataTypes.Add(record);
            // This first fill normally comes from the defaults. A permanent record gets one more
            // fill, at the first update, and then keeps its values.
            FillAndNotify(record);
        }

        try
        {
            // Only exceptions thrown directly by the call land here; failures of an asynchronous
            // fetch arrive through FetchError. Either way initialization carries on.
            _service?.Fetch();
        }
        catch (Exception ex)
        {
            _logger.LogError($"{Label} Fetch failed: {ex}");
        }

        // Set before the event, so handlers that check the property see it as true.
        IsServiceInitialized = true;
        ServiceInitialized?.Invoke();

        // Without a backend no status would ever come and the game would wait for good: the defaults are final.
        if (_service == null) OnServiceStatusChanged(RemoteConfigStatus.Defaults);
    }

    public IRemoteConfig StopFetch()
    {
        _service?.CancelFetch();
        return this;
    }

    public IRemoteConfig LockStatus()
    {
        // The lock stays on until CheckForUpdates releases it.
        Cache.SetLock(true);
        return this;
    }

    public IRemoteConfig UpdateCache()
    {
        // Status and values are saved together, so the cache's status describes the values beside
        // it. Without a backend the present values are saved again as defaults.
        if (_service != null) Cache.SaveCache(_service.Status, _service.GetAllKeyValues());
        else Cache.SaveCache(RemoteConfigStatus.Defaults, Cache.KeyValues);
        var records = _isFirstUpdate ? _remoteDataTypes : _updatableRemoteDataTypes;
        // Iterates over a copy, because filling notifies each record's listeners, and a change to
        // the list from there would break the loop.
        foreach (var record in records.ToList()) FillAndNotify(record);
        _isFirstUpdate = false;
        return this;
    }

    public void CheckForUpdates()
    {
        if (_service == null) return;
        _analytics?.SendRemotesRequested(_service.ServiceName);
        // Unlocked before the fetch, so a lock left from an earlier LockStatus is gone when the
        // new result arrives.
        Cache.SetLock(false);
        _service.Fetch();
    }

    public void LogAllKeyValues()
    {
        // The dump is skipped at any log level other than Info, which also saves building the
        // text.
        if (_logger.LogLevel != LogLevel.Info) return;
        var header = $"{Label} Current values for {Cache.Status} status:";
        var text = new StringBuilder(header);
        var part = 1;
        foreach (var (key, value) in Cache.KeyValues)
        {
            var line = "\n" + key + ": " + value.StringValue;
            // Splits between entries, never inside one. With 980 characters gathered, a
            // 20-character line would make 1000, over 990, so the text is logged and the line
            // opens the next part. A single line longer than the limit is still logged whole.
            if (text.Length + line.Length > LogChunkLength)
            {
                _logger.LogInfo(text + "\n...");
                part++;
                text.Clear().Append($"... {header} part {part}\n");
            }
            text.Append(line);
        }
        _logger.LogInfo(text.ToString());
    }

    public void InvokeOnFullyInitialized(Action<RemoteConfigStatus> action)
    {
        // The deferred form below reads the status when the event fires, not when the action is
        // registered.
        if (IsFullyInitialized) action(Cache.Status);
        else FullyInitialized += () => action(Cache.Status);
    }

    public void InvokeOnFullyInitialized(Action action)
    {
        if (IsFullyInitialized) action();
        else FullyInitialized += action;
    }

    public IReadOnlyDictionary<string, ConfigValue> GetAllKeyValues() => Cache.KeyValues;

    /// <summary>
    /// The value is boxed and then cast to T, which works only if the box holds exactly that type;
    /// a branch returning a long for int would throw.
    /// </summary>
    public T GetValue<T>(string key)
    {
        var type = typeof(T);
        object value;
        // Enums are tested first, and a null result becomes the enum's zero value.
        if (type.IsEnum) value = GetEnum(key, type) ?? Activator.CreateInstance(type)!;
        else if (type == typeof(string)) value = GetString(key);
        else if (type == typeof(int)) value = GetInt(key);
        else if (type == typeof(bool)) value = GetBool(key);
        else if (type == typeof(float)) value = GetFloat(key);
        else if (type == typeof(double)) value = GetDouble(key);
        else if (type == typeof(long)) value = GetLong(key);
        else if (type == typeof(byte[])) value = GetBytes(key);
        else
        {
            throw new InvalidCastException(
                $"{_service?.ServiceName} Couldn't find Value for type {type.Name} with key {key}. Please use supported types listed in QuorventSdk documentation.");
        }
        return (T)value;
    }

    /// <summary>
    /// A cached key is answered by its cached value alone; the backend is asked only when the key
    /// is missing from the cache.
    /// </summary>
    public bool GetBool(string key)
    {
        if (Cache.KeyValues.TryGetValue(key, out var value)) return value.BoolValue;
        _logger.LogWarning($"{key} {""} was not in bool type using direct from service");
        return _service?.GetBool(key) ?? false;
    }

    public string GetString(string key) =>
        Cache.KeyValues.TryGetValue(key, out var value) ? value.StringValue : _service?.GetString(key) ?? "";

    public int GetInt(string key) => Cache.KeyValues.TryGetValue(key, out var value) ? value.IntValue : _service?.GetInt(key) ?? 0;

    public long GetLong(string key) => Cache.KeyValues.TryGetValue(key, out var value) ? value.LongValue : _service?.GetLong(key) ?? 0;

    public float GetFloat(string key)
    {
        if (Cache.KeyValues.TryGetValue(key, out var value)) return value.FloatValue;
        _logger.LogWarning($"{key} {""} was not in float type using direct from service");
        return _service?.GetFloat(key) ?? 0f;
    }

    public double GetDouble(string key) =>
        Cache.KeyValues.TryGetValue(key, out var value) ? value.DoubleValue : _service?.GetDouble(key) ?? 0d;

    public byte[] GetBytes(string key) => Cache.KeyValues.TryGetValue(key, out var value) ? value.BytesValue : _service?.GetBytes(key) ?? [];

    /// <summary>
    /// The pattern test also covers null from the cached value, which gives the enum's default.
    /// </summary>
    public T GetEnum<T>(string key) where T : struct, Enum =>
        Cache.KeyValues.TryGetValue(key, out var value)
            ? value.GetEnum(typeof(T)) is T parsed ? parsed : default
            : _service?.GetEnum<T>(key) ?? default;

    /// <summary>
    /// For a key missing from the cache the backend decides what unsuitable text does. The Firebase
    /// one throws ArgumentException, which FillAndNotify catches, so the record's field keeps its
    /// previous value.
    /// </summary>
    public object? GetEnum(string key, Type type) =>
        Cache.KeyValues.TryGetValue(key, out var value) ? value.GetEnum(type) : _service?.GetEnum(key, type);

    private void OnServiceStatusChanged(RemoteConfigStatus status)
    {
        _logger.LogInfo($"{Label} React to new Remote service status {status}");
        // Cache and records are refreshed before any event goes out, so subscribers read values
        // that match the new status.
        UpdateCache();
        LogAllKeyValues();
        if (!IsFullyInitialized)
        {
            // Set before the event is raised: an action registered by one of its subscribers then
            // runs at once instead of waiting for an event that does not come again.
            IsFullyInitialized = true;
            EachSubscriber.Invoke(FullyInitialized, _logger, nameof(FullyInitialized));
        }
        EachSubscriber.Invoke(StatusChanged, status, _logger, nameof(StatusChanged));
    }

    /// <summary>
    /// The service cannot be null in these handlers, since they are attached only to a resolved
    /// one. The values sent come from the backend, not from the cache.
    /// </summary>
    private void OnFetched() => _analytics?.SendRemotesResponse(_service!.ServiceName, TextsOf(_service.GetAllKeyValues()));

    private void OnValuesUpdated() => _analytics?.SendRemotesUpdate(_service!.ServiceName, TextsOf(_service.GetAllKeyValues()));

    private void OnFetchError(RemoteConfigError error)
    {
        // Subscribers hear of the error before it is sent to analytics.
        Error?.Invoke(error);
        _analytics?.SendRemotesResponseError(_service!.ServiceName, error.Log);
    }

    private static Dictionary<string, string> TextsOf(IReadOnlyDictionary<string, ConfigValue> values) =>
        values.ToDictionary(pair => pair.Key, pair => pair.Value.StringValue, StringComparer.Ordinal);

    /// <summary>
    /// Sets the fields one by one and notifies once at the end, so listeners do not see a
    /// half-filled record through this call.
    /// </summary>
    private void FillAndNotify(IRemoteConfigData record)
    {
        var type = record.GetType();
        foreach (var (field, key) in RecordFields.Of(type))
        {
            if (!RecordFields.IsFillable(field.FieldType)) continue;
            // Caught per field: one bad value is logged and leaves its field as it was, while the
            // remaining fields are still filled and the notification still goes out.
            try
            {
                field.SetValue(record, Read(key, field.FieldType));
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                _logger.LogError($"Error during {type.Name} update  on field {field.Name}: {Unwrap(ex)}");
            }
        }
        record.UpdateNotify(_logger);
    }

    private object? Read(string key, Type type)
    {
        if (type == typeof(string)) return GetString(key);
        if (type == typeof(int)) return GetInt(key);
        if (type == typeof(long)) return GetLong(key);
        if (type == typeof(bool)) return GetBool(key);
        if (type == typeof(float)) return GetFloat(key);
        if (type == typeof(double)) return GetDouble(key);
        // Whatever is not one of the types above is treated as an enum, so a type newly allowed by
        // RecordFields.IsFillable needs its own branch here.
        return GetEnum(key, type) ?? Activator.CreateInstance(type);
    }

    /// <summary>
    /// Reflection wraps exceptions thrown by the code it calls; logging the inner one shows the
    /// actual cause.
    /// </summary>
    private static Exception Unwrap(Exception ex) => ex is TargetInvocationException { InnerException: { } inner } ? inner : ex;
}
