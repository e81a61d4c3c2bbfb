using BenchmarkDotNet.Attributes;
using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Storage;
using Sawmill.Game.Analytics.Sdk;
using Sawmill.Services.Analytics;
using Sawmill.Services.Records;

namespace Sawmill.Benchmarks;

/// <summary>
/// One analytics event into the local record: through a backend's send (name check, filter, consent gate, one JSON
/// line, one write to the system), and a progression event through the game-analytics stand-in. The file rotates at
/// its cap as in play; the disk flush runs off the benchmark's thread.
/// </summary>
[MemoryDiagnoser]
public class AnalyticsBenchmarks
{
    private readonly Dictionary<string, object?> _properties = new() { ["level"] = 12, ["level_type"] = "classic", ["time"] = 12.35f };
    private string _dir = "";
    private GameRuntime? _runtime;
    private AnalyticsRecord? _record;
    private RecordBackend? _backend;
    private GameAnalyticsClient? _client;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "sawmill-bench-" + Guid.NewGuid().ToString("N"));
        var log = new Logger();
        _runtime = new GameRuntime(new RuntimeOptions { Log = log });
        _record = new AnalyticsRecord(_dir, new MemoryPreferenceStore(), log);
        _backend = new RecordBackend(_record);
        _client = new GameAnalyticsClient(_record, log, new GameAnalyticsClientOptions { AnswerLatencySeconds = 0f });
        var started = _client.InitializeAsync("", "");
        while (!started.IsCompleted) _runtime.Step(0.1f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _record?.Dispose();
        _runtime?.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark]
    public void EventThroughABackendIntoTheRecord() => _backend!.SendEvent("level_up", _properties);

    [Benchmark]
    public void ProgressionEventIntoTheRecord() => _client!.AddProgressionEvent(ProgressionStatus.Complete, "classic_level_12");

    /// <summary>A backend whose outside SDK is the record's cloud file, as the desktop's backends write theirs.</summary>
    private sealed class RecordBackend(AnalyticsRecord record) : AbstractAnalyticsService
    {
        public override IEventFilter? EventFilter => null;

        public override string ServiceName => "Bench";

        protected override void SendEventToService(string eventName, IDictionary<string, object?>? properties, bool force) =>
            record.TryAppend(AnalyticsServiceNames.Cloud, RecordKinds.Event, eventName, properties);
    }
}
