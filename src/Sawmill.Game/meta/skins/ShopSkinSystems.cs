/*
 * Decides when the skins shop can be reached and moves its HUD button to match. One system turns
 * on the service's availability flag and opens the screen; the other slides the button and toggles
 * its badge. They meet only in the world's ShopSkinService: a click raises ShowShopSkinScreen,
 * which opens the screen and sends the button out, and HideShopSkinScreen brings it back. Both
 * resolve their managers on enabling and log an error instead of subscribing when one is missing.
 */
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Meta;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Gui;
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Utilities.Logger;
using Ostrel.Core;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Tweening;

namespace Kelvane.Drovanel.Skins;

/// <summary>The shop becomes available the first time any bonus-level currency is held, and opens on its command.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Meta)]
public sealed class BSShopSkinScreenLogic : BaseSystem
{
    private MGui? _gui;

    protected override async Task OnSystemEnable()
    {
        await base.OnSystemEnable();
        var world = await Managers.ResolveAsync<MWorld>();
        _gui = await Managers.ResolveAsync<MGui>();
        var data = await Managers.ResolveAsync<MData>();
        if (world == null || _gui == null || data == null)
        {
            KvxLog.LogError("[BSShopSkinScreenLogic]: a manager is missing; the skins shop never opens");
            return;
        }
        var shop = world.ShopSkinService;
        // Subscribed apart from the availability below, so the command opens the screen whatever
        // that flag says.
        shop.ShowShopSkinScreen.Subscribe(this, static (_, s) => s.ShowShopSkinScreen()).AddTo(LifetimeDisposables);
        // An entry of 0 counts: a bonus level without pieces still opens the shop.
        data.BonusLevelData.Data
            .Where(static currency => currency.Count > 0)
            .Take(1)
            .Subscribe(shop, static (_, s) => s.IsAvailable.Value = true)
            .AddTo(LifetimeDisposables);
    }

    /// <summary>
    /// Does nothing while the GUI manager or its current value is missing.
    /// </summary>
    public void ShowShopSkinScreen() => _gui?.GuiManager.Value?.Show<ShopSkinScreen>(DisplayMode.DialogAddFront);
}

/// <summary>The HUD's skins button: in while the shop is available and no bonus level runs, its badge on an affordable skin.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Meta)]
public sealed class CSUIShopSkinNotification : OnComponentSystem<CUIShopSkinNotification>
{
    private MWorld? _world;
    private MData? _data;
    private MConfig? _config;

    protected override async Task OnSystemEnable()
    {
        await base.OnSystemEnable();
        _world = await Managers.ResolveAsync<MWorld>();
        _data = await Managers.ResolveAsync<MData>();
        _config = await Managers.ResolveAsync<MConfig>();
    }

    protected override void OnComponentRegistered(CUIShopSkinNotification button)
    {
        // The callbacks below use these fields and Background with null-forgiving operators, so
        // none may be bound before this check passes.
        if (_world == null || _data == null || _config == null || button.Background == null)
        {
            KvxLog.LogError("[CSUIShopSkinNotification]: a manager or the button's parts are missing; the skins button stays out");
            return;
        }
        var shop = _world.ShopSkinService;
        var bindings = button.LifetimeDisposables;
        // A reactive property hands over its current value on subscribing, so the button is placed
        // at once and again at every change.
        shop.IsAvailable.Subscribe((System: this, Button: button), static (available, s) => s.System.UpdateDisplayButton(s.Button, available)).AddTo(bindings);
        shop.ShowShopSkinScreen.Subscribe(button, static (_, b) => b.HideButton.Execute(Unit.Default)).AddTo(bindings);
        shop.HideShopSkinScreen.Subscribe(button, static (_, b) => b.ShowButton.Execute(Unit.Default)).AddTo(bindings);
        // Each emission of the bonus-level currency works the badge out again; the Mark is
        // optional and may already be destroyed, hence the check.
        _data.BonusLevelData.Data
            .Subscribe((System: this, Button: button), static (_, s) =>
            {
                if (SceneObject.Alive(s.Button.Mark)) s.Button.Mark!.SetActive(s.System._world!.ShopSkinService.CheckCanBuySkin(s.System._data!, s.System._config!));
            })
            .AddTo(bindings);
        if (button.Button != null) MetaButtons.OnClick(button.Button, shop, static s => s.ShowShopSkinScreen.Execute(Unit.Default)).AddTo(bindings);
        // While the shop is unavailable both commands are filtered out, so closing a screen cannot
        // bring in a button that should stay out. The tween is stored for the next slide to kill.
        button.ShowButton.Where(shop, static (_, s) => s.IsAvailable.Value).Subscribe(button, static (_, b) => b.ButtonTween = Show(b)).AddTo(bindings);
        button.HideButton.Where(shop, static (_, s) => s.IsAvailable.Value).Subscribe(button, static (_, b) => b.ButtonTween = Hide(b)).AddTo(bindings);
    }

    protected override void OnComponentUnregistered(CUIShopSkinNotification button) => button.ButtonTween.Kill();

    private void UpdateDisplayButton(CUIShopSkinNotification button, bool available)
    {
        // An available shop during a bonus level takes neither branch, and the button stays where
        // it is. A missing world or bonus level gives null, which is not true, so the button is
        // shown.
        if (!available) Hide(button);
        else if (_world?.BonusLevel?.IsStartBonus != true) Show(button);
    }

    private static Tween Show(CUIShopSkinNotification button) => Slide(button, CUIShopSkinNotification.ShownX, Ease.OutCirc);

    /// <summary>
    /// Local x 0 is the position out of view, ShownX the one in view.
    /// </summary>
    private static Tween Hide(CUIShopSkinNotification button) => Slide(button, 0f, Ease.InCirc);

    private static Tween Slide(CUIShopSkinNotification button, float x, Ease ease)
    {
        // Kills the slide held in ButtonTween first, so that it and the new one do not both drive
        // the same local x.
        button.ButtonTween.Kill();
        return button.Background!.TweenLocalMoveX(x, 0.25f).SetEase(ease);
    }
}
