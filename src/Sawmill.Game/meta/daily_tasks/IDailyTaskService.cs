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
}
