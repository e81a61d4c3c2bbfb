/*
 * Holds the shared state of the daily tasks and builds new ones. Progress reports pass through a
 * command that this class only exposes, while the two flags are recomputed from the active tasks
 * when their check methods are called. Creating a task gathers the add cost, the stored progress
 * and the city's bars, hands them to the static builder, and puts the result into the active
 * tasks. The flags don't follow that change by themselves, so a caller runs the checks again after
 * adding, completing or claiming a task.
 */
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Utils.Const;
using Kelvane.Drovanel.Utils.Data;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Helpers;
using Kelvane.Drovanel.Utils.Interfaces;
using Kelvane.Modules.Utilities.Logger;
using R3;

namespace Kelvane.Drovanel.Services;

/// <summary>The daily tasks' service: progress reports from the whole game, the reward state and the task table.</summary>
public sealed class DailyTaskService : IDailyTaskService
{
    public ReactiveCommand<(DailyTaskType Type, long Amount)> Update { get; } = new();

    public ReactiveProperty<bool> IsCanRefresh { get; } = new(false);

    public ReactiveProperty<bool> IsCanGetReward { get; } = new(false);

    public void CheckCanGetReward(DailyTaskActiveData active)
    {
        var waiting = false;
        foreach (var task in active.Data.Values)
            waiting |= task.IsComplete.Value && !task.IsDone.Value;
        // Written once after the loop, so subscribers see the final answer and no value from
        // halfway through.
        IsCanGetReward.Value = waiting;
    }

    public void CheckCanRefreshTasks(DailyTaskActiveData active)
    {
        // Starting from true makes an empty set count as all claimed; a single unclaimed task
        // turns it false for good.
        var allClaimed = true;
        foreach (var task in active.Data.Values)
            allClaimed &= task.IsDone.Value;
        IsCanRefresh.Value = allClaimed;
    }

    public void CreateTask(DailyTaskType type, MData data, MConfig config)
    {
        if (!DailyTaskConst.IsTaskKind(type)) return;
        var active = data.DailyTaskActive.Data;
        // Checked before any pricing, because Add on an existing key would throw.
        if (active.ContainsKey(type))
        {
            // One task per kind: a second one would replace the first and its progress.
            KvxLog.LogError($"[DailyTaskService]: a {type} task is already active; no second one is made");
            return;
        }
        // Without game tables or an Add entry the cost is 0; the task is still made, with a reward
        // of 0.
        var addCost = config.GameConfig is { } tables && data.ButtonBuy.Data.TryGetValue(ShopType.Add, out var addLevel)
            ? ReadGameDataConfig.GetCostFormula(tables.Add, addLevel.Value)
            : 0;
        // Falls back to 0 without a current city or city config; only the SpendBar and EarnBar
        // targets use it.
        var bar = data.CityData.TryGetCurrent(out var city, out _) && config.City is { } cities ? cities.GetCurBar(city) : 0;
        active.Add(type, Build(type, addCost, data.DailyTaskProgress.Get(type), bar));
    }

    /// <summary>
    /// One task of the kind for an add cost, a progress level and the bars of the last city's first building.
    /// Rewards and the money and bar targets are worked in single precision and rounded half to even.
    /// </summary>
    public static DailyTask Build(DailyTaskType type, long addCost, int progress, int bar)
    {
        var builder = new DailyTaskBuilder().SetTaskType(type).SetScore(0);
        // Rounding example: FillTruck at an add cost of 101 gives 252.5, so 252, while 103 gives
        // 257.5, so 258. SawTimbers multiplies as long to avoid 32-bit overflow, and its clamp
        // gives progress 0 the target of level 1. Tasks with a target of 1 are the ones that can't
        // repeat.
        return type switch
        {
            DailyTaskType.AddTimbers => Task(builder, DailyTaskConst.AddTimbers, Scaled(addCost, 3f), 15, true),
            DailyTaskType.UpgradeSaw => Task(builder, DailyTaskConst.UpgradeSaw, Scaled(addCost, 6f), 1, false),
            DailyTaskType.UpgradeIncome => Task(builder, DailyTaskConst.UpgradeIncome, Scaled(addCost, 6f), 1, false),
            DailyTaskType.UpLevel => Task(builder, DailyTaskConst.UpLevel, Scaled(addCost, 3f), 5, true),
            DailyTaskType.FillTruck => Task(builder, DailyTaskConst.FillTruck, Scaled(addCost, 2.5f), 5, true),
            DailyTaskType.EarnMoney => Task(builder, DailyTaskConst.EarnMoney, Scaled(addCost, 4f), Scaled(addCost, 10f), true),
            DailyTaskType.SpeedUpSaw => Task(builder, DailyTaskConst.SpeedUpSaw, Scaled(addCost, 3f), 7, true),
            DailyTaskType.OverheatSaw => Task(builder, DailyTaskConst.OverheatSaw, Scaled(addCost, 4f), 5, true),
            DailyTaskType.SpendMoney => Task(builder, DailyTaskConst.SpendMoney, Scaled(addCost, 4f), Scaled(addCost, 12f), true),
            DailyTaskType.SpendBar => Task(builder, DailyTaskConst.SpendBar, Scaled(addCost, 5f), Scaled(bar, DailyTaskConst.BarShare), true),
            DailyTaskType.PlayMinutes => PlayMinutes(builder, addCost, progress),
            DailyTaskType.MergeTimbers => Task(builder, DailyTaskConst.MergeTimbers, Scaled(addCost, 3.5f), 10, true),
            DailyTaskType.EarnBar => Task(builder, DailyTaskConst.EarnBar, Scaled(addCost, 4f), Scaled(bar, DailyTaskConst.BarShare), true),
            DailyTaskType.CompleteBonusLevel => Task(builder, DailyTaskConst.CompleteBonusLevel, Scaled(addCost, 5f), 3, true),
            DailyTaskType.EnterGame => Task(builder, DailyTaskConst.EnterGame, Scaled(addCost, 2f), 1, false),
            DailyTaskType.SawTimbers => Task(builder, DailyTaskConst.SawTimbers, Scaled(addCost, 3.5f),
                Math.Clamp((long)DailyTaskConst.SawTimbersPerLevel * progress, DailyTaskConst.SawTimbersPerLevel, DailyTaskConst.SawTimbersCap), true),
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "not a task kind"),
        };
    }

    private static DailyTask PlayMinutes(DailyTaskBuilder builder, long addCost, int progress)
    {
        var minutes = DailyTaskConst.PlayMinutesByLevel;
        // Entry 0 of the table is never read, and levels past the end reuse the last entry. Clamp
        // throws if the upper bound is below 1, so the table needs at least two entries.
        var step = Math.Clamp(progress, 1, minutes.Length - 1);
        // The factor starts at 3 and grows by 0.25 a step: step 1 gives 3, step 5 gives 4.
        return Task(builder, DailyTaskConst.PlayMinutes, Scaled(addCost, step * 0.25f - 0.25f + 3f), minutes[step], true);
    }

    /// <summary>
    /// Reward and target are neighbouring longs, so swapping them at a call still compiles.
    /// </summary>
    private static DailyTask Task(DailyTaskBuilder builder, string text, long reward, long maxScore, bool isRepeat) =>
        builder.SetText(text).SetReward(reward).SetMaxScore(maxScore).SetCanRepeat(isRepeat).Build();

    // The amount goes through a 32-bit float, as every reward and rounded target does.
    private static long Scaled(long amount, float factor) => (long)MathF.Round((float)amount * factor, MidpointRounding.ToEven);
}
