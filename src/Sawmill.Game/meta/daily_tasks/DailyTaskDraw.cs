using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Utils.Const;
using Kelvane.Drovanel.Utils.Data;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Interfaces;
using Kelvane.Modules.Utilities.Extensions;
using Kelvane.Modules.Utilities.Logger;

namespace Kelvane.Drovanel.Meta;

/// <summary>
/// The pool of task kinds of one run and the draw of a new set from it. Repeatable kinds go back into the pool after
/// each draw, but never into the set that replaces theirs; a drawn non-repeatable kind stays out for the rest of the
/// run; kinds the player cannot make progress in are left out of the draw.
/// </summary>
public sealed class DailyTaskDraw
{
    private readonly List<DailyTaskType> _allTasks = new();
    private readonly List<DailyTaskType> _unavailableTasks = new();
    private readonly HashSet<DailyTaskType> _drawnNonRepeatable = new();

    /// <summary>The kinds that may be drawn, in pool order.</summary>
    public IReadOnlyList<DailyTaskType> Pool => _allTasks;

    /// <summary>
    /// Every kind that is not in the pool yet, in ascending order, but the non-repeatable kinds already drawn in this
    /// run: so the pool of a HUD button that registers again is whole, and still hands out each of those only once.
    /// </summary>
    public void FillPool()
    {
        for (var kind = DailyTaskType.AddTimbers; kind <= DailyTaskConst.LastKind; kind++)
        {
            if (!_drawnNonRepeatable.Contains(kind) && !_allTasks.Contains(kind)) _allTasks.Add(kind);
        }
    }

    /// <summary>The HUD button left: the pool waits for the next one.</summary>
    public void EmptyPool()
    {
        _allTasks.Clear();
        _unavailableTasks.Clear();
    }

    /// <summary>Replaces the active tasks by <see cref="DailyTaskConst.TotalTasks"/> new ones and saves them.</summary>
    public void Draw(MData data, MConfig config, IDailyTaskService service)
    {
        GenerateUnavailableTask(data, config);
        DiscardCurrentTask(data.DailyTaskActive);
        foreach (var kind in _unavailableTasks) _allTasks.Remove(kind);
        CreateNewTasks(data, config, service);
        ReturnDailyTaskToAllTask(data.DailyTaskActive);
    }

    private void GenerateUnavailableTask(MData data, MConfig config)
    {
        _unavailableTasks.Clear();
        var levels = data.ButtonBuy.Data;
        var tables = config.GameConfig;
        if (tables != null && Level(levels, ShopType.Upgrade) >= tables.Upgrade.Count) _unavailableTasks.Add(DailyTaskType.UpgradeSaw);
        if (tables != null && Level(levels, ShopType.Income) >= tables.Income.Count) _unavailableTasks.Add(DailyTaskType.UpgradeIncome);
        var cities = data.CityData;
        if (cities.Data.Count == 0)
        {
            _unavailableTasks.Add(DailyTaskType.EarnBar);
            _unavailableTasks.Add(DailyTaskType.SpendBar);
        }
        if (data.CollectorData.Data.Value <= 9) _unavailableTasks.Add(DailyTaskType.CompleteBonusLevel);
        if (config.City is { } spawn && cities.Data.Count >= spawn.GetCityCount() && cities.TryGetCurrent(out var last, out var built)
            && spawn.GetMaxBar(last) - built < spawn.GetCurBar(last))
            _unavailableTasks.Add(DailyTaskType.SpendBar);
    }

    private void DiscardCurrentTask(DailyTaskActiveData active)
    {
        foreach (var task in active.Data.Values)
        {
            if (task.IsRepeat && !_unavailableTasks.Contains(task.DailyTaskType)) _unavailableTasks.Add(task.DailyTaskType);
        }
    }

    private void CreateNewTasks(MData data, MConfig config, IDailyTaskService service)
    {
        var active = data.DailyTaskActive;
        active.Data.Clear();
        for (var i = 0; i < DailyTaskConst.TotalTasks; i++)
        {
            // The pool rules keep six kinds at least; an empty pool would hand out the same default kind again.
            if (_allTasks.Count == 0)
            {
                KvxLog.LogError($"[DailyTaskDraw]: the pool ran out after {i} of {DailyTaskConst.TotalTasks} tasks");
                break;
            }
            var kind = _allTasks.GetRandomAndRemove();
            service.CreateTask(kind, data, config);
            if (active.Data.TryGetValue(kind, out var task) && !task.IsRepeat) _drawnNonRepeatable.Add(kind);
        }
        active.Save();
    }

    private void ReturnDailyTaskToAllTask(DailyTaskActiveData active)
    {
        foreach (var task in active.Data.Values)
        {
            if (task.IsRepeat) _allTasks.Add(task.DailyTaskType);
        }
        _allTasks.AddRange(_unavailableTasks);
    }

    private static int Level(Dictionary<ShopType, R3.ReactiveProperty<int>> levels, ShopType shop) =>
        levels.TryGetValue(shop, out var level) ? level.Value : ButtonBuyData.StartLevel;
}
