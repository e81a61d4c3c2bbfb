using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Interfaces;
using R3;

namespace Kelvane.Drovanel.Services;

/// <summary>The daily tasks' service: progress reports from the whole game and the reward state.</summary>
public sealed class DailyTaskService : IDailyTaskService
{
    public ReactiveCommand<(DailyTaskType Type, long Amount)> Update { get; } = new();

    public ReactiveProperty<bool> IsCanRefresh { get; } = new(false);

    public ReactiveProperty<bool> IsCanGetReward { get; } = new(false);
}
