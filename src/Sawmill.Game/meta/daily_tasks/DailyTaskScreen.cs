using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.Configs;
using Kelvane.Drovanel.Meta;
using Kelvane.Drovanel.Utils.Helpers;
using Kelvane.Drovanel.Utils.Interfaces;
using Kelvane.Gui;
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Utilities.Logger;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.UI;

/// <summary>
/// The daily-task dialog: one row per active task, a close button and the refresh button, which replaces the whole
/// set once every task is claimed. The HUD's button slides out while it is open.
/// </summary>
public sealed class DailyTaskScreen : GuiController
{
    private readonly List<CUIDailyTaskScreenElement> _elements = new();
    private MWorld? _world;
    private MData? _data;

    public Button CloseButton { get; set; } = null!;

    /// <summary>The parent of the rows.</summary>
    public Transform RootTasks { get; set; } = null!;

    public IDailyTaskRefreshButton AdvertisingDailyTaskButton { get; set; } = null!;

    /// <summary>The rows shown, in the order of the tasks.</summary>
    public IReadOnlyList<CUIDailyTaskScreenElement> Elements => _elements;

    public override async Task Init()
    {
        await base.Init();
        _world = await Managers.ResolveAsync<MWorld>();
        _data = await Managers.ResolveAsync<MData>();
        MetaButtons.OnClick(CloseButton, this, static s => s.Close()).AddTo(ButtonBindings);
        AdvertisingDailyTaskButton.OnShowFullRewardVideo.Subscribe(this, static (_, s) => s.Refresh()).AddTo(ButtonBindings);
        BuildRows();
    }

    public override void Close()
    {
        base.Close();
        _world?.UIMediator?.DailyTask.Show();
    }

    public override void Dispose()
    {
        base.Dispose();
        RemoveRows();
    }

    // A grant that comes while some task is unclaimed (late, or a second one) would throw that task away.
    private void Refresh()
    {
        if (_world == null) return;
        if (!_world.DailyTaskService.IsCanRefresh.Value)
        {
            KvxLog.LogWarning("[DailyTaskScreen]: a refresh was granted while a task is unclaimed; the tasks stay");
            return;
        }
        if (_world.UIMediator?.DailyTask is not { } button)
        {
            KvxLog.LogError("[DailyTaskScreen]: no HUD daily-task button; the tasks are not refreshed");
            return;
        }
        RemoveRows();
        button.RefreshDailyTask.Execute(Unit.Default);
        BuildRows();
    }

    private void BuildRows()
    {
        if (_data == null || SpawnUI.Current is not { } factory) return;
        foreach (var task in _data.DailyTaskActive.Data.Values)
        {
            if (factory.CreateDailyTaskScreenElement(RootTasks) is not { } row) return;
            _elements.Add(row);
            row.ProgressText.Text = row.CompleteText.Text = row.DoneText.Text = task.Text;
            row.ProgressRewardText.Text = row.CompleteRewardText.Text = FormatNumbers.Trim(task.Reward);
            row.GetButton.Interactable = false;
            row.ShowLook(row.ProgressCanvasGroup);
            row.DailyTask.OnNext(task);
        }
    }

    private void RemoveRows()
    {
        foreach (var row in _elements)
        {
            if (!Alive(row)) continue;
            // Out of the layout at once; the object itself goes at the end of the frame.
            row.SceneObject.SetActive(false);
            SceneObject.Destroy(row.SceneObject);
        }
        _elements.Clear();
    }
}
