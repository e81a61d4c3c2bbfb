using Kelvane.Drovanel;
using Kelvane.Drovanel.AppCore;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.UI;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Gui;
using Sawmill.Engine;
using Sawmill.Engine.UI;
using Sawmill.Game.Content;
using Sawmill.Game.Sdk;
using Sawmill.Services.RemoteConfig;

namespace Sawmill.Fixtures;

/// <summary>
/// The whole game, booted as the desktop does on a fresh store at level 6, with one reward pop-up opened over the
/// production view once it is up: the level-up pop-up, the same with its multiplier bar and video button turned on
/// as a rewarded video would, or the gift pop-up. The picture is held once the pop-up is fully in.
/// </summary>
internal sealed class PopUpFixture(PopUpFixture.View view) : IFixture
{
    public enum View
    {
        LevelUp,
        LevelUpWithBar,
        Gift,
    }

    // The start-up's fade ends about two seconds after the game screen opens.
    private const double SettleSeconds = 2.5;

    private GameRuntime? _runtime;
    private double _readyAt = -1;
    private double _openedAt = -1;

    public int MinimumFrames => 60;

    public string? Unfinished => _openedAt < 0
        ? "the game never came up"
        : _runtime!.Time.UnscaledTime - _openedAt < HoldSeconds ? $"the {view} pop-up was not fully in yet" : null;

    // Get takes touches 4.5 s in; the gift then opens for 1.55 s.
    private double HoldSeconds => view == View.Gift ? 6.3 : 4.8;

    public void Build(GameRuntime runtime) { }

    public string Register(GameRuntime runtime, string name)
    {
        _runtime = runtime;
        return GameBoot.Register(runtime, Direct);
    }

    private void Direct()
    {
        if (_openedAt >= 0 || _runtime == null || !GameBoot.IsGameScreenUp) return;
        var now = _runtime.Time.UnscaledTime;
        if (_readyAt < 0) _readyAt = now;
        if (now - _readyAt < SettleSeconds) return;
        _openedAt = now;
        var gui = M.Gui!;
        if (view == View.Gift)
        {
            gui.Show<PopUpGiftTimerScreen>(DisplayMode.DialogAddFront)?.ShowScreen(GiftTimerType.FiveMin, 56);
            return;
        }
        var popUp = gui.Show<PopUpMainScreen>(DisplayMode.DialogAddFront);
        if (popUp == null) return;
        popUp.ShowPopUp();
        if (view != View.LevelUpWithBar) return;
        var video = (Kelvane.Drovanel.Advertising.CAdvertisingPopUpButton)popUp.PopUp.AdvertisingPopUpButton;
        video.Button.SceneObject.SetActive(true);
        video.MoneyText.Text = "+" + Kelvane.Drovanel.Utils.Helpers.FormatNumbers.Trim(popUp.Reward * 4);
        video.RewardMultiplier.Background.SetActive(true);
        video.RewardMultiplier.Enable();
    }
}
