/*
 * Checks the truck at two levels. Theories feed single values to the TruckRules functions, while
 * facts run a ProductionHost, drop pieces into its truck and compare money, load, level, bars and
 * the stored preferences. In a trip test, Stored prepares the store, Piece fills the truck, the
 * saw's CycleCompleted sends it off, and StepSeconds runs the clock until it is back. The signal
 * has to come after the piece that makes IsCanMove true, and 1.2 seconds of stepping cover the
 * whole trip.
 */
using System.Numerics;
using Kelvane.Drovanel.Components.Truck;
using Kelvane.Drovanel.Systems;
using Kelvane.Drovanel.Utils.Const;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Structs;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Physics;
using Sawmill.Engine.Storage;

namespace Sawmill.Game.Tests.Production;

public sealed class TruckTests
{
    // The level-1 row of the shipped Collector table.
    private const int FirstCapacity = 20;

    /// <summary>
    /// Rounding is half to even, and it comes before the doubling. So 1.5 and 2.5 both pay 2 and
    /// 3.5 pays 4. With the bonus, 2.5 rounds to 2 and then pays 4, not 5, and 0.4 pays 0, where
    /// doubling first would give 0.8 and pay 1.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f, false, 2)]
    [InlineData(2.5f, 1f, false, 2)]
    [InlineData(2.5f, 1f, true, 4)]
    [InlineData(3.5f, 1f, false, 4)]
    [InlineData(1.7f, 1.18f, false, 2)]
    [InlineData(0.4f, 1f, true, 0)]
    public void A_piece_pays_the_rounded_product_of_its_multipliers_doubled_during_a_bonus(float add, float income, bool bonus, long expected)
    {
        Assert.Equal(expected, TruckRules.PieceMoney(add, income, bonus));
    }

    // Level, progress, capacity, pieces → a replacement trip is due.
    [Theory]
    [InlineData(60, 700, 1000, 55, true)]
    [InlineData(60, 820, 1000, 55, false)]
    [InlineData(60, 700, 1000, 54, false)]
    [InlineData(59, 0, 1000, 200, false)]
    [InlineData(75, 5, 0, 60, true)]
    public void A_crowded_truck_at_a_high_level_leaves_early_only_with_more_than_a_fifth_of_its_room_free(
        int level, int progress, int capacity, int pieces, bool expected)
    {
        // Each false row breaks one condition. With 700 of 1000 loaded, 300 is free, more than the
        // 200 that make a fifth; 820 leaves only 180. 54 pieces are one too few and level 59 is
        // one too low. A capacity of 0 must not throw, and counts as due.
        Assert.Equal(expected, TruckRules.IsReplacementDue(level, progress, capacity, pieces));
    }

    /// <summary>
    /// Pieces can overshoot the room left, so the load is cut to the capacity: 13 in a truck of 10
    /// is stored as 10. A load equal to the capacity stays as it is and does not become 0.
    /// </summary>
    [Theory]
    [InlineData(7, 10, 7)]
    [InlineData(10, 10, 10)]
    [InlineData(13, 10, 10)]
    [InlineData(0, 10, 0)]
    public void The_stored_load_is_the_real_one_up_to_the_capacity(int progress, int capacity, int stored)
    {
        Assert.Equal(stored, TruckRules.StoredProgress(progress, capacity));
    }

    // The shipped Collector table: 20 at level 1, 4800 at its last row (36), 300 more a level past it.
    [Theory]
    [InlineData(1, 20)]
    [InlineData(5, 60)]
    [InlineData(36, 4800)]
    [InlineData(39, 5700)]
    [InlineData(60, 12000)]
    public void The_capacity_is_the_collector_multiplier_of_the_level_and_goes_on_past_the_table(int level, int capacity)
    {
        using var host = new ProductionHost();
        host.Start();

        // Past the last row the capacity grows in a straight line: level 39 gives 4800 + 3 * 300 =
        // 5700, and level 60 gives 4800 + 24 * 300 = 12000.
        Assert.Equal(capacity, TruckRules.Capacity(host.Tables, level));
    }

    [Fact]
    public void A_full_truck_leaves_at_the_sweep_end_brings_bars_and_raises_the_level()
    {
        // Starts 3 short of the 20 that fill a level-1 truck, so one piece of level 3 fills it
        // exactly.
        using var host = new ProductionHost(Stored(truckProgress: FirstCapacity - 3));
        host.Start();
        var truck = (CTruck)host.World.Truck!;
        var completed = 0;
        host.Data.CollectorData.LevelComplete.Subscribe(_ => completed++);
        var money = host.Data.MoneyData.Money.Value;
        var home = truck.BaseTransform.LocalPosition;

        var piece = Piece(host, truck, level: 3);
        Assert.Equal(FirstCapacity, truck.Progress.Value);
        Assert.True(truck.IsCanMove);
        Assert.Equal(money + 3, host.Data.MoneyData.Money.Value); // Add multiplier 2.89 at level 3
        // The full load is in the store as soon as the piece lands, before the trip starts. The
        // default of -1 tells a missing key from a stored 0.
        Assert.Equal(FirstCapacity, host.Prefs.GetInt(TruckConst.TRUCK_PROGRESS, -1));

        host.World.Saw!.CycleCompleted.Execute(Unit.Default);
        // LevelComplete fires with the departure signal, before any time is stepped. The same
        // count is checked again after the return, so a second firing at the end of the trip would
        // fail the test.
        Assert.Equal(1, completed);
        // The trip is checked in two halves: after 0.6 seconds the piece is already destroyed, and
        // after 1.2 the truck is back at its first position with its state reset.
        host.StepSeconds(0.6f);
        Assert.True(piece.IsDestroyed);
        host.StepSeconds(0.6f);

        Assert.False(truck.IsCanMove);
        Assert.Empty(truck.ObjectsInTruck);
        Assert.Equal(home, truck.BaseTransform.LocalPosition);
        // The bars gained equal the load carried, here 20.
        Assert.Equal(FirstCapacity, host.Data.Bar.Value);
        Assert.Equal(2, host.Data.CollectorData.Data.Value);
        Assert.Equal(2, host.Prefs.GetInt("CollectorData", -1));
        Assert.Equal(0, truck.Progress.Value);
        Assert.Equal(0, host.Prefs.GetInt(TruckConst.TRUCK_PROGRESS, -1));
        Assert.Equal(1, completed);
    }

    // The new level and bars used to be flushed while the store still held the full load, the empty load written
    // later without a flush: a kill in between came back at the new level with a full truck.
    [Fact]
    public void The_end_of_a_trip_stores_the_empty_load_before_the_new_level()
    {
        var prefs = Stored(truckProgress: FirstCapacity - 3);
        var flushed = new List<(int Level, int Bars, int Load)>();
        // Takes a snapshot at each save, because the final contents could not show in which order
        // the values were written. The defaults stand for keys not yet stored: level 1, and -1 for
        // the load.
        prefs.Saving += store => flushed.Add((store.GetInt("CollectorData", 1), store.GetInt("Bar"), store.GetInt(TruckConst.TRUCK_PROGRESS, -1)));
        using var host = new ProductionHost(prefs);
        host.Start();
        Piece(host, host.World.Truck!, level: 3);

        host.World.Saw!.CycleCompleted.Execute(Unit.Default);
        host.StepSeconds(1.2f);

        // The first save that shows level 2 must already hold the 20 bars and the empty load, so a
        // session ending right after it resumes in a consistent state.
        Assert.Equal((2, 20, 0), flushed.First(f => f.Level == 2));
    }

    // A full load used to be stored as 0, so quitting while the truck waited lost the load and the level-up.
    [Fact]
    public void A_full_truck_stays_full_after_a_restart_and_leaves_with_the_next_piece()
    {
        var prefs = Stored(truckProgress: FirstCapacity - 8);
        using (var host = new ProductionHost(prefs))
        {
            host.Start();
            // 12 + 9 is 21, one over the capacity, so this also covers the cut to 20. The host is
            // disposed before the saw's cycle completes, so the trip never starts.
            Piece(host, host.World.Truck!, level: 9);
            Assert.True(host.World.Truck!.IsCanMove);
        }

        using var next = new ProductionHost(prefs);
        next.Start();
        var truck = next.World.Truck!;
        Assert.Equal(FirstCapacity, truck.Progress.Value);
        // The load comes back from the store, but the readiness to leave and the piece objects do
        // not. The truck needs one more piece to be ready again.
        Assert.False(truck.IsCanMove);
        Assert.Empty(truck.ObjectsInTruck);

        Piece(next, truck, level: 1);
        Assert.True(truck.IsCanMove);
        next.World.Saw!.CycleCompleted.Execute(Unit.Default);
        next.StepSeconds(1.2f);
        Assert.Equal(2, next.Data.CollectorData.Data.Value);
    }

    /// <summary>
    /// A replacement trip clears the pieces lying in the truck but keeps the load of 55, the level
    /// and the bars. Compare the full-truck trip, which turns the load into bars and raises the
    /// level.
    /// </summary>
    [Fact]
    public void A_replacement_trip_only_empties_the_truck()
    {
        var prefs = Stored(truckProgress: 0);
        prefs.SetInt("CollectorData", 60);
        using var host = new ProductionHost(prefs);
        host.Start();
        var truck = (CTruck)host.World.Truck!;

        // 55 pieces of level 1 fill 55 of the 12000 the truck holds at level 60.
        for (var i = 0; i < TruckConst.HOW_MANY_BARS_TO_CHANGE; i++) Piece(host, truck, level: 1);
        Assert.True(truck.IsCanMove && truck.IsReplacement);
        host.World.Saw!.CycleCompleted.Execute(Unit.Default);
        host.StepSeconds(1.2f);

        Assert.False(truck.IsCanMove || truck.IsReplacement);
        Assert.Empty(truck.ObjectsInTruck);
        Assert.Equal(55, truck.Progress.Value);
        Assert.Equal((60, 0), (host.Data.CollectorData.Data.Value, host.Data.Bar.Value));
    }

    [Fact]
    public void The_doubled_income_bonus_doubles_the_money_of_a_piece()
    {
        using var host = new ProductionHost();
        host.Start();
        var money = host.Data.MoneyData.Money;
        var start = money.Value;
        host.Data.ButtonBuy.Data[ShopType.Income].Value = 2;

        // Add 1.7 at level 2 times Income 1.18 at level 2: 2.006, which rounds to 2.
        Piece(host, host.World.Truck!, level: 2);
        Assert.Equal(start + 2, money.Value);
        host.World.RewardBonusLevel.Activate.Execute(Unit.Default);
        // The same piece now pays 4: 2.006 is rounded to 2 first and then doubled. The expected
        // total includes the 2 paid before the bonus.
        Piece(host, host.World.Truck!, level: 2);

        Assert.Equal(start + 2 + 4, money.Value);
    }

    /// <summary>
    /// Sets only the load, so the collector level falls back to its default of 1 unless the test
    /// stores one too.
    /// </summary>
    private static MemoryPreferenceStore Stored(int truckProgress)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(TruckConst.TRUCK_PROGRESS, truckProgress);
        return prefs;
    }

    /// <summary>
    /// Puts a piece into the truck by hand, without the production line. It is parented before its
    /// local position is set, so the offset is relative to the truck, and then reported through
    /// UpdateProgress, which adds its level to the load and pays its money. The caller gets the
    /// object back to check that the trip destroys it.
    /// </summary>
    private static SceneObject Piece(ProductionHost host, Kelvane.Drovanel.Utils.Interfaces.ITruck truck, int level)
    {
        var piece = new SceneObject("Part");
        piece.Transform.SetParent(truck.BaseTransform, worldPositionStays: false);
        piece.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var body = piece.AddComponent<Rigidbody>();
        truck.UpdateProgress.Execute(new ObjectInTruck(piece, body, level));
        return piece;
    }
}
