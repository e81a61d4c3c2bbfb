/*
 * Runs the remote config service with its Firebase backend over a simulated client and checks the
 * status, errors, values and log lines that a fetch leaves. StartSdk brings the SDK to the point
 * where the service is up but the first fetch has not been answered; a test then adds its handlers
 * and steps frames until IsFullyInitialized or the next status. Handlers added later would miss
 * the outcome. The JSON text given to the host plays the server's content, and host.Clock is moved
 * by hand to age a fetch.
 */
using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.RemoteConfig;
using Sawmill.Services.RemoteConfig;

namespace Sawmill.Game.Tests.Sdk;

public class FirebaseBackendTests
{
    private static readonly DateTime s_fetched = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// A successful fetch gives Remotes up to an age of 3 seconds and Cached from 4 on; a negative
    /// age, as after the clock was set back, counts as fresh. A failed or pending fetch gives
    /// Cached when an earlier one is known.
    /// </summary>
    [Theory]
    [InlineData(0, LastFetchStatus.Success, false, RemoteConfigStatus.Remotes)]
    [InlineData(3, LastFetchStatus.Success, false, RemoteConfigStatus.Remotes)]
    [InlineData(4, LastFetchStatus.Success, false, RemoteConfigStatus.Cached)]
    [InlineData(0, LastFetchStatus.Failure, false, RemoteConfigStatus.Cached)]
    [InlineData(0, LastFetchStatus.Pending, false, RemoteConfigStatus.Cached)]
    [InlineData(-5, LastFetchStatus.Success, false, RemoteConfigStatus.Remotes)]
    [InlineData(999999, LastFetchStatus.Failure, true, RemoteConfigStatus.Defaults)]
    [InlineData(999999, LastFetchStatus.Success, true, RemoteConfigStatus.Defaults)]
    public void The_status_follows_the_age_and_outcome_of_the_last_fetch(
        long secondsSinceFetch, LastFetchStatus lastStatus, bool neverFetched, RemoteConfigStatus expected)
    {
        // The Unix epoch as fetch time stands for no fetch yet and gives Defaults for success and
        // failure alike.
        var fetchTime = neverFetched ? DateTime.UnixEpoch : s_fetched;
        Assert.Equal(expected, FirebaseRemoteConfigService.StatusFor(secondsSinceFetch, lastStatus, fetchTime));
    }

    /// <summary>
    /// Stops before the first fetch is answered. The frames are stepped with no time passing, so a
    /// fetch latency does not run down here and the caller can still subscribe.
    /// </summary>
    private static IRemoteConfig StartSdk(SdkHost host)
    {
        host.LoadFirstScene();
        Quorvent.Initialize();
        var remote = Quorvent.ServiceLocator.Resolve<IRemoteConfig>()!;
        // The analytics module starts first and takes its frame.
        host.StepUntil(() => remote.IsServiceInitialized, deltaTime: 0f);
        return remote;
    }

    [Fact]
    public void First_run_without_a_server_ends_on_the_defaults()
    {
        using var host = new SdkHost();
        var remote = StartSdk(host);
        var errors = new List<RemoteConfigError>();
        remote.Error += errors.Add;
        host.StepUntil(() => remote.IsFullyInitialized);

        Assert.Equal(RemoteConfigStatus.Defaults, remote.Status);
        var error = Assert.Single(errors);
        Assert.Equal(ErrorType.FetchFailed, error.ErrorType);
        Assert.Equal("[RemoteConfig] [Firebase]  Fetch failed with reason: Offline", error.Log);
        Assert.Equal(FilterData.DefaultValue, Quorvent.ServiceLocator.Resolve<FilterData>()!.FirebaseAnalyticsFilter);
    }

    [Fact]
    public void A_fresh_fetch_gives_remotes_and_a_refetch_within_the_expiry_is_served_cached()
    {
        using var host = new SdkHost(o => o.RemoteConfigJson = """{ "FBSEventsFilter": { "BlockedEvents": ["screen_show"] }, "Lives": 5 }""");
        var remote = StartSdk(host);
        host.StepUntil(() => remote.IsFullyInitialized);

        Assert.Equal(RemoteConfigStatus.Remotes, remote.Status);
        Assert.Equal("5", remote.GetString("Lives"));
        Assert.Equal("""{ "BlockedEvents": ["screen_show"] }""", Quorvent.ServiceLocator.Resolve<FilterData>()!.FirebaseAnalyticsFilter);

        // 600 seconds: too old to count as a fresh fetch, which ends after 3, yet within the
        // expiry, so the client answers from its cache.
        host.Clock.Advance(TimeSpan.FromMinutes(10));
        var statuses = new List<RemoteConfigStatus>();
        remote.StatusChanged += statuses.Add;
        remote.CheckForUpdates();
        host.StepUntil(() => statuses.Count > 0);

        Assert.Equal([RemoteConfigStatus.Cached], statuses);
        Assert.Equal("5", remote.GetString("Lives"));
    }

    [Fact]
    public void Without_the_settings_asset_every_fetch_goes_to_the_server()
    {
        using var host = new SdkHost(o =>
        {
            o.RemoteConfigJson = """{ "Lives": 5 }""";
            o.EditAssets = folder => File.Delete(Path.Combine(folder, "FirebaseRemoteConfigSettings.json"));
        });
        var remote = StartSdk(host);
        host.StepUntil(() => remote.IsFullyInitialized);
        // The new value can only be seen if the second fetch really goes to the server; a cached
        // answer would still give 5. With the asset in place the same ten minutes give Cached.
        File.WriteAllText(host.RemoteConfigFile, """{ "Lives": 6 }""");
        host.Clock.Advance(TimeSpan.FromMinutes(10));

        var statuses = new List<RemoteConfigStatus>();
        remote.StatusChanged += statuses.Add;
        remote.CheckForUpdates();
        host.StepUntil(() => statuses.Count > 0);

        Assert.Equal([RemoteConfigStatus.Remotes], statuses);
        Assert.Equal("6", remote.GetString("Lives"));
    }

    [Fact]
    public void A_slow_fetch_keeps_the_defaults_until_the_answer_arrives_and_the_sdk_does_not_wait_for_it()
    {
        using var host = new SdkHost(o =>
        {
            o.RemoteConfigJson = """{ "Lives": 5 }""";
            o.FetchLatencySeconds = 2f;
        });
        var remote = StartSdk(host);
        host.Step();
        Assert.True(Quorvent.IsInitialized);

        // With 0.1 s a frame, 16 frames have passed after this, 1.6 s of the 2 s latency; the ten
        // below bring it to 2.6 s.
        host.Step(15);
        Assert.False(remote.IsFullyInitialized);
        Assert.Equal(RemoteConfigStatus.Defaults, remote.Status);

        host.Step(10);
        Assert.True(remote.IsFullyInitialized);
        Assert.Equal(RemoteConfigStatus.Remotes, remote.Status);
    }

    public static TheoryData<SimulatedFetchFailure, ErrorType, string> Failures => new()
    {
        { SimulatedFetchFailure.Faulted, ErrorType.FetchFailed, "Fetch was not completed, last failure reason: Error" },
        { SimulatedFetchFailure.Pending, ErrorType.FetchPending, "[RemoteConfig] [Firebase]  Fetch still in pending, last failure reason: Throttled" },
        { SimulatedFetchFailure.Offline, ErrorType.FetchFailed, "[RemoteConfig] [Firebase]  Fetch failed with reason: Offline" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Every_failed_fetch_still_sets_a_status(SimulatedFetchFailure failure, ErrorType type, string log)
    {
        using var host = new SdkHost(o => o.RemoteConfigJson = """{ "Lives": 5 }""");
        // Set before StartSdk, which starts the fetch. The server content exists, so the failure
        // comes from this option alone.
        host.ClientOptions.SimulatedFailure = failure;
        var remote = StartSdk(host);
        var errors = new List<RemoteConfigError>();
        remote.Error += errors.Add;
        host.StepUntil(() => remote.IsFullyInitialized);

        Assert.Equal(RemoteConfigStatus.Defaults, remote.Status);
        Assert.Equal(new RemoteConfigError(type, log), Assert.Single(errors));
    }

    [Theory]
    [InlineData("FilterData.Updated")]
    [InlineData("FullyInitialized")]
    [InlineData("StatusChanged")]
    public void A_subscriber_that_throws_is_logged_the_others_still_run_and_a_failed_fetch_reports_once(string eventName)
    {
        using var host = new SdkHost();
        var remote = StartSdk(host);
        var statuses = new List<RemoteConfigStatus>();
        remote.StatusChanged += statuses.Add;
        var errors = new List<RemoteConfigError>();
        remote.Error += errors.Add;
        var heard = new List<string>();
        // Names without an arm of their own fall to StatusChanged, so a new event needs both an
        // InlineData line and an arm here.
        Action<string> subscribe = eventName switch
        {
            "FilterData.Updated" => name => Quorvent.ServiceLocator.Resolve<FilterData>()!.Updated += _ => Hear(name),
            "FullyInitialized" => name => remote.FullyInitialized += () => Hear(name),
            _ => name => remote.StatusChanged += _ => Hear(name),
        };
        subscribe("first");
        // Placed between the other two because a plain multicast call would stop at the exception
        // and never reach the third.
        subscribe("throws");
        subscribe("third");

        host.StepUntil(() => remote.IsFullyInitialized);
        // Leaves time for a second report of the same failure, which the single status and error
        // below rule out.
        host.Step(10);

        Assert.Equal([RemoteConfigStatus.Defaults], statuses);
        Assert.Equal(ErrorType.FetchFailed, Assert.Single(errors).ErrorType);
        Assert.Equal(["first", "third"], heard);
        Assert.Single(host.SdkLines($"[RemoteConfig] A subscriber of {eventName} failed: System.InvalidOperationException: subscriber broke"));

        void Hear(string name)
        {
            if (name == "throws") throw new InvalidOperationException("subscriber broke");
            heard.Add(name);
        }
    }

    [Fact]
    public void A_cancelled_fetch_reports_the_cancellation()
    {
        using var host = new SdkHost(o => o.RemoteConfigJson = """{ "Lives": 5 }""");
        host.ClientOptions.SimulatedFailure = SimulatedFetchFailure.NeverCompletes;
        var remote = StartSdk(host);
        var errors = new List<RemoteConfigError>();
        remote.Error += errors.Add;
        host.Step(3);
        Assert.False(remote.IsFullyInitialized);

        // The fetch would never end by itself; stopping it still leads to full initialisation,
        // with Cancelled as the error and the defaults in force.
        remote.StopFetch();
        host.StepUntil(() => remote.IsFullyInitialized);

        Assert.Equal(ErrorType.Cancelled, Assert.Single(errors).ErrorType);
        Assert.Equal(RemoteConfigStatus.Defaults, remote.Status);
        Assert.Single(host.SdkLines("[RemoteConfig] actual status on cancel Defaults"));
    }

    [Fact]
    public void A_malformed_server_file_is_a_failed_fetch_with_a_clear_line()
    {
        // The text breaks off inside the object. The parse error becomes a failed fetch with a log
        // line and does not surface as an exception.
        using var host = new SdkHost(o => o.RemoteConfigJson = """{ "Lives": 5, """);
        var remote = StartSdk(host);
        host.StepUntil(() => remote.IsFullyInitialized);

        Assert.Equal(RemoteConfigStatus.Defaults, remote.Status);
        Assert.Single(host.Log.Find("remote-config.json' is malformed, the fetch failed"));
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void A_key_the_backend_does_not_know_reads_as_the_default_with_the_double_blank_warning()
    {
        using var host = new SdkHost();
        StartSdk(host);
        var backend = Quorvent.ServiceLocator.Resolve<IRemoteConfigService>()!;

        Assert.Equal(0, backend.GetInt("Nothing"));
        Assert.Equal("", backend.GetString("Nothing"));
        // One warning for each of the two reads above, counted before the enum reads can add to
        // them.
        Assert.Equal(2, host.SdkLines("[RemoteConfig] [Firebase]  Has no data for Nothing, return type default value").Count);
        // The two enum reads differ on a missing key: the one given a Type throws, the generic one
        // returns the default value.
        Assert.Throws<ArgumentException>(() => backend.GetEnum("Nothing", typeof(Difficulty)));
        Assert.Equal(Difficulty.Easy, backend.GetEnum<Difficulty>("Nothing"));
    }

    [Fact]
    public void A_real_time_update_is_activated_and_reported_when_the_settings_allow_it()
    {
        using var host = new SdkHost(o =>
        {
            o.RemoteConfigJson = """{ "Lives": 5 }""";
            // Replaces the whole asset, so the expiry is given too: 43200 seconds, twelve hours,
            // keeps the first fetch valid throughout the test.
            o.EditAssets = folder => File.WriteAllText(Path.Combine(folder, "FirebaseRemoteConfigSettings.json"),
                """{ "ExpirationTimeInSeconds": 43200, "IsRuntimeUpdateSupported": true }""");
        });
        var remote = StartSdk(host);
        host.StepUntil(() => remote.IsFullyInitialized);

        File.WriteAllText(host.RemoteConfigFile, """{ "Lives": 7 }""");
        // This call announces the new content; the test never asks for an update, so 7 arrives
        // only through the push.
        host.Client.PublishServerChanges();
        host.StepUntil(() => remote.GetString("Lives") == "7");

        Assert.Single(host.SdkLines("[RemoteConfig] [Firebase] Updated keys: Lives"));
        Assert.Equal(RemoteConfigStatus.Remotes, remote.Status);
    }
}
