using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Flow;
using Kelvane.Drovanel.UI;
using Kelvane.Gui;
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Utilities.Logger;
using Ostrel.Core;
using R3;
using Sawmill.Engine;

namespace Kelvane.Drovanel.Systems;

/// <summary>
/// Every rise of the player's level pauses the saw and, once neither the city map nor a dialog is on screen, opens
/// the level-up pop-up. Each rise opens its own pop-up; the level loaded at start opens none.
/// </summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Flow)]
public sealed class BSLevelUp : BaseSystem
{
    private MData? _data;
    private MWorld? _world;
    private MGui? _gui;

    protected override async Task OnSystemEnable()
    {
        await base.OnSystemEnable();
        _data = await Managers.ResolveAsync<MData>();
        _world = await Managers.ResolveAsync<MWorld>();
        _gui = await Managers.ResolveAsync<MGui>();
        SubscribeOnLevelUp();
    }

    private void SubscribeOnLevelUp()
    {
        if (_data == null || _world == null || _gui == null)
        {
            KvxLog.LogError("[BSLevelUp]: a manager is missing; level-ups open no pop-up");
            return;
        }
        _data.CollectorData.Data.Skip(1)
            .Subscribe(this, static (_, s) => s.LevelUp().Forget("a level-up"))
            .AddTo(LifetimeDisposables);
    }

    private async Task LevelUp()
    {
        if (_world is not { } world || _gui is not { } gui) return;
        if (world.Saw is { } saw) saw.IsPaused = true;
        var map = world.MapService.IsShowMap;
        if (map.Value) await Frames.WaitWhile(() => map.Value);
        await Frames.WaitUntil(() => !gui.HasOpenWindows());
        ShowPopUp(gui);
    }

    private void ShowPopUp(MGui gui)
    {
        if (gui.Show<PopUpMainScreen>(DisplayMode.DialogAddFront) is { } popUp)
        {
            popUp.ShowPopUp();
            return;
        }
        // Nothing else would ever resume the saw.
        KvxLog.LogError("[BSLevelUp]: the level-up pop-up could not open; the game goes on without its reward");
        if (_data != null && _world != null) LevelUpFlow.SetNextLevel(_data, _world).Forget("the next level");
    }
}
