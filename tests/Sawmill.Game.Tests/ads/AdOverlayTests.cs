/*
 * Reads the overlay that draws the simulated network's ads and checks its texts, its close button
 * and its effect on the runtime. Each test starts an AdsHost, waits for a fill, shows an ad and
 * steps time by amounts chosen against the ad's configured length. The full-screen tests use the
 * Player policy, since the host's default viewer would close the ads by itself.
 */
using Kelvane.Drovanel.AppManagers;
using Sawmill.Game.Sdk.Advertising;
using Sawmill.Services.Ads;

namespace Sawmill.Game.Tests.Ads;

public class AdOverlayTests
{
    /// <summary>
    /// Looks the overlay up by the host's network, so each test sees the one that belongs to its
    /// own host.
    /// </summary>
    private static AdOverlay Overlay(AdsHost host) => AdIntegrationPanel.OverlayFor(host.Network);

    [Fact]
    public void An_interstitial_counts_down_then_offers_its_close_and_takes_the_focus_and_the_clock_meanwhile()
    {
        using var host = new AdsHost(n =>
        {
            n.Viewer = AdViewerPolicy.Player;
            n.InterstitialCloseAfterSeconds = 2;
        });
        host.WaitForFill(AdType.Interstitial);
        var runtime = host.Sdk.Runtime;

        host.Advertising.ShowInterstitialVideo(AdPlacements.EndLevel, host.Record);
        host.Step(0.2f);
        var overlay = Overlay(host);
        Assert.True(overlay.IsFullScreenUp);
        Assert.False(overlay.IsCloseShown);
        // About 1.8 s are left after the 0.2 s step; the countdown rounds up to whole seconds.
        Assert.Equal("Close in 2 s", overlay.CountdownText);
        Assert.False(runtime.HasFocus);
        Assert.Equal(0f, runtime.Time.TimeScale);
        // The back key is swallowed while the ad may not be closed yet.
        Assert.True(overlay.TakeBackKey());
        // The key was taken but the ad is still on: a true result from TakeBackKey means consumed,
        // not closed.
        Assert.NotNull(host.Network.Showing);

        host.Step(2f);
        Assert.True(overlay.IsCloseShown);
        // The same call with the close button out closes the ad; the next frames carry the close
        // through to the focus, the time scale and the result.
        Assert.True(overlay.TakeBackKey());
        host.Step(0.2f);

        Assert.False(overlay.IsFullScreenUp);
        Assert.True(runtime.HasFocus);
        Assert.Equal(1f, runtime.Time.TimeScale);
        Assert.Equal([AdActionResultType.Success], host.Results);
        // With no ad up the key is declined, which leaves it to the game.
        Assert.False(overlay.TakeBackKey());
    }

    [Fact]
    public void A_rewarded_video_can_be_closed_throughout_and_rewards_only_at_the_end_of_its_countdown()
    {
        using var host = new AdsHost(n =>
        {
            n.Viewer = AdViewerPolicy.Player;
            n.RewardedLengthSeconds = 3;
        });
        host.WaitForFill(AdType.RewardedVideo);

        host.Advertising.ShowRewardVideo(AdPlacements.DailyReward, host.Record);
        host.Step(0.2f);
        var overlay = Overlay(host);
        Assert.True(overlay.IsCloseShown);
        Assert.Equal("Reward in 3 s", overlay.CountdownText);
        // 1.7 s of 3 have played, so 1.3 s remain and are shown as 2.
        host.Step(1.5f);
        Assert.Equal("Reward in 2 s", overlay.CountdownText);

        host.Network.Close();
        // Long enough for the half second during which a close without a reward is held back.
        host.Step(1f);

        Assert.Equal([AdActionResultType.Skip], host.Results);
        Assert.DoesNotContain("rewarded", host.Journal);
    }

    [Fact]
    public void The_banner_strip_shows_the_current_creative_and_a_refresh_brings_a_new_one()
    {
        using var host = new AdsHost(n => n.BannerRefreshSeconds = 2);
        host.WaitForFill(AdType.Banner);
        host.Advertising.DisplayBanner(AdPlacements.GameScreenBottom);
        host.Step(0.2f);
        var overlay = Overlay(host);
        Assert.True(overlay.IsBannerUp);
        var first = overlay.BannerCaption;
        Assert.Contains(host.Network.Banner!.CreativeId, first);

        // Passes the 2 s refresh once; the caption contains the creative's id, so a new creative
        // changes it.
        host.Step(2.2f);

        Assert.True(overlay.IsBannerUp);
        Assert.NotEqual(first, overlay.BannerCaption);
    }
}
