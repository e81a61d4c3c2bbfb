using Kelvane.Drovanel;
using Kelvane.Drovanel.Advertising;
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.UI;
using Kelvane.Drovanel.Utils.Enums;
using System.Numerics;
using Sawmill.Engine;
using Sawmill.Engine.UI;
using Sawmill.Game.Content;
using Sawmill.Services.Ads;

namespace Sawmill.Fixtures;

/// <summary>
/// The HUD at level 7 with too little money for Add and Merge and a rewarded video ready: both buy ad buttons over
/// their shop buttons above the banner, and the double-income offer slid in at the right edge. The remote
/// configuration shortens the buttons' cool-down to a second so the picture comes quickly.
/// </summary>
internal sealed class AdButtonsFixture : IFixture
{
    private const double SettleSeconds = 2.5;

    private GameRuntime? _runtime;
    private double _readyAt = -1;
    private double _shownAt = -1;

    public int MinimumFrames => 60;

    public AdNetworkOptions? AdNetwork { get; } = AdsFixture.PlayerNetwork();

    public string? RemoteConfigJson => """{ "DelayRewardButtonsUpgrade": 1 }""";

    public string? Unfinished =>
        _shownAt < 0 || _runtime == null ? "the buy ad buttons never showed"
        : _runtime.Time.RealtimeSinceStartup - _shownAt < 1 ? "the buy ad buttons were not up long enough"
        : null;

    public void Build(GameRuntime runtime) { }

    public string Register(GameRuntime runtime, string name)
    {
        _runtime = runtime;
        var boot = GameBoot.Register(runtime, Direct);
        runtime.Prefs.SetInt("CollectorData", 7);
        runtime.Prefs.SetString("LongMoney", "0");
        return boot;
    }

    private void Direct()
    {
        if (_shownAt >= 0 || _runtime == null || !GameBoot.IsGameScreenUp) return;
        var now = _runtime.Time.RealtimeSinceStartup;
        if (_readyAt < 0) _readyAt = now;
        if (now - _readyAt < SettleSeconds || M.Advertising?.IsRewardedVideoAvailable(AdPlacements.ButtonsReward) != true) return;
        var screen = M.Gui!.TryGet<GameScreen>()!;
        var buttons = screen.SceneObject.GetComponentsInChildren<CAdvertisingBuyButton>(includeInactive: true);
        // The rule is looked at when the money changes: the line's first coins, or this nudge that keeps it short.
        var money = M.Data!.MoneyData.Money;
        money.Value = money.Value == 0 ? 1 : 0;
        if (!buttons.All(b => b.Button.SceneObject.ActiveInHierarchy || b.Shop.Type is not (ShopType.Add or ShopType.Merge))) return;
        _shownAt = now;
        // As the cheat does: the offer opens at once, whatever its cool-down.
        if (M.World?.UIMediator?.AdvertisingBonusLevelsButtonsFacade.BonusLevelButtonsTypeObjects is { } windows
            && windows.TryGetValue(BonusRewardLevelType.First, out var offer))
            offer.OnShowRewardBonusLevel.Execute(R3.Unit.Default);
    }
}
