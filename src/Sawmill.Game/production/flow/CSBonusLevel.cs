/*
 * Takes a bonus level from its start command to its finish command through a table of numbered
 * stages. When the component registers, it is handed to the world and its start command is tied to
 * stage 1. Each stage then leads to the next through NextStage: directly, after a tween, or from a
 * one-shot subscription kept in the component's Disposable. The component holds the state of the
 * run (stage, city, piece count), while the system holds the managers and the bag of cities. The
 * managers and the stage table must be ready before a run starts, and the order of the table is
 * the order of the show.
 */
using System.Globalization;
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Components.BonusLevel;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.UI;
using Kelvane.Drovanel.Utils.Const;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Helpers;
using Kelvane.Drovanel.Utils.Interfaces;
using Kelvane.Gui;
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Utilities.Extensions;
using Kelvane.Modules.Utilities.Logger;
using Ostrel.Core;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Tweening;

namespace Kelvane.Drovanel.Systems;

/// <summary>
/// Runs the timed bonus level as a fixed table of stages. Each stage asks for the next one when it is done: at once,
/// or when the tween, timer or command it waits on ends. A missing HUD widget is skipped, so the run never stalls.
/// </summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Flow)]
public sealed class CSBonusLevel : OnComponentSystem<CBonusLevel>
{
    /// <summary>
    /// Has to equal the number of entries in FillStages: NextStage stops at this number, and
    /// RunStage looks up each number up to it without a check.
    /// </summary>
    public const int LastStage = 21;

    /// <summary>
    /// Keyed from 1, not 0, so that stage 0 can mean that nothing has run yet.
    /// </summary>
    private readonly Dictionary<int, Action<CBonusLevel>> _bonusLevelStages = new();
    // Built cities not yet drawn since the bag was last filled; never stored.
    private readonly List<CityType> _bonusList = new();
    private MWorld? _world;
    private MData? _data;
    private MGui? _gui;

    /// <summary>The bonus bar's text for the timer value <paramref name="value"/> (1 at the start, 0 at the end).</summary>
    public static string TimerText(float value)
    {
        // Turns the 1-to-0 fraction into seconds left, so 0.5 gives half of TimeToLeftBonus. The
        // rounding below sends exact halves to the even number: 2.5 shows 2 and 3.5 shows 4.
        var seconds = Mathematics.Remap(0f, 1f, 0f, BonusLevelConst.TimeToLeftBonus, value);
        return string.Format(CultureInfo.InvariantCulture, "{0}", (int)MathF.Round(seconds, MidpointRounding.ToEven));
    }

    protected override async Task OnSystemEnable()
    {
        await base.OnSystemEnable();
        _world = await Managers.ResolveAsync<MWorld>();
        _data = await Managers.ResolveAsync<MData>();
        _gui = await Managers.ResolveAsync<MGui>();
        FillStages();
    }

    protected override void OnComponentRegistered(CBonusLevel bonus)
    {
        base.OnComponentRegistered(bonus);
        if (_world == null || _data == null)
        {
            KvxLog.LogError("[CSBonusLevel]: the world or data manager is missing; there will be no bonus levels");
            return;
        }
        // Publishes the component, so that LevelUpFlow can start the run and the saw's effects can
        // see that it is on.
        _world.SetBonusLevel(bonus);
        bonus.ActivateBonusLevel.Subscribe(bonus, (_, b) => Activate(b)).AddTo(bonus.LifetimeDisposables);
        var cities = _data.CityData.Data;
        // A newly built city becomes the theme of the coming bonus level; the line below does the
        // same for the current city found in the data at registration. The bag is used only when
        // neither has left a city.
        cities.ObserveAdd().Subscribe(bonus, static (added, b) => b.CityType = added.Key).AddTo(bonus.LifetimeDisposables);
        if (_data.CityData.TryGetCurrent(out var newest, out _)) bonus.CityType = newest;
    }

    protected override void OnComponentUnregistered(CBonusLevel bonus)
    {
        base.OnComponentUnregistered(bonus);
        // Drops the command a stage may be waiting on. A tween still in progress is not cancelled;
        // its continuation ends at the membership check in NextStage.
        bonus.Disposable?.Dispose();
        bonus.Disposable = null;
    }

    private void FillStages()
    {
        _bonusLevelStages.Clear();
        Action<CBonusLevel>[] stages =
        [
            StartBonusLevel, HideInterface, HideMainProgress, ShowBonusProgress, ShowAnnouncer, DestroyCurrentTimber,
            CreateBonusTimber, HideAnnouncer, RunSaw, StartTimer, AwaitSawCycleComplete, StopSaw, ShowPopUp,
            DestroyCurrentTimber, AwaitPressButton, CreateGameTimber, ShowInterface, HideBonusProgress, ShowMainProgress,
            RunSaw, FinishBonusLevel,
        ];
        // Shifts the zero-based array to stage numbers: StartBonusLevel at index 0 becomes stage
        // 1, and FinishBonusLevel at index 20 becomes stage 21. Inserting a stage moves all later
        // numbers and needs a new LastStage.
        for (var i = 0; i < stages.Length; i++) _bonusLevelStages[i + 1] = stages[i];
    }

    private void Activate(CBonusLevel bonus)
    {
        // A run cannot be cancelled, so a second start would interleave two runs on one table.
        if (bonus.IsStartBonus)
        {
            KvxLog.LogWarning("[CSBonusLevel]: a bonus level is already running; the new start is ignored");
            return;
        }
        // Stage still holds 21 after a completed run, so a new run sets its number outright
        // instead of counting on.
        RunStage(bonus, 1);
    }

    private void NextStage(CBonusLevel bonus)
    {
        // Continuations can arrive after the component has gone, so membership is checked here, at
        // the one place where all stages go on.
        if (!AffectedComponents.Contains(bonus) || bonus.Stage.Value >= LastStage) return;
        RunStage(bonus, bonus.Stage.Value + 1);
    }

    private void RunStage(CBonusLevel bonus, int stage)
    {
        // Set before the action runs, because a stage without a wait calls NextStage from inside
        // its own action and that call reads this number. Such stages therefore nest: stage 6 runs
        // stage 7, which runs stage 8, in one call.
        bonus.Stage.Value = stage;
        _bonusLevelStages[stage](bonus);
    }

    private void NextWhenDone(CBonusLevel bonus, Tween tween) => AwaitAndGoOn(bonus, tween).Forget("a bonus-level stage");

    private async Task AwaitAndGoOn(CBonusLevel bonus, Tween tween)
    {
        // Stages whose widget is missing pass a default tween, so the run counts on this await
        // returning for a default tween as well.
        await tween.AwaitCompletion();
        NextStage(bonus);
    }

    // ----- the stages -----

    private void StartBonusLevel(CBonusLevel bonus)
    {
        if (bonus.CityType == CityType.None) ChooseCity(bonus);
        bonus.IsStartBonus = true;
        NextStage(bonus);
    }

    private void ChooseCity(CBonusLevel bonus)
    {
        // Refills only when empty, so each city in the bag is drawn once before any repeats: with
        // three cities, three draws give three different ones. A city built meanwhile enters the
        // bag at the next refill.
        if (_bonusList.Count == 0 && _data != null) _bonusList.AddRange(_data.CityData.Data.Keys);
        if (_bonusList.Count == 0)
        {
            KvxLog.LogError("[CSBonusLevel]: no city is built; the bonus level runs without bonus logs");
            // CityType stays None here, and the run still goes through all its stages.
            return;
        }
        bonus.CityType = _bonusList.GetRandomAndRemove();
    }

    private void HideInterface(CBonusLevel bonus)
    {
        var hud = _world?.UIMediator;
        Widget(hud?.NotificationCity, "map button")?.HideNotificationMapButton();
        Widget(hud?.DailyTask, "daily-task button")?.Hide();
        Widget(hud?.GiftTimer, "gift timer")?.Hide();
        Widget(hud?.ShopSkinNotification, "skins-shop button")?.HideButton.Execute(Unit.Default);
        // Only the shop's tween is waited for; the other widgets start hiding in the same moment
        // and do not hold up the next stage.
        NextWhenDone(bonus, Widget(hud?.ShopMediator, "shop")?.Hide() ?? default);
    }

    private void HideMainProgress(CBonusLevel bonus) =>
        NextWhenDone(bonus, Widget(_world?.UIMediator?.ProgressMain, "level bar")?.Hide() ?? default);

    private void ShowBonusProgress(CBonusLevel bonus)
    {
        if (Widget(_world?.UIMediator?.ProgressBonus, "bonus bar") is not { } bar)
        {
            NextStage(bonus);
            return;
        }
        // The last run's timer left the bar empty at 0, so text and fill are reset before the bar
        // comes into view.
        bar.ProgressText.Text = TimerText(1f);
        bar.FillImage.FillAmount = 1f;
        NextWhenDone(bonus, bar.Show());
    }

    private void ShowAnnouncer(CBonusLevel bonus) =>
        NextWhenDone(bonus, Widget(_world?.UIMediator?.BonusAnnouncer, "bonus announcer")?.Show(bonus.CityType) ?? default);

    // The logs leave with a puff each; their stored counts stay for the restore at the end.
    private void DestroyCurrentTimber(CBonusLevel bonus)
    {
        // Runs twice in a run: stage 6 clears the regular logs before the bonus logs are laid out,
        // and stage 14 clears the bonus logs before stage 16 restores the regular ones.
        _world?.Table?.ClearSlicedObjects.Execute(true);
        NextStage(bonus);
    }

    private void CreateBonusTimber(CBonusLevel bonus)
    {
        _world?.Table?.CreateBonusLevelSliceObject.Execute(bonus.CityType);
        NextStage(bonus);
    }

    private void HideAnnouncer(CBonusLevel bonus) =>
        NextWhenDone(bonus, Widget(_world?.UIMediator?.BonusAnnouncer, "bonus announcer")?.Hide() ?? default);

    private void RunSaw(CBonusLevel bonus)
    {
        // Used at stage 9 to start the bonus cutting and at stage 20 to return to normal play.
        // BSLevelUp pauses the saw on a level rise, so without this step it would stay paused.
        if (_world?.Saw is { } saw) saw.IsPaused = false;
        NextStage(bonus);
    }

    private void StartTimer(CBonusLevel bonus)
    {
        var bar = Widget(_world?.UIMediator?.ProgressBonus, "bonus bar");
        var timer = Tween.Virtual(1f, 0f, BonusLevelConst.TimeToLeftBonus, value =>
        {
            // The bar can be destroyed while the timer runs. Only the drawing is skipped then; the
            // countdown goes on and still ends the stage.
            if (!Component.Alive(bar)) return;
            bar!.FillImage.FillAmount = value;
            bar.ProgressText.Text = TimerText(value);
            bar.Bounce();
        }).SetEase(Ease.Linear);
        NextWhenDone(bonus, timer);
    }

    private void AwaitSawCycleComplete(CBonusLevel bonus)
    {
        if (_world is not { Saw: { } saw, Truck: { } truck })
        {
            KvxLog.LogError("[CSBonusLevel]: the saw or the truck is missing; the bonus level ends without a trip");
            bonus.BonusPieces = 0;
            NextStage(bonus);
            return;
        }
        // Marks the truck as due to leave before the wait begins, so the sweep end awaited below
        // is also the one that sends it off.
        truck.IsCanMove = true;
        bonus.Disposable = saw.CycleCompleted.Subscribe((System: this, Bonus: bonus, Truck: truck), static (_, s) =>
        {
            // Counted now: the trip that starts on this same signal empties the truck half-way through.
            s.Bonus.BonusPieces = s.Truck.BonusObjectsInTruck.Count;
            // The wait is cleared before going on, because AwaitPressButton stores its own wait in
            // the same field; clearing afterwards could throw that one away.
            s.Bonus.Disposable?.Dispose();
            s.Bonus.Disposable = null;
            s.System.NextStage(s.Bonus);
        });
    }

    private void StopSaw(CBonusLevel bonus)
    {
        if (_world?.Saw is { } saw) saw.IsPaused = true;
        NextStage(bonus);
    }

    private void ShowPopUp(CBonusLevel bonus) => OpenPopUp(bonus).Forget("the bonus pop-up");

    private async Task OpenPopUp(CBonusLevel bonus)
    {
        var gui = _gui;
        // Another dialog may be open when the trip starts, so the pop-up waits its turn. The
        // component can go during that wait, hence the check that follows.
        if (gui != null) await Frames.WaitUntil(() => !gui.HasOpenWindows());
        if (!AffectedComponents.Contains(bonus)) return;
        if (gui?.Show<PopUpBonusScreen>(DisplayMode.DialogAddFront) is { } popUp) popUp.ShowPopUp(bonus.CityType, bonus.BonusPieces);
        else KvxLog.LogError("[CSBonusLevel]: the bonus pop-up could not open; its reward is not paid");
        NextStage(bonus);
    }

    private void AwaitPressButton(CBonusLevel bonus)
    {
        // Without an open pop-up nothing would ever press its button.
        if (_gui?.TryGet<PopUpBonusScreen>() == null)
        {
            NextStage(bonus);
            return;
        }
        // This subscription is made in the same call chain that opened the pop-up, with only the
        // clearing of the logs in between, so a later button press finds it in place.
        bonus.Disposable = bonus.Next.Subscribe((System: this, Bonus: bonus), static (_, s) =>
        {
            s.Bonus.Disposable?.Dispose();
            s.Bonus.Disposable = null;
            s.System.NextStage(s.Bonus);
        });
    }

    private void CreateGameTimber(CBonusLevel bonus)
    {
        _world?.Table?.CreateSlicedObjectAtStartGame.Execute(Unit.Default);
        NextStage(bonus);
    }

    private void ShowInterface(CBonusLevel bonus)
    {
        var hud = _world?.UIMediator;
        Widget(hud?.NotificationCity, "map button")?.ShowNotificationMapButton();
        Widget(hud?.DailyTask, "daily-task button")?.Show();
        Widget(hud?.GiftTimer, "gift timer")?.Show();
        Widget(hud?.ShopSkinNotification, "skins-shop button")?.ShowButton.Execute(Unit.Default);
        // Mirrors HideInterface: the shop's tween alone decides when the level bar's turn comes.
        NextWhenDone(bonus, Widget(hud?.ShopMediator, "shop")?.Show() ?? default);
    }

    private void HideBonusProgress(CBonusLevel bonus) =>
        NextWhenDone(bonus, Widget(_world?.UIMediator?.ProgressBonus, "bonus bar")?.Hide() ?? default);

    private void ShowMainProgress(CBonusLevel bonus) =>
        NextWhenDone(bonus, Widget(_world?.UIMediator?.ProgressMain, "level bar")?.Show() ?? default);

    private void FinishBonusLevel(CBonusLevel bonus)
    {
        // City and flag are reset before the command fires, so its listeners see a finished run
        // and may start another. With the city at None, the next run draws from the bag unless a
        // new city is built first.
        bonus.CityType = CityType.None;
        bonus.IsStartBonus = false;
        bonus.FinishBonusLevel.Execute(Unit.Default);
    }

    private static T? Widget<T>(T? widget, string name) where T : Component
    {
        // Returning null lets the callers' null-conditional calls drop out. With no HUD at all,
        // each widget asked for logs its own warning.
        if (Component.Alive(widget)) return widget;
        KvxLog.LogWarning($"[CSBonusLevel]: the HUD has no {name}; the bonus level goes on without it");
        return null;
    }
}
