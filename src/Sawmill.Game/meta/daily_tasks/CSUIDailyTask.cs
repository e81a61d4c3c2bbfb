using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.UI;
using Kelvane.Drovanel.Utils.Data;
using Kelvane.Gui;
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Utilities.Logger;
using Ostrel.Core;
using R3;
using Sawmill.Engine;

namespace Kelvane.Drovanel.Meta;

/// <summary>
/// The HUD's daily-task button: it slides in, runs the day's check (a new set of tasks on a new day), opens the
/// dialog, draws a new set on a refresh and shows the badge while a task waits to be claimed.
/// </summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Meta)]
public sealed class CSUIDailyTask : OnComponentSystem<CUIDailyTask>
{
    private readonly DailyTaskDraw _draw = new();
    private MData? _data;
    private MWorld? _world;
    private MConfig? _config;
    private MGui? _gui;
    // Counts registrations and departures, so a start-up outlived by its button's registration stops.
    private int _registration;

    /// <summary>The pool of this run's draws.</summary>
    public DailyTaskDraw Draw => _draw;

    protected override async Task OnSystemEnable()
    {
        _data = await Managers.ResolveAsync<MData>();
        _world = await Managers.ResolveAsync<MWorld>();
        _config = await Managers.ResolveAsync<MConfig>();
        _gui = await Managers.ResolveAsync<MGui>();
        _draw.FillPool();
    }

    protected override void OnComponentRegistered(CUIDailyTask button)
    {
        if (_data == null || _world == null || _config == null || _gui == null)
        {
            KvxLog.LogError("[CSUIDailyTask]: a manager is missing; the daily tasks do not start");
            return;
        }
        _draw.FillPool();
        StartButton(button, ++_registration).Forget("the daily-task button");
    }

    protected override void OnComponentUnregistered(CUIDailyTask button)
    {
        _registration++;
        _draw.EmptyPool();
    }

    /// <summary>The daily check: a new set on a new day or when none is stored, else today's set as it was left.</summary>
    public void GenerateNewTask(CUIDailyTask button)
    {
        var data = _data!;
        var now = GameClock.LocalNow;
        if (data.DailyTaskShowDate.Value.Date != now.Date)
        {
            data.DailyTaskShowDate.OnNext(now);
            data.DailyTaskRefreshClicked.OnNext(0);
            GenerateTask(button);
            return;
        }
        if (data.DailyTaskActive.Data.Count > 0)
        {
            _world!.DailyTaskService.CheckCanGetReward(data.DailyTaskActive);
            button.UpdateDailyTask.Execute(Unit.Default);
            return;
        }
        data.DailyTaskRefreshClicked.OnNext(0);
        GenerateTask(button);
    }

    /// <summary>A new set of tasks, then the button hears that it is in place.</summary>
    public void GenerateTask(CUIDailyTask button)
    {
        _draw.Draw(_data!, _config!, _world!.DailyTaskService);
        button.UpdateDailyTask.Execute(Unit.Default);
    }

    private async Task StartButton(CUIDailyTask button, int registration)
    {
        await button.Show().AwaitCompletion();
        if (registration != _registration || !Alive(button)) return;
        GenerateNewTask(button);
        MetaButtons.OnClick(button.Button, (this, button), static s => s.Item1.OpenDialog(s.button)).AddTo(button.LifetimeDisposables);
        button.RefreshDailyTask.Subscribe((this, button), static (_, s) => s.Item1.Refresh(s.button)).AddTo(button.LifetimeDisposables);
        _world!.DailyTaskService.IsCanGetReward
            .Subscribe(button, static (waiting, b) =>
            {
                if (SceneObject.Alive(b.Mark)) b.Mark.SetActive(waiting);
            })
            .AddTo(button.LifetimeDisposables);
    }

    private void OpenDialog(CUIDailyTask button)
    {
        button.Hide();
        _gui!.Show<DailyTaskScreen>(DisplayMode.DialogAddFront);
        _world!.DailyTaskService.CheckCanRefreshTasks(_data!.DailyTaskActive);
    }

    private void Refresh(CUIDailyTask button)
    {
        GenerateTask(button);
        _data!.DailyTaskRefreshClicked.Value += 1;
        _world!.DailyTaskService.CheckCanRefreshTasks(_data.DailyTaskActive);
    }
}
