/*
 * Tests the publisher's analytics at two levels. The edge cases mostly hand a single adapter a
 * Recording, an in-memory IAnalytics, and compare event names and property JSON, while some use
 * the started SDK. The other tests start the whole SDK, step frames and read the publisher's
 * record through PublisherNames. Hosts come from AttributionBackendTests, and the delay of the
 * attribution id set there decides when, or whether, an id arrives.
 */
using System.Text.Json;
using Sawmill.Engine.Storage;
using Sawmill.Game.Analytics.Sdk;
using Sawmill.Game.Analytics.Zentrics;
using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.Advertising;
using Sawmill.Game.Sdk.Consent;
using Sawmill.Game.Tests.Sdk;
using Sawmill.Services.Analytics;

namespace Sawmill.Game.Tests.Analytics;

public sealed class PublisherBackendTests
{
    /// <summary>
    /// Stands where the real service would and keeps the events in the order sent. Properties are
    /// held by reference and turned into JSON only when Json is called.
    /// </summary>
    private sealed class Recording : IAnalytics
    {
        public string ServiceName => ZentricsConstants.ServiceName;

        public List<(string Name, IDictionary<string, object?>? Properties, bool Force)> Sent { get; } = new();

        public void SendEvent(string eventName, IDictionary<string, object?>? properties = null, bool force = false) => Sent.Add((eventName, properties, force));

        public string Json(int index) => JsonUtility.Serialize(Sent[index].Properties);
    }

    /// <summary>
    /// Fixed consent values. The time of 1.5 is there to show the formatting, since it is expected
    /// back as the text "1.50" while the number 2 stays a number.
    /// </summary>
    private sealed class Cmp : ICmpInfo
    {
        public string? TcfString => "CQ-tc";

        public string? AdditionalConsents => "2~~dv.";

        public int Num => 2;

        public float Time => 1.5f;
    }

    /// <summary>
    /// OnQuit runs before the record is read, so that the names include what the plugin writes on
    /// quitting. Lines of other kinds are left out.
    /// </summary>
    private static List<string> PublisherNames(SdkHost host)
    {
        host.PublisherPlugin!.OnQuit();
        return AttributionBackendTests.Lines(host, AnalyticsServiceNames.Publisher).Where(l => l.Kind == "event").Select(l => l.Name).ToList();
    }

    /// <summary>
    /// Resolved on each use, because one case runs several hosts in turn and a kept reference would
    /// belong to a disposed one.
    /// </summary>
    private static ZentricsService Zentrics => Quorvent.ServiceLocator.Resolve<ZentricsService>()!;

    [Theory]
    [InlineData("identifier launches")]
    [InlineData("empty id")]
    [InlineData("blank level id")]
    [InlineData("key collision")]
    [InlineData("interstitial counters")]
    [InlineData("deep link services")]
    [InlineData("sdk init fields")]
    [InlineData("consent choice fields")]
    [InlineData("client log")]
    public void Publisher_backend_edge_cases(string edge)
    {
        // Created outside the hosts so that stored values survive when one host is replaced by the
        // next.
        var prefs = new MemoryPreferenceStore();
        // Not a using declaration, because the launches case assigns new hosts to this variable.
        // The finally block disposes whichever host it holds last.
        var host = AttributionBackendTests.Host(o =>
        {
            o.Preferences = prefs;
            // The delay keeps the client's own id away during the case, so only the null passed by
            // hand could store a hash.
            if (edge == "empty id") o.Attribution = new AttributionClientOptions { IdDelaySeconds = 1000 };
        });
        try
        {
            var analytics = new Recording();
            var game = new AnalyticsGameService();
            switch (edge)
            {
                case "identifier launches":
                    // First launch, the same id again, a different one: the id's hash outlives each run.
                    host.Dispose();
                    var names = new List<string>();
                    // The first af-1 finds no stored hash and sends sdk_appsflyer_id. The second
                    // matches the stored hash and sends nothing. af-2 differs and sends
                    // sdk_appsflyer_id_changed, so three launches give two names.
                    foreach (var id in (string[])["af-1", "af-1", "af-2"])
                    {
                        host = AttributionBackendTests.Host(o =>
                        {
                            o.Preferences = prefs;
                            o.Attribution = new AttributionClientOptions { IdDelaySeconds = 1000 };
                        });
                        AttributionBackendTests.Start(host);
                        Zentrics.SetAppsFlyerId(id);
                        names.AddRange(PublisherNames(host).Where(n => n.StartsWith("sdk_appsflyer", StringComparison.Ordinal)));
                        // The last of these hosts is disposed again in the finally block, and its
                        // Exceptions are read in between, so SdkHost has to allow both.
                        host.Dispose();
                    }
                    Assert.Equal(["sdk_appsflyer_id", "sdk_appsflyer_id_changed"], names);
                    break;
                case "empty id":
                    AttributionBackendTests.Start(host);
                    Zentrics.SetAppsFlyerId(null);
                    Zentrics.SetFirebaseId("");
                    // A null id is ignored altogether: no hash is stored and no event is sent.
                    Assert.False(prefs.HasKey(ZentricsConstants.AppsFlyerUserIdKey));
                    // The cloud's own id is stored; an empty one would have been the hash of no bytes.
                    Assert.NotEqual(-2128831035, prefs.GetInt(ZentricsConstants.FirebaseUserIdKey));
                    Assert.DoesNotContain(PublisherNames(host), n => n.StartsWith("sdk_appsflyer", StringComparison.Ordinal));
                    break;
                case "blank level id":
                    // An id of blanks counts as missing and is replaced by the level number as
                    // text, so level 7 gives "7".
                    new ZentricsGame(game, analytics).NotifyLevelStart(7, " ", null);
                    Assert.Equal(("game_start_level", """{"level_number":7,"level_id":"7"}""", false), (analytics.Sent[0].Name, analytics.Json(0), analytics.Sent[0].Force));
                    break;
                case "key collision":
                    // The adapter's own fields win over the caller's: level_number stays 7 and the
                    // 99 is dropped with an error naming the key, while extra passes through. A
                    // completed value of false selects game_fail_level.
                    new ZentricsGame(game, analytics).NotifyLevelCompleted(7, "city-7", false, new Dictionary<string, object?> { ["level_number"] = 99, ["extra"] = 1 });
                    Assert.Equal(("game_fail_level", """{"level_number":7,"level_id":"city-7","extra":1}"""), (analytics.Sent[0].Name, analytics.Json(0)));
                    Assert.Single(host.SdkLines("Quorvent:E: ZentricsGame already contain key level_number"));
                    break;
                case "interstitial counters":
                    // Five calls give two events, because the show, the full watch and the close
                    // send nothing here. The second request carries num 1 after that one round, so
                    // the counter lives in the adapter between calls and the same instance must be
                    // used.
                    var inter = new ZentricsMediationInterAds(game, analytics);
                    var ad = new AdActionParams(AdType.Interstitial, AdActionResultType.Success) { MediationName = "AppLovin" };
                    inter.SendAdRequested(ad);
                    inter.SendAdShow(ad);
                    inter.SendAdFullyWatched(ad);
                    inter.SendAdClosed(ad);
                    inter.SendAdRequested(ad);
                    Assert.Equal(["ad_inter_request", "ad_inter_request"], analytics.Sent.Select(s => s.Name));
                    Assert.Equal(1, analytics.Sent[1].Properties!["num"]);
                    break;
                case "deep link services":
                    // The service name is compared without regard to case, so both spellings of
                    // AppsFlyer pass and Adjust is dropped.
                    var links = new ZentricsDeepLinkAnalytics(analytics);
                    foreach (var service in (string[])["AppsFlyer", "APPSFLYER", "Adjust"])
                        links.SendDeepLinkReceived(service, new Dictionary<string, object?> { ["from"] = service });
                    Assert.Equal(["""{"from":"AppsFlyer"}""", """{"from":"APPSFLYER"}"""], analytics.Sent.Select((_, i) => analytics.Json(i)));
                    break;
                case "sdk init fields":
                    // Records flagged true are time spent waiting for the user and are subtracted.
                    // The module gives 1.5 - 0.5 = 1 and the whole start 2 - 0.5 = 1.5. The form
                    // load of 0.25 is flagged false: it is listed but not subtracted.
                    var module = new ModuleInfo("PrivacyPolicyModule") { InitTime = 1.5f };
                    module.Records.Add(new TimeRecord(true, "user_consent_time", 0.5f));
                    module.Records.Add(new TimeRecord(false, "form_load_time", 0.25f));
                    new ZentricsUser(analytics).SendQuorventSdkInited(new QuorventInitInfo(0.125f, 2f, new Dictionary<ModuleType, ModuleInfo>
                    {
                        [ModuleType.PrivacyPolicy] = module,
                        [ModuleType.Analytics] = new ModuleInfo("AnalyticsModule") { InitTime = 0.25f },
                    }));
                    Assert.Equal(("qv_sdk_init", true), (analytics.Sent[0].Name, analytics.Sent[0].Force));
                    Assert.Equal("""{"time_since_startup":0.125,"sdk_init_time":2,"sdk_init_time_no_user":1.5,"modules_info":{"PrivacyPolicyModule":{"user_consent_time":0.5,"form_load_time":0.25,"init_time":1.5,"init_time_no_user":1},"AnalyticsModule":{"init_time":0.25}}}""",
                        analytics.Json(0));
                    break;
                case "consent choice fields":
                    // Four calls, one event: only the closed consent form is sent, and it is
                    // forced. The update attempt and the moves to background and foreground must
                    // stay silent.
                    var user = new ZentricsUser(analytics);
                    user.SendCmpClosed(new Cmp());
                    user.SendTryShowUpdateCmp(3);
                    user.SendAppBackground();
                    user.SendAppForeground();
                    Assert.Equal(("cmp_choice", true), (Assert.Single(analytics.Sent).Name, analytics.Sent[0].Force));
                    Assert.Equal("""{"num":2,"tcf_string":"CQ-tc","addtl_consents":"2~~dv.","time":"1.50"}""", analytics.Json(0));
                    break;
                case "client log":
                    // The client is a shared instance, so its log switch outlasts a single call.
                    // Switching it off writes no line, nor does the event sent while it is off;
                    // switching it on is itself logged.
                    var client = ZentricsClient.Instance;
                    client.EnableLog(false);
                    client.SendEvent("quiet");
                    client.EnableLog(true);
                    client.SendEvent("loud", new Dictionary<string, object?> { ["a"] = 1 });
                    Assert.Equal(["ZENTRICS: EnableLog True", "ZENTRICS sendEvent loud with properties {\"a\":1}"], host.Log.Entries.Select(e => e.Message).Where(m => m.StartsWith("ZENTRICS", StringComparison.Ordinal)));
                    break;
            }
            Assert.Empty(host.Exceptions);
        }
        finally
        {
            host.Dispose();
        }
    }

    [Fact]
    public void An_attribution_id_known_after_45_s_reaches_the_publisher_at_the_60_s_check_and_the_check_ends_with_the_game()
    {
        // The id becomes known at 45 s, before the check at 60 s, so passing it on at once can be
        // told apart from passing it on at the check.
        using var host = AttributionBackendTests.Host(o => o.Attribution = new AttributionClientOptions { IdDelaySeconds = 45 });
        AnalyticsSdk.Start(host);
        double? started = null, passed = null;
        // Stops as soon as the id has been passed on. The 800 frames are the upper bound, so an id
        // that never arrives fails the test instead of hanging it.
        for (var frame = 0; frame < 800 && passed == null; frame++)
        {
            host.Step();
            var now = host.Runtime.Time.RealtimeSinceStartup;
            if (started == null && host.SdkLines("Initialize AppsFlyer (StartSdk)").Count > 0) started = now;
            if (host.Log.Entries.Any(e => e.Message.StartsWith("ZENTRICS: Set AppsFlyerId: ", StringComparison.Ordinal))) passed = now;
        }

        Assert.NotNull(started);
        // Measured from the frame in which the AppsFlyer start was first logged. Passing the id on
        // as soon as it was known would give about 45 and fail; the small window leaves room for
        // whole frames.
        Assert.InRange(passed!.Value - started!.Value, 59.9, 60.2);
        Assert.Contains("sdk_appsflyer_id", PublisherNames(host));
        var events = Quorvent.ServiceLocator.Resolve<AnalyticsServicesEvents>()!;
        // Finding the id does not end the check. It is still running here and stops only after the
        // quit, which is given one frame to take effect.
        Assert.True(events.IsCheckingAppsFlyerId);
        host.Runtime.Quit();
        host.Step();
        Assert.False(events.IsCheckingAppsFlyerId);
    }

    [Fact]
    public void An_id_that_never_comes_sends_nothing_and_stores_no_hash()
    {
        var prefs = new MemoryPreferenceStore();
        using var host = AttributionBackendTests.Host(o =>
        {
            o.Preferences = prefs;
            // Far longer than the run, so each check finds no id.
            o.Attribution = new AttributionClientOptions { IdDelaySeconds = 10_000 };
        });
        AttributionBackendTests.Start(host);
        // The 60 s check of the test above falls within 800 frames, so 1300 frames take this run
        // past it as well.
        host.Step(1300);

        // The prefix also covers sdk_appsflyer_id_changed.
        Assert.DoesNotContain(PublisherNames(host), n => n.StartsWith("sdk_appsflyer_id", StringComparison.Ordinal));
        Assert.False(prefs.HasKey(ZentricsConstants.AppsFlyerUserIdKey));
        Assert.Empty(host.Log.Errors);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void A_whole_start_writes_the_start_the_sdk_timing_both_ids_and_the_conversion_and_nothing_the_shipped_filter_blocks()
    {
        using var host = AttributionBackendTests.Host();
        AttributionBackendTests.Start(host);
        var ads = Quorvent.ServiceLocator.Resolve<IAnalyticsMediationAdsService>()!;
        // Raises ad events of each of the three types so that the filter has something to block.
        // The interstitial request is the one looked for at the end.
        foreach (var type in (AdType[])[AdType.Interstitial, AdType.RewardedVideo, AdType.Banner])
        {
            var ad = new AdActionParams(type, AdActionResultType.Success) { MediationName = "AppLovin" };
            ads.SendAdRequested(ad);
            ads.SendAdLoaded(ad);
            ads.SendAdTryShow(ad);
            ads.SendAdNeeded(ad);
        }
        CommonEvents.NotifyLevelStart(1, "1");
        CommonEvents.NotifyLevelCompleted(1, "1", true);
        host.Step(120);

        var names = PublisherNames(host);
        // Checks presence only, since a whole start may write further names in between.
        foreach (var expected in (string[])["application_start", "qv_sdk_init", "sdk_appsflyer_id", "sdk_fbs_app_instance_id", "conversion_info", "game_start_level", "game_complete_level"])
            Assert.Contains(expected, names);
        var defaults = File.ReadAllText(Path.Combine(Sawmill.Engine.Assets.AssetStore.DefaultRoot, "sdk", "RemoteConfigDefaults.json"));
        // The filter is taken from the defaults the game ships with, so the test follows changes
        // to that list. Single throws when the pair is missing or present twice.
        var filter = JsonDocument.Parse(defaults).RootElement.GetProperty("Pairs").EnumerateArray().Single(p => p.GetProperty("Key").GetString() == "ZenEventsFilter");
        // The pair's Value is itself JSON held in a string, so it has to be parsed a second time.
        var blocked = JsonDocument.Parse(filter.GetProperty("Value").GetString()!).RootElement.GetProperty("BlockedEvents").EnumerateArray().Select(e => e.GetString()).ToList();
        // Makes sure the list really blocks an event raised above, since an empty list would let
        // the intersection check pass for nothing.
        Assert.Contains("ad_inter_request", blocked);
        Assert.Empty(names.Intersect(blocked));
        // Shows that the request did reach the filter and was stopped there. Its absence from the
        // record alone could also mean that it was never sent.
        Assert.Contains(host.SdkLines(" was blocked by filter"), l => l.Contains("Zentrics : ad_inter_request", StringComparison.Ordinal));
    }
}
