/*
 * Drives the cloud client through fetch and activation and reports each outcome through the base
 * class. Fetch starts FetchAsync, whose continuation OnFetchCompleted sorts the result; a success
 * goes on to ActivateFetch and OnActivated, which ends in NotifyFetchCompleted, while failures end
 * in NotifyFetchFailed. Typed reads first pass IsKnown, which checks the key set that Initialize
 * fills from the defaults and CacheKeys later replaces. Initialize therefore has to come before
 * the reads.
 */
using Sawmill.Engine;
using Sawmill.Services.RemoteConfig;

namespace Sawmill.Game.Sdk.RemoteConfig;

/// <summary>
/// The backend over the cloud remote-configuration client: defaults, fetch and activation with the cache expiry of
/// its settings, the status from the client's fetch information, and typed reads. The client's results are
/// continued on the main thread.
/// </summary>
public sealed class FirebaseRemoteConfigService : AbstractRemoteConfigService
{
    public const int RemotesFetchThresholdSeconds = 3;
    public const string Label = "[RemoteConfig] [Firebase] ";

    private readonly IFirebaseRemoteConfig _firebaseRemoteConfig;
    private readonly TimeProvider _wallClock;
    /// <summary>
    /// Keys that reads may pass on to the client. Compared ordinally, so case matters.
    /// </summary>
    private HashSet<string> _remoteKeys = new(StringComparer.Ordinal);
    private CancellationTokenSource? _fetchCancellationSource;
    /// <summary>
    /// Backs up the token: a continuation that has already started can no longer be cancelled by
    /// it, but still sees this flag.
    /// </summary>
    private bool _isFetchCancelled;

    public FirebaseRemoteConfigService(IServiceLocator serviceLocator, ILogger logger, IFirebaseRemoteConfig client, TimeProvider wallClock)
        : base(serviceLocator, logger)
    {
        _firebaseRemoteConfig = client;
        _wallClock = wallClock;
    }

    public override string ServiceName => "FBS";

    public override string RemoteConfigLabel => Label;

    public override void Initialize(IReadOnlyDictionary<string, ConfigValue> defaults)
    {
        base.Initialize(defaults);
        _remoteKeys.UnionWith(defaults.Keys);
        // Defaults are handed over as text, so the client does the conversion when a typed read
        // asks for a number or a bool.
        _firebaseRemoteConfig.SetDefaultsAsync(defaults.ToDictionary(p => p.Key, p => (object?)p.Value.StringValue))
            .Forget("remote configuration defaults");
    }

    public override void Fetch() => FetchAsync().Forget("remote configuration fetch");

    public override void CancelFetch()
    {
        // Set before the token is cancelled, so code run by the cancellation already sees the
        // flag. The client's own fetch takes no token and keeps running; only the handling of its
        // result is cut off.
        _isFetchCancelled = true;
        _fetchCancellationSource?.Cancel();
        Logger.LogInfo($"[RemoteConfig] actual status on cancel {GetActualStatus()}");
    }

    public override IReadOnlyDictionary<string, ConfigValue> GetAllKeyValues() =>
        _firebaseRemoteConfig.AllValues.ToDictionary(p => p.Key, p => new ConfigValue(p.Value.StringValue), StringComparer.Ordinal);

    public override bool GetBool(string key) => IsKnown(key) && _firebaseRemoteConfig.GetValue(key).BooleanValue;

    public override long GetLong(string key) => IsKnown(key) ? _firebaseRemoteConfig.GetValue(key).LongValue : 0;

    public override int GetInt(string key) => (int)GetLong(key);

    public override double GetDouble(string key) => IsKnown(key) ? _firebaseRemoteConfig.GetValue(key).DoubleValue : 0;

    public override float GetFloat(string key) => (float)GetDouble(key);

    public override string GetString(string key) => IsKnown(key) ? _firebaseRemoteConfig.GetValue(key).StringValue : "";

    public override byte[] GetBytes(string key) => IsKnown(key) ? _firebaseRemoteConfig.GetValue(key).ByteArrayValue : [];

    /// <exception cref="ArgumentException">The text names no value of <paramref name="type"/>.</exception>
    public override object? GetEnum(string key, Type type) => Enum.Parse(type, GetString(key), ignoreCase: false);

    /// <summary>
    /// Unlike the overload above, text that does not parse gives the enum's zero value instead of
    /// an exception. Numeric text parses too: "7" gives the value 7 even if no member has it.
    /// </summary>
    public override T GetEnum<T>(string key) => Enum.TryParse<T>(GetString(key), ignoreCase: false, out var value) ? value : default;

    /// <summary>Fetch keys by prefix, through the client.</summary>
    public IReadOnlyCollection<string> GetKeysByPrefix(string prefix) => _firebaseRemoteConfig.GetKeysByPrefix(prefix);

    protected override void CacheKeys()
    {
        var keys = _firebaseRemoteConfig.Keys;
        // An empty key list from the client leaves the present set alone, so the default keys stay
        // readable. A non-empty list replaces the set as a whole.
        if (keys.Count > 0) _remoteKeys = new HashSet<string>(keys, StringComparer.Ordinal);
    }

    protected override RemoteConfigStatus GetActualStatus()
    {
        var info = _firebaseRemoteConfig.Info;
        // Only labels the time as UTC; the clock reading itself is not shifted.
        var fetchTime = DateTime.SpecifyKind(info.FetchTime, DateTimeKind.Utc);
        // Both times in UTC: a local clock would jump with daylight saving and time zones.
        var seconds = (long)Math.Floor((_wallClock.GetUtcNow().UtcDateTime - fetchTime).TotalSeconds);
        Logger.LogInfo(
            $"{Label} Last fetch status {info.LastFetchStatus} {fetchTime:O} {info.LastFetchFailureReason}, time since last fetch {seconds}, has keys ? {_firebaseRemoteConfig.Keys.Count > 0}");
        return StatusFor(seconds, info.LastFetchStatus, fetchTime);
    }

    /// <summary>
    /// The fresh-fetch test comes first. With a threshold of 3, a successful fetch 3 seconds ago
    /// gives Remotes and one 4 seconds ago gives Cached. The caller rounds down, so 3.9 seconds
    /// still counts as 3. A negative age, from a device clock behind the fetch time, also passes as
    /// fresh. When that test fails, a fetch time at the Unix epoch means nothing was ever fetched
    /// and gives Defaults.
    /// </summary>
    internal static RemoteConfigStatus StatusFor(long secondsSinceFetch, LastFetchStatus lastFetchStatus, DateTime fetchTimeUtc)
    {
        if (secondsSinceFetch <= RemotesFetchThresholdSeconds && lastFetchStatus == LastFetchStatus.Success) return RemoteConfigStatus.Remotes;
        if (fetchTimeUtc == DateTime.UnixEpoch) return RemoteConfigStatus.Defaults;
        return RemoteConfigStatus.Cached;
    }

    /// <summary>
    /// Activates what the client has already fetched, with no new fetch; the outcome is reported
    /// just as after a fetch.
    /// </summary>
    protected override void UpdateValues() => ActivateFetch();

    private async Task FetchAsync()
    {
        // A cancellation belongs to one fetch, so the flag and the token source start afresh here.
        _isFetchCancelled = false;
        _fetchCancellationSource = new CancellationTokenSource();
        var token = _fetchCancellationSource.Token;
        try
        {
            var fetch = _firebaseRemoteConfig.FetchAsync(FirebaseRemoteConfigSettings.CacheExpiration);
            // With no continuation options set, the handler also runs for a faulted fetch and
            // reports it there. The catch blocks below see a token cancelled before the handler
            // started, an exception thrown while starting the fetch, or one thrown by the handler
            // itself.
            await fetch.ContinueWith(OnFetchCompleted, token, TaskContinuationOptions.None, MainThread);
        }
        catch (OperationCanceledException)
        {
            NotifyFetchFailed(ErrorType.Cancelled, "Fetch was manually cancelled;");
        }
        catch (Exception ex)
        {
            NotifyFetchFailed(ErrorType.FetchFailed, $"Fetch was not completed, error occured {ex};");
        }
    }

    private void OnFetchCompleted(Task task)
    {
        var info = _firebaseRemoteConfig.Info;
        // Checked before the result, so a cancelled fetch is reported as cancelled and is not
        // activated even if the client finished it successfully.
        if (_isFetchCancelled)
        {
            NotifyFetchFailed(ErrorType.Cancelled, "Fetch was manually cancelled");
            return;
        }

        if (!task.IsCompletedSuccessfully)
        {
            NotifyFetchFailed(ErrorType.FetchFailed, $"Fetch was not completed, last failure reason: {info.LastFetchFailureReason}");
            return;
        }

        // A task that completed normally does not prove that data arrived; the client's status
        // decides. A completed task with status Pending, for example, is reported as FetchPending.
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                Logger.LogInfo(Label + "Fetch is completed");
                ActivateFetch();
                break;
            case LastFetchStatus.Pending:
                NotifyFetchFailed(ErrorType.FetchPending, $"{Label} Fetch still in pending, last failure reason: {info.LastFetchFailureReason}");
                break;
            case LastFetchStatus.Failure:
                NotifyFetchFailed(ErrorType.FetchFailed, $"{Label} Fetch failed with reason: {info.LastFetchFailureReason}");
                break;
            default:
                NotifyFetchFailed(ErrorType.FetchFailed,
                    $"{Label} Fetch failed with unknown status, last failure reason: {info.LastFetchFailureReason}");
                break;
        }
    }

    private void ActivateFetch()
    {
        Task<bool> activation;
        // Catches only what the client throws while starting the activation; a failure inside the
        // returned task reaches OnActivated.
        try
        {
            activation = _firebaseRemoteConfig.ActivateAsync();
        }
        catch (Exception ex)
        {
            NotifyFetchFailed(ErrorType.ActivationFailed, $"{Label} activation failed: {ex}");
            return;
        }
        // No cancellation token here: once activation has begun, CancelFetch no longer stops its
        // result from being reported.
        activation.ContinueWith(OnActivated, CancellationToken.None, TaskContinuationOptions.None, MainThread)
            .Forget("remote configuration activation");
    }

    /// <summary>
    /// Looks at how the task ended, not at its bool, so an activation that returns false is also
    /// reported as completed.
    /// </summary>
    private void OnActivated(Task<bool> task)
    {
        if (!task.IsCompletedSuccessfully)
        {
            NotifyFetchFailed(ErrorType.ActivationFailed, $"{Label} activation failed: {task.Status} {task.Exception}");
            return;
        }

        var expiration = FirebaseRemoteConfigSettings.CacheExpiration;
        // ConvertTimeFromUtc rejects a time marked as local, hence the explicit UTC label. The
        // local time serves the log line only: fetched at 08:00 with an expiration of 43200
        // seconds, it shows 20:00.
        var fetchTime = DateTime.SpecifyKind(_firebaseRemoteConfig.Info.FetchTime, DateTimeKind.Utc);
        var localFetchTime = TimeZoneInfo.ConvertTimeFromUtc(fetchTime, _wallClock.LocalTimeZone);
        Logger.LogInfo(Label + $"Remote data loaded and ready for use. Last fetch time {localFetchTime}. "
            + $"Will expire at {localFetchTime + expiration}");
        NotifyFetchCompleted();
    }

    /// <summary>
    /// Guards each typed read: for an unknown key the client is not asked, and the caller returns
    /// false, zero or an empty value.
    /// </summary>
    private bool IsKnown(string key)
    {
        if (_remoteKeys.Contains(key)) return true;
        Logger.LogWarning($"{Label} Has no data for {key}, return type default value");
        return false;
    }

    // The engine's main-thread queue; continuations posted there run within the current or the next frame.
    private static TaskScheduler MainThread => SynchronizationContext.Current != null
        ? TaskScheduler.FromCurrentSynchronizationContext()
        : TaskScheduler.Current;
}
