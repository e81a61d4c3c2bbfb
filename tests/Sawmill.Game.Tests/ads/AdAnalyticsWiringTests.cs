/*
 * Runs the started SDK from AdsHost and checks which analytics receiver each ad event ends up in.
 * Two journals turn the calls they get into short strings, and the tests compare those strings.
 * The receivers are bound in the beforeInitialize callback, which AdsHost runs before
 * Quorvent.Initialize, so they are in place before the first bid or load. One test follows
 * mediation start-up and bidding; the other follows a cross-promotion banner that gives way to the
 * mediation banner.
 */
using Kelvane.Drovanel.AppManagers;
using Sawmill.Game.Analytics.Sdk;
using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.Advertising;
using Sawmill.Game.Sdk.Advertising.CrossPromo;

namespace Sawmill.Game.Tests.Ads;

public class AdAnalyticsWiringTests
{
    /// <summary>
    /// Bound as the whole cross-promotion dispatcher, so the ad code calls it directly.
    /// MediationJournal, by contrast, sits behind a real AnalyticsMediationAdsService.
    /// </summary>
    private sealed class CrossPromoJournal : IAnalyticsCrossPromoAdsService
    {
        public List<string> Calls { get; } = new();

        /// <summary>
        /// Joins step, ad type and creative, for instance "show banner cp-101", so one comparison
        /// pins the order of steps and the creative they belong to.
        /// </summary>
        private void Add(string name, CrossPromoAdActionParams p) => Calls.Add($"{name} {p.AdTypeName} {p.CreativeId}");

        /// <summary>
        /// Registrations and mediation starts leave no entry, which keeps Calls a pure list of ad
        /// steps that can be compared exactly.
        /// </summary>
        public void AddAnalyticsCrossPromoAds(IAnalyticsCrossPromoAds adapter, AdType adType) { }
        public void AddAnalyticsAdMediations(IAnalyticsAdMediations adapter) { }
        public void SendAdVisibilityChanged(CrossPromoAdActionParams p, bool isVisible) => Add(isVisible ? "visible" : "hidden", p);
        public void SendAdClicked(CrossPromoAdActionParams p) => Add("clicked", p);
        public void SendAdShow(CrossPromoAdActionParams p) => Add("show", p);
        public void SendAdImpressionReceived(CrossPromoAdActionParams p) => Add("impression", p);
        public void SendAdClosed(CrossPromoAdActionParams p) => Add("closed", p);
        public void SendAdPlayError(CrossPromoAdActionParams p) => Add("play-error", p);
        public void SendAdLoadingTimeout(CrossPromoAdActionParams p) => Add("timeout", p);
        public void SendMediationInit(string mediationName, string version) { }
        public void SendMediationInitSuccess(string mediationName, string version) { }
        public void SendMediationInitFail(string mediationName, string version) { }
    }

    /// <summary>
    /// Carries two roles so that either registration can take it: the first test adds it through
    /// AddAnalyticsAdMediations, the second through AddAnalyticsAds for banners.
    /// </summary>
    private sealed class MediationJournal : IAnalyticsAdMediationsWithCustomAdapters, IAnalyticsMediationAds
    {
        public List<string> Calls { get; } = new();

        public void SendMediationInit(string mediationName, string version) => Calls.Add($"init {mediationName} {version}");
        public void SendMediationInitSuccess(string mediationName, string version) => Calls.Add($"init-success {mediationName}");
        public void SendMediationInitFail(string mediationName, string version) => Calls.Add($"init-fail {mediationName}");
        public void SendCustomAdapterAdRequestStart(ICustomAdapterRequestAdData data) => Calls.Add($"bid-start {data.AdType} {data.Adapter}");
        public void SendCustomAdapterAdRequestSuccess(ICustomAdapterRequestAdData data) => Calls.Add($"bid-success {data.AdType}");
        public void SendCustomAdapterAdRequestFail(ICustomAdapterRequestAdData data) => Calls.Add($"bid-fail {data.AdType}");
        public void SendCustomAdapterAdRequestTimeout(ICustomAdapterRequestAdData data) => Calls.Add($"bid-timeout {data.AdType}");
        public void SendAdRequested(IMediationAdActionParams p) => Calls.Add("requested " + p.AdTypeName);
        /// <summary>
        /// The methods with empty bodies leave no trace in Calls; give one a body before asserting
        /// on its step.
        /// </summary>
        public void SendAdLoaded(IMediationAdActionParams p) { }
        public void SendAdLoadFailed(IMediationAdActionParams p) { }
        public void SendAdTryShow(IMediationAdActionParams p) { }
        public void SendAdShow(IMediationAdActionParams p) => Calls.Add("show " + p.AdTypeName + " " + p.MediationName);
        public void SendAdShowFailed(IMediationAdActionParams p) { }
        public void SendAdNeeded(IMediationAdActionParams p) { }
        public void SendAdFullyWatched(IMediationAdActionParams p) { }
        public void SendAdClosed(IMediationAdActionParams p) { }
        public void SendAdClicked(IMediationAdActionParams p) => Calls.Add("clicked " + p.AdTypeName);
        public void SendAdImpressionReceived(IMediationAdActionParams p) { }
    }

    [Fact]
    public void The_mediation_start_and_the_bidder_requests_reach_the_mediation_adapters()
    {
        var journal = new MediationJournal();
        using var host = new AdsHost(beforeInitialize: _ =>
        {
            var dispatcher = new AnalyticsMediationAdsService();
            dispatcher.AddAnalyticsAdMediations(journal);
            Quorvent.ServiceLocator.Bind<IAnalyticsMediationAdsService>().FromInstance(dispatcher);
        });
        // Bids come before a type's first load, so once the video is available its bid has already
        // been answered.
        host.WaitForFill(AdType.RewardedVideo);

        // The prefix "init" also matches "init-success" and "init-fail", so this exact list rules
        // out a failed or repeated start as well.
        Assert.Equal(["init AppLovin 1.0.0", "init-success AppLovin"], journal.Calls.Where(c => c.StartsWith("init", StringComparison.Ordinal)));
        Assert.Contains("bid-start RewardedVideo Amazon Ad Marketplace", journal.Calls);
        Assert.Contains("bid-success RewardedVideo", journal.Calls);
    }

    [Fact]
    public void Cross_promotion_steps_reach_their_own_dispatcher_and_a_hide_for_the_mediation_banner_reports_no_visibility()
    {
        var crossPromo = new CrossPromoJournal();
        var mediation = new MediationJournal();
        using var host = new AdsHost(crossPromo: true, beforeInitialize: _ =>
        {
            // Far longer than the test runs, so no refresh puts a second creative into the
            // journal.
            Quorvent.Settings.CrossPromoSettings.BannerSettings.RefreshTime = 100f;
            Quorvent.Settings.CrossPromoSettings.AppId = "com.sawmill.game";
            // The 4 s step after the click outlasts these 3 s, and by its end the mediation banner
            // has taken over.
            Quorvent.Settings.AdvertisingSettings.TimeBeforeLoadMediationBannerAfterCrossPromoShow = 3f;
            var dispatcher = new AnalyticsMediationAdsService();
            dispatcher.AddAnalyticsAds(mediation, AdType.Banner);
            Quorvent.ServiceLocator.Bind<IAnalyticsMediationAdsService>().FromInstance(dispatcher);
            Quorvent.ServiceLocator.Bind<IAnalyticsCrossPromoAdsService>().FromInstance(crossPromo);
        });
        var source = (CrossPromoAdsManager)host.Manager.CrossPromoAdsManager!;
        host.WaitForFill(AdType.Banner);
        host.Advertising.DisplayBanner(AdPlacements.GameScreenBottom);
        // The click has to land on a creative that is up, or the "clicked" entry would have no
        // cp-101 to name.
        host.StepUntil(() => source.Shown != null);
        source.Click();
        host.Step(4f);

        Assert.Null(source.Shown);
        // The banner's departure shows up as "closed" and there is no "hidden" entry: giving way
        // to the mediation banner is not reported as a visibility change.
        Assert.Equal(["visible banner cp-101", "show banner cp-101", "impression banner cp-101", "clicked banner cp-101", "closed banner cp-101"], crossPromo.Calls);
        // Show entries end with the mediation name, so a cross-promotion show that leaked into
        // this dispatcher would be caught by its name, and a leaked click by "clicked banner".
        Assert.DoesNotContain(mediation.Calls, c => c.Contains("CrossPromo", StringComparison.Ordinal) || c == "clicked banner");
        Assert.Contains("show banner AppLovin", mediation.Calls);
    }
}
