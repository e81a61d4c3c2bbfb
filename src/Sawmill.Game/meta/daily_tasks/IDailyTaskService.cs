using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Utils.Data;
using Kelvane.Drovanel.Utils.Enums;
using R3;

namespace Kelvane.Drovanel.Utils.Interfaces;

public interface IDailyTaskService
{
    /// <summary>A progress report: so much of this kind of task was done.</summary>
    ReactiveCommand<(DailyTaskType Type, long Amount)> Update { get; }

    /// <summary>Every active task has been claimed.</summary>
    ReactiveProperty<bool> IsCanRefresh { get; }

    /// <summary>Some task waits to be claimed (the badge).</summary>
    ReactiveProperty<bool> IsCanGetReward { get; }

    /// <summary>True when some task is complete and not yet claimed.</summary>
    void CheckCanGetReward(DailyTaskActiveData active);

    /// <summary>True when every task is claimed (also for none).</summary>
    void CheckCanRefreshTasks(DailyTaskActiveData active);

    /// <summary>Adds a new task of the kind, priced at today's add cost, to the active tasks; nothing is saved.</summary>
    void CreateTask(DailyTaskType type, MData data, MConfig config);
}
