/*
 * Checks the tasks that DailyTaskService.CreateTask builds from the player's data and the
 * configuration. The tests start a CoreHost, take data and configuration from Player, create a
 * task and read it from DailyTaskActive. The host has to exist before Player spawns the data, and
 * stored progress has to be in the preferences before that. Table and AddCosts hold the expected
 * values and feed the main theory through Rows; Player and Config build the same small tables for
 * every case.
 */
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Configs;
using Kelvane.Drovanel.Content;
using Kelvane.Drovanel.Services;
using Kelvane.Drovanel.Utils.Data;
using Kelvane.Drovanel.Utils.Enums;
using Sawmill.Engine;
using Sawmill.Engine.Storage;
using Sawmill.Game.Tests.Core;

namespace Sawmill.Game.Tests.Meta;

public sealed class DailyTaskTableTests
{
    /// <summary>Add costs at the Add levels 1, 2 and 3; the last is 2^24 + 1, which a float holds as 2^24.</summary>
    private static readonly int[] AddCosts = [25, 100, 16_777_217];

    /// <summary>Per kind: text, rewards and targets at the three add costs (the bar tasks on a Gold mine of 450 bars), repeatable.</summary>
    private static readonly (DailyTaskType Kind, string Text, long[] Rewards, long[] Targets, bool Repeat)[] Table =
    [
        (DailyTaskType.AddTimbers, "Add 15 timbers", [75, 300, 50_331_648], [15, 15, 15], true),
        (DailyTaskType.UpgradeSaw, "Upgrade your saw", [150, 600, 100_663_296], [1, 1, 1], false),
        (DailyTaskType.UpgradeIncome, "Uprade your income", [150, 600, 100_663_296], [1, 1, 1], false),
        (DailyTaskType.UpLevel, "Complete 5 levels", [75, 300, 50_331_648], [5, 5, 5], true),
        (DailyTaskType.FillTruck, "Fill up 5 carts", [62, 250, 41_943_040], [5, 5, 5], true),
        (DailyTaskType.EarnMoney, "Earn credits", [100, 400, 67_108_864], [250, 1000, 167_772_160], true),
        (DailyTaskType.SpeedUpSaw, "Speed up your saw 7 times", [75, 300, 50_331_648], [7, 7, 7], true),
        (DailyTaskType.OverheatSaw, "Overheat your saw 5 times", [100, 400, 67_108_864], [5, 5, 5], true),
        (DailyTaskType.SpendMoney, "Spend credits", [100, 400, 67_108_864], [300, 1200, 201_326_592], true),
        (DailyTaskType.SpendBar, "Spend logs", [125, 500, 83_886_080], [270, 270, 270], true),
        (DailyTaskType.PlayMinutes, "Play for minutes", [75, 300, 50_331_648], [1, 1, 1], true),
        (DailyTaskType.MergeTimbers, "Merge 10 timbers", [88, 350, 58_720_256], [10, 10, 10], true),
        (DailyTaskType.EarnBar, "Earn logs", [100, 400, 67_108_864], [270, 270, 270], true),
        (DailyTaskType.CompleteBonusLevel, "Complete 3 bonus levels", [125, 500, 83_886_080], [3, 3, 3], true),
        (DailyTaskType.EnterGame, "Enter the game", [50, 200, 33_554_432], [1, 1, 1], false),
        (DailyTaskType.SawTimbers, "Cut timbers", [88, 350, 58_720_256], [15, 15, 15], true),
    ];

    /// <summary>
    /// Turns the sixteen kinds into 48 cases, one for each add level. Levels count from 1 and the
    /// arrays from 0, hence the level - 1.
    /// </summary>
    public static TheoryData<DailyTaskType, int, string, long, long, bool> Rows()
    {
        var rows = new TheoryData<DailyTaskType, int, string, long, long, bool>();
        foreach (var row in Table)
            for (var level = 1; level <= AddCosts.Length; level++)
                rows.Add(row.Kind, level, row.Text, row.Rewards[level - 1], row.Targets[level - 1], row.Repeat);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_created_task_takes_its_text_reward_and_target_from_the_add_cost_in_single_precision(
        DailyTaskType kind, int addLevel, string text, long reward, long target, bool repeat)
    {
        using var host = new CoreHost();
        // The add level picks the cost: level 3 costs 16,777,217, and AddTimbers then pays
        // 50,331,648, three times 2^24. Exact arithmetic would give 50,331,651.
        var (data, config) = Player(addLevel);

        new DailyTaskService().CreateTask(kind, data, config);

        // The data starts without active tasks, so a single entry also shows that no other kind
        // was drawn along with this one.
        var task = Assert.Single(data.DailyTaskActive.Data).Value;
        Assert.Equal((text, reward, target, repeat, kind), (task.Text, task.Reward, task.MaxScore, task.IsRepeat, task.DailyTaskType));
        Assert.Equal((0L, false, false), (task.Score.Value, task.IsComplete.Value, task.IsDone.Value));
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// The target in minutes is twice the progress level less one, so level 5 asks for 9, and it
    /// stops at 15 from level 8. Pieces stop at level 35, since 35 times 15 is 525; their reward
    /// does not move with progress.
    /// </summary>
    [Theory]
    // minutes and the factor 3, 3.25, ... 4.75 on an add cost of 100, then the factor stays
    [InlineData(DailyTaskType.PlayMinutes, 1, 300, 1)]
    [InlineData(DailyTaskType.PlayMinutes, 2, 325, 3)]
    [InlineData(DailyTaskType.PlayMinutes, 3, 350, 5)]
    [InlineData(DailyTaskType.PlayMinutes, 4, 375, 7)]
    [InlineData(DailyTaskType.PlayMinutes, 5, 400, 9)]
    [InlineData(DailyTaskType.PlayMinutes, 6, 425, 11)]
    [InlineData(DailyTaskType.PlayMinutes, 7, 450, 13)]
    [InlineData(DailyTaskType.PlayMinutes, 8, 475, 15)]
    [InlineData(DailyTaskType.PlayMinutes, 9, 475, 15)]
    // fifteen pieces a level, up to 525
    [InlineData(DailyTaskType.SawTimbers, 1, 350, 15)]
    [InlineData(DailyTaskType.SawTimbers, 2, 350, 30)]
    [InlineData(DailyTaskType.SawTimbers, 35, 350, 525)]
    [InlineData(DailyTaskType.SawTimbers, 36, 350, 525)]
    public void Minutes_and_pieces_grow_with_the_kinds_progress_level(DailyTaskType kind, int progress, long reward, long target)
    {
        var prefs = new MemoryPreferenceStore();
        // Progress is stored as a number under the kind's name and has to be written before Player
        // spawns the data that loads it.
        prefs.SetString(DailyTaskProgressData.Key, $$"""{"{{kind}}":{{progress}}}""");
        using var host = new CoreHost(prefs);
        var (data, config) = Player(addLevel: 2);

        new DailyTaskService().CreateTask(kind, data, config);

        var task = data.DailyTaskActive.Data[kind];
        Assert.Equal((reward, target), (task.Reward, task.MaxScore));
    }

    /// <summary>
    /// One value is the named non-kind, the other a number past the last kind. Both are passed over
    /// without an error, unlike a kind that is already active.
    /// </summary>
    [Theory]
    [InlineData(DailyTaskType.None)]
    [InlineData((DailyTaskType)16)]
    public void No_task_is_made_for_what_is_not_a_kind(DailyTaskType kind)
    {
        using var host = new CoreHost();
        var (data, config) = Player(addLevel: 1);

        new DailyTaskService().CreateTask(kind, data, config);

        Assert.Empty(data.DailyTaskActive.Data);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_kind_already_active_keeps_its_task_and_its_progress()
    {
        using var host = new CoreHost();
        var (data, config) = Player(addLevel: 1);
        var service = new DailyTaskService();
        service.CreateTask(DailyTaskType.AddTimbers, data, config);
        var first = data.DailyTaskActive.Data[DailyTaskType.AddTimbers];
        // Progress above 0 makes a replaced or reset task show up in the checks below.
        first.Score.Value = 4;

        service.CreateTask(DailyTaskType.AddTimbers, data, config);

        Assert.Same(first, data.DailyTaskActive.Data[DailyTaskType.AddTimbers]);
        Assert.Equal(4, first.Score.Value);
        // The second request is refused with one logged error, not silently.
        Assert.Single(host.Errors);
    }

    /// <summary>
    /// A player at an Add level of a three-row Add table (costs 25, 100, 2^24 + 1) who owns the Gold city, whose
    /// first building is a mine of 450 bars. The configuration is only read, so it is never initialised.
    /// </summary>
    internal static (MData Data, MConfig Config) Player(int addLevel, int upgradeRows = 25, int incomeRows = 30)
    {
        var data = CoreHost.Spawn<MData>();
        // The Add level selects the row of the Add table, so only 1 to 3 have a cost here.
        data.ButtonBuy.Data[ShopType.Add].Value = addLevel;
        // Building 0 of the Gold city is the mine that gives the bar tasks their 450 bars.
        data.CityData.Data.Add(CityType.Gold, 0);
        return (data, Config(upgradeRows, incomeRows));
    }

    internal static MConfig Config(int upgradeRows = 25, int incomeRows = 30)
    {
        var holder = new SceneObject("Config");
        // The holder has to be inactive before the component is added; that is what keeps the
        // configuration from being initialised.
        holder.SetActive(false);
        var config = holder.AddComponent<MConfig>();
        var tables = new GameConfig();
        // Rows are keyed by level from 1, so AddCosts[0] becomes level 1.
        for (var i = 0; i < AddCosts.Length; i++) tables.Add[i + 1] = new GameData { Cost = AddCosts[i] };
        // Upgrade costs rise by 50 a level and Income costs by 40. The row counts are parameters,
        // so a caller can choose where a table ends.
        for (var i = 1; i <= upgradeRows; i++) tables.Upgrade[i] = new GameData { Cost = 50 * i };
        for (var i = 1; i <= incomeRows; i++) tables.Income[i] = new GameData { Cost = 40 * i };
        config.GameConfig = tables;
        config.City = CityContent.Build().Spawn;
        return config;
    }
}
