using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Utils.Data;
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Utilities.Logger;
using Ostrel.Core;
using R3;

namespace Kelvane.Drovanel.Meta;

/// <summary>
/// Asks for a rating at the remote-configured level change of a run, once the remote configuration is known: at
/// most once a run, never on a day it already asked, and never again after a rating of four or more.
/// </summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Meta)]
public sealed class BSRateUsLogic : BaseSystem
{
    private MData? _data;
    private MRateUs? _rateUs;
    private MConfig? _config;
    private int _countLevel;

    /// <summary>Level changes counted in this run.</summary>
    public int CountLevel => _countLevel;

    protected override async Task OnSystemEnable()
    {
        await base.OnSystemEnable();
        _data = await Managers.ResolveAsync<MData>();
        _rateUs = await Managers.ResolveAsync<MRateUs>();
        _config = await Managers.ResolveAsync<MConfig>();
        if (_data == null || _rateUs == null || _config?.RemoteConfig == null)
        {
            KvxLog.LogError("[BSRateUsLogic]: a manager is missing; the game never asks for a rating in this run");
            return;
        }
        if (_data.RateUsClicked.Value > 0) return;
        _config.RemoteConfig.IsLoadConfig
            .Where(static loaded => loaded)
            .Take(1)
            .Subscribe(this, static (_, s) => s.CountLevelChanges())
            .AddTo(LifetimeDisposables);
    }

    private void CountLevelChanges() =>
        _data!.CollectorData.Data.Skip(1).Subscribe(this, static (_, s) => s.OnLevelChanged()).AddTo(LifetimeDisposables);

    // Compared for equality, with the threshold read each time: past it the prompt never comes again in the run,
    // and a threshold of 0 or below is never met.
    private void OnLevelChanged()
    {
        var now = GameClock.LocalNow;
        if (_data!.RateUsLastShowDate.Value.Date == now.Date) return;
        _countLevel++;
        if (_countLevel != _config!.RemoteConfig!.ValuesConfig.LevelAfterWhichShowRateUS) return;
        _rateUs!.RateUs.Execute(Unit.Default);
        _data.RateUsLastShowDate.OnNext(now);
    }
}
