using System.Numerics;
using Kelvane.Drovanel;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.Systems;
using Kelvane.Drovanel.UI;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Helpers;
using Sawmill.Engine.UI;

namespace Sawmill.Soak;

/// <summary>
/// A player who knows the game and keeps it moving: holds the saw over the table, claims every pop-up, taps the
/// button the tutorial points at, buys logs, merges and upgrades with the shop's buttons, and takes its bars to the
/// map to build. It plays through the pointer only, one frame at a time, in a 1080 × 1920 window.
/// </summary>
public sealed class ScriptedPlayer
{
    public const int Width = 1080, Height = 1920;

    private const int MaxLogs = 9;
    private static readonly Vector2 OverTheTable = new(700f, 1000f);

    private readonly Queue<(Vector2 At, bool Pressed)> _queued = new();
    private int _holding;

    /// <summary>Where the pointer is and whether it is down, for frame <paramref name="frame"/>.</summary>
    public (Vector2 At, bool Pressed) Next(long frame)
    {
        if (_queued.TryDequeue(out var queued)) return queued;
        if (M.Gui?.TryGet<GameScreen>() is not { } screen || M.World is not { } world || M.Data is not { } data)
            return (OverTheTable, false);
        var mediator = screen.Mediator;
        if (OpenDialog() is { } dialog) return Tap(Centre(dialog.ClaimButton), frame % 30 == 0);
        // The tutorial's hole asks for a tap on a button or a hold on the table: a long press does for both.
        if (Hole(mediator) is { } hole) return Hold(hole, frame % 60 == 0, 45);
        if (world.MapService.IsShowMap.Value) return InTheCity(mediator, world, data, frame);
        if (world.MapService.CityMap != null && world.BonusLevel is { IsStartBonus: false } && (data.Bar.Value >= 300 || mediator.Tutorial.IsShowTutorial))
            return Tap(Centre(mediator.NotificationCity.NotificationMapButton), frame % 60 == 0);
        if (frame % 60 == 0 && mediator.Fader.CanvasGroupTutorial.Alpha == 0f && Purchase(mediator) is { } shop)
            return Tap(Centre(shop.Button), true);
        return (OverTheTable, true);
    }

    private (Vector2 At, bool Pressed) Hold(Vector2 at, bool now, int frames)
    {
        if (!now) return (at, false);
        for (var i = 0; i < frames; i++) _queued.Enqueue((at, true));
        _queued.Enqueue((at, false));
        return (at, false);
    }

    // A tap lifts the finger where it is (it may be holding the saw), then presses and releases on the target.
    private (Vector2 At, bool Pressed) Tap(Vector2 at, bool now)
    {
        if (!now) return (at, false);
        _queued.Enqueue((at, true));
        _queued.Enqueue((at, false));
        return (at, false);
    }

    private (Vector2 At, bool Pressed) InTheCity(CUIMediator mediator, Kelvane.Drovanel.AppManagers.MWorld world, Kelvane.Drovanel.AppManagers.MData data, long frame)
    {
        var city = mediator.NotificationCity;
        if (!city.IsWorldButtonActive.Value) return (OverTheTable, false);
        // A hold starts with a fresh press on the button, and a finger is lifted now and then.
        if (CanBuild(world, data)) return (Centre(mediator.BuildButton.Button), _holding++ % 300 != 0);
        _holding = 0;
        return Tap(Centre(city.NotificationWorldButton), frame % 60 == 0);
    }

    /// <summary>Whether the city on screen takes bars now: shown ready to build, unfinished, and the player has bars.</summary>
    public static bool CanBuild(Kelvane.Drovanel.AppManagers.MWorld world, Kelvane.Drovanel.AppManagers.MData data)
    {
        var current = world.MapService.CityMap?.CurrentCity;
        return current != null && world.MapService.IsShowCityEffect.Value && data.Bar.Value > 0
            && data.CityData.Data.GetValueOrDefault(current.CityType) < M.Config!.City!.GetMaxBar(current.CityType);
    }

    /// <summary>What a press at <paramref name="at"/> would buy: the cost shown on the shop button there, or 0.</summary>
    public static long CostAt(Vector2 at)
    {
        if (M.Gui?.TryGet<GameScreen>() is not { } screen) return 0;
        var reached = UiSurvey.Reached(UiSystem.Get(screen.Runtime), at);
        return screen.Mediator.ShopMediator.Shops.FirstOrDefault(s => s.Button == reached) is { } shop ? shop.Cost : 0;
    }

    // What a sensible player buys: logs up to a full table, merges when two match, then a sharper saw and income.
    private static CUIShop? Purchase(CUIMediator mediator)
    {
        var world = M.World!;
        var logs = world.Sliced.Count;
        var wanted = new List<ShopType>();
        if (logs < MaxLogs) wanted.Add(ShopType.Add);
        if (CSTableMergeSlicedObjects.FindMergePair(world.Sliced) != null) wanted.Add(ShopType.Merge);
        if (logs >= 3) wanted.Add(ShopType.Upgrade);
        wanted.Add(ShopType.Income);
        foreach (var type in wanted)
        {
            var shop = mediator.ShopMediator.Shops.FirstOrDefault(s => s.Type == type);
            if (shop != null && shop.IsCanClick && shop.Button.IsInteractable() && shop.Cost <= M.Data!.MoneyData.Money.Value) return shop;
        }
        return null;
    }

    /// <summary>Where the tutorial's hole is, while the tutorial has darkened all but one thing; null otherwise.</summary>
    public static Vector2? Hole(CUIMediator mediator)
    {
        var fader = mediator.Fader;
        if (!mediator.Tutorial.IsShowTutorial || fader.CanvasGroupTutorial.Alpha < 1f) return null;
        return fader.RectTutorial.LocalToScreen(fader.RectTutorial.Rect.Center);
    }

    /// <summary>The level-up, bonus or new-log pop-up, once its claim button takes a touch; null while none does.</summary>
    public static ClaimDialog? OpenDialog()
    {
        var gui = M.Gui!;
        ClaimDialog? dialog = gui.TryGet<PopUpMainScreen>();
        dialog ??= gui.TryGet<PopUpBonusScreen>();
        dialog ??= gui.TryGet<TimberUpAnnouncerScreen>();
        return dialog != null && TakesTouch(dialog.ClaimButton) ? dialog : null;
    }

    private static bool TakesTouch(Button button) =>
        button.IsInteractable() && UiSystem.Get(button.Runtime).Raycast(Centre(button)) == button.TargetGraphic;

    public static Vector2 Centre(Button button)
    {
        var rect = (RectTransform)button.Transform;
        return rect.LocalToScreen(rect.Rect.Center);
    }
}
