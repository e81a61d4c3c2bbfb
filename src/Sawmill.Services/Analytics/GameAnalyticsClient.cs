using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;
using Sawmill.Services.Records;

namespace Sawmill.Services.Analytics;

public enum ProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}

/// <summary>How the game-analytics stand-in answers its initialisation.</summary>
public enum GameAnalyticsAnswer
{
    Started,
    Failed,
    /// <summary>No answer ever comes.</summary>
    Never,
}

/// <summary>One paid ad impression as the mediation reports it.</summary>
public sealed record ImpressionRevenue(string AdFormat, string Network, string AdUnit, string Placement, double Revenue, string Currency);

public sealed class GameAnalyticsClientOptions
{
    public const int DefaultMaxQueued = 200;

    /// <summary>Real seconds, on the frame loop's clock, before the initialisation answers.</summary>
    public float AnswerLatencySeconds { get; set; } = 0.2f;

    public GameAnalyticsAnswer Answer { get; set; } = GameAnalyticsAnswer.Started;

    /// <summary>Events kept while the client is not initialised; beyond it the oldest go.</summary>
    public int MaxQueued { get; init; } = DefaultMaxQueued;
}

/// <summary>
/// Desktop stand-in for the game-analytics SDK: what the game sends it goes to the record's "game-analytics" file.
/// Initialising records a "call" with "key_set" only (never a key); progression events and impression revenue
/// before the answer wait in a queue of at most <see cref="GameAnalyticsClientOptions.MaxQueued"/> (the oldest
/// go, and one "dropped" line says how many), and are written once it has started. Whatever the consent gate
/// forbids is neither written nor queued, and forbidding drops the queue. Runs on the main thread.
/// </summary>
public sealed class GameAnalyticsClient
{
    public const string Service = AnalyticsServiceNames.GameAnalytics;
    public const string InitializeCall = "initialize";
    public const string InfoLogCall = "set_info_log";

    private readonly AnalyticsRecord _record;
    private readonly Logger _log;
    private readonly GameAnalyticsClientOptions _options;
    private readonly Queue<Pending> _queue = new();
    private int _droppedFromQueue;

    public GameAnalyticsClient(AnalyticsRecord record, Logger log, GameAnalyticsClientOptions? options = null)
    {
        _record = record;
        _log = log;
        _options = options ?? new GameAnalyticsClientOptions();
    }

    public GameAnalyticsClientOptions Options => _options;

    public bool IsInitialized { get; private set; }

    /// <summary>Events waiting for the initialisation.</summary>
    public int QueuedCount => _queue.Count;

    /// <summary>When on, every line written is also an info line of the log.</summary>
    public bool IsInfoLogEnabled { get; private set; }

    public void SetEnabledInfoLog(bool enabled)
    {
        IsInfoLogEnabled = enabled;
        Write(RecordKinds.Call, InfoLogCall, new Dictionary<string, object?> { ["enabled"] = enabled });
    }

    /// <summary>
    /// Starts the SDK. Only whether both keys are set is recorded. Completes on the frame loop after the answer's
    /// latency, true when it started; never, when the options say it does not answer.
    /// </summary>
    public async Task<bool> InitializeAsync(string gameKey, string secretKey)
    {
        var keySet = !string.IsNullOrWhiteSpace(gameKey) && !string.IsNullOrWhiteSpace(secretKey);
        Write(RecordKinds.Call, InitializeCall, null, new Dictionary<string, object?> { ["key_set"] = keySet });
        var answer = _options.Answer;
        if (answer == GameAnalyticsAnswer.Never)
        {
            await new TaskCompletionSource().Task;
            return false;
        }

        await Frames.Delay(Math.Max(0f, _options.AnswerLatencySeconds), DelayType.Realtime);
        if (answer == GameAnalyticsAnswer.Failed) return false;
        IsInitialized = true;
        WriteQueue();
        return true;
    }

    public void AddProgressionEvent(ProgressionStatus status, string name) =>
        Accept(RecordKinds.Progression, name, new Dictionary<string, object?> { ["status"] = status.ToString() });

    public void AddImpressionRevenue(ImpressionRevenue impression) =>
        Accept(RecordKinds.Revenue, impression.AdFormat, new Dictionary<string, object?>
        {
            ["network"] = impression.Network,
            ["ad_unit"] = impression.AdUnit,
            ["placement"] = impression.Placement,
            ["revenue"] = impression.Revenue,
            ["currency"] = impression.Currency,
        });

    private void Accept(string kind, string name, Dictionary<string, object?> parameters)
    {
        if (!_record.Allows(Service))
        {
            DropQueue();
            return;
        }
        if (IsInitialized)
        {
            Write(kind, name, parameters);
            return;
        }

        if (_queue.Count >= _options.MaxQueued)
        {
            _queue.Dequeue();
            _droppedFromQueue++;
        }
        _queue.Enqueue(new Pending(kind, name, parameters));
    }

    private void WriteQueue()
    {
        if (!_record.Allows(Service))
        {
            DropQueue();
            return;
        }
        if (_droppedFromQueue > 0)
        {
            Write(RecordKinds.Dropped, "queue", new Dictionary<string, object?> { ["reason"] = "queue_full", ["count"] = _droppedFromQueue });
            _droppedFromQueue = 0;
        }
        while (_queue.TryDequeue(out var pending)) Write(pending.Kind, pending.Name, pending.Parameters);
    }

    private void DropQueue()
    {
        _queue.Clear();
        _droppedFromQueue = 0;
    }

    private void Write(string kind, string name, Dictionary<string, object?>? parameters, IReadOnlyDictionary<string, object?>? extras = null)
    {
        if (!_record.TryAppend(Service, kind, name, parameters, extras)) return;
        if (IsInfoLogEnabled) _log.Info($"GameAnalytics: {kind} {name}");
    }

    private readonly record struct Pending(string Kind, string Name, Dictionary<string, object?> Parameters);
}
