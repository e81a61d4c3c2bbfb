using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.Utils.Data;
using Kelvane.Drovanel.Utils.Helpers;
using Kelvane.Modules.Architecture;
using Ostrel.Core;
using R3;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.Meta;

/// <summary>
/// A row of the daily-task dialog follows its task: the fill and the count, the complete look once the target is
/// shown reached, the done look once claimed; its claim button pays the reward.
/// </summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Meta)]
public sealed class CSUIDailyTaskElement : OnComponentSystem<CUIDailyTaskScreenElement>
{
    private MData? _data;
    private MWorld? _world;

    protected override async Task OnSystemEnable()
    {
        _data = await Managers.ResolveAsync<MData>();
        _world = await Managers.ResolveAsync<MWorld>();
    }

    protected override void OnComponentRegistered(CUIDailyTaskScreenElement row)
    {
        if (_data == null || _world == null) return;
        row.DailyTask
            .Where(static task => task != null)
            .Take(1)
            .Subscribe((this, row), static (task, s) => s.Item1.Bind(s.row, task!))
            .AddTo(row.LifetimeDisposables);
    }

    private void Bind(CUIDailyTaskScreenElement row, DailyTask task)
    {
        task.Score.Subscribe((row, task), static (score, s) => ShowScore(s.row, s.task, score)).AddTo(row.LifetimeDisposables);
        ShowOnFirstTrue(row, task.IsComplete, row.CompleteCanvasGroup, claimable: true);
        ShowOnFirstTrue(row, task.IsDone, row.DoneCanvasGroup, claimable: false);
        MetaButtons.OnClick(row.GetButton, (this, task), static s => s.Item1.Claim(s.task)).AddTo(row.LifetimeDisposables);
    }

    // The look the flag stands for, from its first true value on (at once when it is true already).
    private void ShowOnFirstTrue(CUIDailyTaskScreenElement row, ReactiveProperty<bool> flag, CanvasGroup look, bool claimable) =>
        flag.Where(static on => on).Take(1)
            .Subscribe((this, row, look, claimable), static (_, s) =>
            {
                s.row.ShowLook(s.look);
                s.row.GetButton.Interactable = s.claimable;
                s.Item1._data!.DailyTaskActive.Save();
            })
            .AddTo(row.LifetimeDisposables);

    // A task reached its target only once a row shows it so.
    private static void ShowScore(CUIDailyTaskScreenElement row, DailyTask task, long score)
    {
        row.FillProgress.FillAmount = Mathematics.Remap(0f, task.MaxScore, 0f, 1f, score);
        string text;
        if (score < task.MaxScore)
        {
            text = FormatNumbers.Trim(score) + "/" + FormatNumbers.Trim(task.MaxScore);
        }
        else
        {
            task.IsComplete.Value = true;
            var target = FormatNumbers.Trim(task.MaxScore);
            text = target + "/" + target;
        }
        row.ProgressDailyText.Text = text;
        row.CompleteDailyText.Text = text;
    }

    // Done and its level raised before the money, whose change flushes the store: a run ended right after the
    // claim finds the task claimed, never to be paid again.
    private void Claim(DailyTask task)
    {
        if (!task.IsComplete.Value || task.IsDone.Value) return;
        var data = _data!;
        data.DailyTaskProgress.Add(task.DailyTaskType);
        task.IsDone.OnNext(true);
        data.DailyTaskActive.Save();
        data.MoneyData.Money.Value += task.Reward;
        var service = _world!.DailyTaskService;
        service.CheckCanGetReward(data.DailyTaskActive);
        service.CheckCanRefreshTasks(data.DailyTaskActive);
    }
}
