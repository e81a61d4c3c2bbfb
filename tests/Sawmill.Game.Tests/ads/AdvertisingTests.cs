/*
 * Drives the advertising stack from the game's MAdvertising and the static QuorventAdvertising
 * facade down to the simulated network, with AdsHost doing the start-up. The tests wait for a
 * fill, change the network's options to provoke a fault, show an ad, step simulated time and then
 * compare the event journal, the result callbacks and the network's state. Options changed after
 * the host is built affect later loads and displays, so a fault meant for a display is set once
 * the ad has loaded. The classes cover facade events, the reward hold, locks, banner requests,
 * loading, the record file and analytics.
 */
using Kelvane.Drovanel.AppManagers;
using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.Advertising;
using Sawmill.Game.Sdk.Consent;
using Sawmill.Game.Tests.Sdk;
using Sawmill.Services.Ads;

namespace Sawmill.Game.Tests.Ads;

/// <summary>
/// Checks what the game gets back from a show: the order of the facade's static events in the
/// journal and the answers given to the callback.
/// </summary>
public class AdvertisingFacadeTests
{
    /// <summary>
    /// In the CloseFirst case the network closes before it rewards, yet the journal still has
    /// "rewarded" ahead of "closed". A late or missing reward gives the same outcome, a skip.
    /// </summary>
    [Theory]
    [InlineData(RewardTiming.BeforeClose, "rewarded", AdActionResultType.Success)]
    [InlineData(RewardTiming.CloseFirst, "rewarded", AdActionResultType.Success)]
    [InlineData(RewardTiming.Late, null, AdActionResultType.Skip)]
    [InlineData(RewardTiming.Never, null, AdActionResultType.Skip)]
    public void A_rewarded_video_reports_its_reward_before_its_close(RewardTiming timing, string? reward, AdActionResultType result)
    {
        using var host = new AdsHost(n => n.RewardTiming = timing);
        host.WaitForFill(AdType.RewardedVideo);

        host.Advertising.ShowRewardVideo(AdPlacements.EndLevelReward, host.Record);
        // Covers the 1 s video, the half-second hold and a late reward that comes 1 s after the
        // close, so a reward wrongly let through would be in the journal.
        host.Step(3f);

        var expected = new List<string> { "try-show RewardedVideo", "opened RewardedVideo" };
        if (reward != null) expected.Add(reward);
        expected.Add("closed RewardedVideo");
        Assert.Equal(expected, host.Journal);
        Assert.Equal([result], host.Results);
        // The placement stays readable after the ad has closed, for skipped videos too.
        Assert.Equal(AdPlacements.EndLevelReward, QuorventAdvertising.RewardPlacement);
    }

    [Fact]
    public void Every_type_plays_by_placement_through_the_game_manager()
    {
        using var host = new AdsHost();
        host.WaitForFill(AdType.Interstitial);
        host.WaitForFill(AdType.RewardedVideo);
        Assert.True(host.Advertising.IsInterstitialAvailable(AdPlacements.EndLevel));
        Assert.True(host.Advertising.IsRewardedVideoAvailable(AdPlacements.GiftTimerReward));

        host.Advertising.ShowInterstitialVideo(AdPlacements.EndLevel, host.Record);
        // The 1 s interstitial must be gone before the banner is asked for, because a full-screen
        // ad locks the banner.
        host.Step(2f);
        host.Advertising.DisplayBanner(AdPlacements.GameScreenBottom);
        host.Step(0.2f);

        Assert.Equal(["try-show Interstitial", "opened Interstitial", "closed Interstitial", "try-show Banner", "opened Banner"], host.Journal);
        // The banner call passes no callback, so the single answer is the interstitial's.
        Assert.Equal([AdActionResultType.Success], host.Results);
        Assert.True(host.Network.IsBannerVisible);
        Assert.Equal(AdPlacements.GameScreenBottom, host.Network.BannerPlacement);
    }

    [Fact]
    public void Without_a_manager_availability_is_false_silently_and_a_show_is_refused_with_an_answer()
    {
        // These checks run inside beforeInitialize, before Quorvent.Initialize, when no
        // advertising manager exists yet.
        using var host = new AdsHost(withNetwork: false, beforeInitialize: sdk =>
        {
            var results = new List<AdActionResultType>();
            // Comparing the log's length before and after proves the silence: an availability
            // check may be made often and must not write a line.
            var before = sdk.Log.Entries.Count;
            Assert.False(QuorventAdvertising.IsAdAvailable(AdType.RewardedVideo, "p"));
            Assert.Equal(before, sdk.Log.Entries.Count);

            QuorventAdvertising.ShowRewardVideo("p", results.Add);
            QuorventAdvertising.ShowInterstitialVideo("p", results.Add);

            Assert.Equal([AdActionResultType.NotAvailable, AdActionResultType.NotAvailable], results);
            // One line for each of the two refused shows.
            Assert.Equal(2, sdk.SdkLines(QuorventAdvertising.AdvertisingNotInitialisedMessage).Count);
        });
        // A refused show stops before the "try-show" event.
        Assert.Empty(host.Journal);
    }

    [Fact]
    public void Without_a_network_the_game_runs_ad_free()
    {
        using var host = new AdsHost(withNetwork: false);
        host.Step(2f);
        Assert.Null(QuorventAdvertising.AdvertisingManager);
        Assert.False(QuorventAdvertising.IsAdAvailable(AdType.RewardedVideo, "p"));
        // The callback is answered during the call itself, with no frame in between, so game code
        // waiting on it is not left hanging.
        host.Advertising.ShowRewardVideo("p", host.Record);
        Assert.Equal([AdActionResultType.NotAvailable], host.Results);
    }

    [Fact]
    public void A_mediation_service_started_without_a_network_reports_failed()
    {
        using var host = new AdsHost(withNetwork: false);
        var statuses = new List<InitializationStatus>();
        var service = new MediationService();
        // Subscribed before Initialize, because the failure is reported within that call and no
        // frame is stepped afterwards.
        service.OnServiceInitialized += (_, status) => statuses.Add(status);

        service.Initialize(false);

        Assert.Equal([InitializationStatus.Failed], statuses);
    }

    [Fact]
    public void A_second_facade_object_doubles_no_event()
    {
        using var host = new AdsHost();
        host.WaitForFill(AdType.Interstitial);
        // The journal listens to static events, so if this second object forwarded the manager's
        // events too, each entry would appear twice.
        using var second = QuorventAdvertising.Create();

        host.Advertising.ShowInterstitialVideo("p");
        host.Step(2f);

        Assert.Equal(["try-show Interstitial", "opened Interstitial", "closed Interstitial"], host.Journal);
    }

    [Fact]
    public void A_failed_open_reports_show_failed_and_no_close()
    {
        using var host = new AdsHost();
        host.WaitForFill(AdType.Interstitial);
        // Set after the fill, so the load succeeds and the fault hits the display.
        host.Network.Options.FailNextDisplay = true;

        host.Advertising.ShowInterstitialVideo("p", host.Record);
        host.Step(2f);

        // A show that never opened has nothing to close, so listeners have to treat "show-failed"
        // as the end of it.
        Assert.Equal(["try-show Interstitial", "show-failed Interstitial"], host.Journal);
        Assert.Equal([AdActionResultType.Error], host.Results);
    }
}

/// <summary>
/// A network may hide a video before it grants the reward, so the close is held for up to half a
/// second to let the reward come first. These tests measure that hold and what becomes of rewards
/// outside it.
/// </summary>
public class RewardedHoldTests
{
    [Theory]
    // Close 0.2 s before the reward: released by the reward.
    [InlineData(RewardTiming.CloseFirst, 0.2, AdActionResultType.Success)]
    // No reward: held the whole half second.
    [InlineData(RewardTiming.Never, 0.5, AdActionResultType.Skip)]
    public void A_close_before_the_reward_is_held_until_the_reward_or_half_a_second(RewardTiming timing, double heldFor, AdActionResultType result)
    {
        using var host = new AdsHost(n => n.RewardTiming = timing);
        host.WaitForFill(AdType.RewardedVideo);
        // Minus one marks "not happened yet"; real times start at zero or above.
        double hiddenAt = -1, closedAt = -1;
        // The network's Hidden event starts the measurement and the facade's OnAdClosed ends it,
        // so the difference is the hold alone.
        host.Network.Hidden += _ => hiddenAt = host.Sdk.Runtime.Time.RealtimeSinceStartup;
        QuorventAdvertising.OnAdClosed += _ => closedAt = host.Sdk.Runtime.Time.RealtimeSinceStartup;

        host.Advertising.ShowRewardVideo("p", host.Record);
        host.StepUntil(() => host.Results.Count > 0);

        // The host steps in frames of 0.05 s, so a hold can end up to a frame late: for 0.5 the
        // range is 0.49 to 0.56.
        Assert.InRange(closedAt - hiddenAt, heldFor - 0.01, heldFor + 0.06);
        Assert.Equal([result], host.Results);
    }

    [Fact]
    public void A_wall_clock_set_back_changes_no_hold()
    {
        using var host = new AdsHost(n => n.RewardTiming = RewardTiming.Never);
        host.WaitForFill(AdType.RewardedVideo);
        double hiddenAt = -1, closedAt = -1;
        host.Network.Hidden += _ =>
        {
            hiddenAt = host.Sdk.Runtime.Time.RealtimeSinceStartup;
            // The wall clock jumps back just as the hold begins. A hold timed by it would last
            // hours, while one timed by the runtime still takes half a second.
            host.Sdk.Clock.Advance(TimeSpan.FromHours(-3));
        };
        QuorventAdvertising.OnAdClosed += _ => closedAt = host.Sdk.Runtime.Time.RealtimeSinceStartup;

        host.Advertising.ShowRewardVideo("p");
        host.StepUntil(() => closedAt >= 0);

        Assert.InRange(closedAt - hiddenAt, 0.49, 0.56);
    }

    [Fact]
    public void A_late_reward_after_a_skipped_video_is_dropped_and_the_next_video_is_not_counted_watched()
    {
        using var host = new AdsHost(n => n.RewardTiming = RewardTiming.Late);
        host.WaitForFill(AdType.RewardedVideo);
        host.Advertising.ShowRewardVideo("p", host.Record);
        host.StepUntil(() => host.Results.Count == 1);
        // From here the network grants no new rewards, so a "rewarded" entry could come from the
        // first video and nothing else.
        host.Network.Options.RewardTiming = RewardTiming.Never;
        // The first video's reward arrives 1 s after its close, while the next one is loading or on screen.
        host.WaitForFill(AdType.RewardedVideo);
        host.Advertising.ShowRewardVideo("p", host.Record);
        host.StepUntil(() => host.Results.Count == 2);
        // Gives the late reward time to arrive even if the second video was over quickly.
        host.Step(1.5f);

        Assert.Equal([AdActionResultType.Skip, AdActionResultType.Skip], host.Results);
        Assert.DoesNotContain("rewarded", host.Journal);
    }

    [Fact]
    public void A_shown_ad_is_no_longer_available_once_its_show_starts()
    {
        using var host = new AdsHost(n => n.Viewer = AdViewerPolicy.Player);
        host.WaitForFill(AdType.RewardedVideo);

        host.Advertising.ShowRewardVideo("p");

        // Checked before a frame has run: the ad is used up within the show call, so a second tap
        // in the same frame finds nothing to show.
        Assert.False(host.Mediation.RewardedVideos.IsRewardedVideoAvailable("p"));
        host.Step(0.2f);
        Assert.NotNull(host.Network.Showing);
        Assert.False(host.Mediation.RewardedVideos.IsRewardedVideoAvailable("p"));
    }
}

/// <summary>
/// Locks make an ad type unavailable while something else has the screen, each under a named
/// reason. A type is free again when each lock on it has been taken off, so whoever locks has to
/// unlock exactly as often.
/// </summary>
public class AdLockTests
{
    /// <summary>
    /// Shows no page and just raises the events the advertising code listens to. Close can be
    /// raised without a matching Show, which the tests use.
    /// </summary>
    private sealed class FakeWebView : IWebView
    {
        public event Action? OnShowed;
        public event Action? OnClosed;

        public void Show() => OnShowed?.Invoke();

        public void Close() => OnClosed?.Invoke();
    }

    /// <summary>
    /// Raises the form's events on demand and does nothing else; its coroutines end at once, so
    /// start-up does not wait for it.
    /// </summary>
    private sealed class FakeConsent : IConsentManager
    {
        public bool IsUserConsentMutable { get; set; }

        public event Action? OnConsentFormShowed;
        public event Action? OnConsentFormClosed;
        /// <summary>
        /// Nothing raises this event, so the empty accessors drop their subscribers.
        /// </summary>
        public event Action? OnConsentStatusUpdate { add { } remove { } }

        public string PluginVersion => "test";

        public bool IsUserConsentRequired => false;

        public bool IsConsentFormAvailable => true;

        public void Show() => OnConsentFormShowed?.Invoke();

        public void Close() => OnConsentFormClosed?.Invoke();

        public System.Collections.IEnumerator Initialize() { yield break; }

        public System.Collections.IEnumerator LoadConsentForm() { yield break; }

        public System.Collections.IEnumerator ShowInitialConsentForm() { yield break; }

        public void TryShowUpdateConsentForm() => Show();

        public void ResetConsentStatus() { }
    }

    /// <summary>
    /// Returns a host with a visible banner and a loaded interstitial, so a later false from an
    /// availability check is the lock's doing and not a missing ad. A service is bound only if it
    /// was passed in, and before the SDK starts. The caller disposes the host.
    /// </summary>
    private static AdsHost BannerUp(FakeWebView? web = null, FakeConsent? consent = null)
    {
        var host = new AdsHost(beforeInitialize: _ =>
        {
            if (web != null) Quorvent.ServiceLocator.Bind<IWebView>().FromInstance(web);
            if (consent != null) Quorvent.ServiceLocator.Bind<IConsentManager>().FromInstance(consent);
        });
        host.WaitForFill(AdType.Banner);
        host.WaitForFill(AdType.Interstitial);
        host.Advertising.DisplayBanner(AdPlacements.GameScreenBottom);
        host.Step(0.2f);
        Assert.True(host.Network.IsBannerVisible);
        return host;
    }

    [Fact]
    public void A_web_page_hides_the_banner_and_locks_interstitials_but_not_rewarded_videos()
    {
        var web = new FakeWebView();
        using var host = BannerUp(web);
        // Loaded beforehand, so the check below can tell "not locked" from "not loaded".
        host.WaitForFill(AdType.RewardedVideo);

        web.Show();
        // Availability follows the lock, but the banner is given a few frames to leave the screen.
        host.Step(0.1f);
        Assert.False(host.Network.IsBannerVisible);
        Assert.False(QuorventAdvertising.IsAdAvailable(AdType.Interstitial, "p"));
        Assert.True(QuorventAdvertising.IsAdAvailable(AdType.RewardedVideo, "p"));

        web.Close();
        // The second close has no open page behind it and must not disturb the locks; the empty
        // list of reasons below confirms it.
        web.Close();
        host.Step(0.1f);
        Assert.True(host.Network.IsBannerVisible);
        Assert.True(QuorventAdvertising.IsAdAvailable(AdType.Interstitial, "p"));
        Assert.Empty(host.Manager.LockReasons(AdType.Banner));
    }

    [Fact]
    public void The_consent_form_locks_and_its_close_takes_off_only_the_lock_it_put_on()
    {
        var consent = new FakeConsent();
        using var host = BannerUp(consent: consent);
        // Someone else holds the same reason; a close without its open must not take that off.
        QuorventAdvertising.LockAd(AdType.Banner, AdvertisingConstants.ConcentFormLockReason);
        consent.Close();
        Assert.Equal([AdvertisingConstants.ConcentFormLockReason], host.Manager.LockReasons(AdType.Banner));

        consent.Show();
        // The outside lock is on the banner alone, so the interstitial is blocked by the form's
        // own lock.
        Assert.False(QuorventAdvertising.IsAdAvailable(AdType.Interstitial, "p"));
        consent.Close();

        // The form put on one lock and took off one, which leaves the other holder's lock in
        // place.
        Assert.Equal([AdvertisingConstants.ConcentFormLockReason], host.Manager.LockReasons(AdType.Banner));
        Assert.True(QuorventAdvertising.IsAdAvailable(AdType.Interstitial, "p"));
    }

    [Fact]
    public void Overlapping_locks_with_one_reason_need_one_unlock_each()
    {
        using var host = BannerUp();
        QuorventAdvertising.LockAd(AdType.Banner, "x");
        QuorventAdvertising.LockAd(AdType.Banner, "x");
        host.Step(0.1f);
        Assert.False(host.Network.IsBannerVisible);

        // Two locks less one unlock leaves one, so the banner stays hidden; the second unlock
        // brings the count to zero.
        QuorventAdvertising.UnlockAd(AdType.Banner, "x");
        host.Step(0.1f);
        Assert.False(host.Network.IsBannerVisible);

        QuorventAdvertising.UnlockAd(AdType.Banner, "x");
        host.Step(0.1f);
        Assert.True(host.Network.IsBannerVisible);
    }

    /// <summary>
    /// The ways a show can end. Add a value here with a case in the theory below when a new path
    /// appears, so its unlock is checked as well.
    /// </summary>
    public enum ShowPath
    {
        Closed,
        FailedOpen,
        NoInternet,
        /// <summary>
        /// A second show asked for while the first ad is still on screen.
        /// </summary>
        RefusedWhileShowing,
    }

    [Theory]
    [InlineData(ShowPath.Closed, AdActionResultType.Success)]
    [InlineData(ShowPath.FailedOpen, AdActionResultType.Error)]
    [InlineData(ShowPath.NoInternet, AdActionResultType.NotAvailable)]
    [InlineData(ShowPath.RefusedWhileShowing, AdActionResultType.NotAvailable)]
    public void Every_path_of_a_show_ends_with_the_banner_unlocked_and_one_answer(ShowPath path, AdActionResultType result)
    {
        using var host = BannerUp();
        var answers = new List<AdActionResultType>();
        // The faults are set after BannerUp, whose own loads have to succeed.
        if (path == ShowPath.FailedOpen) host.Network.Options.FailNextDisplay = true;
        if (path == ShowPath.NoInternet) host.Network.Options.Offline = true;
        if (path == ShowPath.RefusedWhileShowing)
        {
            host.Network.Options.Viewer = AdViewerPolicy.Player;
            // Shown without a callback, so the answers list holds the refused second show alone.
            host.Advertising.ShowInterstitialVideo("first");
            host.Step(0.2f);
            // The ad on screen holds the banner's lock; refusing the second show must not release
            // it early or add one that stays.
            Assert.Equal([AdvertisingManager.FullScreenAdLockReason], host.Manager.LockReasons(AdType.Banner));
            host.Advertising.ShowInterstitialVideo("p", answers.Add);
            // The interstitial can be closed after 1 s, so Close is accepted by now and returns
            // true.
            host.Step(2f);
            Assert.True(host.Network.Close());
        }
        else
        {
            host.Advertising.ShowInterstitialVideo("p", answers.Add);
        }
        host.Step(2f);

        Assert.Equal([result], answers);
        Assert.Empty(host.Manager.LockReasons(AdType.Banner));
        // The network is still offline on the NoInternet path, so there the banner's visibility is
        // left unchecked.
        if (path != ShowPath.NoInternet) Assert.True(host.Network.IsBannerVisible);
    }
}

/// <summary>
/// A banner request outlives its first answer: the callback hears at once that no banner is
/// available, but the placement is remembered and shown when a banner can be.
/// </summary>
public class BannerRequestTests
{
    [Fact]
    public void A_banner_asked_for_before_its_first_load_is_refused_and_shows_once_it_loads()
    {
        // The first bid and the first load take a second each.
        using var host = new AdsHost(n => n.LoadLatencyMinSeconds = n.LoadLatencyMaxSeconds = 1f);
        var answers = new List<AdActionResultType>();

        QuorventAdvertising.DisplayBanner(AdPlacements.GameScreenBottom, answers.Add);
        // No frame has passed since the request, so the answer comes from the call itself.
        Assert.Equal([AdActionResultType.NotAvailable], answers);
        Assert.False(host.Network.IsBannerVisible);

        // One second of bidding and one of loading, with half a second to spare.
        host.Step(2.5f);
        Assert.True(host.Network.IsBannerVisible);
        Assert.Equal(AdPlacements.GameScreenBottom, host.Network.BannerPlacement);
    }

    [Fact]
    public void A_banner_asked_for_before_the_network_started_shows_once_it_did()
    {
        // Created ahead of the host, because whileStarting runs inside the host's constructor.
        var answers = new List<AdActionResultType>();
        // The callback comes after Quorvent.Initialize but before the wait for it to finish, so
        // with a 2 s start the network is not ready yet.
        using var host = new AdsHost(n => n.InitLatencySeconds = 2f, whileStarting: () =>
            QuorventAdvertising.DisplayBanner(AdPlacements.GameScreenBottom, answers.Add));
        Assert.Equal([AdActionResultType.NotAvailable], answers);

        // The network has started by now and loads without delay, so half a second is enough for
        // the remembered request to show.
        host.Step(0.5f);

        Assert.True(host.Network.IsBannerVisible);
    }

    [Fact]
    public void The_banner_goes_under_a_full_screen_ad_and_comes_back_after()
    {
        using var host = new AdsHost(n => n.Viewer = AdViewerPolicy.Player);
        host.WaitForFill(AdType.Banner);
        host.WaitForFill(AdType.RewardedVideo);
        host.Advertising.DisplayBanner(AdPlacements.GameScreenBottom);
        host.Step(0.1f);

        host.Advertising.ShowRewardVideo("p");
        host.Step(0.2f);
        Assert.False(host.Network.IsBannerVisible);
        // The banner is loaded but locked by the full-screen ad, and a locked type counts as
        // unavailable.
        Assert.False(QuorventAdvertising.IsAdAvailable(AdType.Banner, AdPlacements.GameScreenBottom));
        host.Network.Close();
        // Closed early, the video gives no reward, so its close is held for half a second before
        // the banner's lock comes off.
        host.Step(1f);

        Assert.True(host.Network.IsBannerVisible);
    }
}

/// <summary>
/// Covers how ads are loaded: retries after failures, the bid before the first load, the reports
/// made by availability checks, and work without a connection.
/// </summary>
public class MediationLoadingTests
{
    [Fact]
    public void Failed_loads_back_off_doubling_to_64_seconds_and_a_success_starts_again_at_2()
    {
        // More failures than the test can use up, so no load succeeds until the count is cleared
        // below.
        using var host = new AdsHost(n => n.FailNextLoads = 1000);
        var rewarded = host.Mediation.Service!.Implementor<FullScreenImplementor>(AdType.RewardedVideo)!;
        var delays = new List<int>();
        // Eight failures in a row, with the wall clock set back midway: it changes nothing.
        while (delays.Count < 8)
        {
            // The eighth delay is logged once the first seven have run out: 2 + 4 + 8 + 16 + 32 +
            // 64 + 64 = 190 s. Coarse frames of 0.25 s keep that cheap.
            host.Step(1f, 0.25f);
            delays = Delays(host.Sdk, "Rewarded");
            // The count stays at 3 while the 8 s wait runs, so the clock goes back a day on
            // several passes and not just once.
            if (delays.Count == 3) host.Sdk.Clock.Advance(TimeSpan.FromDays(-1));
        }
        Assert.Equal([2, 4, 8, 16, 32, 64, 64, 64], delays.Take(8));

        host.Network.Options.FailNextLoads = 0;
        // 2400 frames of 0.05 s make 120 s, enough to sit out a pending wait of 64 s.
        host.StepUntil(() => rewarded.IsAvailable, 400 * 6);
        Assert.Equal(0, rewarded.RetryAttempt);
        // Showing the ad uses it up and the load that follows fails once, so the new delay proves
        // the back-off was reset by the success.
        host.Network.Options.FailNextLoads = 1;
        host.Advertising.ShowRewardVideo("p");
        host.StepUntil(() => rewarded.RetryAttempt == 1);
        Assert.Equal(2, Delays(host.Sdk, "Rewarded").Last());
    }

    /// <summary>
    /// Takes the number after the last "delay = ", which is 8 characters long, up to the end of the
    /// line. The parse throws if the log line changes its wording or has anything after the number,
    /// so the two must change together.
    /// </summary>
    private static List<int> Delays(SdkHost sdk, string title) =>
        sdk.SdkLines(title + " timeout added on ").Select(l => int.Parse(l[(l.LastIndexOf("delay = ", StringComparison.Ordinal) + 8)..])).ToList();

    [Fact]
    public void Each_availability_check_reports_needed_once_per_service()
    {
        using var host = new AdsHost();
        var needed = new List<AdActionResultType>();
        host.Manager.OnAdNeeded += p => needed.Add(p.ActionResultType);

        QuorventAdvertising.IsAdAvailable(AdType.RewardedVideo, "p");
        host.WaitForFill(AdType.RewardedVideo);
        // WaitForFill polls IsAdAvailable and so causes reports of its own; they are dropped
        // before counting.
        needed.Clear();
        QuorventAdvertising.IsAdAvailable(AdType.RewardedVideo, "p");
        QuorventAdvertising.IsAdAvailable(AdType.RewardedVideo, "p");

        // Two checks, two reports: one check must not count an ad as needed more than once.
        Assert.Equal([AdActionResultType.Success, AdActionResultType.Success], needed);
    }

    [Fact]
    public void A_needed_report_for_a_missing_ad_says_not_available()
    {
        using var host = new AdsHost(n => n.RewardedFillRate = 0);
        var needed = new List<AdActionResultType>();
        host.Manager.OnAdNeeded += p => needed.Add(p.ActionResultType);

        Assert.False(QuorventAdvertising.IsAdAvailable(AdType.RewardedVideo, "p"));

        Assert.Equal([AdActionResultType.NotAvailable], needed);
    }

    /// <summary>
    /// The second number is the time by which the first load must be done. A failed bid costs
    /// nothing extra, while a silent one adds its 15 s, hence 15.5.
    /// </summary>
    [Theory]
    [InlineData(BidFault.None, 0.5)]
    [InlineData(BidFault.Fail, 0.5)]
    // A silent bidder is given up after 15 s of real time; the load goes on then.
    [InlineData(BidFault.TimeOut, 15.5)]
    public void Bids_come_only_before_a_types_first_load_and_never_stop_it(BidFault fault, double loadedBy)
    {
        using var host = new AdsHost(n => n.BidFault = fault);
        var rewarded = host.Mediation.Service!.Implementor<FullScreenImplementor>(AdType.RewardedVideo)!;
        host.Step((float)loadedBy);
        Assert.True(rewarded.IsAvailable);

        host.Advertising.ShowRewardVideo("p");
        host.Step(3f);
        // The second load is awaited so that a bid made before it would be in the log; a single
        // start line shows it went without one.
        host.StepUntil(() => rewarded.IsAvailable);

        Assert.Single(host.Sdk.SdkLines("AmazonAdsAdapter: Start RewardedVideo request"));
    }

    [Fact]
    public void An_offline_start_finishes_at_once_and_the_ads_come_once_the_network_answers()
    {
        using var host = new AdsHost(n =>
        {
            n.Offline = true;
            n.InitFault = InitFault.WaitForNetwork;
        });
        // The host's constructor has already waited for this: the SDK finishes its start while the
        // network is still uninitialised.
        Assert.True(Quorvent.IsInitialized);
        host.Step(1f);
        Assert.False(host.Network.IsInitialized);
        host.Advertising.ShowRewardVideo("p", host.Record);
        Assert.Equal([AdActionResultType.NotAvailable], host.Results);

        host.Network.Options.Offline = false;
        // Nothing is restarted here; coming back online is enough for the waiting network to
        // initialise and load.
        host.WaitForFill(AdType.RewardedVideo);
        host.Advertising.ShowRewardVideo("p", host.Record);
        host.Step(3f);

        Assert.Equal([AdActionResultType.NotAvailable, AdActionResultType.Success], host.Results);
    }

    [Fact]
    public void Going_offline_makes_full_screen_ads_unavailable_and_shows_answer_no_internet()
    {
        using var host = new AdsHost();
        host.WaitForFill(AdType.Interstitial);
        // The interstitial is already loaded, so the checks below fail because of the connection
        // and not for want of an ad.
        host.Network.Options.Offline = true;

        Assert.False(QuorventAdvertising.IsAdAvailable(AdType.Interstitial, "p"));
        Assert.False(host.Mediation.IsAdTypeAvailable(AdType.Interstitial, "p"));
        var answers = new List<AdActionResultType>();
        // Asks the mediation manager directly, which names the cause as NoInternet. The same
        // situation through the game's manager is answered with NotAvailable, as in AdLockTests.
        host.Mediation.TryShowAdByModule(AdType.Interstitial, "p", null, answers.Add);
        Assert.Equal([AdActionResultType.NoInternet], answers);
    }
}

public class MediationRecordTests
{
    [Fact]
    public void The_record_has_one_line_per_step_of_an_ad_and_never_a_key()
    {
        // Goes into the settings before the start, and the last assertion looks for it in the
        // finished file.
        const string key = "sk-live-4f1c9a7be2";
        using var host = new AdsHost(withRecord: true, beforeInitialize: sdk =>
        {
            Directory.CreateDirectory(Path.Combine(sdk.DataDir, "ads"));
            Quorvent.Settings.AppLovinSettings.SdkKey = key;
        });
        host.WaitForFill(AdType.RewardedVideo);
        host.Advertising.ShowRewardVideo(AdPlacements.DailyReward);
        host.Step(2f);
        // Writes out what the record still buffers, so the file is complete when it is read.
        host.Network.Flush();

        var path = Path.Combine(host.Sdk.DataDir, "ads", "mediation.jsonl");
        var lines = Sawmill.Services.Records.RecordReader.Read(path).Lines;
        var names = lines.Select(l => l.Name).ToList();
        foreach (var step in new[] { "init", "init_result", "bid", "load", "load_result", "show", "display_result", "revenue_paid", "reward", "hide" })
            Assert.Contains(step, names);
        var revenue = lines.First(l => l.Name == "revenue_paid");
        // The placement given to the show call has to travel through to the revenue line.
        Assert.Equal(AdPlacements.DailyReward, revenue.Params.GetProperty("placement").GetString());
        Assert.Equal("DE", revenue.Params.GetProperty("country").GetString());
        Assert.True(revenue.Params.GetProperty("revenue").GetDouble() > 0);
        // Searches the raw text and not the parsed lines, so the key would be found in whichever
        // field it appeared.
        Assert.DoesNotContain(key, File.ReadAllText(path));
    }
}

public class AdAnalyticsTests
{
    /// <summary>
    /// Bound in place of the analytics dispatcher, it notes each step with the ad's type name,
    /// which is "video" for a rewarded video.
    /// </summary>
    private sealed class RecordingAnalytics : Sawmill.Game.Analytics.Sdk.IAnalyticsMediationAdsService
    {
        public List<string> Calls { get; } = new();

        private void Add(string name, IMediationAdActionParams p) => Calls.Add($"{name} {p.AdTypeName}");

        public void SendAdRequested(IMediationAdActionParams p) => Add("requested", p);
        public void SendAdLoaded(IMediationAdActionParams p) => Add("loaded", p);
        public void SendAdLoadFailed(IMediationAdActionParams p) => Add("load-failed", p);
        public void SendAdTryShow(IMediationAdActionParams p) => Add("try-show", p);
        public void SendAdShow(IMediationAdActionParams p) => Add("show", p);
        public void SendAdShowFailed(IMediationAdActionParams p) => Add("show-failed", p);
        public void SendAdNeeded(IMediationAdActionParams p) => Add("needed", p);
        public void SendAdFullyWatched(IMediationAdActionParams p) => Add("fully-watched", p);
        public void SendAdClosed(IMediationAdActionParams p) => Add("closed", p);
        public void SendAdClicked(IMediationAdActionParams p) => Add("clicked", p);
        public void SendAdImpressionReceived(IMediationAdActionParams p) => Add("impression", p);
    }

    [Fact]
    public void Every_step_of_a_rewarded_video_reaches_the_ad_analytics_when_it_is_bound()
    {
        var analytics = new RecordingAnalytics();
        using var host = new AdsHost(beforeInitialize: _ =>
            Quorvent.ServiceLocator.Bind<Sawmill.Game.Analytics.Sdk.IAnalyticsMediationAdsService>().FromInstance(analytics));
        host.WaitForFill(AdType.RewardedVideo);
        // Drops the first load and the reports caused by polling, so the list begins with the
        // show.
        analytics.Calls.Clear();

        host.Advertising.ShowRewardVideo("p");
        // The click needs an ad on screen: 0.2 s is past the opening and well inside the 1 s
        // video.
        host.Step(0.2f);
        host.Network.Click();
        host.Step(2f);

        // One show call makes three "needed" reports, so an availability check added or removed on
        // that path changes this list. The last two entries are the next video loading after the
        // close. Banner and interstitial entries are filtered out, since those types load
        // independently of this show.
        Assert.Equal(["needed video", "needed video", "needed video", "try-show video", "show video", "impression video", "clicked video",
            "fully-watched video", "closed video", "requested video", "loaded video"], analytics.Calls.Where(c => !c.EndsWith("banner") && !c.EndsWith("interstitial")));
    }

    [Fact]
    public void Validating_the_integration_opens_the_panel_of_units()
    {
        using var host = new AdsHost();
        host.WaitForFill(AdType.RewardedVideo);

        QuorventAdvertising.ValidateIntegration();

        Assert.Single(host.Sdk.SdkLines("Start validating integration for AppLovin"));
        var overlay = AdIntegrationPanel.OverlayFor(host.Network);
        Assert.True(overlay.IsIntegrationUp);
        Assert.Contains("RewardedVideo: unit \"video\" loaded", overlay.IntegrationText);
        // The banner was not waited for, so its unit is checked without its loading state.
        Assert.Contains("Banner: unit \"banner\"", overlay.IntegrationText);
    }
}
