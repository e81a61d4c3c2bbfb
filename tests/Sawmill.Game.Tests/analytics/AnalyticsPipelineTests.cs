/*
 * Checks how the analytics module starts its backends and passes events to them. Each test opens
 * an SdkHost, binds a BackendPlan in the service locator and then calls AnalyticsSdk.Start, which
 * loads the first scene, adds the installers and initialises the SDK. The plan must be bound
 * before that, because a recording backend looks it up when its dependencies are resolved and
 * otherwise keeps a private one the test can't see. Frames are then stepped until
 * Quorvent.IsInitialized, and the results are read from the plan's Journal and Sent lists and from
 * the host's log.
 */
using Sawmill.Game.Analytics.Sdk;
using Sawmill.Game.Sdk;
using Sawmill.Game.Tests.Sdk;

namespace Sawmill.Game.Tests.Analytics;

public sealed class AnalyticsPipelineTests
{
    /// <summary>
    /// A null expected line means nothing may be logged. The forced rows show that force bypasses
    /// neither the empty-name check, which logs an error, nor the filter, which logs information.
    /// </summary>
    [Theory]
    [InlineData(null, false, false, "Quorvent:E: AlphaBackend : has empty event name")]
    [InlineData("", false, false, "Quorvent:E: AlphaBackend : has empty event name")]
    [InlineData("   ", true, false, "Quorvent:E: AlphaBackend : has empty event name")]
    [InlineData("blocked", false, false, "Quorvent:I: AlphaBackend : blocked was blocked by filter")]
    [InlineData("blocked", true, false, "Quorvent:I: AlphaBackend : blocked was blocked by filter")]
    [InlineData("allowed", true, true, null)]
    public void A_backend_drops_empty_and_filtered_names_forced_or_not(string? name, bool force, bool sent, string? line)
    {
        using var host = new SdkHost();
        var plan = BackendPlan.BindTo(Quorvent.ServiceLocator);
        // Filters are looked up by the backend's exact runtime type. "blocked" is listed twice, so
        // the filter has to accept duplicates.
        plan.Filters[typeof(AlphaBackend)] = new EventsFilter(["blocked", "blocked", "other"]);
        AnalyticsSdk.Start(host, new RecordingInstaller<AlphaBackend>());
        host.StepUntil(() => Quorvent.IsInitialized);
        var backend = Quorvent.ServiceLocator.Resolve<AlphaBackend>()!;
        // Starting already sends events such as application_start, so they are dropped here and
        // the log is read from its present length on.
        plan.Sent.Clear();
        var before = host.Log.Entries.Count;

        backend.SendEvent(name!, new Dictionary<string, object?> { ["k"] = 1 }, force);

        Assert.Equal(sent ? [name!] : [], plan.Sent.Select(e => e.Name));
        var lines = host.Log.Entries.Skip(before).Select(e => e.Message).ToList();
        Assert.Equal(line == null ? [] : [line], lines);
    }

    [Fact]
    public void Backends_start_by_descending_priority_then_type_name_a_frame_apart_and_get_their_adapters_in_order()
    {
        using var host = new SdkHost();
        var plan = BackendPlan.BindTo(Quorvent.ServiceLocator);
        // The installers are added in an order unlike the expected one, so the result can come
        // only from sorting: HighBackend has priority 10, and Alpha precedes Beta by name.
        AnalyticsSdk.Start(host, new RecordingInstaller<BetaBackend>(), new RecordingInstaller<AlphaBackend>(), new RecordingInstaller<HighBackend>());
        host.StepUntil(() => Quorvent.IsInitialized);

        string[] Hooks(string backend) =>
            [.. new[] { "mediation", "game", "user", "crosspromo", "health", "deeplink", "remote" }.Select(h => $"hook {backend} {h}")];
        // The number after @ is Time.FrameCount at the backend's Initialize. All seven hooks of
        // one backend come before the next backend starts, and application_start goes out only
        // after the last one is installed.
        Assert.Equal(
            [
                "start HighBackend@0", .. Hooks("HighBackend"),
                "start AlphaBackend@1", .. Hooks("AlphaBackend"),
                "start BetaBackend@2", .. Hooks("BetaBackend"),
                "event HighBackend application_start forced",
                "event AlphaBackend application_start forced",
                "event BetaBackend application_start forced",
            ],
            plan.Journal.Where(j => !j.Contains("remote_config", StringComparison.Ordinal)));
        var manager = Quorvent.ServiceLocator.Resolve<IAnalyticsManager>()!;
        Assert.True(manager.IsInitialized);
        Assert.NotNull(manager.GetService<HighBackend>());
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void A_backend_that_failed_gets_no_adapters_and_no_events_and_the_start_goes_on()
    {
        using var host = new SdkHost();
        var plan = BackendPlan.BindTo(Quorvent.ServiceLocator);
        plan.Answers[typeof(AlphaBackend)] = PlannedAnswer.Failed;
        AnalyticsSdk.Start(host, new RecordingInstaller<AlphaBackend>(), new RecordingInstaller<BetaBackend>());
        host.StepUntil(() => Quorvent.IsInitialized);
        // Level 5 is a multiple of 5 and not above 20, so CloudLikeLevelAdapter sends
        // af_level_achieved5 for BetaBackend.
        CommonEvents.NotifyLevelCompleted(5, "5", true);

        Assert.DoesNotContain(plan.Journal, j => j.Contains("Alpha", StringComparison.Ordinal) && !j.StartsWith("start", StringComparison.Ordinal));
        Assert.Equal(["application_start", "af_level_achieved5"], plan.SentNames("BetaBackend").Where(n => !n.StartsWith("remote", StringComparison.Ordinal)));
        Assert.Null(Quorvent.ServiceLocator.Resolve<IAnalyticsManager>()!.GetService<AlphaBackend>());
        Assert.Equal(
            ["Quorvent:E: Service AlphaBackend initialized with status Failed",
             "Quorvent:E: Service with type Sawmill.Game.Tests.Analytics.AlphaBackend is empty"],
            host.Log.Errors.Select(e => e.Message));
    }

    [Fact]
    public void Without_a_backend_the_module_finishes_at_once_and_still_asks_for_the_device_data()
    {
        // This source never answers unless told to, so the test also shows that initialisation
        // doesn't wait for the device data.
        var device = new ManualDeviceSource(new Services.Analytics.DeviceData());
        using var host = new SdkHost(o => o.DeviceSource = device);
        AnalyticsSdk.Start(host);
        host.Step();

        Assert.True(Quorvent.IsInitialized);
        Assert.Equal(1, device.Requests);
        Assert.Empty(Quorvent.ServiceLocator.Resolve<IAnalyticsManagerSettings>()!.Services);
    }

    [Fact]
    public void A_backend_silent_for_10_s_of_foreground_time_counts_as_failed_and_a_late_answer_is_ignored()
    {
        using var host = new SdkHost();
        var plan = BackendPlan.BindTo(Quorvent.ServiceLocator);
        plan.Answers[typeof(AlphaBackend)] = PlannedAnswer.Never;
        AnalyticsSdk.Start(host, new RecordingInstaller<AlphaBackend>(), new RecordingInstaller<BetaBackend>());

        // The limit has to fall between 95 and 105 focused frames. The 300 frames without focus
        // would exceed it by themselves if they were counted.
        host.Step(95);
        host.Runtime.SetFocus(false);
        host.Step(300);
        host.Runtime.SetFocus(true);
        Assert.False(Quorvent.IsInitialized);

        host.StepUntil(() => Quorvent.IsInitialized, maxFrames: 10);
        Assert.Equal(
            ["Quorvent:E: AlphaBackend did not answer its start within 10 s of foreground time; it counts as failed",
             "Quorvent:E: Service AlphaBackend initialized with status Failed"],
            host.Log.Errors.Select(e => e.Message));
        Assert.Contains("event BetaBackend application_start forced", plan.Journal);

        // A late Success must not install the adapters; it leaves just one log line.
        Quorvent.ServiceLocator.Resolve<AlphaBackend>()!.AnswerNow(InitializationStatus.Success);
        Assert.DoesNotContain(plan.Journal, j => j.StartsWith("hook AlphaBackend", StringComparison.Ordinal));
        Assert.Single(host.SdkLines("AlphaBackend answered Success after its time-out; it stays failed"));
    }
}
