using System.Globalization;
using System.Text.Json;
using Sawmill.Engine.Diagnostics;
using Sawmill.Services.Records;

namespace Sawmill.Services.Analytics;

/// <summary>One queued event of the publisher's plugin.</summary>
public sealed record PublisherEvent(string Instance, string Name, object? Properties, bool OutOfSession);

/// <summary>A batch on its way: its number, its events, and whether it went before it was full or due.</summary>
public sealed record PublisherBatch(int Number, IReadOnlyList<PublisherEvent> Events, bool Forced);

/// <summary>Where the plugin's batches go; false keeps the batch for a later try.</summary>
public interface IPublisherTransport
{
    bool TryWrite(PublisherBatch batch);
}

public sealed class PublisherPluginOptions
{
    public const string LibraryVersion = "1.9.0";

    public int BatchSize { get; init; } = 20;

    /// <summary>Real seconds from a batch's first event to its write.</summary>
    public double BatchSeconds { get; init; } = 10;

    public double FirstRetrySeconds { get; init; } = 1;

    public double MaxRetrySeconds { get; init; } = 60;

    /// <summary>Events that may wait; beyond it the oldest go, and a "dropped" line says how many.</summary>
    public int MaxWaiting { get; init; } = 500;

    /// <summary>The transport; the record when null. Tests fail writes with their own.</summary>
    public IPublisherTransport? Transport { get; init; }
}

/// <summary>
/// Desktop stand-in for the publisher's native analytics plugin, with its call table: configuration calls become
/// "call" lines of the record's "publisher" file (the key never: only whether one is set), events queue and go as
/// batches of "event" lines (extras "batch", "forced", "out_of_session") at <see cref="PublisherPluginOptions.BatchSize"/>
/// events, <see cref="PublisherPluginOptions.BatchSeconds"/> after a batch's first event, on a forced send, and when
/// the game goes to the background or quits. A failed write keeps its batch and tries again after 1, 2, 4 … 60 s;
/// what cannot wait is dropped oldest first, and told. Properties that are not JSON are kept as their text. When the
/// consent gate forbids the service its queue goes and nothing more is queued. Runs on the main thread; its timers
/// run on the frame loop's real-time clock.
/// </summary>
public sealed class PublisherPlugin : IPublisherTransport
{
    public const string Service = AnalyticsServiceNames.Publisher;

    private readonly AnalyticsRecord _record;
    private readonly Logger _log;
    private readonly TimeProvider _loopClock;
    private readonly PublisherPluginOptions _options;
    private readonly IPublisherTransport _transport;
    private readonly List<PublisherEvent> _waiting = new();
    private readonly ITimer _timer;
    private int _dropped;
    private int _batches;
    private bool _retrying;
    private double _retrySeconds;

    public PublisherPlugin(AnalyticsRecord record, Logger log, TimeProvider loopClock, PublisherPluginOptions? options = null)
    {
        _record = record;
        _log = log;
        _loopClock = loopClock;
        _options = options ?? new PublisherPluginOptions();
        _transport = _options.Transport ?? this;
        _retrySeconds = _options.FirstRetrySeconds;
        _timer = _loopClock.CreateTimer(_ => OnTimer(), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    /// <summary>Events not yet written.</summary>
    public int WaitingCount => _waiting.Count;

    public bool IsDebug { get; private set; }

    public void Init(string instance, string apiKey)
    {
        Call("init", instance, new Dictionary<string, object?> { ["key_set"] = !string.IsNullOrWhiteSpace(apiKey) });
        Call("enableForegroundTracking", instance, null);
    }

    public void SetDebug(string instance, bool enabled)
    {
        IsDebug = enabled;
        Call("setDebug", instance, new Dictionary<string, object?> { ["enabled"] = enabled });
    }

    public void SetTrackingOptions(string instance, string json) => Call("setTrackingOptions", instance, new Dictionary<string, object?> { ["options"] = Properties(json) });

    public void SetAbProperties(string instance, string abbreviation, string json) =>
        Call("setAbProperties", instance, new Dictionary<string, object?> { ["abbreviation"] = abbreviation, ["properties"] = Properties(json) });

    public void ClearAbProperties(string instance) => Call("clearAbProperties", instance, null);

    public void SetServer(string instance, string name) => Call("setServer", instance, new Dictionary<string, object?> { ["name"] = name });

    public void SetMinTimeBetweenSessionsMillis(string instance, long millis) =>
        Call("setMinTimeBetweenSessionsMillis", instance, new Dictionary<string, object?> { ["millis"] = millis });

    public void SetLibraryName(string instance, string name) => Call("setLibraryName", instance, new Dictionary<string, object?> { ["name"] = name });

    public string GetLibraryVersion(string instance) => PublisherPluginOptions.LibraryVersion;

    public void SetCoppaControl(string instance, bool enabled) => Call(enabled ? "enableCoppaControl" : "disableCoppaControl", instance, null);

    public void SetAppsFlyerId(string instance, string id) => Call("setAppsFlyerId", instance, new Dictionary<string, object?> { ["id"] = id });

    public void LogEvent(string instance, string name, string? propertiesJson = null, bool outOfSession = false)
    {
        if (!_record.Allows(Service))
        {
            DropQueue();
            return;
        }
        if (_waiting.Count >= _options.MaxWaiting)
        {
            _waiting.RemoveAt(0);
            _dropped++;
        }
        _waiting.Add(new PublisherEvent(instance, name, propertiesJson == null ? new Dictionary<string, object?>() : Properties(propertiesJson), outOfSession));
        if (_retrying) return;
        if (_waiting.Count >= _options.BatchSize) Send(forced: false);
        else if (_waiting.Count == 1) Schedule(_options.BatchSeconds);
    }

    public void ForceSendEvents(string instance)
    {
        Call("forceSendEvents", instance, null);
        SendNow();
    }

    /// <summary>The game went to the background: what waits goes now.</summary>
    public void OnBackground() => SendNow();

    /// <summary>The game quits: what waits goes now, even while a retry is pending.</summary>
    public void OnQuit() => SendNow();

    bool IPublisherTransport.TryWrite(PublisherBatch batch)
    {
        foreach (var e in batch.Events)
        {
            _record.TryAppend(Service, RecordKinds.Event, e.Name, e.Properties, new Dictionary<string, object?>
            {
                ["batch"] = batch.Number,
                ["forced"] = batch.Forced,
                ["out_of_session"] = e.OutOfSession,
            });
        }
        return true;
    }

    private void SendNow()
    {
        if (_waiting.Count == 0) return;
        Send(forced: true);
    }

    private void OnTimer()
    {
        if (_waiting.Count > 0) Send(forced: false);
    }

    // Writes everything waiting, a batch at a time, until a write fails; that batch and what follows wait for a retry.
    private void Send(bool forced)
    {
        _timer.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        if (!_record.Allows(Service))
        {
            DropQueue();
            return;
        }
        if (_dropped > 0)
        {
            _record.TryAppend(Service, RecordKinds.Dropped, "queue", new Dictionary<string, object?> { ["reason"] = "queue_full", ["count"] = _dropped });
            _dropped = 0;
        }
        while (_waiting.Count > 0)
        {
            var take = Math.Min(_options.BatchSize, _waiting.Count);
            var batch = new PublisherBatch(_batches + 1, _waiting.GetRange(0, take), forced);
            if (!_transport.TryWrite(batch))
            {
                _log.Warning(string.Create(CultureInfo.InvariantCulture,
                    $"Publisher stand-in: a batch of {take} events could not be written; it goes again in {_retrySeconds:0} s."));
                _retrying = true;
                Schedule(_retrySeconds);
                _retrySeconds = Math.Min(_retrySeconds * 2, _options.MaxRetrySeconds);
                return;
            }
            _batches++;
            _waiting.RemoveRange(0, take);
            if (IsDebug) _log.Info(string.Create(CultureInfo.InvariantCulture, $"Publisher stand-in: batch {_batches} of {take} events written"));
        }
        _retrying = false;
        _retrySeconds = _options.FirstRetrySeconds;
    }

    private void Schedule(double seconds) => _timer.Change(TimeSpan.FromSeconds(seconds), Timeout.InfiniteTimeSpan);

    private void DropQueue()
    {
        _waiting.Clear();
        _dropped = 0;
        _retrying = false;
        _retrySeconds = _options.FirstRetrySeconds;
        _timer.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    private void Call(string name, string instance, Dictionary<string, object?>? parameters)
    {
        var values = new Dictionary<string, object?>(StringComparer.Ordinal) { ["instance"] = instance };
        if (parameters != null)
        {
            foreach (var (key, value) in parameters) values[key] = value;
        }
        _record.TryAppend(Service, RecordKinds.Call, name, values);
    }

    // JSON as its values; anything else kept as the text it was.
    private static object? Properties(string json)
    {
        try
        {
            return RecordJson.Parse(json);
        }
        catch (JsonException)
        {
            return json;
        }
    }
}
