/*
 * Runs a whole SDK start against a recording backend and checks the events that come out: the
 * start event with its device data, the foreground event, and the reports on stalls and remote
 * configuration. Each test creates an SdkHost, binds its fakes and a BackendPlan into the static
 * Quorvent.ServiceLocator, and only then calls AnalyticsSdk.Start. Nothing moves by itself:
 * stepping the host drives start-up, timeouts and queued work, and plan.Sent is read afterwards.
 * The user-info tests share StartWithPhone, which stops at the point where the SDK is up but the
 * device has not answered yet.
 */
using Sawmill.Game.Analytics.Sdk;
using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.Consent;
using Sawmill.Game.Sdk.RemoteConfig;
using Sawmill.Game.Sdk.Watchdog;
using Sawmill.Game.Tests.Sdk;
using Sawmill.Services.Analytics;
using Sawmill.Services.Consent;

namespace Sawmill.Game.Tests.Analytics;

public sealed class UserAndHealthEventTests
{
    /// <summary>
    /// The answer the device source gives once it is told to. The SD-card sizes, the rooted flag
    /// and the emulator flag are left unset, and the start event is expected to carry them as "0"
    /// and false. Brand, manufacturer, API version, minimum frequency and time zone have no key in
    /// that event at all.
    /// </summary>
    private static readonly DeviceData Phone = new()
    {
        BrandName = "Google",
        ManufacturerName = "Google",
        ApiVersion = "34",
        CpuName = "Tensor",
        CpuNameSource = "",
        CpuVendor = "Google",
        MinCpuFrequency = 0,
        MaxCpuFrequency = 2_400_000,
        MainStorageFreeSize = 1000,
        MainStorageTotalSize = 2000,
        FreeRamOnStartup = 123_456_789,
        ConnectionCarrierName = "Telco",
        TimeZoneId = "Europe/Berlin",
        IsHeadphonesPlugged = true,
    };

    /// <summary>
    /// Engine facts picked so that the event's formatting shows: 0.567 must come out as "0.57", 0.5
    /// as "0.50" and 440.6 as "441", with a decimal point even though the locale is de-DE.
    /// </summary>
    private sealed class FixedSystem : ISystemInfo
    {
        public string DeviceModel => "Pixel Test";
        public float BatteryLevel => 0.567f;
        public string BatteryStatus => "Charging";
        public string GraphicsDeviceName => "Mali-G78";
        public string GraphicsDeviceVendor => "ARM";
        public string GraphicsDeviceVersion => "OpenGL ES 3.2";
        public bool GraphicsMultiThreaded => true;
        public int GraphicsMemorySize => 2048;
        public string ProcessorType => "ARM64";
        public int ProcessorCount => 8;
        /// <summary>
        /// Counted in megabytes here but in bytes in the event: 16384 × 1024 × 1024 = 17179869184,
        /// the expected ram_total.
        /// </summary>
        public long SystemMemorySize => 16384;
        /// <summary>
        /// The event spells this value "LandscapeLeft", so the text sent is not the name used here.
        /// </summary>
        public ScreenOrientation Orientation => ScreenOrientation.Landscape;
        public float Dpi => 440.6f;
        public int ScreenWidth => 2400;
        public int ScreenHeight => 1080;
        public float Brightness => 0.5f;
        public string Locale => "de-DE";
        public DateTime LocalNow => new(2026, 3, 1, 13, 5, 9);
        public string InternetReachability => "ReachableViaCarrierDataNetwork";
        public string EngineVersion => "1.2.3.4";
        public float MusicVolume => 0.8f;
        public bool IsMusicMuted => false;
    }

    /// <summary>A bound manager whose platform requires no consent: it asks for nothing.</summary>
    private sealed class BoundConsentManager : IConsentManager
    {
        /// <summary>
        /// The empty accessors accept a handler and drop it, so the SDK can subscribe but no
        /// consent change is ever raised during a test.
        /// </summary>
        public event Action? OnConsentStatusUpdate { add { } remove { } }

        public event Action? OnConsentFormShowed { add { } remove { } }

        public event Action? OnConsentFormClosed { add { } remove { } }

        public string PluginVersion => "test";

        public bool IsUserConsentRequired => false;

        public bool IsUserConsentMutable => false;

        public bool IsConsentFormAvailable => false;

        /// <summary>
        /// Ends at the first MoveNext, so whoever runs this coroutine goes on without waiting.
        /// </summary>
        public System.Collections.IEnumerator Initialize() { yield break; }

        public System.Collections.IEnumerator LoadConsentForm() { yield break; }

        public System.Collections.IEnumerator ShowInitialConsentForm() { yield break; }

        public void TryShowUpdateConsentForm() { }

        public void ResetConsentStatus() { }
    }

    /// <summary>
    /// Returns with the SDK initialized and the device still silent, so each test decides when, or
    /// whether, the data arrives. The caller owns the host and has to dispose it.
    /// </summary>
    private static (SdkHost Host, BackendPlan Plan, ManualDeviceSource Device) StartWithPhone()
    {
        var host = new SdkHost();
        var device = new ManualDeviceSource(Phone);
        var locator = Quorvent.ServiceLocator;
        locator.Bind<IUserAnalyticsInfo>().FromInstance(new UserAnalyticsInfo(new FixedSystem(), new DeviceSourceUserData(device)));
        locator.Bind<IConsentManager>().FromInstance(new BoundConsentManager());
        // Stored before the start so that the event reports is_gdpr_zone as 1.
        host.PlatformPreferences.SetInt(ConsentKeys.GdprApplies, 1);
        var plan = BackendPlan.BindTo(locator);
        AnalyticsSdk.Start(host, new RecordingInstaller<AlphaBackend>());
        host.StepUntil(() => Quorvent.IsInitialized);
        return (host, plan, device);
    }

    /// <summary>
    /// A lazy query over the plan: it filters again on each enumeration, so a call after more steps
    /// sees the events sent since.
    /// </summary>
    private static IEnumerable<SentEvent> Starts(BackendPlan plan) => plan.Sent.Where(e => e.Name == UserAnalyticsEventConstants.UserInfoEventName);

    [Fact]
    public void The_start_event_carries_the_engine_facts_and_the_device_data_in_order_built_on_the_main_thread()
    {
        var (host, plan, device) = StartWithPhone();
        using var _ = host;
        // The SDK is already up here, so an empty list shows that the start event is waiting for
        // the device and not for initialization.
        Assert.Empty(Starts(plan));

        // The answer arrives on a foreign thread, and the event is looked for only after the next
        // step. The thread check below then fails if the event was built straight in the callback.
        device.AnswerFromAnotherThread();
        host.Step();

        var start = Assert.Single(Starts(plan));
        Assert.True(start.Force);
        Assert.Equal(Environment.CurrentManagedThreadId, start.ThreadId);
        // The literal is wrapped for reading only; removing the line endings gives one line of
        // JSON. The comparison is on text, so the order of the keys matters, and so does whether a
        // value is quoted: cpu_cores is the string "8", while is_gdpr_zone is a bare 1.
        var expected = """
            {"model":"Pixel Test","battery_level":"0.57","battery_status":"Charging","is_rooted":false,"is_emulator":false,
            "gpu_name":"Mali-G78","gpu_vendor":"ARM","graphics_api":"OpenGL ES 3.2","gpu_is_multithreaded":"True","gpu_size":"2048",
            "cpu_name":"Tensor","cpu_type":"ARM64","cpu_vendor":"Google","cpu_cores":"8","cpu_frequency_max":"2400000",
            "ram_free":"123456789","ram_total":"17179869184","screen_orientation":"LandscapeLeft","dpi":"441","screen_width":"2400",
            "screen_height":"1080","brightness":"0.50","storage_main_free":"1000","storage_main_total":"2000","storage_sd_free":"0",
            "storage_sd_total":"0","locale":"de-DE","time":"2026-03-01 13:05:09","conn_carrier":"Telco",
            "conn_type":"ReachableViaCarrierDataNetwork","headphones_plugged":true,"is_gdpr_zone":1,"unity_version":"1.2.3.4",
            "sdk_version":"2.12.3","volume_music_value":"0.80","volume_music_muted":false}
            """.ReplaceLineEndings("");
        Assert.Equal(
            expected,
            JsonUtility.Serialize(start.Properties));
    }

    [Fact]
    public void A_silent_device_source_holds_the_start_event_10_s_of_foreground_time_then_it_goes_without_the_device_keys()
    {
        var (host, plan, device) = StartWithPhone();
        using var _ = host;

        // The first 95 steps stay just under the limit, the 100 steps without focus must not
        // count, and the last 10 cross it. If background time counted, the event would already be
        // out at the empty check.
        host.Step(95);
        host.Runtime.SetFocus(false);
        host.Step(100);
        host.Runtime.SetFocus(true);
        Assert.Empty(Starts(plan));
        host.Step(10);

        var start = Assert.Single(Starts(plan));
        // The keys that need the device, such as is_rooted, cpu_name, ram_free and the storage
        // sizes, are left out altogether instead of being sent empty. The remaining keys keep
        // their order from the full event.
        Assert.Equal(
            ["model", "battery_level", "battery_status", "gpu_name", "gpu_vendor", "graphics_api", "gpu_is_multithreaded", "gpu_size",
             "cpu_type", "cpu_cores", "ram_total", "screen_orientation", "dpi", "screen_width", "screen_height", "brightness", "locale",
             "time", "conn_type", "is_gdpr_zone", "unity_version", "sdk_version", "volume_music_value", "volume_music_muted"],
            start.Properties!.Keys);
        Assert.Single(host.SdkLines("The device's data did not come within 10 s; application_start goes without it"));

        // Data that comes after all is not a second start.
        device.AnswerFromAnotherThread();
        host.Step(2);
        Assert.Single(Starts(plan));
    }

    [Fact]
    public void App_fg_tells_the_background_time_to_two_decimals_on_the_background_free_clock_and_never_without_a_background()
    {
        var (host, plan, _) = StartWithPhone();
        using var _h = host;

        host.Runtime.SetFocus(false);
        // Turning the wall clock back three hours during the background would make a duration
        // taken from it negative. The expected time comes from the one 12.345 s step instead,
        // rounded to 12.35.
        host.Clock.Advance(TimeSpan.FromHours(-3));
        host.Step(1, 12.345f);
        host.Runtime.SetFocus(true);
        new RecordingUserAdapter(Quorvent.ServiceLocator.Resolve<AlphaBackend>()!).SendAppForeground();

        var foreground = Assert.Single(plan.Sent, e => e.Name == UserAnalyticsEventConstants.AppForegroundEventName);
        Assert.False(foreground.Force);
        // IsType demands exactly a float, so a double or a formatted string with the same value
        // would fail.
        Assert.Equal(12.35f, Assert.IsType<float>(foreground.Properties![UserAnalyticsEventConstants.TimeInBackgroundParameter]));
    }

    /// <summary>
    /// None and Minimal behave alike here: they drop both live findings but still report the stall
    /// left by the previous run. Only All adds the detected stall and the false alarm.
    /// </summary>
    [Theory]
    [InlineData(AnrCheckerAnalyticsVerbosityLevel.None, new[] { "anr_previous_session_error" })]
    [InlineData(AnrCheckerAnalyticsVerbosityLevel.Minimal, new[] { "anr_previous_session_error" })]
    [InlineData(AnrCheckerAnalyticsVerbosityLevel.All, new[] { "anr_previous_session_error", "anr_detected", "anr_false_positive_detected" })]
    public void The_watchdogs_findings_are_reported_by_its_verbosity_and_the_last_runs_stall_always(AnrCheckerAnalyticsVerbosityLevel verbosity, string[] events)
    {
        using var host = new SdkHost();
        var watchdog = new FakeAnrChecker(verbosity, new AnrData("ANR in main", "Pixel", "at Saw.Update()"));
        // Bound before the start, so the SDK finds this watchdog, with the previous run's stall in
        // it, while it initializes.
        Quorvent.ServiceLocator.Bind<IAnrChecker>().FromInstance(watchdog);
        var plan = BackendPlan.BindTo(Quorvent.ServiceLocator);
        AnalyticsSdk.Start(host, new RecordingInstaller<AlphaBackend>());
        host.StepUntil(() => Quorvent.IsInitialized);
        host.Step();

        watchdog.RaisePossible(new AnrData("stall", "Pixel", "at A()"));
        watchdog.RaiseFalse(new AnrData("false", "Pixel", "at B()"));

        var health = plan.Sent.Where(e => e.Name.StartsWith("anr_", StringComparison.Ordinal)).ToList();
        Assert.Equal(events, health.Select(e => e.Name));
        // The first entry is the previous run's stall, which goes out during start-up, ahead of
        // the two findings raised above.
        Assert.Equal("""{"title":"ANR in main","device":"Pixel","stack_trace":"at Saw.Update()"}""", JsonUtility.Serialize(health[0].Properties));
    }

    /// <summary>
    /// The three server answers are valid JSON, no answer at all, and JSON cut off in the middle.
    /// The last two both count as failed fetches and differ only in the reason, "Offline" or
    /// "Malformed". The error text is compared exactly, including its two spaces after
    /// "[Firebase]".
    /// </summary>
    [Theory]
    [InlineData("""{ "Lives": 5 }""", "remote_config_response", null)]
    [InlineData(null, "remote_config_response_error", "[RemoteConfig] [Firebase]  Fetch failed with reason: Offline")]
    [InlineData("{ \"Lives\": ", "remote_config_response_error", "[RemoteConfig] [Firebase]  Fetch failed with reason: Malformed")]
    public void Remote_configuration_fetches_are_reported(string? server, string answer, string? error)
    {
        using var host = new SdkHost(o => o.RemoteConfigJson = server);
        var plan = BackendPlan.BindTo(Quorvent.ServiceLocator);
        AnalyticsSdk.Start(host, new RecordingInstaller<AlphaBackend>());
        var remote = Quorvent.ServiceLocator.Resolve<IRemoteConfig>()!;
        // Waits for the remote configuration itself, since the response event is expected only
        // once its fetch has ended.
        host.StepUntil(() => remote.IsFullyInitialized);

        var events = plan.Sent.Where(e => e.Name.StartsWith("remote_config", StringComparison.Ordinal)).ToList();
        Assert.Equal(["remote_config_request", answer], events.Select(e => e.Name));
        Assert.All(events, e => Assert.Equal("FBS", e.Properties!["source"]));
        // The server sends the number 5, but the event carries the parameters as strings, hence
        // "5".
        if (error == null)
            Assert.Equal("5", Assert.IsAssignableFrom<IReadOnlyDictionary<string, string>>(events[1].Properties!["config_params"])["Lives"]);
        else
            Assert.Equal(error, events[1].Properties!["error_type"]);
    }
}
