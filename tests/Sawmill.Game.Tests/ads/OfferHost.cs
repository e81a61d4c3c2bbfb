using Kelvane.Drovanel;
using Kelvane.Drovanel.Advertising;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.UI;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Gui;
using Ostrel.Core;
using R3;
using Sawmill.Game.Tests.Foundation;
using Sawmill.Game.Tests.Sdk;
using Sawmill.Game.Tests.Ui;
using Sawmill.Services.Ads;

namespace Sawmill.Game.Tests.Ads;

/// <summary>
/// The booted game past the tutorial with the simulated ad network, which fills at once and leaves each video on
/// screen until the test closes it; the remote values the test gives come from the data directory's file.
/// </summary>
internal sealed class OfferHost : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly TempDirectory _data = new();

    /// <param name="remote">The remote values, as the remote-configuration file holds them; the defaults when null.</param>
    /// <param name="store">Writes further stored values the game starts from.</param>
    public OfferHost(string? remote = null, int level = 3, Action<Sawmill.Engine.Storage.IPreferenceStore>? store = null)
    {
        if (remote != null) File.WriteAllText(Path.Combine(_data.Path, "remote-config.json"), remote);
        Host = new StartupHost(beforeStart: h =>
        {
            h.Runtime.Prefs.SetInt("RateUsClicked", 1);
            h.Runtime.Prefs.SetInt("CollectorData", level);
            h.Runtime.Prefs.SetInt(TutorConst.TutorialStageKey, 99);
            store?.Invoke(h.Runtime.Prefs);
        }, dataDir: _data.Path, clock: Clock, adNetwork: PlayerNetwork());
        Host.StepUntil(() => Host.AppInitialized, 10f);
        Host.StepUntil(() => M.Gui?.TryGet<GameScreen>() != null && M.World?.UIMediator != null
                             && M.Config?.RemoteConfig?.IsLoadConfig.Value == true, 5f);
        Host.StepUntil(() => M.Advertising!.IsRewardedVideoAvailable(Placement(BonusRewardLevelType.First)), 5f);
        // The windows and the rotation join their systems at the end of a frame after the HUD appears.
        Host.StepUntil(() => Windows.All(w => w.Placement.Length > 0), 5f);
        Host.Step();
    }

    public StartupHost Host { get; }

    public ManualClock Clock { get; } = new();

    public SimulatedAdNetwork Network => Host.Game.Environment.MediationClient!;

    public CAdvertisingBonusLevelsButtonsFacade Facade => M.World!.UIMediator!.AdvertisingBonusLevelsButtonsFacade;

    public CAdvertisingBonusLevelButton Window(BonusRewardLevelType type)
    {
        Assert.True(Facade.BonusLevelButtonsTypeObjects!.TryGetValue(type, out var window));
        return window;
    }

    public IEnumerable<CAdvertisingBonusLevelButton> Windows =>
        new[] { BonusRewardLevelType.First, BonusRewardLevelType.Second, BonusRewardLevelType.Third }.Select(Window);

    /// <summary>The windows whose offer is open.</summary>
    public BonusRewardLevelType[] Open => Windows.Where(w => w.IsTimerStartShow.Value).Select(w => w.BonusRewardLevelType).ToArray();

    public static string Placement(BonusRewardLevelType type) => type switch
    {
        BonusRewardLevelType.First => "bonusX2_reward",
        BonusRewardLevelType.Second => "bonus_money_reward",
        _ => "bonus_speed_reward",
    };

    /// <summary>What the level flow does after a level-up pop-up closes.</summary>
    public void AskForOffer() => Facade.OnShowRewardBonusLevel.Execute(Unit.Default);

    /// <summary>What the cheat does: the window's offer opens at once, and slides in.</summary>
    public CAdvertisingBonusLevelButton OpenDirectly(BonusRewardLevelType type)
    {
        var window = Window(type);
        window.OnShowRewardBonusLevel.Execute(Unit.Default);
        StepFor(0.3f);
        return window;
    }

    /// <summary>A tap on the window; the video is on screen afterwards unless the show was refused.</summary>
    public void Tap(CAdvertisingBonusLevelButton window)
    {
        StartupHost.Click(Host, window.Button.Transform);
        StepFor(0.1f);
    }

    /// <summary>The video on screen watched to its end and closed.</summary>
    public void WatchToEnd()
    {
        Assert.NotNull(Network.Showing);
        StepFor(1.2f);
        Assert.True(Network.Close());
        StepFor(0.2f);
    }

    /// <summary>The video on screen closed at once.</summary>
    public void Skip()
    {
        Assert.True(Network.Close());
        // The mediation holds a close without its reward half a second for one that comes late.
        StepFor(0.7f);
    }

    public void StepFor(float seconds) => Host.StepFor(seconds);

    public void Step() => Host.Step();

    public void StepUntil(Func<bool> condition, float seconds = 10f) => Host.StepUntil(condition, seconds);

    public IReadOnlyList<string> Errors => Host.Errors;

    public void Dispose()
    {
        Host.Dispose();
        _data.Dispose();
    }

    // The quick network, with the test as the player: it closes or skips each ad itself, and an interstitial lets
    // itself be closed after the network's usual 5 s.
    private static AdNetworkOptions PlayerNetwork()
    {
        var network = AdsHost.QuickNetwork();
        network.Viewer = AdViewerPolicy.Player;
        network.InterstitialCloseAfterSeconds = 5;
        return network;
    }
}
