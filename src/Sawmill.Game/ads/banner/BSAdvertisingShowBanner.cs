using Kelvane.Drovanel.AppManagers;
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Utilities.Logger;
using Ostrel.Core;
using R3;
using Sawmill.Game.Sdk.Advertising;

namespace Kelvane.Drovanel.Advertising;

/// <summary>
/// Asks for the game's one banner once the player's level first reaches the remote start level, once per enabling.
/// Whether it is on screen from then on, and which source fills it, is the SDK's business.
/// </summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Ads)]
public sealed class BSAdvertisingShowBanner : BaseSystem
{
    private readonly CompositeDisposable _compositeDisposable = new();
    private MAdvertising? _advertising;
    private MConfig? _config;
    private MData? _data;

    protected override async Task OnSystemEnable()
    {
        await base.OnSystemEnable();
        _advertising = await Managers.ResolveAsync<MAdvertising>();
        _config = await Managers.ResolveAsync<MConfig>();
        _data = await Managers.ResolveAsync<MData>();
        var world = await Managers.ResolveAsync<MWorld>();
        if (_advertising == null || _config?.RemoteConfig == null || _data == null || world == null)
        {
            KvxLog.LogError("[BSAdvertisingShowBanner]: a manager is missing; the banner is never asked for in this run");
            return;
        }
        _config.RemoteConfig.IsLoadConfig
            .Where(static loaded => loaded)
            .Subscribe(this, static (_, s) => s.WaitForLevel())
            .AddTo(_compositeDisposable);
    }

    // "At least": a player already past the start level gets the banner as soon as the configuration is in.
    private void WaitForLevel() =>
        _data!.CollectorData.Data
            .Where(_config!.RemoteConfig!, static (level, remote) => level >= remote.ValuesConfig.BannerStart)
            .Take(1)
            .Subscribe(this, static (_, s) => s.Display())
            .AddTo(_compositeDisposable);

    private void Display()
    {
        // Ends both subscriptions: the banner is asked for at most once while the system stays enabled.
        _compositeDisposable.Clear();
        if (!_config!.RemoteConfig!.AdvertisingConfig.IsBannerAvailable) return;
        // A game composed without an ad network has no advertising module at all: nothing to ask, nothing wrong.
        if (QuorventAdvertising.AdvertisingManager == null)
        {
            KvxLog.Log("No advertising in this game; the banner is not asked for", DebugColor.Orange);
            return;
        }
        _advertising!.DisplayBanner(AdPlacements.GameScreenBottom);
    }

    protected override void OnSystemDisable() => _compositeDisposable.Clear();
}
