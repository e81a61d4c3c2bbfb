using System.Globalization;
using System.Text.Json;
using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;

namespace Sawmill.Services.RemoteConfig;

/// <summary>Failures a test can force on the next fetches.</summary>
public enum SimulatedFetchFailure
{
    None,
    /// <summary>The server cannot be reached, whatever the file says.</summary>
    Offline,
    /// <summary>The fetch stays pending on the server side.</summary>
    Pending,
    /// <summary>The fetch task itself fails.</summary>
    Faulted,
    /// <summary>The fetch never answers.</summary>
    NeverCompletes,
}

public sealed class CloudRemoteConfigOptions
{
    /// <summary>The file that plays the server: a JSON object of keys to values. Absent file: the client is offline.</summary>
    public string? SourceFile { get; init; }

    /// <summary>Real seconds a server round trip takes, on the frame loop's clock.</summary>
    public float FetchLatencySeconds { get; set; } = 0.3f;

    public SimulatedFetchFailure SimulatedFailure { get; set; }

    /// <summary>False makes key queries fail as "not available".</summary>
    public bool IsAvailable { get; set; } = true;
}

/// <summary>
/// Desktop stand-in for the cloud backend's remote-configuration client. "Fetching" reads the source file after the
/// configured latency; fetched values are kept for the process and become active when activated. Runs on the main
/// thread; its waits are frame-loop waits.
/// </summary>
public sealed class CloudRemoteConfig : ICloudRemoteConfig
{
    private readonly CloudRemoteConfigOptions _options;
    private readonly TimeProvider _wallClock;
    private readonly Logger _log;
    private Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _fetched;
    private DateTime _lastSuccessfulFetch = DateTime.UnixEpoch;

    public CloudRemoteConfig(CloudRemoteConfigOptions options, TimeProvider wallClock, Logger log)
    {
        _options = options;
        _wallClock = wallClock;
        _log = log;
        Info = new CloudConfigInfo(DateTime.UnixEpoch, LastFetchStatus.Pending, FetchFailureReason.None);
    }

    public event Action<ConfigUpdate>? ConfigUpdated;

    public CloudRemoteConfigOptions Options => _options;

    public CloudConfigInfo Info { get; private set; }

    public IReadOnlyCollection<string> Keys => _defaults.Keys.Union(_active.Keys, StringComparer.Ordinal).ToList();

    public IReadOnlyDictionary<string, CloudConfigValue> AllValues
    {
        get
        {
            var all = new Dictionary<string, CloudConfigValue>(StringComparer.Ordinal);
            foreach (var (key, value) in _defaults) all[key] = new CloudConfigValue(value, ValueSource.DefaultValue);
            foreach (var (key, value) in _active) all[key] = new CloudConfigValue(value, ValueSource.RemoteValue);
            return all;
        }
    }

    public IReadOnlyCollection<string> GetKeysByPrefix(string prefix)
    {
        if (!_options.IsAvailable) throw new CloudServiceNotAvailableException("The remote-configuration service is not available.");
        return Keys.Where(key => key.StartsWith(prefix, StringComparison.Ordinal)).ToList();
    }

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object?> defaults)
    {
        _defaults = defaults.ToDictionary(
            pair => pair.Key,
            pair => Convert.ToString(pair.Value, CultureInfo.InvariantCulture) ?? "",
            StringComparer.Ordinal);
        return Task.CompletedTask;
    }

    public CloudConfigValue GetValue(string key)
    {
        if (_active.TryGetValue(key, out var remote)) return new CloudConfigValue(remote, ValueSource.RemoteValue);
        if (_defaults.TryGetValue(key, out var fallback)) return new CloudConfigValue(fallback, ValueSource.DefaultValue);
        return CloudConfigValue.Static;
    }

    public async Task FetchAsync(TimeSpan cacheExpiration)
    {
        var failure = _options.SimulatedFailure;
        if (failure == SimulatedFetchFailure.NeverCompletes)
        {
            await new TaskCompletionSource().Task;
            return;
        }

        var now = UtcNow;
        if (_lastSuccessfulFetch != DateTime.UnixEpoch && now - _lastSuccessfulFetch < cacheExpiration)
        {
            // Served from the client's cache: no round trip and no new values.
            await Frames.NextFrame();
            Info = Info with { LastFetchStatus = LastFetchStatus.Success, LastFetchFailureReason = FetchFailureReason.None };
            return;
        }

        await Frames.Delay(Math.Max(0f, _options.FetchLatencySeconds), DelayType.Realtime);
        switch (failure)
        {
            case SimulatedFetchFailure.Offline:
                Fail(LastFetchStatus.Failure, FetchFailureReason.Offline);
                return;
            case SimulatedFetchFailure.Pending:
                Fail(LastFetchStatus.Pending, FetchFailureReason.Throttled);
                return;
            case SimulatedFetchFailure.Faulted:
                Fail(LastFetchStatus.Failure, FetchFailureReason.Error);
                throw new CloudFetchException("The remote-configuration server closed the connection.");
        }

        if (!TryReadServer(out var values, out var reason))
        {
            Fail(LastFetchStatus.Failure, reason);
            return;
        }

        _fetched = values;
        _lastSuccessfulFetch = UtcNow;
        Info = new CloudConfigInfo(_lastSuccessfulFetch, LastFetchStatus.Success, FetchFailureReason.None);
    }

    public Task<bool> ActivateAsync()
    {
        if (_fetched == null) return Task.FromResult(false);
        _active = _fetched;
        _fetched = null;
        return Task.FromResult(true);
    }

    /// <summary>
    /// Reads the server file again and, when values changed, keeps them for activation and tells the listeners which
    /// keys changed; a file that cannot be read is reported as an update error.
    /// </summary>
    public void PublishServerChanges()
    {
        if (ConfigUpdated == null) return;
        if (!TryReadServer(out var values, out var reason))
        {
            ConfigUpdated(new ConfigUpdate([], $"The server's values could not be read ({reason})."));
            return;
        }

        // Compared with the newest values the client knows, activated or not, so one change is announced once.
        var known = _fetched ?? _active;
        var changed = values.Keys.Union(known.Keys, StringComparer.Ordinal)
            .Where(key => !values.TryGetValue(key, out var now) || !known.TryGetValue(key, out var before) || now != before)
            .ToList();
        if (changed.Count == 0) return;
        _fetched = values;
        ConfigUpdated(new ConfigUpdate(changed, null));
    }

    private DateTime UtcNow => _wallClock.GetUtcNow().UtcDateTime;

    private void Fail(LastFetchStatus status, FetchFailureReason reason) =>
        Info = Info with { LastFetchStatus = status, LastFetchFailureReason = reason };

    private bool TryReadServer(out Dictionary<string, string> values, out FetchFailureReason reason)
    {
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        reason = FetchFailureReason.None;
        var path = _options.SourceFile;
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            reason = FetchFailureReason.Offline;
            return false;
        }

        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Remote configuration file '{path}' could not be read, the fetch failed: {ex.Message}");
            reason = FetchFailureReason.Error;
            return false;
        }

        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the top level is not an object of keys to values");
            }
            foreach (var property in document.RootElement.EnumerateObject()) values[property.Name] = TextOf(property.Value);
            return true;
        }
        catch (JsonException ex)
        {
            _log.Error($"Remote configuration file '{path}' is malformed, the fetch failed: {ex.Message}");
            reason = FetchFailureReason.Malformed;
            return false;
        }
    }

    // Texts stay as they are; numbers, flags, objects and arrays keep their JSON text.
    private static string TextOf(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString() ?? "",
        JsonValueKind.Null => "",
        _ => value.GetRawText(),
    };
}
