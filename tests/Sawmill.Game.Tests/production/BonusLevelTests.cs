/*
 * Plays the bonus level on a flow host and checks its order of stages, its pay, its pop-up and the
 * choice of city. Executing ActivateBonusLevel starts a run, Stage reports each step, and the run
 * waits at the pop-up until its claim button is clicked; IsStartBonus then turns false. Tests
 * subscribe to Stage before activating, because much of what they check holds only at one stage.
 * RunBonusLevel wraps a whole run for the test that needs several, and Table sums up the logs on
 * the table as text.
 */
using System.Numerics;
using Kelvane.Drovanel;
using Kelvane.Drovanel.Components.Timber;
using Kelvane.Drovanel.Content;
using Kelvane.Drovanel.Systems;
using Kelvane.Drovanel.UI;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Gui;
using R3;
using Sawmill.Engine.Slicing;
using Sawmill.Engine.UI;
using Sawmill.Game.Tests.Ui;

namespace Sawmill.Game.Tests.Production;

public sealed class BonusLevelTests
{
    /// <summary>
    /// Log level to number of logs: two of level 1 and one of level 2.
    /// </summary>
    private const string ThreeLogs = """{"1":2,"2":1}""";

    // The timer's 20 s, and the sweep under way when it ends, which a saw slowed by a full table takes half a minute to finish.
    private const float SawingTime = 80f;

    /// <summary>
    /// The text is the value times 20, and the odd cases sit on halves: 0.975 gives 19.5 and shows
    /// 20, 0.925 gives 18.5 and shows 18, 0.025 gives 0.5 and shows 0.
    /// </summary>
    [Theory]
    [InlineData(1f, "20")]
    [InlineData(0.975f, "20")]
    [InlineData(0.925f, "18")]
    [InlineData(0.075f, "2")]
    [InlineData(0.025f, "0")]
    [InlineData(0f, "0")]
    public void The_timer_shows_the_seconds_left_rounded_half_to_even(float value, string text) =>
        Assert.Equal(text, CSBonusLevel.TimerText(value));

    /// <summary>Runs one bonus level through to its end, taking the pop-up's reward; the city it ran for.</summary>
    private static CityType RunBonusLevel(FlowHost flow)
    {
        var bonus = flow.Bonus;
        var gui = M.Gui!;
        bonus.ActivateBonusLevel.Execute(Unit.Default);
        // Read while the level runs, because the city is back to None once it has finished.
        var city = bonus.CityType;
        // The pop-up existing is not enough: the click counts only once the claim button takes
        // touches.
        flow.StepUntil(() => gui.TryGet<PopUpBonusScreen>() is { } p && StartupHost.TakesTouch(p.ClaimButton), SawingTime);
        flow.Click(gui.TryGet<PopUpBonusScreen>()!.ClaimButton);
        flow.StepUntil(() => !bonus.IsStartBonus, 5f);
        return city;
    }

    /// <summary>
    /// Grouped and sorted by type name and level, so the text doesn't depend on the order of the
    /// list. Two level 1 logs and one of level 2 give "CTimber:1x2 CTimber:2x1".
    /// </summary>
    private static string Table(IEnumerable<Kelvane.Drovanel.Utils.Interfaces.ISliced> logs) =>
        string.Join(" ", logs.GroupBy(l => (l.GetType().Name, l.Level)).OrderBy(g => g.Key).Select(g => $"{g.Key.Name}:{g.Key.Level}x{g.Count()}"));

    [Fact]
    public void A_bonus_level_runs_its_stages_in_order_pays_for_its_pieces_and_brings_the_regular_logs_back()
    {
        using var flow = new FlowHost(11, ThreeLogs, CityType.Gold);
        var world = M.World!;
        var data = M.Data!;
        var bonus = flow.Bonus;
        var hud = flow.Mediator;
        flow.StepFor(1.5f);
        var regular = Table(world.Sliced);
        Assert.Equal("CTimber:1x2 CTimber:2x1", regular);

        var stages = new List<int>();
        var seen = new List<string>();
        // Stage hands its current value to a new subscriber; Skip(1) drops it, so the list holds
        // only the changes made by this run. The texts are built inside the callback because
        // timer, logs and saw have moved on by the time the run is over.
        bonus.Stage.Skip(1).Subscribe(stage =>
        {
            stages.Add(stage);
            if (stage == 10) seen.Add($"timer starts: {hud.ProgressBonus.ProgressText.Text}, logs {Table(world.Sliced)}, saw paused {world.Saw!.IsPaused}");
            if (stage == 11) seen.Add($"timer ends: {hud.ProgressBonus.ProgressText.Text}");
            if (stage == 13) seen.Add($"truck leaves, saw paused {world.Saw!.IsPaused}");
        });
        var finished = 0;
        bonus.FinishBonusLevel.Subscribe(_ => finished++);
        var money = data.MoneyData.Money.Value;
        // The bonus logs lie level 1, one below the saw; one appears every quarter second.
        world.Saw!.IsPaused = true;

        bonus.ActivateBonusLevel.Execute(Unit.Default);
        Assert.True(bonus.IsStartBonus);
        flow.StepUntil(() => M.Gui!.TryGet<PopUpBonusScreen>() is { } p && StartupHost.TakesTouch(p.ClaimButton), SawingTime);
        var popUp = M.Gui!.TryGet<PopUpBonusScreen>()!;
        // The run stands at stage 15 while the pop-up is open; stages 16 to 21 follow only after
        // the claim.
        Assert.Equal(Enumerable.Range(1, 15), stages);
        Assert.Empty(world.Sliced);
        var pieces = bonus.BonusPieces;
        Assert.True(pieces > 0, "the saw cut no bonus log");
        Assert.Equal((pieces.ToString(), pieces), (popUp.PiecesText.Text, data.BonusLevelData.GetCurrency(CityType.Gold)));
        // Three times the shipped Add price at level 1 (10), and 11 a piece at level 11.
        Assert.Equal(30 + pieces * 11L, popUp.Reward);

        flow.Click(popUp.ClaimButton);
        flow.StepUntil(() => !bonus.IsStartBonus, 5f);
        flow.StepFor(1f);

        Assert.Equal(Enumerable.Range(1, 21), stages);
        // The test paused the saw before activating, so "saw paused False" at stage 10 shows that
        // the level itself sets it going.
        Assert.Equal(
        [
            "timer starts: 20, logs CTimberBonus:1x8, saw paused False",
            "timer ends: 0",
            "truck leaves, saw paused True",
        ], seen);
        Assert.Equal((1, CityType.None, false), (finished, bonus.CityType, world.Saw.IsPaused));
        Assert.Equal(money + popUp.Reward, data.MoneyData.Money.Value);
        Assert.Equal(regular, Table(world.Sliced));
        // The shop and the main progress bar are back at their places, and the bonus bar is away
        // at 500.
        Assert.Equal((0f, 0f, 500f), (hud.ShopMediator.Background.LocalPosition.Y, hud.ProgressMain.Background.LocalPosition.Y, hud.ProgressBonus.Background.LocalPosition.Y));
        Assert.Empty(flow.Host.Errors);
    }

    // Stage 6 clears the table as a spawn-level raise does: a restore under way stops, so no regular log joins the
    // bonus logs, and a log whose cut is away goes at once, its cut bringing nothing.
    [Theory]
    [InlineData("a restore under way")]
    [InlineData("a cut away")]
    public void The_bonus_level_takes_every_regular_log_off_the_table_and_lays_out_only_its_own(string atClearing)
    {
        using var flow = new FlowHost(11, ThreeLogs, CityType.Gold);
        var world = M.World!;
        var bonus = flow.Bonus;
        var saw = world.Saw!;
        saw.IsPaused = true;
        flow.StepFor(1.5f);
        // A level 2 log set at the saw by hand. Being kinematic it stays put, and being in Sliced
        // it is among the logs that stage 6 has to clear.
        var held = (SliceBase)M.Config!.SliceObject!.CreateTimber(new Vector3(LineLayout.SawX, 0.4f, saw.Position.Z), Quaternion.Identity, null, 2)!;
        held.Rigidbody.IsKinematic = true;
        held.MoveTransform.LocalPosition = new Vector3(-0.8f, 0f, 0f);
        world.Sliced.Add(held);
        flow.Step();
        // Counted before the level starts, so a piece delivered by the cut sent off at stage 6
        // would show as a difference at the end.
        var pieces = world.Truck!.ObjectsInTruck.Count;
        string? laidOut = null;
        bonus.Stage.Subscribe(stage =>
        {
            if (stage == 6 && atClearing == "a cut away") held.Cut.Execute(saw);
            // A raise of the spawn level just before: its restore has laid out one log and waits to lay the next.
            else if (stage == 6) world.Table!.UnlockNewSpawnLevelTimber.Execute(false);
            if (stage == 10) laidOut = Table(world.Sliced);
        });

        bonus.ActivateBonusLevel.Execute(Unit.Default);
        // At least 10, not exactly 10, since the stage may move on within a single step.
        flow.StepUntil(() => bonus.Stage.Value >= 10, 10f);

        Assert.Equal("CTimberBonus:1x8", laidOut);
        Assert.True(held.SceneObject.IsDestroyed);
        // No cut may still be outstanding once its log is gone.
        Assert.Equal(0, MeshLibrary.Of(flow.Host.Runtime).CutsAway);
        Assert.Equal(pieces, world.Truck.ObjectsInTruck.Count);
        Assert.Empty(flow.Host.Errors);
    }

    [Fact]
    public void A_pop_up_that_opens_after_another_dialog_still_pays_for_the_pieces_the_truck_took_away()
    {
        using var flow = new FlowHost(11, CityType.Gold);
        var bonus = flow.Bonus;
        var gui = M.Gui!;
        var truck = M.World!.Truck!;
        // Stage 11 is the end of the timer, so this dialog is already open when the bonus pop-up's
        // turn comes and makes it wait.
        bonus.Stage.Where(s => s == 11).Subscribe(_ => gui.Show<InfoPopup>(DisplayMode.DialogAddFront));

        bonus.ActivateBonusLevel.Execute(Unit.Default);
        flow.StepUntil(() => bonus.Stage.Value == 13, SawingTime);
        // The trip has emptied the truck before the dialog goes away.
        flow.StepFor(2f);
        Assert.Empty(truck.BonusObjectsInTruck);
        Assert.Null(gui.TryGet<PopUpBonusScreen>());
        gui.Close<InfoPopup>();
        flow.StepUntil(() => gui.TryGet<PopUpBonusScreen>() != null, 2f);

        // The truck is empty by now, so the pop-up can't count what lies in it; text, currency and
        // reward must all come from the number kept by the level.
        var pieces = bonus.BonusPieces;
        Assert.True(pieces > 0, "the saw cut no bonus log");
        var popUp = gui.TryGet<PopUpBonusScreen>()!;
        Assert.Equal((pieces.ToString(), pieces), (popUp.PiecesText.Text, M.Data!.BonusLevelData.GetCurrency(CityType.Gold)));
        Assert.Equal(30 + pieces * 11L, popUp.Reward);
        Assert.Empty(flow.Host.Errors);
    }

    // The pop-up used to show the code name ("Gold", "Minecraft").
    [Theory]
    [InlineData(CityType.Gold, "Gold City")]
    [InlineData(CityType.Minecraft, "Block City")]
    public void The_bonus_pop_up_names_the_city_as_the_announcer_does(CityType city, string name)
    {
        using var flow = new FlowHost(11, city);
        Assert.True(flow.Mediator.BonusAnnouncer.CityTypeObjects.TryGetValue(city, out var picture));
        var popUp = M.Gui!.Show<PopUpBonusScreen>(DisplayMode.DialogAddFront)!;

        // Called directly with three pieces, so no bonus level has to run to see the name.
        popUp.ShowPopUp(city, 3);

        // Exactly one picture may be active; a second one left on would fail here as surely as
        // none.
        var shown = Assert.Single(popUp.PopUp.CityTypeObjects.Values, p => p.ActiveSelf);
        Assert.Equal(name, Assert.Single(shown.GetComponentsInChildren<Label>(includeInactive: true)).Text);
        Assert.Equal(name, Assert.Single(picture.GetComponentsInChildren<Label>(includeInactive: true)).Text);
    }

    [Fact]
    public void The_newest_city_comes_first_then_the_built_cities_in_a_bag_and_a_new_city_comes_next()
    {
        using var flow = new FlowHost(11, CityType.Gold, CityType.Fruit);
        var cities = M.Data!.CityData.Data;

        Assert.Equal(CityType.Fruit, RunBonusLevel(flow));
        // Each built city once before any repeats, then the bag fills again.
        Assert.Equal([CityType.Gold, CityType.Fruit], new[] { RunBonusLevel(flow), RunBonusLevel(flow) }.Order());
        // The order within a bag isn't fixed, so each pair of runs is sorted before comparing. A
        // city drawn twice in one pair would still fail.
        Assert.Equal([CityType.Gold, CityType.Fruit], new[] { RunBonusLevel(flow), RunBonusLevel(flow) }.Order());
        // Zero bars are enough for a city to count as new, and it goes ahead of Gold and Fruit.
        cities.Add(CityType.Sushi, 0);
        Assert.Equal(CityType.Sushi, RunBonusLevel(flow));
        Assert.Empty(flow.Host.Errors);
    }
}
