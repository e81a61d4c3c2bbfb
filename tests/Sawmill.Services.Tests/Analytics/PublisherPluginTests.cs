/*
 * Checks when the publisher plugin writes its waiting events, how it retries a failed write, and
 * what consent and a full queue do to those events. Events are logged under numbered names, the
 * runtime is stepped by hand to reach the time limits, and the record file is read back to compare
 * names, order and batch numbers. For failures, a flaky transport sits between the plugin's queue
 * and its normal writing: it refuses a set number of batches, notes the time of each attempt, and
 * then passes batches on to the plugin itself.
 */
using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Storage;
using Sawmill.Services.Analytics;
using Sawmill.Services.Records;

namespace Sawmill.Services.Tests.Analytics;

/// <summary>The publisher plugin stand-in on a runtime stepped by hand: its loop clock is the fake clock.</summary>
public sealed class PublisherPluginTests() : StandInRecord("publisher")
{
    private const string Instance = "$default_instance";

    /// <summary>Fails as many writes as it is told, then hands the batches to the record.</summary>
    private sealed class FlakyTransport(int failures) : IPublisherTransport
    {
        /// <summary>
        /// Set after construction, because the plugin takes this transport in its options and is
        /// itself the target. It must be set before a write gets past the failures.
        /// </summary>
        public IPublisherTransport? Record { get; set; }

        public int Failures { get; set; } = failures;

        /// <summary>Whole seconds of the loop clock at each write.</summary>
        public List<double> Attempts { get; } = new();

        public Func<double> Now { get; set; } = () => 0;

        public bool TryWrite(PublisherBatch batch)
        {
            // Noted before the outcome is known, so failed and successful writes both count.
            // Rounding hides the fraction that 0.1-second frames add to the clock.
            Attempts.Add(Math.Round(Now()));
            if (Failures > 0)
            {
                Failures--;
                return false;
            }
            return Record!.TryWrite(batch);
        }
    }

    private PublisherPlugin Plugin(PublisherPluginOptions? options = null) => new(Record, new Logger(Sink), Runtime.RealTime, options);

    /// <summary>
    /// Ties the two together in the needed order: the transport first, then the plugin that holds
    /// it, then the plugin as the transport's target. No event is logged in between, so the missing
    /// target is not reached.
    /// </summary>
    private (PublisherPlugin Plugin, FlakyTransport Transport) FlakyPlugin(int failures, int maxWaiting = 500)
    {
        var transport = new FlakyTransport(failures) { Now = () => Runtime.Time.RealtimeSinceStartup };
        var plugin = Plugin(new PublisherPluginOptions { Transport = transport, MaxWaiting = maxWaiting });
        transport.Record = plugin;
        return (plugin, transport);
    }

    /// <summary>
    /// Reads the file as it is on disk, without flushing the record first. Tests that don't call
    /// Record.Flush therefore also expect a written batch to have reached the file.
    /// </summary>
    private List<RecordLine> Lines() => RecordReader.Read(Record.FileOf(AnalyticsServiceNames.Publisher)).Lines.ToList();

    private List<string> Events() => Lines().Where(l => l.Kind == RecordKinds.Event).Select(l => l.Name).ToList();

    /// <summary>
    /// Numbers the events from the given start, so gaps, repeats and order can be read from the
    /// names: a count of 5 from 21 logs e21 to e25.
    /// </summary>
    private static void Log(PublisherPlugin plugin, int count, int from = 1)
    {
        for (var i = from; i < from + count; i++) plugin.LogEvent(Instance, "e" + i, "{\"i\":" + i + "}");
    }

    /// <summary>
    /// Twenty and TenSeconds have no case in the test's switch: there the number of events or the
    /// stepped time alone must send the batch.
    /// </summary>
    public enum Trigger
    {
        Twenty,
        TenSeconds,
        Force,
        Background,
        Quit,
    }

    [Theory]
    [InlineData(Trigger.Twenty, 20, 0f, false, 20)]
    [InlineData(Trigger.Twenty, 19, 9.5f, false, 0)]
    [InlineData(Trigger.TenSeconds, 3, 9.5f, false, 0)]
    [InlineData(Trigger.TenSeconds, 3, 10.1f, false, 3)]
    [InlineData(Trigger.Force, 3, 0f, true, 3)]
    [InlineData(Trigger.Background, 3, 0f, true, 3)]
    [InlineData(Trigger.Quit, 3, 0f, true, 3)]
    public void A_batch_goes_at_twenty_events_ten_seconds_after_its_first_on_force_background_and_quit(
        Trigger trigger, int events, float wait, bool forced, int written)
    {
        var plugin = Plugin();
        Log(plugin, events);
        switch (trigger)
        {
            case Trigger.Force:
                plugin.ForceSendEvents(Instance);
                break;
            case Trigger.Background:
                plugin.OnBackground();
                break;
            case Trigger.Quit:
                plugin.OnQuit();
                break;
        }
        StepFor(wait);

        var lines = Lines().Where(l => l.Kind == RecordKinds.Event).ToList();
        Assert.Equal(written, lines.Count);
        // What was not written must still be waiting, so an event can't vanish unnoticed: 19
        // events after 9.5 seconds give 0 written and 19 waiting.
        Assert.Equal(events - written, plugin.WaitingCount);
        Assert.All(lines, l =>
        {
            Assert.Equal(1, l.Extra("batch").GetInt32());
            // A batch sent by count or by time is marked as not forced; one sent by
            // ForceSendEvents, OnBackground or OnQuit is marked as forced.
            Assert.Equal(forced, l.Extra("forced").GetBoolean());
            Assert.False(l.Extra("out_of_session").GetBoolean());
        });
        if (written > 0) Assert.Equal("""{"i":1}""", lines[0].Params.GetRawText());
    }

    [Fact]
    public void Three_failed_writes_retry_after_one_two_and_four_seconds_then_the_events_go_once_in_order()
    {
        var (plugin, transport) = FlakyPlugin(failures: 3);
        // The twentieth event triggers the first write at second 0, which fails. The next five
        // join the queue while the retry is pending.
        Log(plugin, 20);
        Log(plugin, 5, from: 21);
        StepFor(8f);

        // The fourth try writes both batches.
        Assert.Equal([0.0, 1, 3, 7, 7], transport.Attempts);
        Assert.Equal(Enumerable.Range(1, 25).Select(i => "e" + i), Events());
        // The numbers 1 and 2 show that failed tries use up no batch number, and that the late
        // five form a batch of their own.
        Assert.Equal([1, 1, 2, 2], Lines().Where(l => l.Name is "e1" or "e20" or "e21" or "e25").Select(l => l.Extra("batch").GetInt32()));
        Assert.Equal(0, plugin.WaitingCount);
        Assert.Equal(3, Sink.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("could not be written", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_wait_between_retries_doubles_up_to_a_minute_and_a_success_starts_it_again_at_one_second()
    {
        var (plugin, transport) = FlakyPlugin(failures: 9);
        Log(plugin, 20);
        StepFor(300f);

        var gaps = transport.Attempts.Zip(transport.Attempts.Skip(1), (a, b) => Math.Round(b - a)).ToList();
        // The ninth failure is followed by the tenth try, which succeeds, so there are nine gaps.
        // Doubling 32 would give 64, which the limit cuts to 60. The gaps add up to 243 seconds,
        // inside the 300 stepped.
        Assert.Equal([1.0, 2, 4, 8, 16, 32, 60, 60, 60], gaps);
        Assert.Equal(20, Events().Count);

        // After the success the next failure waits one second again.
        transport.Failures = 1;
        transport.Attempts.Clear();
        Log(plugin, 20, from: 21);
        StepFor(1.5f);
        Assert.Equal(2, transport.Attempts.Count);
        Assert.Equal(1.0, transport.Attempts[1] - transport.Attempts[0]);
        Assert.Equal(40, Events().Count);
    }

    [Fact]
    public void At_most_500_events_wait_the_oldest_go_and_a_dropped_line_counts_them_before_the_rest()
    {
        var (plugin, _) = FlakyPlugin(failures: 1);
        Log(plugin, 20);
        // No time passes here, so the retry is not due. Reaching twenty again must not start a
        // write either: the transport has no failure left, and a write would shrink the queue
        // below 500.
        Log(plugin, 480, from: 21);
        Assert.Equal(500, plugin.WaitingCount);
        Log(plugin, 12, from: 501);
        Assert.Equal(500, plugin.WaitingCount);
        StepFor(1.5f);

        var lines = Lines();
        var dropped = Assert.Single(lines, l => l.Kind == RecordKinds.Dropped);
        Assert.Equal("""{"reason":"queue_full","count":12}""", dropped.Params.GetRawText());
        // 512 events were logged and 12 dropped from the front, so e13 to e512 remain.
        Assert.Equal(Enumerable.Range(13, 500).Select(i => "e" + i), Events());
        Assert.True(lines.IndexOf(dropped) < lines.FindIndex(l => l.Name == "e13"));
    }

    [Fact]
    public void Withdrawn_consent_drops_the_queue_and_keeps_out_what_comes_after()
    {
        var plugin = Plugin();
        Log(plugin, 5);
        Platform.SetInt(AnalyticsConsentGate.GdprAppliesKey, 1);
        // Purpose 1 is granted but the string ends before purpose 8, which the publisher also
        // needs.
        Platform.SetString(AnalyticsConsentGate.PurposeConsentsKey, "1000000");
        Log(plugin, 3, from: 6);
        // Goes past the ten-second limit of the first five events, so they would be written now if
        // they were still queued.
        StepFor(11f);
        Assert.Equal(0, plugin.WaitingCount);

        // Grants purposes 1 and 8 again. Only e9, logged after this, may appear; e1 to e8 must not
        // come back.
        Platform.SetString(AnalyticsConsentGate.PurposeConsentsKey, "10000001");
        Log(plugin, 1, from: 9);
        plugin.ForceSendEvents(Instance);

        Assert.Equal(["e9"], Events());
    }

    [Fact]
    public void Calls_are_lines_the_key_is_only_set_and_properties_that_are_not_json_stay_text()
    {
        const string marker = "KEY-MARKER-5d1e";
        var plugin = Plugin();
        plugin.Init(Instance, marker);
        plugin.SetServer(Instance, "EU1");
        // Cut-off JSON can't be stored as an object, so the params become a JSON string holding
        // the same characters.
        plugin.LogEvent(Instance, "broken", "{\"a\":");
        plugin.LogEvent(Instance, "session_end", "{}", outOfSession: true);
        plugin.OnQuit();
        Record.Flush();

        var lines = Lines();
        // One Init call gives two lines, init and enableForegroundTracking. The events come after
        // the calls because they wait in the queue until OnQuit.
        Assert.Equal(["call init", "call enableForegroundTracking", "call setServer", "event broken", "event session_end"], lines.Select(l => l.Kind + " " + l.Name));
        Assert.Equal("""{"instance":"$default_instance","key_set":true}""", lines[0].Params.GetRawText());
        Assert.Equal("\"{\\\"a\\\":\"", lines[3].Params.GetRawText());
        Assert.True(lines[4].Extra("out_of_session").GetBoolean());
        Assert.DoesNotContain(marker, File.ReadAllText(Record.FileOf(AnalyticsServiceNames.Publisher)), StringComparison.Ordinal);
        Assert.DoesNotContain(Sink.Entries, e => e.Message.Contains(marker, StringComparison.Ordinal));
    }

    [Fact]
    public void Purposes_1_and_7_in_the_gdpr_let_only_the_attributionRecord_grow()
    {
        Platform.SetInt(AnalyticsConsentGate.GdprAppliesKey, 1);
        // Purposes 1 and 7 are on, which is enough for attribution, while the other three services
        // need purpose 8, which is missing here.
        Platform.SetString(AnalyticsConsentGate.PurposeConsentsKey, "1000001");
        var log = new Logger(Sink);
        var ids = new AnalyticsIds(Path.Combine(Dir, "analytics", "ids.json"), log);
        var attribution = new AttributionClient(Record, ids, log, Runtime.RealTime);
        var cloud = new CloudAnalyticsClient(Record, ids, log);
        var gameAnalytics = new GameAnalyticsClient(Record, log);
        var plugin = Plugin();

        attribution.EnableTcfDataCollection(true);
        attribution.Start();
        attribution.SendEvent("af_level_achieved5", new Dictionary<string, string>());
        cloud.CreateDefaultInstance();
        cloud.LogEvent("level_up");
        gameAnalytics.SetEnabledInfoLog(false);
        plugin.Init(Instance, "");
        plugin.LogEvent(Instance, "game_start_level", "{}");
        plugin.OnQuit();
        // Steps and then flushes, so that a delayed or buffered line of a refused service would be
        // in its file before the sizes are compared.
        StepFor(1f);
        Record.Flush();

        // An empty file doesn't count as grown, since a service may have its file without a line
        // in it.
        var grown = AnalyticsServiceNames.All.Where(s => File.Exists(Record.FileOf(s)) && new FileInfo(Record.FileOf(s)).Length > 0);
        Assert.Equal([AnalyticsServiceNames.Attribution], grown);
        Assert.Contains("af_level_achieved5", RecordReader.Read(Record.FileOf(AnalyticsServiceNames.Attribution)).Lines.Select(l => l.Name));
    }
}
