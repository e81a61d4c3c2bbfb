/*
 * Tests the Firebase analytics backend over a cloud client whose answers the test chooses. Most
 * tests build a host with the options, asset files and preferences they need, let Started run the
 * SDK until it is initialized, act through the service or the ad dispatcher, and then read the
 * backend's record file with Lines or Events. The revenue filter tests skip the start and call the
 * ad adapter directly, some with a journal that collects its events. The consent tests store a
 * string made by TcText and check the device storage flag and how a failed id request is logged.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Sawmill.Engine.Storage;
using Sawmill.Game.Analytics.Cloud;
using Sawmill.Game.Analytics.Sdk;
using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.Advertising;
using Sawmill.Game.Tests.Sdk;
using Sawmill.Services.Analytics;
using Sawmill.Services.Consent;
using Sawmill.Services.Records;

namespace Sawmill.Game.Tests.Analytics;

public sealed class CloudBackendTests
{
    /// <summary>
    /// A null client option becomes the default options, while the other arguments reach the host
    /// as they are, null included.
    /// </summary>
    private static SdkHost Host(CloudAnalyticsClientOptions? cloud = null, Action<string>? assets = null, MemoryPreferenceStore? platform = null,
        MemoryPreferenceStore? prefs = null) =>
        new(o =>
        {
            o.CloudAnalytics = cloud ?? new CloudAnalyticsClientOptions();
            o.EditAssets = assets;
            o.PlatformPreferences = platform;
            o.Preferences = prefs;
        });

    /// <summary>
    /// Initialization also completes when the backend fails to start, and the manager then has no
    /// such service, so the result can be null. Tests that need the service must check it or assert
    /// it with "!".
    /// </summary>
    private static FirebaseAnalyticsService? Started(SdkHost host)
    {
        AnalyticsSdk.Start(host);
        host.StepUntil(() => Quorvent.IsInitialized);
        return Quorvent.ServiceLocator.Resolve<IAnalyticsManager>()!.GetService<FirebaseAnalyticsService>();
    }

    /// <summary>
    /// Reads the file anew on each call, so the list shows what had been written by then and does
    /// not grow afterwards.
    /// </summary>
    private static List<RecordLine> Lines(SdkHost host) => RecordReader.Read(host.Record!.FileOf(AnalyticsServiceNames.Cloud)).Lines.ToList();

    /// <summary>
    /// Gives the bare name when the parameters are missing or an empty object, otherwise the name
    /// with the raw JSON right behind it, as in typed{"small":3}. An expected "af_ad_reward5" thus
    /// also says that the event has no parameters.
    /// </summary>
    private static List<string> Events(SdkHost host) =>
        Lines(host).Where(l => l.Kind == RecordKinds.Event).Select(l => l.Name + (l.Params.ValueKind == System.Text.Json.JsonValueKind.Object && l.Params.EnumerateObject().Any() ? l.Params.GetRawText() : "")).ToList();

    private static void WriteAsset(string folder, string name, string json) => File.WriteAllText(Path.Combine(folder, name + ".json"), json);

    /// <summary>
    /// Revenue of 0.25 is exact in binary, so it prints as 0.25 in the record and in the journal
    /// without rounding digits.
    /// </summary>
    private static AdActionParams Impression(AdType type, string network) => new(type, AdActionResultType.Success, "shop")
    {
        MediationName = "AppLovin",
        AdNetworkName = network,
        AdFormatName = "REWARDED",
        Revenue = 0.25,
    };

    /// <summary>
    /// Only int, long and double keep a numeric kind. Null becomes empty text, and bool, float and
    /// short become text too, although two of them are numbers. The long lies outside the int
    /// range, so a narrowing conversion would show.
    /// </summary>
    public static TheoryData<object?, CloudParameterKind, string> Kinds => new()
    {
        { null, CloudParameterKind.Text, "" },
        { 7, CloudParameterKind.Long, "7" },
        { -3_000_000_000L, CloudParameterKind.Long, "-3000000000" },
        { 0.5, CloudParameterKind.Double, "0.5" },
        { "shop", CloudParameterKind.Text, "shop" },
        { true, CloudParameterKind.Text, "True" },
        { 1.25f, CloudParameterKind.Text, "1.25" },
        { (short)4, CloudParameterKind.Text, "4" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_property_becomes_a_parameter_of_its_kind_and_the_rest_invariant_text(object? value, CloudParameterKind kind, string text)
    {
        using var culture = new CommaCulture();

        var parameter = Assert.Single(FirebaseAnalyticsService.ToParameters(new Dictionary<string, object?> { ["p"] = value }));

        Assert.Equal("p", parameter.Name);
        Assert.Equal(kind, parameter.Kind);
        // Formats only the Long and Double values here. A text value passes through unchanged, so
        // a "1,25" made with the current culture would still fail the test.
        Assert.Equal(text, Convert.ToString(parameter.Value, CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_started_backend_writes_its_steps_and_events_with_typed_parameters_and_the_cloud_level_rule()
    {
        using var host = Host();
        var service = Started(host);
        Assert.NotNull(service);

        service.SendEvent("bare");
        service.SendEvent("typed", new Dictionary<string, object?> { ["small"] = 3, ["none"] = null, ["share"] = 0.75, ["where"] = "shop" });
        // Of these three notices only the completion of level 5 yields an event: a level start
        // sends none, and neither does completing level 7.
        CommonEvents.NotifyLevelStart(5, "5");
        CommonEvents.NotifyLevelCompleted(5, "5", true);
        CommonEvents.NotifyLevelCompleted(7, "7", true);

        // The order is part of the check: dependencies first, then the instance, then its log
        // level.
        Assert.Equal(["check_dependencies", "default_instance", "set_log_level"], Lines(host).Where(l => l.Kind == RecordKinds.Call).Select(l => l.Name));
        Assert.Equal(["bare", """typed{"small":3,"none":"","share":0.75,"where":"shop"}""", "af_level_achieved5"], Events(host));
        Assert.Single(host.SdkLines("Quorvent:I: Initialize Firebase"));
        Assert.Same(service, Quorvent.ServiceLocator.Resolve<IFirebaseAnalytics>());
    }

    [Fact]
    public void The_ad_adapter_hears_all_three_mediated_types_even_when_the_settings_enable_none()
    {
        using var host = Host(assets: folder =>
        {
            var settings = Path.Combine(folder, Settings.AssetName + ".json");
            // Replace does nothing when the asset lacks this exact text, so the test later checks
            // that the loaded setting really is 0.
            File.WriteAllText(settings, File.ReadAllText(settings).Replace("\"SupportedAdModules\": 7", "\"SupportedAdModules\": 0"));
        });
        Started(host);
        var dispatcher = Quorvent.ServiceLocator.Resolve<IAnalyticsMediationAdsService>()!;

        // Four types go in but only three pairs of events come out, because in-game ads are not
        // forwarded to the cloud backend.
        foreach (var type in new[] { AdType.Banner, AdType.Interstitial, AdType.RewardedVideo, AdType.InGameAds })
            dispatcher.SendAdImpressionReceived(Impression(type, "Sim"));

        Assert.Equal(0, Quorvent.Settings.AdvertisingSettings.SupportedAdModules);
        Assert.Equal(
        [
            "custom_ad_impression", "ad_impression", "custom_ad_impression", "ad_impression", "custom_ad_impression", "ad_impression",
        ], Lines(host).Where(l => l.Kind == RecordKinds.Event).Select(l => l.Name));
        // Each impression writes the custom event and then the standard one, so index 2 is the
        // custom event of the second type, the interstitial.
        Assert.Equal(
            """{"ad_platform":"AppLovin","ad_source":"Sim","ad_unit_name":"interstitial","ad_format":"REWARDED","placement":"shop","currency":"USD","value":0.25}""",
            Lines(host).Where(l => l.Kind == RecordKinds.Event).ElementAt(2).Params.GetRawText());
    }

    /// <summary>
    /// Names no networks, so the filter works with its default list.
    /// </summary>
    private const string FilterOn = """{ "RevenueFilterEnabledAndroid": true }""";

    /// <summary>
    /// A network is filtered when it contains a listed name, whatever the case: "SimNet" contains
    /// "Sim". The reverse does not count, so "Google Ad" passes although it is the beginning of a
    /// filtered name, and an empty network contains none. A list in the asset replaces the default
    /// one, which is why "AdMob" passes when only "Sim" is listed. The iOS switch has no effect
    /// here.
    /// </summary>
    [Theory]
    [InlineData(null, "AdMob", true)]
    [InlineData("""{ "RevenueFilterEnabledAndroid": false }""", "AdMob", true)]
    [InlineData("""{ "RevenueFilterEnabledAndroid": false, "RevenueFilterEnabledIos": true }""", "AdMob", true)]
    [InlineData(FilterOn, "AdMob", false)]
    [InlineData(FilterOn, "admob native", false)]
    [InlineData(FilterOn, "Bidding via google ad MANAGER 360", false)]
    [InlineData(FilterOn, "Google Ad", true)]
    [InlineData(FilterOn, "", true)]
    [InlineData("""{ "RevenueFilterEnabledAndroid": true, "NetworksToFilter": ["Sim", "sim"] }""", "SimNet", false)]
    [InlineData("""{ "RevenueFilterEnabledAndroid": true, "NetworksToFilter": ["Sim"] }""", "AdMob", true)]
    public void An_impression_is_the_custom_event_and_the_standard_one_unless_its_network_contains_a_filtered_name(string? filterAsset, string network, bool standard)
    {
        using var host = new SdkHost(o => o.EditAssets = folder =>
        {
            // A null asset leaves the folder as the host made it, which is the case without any
            // filter settings.
            if (filterAsset != null) WriteAsset(folder, FirebaseRevenueFilterSettings.AssetName, filterAsset);
        });
        host.LoadFirstScene();
        var journal = new AdEventJournal();
        // The adapter writes into the journal instead of a started service, so the test sees its
        // events without dependencies or a record file.
        var ads = new FirebaseAnalyticsMediationAds(new AnalyticsMediationAdsService(), journal);

        ads.SendAdImpressionReceived(Impression(AdType.RewardedVideo, network));

        var properties = $"{{ad_platform=AppLovin, ad_source={network}, ad_unit_name=video, ad_format=REWARDED, placement=shop, currency=USD, value=0.25d}}";
        // The filter holds back only the standard event. The custom one is sent for every row, and
        // before the standard one.
        Assert.Equal(standard ? ["custom_ad_impression" + properties, "ad_impression" + properties] : ["custom_ad_impression" + properties], journal.Lines);
    }

    [Fact]
    public void The_filtered_networks_are_kept_once_each_in_the_order_first_seen()
    {
        using var host = new SdkHost(o => o.EditAssets = folder =>
            WriteAsset(folder, FirebaseRevenueFilterSettings.AssetName, """{ "RevenueFilterEnabledAndroid": true, "NetworksToFilter": ["Sim", "AdMob", "Sim"] }"""));
        host.LoadFirstScene();

        var ads = new FirebaseAnalyticsMediationAds(new AnalyticsMediationAdsService(), new AdEventJournal());

        // No impression has been sent by now, so the list does not depend on ad traffic.
        Assert.Equal(["Sim", "AdMob"], ads.NetworksToIgnore);
    }

    /// <summary>
    /// Replaces the rewarded milestones as a whole: with 3 and 30 in force, the default 5 no longer
    /// sends anything.
    /// </summary>
    private const string RewardedOverride =
        """{ "ModulesToOverride": "Firebase", "OverridableModulesData": [ { "AnalyticsModule": "Firebase", "RewardedEventsOverride": [3, 30] } ] }""";

    [Theory]
    [InlineData(AdType.RewardedVideo, 4, null, "")]
    [InlineData(AdType.RewardedVideo, 5, null, "af_ad_reward5")]
    [InlineData(AdType.RewardedVideo, 10, null, "af_ad_reward10")]
    [InlineData(AdType.RewardedVideo, 15, null, "")]
    [InlineData(AdType.Interstitial, 10, null, "af_ad_interstitial10")]
    [InlineData(AdType.Interstitial, 15, null, "af_ad_interstitial15")]
    [InlineData(AdType.Interstitial, 20, null, "")]
    [InlineData(AdType.RewardedVideo, 3, RewardedOverride, "af_ad_reward3")]
    [InlineData(AdType.RewardedVideo, 5, RewardedOverride, "")]
    [InlineData(AdType.RewardedVideo, 30, RewardedOverride, "af_ad_reward30")]
    // The entry's interstitial list keeps its default of 5, 10 and 15 under an override.
    [InlineData(AdType.Interstitial, 15, RewardedOverride, "af_ad_interstitial15")]
    [InlineData(AdType.Interstitial, 20, RewardedOverride, "")]
    public void A_fully_watched_ad_sends_its_milestone_by_the_count_with_this_ad_in_it(AdType type, int count, string? overrideAsset, string expected)
    {
        var prefs = new MemoryPreferenceStore();
        // The stored count is one short because the ad is counted before the milestone is looked
        // up. With 4 stored, this ad is the fifth and sends "af_ad_reward5"; with 3 stored it is
        // the fourth and sends nothing.
        prefs.SetInt(type == AdType.RewardedVideo ? AnalyticsMediationAdsService.RewardedVideoCountKey : AnalyticsMediationAdsService.InterstitialVideoCountKey, count - 1);
        using var host = Host(prefs: prefs, assets: folder =>
        {
            if (overrideAsset != null) WriteAsset(folder, AnalyticsEventsOverrideSettings.AssetName, overrideAsset);
        });
        Started(host);

        Quorvent.ServiceLocator.Resolve<IAnalyticsMediationAdsService>()!.SendAdFullyWatched(new AdActionParams(type, AdActionResultType.Success));

        // An empty expectation stands for no event at all, not for an event with an empty name.
        Assert.Equal(expected.Length == 0 ? [] : [expected], Events(host));
    }

    [Fact]
    public void A_fully_watched_banner_sends_nothing_but_a_warning()
    {
        using var host = Host();
        Started(host);

        // The call goes through the shared dispatcher, while the warning carries the adapter's
        // name, so the adapter itself refuses the banner.
        Quorvent.ServiceLocator.Resolve<IAnalyticsMediationAdsService>()!.SendAdFullyWatched(new AdActionParams(AdType.Banner, AdActionResultType.Success));

        Assert.Empty(Events(host));
        Assert.Single(host.SdkLines("FirebaseAnalyticsMediationAds: Not supported AdType (Banner)"));
    }

    [Theory]
    [InlineData("Error", "Error")]
    [InlineData("Warning", "Warning")]
    [InlineData("Info", "Debug")]
    [InlineData("None", null)]
    public void The_sdk_log_level_follows_the_logging_settings_and_a_level_without_counterpart_leaves_it_alone(string level, string? cloudLevel)
    {
        var prefs = new MemoryPreferenceStore();
        // The level is stored before the host is built, so it is in place when the backend starts.
        prefs.SetString(LoggingSettings.LogLevelKey, level);
        using var host = Host(prefs: prefs);

        Assert.NotNull(Started(host));

        Assert.Equal(cloudLevel, host.CloudAnalyticsClient!.LogLevel?.ToString());
        // Counting the recorded calls shows that for "None" the client was not called at all,
        // which a null level alone would not prove.
        Assert.Equal(cloudLevel == null ? 0 : 1, Lines(host).Count(l => l.Name == CloudAnalyticsClient.LogLevelCall));
    }

    /// <summary>
    /// Names the states of the stored consent string, since attribute arguments must be constants
    /// and some of the strings are built at run time. Absent means the key is not written, Empty
    /// means it is written with an empty string.
    /// </summary>
    public enum Tc
    {
        Absent,
        Empty,
        HandWrittenPurposeOneOn,
        WrittenPurposeOneOn,
        WrittenPurposeOneOff,
        Truncated,
        NotBase64,
    }

    private static string? TcText(Tc tc)
    {
        // A fixed time keeps the written string the same on every run.
        var created = new DateTimeOffset(2024, 3, 1, 12, 0, 0, TimeSpan.Zero);
        // Only the first purpose varies and the other ten stay on, so code that looked at the
        // wrong purpose would find consent in the "off" string and fail the test.
        string Written(bool one) => TcStringWriter.Write(new TcStringContent
        {
            PurposeConsents = [one, true, true, true, true, true, true, true, true, true, true],
            Created = created,
            LastUpdated = created,
        });
        // The truncated string is the start of a valid one, so it fails for its length, while the
        // last one has characters that base64 does not know.
        return tc switch
        {
            Tc.Absent => null,
            Tc.Empty => "",
            Tc.HandWrittenPurposeOneOn => TcStringDecoderTests.Vector,
            Tc.WrittenPurposeOneOn => Written(true),
            Tc.WrittenPurposeOneOff => Written(false),
            Tc.Truncated => TcStringDecoderTests.Vector[..12],
            _ => "C!!not a consent string",
        };
    }

    /// <summary>
    /// The rows follow an order of decisions. A stored 0 allows storage even when purpose one is
    /// off. Otherwise a missing or empty string allows it too, a readable string decides by purpose
    /// one, and an unreadable one denies it and logs an error.
    /// </summary>
    [Theory]
    // An absent "applies" is not 0, so the string still decides.
    [InlineData(null, Tc.WrittenPurposeOneOff, false, false)]
    [InlineData(null, Tc.WrittenPurposeOneOn, true, false)]
    [InlineData(0, Tc.WrittenPurposeOneOff, true, false)]
    [InlineData(1, Tc.Absent, true, false)]
    [InlineData(1, Tc.Empty, true, false)]
    [InlineData(1, Tc.HandWrittenPurposeOneOn, true, false)]
    [InlineData(1, Tc.WrittenPurposeOneOn, true, false)]
    [InlineData(1, Tc.WrittenPurposeOneOff, false, false)]
    // A string that cannot be decoded never reads as consent.
    [InlineData(1, Tc.Truncated, false, true)]
    [InlineData(1, Tc.NotBase64, false, true)]
    [InlineData(null, Tc.NotBase64, false, true)]
    public void The_device_storage_flag_reads_purpose_one_of_the_stored_consent_string(int? gdprApplies, Tc tc, bool allowed, bool parseError)
    {
        var platform = new MemoryPreferenceStore();
        // Null leaves the key unwritten, which must stay distinct from a stored 0: with purpose
        // one off, the first denies storage and the second allows it.
        if (gdprApplies is { } applies) platform.SetInt(ConsentKeys.GdprApplies, applies);
        if (TcText(tc) is { } text) platform.SetString(FirebaseAnalyticsService.TcStringKey, text);
        using var host = Host(platform: platform);

        var service = Started(host);

        Assert.Equal(allowed, service!.IsStoreAndAccessDeviceInfoAllowed);
        Assert.Equal(parseError, host.Log.Errors.Any(e => e.Message.StartsWith("Quorvent:E: Failed to parse tcf string: ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Faulted and cancelled requests are treated alike, and only the storage flag sets the level
    /// of the message. An unreadable consent string counts as not allowed, so its row expects a
    /// warning.
    /// </summary>
    [Theory]
    [InlineData(Tc.WrittenPurposeOneOn, CloudInstanceIdAnswer.Faulted, true)]
    [InlineData(Tc.WrittenPurposeOneOn, CloudInstanceIdAnswer.Cancelled, true)]
    [InlineData(Tc.WrittenPurposeOneOff, CloudInstanceIdAnswer.Faulted, false)]
    [InlineData(Tc.WrittenPurposeOneOff, CloudInstanceIdAnswer.Cancelled, false)]
    [InlineData(Tc.NotBase64, CloudInstanceIdAnswer.Faulted, false)]
    public void A_failed_instance_id_request_is_an_error_only_when_device_storage_was_allowed_and_never_calls_back(Tc tc, CloudInstanceIdAnswer answer, bool asError)
    {
        var platform = new MemoryPreferenceStore();
        platform.SetInt(ConsentKeys.GdprApplies, 1);
        platform.SetString(FirebaseAnalyticsService.TcStringKey, TcText(tc)!);
        using var host = Host(new CloudAnalyticsClientOptions { InstanceIdAnswer = answer }, platform: platform);
        var service = Started(host)!;
        var answers = new List<string>();

        service.GetAnalyticsInstanceIdAsync(answers.Add);
        // Gives the request frames in which to fail, because its answer does not come within the
        // call.
        host.Step(2);

        var message = "Failed to get analytics instance id. Store and access info allowed: " + (asError ? "True" : "False");
        Assert.Empty(answers);
        // Compares the whole message, since the row with the unreadable string also logs a parse
        // error that must not be counted. The request appears at one level and not at the other.
        Assert.Equal(asError ? 1 : 0, host.Log.Errors.Count(e => e.Message == "Quorvent:E: " + message));
        Assert.Equal(asError ? 0 : 1, host.Log.Entries.Count(e => e.Message == "Quorvent:W: " + message));
        // The failure ends in the log and does not surface as an exception in the host.
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void The_instance_id_is_answered_a_frame_later_random_once_per_install_and_kept_in_the_ids_file()
    {
        using var host = Host();
        var service = Started(host)!;
        var answers = new List<string>();

        service.GetAnalyticsInstanceIdAsync(answers.Add);
        // The callback must not run inside the call, so a caller cannot count on the id right
        // after asking.
        Assert.Empty(answers);
        host.Step();
        service.GetAnalyticsInstanceIdAsync(answers.Add);
        host.Step();

        // Two answers with one distinct value show that the second request reused the id instead
        // of making another.
        var id = Assert.Single(answers.Distinct());
        Assert.Equal(2, answers.Count);
        Assert.Matches(new Regex("^[0-9a-f]{32}$"), id);
        // With two dollar signs only the doubled braces insert a value, so the single ones are the
        // braces of the JSON.
        Assert.Equal($$"""{"cloud":"{{id}}"}""", File.ReadAllText(host.AnalyticsIds!.Path));
        // A second launch over the same files reads the same id; another install makes its own.
        Assert.Equal(id, new AnalyticsIds(host.AnalyticsIds.Path, host.EngineLog).GetOrCreate(AnalyticsServiceNames.Cloud));
        Assert.NotEqual(id, new AnalyticsIds(Path.Combine(host.DataDir, "other", "ids.json"), host.EngineLog).GetOrCreate(AnalyticsServiceNames.Cloud));
    }

    /// <summary>
    /// The rows fail in different ways: broken JSON, valid JSON whose id is not 32 hex digits, and
    /// JSON that is not an object. All three are treated as an unreadable file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{"cloud":"a-machine-name"}""")]
    [InlineData("[]")]
    public void An_ids_file_that_cannot_be_read_is_kept_aside_with_one_error_and_new_ids_are_made(string text)
    {
        // This host is not started; it only lends its data folder, log and clock.
        using var host = new SdkHost();
        var folder = Path.Combine(host.DataDir, "analytics");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "ids.json");
        File.WriteAllText(path, text);

        var id = new AnalyticsIds(path, host.EngineLog, host.Clock).GetOrCreate(AnalyticsServiceNames.Cloud);

        Assert.Matches(new Regex("^[0-9a-f]{32}$"), id);
        Assert.Single(host.Log.Errors);
        Assert.Contains("cannot be read", host.Log.Errors[0].Message, StringComparison.Ordinal);
        // The old file is set aside under a new name with its text unchanged, so writing the new
        // ids does not destroy it.
        var aside = Assert.Single(Directory.GetFiles(folder, "ids.json.corrupt-*"));
        Assert.Equal(text, File.ReadAllText(aside));
    }

    [Fact]
    public async Task The_dependency_check_answers_after_a_fifth_of_a_second_of_the_loop_clock()
    {
        using var host = Host();
        host.LoadFirstScene();

        var check = host.CloudAnalyticsClient!.CheckAndFixDependenciesAsync();
        // The steps add up on the loop clock: 0.15 s is short of the 0.2 s limit, and another 0.1
        // s makes 0.25 s, which passes it.
        host.Step(1, 0.15f);
        Assert.False(check.IsCompleted);
        host.Step(1, 0.1f);

        Assert.True(check.IsCompletedSuccessfully);
        Assert.Equal(CloudDependencyStatus.Available, await check);
    }

    [Theory]
    [InlineData(CloudDependencyAnswer.Unavailable, "Quorvent:E: Could not resolve all Firebase dependencies: UnavailableOther", false)]
    [InlineData(CloudDependencyAnswer.Never, "Quorvent:E: Firebase did not answer its start within 10 s of foreground time; it counts as failed", true)]
    public void Dependencies_that_are_missing_or_never_answer_leave_the_backend_without_adapters(CloudDependencyAnswer answer, string error, bool timedOut)
    {
        // The event is process-wide and other tests start backends at the same time: count only this host's raise,
        // which comes on this thread.
        var ready = 0;
        var thread = Environment.CurrentManagedThreadId;
        void OnReady()
        {
            if (Environment.CurrentManagedThreadId == thread) ready++;
        }
        FirebaseAnalyticsService.OnFirebaseDependenciesReady += OnReady;
        try
        {
            using var host = Host(new CloudAnalyticsClientOptions { DependencyAnswer = answer });
            AnalyticsSdk.Start(host);
            // The frame limit has to cover the row that never answers, where initialization goes
            // on only after the 10 s timeout.
            host.StepUntil(() => Quorvent.IsInitialized, maxFrames: 200);
            // Further frames give a late ready event the chance to show up before it is counted.
            host.Step(20);

            // The SDK is initialized all the same; only this backend is missing from the manager.
            Assert.Null(Quorvent.ServiceLocator.Resolve<IAnalyticsManager>()!.GetService<FirebaseAnalyticsService>());
            Assert.Contains(error, host.Log.Errors.Select(e => e.Message));
            Assert.Equal(timedOut, host.Log.Errors.Any(e => e.Message.Contains("did not answer", StringComparison.Ordinal)));
            Assert.Equal(0, ready);
            // The dispatcher still accepts impressions, but no cloud adapter is attached to it, so
            // the record stays without events.
            Quorvent.ServiceLocator.Resolve<IAnalyticsMediationAdsService>()!.SendAdImpressionReceived(Impression(AdType.RewardedVideo, "Sim"));
            Assert.Empty(Events(host));
        }
        finally
        {
            // The event is static, so a handler left on it would outlive this test and go on being
            // called.
            FirebaseAnalyticsService.OnFirebaseDependenciesReady -= OnReady;
        }
    }
}
