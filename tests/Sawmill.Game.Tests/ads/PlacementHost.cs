using Kelvane.Drovanel;
using Kelvane.Drovanel.Advertising;
using Kelvane.Drovanel.Meta;
using Kelvane.Drovanel.Components.UI;
using Sawmill.Engine.Storage;
using Sawmill.Game.Sdk.Advertising;
using Sawmill.Game.Tests.Ui;
using Sawmill.Services.Ads;

namespace Sawmill.Game.Tests.Ads;

/// <summary>
/// The whole game on the startup host with the simulated ad network (always filling at once, interstitials closable
/// after 1 s and closed by the viewer, rewarded videos of 1 s), a player past the tutorial at a level of the test's
/// choice, and only the placement systems and the new-day check running. Journals the facade's events.
/// </summary>
internal sealed class PlacementHost : IDisposable
{
    public static readonly Type[] PlacementSystems = [typeof(BSDateCheck), typeof(BSAdvertisingShowInterstitial), typeof(BSAdvertisingShowBanner)];

    private readonly Action<AdType> _opened;
    private readonly Action<AdType> _closed;

    public PlacementHost(int level = 5, string? remoteConfig = null, Action<AdNetworkOptions>? network = null,
        Action<IPreferenceStore>? stored = null, TimeProvider? clock = null, IReadOnlyList<Type>? systems = null, bool waitForConfig = true)
    {
        var options = AdsHost.QuickNetwork();
        network?.Invoke(options);
        Host = new StartupHost(
            beforeStart: h =>
            {
                h.Runtime.Prefs.SetInt(TutorConst.TutorialStageKey, 6);
                h.Runtime.Prefs.SetInt("RateUsClicked", 1);
                h.Runtime.Prefs.SetInt("CollectorData", level);
                stored?.Invoke(h.Runtime.Prefs);
            },
            systems: systems ?? PlacementSystems, clock: clock ?? Meta.MetaHost.Clock(Meta.MetaHost.Now), seed: 3, adNetwork: options,
            remoteConfig: remoteConfig);
        Host.StepUntil(() => Host.AppInitialized, 10f);
        _opened = t => Journal.Add("opened " + t);
        _closed = t => Journal.Add("closed " + t);
        QuorventAdvertising.OnAdOpened += _opened;
        QuorventAdvertising.OnAdClosed += _closed;
        if (waitForConfig) Host.StepUntil(() => M.Config?.RemoteConfig?.IsLoadConfig.Value == true, 5f);
    }

    public StartupHost Host { get; }

    public SimulatedAdNetwork Network => Host.Game.Environment.MediationClient!;

    /// <summary>Opens and closes of full-screen ads and banners, as the facade raised them.</summary>
    public List<string> Journal { get; } = new();

    /// <summary>The journal without the banner's lines.</summary>
    public List<string> FullScreen => Journal.Where(static j => !j.EndsWith(" Banner", StringComparison.Ordinal)).ToList();

    /// <summary>The placements of the interstitials that opened.</summary>
    public List<string> Shown { get; } = new();

    public void Step(float seconds) => Host.StepFor(seconds);

    /// <summary>Records each interstitial's placement as the network displays it.</summary>
    public PlacementHost RecordPlacements()
    {
        Network.Displayed += ad =>
        {
            if (ad.Format == AdFormat.Interstitial) Shown.Add(Network.Showing?.Placement ?? "?");
        };
        return this;
    }

    public int Lines(string text) => Host.Log.Entries.Count(e => Sawmill.Engine.Diagnostics.RichText.StripColorTags(e.Message).Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        QuorventAdvertising.OnAdOpened -= _opened;
        QuorventAdvertising.OnAdClosed -= _closed;
        Host.Dispose();
    }
}
