/*
 * Checks the table's logs: which two merge, how stored counts become logs again, and how
 * purchases, spawn-level raises, clearing and bonus levels change logs and counts. Most tests
 * write a progress JSON and a spawn level into a memory store, start a host on it, trigger a
 * purchase or a table command and step frames. They then compare World.Sliced, the logs lying on
 * the table, with Progress.Data, the counts per level that are saved. The two can differ for a
 * while, because logs are laid out one by one and a merged log arrives after its jump. The
 * clearing test borrows ParkedSaw and Hold from TimberTests.
 */
using System.Numerics;
using Kelvane.Drovanel.Components.Table;
using Kelvane.Drovanel.Components.Timber;
using Kelvane.Drovanel.Content;
using Kelvane.Drovanel.Systems;
using Kelvane.Drovanel.Utils.Data;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Interfaces;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Physics;
using Sawmill.Engine.Slicing;
using Sawmill.Engine.Storage;

namespace Sawmill.Game.Tests.Production;

/// <summary>
/// Counts are compared as text such as "3:0 4:1", level before count. A level whose count fell to 0
/// through a merge stays in that text, while a spawn-level raise removes the old level's entry.
/// </summary>
public sealed class TableTests
{
    // Logs in table order, each "level" or "level name"; the pair is "first second" by name, or "" for none.
    [Theory]
    [InlineData("30 30 5a 5b", "5b 5a")]
    [InlineData("4a 4b 4c", "4b 4a")]
    [InlineData("1 2 3", "")]
    [InlineData("30a 30b", "")]
    [InlineData("3a 5a 3b 5b", "5b 5a")]
    [InlineData("2a 7 2b 1", "2b 2a")]
    [InlineData("5a 2 5b", "5b 5a")]
    [InlineData("29a 29b", "29b 29a")]
    [InlineData("", "")]
    public void A_merge_takes_the_first_two_logs_of_the_highest_level_below_30_that_has_two(string logs, string expected)
    {
        // The letter only tells logs of one level apart: "5a" becomes level 5 with the name "5a".
        var table = logs.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(entry => new FakeLog(int.Parse(entry.TrimEnd('a', 'b', 'c')), entry)).ToList<ISliced>();

        // The later of the two logs comes first in the pair, so "4a 4b 4c" gives "4b 4a". Level 30
        // never merges, which is why "30a 30b" has no pair.
        var pair = CSTableMergeSlicedObjects.FindMergePair(table);

        // The positional pattern does not match null, so a missing pair becomes the empty string.
        Assert.Equal(expected, pair is var (first, second) ? $"{((FakeLog)first).Name} {((FakeLog)second).Name}" : "");
    }

    [Fact]
    public void The_stored_logs_come_back_at_start_highest_level_first_a_quarter_second_apart()
    {
        var prefs = Stored(progress: """{"2":2,"5":1,"3":0}""");
        using var host = new ProductionHost(prefs);
        var added = new List<(int Level, double Time)>();
        // The level is loaded separately, so that the subscription exists before the first stored
        // log is added.
        host.Start(loadLevel: false);
        host.World.Sliced.ObserveAdd().Subscribe(e => added.Add((e.Value.Level, host.Runtime.Time.Time)));
        Assert.True(host.World.LoadLevel().IsCompletedSuccessfully);
        host.StepSeconds(1.5f);

        Assert.Equal([5, 2, 2], added.Select(a => a.Level));
        // A quarter second is 15 frames of 1/60 second; the range also admits a 16th frame, about
        // 0.267 seconds.
        Assert.All(added.Zip(added.Skip(1)), p => Assert.InRange(p.Second.Time - p.First.Time, 0.24, 0.27));
        // Laying out stored logs must not count them again, and the entry with count 0 stays
        // without producing a log.
        Assert.Equal(new Dictionary<int, int> { [2] = 2, [5] = 1, [3] = 0 }, host.Data.Progress.Data);
    }

    /// <summary>
    /// Counts of the old spawn level are added to those one level higher: 2 logs of level 3 and 1
    /// of level 4 become 3 of level 4. In the last row no log has the old level 1, so the level 2
    /// log just comes back.
    /// </summary>
    [Theory]
    [InlineData(3, """{"3":5,"6":1}""", "4:5 6:1", "6 4 4 4 4 4")]
    [InlineData(3, """{"3":2,"4":1}""", "4:3", "4 4 4")]
    [InlineData(1, """{"2":1}""", "2:1", "2")]
    public void Raising_the_spawn_level_brings_the_logs_of_the_old_spawn_level_back_one_level_higher(
        int spawnLevel, string progress, string counts, string restored)
    {
        using var host = new ProductionHost(Stored(progress, spawnLevel));
        host.Start();
        // Two seconds let the first restore finish (six logs need about 1.5), so the subscription
        // below records only the second one.
        host.StepSeconds(2f);
        var added = new List<int>();
        host.World.Sliced.ObserveAdd().Subscribe(e => added.Add(e.Value.Level));

        host.World.Table!.UnlockNewSpawnLevelTimber.Execute(false);
        host.StepSeconds(2f);

        Assert.Equal(spawnLevel + 1, host.Data.TimberSpawnLevel.Value);
        Assert.Equal(counts, Counts(host.Data.Progress.Data));
        Assert.Equal(counts, Counts(StoredProgress(host.Prefs)));
        Assert.Equal(restored, string.Join(" ", added));
        // Equality with the added levels also shows that the logs from before the raise have left
        // the table.
        Assert.Equal(restored, string.Join(" ", host.World.Sliced.Select(l => l.Level)));
    }

    // A second restore beside a running one used to add the logs again, uncounted.
    [Theory]
    [InlineData("restore again")]
    [InlineData("raise the spawn level")]
    public void A_restore_asked_for_while_one_runs_replaces_it_and_the_table_ends_matching_the_counts(string interruption)
    {
        using var host = new ProductionHost(Stored("""{"2":4,"5":2}""", spawnLevel: 2));
        host.Start();
        host.StepSeconds(0.6f);
        // The restore must be caught halfway, with some but not all six logs out; otherwise the
        // command below would interrupt nothing.
        Assert.InRange(host.World.Sliced.Count, 1, 5);

        var table = host.World.Table!;
        if (interruption == "restore again") table.CreateSlicedObjectAtStartGame.Execute(Unit.Default);
        else table.UnlockNewSpawnLevelTimber.Execute(false);
        host.StepSeconds(3f);

        var expected = interruption == "restore again" ? "2:4 5:2" : "3:4 5:2";
        Assert.Equal(expected, Counts(host.Data.Progress.Data));
        // Counting the real logs catches duplicates that the stored counts alone would not show.
        Assert.Equal(expected, Counts(host.World.Sliced.GroupBy(l => l.Level).ToDictionary(g => g.Key, g => g.Count())));
        Assert.All(host.World.Sliced, log => Assert.True(log.GameObject.IsAlive));
    }

    // A spawn-level raise and a bonus level clear the table through one operation; the engine keeps the mesh a cut
    // reads until the cut is back, so a log under the blade goes with the rest and its cut brings nothing.
    [Theory]
    [InlineData("raise the spawn level", "3 3 3 3", "3:4")]
    [InlineData("clear the table", "", "2:4")]
    public void Clearing_the_table_stops_the_running_restore_and_takes_a_log_whose_cut_is_away_off_at_once(
        string clearing, string restored, string counts)
    {
        using var host = new ProductionHost(Stored("""{"2":4}""", spawnLevel: 2));
        host.Start();
        host.StepSeconds(0.3f);
        Assert.InRange(host.World.Sliced.Count, 1, 3);
        var saw = TimberTests.ParkedSaw(host, 0.2f);
        // Hold puts this level 5 log on the table without counting it, so it appears neither in
        // the expected counts nor among the restored logs.
        var log = TimberTests.Hold(host, new Vector3(LineLayout.SawX, 0.4f, 0f), level: 5);
        var meshes = MeshLibrary.Of(host.Runtime);
        // Taken before the cut as the mark to return to. It has to hold with no logs on the table
        // as well as with four new ones, so uncut logs do not add to it.
        var owned = meshes.OwnedCount;
        var table = host.World.Table!;

        log.Cut.Execute(saw);
        // Proves that the cut is still away when the table is cleared, which is the case under
        // test.
        Assert.True(log.SliceObject!.IsSlicing);
        if (clearing == "raise the spawn level") table.UnlockNewSpawnLevelTimber.Execute(false);
        else table.ClearSlicedObjects.Execute(false);
        // Step first waits for the cut to post its result and then runs the frame, so the result
        // meets a table that has already been cleared.
        host.Step();
        Assert.True(log.SceneObject.IsDestroyed);
        host.StepSeconds(2f);

        Assert.Equal(0, meshes.CutsAway);
        Assert.Equal(owned, meshes.OwnedCount);
        Assert.Empty(host.World.Truck!.ObjectsInTruck);
        Assert.Empty(saw.CuttingObjects);
        Assert.DoesNotContain(host.Runtime.FindAll<SliceObject>(includeInactive: true), s => s.Name == SliceObject.PieceName);
        Assert.Equal(restored, string.Join(" ", host.World.Sliced.Select(l => l.Level)));
        // Clearing removes the logs but keeps their counts, so "2:4" remains with an empty table.
        Assert.Equal(counts, Counts(host.Data.Progress.Data));
        Assert.Empty(host.Unhandled);
    }

    [Fact]
    public void An_add_purchase_creates_a_counted_log_of_the_spawn_level()
    {
        using var host = new ProductionHost(Stored("{}", spawnLevel: 4));
        host.Start();

        // The purchase is signalled by the rise of the button's counter, and one frame is enough
        // for the log and its stored count.
        host.Data.ButtonBuy.Data[ShopType.Add].Value += 1;
        host.Step();

        Assert.Equal(4, Assert.Single(host.World.Sliced).Level);
        Assert.Equal("4:1", Counts(StoredProgress(host.Prefs)));
    }

    // The merge used to store the two removals at once and the new log only after its jump.
    [Fact]
    public void A_merge_stores_its_whole_change_before_the_jump_and_creates_the_merged_log_after_it()
    {
        var prefs = Stored("""{"3":2,"1":1}""");
        // The block disposes the first host before the second opens the same store, as a quit and
        // a new launch would.
        using (var host = new ProductionHost(prefs))
        {
            host.Start();
            host.StepSeconds(1f);
            // Copied to a list now, because both logs leave World.Sliced as soon as the merge
            // begins and could not be found there later.
            var merging = host.World.Sliced.Where(l => l.Level == 3).ToList();

            host.Data.ButtonBuy.Data[ShopType.Merge].Value += 1;
            host.Step();

            // Read from the store and not from memory: two logs of level 3 are already booked as
            // one of level 4, although that log does not exist yet.
            Assert.Equal("1:1 3:0 4:1", Counts(StoredProgress(prefs)));
            Assert.All(merging, log => Assert.True(log.IsMerged && log.Rigidbody.IsKinematic));
            Assert.Equal([1], host.World.Sliced.Select(l => l.Level));
            host.StepSeconds(0.2f);
            Assert.All(merging, log => Assert.Equal(PhysicsWorld.DeactivateLayerName, Layers.LayerToName(log.GameObject.Layer)));
        }

        // Quitting in the middle of the jump: the next launch lays out the merged log.
        using var next = new ProductionHost(prefs);
        next.Start();
        next.StepSeconds(1f);
        Assert.Equal("1:1 4:1", Counts(next.World.Sliced.GroupBy(l => l.Level).ToDictionary(g => g.Key, g => g.Count())));
        // The emptied level 3 keeps its entry in the next launch and lays out no log.
        Assert.Equal("1:1 3:0 4:1", Counts(next.Data.Progress.Data));
    }

    [Fact]
    public void After_the_jump_the_merged_log_appears_once_and_counts_once()
    {
        using var host = new ProductionHost(Stored("""{"6":2}"""));
        host.Start();
        host.StepSeconds(1f);
        var created = new List<int>();
        // Subscribed after the restore, so the list holds only what the merge creates.
        host.World.Table!.CreateSlicedObject.Subscribe(created.Add);

        host.Data.ButtonBuy.Data[ShopType.Merge].Value += 1;
        host.StepSeconds(1f);

        Assert.Equal([7], created);
        Assert.Equal([7], host.World.Sliced.Select(l => l.Level));
        Assert.Equal("6:0 7:1", Counts(host.Data.Progress.Data));
        // The merge result must no longer be pending once its log exists.
        Assert.Equal(0, ((CTable)host.World.Table).PendingMergeResults(7));
    }

    // A missing template used to be counted and an empty entry added, which broke the saw's contact test.
    [Fact]
    public void A_log_of_a_level_no_template_has_is_neither_added_nor_counted_and_is_reported()
    {
        using var host = new ProductionHost();
        host.Start();

        // Templates cover levels 1 to 30, so 31 is the first level without one.
        host.World.Table!.CreateSlicedObject.Execute(31);
        host.Step(3);

        Assert.Empty(host.World.Sliced);
        Assert.False(host.Data.Progress.Data.ContainsKey(31));
        Assert.Contains(host.Errors, e => e.Contains("level 31", StringComparison.Ordinal));
        Assert.Empty(host.Unhandled);
    }

    /// <summary>
    /// The log level is not at a fixed distance from the saw level: saw 5 gets level 2, saw 9 gets
    /// level 7, and saw 1 still gets level 1.
    /// </summary>
    [Theory]
    [InlineData(CityType.Gem, 1, 9, 1)]
    [InlineData(CityType.Fruit, 5, 7, 2)]
    [InlineData(CityType.Minecraft, 9, 9, 7)]
    public void A_bonus_level_lays_out_its_city_logs_below_the_saw_level_uncounted(CityType city, int sawLevel, int count, int level)
    {
        using var host = new ProductionHost();
        host.Start();
        host.Data.ButtonBuy.Data[ShopType.Upgrade].Value = sawLevel;

        host.World.Table!.CreateBonusLevelSliceObject.Execute(city);
        // Allows a quarter second per log plus half a second, so nine logs get 2.75 seconds.
        host.StepSeconds(count * 0.25f + 0.5f);

        Assert.Equal(count, host.World.Sliced.Count);
        Assert.All(host.World.Sliced, log => Assert.Equal(level, Assert.IsType<CTimberBonus>(log).Level));
        Assert.Empty(host.Data.Progress.Data);
    }

    /// <summary>
    /// The store must be filled before a host is built on it, since the stored logs are read while
    /// the level starts.
    /// </summary>
    private static MemoryPreferenceStore Stored(string progress, int spawnLevel = 1)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(ProgressData.Key, progress);
        prefs.SetInt("TimberSpawnLevel", spawnLevel);
        return prefs;
    }

    /// <summary>
    /// Reads the saved JSON, so a test can tell a stored change from one that is only in memory; a
    /// missing key counts as no logs.
    /// </summary>
    private static Dictionary<int, int> StoredProgress(MemoryPreferenceStore prefs) =>
        System.Text.Json.JsonSerializer.Deserialize<Dictionary<int, int>>(prefs.GetString(ProgressData.Key, "{}"))!;

    /// <summary>
    /// Sorted by level, so the order in which entries were added does not affect the comparison.
    /// </summary>
    private static string Counts(IReadOnlyDictionary<int, int> counts) =>
        string.Join(" ", counts.OrderBy(p => p.Key).Select(p => $"{p.Key}:{p.Value}"));

    /// <summary>
    /// Carries only what the choice of a pair needs. The null members make FindMergePair fail at
    /// once if it starts to use the scene, and since IsCanSlice is false, a pair may not depend on
    /// it.
    /// </summary>
    private sealed class FakeLog(int level, string name) : ISliced
    {
        public string Name { get; } = name;
        public int Level { get; } = level;
        public Vector3 Position => Vector3.Zero;
        public float Radius => 0.5f;
        public Transform MoveTransform => null!;
        public SceneObject GameObject => null!;
        public ReactiveCommand<ISaw> Cut { get; } = new();
        public bool IsCanSlice => false;
        public bool IsMerged { get; set; }
        public Rigidbody Rigidbody => null!;
        public void SetCanSlice(bool value) { }
    }
}
