/*
 * Checks which analytics events the ad adapters send, and which adapters the dispatcher passes
 * each step to. For the adapters, a journal takes the place of the backend and turns each event
 * into one line of text, so a single string comparison covers the name, the order of the
 * parameters, the number format and the forced mark. The mediation ad adapters are run with an
 * SdkHost alive, while the custom-adapter and cross-promotion tests do without one. For the
 * dispatcher, the SDK is started in an SdkHost and stepped until it is initialised, then probes
 * are registered and their lists of heard calls compared.
 */
using System.Globalization;
using Sawmill.Game.Analytics.Sdk;
using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.Advertising;
using Sawmill.Game.Tests.Sdk;

namespace Sawmill.Game.Tests.Analytics;

/// <summary>A backend that keeps what the ad adapters send, one line each: name{key=value, ...} and " forced".</summary>
internal sealed class AdEventJournal : IAnalytics
{
    /// <summary>
    /// Kept in the order of sending, so a test can compare a whole sequence of events.
    /// </summary>
    public List<string> Lines { get; } = new();

    public string ServiceName => "journal";

    /// <summary>
    /// The force flag becomes part of the line, so an event that gains or loses it fails the
    /// comparison.
    /// </summary>
    public void SendEvent(string eventName, IDictionary<string, object?>? properties = null, bool force = false) =>
        Lines.Add(Describe(eventName, properties) + (force ? " forced" : ""));

    /// <summary>
    /// Without properties the line is the bare name, as in ad_banner_hide_cp, while an empty set
    /// would give the name followed by {}. The pairs are written in the order they are enumerated,
    /// which is how the tests can check the order of parameters.
    /// </summary>
    public static string Describe(string name, IEnumerable<KeyValuePair<string, object?>>? properties) =>
        properties == null ? name : name + "{" + string.Join(", ", properties.Select(p => p.Key + "=" + Text(p.Value))) + "}";

    /// <summary>
    /// A double ends in d and a long in L, so 0.25d shows that the revenue was sent as a number and
    /// not as text. Other values, such as the int 204 or the string 1.00, carry no mark. All
    /// numbers are written in the invariant culture, so a decimal comma in a line can only come
    /// from text the adapter made itself.
    /// </summary>
    private static string Text(object? value) => value switch
    {
        null => "null",
        double d => d.ToString("R", CultureInfo.InvariantCulture) + "d",
        long l => l.ToString(CultureInfo.InvariantCulture) + "L",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture)!,
    };
}

/// <summary>
/// The adapters under test are abstract, so each gets a subclass that adds nothing. What a test
/// sees is the behaviour of the base class.
/// </summary>
internal sealed class TestInterAds(IAnalyticsGameService game, IAnalytics analytics) : AbstractAnalyticsMediationInterAdsWithCounters(game, analytics);

internal sealed class TestRewardedAds(IAnalyticsGameService game, IAnalytics analytics) : AbstractAnalyticsMediationRewardedAdsWithCounters(game, analytics);

internal sealed class TestBannerAds(IAnalyticsGameService game, IAnalytics analytics) : AbstractAnalyticsMediationBannerAdsWithCounters(game, analytics);

internal sealed class TestAdMediations(IAnalytics analytics) : AbstractAnalyticsAdMediations(analytics);

internal sealed class TestCrossPromoBanner(IAnalytics analytics) : AbstractAnalyticsCrossPromoBannerAdsWithCounters(analytics);

internal sealed class TestCrossPromoInGame(IAnalytics analytics) : AbstractAnalyticsCrossPromoInGameAdsWithCounters(analytics);

/// <summary>Runs a test body under a culture that writes decimals with a comma.</summary>
internal sealed class CommaCulture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the old culture and not
    /// the one set below.
    /// </summary>
    private readonly CultureInfo _before = CultureInfo.CurrentCulture;

    /// <summary>
    /// German formatting writes 0.124 as 0,124, so an adapter that formats by the current culture
    /// fails its expected line.
    /// </summary>
    public CommaCulture() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");

    /// <summary>
    /// Puts the old culture back, or code that runs later in the same context would go on writing
    /// commas.
    /// </summary>
    public void Dispose() => CultureInfo.CurrentCulture = _before;
}

/// <summary>
/// The num and retry values carry on from one call to the next, so a test that counts on them
/// starts with a new adapter and a new journal.
/// </summary>
public sealed class AdAnalyticsEventTests
{
    /// <summary>
    /// Fills in error and revenue data even for a success, so the expected lines show which fields
    /// each event picks and which it leaves out. The impression data brings its own num of 99, yet
    /// the expected impression lines carry 0 or 1: the adapter's number wins over an entry of the
    /// same name.
    /// </summary>
    private static AdActionParams Ad(AdType type, AdActionResultType result = AdActionResultType.Success, string placement = "shop", string mediation = "AppLovin") =>
        new(type, result, placement)
        {
            MediationName = mediation,
            AdNetworkName = "Sim",
            CreativeId = "cr-1",
            Revenue = 0.25,
            ErrorCode = 204,
            ErrorMessage = "no fill",
            Impression = new Dictionary<string, object?> { ["ad_unit"] = "u1", ["num"] = 99 },
        };

    private static void Step(IAnalyticsMediationAds adapter, string step, IMediationAdActionParams p)
    {
        switch (step)
        {
            case "requested": adapter.SendAdRequested(p); break;
            case "loaded": adapter.SendAdLoaded(p); break;
            case "load failed": adapter.SendAdLoadFailed(p); break;
            case "needed": adapter.SendAdNeeded(p); break;
            case "try-show": adapter.SendAdTryShow(p); break;
            case "show": adapter.SendAdShow(p); break;
            case "show failed": adapter.SendAdShowFailed(p); break;
            case "fully watched": adapter.SendAdFullyWatched(p); break;
            case "closed": adapter.SendAdClosed(p); break;
            case "clicked": adapter.SendAdClicked(p); break;
            case "impression": adapter.SendAdImpressionReceived(p); break;
            // A misspelt step must fail here. Otherwise it would pass in the rows that expect no
            // event.
            default: throw new ArgumentException(step);
        }
    }

    /// <summary>
    /// Banner is the fallback for all other types. The callers pass only interstitial, rewarded
    /// video and banner.
    /// </summary>
    private static IAnalyticsMediationAds Adapter(AdType type, IAnalyticsGameService game, IAnalytics analytics) => type switch
    {
        AdType.Interstitial => new TestInterAds(game, analytics),
        AdType.RewardedVideo => new TestRewardedAds(game, analytics),
        _ => new TestBannerAds(game, analytics),
    };

    /// <summary>
    /// A constant, because attribute arguments can be joined only from constants. The num=1 is the
    /// first number of a new adapter.
    /// </summary>
    private const string Shown = "med=AppLovin, ad_network=Sim, num=1, placement=shop, creative_id=cr-1";

    /// <summary>
    /// An empty expectation means that the step sends nothing. Banners differ from the other two
    /// types: show and close become one visibility event with on or off, the response has no
    /// revenue, and needed, try-show and show failed are silent. Only the rewarded video reports a
    /// full view. A banner impression gives num=0 here because it carries the number before the
    /// current one, and no load has come first.
    /// </summary>
    [Theory]
    [InlineData(AdType.Interstitial, "requested", "ad_inter_request{med=AppLovin, num=1, retry=0}")]
    [InlineData(AdType.Interstitial, "loaded", "ad_inter_response{med=AppLovin, ad_network=Sim, num=1, retry=0, revenue=0.25d, creative_id=cr-1}")]
    [InlineData(AdType.Interstitial, "load failed", "ad_inter_response_error{med=AppLovin, num=1, retry=0, errcode=204, errtext=no fill}")]
    [InlineData(AdType.Interstitial, "needed", "ad_inter_needed{med=AppLovin, num=1, ad_in_cache=1, placement=shop}")]
    [InlineData(AdType.Interstitial, "try-show", "ad_inter_try_show{" + Shown + ", volume_music_value=1.00, volume_music_muted=False}")]
    [InlineData(AdType.Interstitial, "show", "ad_inter_show{" + Shown + "}")]
    [InlineData(AdType.Interstitial, "show failed", "ad_inter_show_error{med=AppLovin, ad_network=Sim, num=1, placement=shop, errcode=204, errtext=no fill, creative_id=cr-1}")]
    [InlineData(AdType.Interstitial, "fully watched", "")]
    [InlineData(AdType.Interstitial, "closed", "ad_inter_close{" + Shown + "}")]
    [InlineData(AdType.Interstitial, "clicked", "ad_inter_click{" + Shown + "} forced")]
    [InlineData(AdType.Interstitial, "impression", "ad_inter_ilrd{med=AppLovin, ad_unit=u1, num=1, creative_id=cr-1}")]
    [InlineData(AdType.RewardedVideo, "requested", "ad_reward_request{med=AppLovin, num=1, retry=0}")]
    [InlineData(AdType.RewardedVideo, "loaded", "ad_reward_response{med=AppLovin, ad_network=Sim, num=1, retry=0, revenue=0.25d, creative_id=cr-1}")]
    [InlineData(AdType.RewardedVideo, "load failed", "ad_reward_response_error{med=AppLovin, num=1, retry=0, errcode=204, errtext=no fill}")]
    [InlineData(AdType.RewardedVideo, "needed", "ad_reward_needed{med=AppLovin, num=1, ad_in_cache=1, placement=shop}")]
    [InlineData(AdType.RewardedVideo, "try-show", "ad_reward_try_show{" + Shown + ", volume_music_value=1.00, volume_music_muted=False}")]
    [InlineData(AdType.RewardedVideo, "show", "ad_reward_show{" + Shown + "}")]
    [InlineData(AdType.RewardedVideo, "show failed", "ad_reward_show_error{med=AppLovin, ad_network=Sim, num=1, placement=shop, errcode=204, errtext=no fill, creative_id=cr-1}")]
    [InlineData(AdType.RewardedVideo, "fully watched", "ad_reward_full{" + Shown + "}")]
    [InlineData(AdType.RewardedVideo, "closed", "ad_reward_close{" + Shown + "}")]
    [InlineData(AdType.RewardedVideo, "clicked", "ad_reward_click{" + Shown + "} forced")]
    [InlineData(AdType.RewardedVideo, "impression", "ad_reward_ilrd{med=AppLovin, ad_unit=u1, num=1, creative_id=cr-1}")]
    [InlineData(AdType.Banner, "requested", "ad_banner_request{med=AppLovin}")]
    [InlineData(AdType.Banner, "loaded", "ad_banner_response{med=AppLovin, ad_network=Sim, num=1, retry=0, creative_id=cr-1}")]
    [InlineData(AdType.Banner, "load failed", "ad_banner_response_error{med=AppLovin, num=1, retry=0, errcode=204, errtext=no fill}")]
    [InlineData(AdType.Banner, "needed", "")]
    [InlineData(AdType.Banner, "try-show", "")]
    [InlineData(AdType.Banner, "show", "ad_banner_visible{visible=on, placement=shop}")]
    [InlineData(AdType.Banner, "show failed", "")]
    [InlineData(AdType.Banner, "fully watched", "")]
    [InlineData(AdType.Banner, "closed", "ad_banner_visible{visible=off, placement=shop}")]
    [InlineData(AdType.Banner, "clicked", "ad_banner_click{" + Shown + "} forced")]
    [InlineData(AdType.Banner, "impression", "ad_banner_ilrd{med=AppLovin, ad_unit=u1, num=0, creative_id=cr-1}")]
    public void Each_step_of_a_fresh_adapter_sends_its_event_with_the_parameters_in_order(AdType type, string step, string expected)
    {
        using var host = new SdkHost();
        // The music volume must still read 1.00 and not 1,00. Revenue is passed on as a double, so
        // the journal formats that one.
        using var culture = new CommaCulture();
        var journal = new AdEventJournal();

        Step(Adapter(type, new AnalyticsGameService(), journal), step, Ad(type));

        // The whole list is compared, so a second event from the same step fails as well.
        Assert.Equal(expected.Length == 0 ? [] : [expected], journal.Lines);
    }

    /// <summary>
    /// The retry value is the number of failures before this one, so three failures report 0, 1 and
    /// 2, all under number 1. The close is still sent with number 1 and only then moves on, which
    /// gives the next request num=2 and retry=0.
    /// </summary>
    [Fact]
    public void Failed_loads_count_up_the_retries_until_a_close_which_also_starts_the_next_number()
    {
        using var host = new SdkHost();
        var journal = new AdEventJournal();
        var ads = new TestInterAds(new AnalyticsGameService(), journal);
        var failed = Ad(AdType.Interstitial, AdActionResultType.Error);

        for (var i = 0; i < 3; i++) ads.SendAdLoadFailed(failed);
        ads.SendAdClosed(Ad(AdType.Interstitial));
        ads.SendAdRequested(Ad(AdType.Interstitial));

        Assert.Equal(
        [
            "ad_inter_response_error{med=AppLovin, num=1, retry=0, errcode=204, errtext=no fill}",
            "ad_inter_response_error{med=AppLovin, num=1, retry=1, errcode=204, errtext=no fill}",
            "ad_inter_response_error{med=AppLovin, num=1, retry=2, errcode=204, errtext=no fill}",
            "ad_inter_close{" + Shown + "}",
            "ad_inter_request{med=AppLovin, num=2, retry=0}",
        ], journal.Lines);
    }

    /// <summary>
    /// The failure is sent as number 1, retry 0, and the load after it as number 1, retry 1. That
    /// load then moves the number to 2 and clears the retries. The impression reports one less than
    /// the current number, so it matches the load it belongs to with num=1, and the next load is
    /// sent as number 2, retry 0.
    /// </summary>
    [Fact]
    public void A_banner_load_starts_the_next_number_so_its_impression_carries_the_one_before()
    {
        using var host = new SdkHost();
        var journal = new AdEventJournal();
        var banner = new TestBannerAds(new AnalyticsGameService(), journal);

        banner.SendAdLoadFailed(Ad(AdType.Banner, AdActionResultType.Error));
        banner.SendAdLoaded(Ad(AdType.Banner));
        banner.SendAdImpressionReceived(Ad(AdType.Banner));
        banner.SendAdLoaded(Ad(AdType.Banner));

        Assert.Equal(
        [
            "ad_banner_response_error{med=AppLovin, num=1, retry=0, errcode=204, errtext=no fill}",
            "ad_banner_response{med=AppLovin, ad_network=Sim, num=1, retry=1, creative_id=cr-1}",
            "ad_banner_ilrd{med=AppLovin, ad_unit=u1, num=1, creative_id=cr-1}",
            "ad_banner_response{med=AppLovin, ad_network=Sim, num=2, retry=0, creative_id=cr-1}",
        ], journal.Lines);
    }

    /// <summary>
    /// What happens between the two needed reports. It is public because a public test method takes
    /// it as a parameter, and C# does not allow a less accessible type there.
    /// </summary>
    public enum Between
    {
        Nothing,
        LevelStart,
        LevelCompleted,
        OtherPlacement,
        OtherMediation,
        /// <summary>
        /// The second report comes with the result NotAvailable in place of Success.
        /// </summary>
        NoLongerCached,
        WallClockForwardAnHour,
        WallClockBackAnHour,
    }

    /// <summary>
    /// The expected count includes the first report, so 1 means that the second was held back. The
    /// interstitial window ends between 14 and 16 s and the rewarded one between 59 and 61 s, which
    /// is why 16 s gives 2 for one and 1 for the other. The rows with a change use 5 s, well inside
    /// the window, so only the change can let the second report through.
    /// </summary>
    [Theory]
    [InlineData(AdType.Interstitial, 14.0, Between.Nothing, 1)]
    [InlineData(AdType.Interstitial, 16.0, Between.Nothing, 2)]
    [InlineData(AdType.Interstitial, 5.0, Between.LevelStart, 2)]
    [InlineData(AdType.Interstitial, 5.0, Between.LevelCompleted, 2)]
    [InlineData(AdType.Interstitial, 5.0, Between.OtherPlacement, 2)]
    [InlineData(AdType.Interstitial, 5.0, Between.OtherMediation, 2)]
    [InlineData(AdType.Interstitial, 5.0, Between.NoLongerCached, 2)]
    [InlineData(AdType.RewardedVideo, 16.0, Between.Nothing, 1)]
    [InlineData(AdType.RewardedVideo, 59.0, Between.Nothing, 1)]
    [InlineData(AdType.RewardedVideo, 61.0, Between.Nothing, 2)]
    // The hold runs on the monotonic clock: setting the wall clock neither ends nor stretches it.
    [InlineData(AdType.Interstitial, 1.0, Between.WallClockForwardAnHour, 1)]
    [InlineData(AdType.Interstitial, 16.0, Between.WallClockBackAnHour, 2)]
    public void A_repeated_needed_report_is_held_back_for_its_window_unless_something_changed(AdType type, double seconds, Between between, int expected)
    {
        using var host = new SdkHost();
        var journal = new AdEventJournal();
        var game = new AnalyticsGameService();
        var ads = Adapter(type, game, journal);

        ads.SendAdNeeded(Ad(type));
        // Steps of a tenth of a second: 14.0 s makes 140 steps. Rounding keeps a product just
        // below a whole number from losing a step in the cast.
        host.Step((int)Math.Round(seconds * 10), 0.1f);
        // Equal to the first report unless a case below replaces it.
        var second = Ad(type);
        switch (between)
        {
            // Level events go to the game service that the adapter was built with. A separate
            // instance would not show that the adapter takes notice of them.
            case Between.LevelStart: game.NotifyLevelStart(3, "3", null); break;
            case Between.LevelCompleted: game.NotifyLevelCompleted(3, "3", true, null); break;
            case Between.OtherPlacement: second = Ad(type, placement: "daily"); break;
            case Between.OtherMediation: second = Ad(type, mediation: "Other"); break;
            case Between.NoLongerCached: second = Ad(type, AdActionResultType.NotAvailable); break;
            // If the hold read the wall clock, this hour would end it after 1 s and the count
            // would be 2. In the same way, the hour back would keep the report at 16 s held, with
            // a count of 1.
            case Between.WallClockForwardAnHour: host.Clock.Advance(TimeSpan.FromHours(1)); break;
            case Between.WallClockBackAnHour: host.Clock.Advance(TimeSpan.FromHours(-1)); break;
        }
        ads.SendAdNeeded(second);

        Assert.Equal(expected, journal.Lines.Count);
    }

    /// <summary>
    /// The type gives the short name in the event: inter, reward, banner or ingameads. None and a
    /// value without a name of its own both become unknown. The start has no time, the answers have
    /// one, and only the failure adds the error code and text.
    /// </summary>
    [Theory]
    [InlineData(AdType.InGameAds, "start", "custom_ad_ingameads_request{med=AppLovin, adapter=Bidder}")]
    [InlineData((AdType)3, "start", "custom_ad_unknown_request{med=AppLovin, adapter=Bidder}")]
    [InlineData(AdType.None, "start", "custom_ad_unknown_request{med=AppLovin, adapter=Bidder}")]
    [InlineData(AdType.RewardedVideo, "success", "custom_ad_reward_response{med=AppLovin, adapter=Bidder, time=0.124}")]
    [InlineData(AdType.Interstitial, "fail", "custom_ad_inter_response_error{med=AppLovin, adapter=Bidder, errcode=-1, errtext=late, time=0.124}")]
    [InlineData(AdType.Banner, "timeout", "custom_ad_banner_response_timeout{med=AppLovin, adapter=Bidder, time=0.124}")]
    public void Custom_adapter_requests_are_named_by_the_short_type_and_time_their_answer_in_invariant_thousandths(AdType type, string step, string expected)
    {
        using var culture = new CommaCulture();
        var journal = new AdEventJournal();
        var mediations = new TestAdMediations(journal);
        // One set of data serves all four steps, so the lines show what each step leaves out. The
        // time 0.1237 is rounded to three places and sent as 0.124.
        var data = new CustomAdapterRequestAdData("AppLovin", "Bidder", type) { Time = 0.1237f, ErrorCode = -1, ErrorMessage = "late" };

        switch (step)
        {
            case "start": mediations.SendCustomAdapterAdRequestStart(data); break;
            case "success": mediations.SendCustomAdapterAdRequestSuccess(data); break;
            case "fail": mediations.SendCustomAdapterAdRequestFail(data); break;
            // The rows with timeout end up here.
            default: mediations.SendCustomAdapterAdRequestTimeout(data); break;
        }

        Assert.Equal([expected], journal.Lines);
    }

    [Fact]
    public void A_custom_adapter_adds_its_own_entries_after_the_fixed_ones_and_never_replaces_one()
    {
        var journal = new AdEventJournal();
        // The entry named adapter clashes with a fixed one and is dropped, so Bidder stays. The
        // entry named slot is new and goes to the end.
        var data = new CustomAdapterRequestAdData("AppLovin", "Bidder", AdType.Banner)
        {
            Data = new Dictionary<string, object?> { ["adapter"] = "Spoof", ["slot"] = "top" },
        };

        new TestAdMediations(journal).SendCustomAdapterAdRequestStart(data);

        Assert.Equal(["custom_ad_banner_request{med=AppLovin, adapter=Bidder, slot=top}"], journal.Lines);
    }

    /// <summary>
    /// These three pass force to the backend, unlike the custom adapter requests tested above,
    /// whose lines have no forced mark.
    /// </summary>
    [Fact]
    public void The_mediation_start_events_are_forced()
    {
        var journal = new AdEventJournal();
        var mediations = new TestAdMediations(journal);

        mediations.SendMediationInit("AppLovin", "1.0.0");
        mediations.SendMediationInitSuccess("AppLovin", "1.0.0");
        mediations.SendMediationInitFail("AppLovin", "1.0.0");

        Assert.Equal(
        [
            "med_sdk_init{med=AppLovin, ver=1.0.0} forced",
            "med_sdk_init_success{med=AppLovin, ver=1.0.0} forced",
            "med_sdk_init_error{med=AppLovin, ver=1.0.0} forced",
        ], journal.Lines);
    }

    /// <summary>
    /// A new adapter has number 0, which click and play error report unchanged. A show raises it
    /// first and so reports 1, and the in-game timeout also reports 1. Only the banner's click
    /// names a mediation, CrossPromo. The banner's close has no parameters, so its line is the bare
    /// name, and the in-game adapter sends nothing for a close.
    /// </summary>
    [Theory]
    [InlineData("banner", "visible", "ad_banner_visible{visible=on, placement=bottom}")]
    [InlineData("banner", "hidden", "ad_banner_visible{visible=off, placement=bottom}")]
    [InlineData("banner", "clicked", "ad_banner_click{med=CrossPromo, num=0, creative_id=cp-1, placement=bottom} forced")]
    [InlineData("banner", "show", "ad_banner_show_cp{num=1, creative_id=cp-1, source=local}")]
    [InlineData("banner", "closed", "ad_banner_hide_cp")]
    [InlineData("banner", "play error", "ad_banner_show_error_cp{num=0, creative_id=cp-1, source=local, error=decode}")]
    [InlineData("banner", "timeout", "")]
    [InlineData("banner", "impression", "")]
    [InlineData("in-game", "visible", "ad_ingameads_visible{visible=on, placement=bottom}")]
    [InlineData("in-game", "clicked", "ad_ingameads_click{num=0, creative_id=cp-1, placement=bottom} forced")]
    [InlineData("in-game", "show", "ad_ingameads_show_cp{num=1, creative_id=cp-1, source=local}")]
    [InlineData("in-game", "play error", "ad_ingameads_show_error_cp{num=0, creative_id=cp-1, source=local, error=decode}")]
    [InlineData("in-game", "timeout", "ad_ingameads_timeout_cp{num=1, creative_id=cp-1, source=local, retry=2, timeout=6}")]
    [InlineData("in-game", "closed", "")]
    [InlineData("in-game", "impression", "")]
    public void Each_step_of_a_fresh_cross_promotion_adapter_sends_its_event(string kind, string step, string expected)
    {
        var journal = new AdEventJournal();
        // Declared as the interface because the two classes have no common type that the compiler
        // would choose for the conditional by itself.
        IAnalyticsCrossPromoAds adapter = kind == "banner" ? new TestCrossPromoBanner(journal) : new TestCrossPromoInGame(journal);
        // The ad type follows the kind of adapter, while the other values are the same for both.
        // In the timeout line AttemptCount appears as retry=2 and TimeoutSeconds as timeout=6.
        var p = new CrossPromoAdActionParams(kind == "banner" ? AdType.Banner : AdType.InGameAds, AdActionResultType.Success, "bottom")
        {
            CreativeId = "cp-1",
            ContentSource = "local",
            ErrorMessage = "decode",
            AttemptCount = 2,
            TimeoutSeconds = 6,
        };

        switch (step)
        {
            case "visible": adapter.SendAdVisibilityChanged(p, true); break;
            case "hidden": adapter.SendAdVisibilityChanged(p, false); break;
            case "clicked": adapter.SendAdClicked(p); break;
            case "show": adapter.SendAdShow(p); break;
            case "closed": adapter.SendAdClosed(p); break;
            case "play error": adapter.SendAdPlayError(p); break;
            case "timeout": adapter.SendAdLoadingTimeout(p); break;
            // The rows with impression end up here, and neither adapter sends anything for them.
            default: adapter.SendAdImpressionReceived(p); break;
        }

        Assert.Equal(expected.Length == 0 ? [] : [expected], journal.Lines);
    }
}

/// <summary>
/// Works on the dispatcher of a started SDK. The probes write down each call they get, so a list
/// shows who heard a step, how often and in what order.
/// </summary>
public sealed class AdAnalyticsDispatcherTests
{
    /// <summary>Reads the watched count as an adapter would, at the moment it hears the step.</summary>
    private sealed class CountProbe(IAnalyticsMediationAdsService dispatcher) : AbstractAnalyticsMediationAds(dispatcher, new AdEventJournal())
    {
        public List<string> Seen { get; } = new();

        /// <summary>
        /// The count is read while the call runs. If the dispatcher raised it only after telling
        /// the adapters, the first line would say 0 and not 1.
        /// </summary>
        public override void SendAdFullyWatched(IMediationAdActionParams p) => Seen.Add($"{p.AdType} {AnalyticsMediationAdsService.GetFullViewsCount(p.AdType)}");

        public override void SendAdClicked(IMediationAdActionParams p) => Seen.Add("clicked " + p.AdType);
    }

    /// <summary>
    /// Implements only the plain mediation interface, so it has no method that a custom adapter
    /// step could reach.
    /// </summary>
    private sealed class MediationProbe : IAnalyticsAdMediations
    {
        public List<string> Seen { get; } = new();

        public void SendMediationInit(string mediationName, string version) => Seen.Add("init " + mediationName);
        public void SendMediationInitSuccess(string mediationName, string version) => Seen.Add("success " + mediationName);
        public void SendMediationInitFail(string mediationName, string version) => Seen.Add("fail " + mediationName);
    }

    /// <summary>
    /// Takes both the mediation steps and the custom adapter steps, as the counterpart to
    /// MediationProbe.
    /// </summary>
    private sealed class CustomProbe : IAnalyticsAdMediationsWithCustomAdapters
    {
        public List<string> Seen { get; } = new();

        public void SendMediationInit(string mediationName, string version) => Seen.Add("init " + mediationName);
        public void SendMediationInitSuccess(string mediationName, string version) => Seen.Add("success " + mediationName);
        public void SendMediationInitFail(string mediationName, string version) => Seen.Add("fail " + mediationName);
        /// <summary>
        /// Custom steps are noted with the adapter's name and mediation steps with the mediation's.
        /// The two kinds share the words success and fail, so the name is what tells them apart.
        /// </summary>
        public void SendCustomAdapterAdRequestStart(ICustomAdapterRequestAdData data) => Seen.Add("start " + data.Adapter);
        public void SendCustomAdapterAdRequestSuccess(ICustomAdapterRequestAdData data) => Seen.Add("success " + data.Adapter);
        public void SendCustomAdapterAdRequestFail(ICustomAdapterRequestAdData data) => Seen.Add("fail " + data.Adapter);
        public void SendCustomAdapterAdRequestTimeout(ICustomAdapterRequestAdData data) => Seen.Add("timeout " + data.Adapter);
    }

    /// <summary>
    /// The order matters: the SDK is started, the host is stepped until initialisation has
    /// finished, and only then is the dispatcher taken from the service locator.
    /// </summary>
    private static IAnalyticsMediationAdsService Started(SdkHost host)
    {
        AnalyticsSdk.Start(host);
        host.StepUntil(() => Quorvent.IsInitialized);
        return Quorvent.ServiceLocator.Resolve<IAnalyticsMediationAdsService>()!;
    }

    [Fact]
    public void A_fully_watched_ad_is_counted_before_any_adapter_hears_it_and_the_count_outlives_the_launch()
    {
        // A store in memory keeps the counts where the test can read them back through
        // host.Preferences.
        using var host = new SdkHost(o => o.Preferences = new Sawmill.Engine.Storage.MemoryPreferenceStore());
        var dispatcher = Started(host);
        var probe = new CountProbe(dispatcher);
        // An adapter hears only the types it was added for, so the one probe is added three times
        // to hear all three.
        dispatcher.AddAnalyticsAds(probe, AdType.RewardedVideo);
        dispatcher.AddAnalyticsAds(probe, AdType.Interstitial);
        dispatcher.AddAnalyticsAds(probe, AdType.Banner);

        for (var i = 0; i < 5; i++) dispatcher.SendAdFullyWatched(new AdActionParams(AdType.RewardedVideo, AdActionResultType.Success));
        dispatcher.SendAdFullyWatched(new AdActionParams(AdType.Interstitial, AdActionResultType.Success));
        dispatcher.SendAdFullyWatched(new AdActionParams(AdType.Banner, AdActionResultType.Success));

        // Each type has its own count: five rewarded videos do not change the interstitial's 1.
        // The banner step still reaches the probe, but banner views are not counted, so it reads
        // 0.
        Assert.Equal(["RewardedVideo 1", "RewardedVideo 2", "RewardedVideo 3", "RewardedVideo 4", "RewardedVideo 5", "Interstitial 1", "Banner 0"], probe.Seen);
        // The counts are written to the preferences under a key for each type, which is what
        // carries them over to the next launch.
        Assert.Equal(5, host.Preferences.GetInt("Quorvent.RewardedVideoCount"));
        Assert.Equal(1, host.Preferences.GetInt("Quorvent.InterstitialVideoCount"));
        // Exactly one error is expected, the one for the banner. The two counted types log none.
        Assert.Equal(["Quorvent:E: Counting full AdType(Banner) views not implemented"], host.Log.Errors.Select(e => e.Message));
    }

    [Fact]
    public void Steps_go_to_the_adapters_of_their_type_once_each_and_a_type_without_adapters_drops_them()
    {
        using var host = new SdkHost();
        var dispatcher = Started(host);
        var probe = new CountProbe(dispatcher);
        dispatcher.AddAnalyticsAds(probe, AdType.Interstitial);
        // Adding the same adapter again for the same type must not make it hear a step twice.
        dispatcher.AddAnalyticsAds(probe, AdType.Interstitial);
        // The dispatcher has the adapter interface as well. If it took itself in, it would hand
        // the click back to itself again and again, so the single line below shows that it does
        // not.
        dispatcher.AddAnalyticsAds(dispatcher, AdType.Interstitial);

        dispatcher.SendAdClicked(new AdActionParams(AdType.Interstitial, AdActionResultType.Success));
        // No adapter was added for rewarded videos, so this click reaches nobody and leaves no
        // line.
        dispatcher.SendAdClicked(new AdActionParams(AdType.RewardedVideo, AdActionResultType.Success));

        Assert.Equal(["clicked Interstitial"], probe.Seen);
    }

    [Fact]
    public void Mediation_steps_reach_every_mediation_adapter_and_custom_steps_only_those_that_take_them()
    {
        using var host = new SdkHost();
        var dispatcher = Started(host);
        var plain = new MediationProbe();
        var custom = new CustomProbe();
        dispatcher.AddAnalyticsAdMediations(plain);
        dispatcher.AddAnalyticsAdMediations(custom);
        // Added a second time on purpose: the expected list still has the init step only once.
        dispatcher.AddAnalyticsAdMediations(custom);

        dispatcher.SendMediationInit("AppLovin", "1");
        // Only the probe with the custom methods can take this step. The plain one is passed over
        // and keeps just its init line.
        dispatcher.SendCustomAdapterAdRequestTimeout(new CustomAdapterRequestAdData("AppLovin", "Bidder", AdType.Banner));

        Assert.Equal(["init AppLovin"], plain.Seen);
        Assert.Equal(["init AppLovin", "timeout Bidder"], custom.Seen);
    }
}
