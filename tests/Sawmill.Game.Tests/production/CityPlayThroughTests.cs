using System.Numerics;
using Kelvane.Drovanel;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.Systems;
using Kelvane.Drovanel.UI;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Helpers;
using R3;
using Xunit.Abstractions;
using Sawmill.Engine.UI;
using Sawmill.Game.Tests.Ui;
using Sawmill.Soak;

namespace Sawmill.Game.Tests.Production;

/// <summary>
/// A new player's first half hour, played through the window's pointer on the whole game: the tutorial, the level-up
/// pop-ups, the rating prompt declined by its back button, the first map at level 9, building the first city with the
/// held button, its unlock of the next city, and the bonus level at level 11.
/// </summary>
public sealed class CityPlayThroughTests(ITestOutputHelper output)
{
    private const float Frame = 1f / 60f;
    private const int MaxMinutes = 75;

    // The pace a new player should feel: the map opens after 10 to 18 minutes, the first city is done by 25 to 45.
    private const float MapFrom = 10f, MapBy = 18f, FirstCityFrom = 25f, FirstCityBy = 45f;
    private const int MaxLogs = 9;
    private static readonly Vector2 OverTheTable = new(700f, 1000f);

    [Fact]
    public void A_new_player_reaches_the_first_city_builds_it_unlocks_the_next_and_plays_a_bonus_level()
    {
        using var host = new StartupHost();
        host.StepUntil(() => host.AppInitialized, 10f);
        host.StepUntil(() => M.Gui?.TryGet<GameScreen>() != null && M.World?.BonusLevel != null, 5f);
        var data = M.Data!;
        var world = M.World!;
        var bonus = world.BonusLevel!;
        var bonusLevels = 0;
        bonus.FinishBonusLevel.Subscribe(_ => bonusLevels++);
        var popUps = 0;
        var payouts = 0;
        Mediator.FlightMoneys.FlightMoneyAnimation.Subscribe(_ => payouts++);

        var rateUsPrompts = 0;
        M.RateUs!.RateUs.Subscribe(_ => rateUsPrompts++);
        var holding = 0;
        var levelTimes = new List<string>();
        data.CollectorData.Data.Subscribe(l => levelTimes.Add($"{l}@{Sawmill.Engine.Time.FrameCount / 3600f:F1}"));
        var gold = M.Config!.City!.GetMaxBar(CityType.Gold);
        float? mapAt = null, firstCityAt = null;
        var frames = MaxMinutes * 60 * 60;
        var frame = 0;
        for (; frame < frames && !Done(); frame++)
        {
            var pointer = (At: OverTheTable, Pressed: true);
            if (RateUs() is { } rateUs)
            {
                // Asked for a rating, this player declines: the back button, once the dialog is fully in.
                pointer = (Centre(rateUs.BackButton), frame % 30 == 0);
            }
            else if (OpenDialog() is { } dialog)
            {
                // Claims go through the pointer like a player's tap, once the claim button takes touches.
                pointer = (Centre(dialog.ClaimButton), frame % 30 == 0);
                if (pointer.Pressed && dialog is PopUpMainScreen) popUps++;
            }
            else if (Hole() is { } hole)
            {
                // The tutorial has darkened all but one button: a player taps that one.
                pointer = (hole, frame % 30 == 0);
            }
            else if (world.MapService.IsShowMap.Value)
            {
                pointer = InTheCity(frame);
            }
            else if (WantsTheMap())
            {
                pointer = (Centre(Mediator.NotificationCity.NotificationMapButton), frame % 60 == 0);
            }
            else if (frame % 60 == 0 && ShopTakesTouches() && Mediator.Fader.CanvasGroupTutorial.Alpha == 0f)
            {
                Shop();
            }
            host.Runtime.Input.SetPointer(pointer.At, pointer.Pressed);
            host.Step(Frame);
            mapAt ??= world.MapService.CityMap != null ? frame / 3600f : null;
            firstCityAt ??= data.CityData.Data.GetValueOrDefault(CityType.Gold) >= gold ? frame / 3600f : null;
        }

        // The pace, for tuning the level tables: each level with the minute of play it was reached at.
        output.WriteLine($"levels {string.Join(" ", levelTimes)}; map at {mapAt:F1} min, first city at {firstCityAt:F1} min; done after {frame / 3600f:F1} min");
        Assert.True(Done(), $"after {frame / 3600f:F1} min: level {data.CollectorData.Data.Value}, cities {Cities()}, bonus levels {bonusLevels}, tutorial '{Mediator.Tutorial.TutorText.Text}', errors {string.Join("|", host.Errors)}");
        Assert.Equal(gold, data.CityData.Data[CityType.Gold]);
        Assert.True(data.CityData.Data.ContainsKey(CityType.Fruit));
        Assert.True(popUps >= 10, $"{popUps} level-up pop-ups claimed");
        Assert.True(payouts >= 4, $"{payouts} coin flights");
        Assert.False(bonus.IsStartBonus);
        // The bonus level's currency opened the skins shop.
        Assert.True(world.ShopSkinService.IsAvailable.Value);
        Assert.Equal(1, rateUsPrompts);
        Assert.Equal(0, data.RateUsClicked.Value);
        Assert.True(host.Errors.Count == 0, string.Join("\n", host.Errors));
        Assert.InRange(mapAt!.Value, MapFrom, MapBy);
        Assert.InRange(firstCityAt!.Value, FirstCityFrom, FirstCityBy);

        bool Done() => bonusLevels > 0 && data.CityData.Data.ContainsKey(CityType.Fruit) && !world.MapService.IsShowMap.Value;

        string Cities() => string.Join(", ", data.CityData.Data.Select(p => $"{p.Key} {p.Value}"));

        // Off to the map once there are bars enough for a building's worth of holding, or the tutorial asks for it.
        bool WantsTheMap() =>
            world.MapService.CityMap != null && !bonus.IsStartBonus
            && (data.Bar.Value >= 300 || Mediator.Tutorial.IsShowTutorial);

        (Vector2 At, bool Pressed) InTheCity(int frame)
        {
            var city = Mediator.NotificationCity;
            if (!city.IsWorldButtonActive.Value) return (OverTheTable, false);
            var building = ScriptedPlayer.CanBuild(world, data);
            // A hold starts with a fresh press on the button, and a finger is lifted now and then, as a player's is.
            if (building) return (Centre(Mediator.BuildButton.Button), holding++ % 300 != 0);
            holding = 0;
            // Spent out, or the city is finished and its successor shown: back to the saw.
            return (Centre(city.NotificationWorldButton), frame % 60 == 0);
        }
    }

    private static CUIMediator Mediator => M.Gui!.TryGet<GameScreen>()!.Mediator;

    // A player buys only through buttons that take a touch; the tutorial turns them off while it points at one.
    private static bool ShopTakesTouches() =>
        Mediator.ShopMediator.Shops.All(s => s.Button.GetComponent<Image>() is not { RaycastTarget: false });

    private static Vector2? Hole() => ScriptedPlayer.Hole(Mediator);

    private static RateUsScreen? RateUs() => M.Gui!.TryGet<RateUsScreen>() is { IsClosing: false, CanvasGroup.Alpha: 1f } rateUs ? rateUs : null;

    private static ClaimDialog? OpenDialog()
    {
        var gui = M.Gui!;
        ClaimDialog? dialog = gui.TryGet<PopUpMainScreen>();
        dialog ??= gui.TryGet<PopUpBonusScreen>();
        dialog ??= gui.TryGet<TimberUpAnnouncerScreen>();
        return dialog != null && StartupHost.TakesTouch(dialog.ClaimButton) ? dialog : null;
    }

    private static Vector2 Centre(Button button) => ScriptedPlayer.Centre(button);

    // What the shop sells a sensible player: logs up to a full table, merges when two match, then a sharper saw.
    private static void Shop()
    {
        var world = M.World!;
        var tables = M.Config!.GameConfig!;
        var logs = world.Sliced.Count;
        if (logs < MaxLogs && TryBuy(ShopType.Add, tables.Add)) return;
        if (CSTableMergeSlicedObjects.FindMergePair(world.Sliced) != null && TryBuy(ShopType.Merge, tables.Merge)) return;
        if (logs >= 3) TryBuy(ShopType.Upgrade, tables.Upgrade);
        TryBuy(ShopType.Income, tables.Income);
    }

    private static bool TryBuy(ShopType upgrade, Dictionary<int, Kelvane.Drovanel.Utils.Data.GameData> table)
    {
        var data = M.Data!;
        var level = data.ButtonBuy.Data[upgrade];
        var extends = upgrade is ShopType.Add or ShopType.Merge;
        if (!extends && level.Value >= table.Count) return false;
        var cost = extends ? ReadGameDataConfig.GetCostFormula(table, level.Value) : ReadGameDataConfig.GetCost(table, level.Value);
        if (data.MoneyData.Money.Value < cost) return false;
        data.MoneyData.Money.Value -= cost;
        level.Value += 1;
        data.ButtonBuy.Save();
        return true;
    }
}
