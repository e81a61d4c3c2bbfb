/*
 * Holds the shared state and event order of a remote configuration backend, while subclasses
 * supply the fetching and the value readings. A subclass reports the end of a fetch through
 * NotifyFetchCompleted or NotifyFetchFailed, which refresh the keys, set the status and raise the
 * matching event. Pushed changes arrive through the optional update listener, attached in
 * Initialize and released in Dispose.
 */
namespace Sawmill.Game.Sdk.RemoteConfig;

/// <summary>
/// Base of the remote-configuration backends: the status, the fetch events and the real-time update listener.
/// Every status set is announced, also an unchanged one.
/// </summary>
public abstract class AbstractRemoteConfigService : IRemoteConfigService, IDisposable
{
    private RemoteConfigStatus _remotesStatus = RemoteConfigStatus.NotInitialized;
    private IRemoteConfigUpdateListener? _updateListener;

    protected AbstractRemoteConfigService(IServiceLocator serviceLocator, ILogger logger)
    {
        ServiceLocator = serviceLocator;
        Logger = logger;
    }

    public event Action<RemoteConfigStatus>? StatusChanged;

    public event Action? Fetched;

    /// <summary>
    /// Raised for pushed updates only; a completed fetch raises Fetched instead.
    /// </summary>
    public event Action? ValuesUpdated;

    public event Action<RemoteConfigError>? FetchError;

    public abstract string ServiceName { get; }

    public virtual string RemoteConfigLabel => "[RemoteConfig] ";

    public RemoteConfigStatus Status
    {
        get => _remotesStatus;
        protected set
        {
            Logger.LogInfo($"{RemoteConfigLabel} new remote service status: {value}, old: {_remotesStatus}");
            // Stored before the event is raised, so a handler that reads Status sees the new
            // value.
            _remotesStatus = value;
            StatusChanged?.Invoke(value);
        }
    }

    protected IServiceLocator ServiceLocator { get; }

    protected ILogger Logger { get; }

    /// <summary>
    /// An override must call this base method, or pushed updates are never heard. The defaults are
    /// not used here.
    /// </summary>
    public virtual void Initialize(IReadOnlyDictionary<string, ConfigValue> defaults)
    {
        _updateListener = ServiceLocator.Resolve<IRemoteConfigUpdateListener>();
        if (_updateListener != null) _updateListener.Updated += OnListenerUpdated;
    }

    public abstract void Fetch();

    public abstract void CancelFetch();

    public abstract IReadOnlyDictionary<string, ConfigValue> GetAllKeyValues();

    public abstract bool GetBool(string key);

    public abstract string GetString(string key);

    public abstract int GetInt(string key);

    public abstract long GetLong(string key);

    public abstract float GetFloat(string key);

    public abstract double GetDouble(string key);

    public abstract byte[] GetBytes(string key);

    public abstract T GetEnum<T>(string key) where T : struct, Enum;

    public abstract object? GetEnum(string key, Type type);

    public void Dispose()
    {
        // Clearing the field below makes a second call do nothing.
        if (_updateListener == null) return;
        _updateListener.Updated -= OnListenerUpdated;
        _updateListener.StopTracking();
        _updateListener = null;
    }

    protected abstract RemoteConfigStatus GetActualStatus();

    protected abstract void CacheKeys();

    protected virtual void UpdateValues()
    {
    }

    protected void NotifyFetchCompleted()
    {
        // Tracking starts only after a completed fetch; a failed one does not start it.
        _updateListener?.StartTracking();
        // Keys are cached before the status is announced, so status handlers, such as the A/B test
        // installer, can already look up the new keys. Fetched comes last, when both are settled.
        CacheKeys();
        Status = GetActualStatus();
        Fetched?.Invoke();
    }

    protected void NotifyFetchFailed(ErrorType errorType, string error)
    {
        // A failure also refreshes the keys and announces a status, so listeners waiting for a
        // first status are served even without a successful fetch.
        CacheKeys();
        Status = GetActualStatus();
        FetchError?.Invoke(new RemoteConfigError(errorType, error));
    }

    private void OnListenerUpdated()
    {
        // A push that arrives before the first fetch has ended is dropped, so it cannot set the
        // first status.
        if (Status == RemoteConfigStatus.NotInitialized) return;
        // The subclass takes in the new values before the status and ValuesUpdated tell others to
        // read them.
        UpdateValues();
        Status = RemoteConfigStatus.Remotes;
        ValuesUpdated?.Invoke();
        Logger.LogInfo(RemoteConfigLabel + $"Remote updated values: {JsonUtility.Serialize(GetAllKeyValues().ToDictionary(p => p.Key, p => p.Value.StringValue))}");
    }
}
