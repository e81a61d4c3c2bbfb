using Kelvane.Drovanel.Utils.Enums;

namespace Kelvane.Drovanel.Utils.Const;

/// <summary>The daily tasks' texts and numbers.</summary>
public static class DailyTaskConst
{
    /// <summary>Tasks in a day's set.</summary>
    public const int TotalTasks = 4;

    public const string AddTimbers = "Add 15 timbers";
    public const string UpgradeSaw = "Upgrade your saw";
    public const string UpgradeIncome = "Uprade your income";
    public const string UpLevel = "Complete 5 levels";
    public const string FillTruck = "Fill up 5 carts";
    public const string EarnMoney = "Earn credits";
    public const string SpeedUpSaw = "Speed up your saw 7 times";
    public const string OverheatSaw = "Overheat your saw 5 times";
    public const string SpendMoney = "Spend credits";
    public const string SpendBar = "Spend logs";
    public const string PlayMinutes = "Play for minutes";
    public const string MergeTimbers = "Merge 10 timbers";
    public const string EarnBar = "Earn logs";
    public const string CompleteBonusLevel = "Complete 3 bonus levels";
    public const string EnterGame = "Enter the game";
    public const string SawTimbers = "Cut timbers";

    /// <summary>Minutes to play by progress level; index 0 is never used, the levels start at 1.</summary>
    public static readonly int[] PlayMinutesByLevel = [0, 1, 3, 5, 7, 9, 11, 13, 15];

    /// <summary>Pieces to cut per progress level, up to the cap.</summary>
    public const int SawTimbersPerLevel = 15;
    public const int SawTimbersCap = 525;

    /// <summary>The share of the last city's first building that the bar tasks ask for.</summary>
    public const float BarShare = 0.6f;

    /// <summary>The last kind that is a task; <see cref="DailyTaskType.None"/> and anything above it are not.</summary>
    public const DailyTaskType LastKind = DailyTaskType.SawTimbers;

    public static bool IsTaskKind(DailyTaskType type) => type <= LastKind;
}
