/*
 * Exercises the attribution backend against recording clients and checks what reaches the record
 * files, the log and the launched links. Host switches on the attribution, publisher and cloud
 * clients, Start initialises the SDK, and Lines reads back what one service recorded. Anything
 * that changes the settings or bindings has to be arranged before Start. Some helpers are
 * internal, so other tests of the assembly can use the same set-up.
 */
using Sawmill.Game.Analytics.AppsFlyer;
using Sawmill.Game.Analytics.Sdk;
using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.Advertising;
using Sawmill.Game.Tests.Sdk;
using Sawmill.Services.Analytics;
using Sawmill.Services.Records;

namespace Sawmill.Game.Tests.Analytics;

public sealed class AttributionBackendTests
{
    /// <summary>
    /// The extra options run last, so a test can add to or override the three clients set here.
    /// </summary>
    internal static SdkHost Host(Action<SdkHostOptions>? more = null) => new(o =>
    {
        o.Attribution = new AttributionClientOptions();
        o.Publisher = new PublisherPluginOptions();
        o.CloudAnalytics = new CloudAnalyticsClientOptions();
        more?.Invoke(o);
    });

    /// <summary>
    /// Ten more frames run after initialisation before the test goes on.
    /// </summary>
    internal static void Start(SdkHost host, params Sawmill.Game.Sdk.IServiceInstaller[] installers)
    {
        AnalyticsSdk.Start(host, installers);
        host.StepUntil(() => Quorvent.IsInitialized);
        host.Step(10);
    }

    /// <summary>
    /// Flushes first so that buffered lines are on disk. The whole file is read again on each call,
    /// so the result also holds the lines from start-up.
    /// </summary>
    internal static List<RecordLine> Lines(SdkHost host, string service)
    {
        host.Record!.Flush();
        return RecordReader.Read(host.Record.FileOf(service)).Lines.ToList();
    }

    /// <summary>
    /// Joins kind and name, giving entries such as "event af_ad_interstitial5" or "call start".
    /// </summary>
    private static List<string> Names(SdkHost host, string service) => Lines(host, service).Select(l => l.Kind + " " + l.Name).ToList();

    private static IAnalyticsMediationAdsService Ads => Quorvent.ServiceLocator.Resolve<IAnalyticsMediationAdsService>()!;

    private static AppsFlyerAnalyticsService Backend => Quorvent.ServiceLocator.Resolve<AppsFlyerAnalyticsService>()!;

    /// <summary>A second attribution module, set up after the main one, adding a level adapter of its own.</summary>
    private sealed class ExtraModule : AbstractAppsFlyerModule
    {
        /// <summary>
        /// Static, so it outlives a single test; the case that uses it clears it before starting.
        /// </summary>
        public static List<string> Journal { get; } = new();

        public override void Install() => Journal.Add("install");

        public override void Init() => Journal.Add("init");

        public override void Start() => Journal.Add("start");

        /// <summary>
        /// Reads Analytics and AnalyticsGameService, which must be set by now; the expected journal
        /// puts this call after install, init and start.
        /// </summary>
        public override bool TryGetGameAnalytics(out IAnalyticsGame? adapter)
        {
            Journal.Add("game");
            adapter = new CloudLikeLevelAdapter(AnalyticsGameService!, (IAnalytics)Analytics!);
            return true;
        }
    }

    /// <summary>
    /// Supplies no listener, to show that the backend reports this and still starts.
    /// </summary>
    private sealed class NoListenerFactory : IAppsFlyerListenerFactory
    {
        public IAppsFlyerListener? CreateListener() => null;
    }

    /// <summary>
    /// Each string selects a case of the switch below, and three of them also change the set-up
    /// before Start. A new string needs its own case, or only the final check for exceptions
    /// applies to it.
    /// </summary>
    [Theory]
    [InlineData("fifth interstitial")]
    [InlineData("twentieth interstitial")]
    [InlineData("interstitials disabled")]
    [InlineData("mediation names")]
    [InlineData("text map")]
    [InlineData("empty deep link")]
    [InlineData("second module")]
    [InlineData("no listener")]
    [InlineData("level adapters")]
    public void Attribution_backend_edge_cases(string edge)
    {
        using var host = Host(o =>
        {
            // Going from 7 to 5 clears the bit worth 2, and the case expects interstitials alone
            // to fall silent.
            if (edge == "interstitials disabled")
                o.EditAssets = folder => Edit(folder, "\"SupportedAdModules\": 7", "\"SupportedAdModules\": 5");
        });
        if (edge == "second module")
        {
            ExtraModule.Journal.Clear();
            Quorvent.ServiceLocator.Bind<IAppsFlyerModule>().FromInstance(new ExtraModule());
        }
        // The swap is registered before Start loads the first scene. The bound factory is removed
        // first, so that the stub is the one resolved.
        if (edge == "no listener")
            host.Runtime.Scenes.AfterFirstSceneLoad(() =>
            {
                Quorvent.ServiceLocator.UnBind<IAppsFlyerListenerFactory>();
                Quorvent.ServiceLocator.Bind<IAppsFlyerListenerFactory>().FromInstance(new NoListenerFactory());
            });
        Start(host);

        switch (edge)
        {
            case "fifth interstitial":
            case "twentieth interstitial":
                // Milestones come at multiples of five: 5 views give one event, and 20 views give
                // those for 5, 10 and 15.
                var watched = edge == "fifth interstitial" ? 5 : 20;
                for (var i = 0; i < watched; i++) Ads.SendAdFullyWatched(new AdActionParams(AdType.Interstitial, AdActionResultType.Success));
                var milestones = Names(host, AnalyticsServiceNames.Attribution).Where(n => n.StartsWith("event af_ad_", StringComparison.Ordinal)).ToList();
                // The twentieth is past the maximum of 15.
                Assert.Equal(watched == 5 ? ["event af_ad_interstitial5"] : ["event af_ad_interstitial5", "event af_ad_interstitial10", "event af_ad_interstitial15"], milestones);
                break;
            case "interstitials disabled":
                Ads.SendAdFullyWatched(new AdActionParams(AdType.Interstitial, AdActionResultType.Success));
                // The three impressions carry different revenues, so the recorded 0.25 and 0.75
                // show that it is the interstitial's 0.5 that is missing.
                Ads.SendAdImpressionReceived(new AdActionParams(AdType.Interstitial, AdActionResultType.Success) { MediationName = "AppLovin", AdNetworkName = "sim", Revenue = 0.5 });
                Ads.SendAdImpressionReceived(new AdActionParams(AdType.Banner, AdActionResultType.Success) { MediationName = "AppLovin", AdNetworkName = "sim", Revenue = 0.25 });
                Ads.SendAdImpressionReceived(new AdActionParams(AdType.RewardedVideo, AdActionResultType.Success) { MediationName = "AppLovin", AdNetworkName = "sim", Revenue = 0.75 });
                var revenues = Lines(host, AnalyticsServiceNames.Attribution).Where(l => l.Kind == RecordKinds.Revenue).Select(l => l.Params.GetProperty("revenue").GetDouble());
                Assert.Equal([0.25, 0.75], revenues);
                break;
            case "mediation names":
                // Names are matched with their case: AppLovin gives 3 and IronSource 2, while
                // applovin and Max fall back to 13 with an error each. Editor also gives 13, but
                // without an error.
                foreach (var name in (string[])["AppLovin", "IronSource", "Editor", "applovin", "Max"])
                    Ads.SendAdImpressionReceived(new AdActionParams(AdType.Banner, AdActionResultType.Success) { MediationName = name, AdNetworkName = "sim", Revenue = 0.01 });
                var networks = Lines(host, AnalyticsServiceNames.Attribution).Where(l => l.Kind == RecordKinds.Revenue).Select(l => l.Params.GetProperty("mediation_network").GetInt32());
                Assert.Equal([3, 2, 13, 13, 13], networks);
                Assert.Equal(["Quorvent:E: Not supported mediation: applovin.", "Quorvent:E: Not supported mediation: Max."],
                    host.Log.Errors.Select(e => e.Message).Where(m => m.Contains("mediation", StringComparison.Ordinal)));
                Assert.Single(host.SdkLines("AppsFlyer: Revenue: Format: Banner, Mediation: Editor, AdNetwork: sim, Revenue: 0.01"));
                break;
            case "text map":
                // The client takes text only, so 5 becomes "5", null becomes an empty string and
                // 0.5 keeps its decimal point.
                Backend.SendEvent("af_custom", new Dictionary<string, object?> { ["count"] = 5, ["name"] = "oak", ["none"] = null, ["share"] = 0.5 });
                Assert.Equal("""{"count":"5","name":"oak","none":"","share":"0.5"}""", Lines(host, AnalyticsServiceNames.Attribution).Last().Params.GetRawText());
                break;
            case "empty deep link":
                var listener = (AppsFlyerListener)Quorvent.ServiceLocator.Resolve<IAppsFlyerListener>()!;
                // The parameters decide, not the status: an empty map is ignored even when Found,
                // and a null one with Error, while a filled map is sent even when NotFound.
                listener.OnDeepLink(new AttributionDeepLink(new Dictionary<string, object?>(), AttributionDeepLinkStatus.Found));
                listener.OnDeepLink(new AttributionDeepLink(null, AttributionDeepLinkStatus.Error));
                Assert.DoesNotContain("event appsflyer_deeplink_received", Names(host, AnalyticsServiceNames.Publisher));
                listener.OnDeepLink(new AttributionDeepLink(new Dictionary<string, object?> { ["deep_link_value"] = "city_2" }, AttributionDeepLinkStatus.NotFound));
                // Quitting makes the plugin write its queued events. The single match then also
                // proves that the two earlier calls queued nothing.
                host.PublisherPlugin!.OnQuit();
                var received = Assert.Single(Lines(host, AnalyticsServiceNames.Publisher), l => l.Name == "appsflyer_deeplink_received");
                Assert.Equal("""{"deep_link_value":"city_2"}""", received.Params.GetRawText());
                break;
            case "second module":
                Assert.Equal(["install", "init", "start", "game"], ExtraModule.Journal);
                // The main module takes the first place in the backend's list and the bound one
                // follows it.
                Assert.Same(Backend.Modules[1], Quorvent.ServiceLocator.ResolveMany<IAppsFlyerModule>().Single());
                Assert.IsType<MainAppsFlyerModule>(Backend.Modules[0]);
                break;
            case "no listener":
                Assert.Contains("Quorvent:E: AppsFlyerListener must be non-null. Not valid factory was provided: " + typeof(NoListenerFactory).FullName,
                    host.Log.Errors.Select(e => e.Message));
                // The missing listener shows up as receiver false in the init call, and start is
                // still called afterwards.
                Assert.Equal("""{"key_set":false,"app_id_set":false,"receiver":false}""", Lines(host, AnalyticsServiceNames.Attribution).Single(l => l.Name == "init").Params.GetRawText());
                Assert.Contains("call start", Names(host, AnalyticsServiceNames.Attribution));
                break;
            case "level adapters":
                // Level 25 is past the milestones; the second adapter still sends it, and the level stays out of the next backend's data.
                var data = new Dictionary<string, object?> { ["level_type"] = "classic" };
                // Level 5 passes both adapters, giving af_level_achieved5 and af_level_achieved.
                // Level 25 is above the maximum of 20, so only the plain event follows.
                CommonEvents.NotifyLevelCompleted(5, "5", true, data);
                CommonEvents.NotifyLevelCompleted(25, "25", true, data);
                Assert.Equal(["event af_level_achieved5", "event af_level_achieved", "event af_level_achieved"],
                    Names(host, AnalyticsServiceNames.Attribution).Where(n => n.StartsWith("event af_level", StringComparison.Ordinal)));
                Assert.Equal("""{"level_type":"classic","af_level":"25"}""", Lines(host, AnalyticsServiceNames.Attribution).Last().Params.GetRawText());
                // The adapter adds af_level to what it sends, so it must work on a copy: the
                // caller's dictionary, which other backends also receive, keeps its single key.
                Assert.Equal(["level_type"], data.Keys);
                var cloudLevel = Lines(host, AnalyticsServiceNames.Cloud).Last(l => l.Name == "af_level_achieved5");
                Assert.DoesNotContain("af_level", cloudLevel.Params.GetRawText(), StringComparison.Ordinal);
                break;
        }
        Assert.Empty(host.Exceptions);
    }

    public enum Reach
    {
        Online,
        /// <summary>
        /// The settings keep their empty LinkHost, so no link can be built and the log says so.
        /// </summary>
        OfflineWithoutHost,
        OfflineWithHost,
    }

    /// <summary>
    /// In the expected link, spaces become plus signs and the ampersand in the creative's name is
    /// escaped, so it can't split the query.
    /// </summary>
    [Theory]
    [InlineData(Reach.Online, null)]
    [InlineData(Reach.OfflineWithoutHost, null)]
    [InlineData(Reach.OfflineWithHost, "https://links.example/com.example.woodshop?af_adset=ingameads&af_ad=Truck+%26+Saw&af_ad_id=c-7&af_campaign=spring+sale&af_siteid=Unnamed")]
    public void A_cross_promotion_click_is_attributed_and_opens_the_attributed_link_only_when_offline(Reach reach, string? opened)
    {
        using var host = Host(o =>
        {
            o.InternetReachable = () => reach == Reach.Online;
            if (reach == Reach.OfflineWithHost) o.EditAssets = folder => Edit(folder, "\"LinkHost\": \"\"", "\"LinkHost\": \"links.example\"");
        });
        Start(host);
        var processor = Quorvent.ServiceLocator.Resolve<ICrossPromoClickProcessor>();
        Assert.IsType<AppsFlyerCrossPromoClickProcessor>(processor);

        processor!.OnClick(new CrossPromoAdActionParams(AdType.InGameAds, AdActionResultType.Success)
        {
            CreativeName = "Truck & Saw",
            CreativeId = "c-7",
            CampaignName = "spring sale",
            PlatformAppId = "com.example.woodshop",
        });

        // The click is recorded with unescaped values whatever the reach, and the store link is
        // logged each time too; only the launched link depends on being offline with a host.
        var click = Lines(host, AnalyticsServiceNames.Attribution).Single(l => l.Name == "cross_promotion_click");
        Assert.Equal("""{"app_id":"com.example.woodshop","campaign":"spring sale","af_adset":"ingameads","af_ad":"Truck & Saw","af_ad_id":"c-7","af_campaign":"spring sale","af_siteid":"Unnamed"}""",
            click.Params.GetRawText());
        Assert.Single(host.SdkLines("CrossPromo link: store:com.example.woodshop"));
        Assert.Single(host.SdkLines("AppsFlyer: af_cross_promotion:"));
        // The link is taken as the last argument of each launched process.
        var urls = host.Launches.Started.Select(l => l.Arguments.LastOrDefault()).ToList();
        Assert.Equal(opened == null ? [] : [opened], urls);
        Assert.Equal(reach == Reach.OfflineWithoutHost, host.SdkLines("no attribution link host is set").Count == 1);
    }

    [Fact]
    public void Keys_in_a_settings_copy_reach_no_file_and_no_log()
    {
        const string devKey = "DEVKEY-MARKER-3e81";
        const string apiKey = "APIKEY-MARKER-77b0";
        using var host = Host(o => o.EditAssets = folder =>
        {
            // The search text spans two lines to pin the DevKey of the AppsFlyer section. It
            // relies on Edit turning line ends into plain newlines.
            Edit(folder, "\"AppsFlyerSettings\": {\n    \"DevKey\": { \"Android\": \"\"", "\"AppsFlyerSettings\": {\n    \"DevKey\": { \"Android\": \"" + devKey + "\"");
            // Including the ServerName that follows picks out one ApiKey; the check on
            // ZentricsSettings below confirms it was the right one.
            Edit(folder, "\"ApiKey\": { \"Android\": \"\", \"Ios\": \"\" },\n    \"ServerName\"", "\"ApiKey\": { \"Android\": \"" + apiKey + "\", \"Ios\": \"\" },\n    \"ServerName\"");
        });
        Start(host);
        CommonEvents.NotifyLevelCompleted(5, "5", true);
        // Quitting, stepping once and flushing put the exit-time writes on disk before the files
        // are searched.
        host.Runtime.Quit();
        host.Step();
        host.Record!.Flush();

        // Proves first that both keys were loaded and that the clients saw them, since otherwise
        // their absence from the files would mean nothing.
        Assert.Equal(devKey, Quorvent.Settings.AppsFlyerSettings.DevKey.Android);
        Assert.Equal(apiKey, Quorvent.Settings.ZentricsSettings.ApiKey.Android);
        Assert.True(Lines(host, AnalyticsServiceNames.Attribution).Single(l => l.Name == "init").Params.GetProperty("key_set").GetBoolean());
        Assert.True(Lines(host, AnalyticsServiceNames.Publisher).Single(l => l.Name == "init").Params.GetProperty("key_set").GetBoolean());
        foreach (var file in Directory.GetFiles(host.DataDir, "*", SearchOption.AllDirectories))
        {
            var text = File.ReadAllText(file);
            Assert.DoesNotContain(devKey, text, StringComparison.Ordinal);
            Assert.DoesNotContain(apiKey, text, StringComparison.Ordinal);
        }
        Assert.DoesNotContain(host.Log.Entries, e => e.Message.Contains(devKey, StringComparison.Ordinal) || e.Message.Contains(apiKey, StringComparison.Ordinal));
    }

    /// <summary>
    /// Replaces every occurrence of the text in the settings asset. The text must be present, so a
    /// change in the file's layout fails the test here rather than leaving the settings silently
    /// unedited.
    /// </summary>
    internal static void Edit(string folder, string from, string to)
    {
        var path = Path.Combine(folder, Settings.AssetName + ".json");
        var text = File.ReadAllText(path).Replace("\r\n", "\n");
        Assert.Contains(from, text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
    }
}
