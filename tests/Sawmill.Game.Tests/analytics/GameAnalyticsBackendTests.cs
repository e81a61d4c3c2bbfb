/*
 * Drives the GameAnalytics backend on an SdkHost and checks what comes out in three places: the
 * lines of the record, the host log and the services the analytics manager hands back. Each test
 * shapes the host through its options, calls AnalyticsSdk.Start and steps frames until
 * Quorvent.IsInitialized before it asserts. Quorvent and GameAnalyticsSdk are reached statically,
 * so they act on the host of the running test. Lines and Names read the record back by position,
 * and ReplaceFirst lets one test put marker keys into the settings text.
 */
using Sawmill.Engine;
using Sawmill.Game.Ads.Sdk;
using Sawmill.Game.Analytics.GameAnalytics;
using Sawmill.Game.Analytics.Sdk;
using Sawmill.Game.Sdk;
using Sawmill.Game.Tests.Sdk;
using Sawmill.Services.Analytics;
using Sawmill.Services.Records;

namespace Sawmill.Game.Tests.Analytics;

public sealed class GameAnalyticsBackendTests
{
    private const string GameKeyMarker = "GAMEKEY-MARKER-7f3a";
    private const string SecretMarker = "SECRET-MARKER-91c2";

    /// <summary>
    /// Lets a test raise the revenue event by hand. Pay does nothing while nobody has subscribed,
    /// so the backend must be started before the first call.
    /// </summary>
    private sealed class RevenueSource : IImpressionRevenueSource
    {
        public event Action<ImpressionRevenueData>? ImpressionRevenuePaid;

        public void Pay(ImpressionRevenueData data) => ImpressionRevenuePaid?.Invoke(data);
    }

    /// <summary>
    /// Reads the file anew on each call, so an index such as Lines(host)[1] counts what has been
    /// written up to that moment. The host must already have a record.
    /// </summary>
    private static List<RecordLine> Lines(SdkHost host) =>
        RecordReader.Read(host.Record!.FileOf(AnalyticsServiceNames.GameAnalytics)).Lines.ToList();

    private static List<string> Names(SdkHost host) => Lines(host).Select(l => $"{l.Kind} {l.Name}").ToList();

    [Fact]
    public void The_backend_starts_the_stand_in_under_the_analytics_object_and_feeds_it_revenue_but_no_plain_event()
    {
        using var host = new SdkHost(o => o.GameAnalytics = new GameAnalyticsClientOptions { AnswerLatencySeconds = 0.3f });
        var revenue = new RevenueSource();
        // Bound before the start, so the backend can find the source while it is being set up.
        Quorvent.ServiceLocator.Bind<IImpressionRevenueSource>().FromInstance(revenue);
        AnalyticsSdk.Start(host);
        host.StepUntil(() => Quorvent.IsInitialized);

        var service = Quorvent.ServiceLocator.Resolve<IAnalyticsManager>()!.GetService<GameAnalyticsService>()!;
        service.SendEvent("level_up", new Dictionary<string, object?> { ["level"] = 2 }, force: true);
        CommonEvents.NotifyLevelStart(5, "5");
        CommonEvents.NotifyLevelCompleted(5, "5", true);
        revenue.Pay(new ImpressionRevenueData("rewarded_video", "sim", "unit-1", "shop", 0.02, "USD"));

        // The exact list also shows what is absent: neither the forced level_up nor the level
        // start and completion left a line.
        Assert.Equal(["call set_info_log", "call initialize", "revenue rewarded_video"], Names(host));
        Assert.False(Lines(host)[1].Extra("key_set").GetBoolean());
        Assert.Equal("""{"network":"sim","ad_unit":"unit-1","placement":"shop","revenue":0.02,"currency":"USD"}""", Lines(host)[2].Params.GetRawText());
        Assert.Single(host.SdkLines("Quorvent:I: Initialize GameAnalytics"));
        // The forced level_up is answered with this one error, and the level reports add none.
        Assert.Equal(["Quorvent:E: GameAnalytics event sending not supported"], host.Log.Errors.Select(e => e.Message));
        var parent = Quorvent.Instance.SceneObject.Transform.Find(AnalyticsModuleInstaller.ParentObjectName);
        Assert.NotNull(parent?.Find(GameAnalyticsConstants.TemplateName));
    }

    [Fact]
    public void Keys_in_the_settings_reach_neither_the_record_nor_the_log_only_that_they_are_set()
    {
        using var host = new SdkHost(o =>
        {
            o.GameAnalytics = new GameAnalyticsClientOptions();
            o.EditAssets = folder =>
            {
                var settings = Path.Combine(folder, Settings.AssetName + ".json");
                var text = File.ReadAllText(settings);
                // Other sections may hold empty Android values too, so the search begins at this
                // section. If the section were missing, the index of -1 would make the slice throw
                // instead of editing the wrong place.
                var section = text.IndexOf("\"GameAnalyticsSettings\"", StringComparison.Ordinal);
                // The order matters: the first call fills the first empty value, so the second
                // call finds the next one. The game key stands before the secret key in the
                // section, as the two settings assertions below confirm.
                var edited = text[..section] + text[section..]
                    .ReplaceFirst("\"Android\": \"\"", $"\"Android\": \"{GameKeyMarker}\"")
                    .ReplaceFirst("\"Android\": \"\"", $"\"Android\": \"{SecretMarker}\"");
                File.WriteAllText(settings, edited);
            };
        });
        AnalyticsSdk.Start(host);
        host.StepUntil(() => Quorvent.IsInitialized);
        GameAnalyticsSdk.NewProgressionEvent(ProgressionStatus.Start, "classic_level_1");
        host.Record!.Flush();

        // Proves that the edit reached the loaded settings. Without this, the searches below would
        // pass simply because no key had been set.
        Assert.Equal(GameKeyMarker, Quorvent.Settings.GameAnalyticsSettings.GameKey.Android);
        Assert.Equal(SecretMarker, Quorvent.Settings.GameAnalyticsSettings.SecretKey.Android);
        Assert.True(Lines(host)[1].Extra("key_set").GetBoolean());
        var files = Directory.GetFiles(host.DataDir, "*", SearchOption.AllDirectories);
        // Keeps the loop from passing over an empty folder.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var text = File.ReadAllText(file);
            Assert.DoesNotContain(GameKeyMarker, text, StringComparison.Ordinal);
            Assert.DoesNotContain(SecretMarker, text, StringComparison.Ordinal);
        }
        Assert.DoesNotContain(host.Log.Entries, e => e.Message.Contains(GameKeyMarker, StringComparison.Ordinal) || e.Message.Contains(SecretMarker, StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases cover both sides of the 10 s limit: no answer ever, a good answer at 15 s that
    /// comes too late, and a failure at 1 s that comes in time.
    /// </summary>
    [Theory]
    [InlineData(GameAnalyticsAnswer.Never, 0f)]
    [InlineData(GameAnalyticsAnswer.Started, 15f)]
    [InlineData(GameAnalyticsAnswer.Failed, 1f)]
    public void A_stand_in_that_answers_late_never_or_with_a_failure_does_not_hold_the_start(GameAnalyticsAnswer answer, float latency)
    {
        using var host = new SdkHost(o => o.GameAnalytics = new GameAnalyticsClientOptions { Answer = answer, AnswerLatencySeconds = latency });
        AnalyticsSdk.Start(host);

        host.StepUntil(() => Quorvent.IsInitialized, maxFrames: 120);
        // Carries the run past the 15 s answer, so that the late start has happened when the
        // progression event is sent below.
        host.Step(80);

        // A service whose start failed is not handed out, so the lookup gives null even in the
        // case where the answer arrives later.
        Assert.Null(Quorvent.ServiceLocator.Resolve<IAnalyticsManager>()!.GetService<GameAnalyticsService>());
        Assert.Contains("Quorvent:E: Service GameAnalyticsService initialized with status Failed", host.Log.Errors.Select(e => e.Message));
        // Only the limit running out writes this message. Never and the 15 s answer meet it, while
        // the failure at 1 s ends the wait before the limit.
        Assert.Equal(answer != GameAnalyticsAnswer.Failed, host.Log.Errors.Any(e => e.Message.Contains("did not answer its start within 10 s", StringComparison.Ordinal)));
        // The game's own progression events go straight to the stand-in, which writes them once it has started.
        GameAnalyticsSdk.NewProgressionEvent(ProgressionStatus.Start, "classic_level_1");
        Assert.Equal(answer == GameAnalyticsAnswer.Started, Names(host).Contains("progression classic_level_1"));
    }

    [Fact]
    public void A_record_that_cannot_be_written_is_one_error_and_the_sdk_and_the_events_go_on()
    {
        // A file where the folder should be.
        var blocker = Path.GetTempFileName();
        using var host = new SdkHost(o =>
        {
            o.GameAnalytics = new GameAnalyticsClientOptions();
            // The path runs through an existing file, so no directory can be created there.
            o.AnalyticsFolder = Path.Combine(blocker, "analytics");
        });
        AnalyticsSdk.Start(host);
        host.StepUntil(() => Quorvent.IsInitialized);
        // Five events against a single expected error show that the failure is reported once and
        // not again for each event.
        for (var i = 1; i <= 5; i++) GameAnalyticsSdk.NewProgressionEvent(ProgressionStatus.Complete, "classic_level_" + i);

        Assert.NotNull(Quorvent.ServiceLocator.Resolve<IAnalyticsManager>()!.GetService<GameAnalyticsService>());
        Assert.Single(host.Log.Errors);
        Assert.Contains("cannot be opened", host.Log.Errors[0].Message, StringComparison.Ordinal);
        File.Delete(blocker);
    }
}

internal static class TextExtensions
{
    /// <summary>
    /// Compares ordinally and returns the text unchanged when there is no match. For "a-b-b" with
    /// "b" replaced by "x", the match is at 2, so "a-" + "x" + "-b" gives "a-x-b".
    /// </summary>
    public static string ReplaceFirst(this string text, string find, string replacement)
    {
        var at = text.IndexOf(find, StringComparison.Ordinal);
        return at < 0 ? text : text[..at] + replacement + text[(at + find.Length)..];
    }
}
