using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Configs;
using Kelvane.Gui;
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Utilities.Logger;
using Ostrel.Core;
using R3;

namespace Kelvane.Drovanel.Roulette;

/// <summary>
/// The roulette becomes available once the remote settings are in and the player reaches their level; its
/// command opens the dialog.
/// </summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Meta)]
public sealed class BSRouletteLogic : BaseSystem
{
    private MGui? _gui;

    protected override async Task OnSystemEnable()
    {
        await base.OnSystemEnable();
        var world = await Managers.ResolveAsync<MWorld>();
        var config = await Managers.ResolveAsync<MConfig>();
        var data = await Managers.ResolveAsync<MData>();
        if (world == null || config?.RemoteConfig is not { } remote || data == null)
        {
            KvxLog.LogError("[BSRouletteLogic]: a manager is missing; the roulette never becomes available");
            return;
        }
        remote.IsLoadConfig
            .Where(static loaded => loaded)
            .Take(1)
            .Subscribe((System: this, World: world, Data: data, Remote: remote), static (_, s) => s.System.WaitForLevel(s.World, s.Data, s.Remote))
            .AddTo(LifetimeDisposables);
        // The screens come last: a host without them still learns when the roulette is available.
        _gui = await Managers.ResolveAsync<MGui>();
        if (_gui == null)
        {
            KvxLog.LogError("[BSRouletteLogic]: no screen manager; the roulette's dialog never opens");
            return;
        }
        world.RouletteService.ShowScreen.Subscribe(this, static (_, s) => s.ShowScreen()).AddTo(LifetimeDisposables);
    }

    public void ShowScreen() => _gui?.GuiManager.Value?.Show<RouletteScreen>(DisplayMode.DialogAddFront);

    // The current level counts; a lower level later (the level cheat) never takes the roulette away.
    private void WaitForLevel(MWorld world, MData data, RemoteConfig remote) =>
        data.CollectorData.Data
            .Where(remote, static (level, r) => level >= r.RouletteFirebaseConfig.ActivateLevelRoulette)
            .Take(1)
            .Subscribe(world.RouletteService, static (_, roulette) => roulette.IsAvailable.Value = true)
            .AddTo(LifetimeDisposables);
}

/// <summary>One more free spin on a new calendar day; spins not spent add up.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Meta)]
public sealed class BSBoostFreeSpin : BaseSystem
{
    protected override async Task OnSystemEnable()
    {
        await base.OnSystemEnable();
        var data = await Managers.ResolveAsync<MData>();
        var game = await Managers.ResolveAsync<MGame>();
        if (data == null || game == null)
        {
            KvxLog.LogError("[BSBoostFreeSpin]: a manager is missing; no free spin is added today");
            return;
        }
        game.NewDayHasCome
            .Where(static newDay => newDay)
            .Take(1)
            .Subscribe(data, static (_, d) => d.FreeSpin.Value += 1)
            .AddTo(LifetimeDisposables);
    }
}
