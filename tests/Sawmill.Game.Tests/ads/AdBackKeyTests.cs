/*
 * Boots the whole game with an ad network whose ads wait for the player, then presses Escape
 * through the runtime's input and looks at what closes. Boot brings the game to a state where both
 * full-screen ad types are ready, and PressEscape feeds one complete key press. The tests read the
 * ad overlay, the result callback and, for the interstitial, a settings dialog under the ad that
 * would close if the key leaked through.
 */
using Kelvane.Drovanel;
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.UI;
using Kelvane.Gui;
using Kelvane.Drovanel.Components.UI;
using Sawmill.Engine;
using Sawmill.Game.Sdk.Advertising;
using Sawmill.Game.Tests.Ui;
using Sawmill.Services.Ads;

namespace Sawmill.Game.Tests.Ads;

/// <summary>Escape over a full-screen ad in the booted game, fed as the window feeds it.</summary>
public sealed class AdBackKeyTests
{
    /// <summary>
    /// Waits in stages: the app, then the game screen, then both ads, so a test can show an ad on
    /// its first line. The caller disposes the host. With the Player policy an ad stays up until it
    /// is closed, and the 2 s and 5 s lengths are what the tests time their presses against.
    /// </summary>
    private static StartupHost Boot()
    {
        var host = new StartupHost(beforeStart: h => h.Runtime.Prefs.SetInt(TutorConst.TutorialStageKey, 6), adNetwork: new AdNetworkOptions
        {
            InitLatencySeconds = 0,
            LoadLatencyMinSeconds = 0,
            LoadLatencyMaxSeconds = 0,
            InterstitialFillRate = 1,
            RewardedFillRate = 1,
            InterstitialCloseAfterSeconds = 2,
            RewardedLengthSeconds = 5,
            Viewer = AdViewerPolicy.Player,
        });
        host.StepUntil(() => host.AppInitialized, 10f);
        host.StepUntil(() => M.Gui?.TryGet<GameScreen>() != null, 5f);
        host.StepUntil(() => M.Advertising?.IsInterstitialAvailable(AdPlacements.EndLevel) == true
            && M.Advertising.IsRewardedVideoAvailable(AdPlacements.DailyReward), 10f);
        return host;
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so that a following call counts as
    /// a new press.
    /// </summary>
    private static void PressEscape(StartupHost host)
    {
        host.Runtime.Input.SetKey(Key.Escape, true);
        host.Step();
        host.Runtime.Input.SetKey(Key.Escape, false);
        host.Step();
    }

    [Fact]
    public void Escape_over_an_interstitial_waits_for_its_close_button_then_closes_the_ad_and_nothing_under_it()
    {
        using var host = Boot();
        M.Gui!.Show<SettingsScreen>(DisplayMode.DialogAddFront);
        host.StepFor(0.5f);
        var results = new List<AdActionResultType>();
        M.Advertising!.ShowInterstitialVideo(AdPlacements.EndLevel, results.Add);
        host.StepFor(0.2f);
        var overlay = AdIntegrationPanel.OverlayFor(host.Game.Environment.MediationClient!);
        Assert.True(overlay.IsFullScreenUp);

        // Before the close button is out the key is swallowed: the ad stays, and so does the dialog under it.
        PressEscape(host);
        host.StepFor(0.2f);
        Assert.True(overlay.IsFullScreenUp);
        Assert.NotNull(M.Gui.TryGet<SettingsScreen>());

        // Together with the steps above, more than 2.4 s have passed since the show, beyond the 2
        // s after which the close button comes out.
        host.StepFor(2f);
        Assert.True(overlay.IsCloseShown);
        PressEscape(host);
        host.StepFor(0.5f);

        Assert.False(overlay.IsFullScreenUp);
        Assert.Equal([AdActionResultType.Success], results);
        Assert.NotNull(M.Gui.TryGet<SettingsScreen>());
        Assert.Empty(host.Errors);

        // With the ad gone the key is the game's again.
        PressEscape(host);
        host.StepFor(0.5f);
        Assert.Null(M.Gui.TryGet<SettingsScreen>());
    }

    [Fact]
    public void Escape_closes_a_rewarded_video_at_once_as_a_skip_without_the_reward()
    {
        using var host = Boot();
        var results = new List<AdActionResultType>();
        M.Advertising!.ShowRewardVideo(AdPlacements.DailyReward, results.Add);
        // Only 1 s of the 5 s video has played, so no reward is due yet and the close has to count
        // as a skip.
        host.StepFor(1f);

        PressEscape(host);
        host.StepFor(0.5f);

        Assert.False(AdIntegrationPanel.OverlayFor(host.Game.Environment.MediationClient!).IsFullScreenUp);
        Assert.Equal([AdActionResultType.Skip], results);
    }
}
