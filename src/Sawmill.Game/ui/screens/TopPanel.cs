using Kelvane.Drovanel;
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Gui;
using Kelvane.Modules.Architecture;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.UI;

/// <summary>
/// The persistent panel along the top: the money and bar counters and the settings and roulette buttons. While
/// certain dialogs are open it hides its buttons and dims the tutorial layer out of their way.
/// </summary>
public class TopPanel : GuiController
{
    // Dialogs over which the panel's buttons give way, and the others that only dim the tutorial layer.
    private static readonly HashSet<Type> ButtonHidingTypes =
        [typeof(SettingsScreen), typeof(RateUsScreen), typeof(Kelvane.Drovanel.Skins.ShopSkinScreen), typeof(Kelvane.Drovanel.Roulette.RouletteScreen)];
    private static readonly HashSet<Type> DimmingTypes =
        [typeof(PopUpMainScreen), typeof(PopUpBonusScreen), typeof(PopUpGiftTimerScreen), typeof(DailyTaskScreen)];

    private MGui? _gui;
    private MWorld? _world;
    private bool _handlerAdded;

    public Button SettingsButton { get; set; } = null!;

    public Button RouletteButton { get; set; } = null!;

    public CUIMoneyUpdate Money { get; set; } = null!;

    public CUIBarUpdate Bar { get; set; } = null!;

    /// <summary>The point the coins of a coin flight travel to.</summary>
    public Transform MoneyTransform => Money.To;

    public override async Task Init()
    {
        await base.Init();
        _gui = await Managers.ResolveAsync<MGui>();
        _world = await Managers.ResolveAsync<MWorld>();
        if (_gui != null && !_handlerAdded)
        {
            _gui.OnGuiStackChanged += OnStackChanged;
            _handlerAdded = true;
        }
        RouletteButton.SceneObject.SetActive(false);
        SettingsButton.OnClick.Subscribe(this, static (_, p) => p._gui?.Show<SettingsScreen>(DisplayMode.DialogAddFront)).AddTo(LifetimeDisposables);
        RouletteButton.OnClick.Subscribe(this, static (_, p) => p._world?.RouletteService.ShowScreen.Execute(Unit.Default)).AddTo(LifetimeDisposables);
        SubscribeOnActivateRoulette();
    }

    public override void Dispose()
    {
        if (_gui != null && _handlerAdded) _gui.OnGuiStackChanged -= OnStackChanged;
        _handlerAdded = false;
        base.Dispose();
    }

    public void OnStackChanged(GuiControllerBase? screen, bool isOpened)
    {
        if (screen == null) return;
        if (HidesButtons(screen))
        {
            DisplayButtons(isOpened);
            SetTutorialAlpha(isOpened);
        }
        else if (DimmingTypes.Contains(screen.GetType()) || screen is InfoPopup)
        {
            SetTutorialAlpha(isOpened);
        }
    }

    private void SubscribeOnActivateRoulette()
    {
        if (_world == null) return;
        _world.RouletteService.IsAvailable
            .Where(static available => available)
            .Take(1)
            .Subscribe(this, static (_, p) =>
            {
                if (!p.IsShowDialogAddFrontScreen()) p.RouletteButton.SceneObject.SetActive(true);
            })
            .AddTo(LifetimeDisposables);
    }

    private void DisplayButtons(bool isOpened)
    {
        SettingsButton.SceneObject.SetActive(!isOpened);
        RouletteButton.SceneObject.SetActive(!isOpened && _world?.RouletteService.IsAvailable.Value == true);
    }

    // The tutorial layer and its fader give way while a listed dialog is open.
    private void SetTutorialAlpha(bool isOpened)
    {
        float alpha;
        if (isOpened) alpha = 0f;
        else if (_gui == null || _gui.GetStack(DisplayMode.DialogAddFront).Count == 0) alpha = 1f;
        else return;
        if (_world?.UIMediator is not { } mediator) return;
        mediator.Tutorial?.SetTutorialAlpha(alpha);
        mediator.Fader?.SetFaderAlpha(alpha);
    }

    private bool IsShowDialogAddFrontScreen() =>
        _gui != null && _gui.GetStack(DisplayMode.DialogAddFront).Any(HidesButtons);

    private static bool HidesButtons(GuiControllerBase screen) => ButtonHidingTypes.Contains(screen.GetType());
}
