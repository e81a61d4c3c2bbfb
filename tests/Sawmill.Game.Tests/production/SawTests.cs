/*
 * Checks how the saw sweeps, speeds up and slows down, changes its blade and pushes logs at a
 * sweep end. The two speed formulas are tested as static calls with plain numbers. The other tests
 * build a host of their own and call Start first, because World.Saw exists only after the level
 * has loaded. They then set a reactive value or execute a command and step frames where the effect
 * takes time. Hold supplies real logs for the push, while the Level record is enough where only a
 * log's level matters.
 */
using System.Numerics;
using Kelvane.Drovanel.Components.Saw;
using Kelvane.Drovanel.Components.Timber;
using Kelvane.Drovanel.Content;
using Kelvane.Drovanel.Systems;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Interfaces;
using R3;

namespace Sawmill.Game.Tests.Production;

public sealed class SawTests
{
    /// <summary>
    /// The rows fit the highest log level minus the saw level plus 4, less 1 while accelerated: 5 -
    /// 3 + 4 = 6, or 5 with acceleration. The order of the logs does not matter, and an empty cut
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData("", 3, false, 0)]
    [InlineData("5", 3, false, 6)]
    [InlineData("5", 3, true, 5)]
    [InlineData("1", 5, false, 0)]
    [InlineData("2", 5, false, 1)]
    [InlineData("2 6", 3, false, 7)]
    [InlineData("6 2", 3, true, 6)]
    public void The_gap_follows_the_highest_level_being_cut(string levels, int sawLevel, bool accelerated, int expected)
    {
        // Dropping empty entries turns the row "" into an empty sequence; otherwise int.Parse
        // would throw on it.
        var cutting = levels.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(l => (ILevel)new Level(int.Parse(l)));

        Assert.Equal(expected, CSSawChangeSpeed.CalculateDifference(cutting, sawLevel, accelerated));
    }

    /// <summary>
    /// With a gap of 0 or less the saw keeps the base speed 2.5 without spin, and acceleration
    /// makes that 2.5 + 5 = 7.5 with a spin of 202.5. From 1 upwards the speed is base times
    /// upgrade factor divided by the gap, and the spin is 202.5 times the gap, so 6 gives 1215.
    /// Acceleration adds nothing more there.
    /// </summary>
    [Theory]
    [InlineData(0, 1.3f, false, 2.5f, 0f)]
    [InlineData(0, 1.3f, true, 7.5f, 202.5f)]
    [InlineData(-2, 1.6f, false, 2.5f, 0f)]
    [InlineData(-2, 1.6f, true, 7.5f, 202.5f)]
    [InlineData(1, 1.6f, false, 4f, 202.5f)]
    [InlineData(6, 1.3f, false, 2.5f * 1.3f / 6f, 1215f)]
    [InlineData(5, 1.3f, true, 2.5f * 1.3f / 5f, 1012.5f)]
    public void Speed_and_extra_spin_follow_the_gap(int difference, float upgradeMultiply, bool accelerated, float speed, float spin)
    {
        Assert.Equal(speed, CSSawChangeSpeed.CalculateMoveSpeed(difference, 2.5f, upgradeMultiply, accelerated), 5);
        Assert.Equal(spin, CSSawChangeSpeed.CalculateRotateSpeed(difference, accelerated), 3);
    }

    [Fact]
    public void The_saw_sweeps_forward_at_its_base_speed_comes_back_faster_and_completes_one_cycle_per_return()
    {
        using var host = new ProductionHost();
        host.Start();
        var saw = (CSaw)host.World.Saw!;
        var cycles = 0;
        saw.CycleCompleted.Subscribe(_ => cycles++);
        var start = saw.Position.Z;

        // Positions are compared to one decimal, which leaves room for StepSeconds rounding up to
        // whole frames.
        host.StepSeconds(2f);
        Assert.Equal(start + 2f * saw.BaseSpeed, saw.Position.Z, 1);
        host.StepUntil(() => saw.Position.Z > 9f, "the saw reaches the far end");
        // This half second takes the saw past its turn, so that the next one measures only the way
        // back, which is 10 faster than the way out.
        host.StepSeconds(0.5f);
        var back = saw.Position.Z;
        host.StepSeconds(0.5f);
        Assert.Equal(back - 0.5f * (saw.BaseSpeed + 10f), saw.Position.Z, 1);
        Assert.Equal(0, cycles);

        host.StepUntil(() => cycles == 1, "the saw is back at its start");
        Assert.True(saw.Position.Z < -9f);
        // The saw rests at its start between two sweeps and must be moving again 0.3 seconds
        // later.
        Assert.True(saw.IsStopped);
        host.StepSeconds(0.3f);
        Assert.False(saw.IsStopped);
        Assert.Equal(1, cycles);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_saw_takes_its_level_and_blade_from_the_upgrade_and_cuts_with_that_blade()
    {
        using var host = new ProductionHost();
        host.Start();
        var saw = (CSaw)host.World.Saw!;
        Assert.Equal(1, saw.Level);
        Assert.Equal(LevelTemplate.BladeScales[0] * 0.35f, saw.SlicedRadius, 4);

        // No frame is stepped after this line, so level and radius have to follow from the value
        // change itself.
        host.Data.ButtonBuy.Data[ShopType.Upgrade].Value = 9;

        Assert.Equal(9, saw.Level);
        Assert.Equal(LevelTemplate.BladeScales[^1] * 0.5f, saw.Radius, 4);
    }

    // Upgrade level → the model shown at once, and after the swap; a level in between swaps from the one before it.
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(3, 2, 3)]
    [InlineData(5, 5, 5)]
    [InlineData(12, 5, 5)]
    public void Each_upgrade_level_shows_its_blade_swapping_in_only_between_the_first_and_the_last(int level, int shownAtOnce, int shownAfter)
    {
        using var host = new ProductionHost();
        host.Start();
        var models = host.World.Saw is CSaw saw ? saw.GetComponent<CSawModelMediator>()! : throw new InvalidOperationException();
        host.StepSeconds(1f);

        // Levels beyond the last blade stay on it, so 12 shows model 5. Level 3 shows model 2
        // first and has swapped to model 3 within 0.6 seconds.
        host.Data.ButtonBuy.Data[ShopType.Upgrade].Value = level;
        Assert.Equal([shownAtOnce], Shown(models));
        host.StepSeconds(0.6f);

        Assert.Equal([shownAfter], Shown(models));
        var model = models.SawModels[shownAfter - 1].Transform;
        Assert.Equal(new Vector3(LevelTemplate.BladeScales[shownAfter - 1]), model.LocalScale);
        Assert.Equal(LevelTemplate.BladeScales[shownAfter - 1], models.Radius);
    }

    /// <summary>
    /// Returns the numbers, counted from 1, of the active models; comparing with a single number
    /// therefore also proves that the other blades are hidden.
    /// </summary>
    private static int[] Shown(CSawModelMediator models) =>
        Enumerable.Range(1, models.SawModels.Count).Where(i => models.SawModels[i - 1].ActiveSelf).ToArray();

    // Each sweep end waits for the truck and any pause, then pushes only the logs in the saw's height band.
    [Theory]
    [InlineData("")]
    [InlineData("truck")]
    [InlineData("pause")]
    public void The_sweep_end_waits_then_pushes_the_logs_in_the_height_band(string holdBy)
    {
        using var host = new ProductionHost();
        host.Start();
        var saw = (CSaw)host.World.Saw!;
        var truck = host.World.Truck!;
        var inBand = Hold(host, new Vector3(LineLayout.SawX, 0.4f, 5f));
        // This log sits 1.3 above the blade's upper edge, so the push has to leave it out.
        var above = Hold(host, new Vector3(LineLayout.SawX, LineLayout.SawY + saw.Radius + 1.3f, 6f));
        if (holdBy == "truck") truck.IsCanMove = true;
        if (holdBy == "pause") saw.IsPaused = true;

        // Executing the command directly gives a sweep end without running a sweep. The hold is
        // set before it, because the sweep end is what has to wait.
        saw.CycleCompleted.Execute(Unit.Default);
        host.StepSeconds(1f);
        if (holdBy != "")
        {
            Assert.True(saw.IsStopped);
            Assert.Equal(0f, inBand.MoveTransform.LocalPosition.X);
            truck.IsCanMove = false;
            saw.IsPaused = false;
            host.StepSeconds(0.5f);
        }

        Assert.Equal(-0.8f, inBand.MoveTransform.LocalPosition.X, 4);
        Assert.True(inBand.IsCanSlice);
        Assert.Equal(0f, above.MoveTransform.LocalPosition.X);
        Assert.False(above.IsCanSlice);
        Assert.False(saw.IsStopped);
    }

    [Fact]
    public void The_level_start_is_reported_at_the_first_sweep_end_of_each_player_level()
    {
        using var host = new ProductionHost();
        host.Start();
        var saw = host.World.Saw!;
        var starts = 0;
        host.Data.CollectorData.LevelStart.Subscribe(_ => starts++);

        saw.CycleCompleted.Execute(Unit.Default);
        host.StepSeconds(0.5f);
        saw.CycleCompleted.Execute(Unit.Default);
        host.StepSeconds(0.5f);
        Assert.Equal(1, starts);

        // A new player level makes the next sweep end report a start again; the two before shared
        // one level and gave one report.
        host.Data.CollectorData.Data.Value = 2;
        saw.CycleCompleted.Execute(Unit.Default);
        host.StepSeconds(0.5f);
        Assert.Equal(2, starts);
    }

    [Fact]
    public void Cutting_a_higher_log_slows_the_saw_and_clearing_the_cut_restores_the_base_speed()
    {
        using var host = new ProductionHost();
        host.Start();
        var saw = (CSaw)host.World.Saw!;

        saw.CuttingObjects.Add(new Level(5));
        // The saw is at level 1, so the gap is 5 - 1 + 4 = 8. The level 2 log added next would
        // give only 5 and leaves it unchanged.
        Assert.Equal(8, saw.Difference.Value);
        Assert.Equal(saw.BaseSpeed / 8f, saw.CurSpeed, 5);
        saw.CuttingObjects.Add(new Level(2));
        Assert.Equal(8, saw.Difference.Value);
        saw.IsAccelerated.Value = true;
        Assert.Equal(7, saw.Difference.Value);

        // The test leaves IsAccelerated set, yet an emptied cut must return to the plain base
        // speed, without the extra 5.
        saw.CuttingObjects.Clear();
        Assert.Equal(saw.BaseSpeed, saw.CurSpeed);
        Assert.Equal(0f, saw.RotateSpeed);
    }

    [Fact]
    public void During_the_speed_reward_the_saw_keeps_its_boost_whatever_it_cuts()
    {
        using var host = new ProductionHost();
        host.Start();
        var saw = (CSaw)host.World.Saw!;
        var reward = host.World.RewardBonusLevel;
        reward.BonusRewardLevelType = BonusRewardLevelType.Third;

        reward.Activate.Execute(Unit.Default);
        // A level 9 log gives a gap of 9 - 1 + 4 = 12 and would slow the saw to a twelfth, as it
        // does once the reward has ended.
        saw.CuttingObjects.Add(new Level(9));
        Assert.Equal((saw.BaseSpeed + 5f, 202.5f), (saw.CurSpeed, saw.RotateSpeed));

        reward.Deactivate.Execute(Unit.Default);
        saw.CuttingObjects.Add(new Level(9));
        Assert.Equal(saw.BaseSpeed / 12f, saw.CurSpeed, 5);
    }

    /// <summary>A log held still at a place, so that only the push moves it.</summary>
    private static SliceBase Hold(ProductionHost host, Vector3 position)
    {
        var log = (SliceBase)host.Assets.SliceObject.CreateTimber(position, Quaternion.Identity, null, 1)!;
        log.Rigidbody.IsKinematic = true;
        host.World.Sliced.Add(log);
        return log;
    }

    private sealed record Level(int Value) : ILevel
    {
        /// <summary>
        /// Implemented explicitly because a C# type cannot declare a member with its own name.
        /// </summary>
        int ILevel.Level => Value;
    }
}
