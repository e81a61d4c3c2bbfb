/*
 * Tests the analytics record, the consent gate in front of it, the client that queues events until
 * initialisation is answered, the text summary and the desktop device source. Consent writes
 * privacy keys into an in-memory store that the gate reads, and Step moves the runtime clock on
 * which delayed answers arrive. Results are mostly checked by reading the written file back
 * through Lines and Names. The test framework creates a new instance for each test case, so the
 * folder, log, store and runtime are not shared between cases.
 */
using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Platform;
using Sawmill.Engine.Storage;
using Sawmill.Services.Analytics;
using Sawmill.Services.Records;
using LogLevel = Sawmill.Engine.Diagnostics.LogLevel;

namespace Sawmill.Services.Tests.Analytics;

public sealed class AnalyticsRecordTests : IDisposable
{
    private const string Consents = AnalyticsConsentGate.PurposeConsentsKey;
    private const string Interests = AnalyticsConsentGate.PurposeLegitimateInterestsKey;
    private const string Applies = AnalyticsConsentGate.GdprAppliesKey;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sawmill-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly CaptureSink _sink = new();
    private readonly Logger _log;
    private readonly MemoryPreferenceStore _platform = new();
    private readonly GameRuntime _runtime = new();
    private readonly AnalyticsRecord _record;

    /// <summary>
    /// The record is built here and not in a field initialiser because it needs the log, the store
    /// and the runtime, which must exist first.
    /// </summary>
    public AnalyticsRecordTests()
    {
        _log = new Logger(_sink);
        _record = NewRecord(Path.Combine(_dir, "analytics"));
    }

    public void Dispose()
    {
        // The record goes first: it uses the runtime's clock for flushing and may hold files in
        // the folder that is deleted last. The folder is missing if nothing was written, hence the
        // check.
        _record.Dispose();
        _runtime.Dispose();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private AnalyticsRecord NewRecord(string folder) =>
        new(folder, _platform, _log, new RecordWriterOptions { FlushClock = _runtime.RealTime, Run = "run1", HomePath = null });

    private string GameAnalyticsFile => _record.FileOf(AnalyticsServiceNames.GameAnalytics);

    private List<RecordLine> Lines() => RecordReader.Read(GameAnalyticsFile).Lines.ToList();

    /// <summary>
    /// Gives each line as kind and name, such as "progression allowed_again", so one comparison
    /// covers content, order and the absence of other lines.
    /// </summary>
    private List<string> Names() => Lines().Select(l => l.Kind + " " + l.Name).ToList();

    private void Step(float seconds = 0.1f, int frames = 1)
    {
        for (var i = 0; i < frames; i++) _runtime.Step(seconds);
    }

    private void Consent(object? applies, string? consents = null, string? interests = null)
    {
        // Clearing first makes null mean that a key is absent, which the gate may treat
        // differently from an empty string, and removes what an earlier call in the same test
        // left.
        _platform.DeleteAll();
        // The applies flag may be stored as a number or as text, so the type of the argument picks
        // the setter; null stores nothing.
        switch (applies)
        {
            case int number:
                _platform.SetInt(Applies, number);
                break;
            case string text:
                _platform.SetString(Applies, text);
                break;
        }
        if (consents != null) _platform.SetString(Consents, consents);
        if (interests != null) _platform.SetString(Interests, interests);
    }

    /// <summary>
    /// Digit n of a string stands for purpose n. The rows show cloud and game-analytics allowed
    /// with consent to 1 and 8, and attribution with 1 and 7, where 7 may come from legitimate
    /// interest instead. Purpose 1 needs real consent: "00000011" with interest "1" is refused.
    /// With no applies flag or 0 everything passes, while the text "yes" is treated as applying.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, true, true)]
    [InlineData(0, "", null, true, true)]
    [InlineData(1, null, null, false, false)]
    [InlineData(1, "", null, false, false)]
    [InlineData(1, "1", null, false, false)]
    [InlineData(1, "10000001", null, false, true)]
    [InlineData(1, "x", null, false, false)]
    [InlineData(1, "11111111", null, true, true)]
    [InlineData(1, "10000000", "0000001", true, false)]
    [InlineData(1, "00000011", "1", false, false)]
    [InlineData("1", "10000001", null, false, true)]
    [InlineData("yes", "10000001", null, false, true)]
    public void The_gate_asks_each_service_for_its_own_purposes(object? applies, string? consents, string? interests, bool attribution, bool cloud)
    {
        Consent(applies, consents, interests);

        Assert.Equal(attribution, _record.Gate.Decide(AnalyticsServiceNames.Attribution).Allowed);
        Assert.Equal(cloud, _record.Gate.Decide(AnalyticsServiceNames.Cloud).Allowed);
        Assert.Equal(cloud, _record.Gate.Decide(AnalyticsServiceNames.GameAnalytics).Allowed);
    }

    [Fact]
    public async Task A_withdrawal_stops_the_lines_drops_the_queue_and_says_so_once_per_change()
    {
        var client = new GameAnalyticsClient(_record, _log, new GameAnalyticsClientOptions { AnswerLatencySeconds = 0.5f });
        var started = client.InitializeAsync("", "");
        // No consent keys are stored yet, so this event is accepted and waits for the answer. The
        // withdrawal must remove it, or it would be written once initialisation succeeds.
        client.AddProgressionEvent(ProgressionStatus.Start, "queued_then_withdrawn");
        Consent(1, "");
        client.AddProgressionEvent(ProgressionStatus.Start, "forbidden_1");
        client.AddProgressionEvent(ProgressionStatus.Complete, "forbidden_2");
        Assert.Equal(0, client.QueuedCount);

        Consent(1, "11111111");
        Step(0.5f);
        // The completion check comes first so that an unfinished task fails the test at once.
        // Awaiting it would hang, since the clock moves only through Step.
        Assert.True(started.IsCompletedSuccessfully && await started);
        client.AddProgressionEvent(ProgressionStatus.Start, "allowed_again");

        Assert.Equal(["call initialize", "progression allowed_again"], Names());
        var changes = _sink.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message).ToList();
        // Two refused events give one message, and the return of consent gives the second. The
        // initial allowed state is not logged as a change.
        Assert.Equal(2, changes.Count);
        Assert.Contains("forbids game-analytics (no consent to purpose 1)", changes[0]);
        Assert.Contains("allows game-analytics", changes[1]);
    }

    [Fact]
    public async Task Before_the_answer_at_most_200_events_wait_and_the_oldest_are_counted_in_one_dropped_line()
    {
        var client = new GameAnalyticsClient(_record, _log, new GameAnalyticsClientOptions { AnswerLatencySeconds = 1f });
        var started = client.InitializeAsync("game", "secret");
        // Five events more than the queue holds push out level_1 to level_5, so the oldest kept
        // one is level_6.
        for (var i = 1; i <= 205; i++) client.AddProgressionEvent(ProgressionStatus.Start, "level_" + i);
        Assert.Equal(200, client.QueuedCount);
        Assert.Equal(["call initialize"], Names());

        Step(0.5f, frames: 2);
        Assert.True(started.IsCompletedSuccessfully && await started);
        client.AddImpressionRevenue(new ImpressionRevenue("rewarded_video", "sim", "unit-1", "shop", 0.0125, "USD"));

        var lines = Lines();
        // One initialise call, one dropped line, 200 queued events and one ad impression make 203.
        // The queued events take indexes 2 to 201, which puts level_205 at 201 and the impression
        // at 202.
        Assert.Equal(1 + 1 + 200 + 1, lines.Count);
        // The record states only that a key was given, as a true or false flag.
        Assert.True(lines[0].Extra("key_set").GetBoolean());
        Assert.Equal("""{"reason":"queue_full","count":5}""", lines[1].Params.GetRawText());
        Assert.Equal("level_6", lines[2].Name);
        Assert.Equal("""{"status":"Start"}""", lines[2].Params.GetRawText());
        Assert.Equal("level_205", lines[201].Name);
        Assert.Equal("""{"network":"sim","ad_unit":"unit-1","placement":"shop","revenue":0.0125,"currency":"USD"}""", lines[202].Params.GetRawText());
        // Sequence numbers run from 1 without a gap: the five lost events used none, as numbers go
        // to written lines.
        Assert.Equal(Enumerable.Range(1, 203).Select(i => (long)i), lines.Select(l => l.Seq));
    }

    /// <summary>
    /// A failed answer completes the task but leaves the client uninitialised, so the early event
    /// stays queued just as it does when no answer comes.
    /// </summary>
    [Theory]
    [InlineData(GameAnalyticsAnswer.Started, true, 0)]
    [InlineData(GameAnalyticsAnswer.Failed, false, 1)]
    [InlineData(GameAnalyticsAnswer.Never, false, 1)]
    public void The_initialisation_answers_late_or_never_and_events_wait_for_a_start(GameAnalyticsAnswer answer, bool started, int queued)
    {
        var client = new GameAnalyticsClient(_record, _log, new GameAnalyticsClientOptions { AnswerLatencySeconds = 12f, Answer = answer });
        var task = client.InitializeAsync("game", "");
        client.AddProgressionEvent(ProgressionStatus.Complete, "early");

        // Eleven seconds fall short of the 12 s latency and thirteen are past it, so the answer is
        // caught between the two checks. The task is not awaited because in the Never case it does
        // not complete.
        Step(1f, frames: 11);
        Assert.False(task.IsCompleted);
        Step(1f, frames: 2);

        Assert.Equal(answer != GameAnalyticsAnswer.Never, task.IsCompleted);
        Assert.Equal(started, client.IsInitialized);
        Assert.Equal(queued, client.QueuedCount);
        Assert.Equal(started ? ["call initialize", "progression early"] : ["call initialize"], Names());
        Assert.False(Lines()[0].Extra("key_set").GetBoolean());
    }

    [Fact]
    public async Task A_record_that_cannot_write_costs_one_error_and_the_client_plays_on()
    {
        // A plain file stands where the record needs a parent directory, so its folder cannot be
        // created and writing fails on any platform.
        var blocker = Path.Combine(_dir, "blocker");
        Directory.CreateDirectory(_dir);
        File.WriteAllText(blocker, "");
        using var record = NewRecord(Path.Combine(blocker, "analytics"));
        var client = new GameAnalyticsClient(record, _log, new GameAnalyticsClientOptions { AnswerLatencySeconds = 0f });
        var started = client.InitializeAsync("game", "secret");
        Step();
        for (var i = 0; i < 10; i++) client.AddProgressionEvent(ProgressionStatus.Start, "level_" + i);
        // Writing to a second service's file fails for the same reason and must not add another
        // error to the single one expected.
        record.TryAppend(AnalyticsServiceNames.Cloud, RecordKinds.Event, "other_file");
        record.Flush();

        Assert.True(started.IsCompletedSuccessfully && await started);
        Assert.Single(_sink.Errors);
        Assert.Equal(0, client.QueuedCount);
    }

    [Fact]
    public void The_summary_tells_lines_times_names_the_last_events_skipped_lines_and_consent()
    {
        var folder = Path.Combine(_dir, "fixture");
        Directory.CreateDirectory(folder);
        // One clock serves both runs, so the six lines are stamped 12:00:01 to 12:00:06 without
        // starting over. Another clock reading in the writer would shift the expected times.
        var clock = new StepClock(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        foreach (var run in new[] { "run1", "run2" })
        {
            using var writer = new RecordWriter(Path.Combine(folder, "game-analytics.jsonl"), _log, new RecordWriterOptions { WallClock = clock, Run = run });
            writer.Append(RecordKinds.Call, "initialize", extras: new Dictionary<string, object?> { ["key_set"] = false });
            writer.Append(RecordKinds.Progression, "classic_level_1", new Dictionary<string, object?> { ["status"] = "Start" });
            writer.Append(RecordKinds.Progression, "classic_level_1", new Dictionary<string, object?> { ["status"] = "Complete" });
        }
        // Added after the writers are disposed. The line cannot be parsed, so it is counted as
        // skipped and not among the six.
        File.AppendAllText(Path.Combine(folder, "game-analytics.jsonl"), "not a record line\n");
        Consent(1, "1");

        var text = AnalyticsSummary.Format(AnalyticsSummary.Summarise(folder, _record.Gate), "~/data/analytics");

        // The name counts come from both runs: two progression lines each make 4, one initialise
        // call each makes 2. The list of last events holds five, so the call at 12:00:01 is left
        // out. The heading shows the label passed to Format, not the real folder.
        Assert.Equal(
            [
                "Analytics record in ~/data/analytics",
                "cloud: no file; consent forbidden (no consent to purpose 8)",
                "attribution: no file; consent forbidden (no consent to purpose 7)",
                "publisher: no file; consent forbidden (no consent to purpose 8)",
                "game-analytics: 6 lines in 2 run(s), 2026-03-01 12:00:01Z to 2026-03-01 12:00:06Z, 1 skipped; consent forbidden (no consent to purpose 8)",
                "  top names: classic_level_1 4, initialize 2",
                "  12:00:02.000 progression classic_level_1 {\"status\":\"Start\"}",
                "  12:00:03.000 progression classic_level_1 {\"status\":\"Complete\"}",
                "  12:00:04.000 call initialize key_set=false",
                "  12:00:05.000 progression classic_level_1 {\"status\":\"Start\"}",
                "  12:00:06.000 progression classic_level_1 {\"status\":\"Complete\"}",
            ],
            text);
    }

    [Fact]
    public void The_desktop_device_source_answers_a_frame_later_with_the_machine_its_drive_and_zone()
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("Test/Zone", TimeSpan.FromHours(3), "Test", "Test");
        var source = new DesktopDeviceSource(new DeviceInfo("Bench PC", "Linux 6.1", 8, 16384), _dir, new ZoneClock(zone));
        // The folder must exist before the request, because the storage sizes are read for the
        // drive that holds it.
        Directory.CreateDirectory(_dir);
        DeviceData? data = null;

        source.Request(d => data = d);
        // The callback must not run inside Request; it arrives during the following Step.
        Assert.Null(data);
        Step();

        Assert.NotNull(data);
        Assert.Equal(("Bench PC", "Linux 6.1", "Test/Zone"), (data.BrandName, data.ApiVersion, data.TimeZoneId));
        Assert.True(data.MainStorageTotalSize > 0 && data.MainStorageFreeSize <= data.MainStorageTotalSize);
        Assert.True(data.FreeRamOnStartup > 0);
    }

    /// <summary>A wall clock one second further on at every reading.</summary>
    private sealed class StepClock(DateTimeOffset start) : TimeProvider
    {
        private DateTimeOffset _now = start;

        /// <summary>
        /// Each reading changes the clock and returns the advanced value, so the first one is start
        /// plus one second.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => _now = _now.AddSeconds(1);
    }

    /// <summary>
    /// Replaces just the time zone; the time itself still comes from the system clock.
    /// </summary>
    private sealed class ZoneClock(TimeZoneInfo zone) : TimeProvider
    {
        public override TimeZoneInfo LocalTimeZone => zone;
    }
}
