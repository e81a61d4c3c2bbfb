/*
 * Progress travels in two hops: a source such as money, a shop level or the saw executes the
 * service's Update command with a kind and an amount, and Report adds that amount to the active
 * task of that kind. Sources are attached when the button's UpdateDailyTask fires, so nothing is
 * counted before a set of tasks is in place. Report only marks the tasks as unsaved; the late
 * update writes them.
 */
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Utilities.Logger;
using Ostrel.Core;
using R3;

namespace Kelvane.Drovanel.Meta;

/// <summary>
/// Turns game events into daily-task progress while the HUD's daily-task button is registered. The sources are
/// subscribed anew with every new set of tasks. The tasks are saved once in a frame at most, however many reports
/// it brought: every cut piece reports.
/// </summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Meta)]
public sealed class CSUIDailyTaskUpdate : OnComponentSystem<CUIDailyTask>
{
    public static readonly TimeSpan PlayMinute = TimeSpan.FromSeconds(60);

    private static readonly (ShopType Shop, DailyTaskType Kind)[] ShopSources =
    [
        (ShopType.Add, DailyTaskType.AddTimbers),
        (ShopType.Upgrade, DailyTaskType.UpgradeSaw),
        (ShopType.Income, DailyTaskType.UpgradeIncome),
        (ShopType.Merge, DailyTaskType.MergeTimbers),
    ];

    /// <summary>
    /// Holds the source subscriptions of the current set. It is emptied with Clear, not disposed,
    /// because a disposed CompositeDisposable would dispose whatever is added to it later.
    /// </summary>
    private readonly CompositeDisposable _taskDisposable = new();
    private MData? _data;
    private MWorld? _world;
    private bool _unsaved;

    protected override async Task OnSystemEnable()
    {
        _data = await Managers.ResolveAsync<MData>();
        _world = await Managers.ResolveAsync<MWorld>();
    }

    protected override void OnComponentRegistered(CUIDailyTask button)
    {
        if (_data == null || _world == null)
        {
            KvxLog.LogError("[CSUIDailyTaskUpdate]: a manager is missing; no daily-task progress is counted");
            return;
        }
        // Listening starts before any source is attached, since SubscribeSources ends by executing
        // this same command for EnterGame.
        _world.DailyTaskService.Update.Subscribe(this, static (report, s) => s.Report(report.Type, report.Amount)).AddTo(button.LifetimeDisposables);
        button.UpdateDailyTask.Subscribe(this, static (_, s) => s.SubscribeSources()).AddTo(button.LifetimeDisposables);
    }

    protected override void OnComponentUnregistered(CUIDailyTask button) => _taskDisposable.Clear();

    protected override void OnSystemLateUpdate() => SaveReported();

    protected override void OnSystemDisable()
    {
        _taskDisposable.Clear();
        // No late update may follow, so progress still marked unsaved is written here.
        SaveReported();
    }

    private void Report(DailyTaskType type, long amount)
    {
        // A kind outside the current set is ignored. IsComplete turns true only when a dialog row
        // shows the target reached, so until then the score may run past MaxScore.
        if (!_data!.DailyTaskActive.Data.TryGetValue(type, out var task) || task.IsComplete.Value) return;
        task.Score.Value += amount;
        _unsaved = true;
        // With a MaxScore of 15, a report of 1 at score 14 gives 15 and lights the badge, while
        // IsComplete stays false.
        if (task.Score.Value >= task.MaxScore) _world!.DailyTaskService.IsCanGetReward.Value = true;
    }

    private void SaveReported()
    {
        if (!_unsaved || _data == null) return;
        _unsaved = false;
        _data.DailyTaskActive.Save();
    }

    private void SubscribeSources()
    {
        // Without this, a refresh would leave the old subscriptions beside the new ones and each
        // event would count twice.
        _taskDisposable.Clear();
        var data = _data!;
        var world = _world!;
        var update = world.DailyTaskService.Update;

        // Pairwise needs two values, so the balance replayed on subscribing reports nothing. Going
        // from 100 to 130 then reports EarnMoney 30, and from 130 to 90 SpendMoney 40.
        data.MoneyData.Money.Pairwise()
            .Subscribe(update, static (p, u) => u.Execute(p.Current > p.Previous
                ? (DailyTaskType.EarnMoney, p.Current - p.Previous)
                : (DailyTaskType.SpendMoney, p.Previous - p.Current)))
            .AddTo(_taskDisposable);
        foreach (var (shop, kind) in ShopSources)
        {
            if (!data.ButtonBuy.Data.TryGetValue(shop, out var level)) continue;
            // Skip(1) drops the level replayed on subscribing, which is no purchase.
            level.Skip(1).Subscribe((update, kind), static (_, s) => s.update.Execute((s.kind, 1L))).AddTo(_taskDisposable);
        }
        data.Bar.Pairwise()
            .Subscribe(update, static (p, u) => u.Execute(p.Current > p.Previous
                ? (DailyTaskType.EarnBar, (long)(p.Current - p.Previous))
                : (DailyTaskType.SpendBar, (long)(p.Previous - p.Current))))
            .AddTo(_taskDisposable);
        data.CollectorData.LevelComplete.Subscribe(update, static (_, u) => u.Execute((DailyTaskType.FillTruck, 1L))).AddTo(_taskDisposable);
        // Without a saw the whole chain is skipped. A saw already overheated on subscribing counts
        // at once, as the property replays its value.
        world.Saw?.IsOverheated.Where(static on => on)
            .Subscribe(update, static (_, u) => u.Execute((DailyTaskType.OverheatSaw, 1L)))
            .AddTo(_taskDisposable);
        world.Truck?.UpdateProgress.Subscribe(update, static (_, u) => u.Execute((DailyTaskType.SawTimbers, 1L))).AddTo(_taskDisposable);
        world.Saw?.IsAccelerated.Where(static on => on)
            .Subscribe(update, static (_, u) => u.Execute((DailyTaskType.SpeedUpSaw, 1L)))
            .AddTo(_taskDisposable);
        Observable.Interval(PlayMinute).Subscribe(update, static (_, u) => u.Execute((DailyTaskType.PlayMinutes, 1L))).AddTo(_taskDisposable);
        // Runs for each new or loaded set, after a refresh too.
        update.Execute((DailyTaskType.EnterGame, 1L));
    }
}
