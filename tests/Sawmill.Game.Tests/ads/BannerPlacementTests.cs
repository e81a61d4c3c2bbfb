/*
 * Checks when the game asks for its banner, driving the level and the remote configuration and
 * reading the state back through BannerUp. The banner needs a loaded configuration, level 3 or
 * higher, the remote switch on and an ad network. Each test builds its own host and removes or
 * delays one of these conditions.
 */
using Kelvane.Drovanel;
using Sawmill.Game.Sdk.Advertising;

namespace Sawmill.Game.Tests.Ads;

public sealed class BannerPlacementTests
{
    /// <summary>
    /// A missing manager counts as no banner, so a false here does not by itself show that a
    /// network was present.
    /// </summary>
    private static bool BannerUp => QuorventAdvertising.AdvertisingManager?.IsBannerShowing == true;

    [Fact]
    public void Below_the_start_level_no_banner_is_asked_for_and_at_it_one_is_asked_for_once()
    {
        using var host = new PlacementHost(level: 1);
        host.Step(3f);
        Assert.False(BannerUp);
        M.Data!.CollectorData.Data.Value = 2;
        host.Step(3f);
        Assert.False(BannerUp);

        M.Data!.CollectorData.Data.Value = 3;
        host.Step(1f);
        Assert.True(BannerUp);

        // Taken down by someone else: the game does not ask again at later levels.
        QuorventAdvertising.HideBanner();
        host.Step(0.5f);
        Assert.False(BannerUp);
        M.Data!.CollectorData.Data.Value = 4;
        M.Data!.CollectorData.Data.Value = 10;
        host.Step(3f);
        Assert.False(BannerUp);
        Assert.Empty(host.Host.Errors);
    }

    [Fact]
    public void A_player_already_past_the_start_level_gets_the_banner_once_the_configuration_is_in_and_not_before()
    {
        using var host = new PlacementHost(level: 10, waitForConfig: false);
        var loaded = false;
        // The check runs before each step, so it covers the frames up to the one that loads the
        // configuration. The cap of 600 frames stops an endless wait, and the assert after the
        // loop tells the two endings apart.
        for (var frame = 0; frame < 600 && !loaded; frame++)
        {
            Assert.False(BannerUp);
            host.Host.Step();
            loaded = M.Config?.RemoteConfig?.IsLoadConfig.Value == true;
        }
        Assert.True(loaded);

        host.Step(1f);
        Assert.True(BannerUp);
        Assert.Empty(host.Host.Errors);
    }

    [Fact]
    public void With_the_remote_switch_off_no_banner_is_asked_for_at_any_level()
    {
        using var host = new PlacementHost(level: 3, remoteConfig: """{ "IsBannerAvailable": false }""");
        host.Step(2f);
        M.Data!.CollectorData.Data.Value = 10;
        host.Step(2f);

        Assert.False(BannerUp);
        Assert.False(host.Network.IsBannerVisible);
    }

    [Fact]
    public void A_game_composed_without_an_ad_network_asks_for_no_banner_and_logs_no_error()
    {
        // The stored level 5 is past the start level, so the level cannot be what keeps the banner
        // away.
        using var host = new Sawmill.Game.Tests.Ui.StartupHost(
            beforeStart: h => h.Runtime.Prefs.SetInt("CollectorData", 5), systems: PlacementHost.PlacementSystems);
        host.StepUntil(() => M.Config?.RemoteConfig?.IsLoadConfig.Value == true, 10f);
        host.StepFor(1f);

        Assert.Null(QuorventAdvertising.AdvertisingManager);
        Assert.Empty(host.Errors);
    }
}
