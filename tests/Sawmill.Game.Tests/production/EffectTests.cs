/*
 * Checks which particle effects the saw line sprays, how many, where and for how long, by running
 * the production world frame by frame. Tests call EffectLine.Start to get a line emptied of logs,
 * put a Level under the blade or fire a world command, step time, then compare spawn counts and
 * positions. EffectLine records spawns from a frame-end hook, so a puff still counts after it has
 * gone back to the pool. Level and RunningBonusLevel supply just enough of the game's interfaces
 * to choose the gap and the bonus city.
 */
using System.Numerics;
using Kelvane.Drovanel;
using Kelvane.Drovanel.Components.Saw;
using Kelvane.Drovanel.Components.Table;
using Kelvane.Drovanel.Systems;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Interfaces;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Particles;
using Effect = Kelvane.Drovanel.Systems.CSSawEffects.CuttingEffect;

namespace Sawmill.Game.Tests.Production;

public sealed class EffectTests
{
    /// <summary>
    /// The rows sit on both sides of the two borders: a gap of 0 or less is Easy, 1 to 3 is Normal,
    /// and 4 or more is Hard.
    /// </summary>
    [Theory]
    [InlineData(-3, Effect.Easy)]
    [InlineData(0, Effect.Easy)]
    [InlineData(1, Effect.Normal)]
    [InlineData(3, Effect.Normal)]
    [InlineData(4, Effect.Hard)]
    [InlineData(9, Effect.Hard)]
    public void The_gap_chooses_the_strength_of_the_sawdust(int difference, Effect effect)
    {
        Assert.Equal(effect, CSSawEffects.EffectForDifference(difference));
    }

    /// <summary>
    /// With no context the gap picks the effect. Doubled income and a running bonus level override
    /// it, as with gap -2, which would be Easy but sprays Gem, while the speed reward leaves the
    /// choice to the gap. The counts fit a puff at the start and one about every quarter second (0,
    /// 0.25, 0.5, 0.75 and 1.0 make five), except for Easy, which gives one in that time.
    /// </summary>
    [Theory]
    [InlineData("", 0, "Easy cutting effect", 1)]
    [InlineData("", -2, "Easy cutting effect", 1)]
    [InlineData("", 2, "Normal cutting effect", 5)]
    [InlineData("", 5, "Hard cutting effect", 5)]
    [InlineData("doubled income", 0, "Reward cutting effect", 5)]
    [InlineData("speed reward", 5, "Hard cutting effect", 5)]
    [InlineData("bonus level", -2, "Gem cutting effect", 5)]
    public void What_the_saw_sprays_while_it_cuts(string context, int gap, string effect, int inOneSecond)
    {
        using var line = EffectLine.Start();
        var reward = line.Host.World.RewardBonusLevel;
        switch (context)
        {
            case "doubled income":
                reward.BonusRewardLevelType = BonusRewardLevelType.First;
                reward.Activate.Execute(Unit.Default);
                break;
            case "speed reward":
                reward.BonusRewardLevelType = BonusRewardLevelType.Third;
                reward.Activate.Execute(Unit.Default);
                break;
            case "bonus level":
                line.Host.World.SetBonusLevel(new RunningBonusLevel(CityType.Gem));
                break;
        }

        // The gap is the level of the log above the saw's, plus 4.
        line.Saw.CuttingObjects.Add(new Level(line.Saw.Level + gap - 4));
        // The extra tenth of a second takes the run clearly past the one-second mark, so the puff
        // due there is counted whatever the frame rounding.
        line.Host.StepSeconds(1.1f);

        Assert.Equal(inOneSecond, line.SpawnedSoFar(effect));
        // Equal totals mean that no other effect was sprayed beside the expected one, and that no
        // puff has yet gone back to the pool.
        Assert.Equal(inOneSecond, line.Spawned.Count);
        // Taken once, ahead of the blade where the cut began; the saw has moved on since.
        var position = line.Spawned[0].Transform.Position;
        Assert.All(line.Spawned, s => Assert.Equal(position, s.Transform.Position));
        // Copies the saw's X and Y but the puff's own Z, so the puff must line up with the blade
        // in everything except its place along Z.
        Assert.Equal(line.Saw.Position with { Z = position.Z }, position);
        Assert.True(position.Z < line.Saw.Position.Z + line.Saw.SlicedRadius);
        Assert.Empty(line.Host.Errors);
    }

    [Fact]
    public void Puffs_stop_when_the_last_log_leaves_the_blade_and_each_goes_back_to_the_pool_after_its_lifetime()
    {
        using var line = EffectLine.Start();
        // Two levels above the saw makes a gap of 6, well inside Hard.
        var log = new Level(line.Saw.Level + 2);
        line.Saw.CuttingObjects.Add(log);
        line.Host.StepSeconds(0.6f);
        Assert.Equal(3, line.Spawned.Count);

        line.Saw.CuttingObjects.Remove(log);
        line.Host.StepSeconds(1f);
        Assert.Equal(3, line.SpawnedSoFar("Hard cutting effect"));

        // By now at least 2.5 seconds have passed since the last puff, so they must all have been
        // returned, though the recorded total stays at 3.
        line.Host.StepSeconds(1.5f);
        Assert.Empty(line.Spawned);

        line.Saw.CuttingObjects.Add(log);
        // A tenth of a second is enough for one puff, because a new cut sprays at once. Emptying
        // the list with Clear must stop the spray just as Remove did, hence a total of 4 and not
        // more.
        line.Host.StepSeconds(0.1f);
        line.Saw.CuttingObjects.Clear();
        line.Host.StepSeconds(1f);
        Assert.Equal(4, line.SpawnedSoFar("Hard cutting effect"));
        Assert.Empty(line.Host.Errors);
    }

    [Fact]
    public void A_merged_log_appears_in_a_puff_and_a_bought_one_does_not()
    {
        using var line = EffectLine.Start();
        var table = (CTable)line.Host.World.Table!;
        // A log created at the current spawn level counts as bought, and one created a level
        // higher counts as merged.
        var spawnLevel = line.Host.Data.TimberSpawnLevel.Value;

        table.CreateSlicedObject.Execute(spawnLevel);
        line.Host.Step();
        Assert.Equal(0, line.SpawnedSoFar("Merge effect"));

        table.CreateSlicedObject.Execute(spawnLevel + 1);
        line.Host.Step();
        Assert.Equal(1, line.SpawnedSoFar("Merge effect"));
        var puff = line.Spawned.Single(s => s.Name.StartsWith("Merge", StringComparison.Ordinal));
        Assert.True(Vector3.Distance(table.CreatePosition, puff.Transform.Position) < 1e-3f);
        line.Host.StepSeconds(1.05f);
        Assert.DoesNotContain(line.Spawned, s => s.Name.StartsWith("Merge", StringComparison.Ordinal));
    }

    [Fact]
    public void A_city_outside_the_cities_sprays_nothing()
    {
        using var line = EffectLine.Start();
        M.Config!.Effect!.SpawnBonusCuttingEffect(CityType.None, Vector3.Zero);
        // The Candy call goes through the same method and does spawn, which shows that the None
        // call was ignored and that the effects were not simply missing.
        M.Config.Effect.SpawnBonusCuttingEffect(CityType.Candy, Vector3.Zero);

        Assert.Equal(1, line.SpawnedSoFar("Candy cutting effect"));
        Assert.Single(line.Spawned);
        Assert.Empty(line.Host.Errors);
    }

    [Fact]
    public void The_saw_bursts_on_an_upgrade_trails_while_accelerated_and_glows_through_the_speed_reward()
    {
        using var line = EffectLine.Start();
        var saw = line.Saw;
        // Inactive children are included so that the burst is found even if its object is switched
        // off before the upgrade.
        var burst = saw.SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true).Single(p => p.SceneObject.Name == "Upgrade burst");
        var trail = saw.Transform.Find("Acceleration trail")!.SceneObject;
        var boost = saw.Transform.Find("Speed boost")!.SceneObject;
        Assert.False(burst.IsPlaying);
        Assert.False(trail.ActiveSelf);
        Assert.False(boost.ActiveSelf);

        // No frame is stepped from here on, so the effects must react within the change
        // notification itself.
        line.Host.Data.ButtonBuy.Data[ShopType.Upgrade].Value = 2;
        Assert.True(burst.IsPlaying);

        saw.IsAccelerated.Value = true;
        Assert.True(trail.ActiveSelf);
        saw.IsAccelerated.Value = false;
        Assert.False(trail.ActiveSelf);

        var reward = line.Host.World.RewardBonusLevel;
        // The First reward must leave the boost dark; it lights for Third and goes out on
        // Deactivate.
        reward.BonusRewardLevelType = BonusRewardLevelType.First;
        reward.Activate.Execute(Unit.Default);
        Assert.False(boost.ActiveSelf);
        reward.BonusRewardLevelType = BonusRewardLevelType.Third;
        reward.Activate.Execute(Unit.Default);
        Assert.True(boost.ActiveSelf);
        reward.Deactivate.Execute(Unit.Default);
        Assert.False(boost.ActiveSelf);
    }

    /// <summary>The production line without logs, so that only what a test puts under the blade is cut.</summary>
    private sealed class EffectLine : IDisposable
    {
        /// <summary>
        /// Names in order of spawning. Entries stay after the instance is returned, which lets
        /// tests count over a whole run.
        /// </summary>
        private readonly List<string> _spawned = new();

        private EffectLine(ProductionHost host) => Host = host;

        public ProductionHost Host { get; }

        public CSaw Saw => (CSaw)Host.World.Saw!;

        /// <summary>The effect instances now out of the pool.</summary>
        public List<SceneObject> Spawned => M.Pool!.SpawnPool!.Spawned.ToList();

        /// <summary>
        /// Records first, so spawns made since the last frame end are included, as when a test
        /// calls the effect directly without stepping. Matching is by the start of the name, so
        /// anything that follows the effect's name is ignored.
        /// </summary>
        public int SpawnedSoFar(string effect)
        {
            Record();
            return _spawned.Count(name => name.StartsWith(effect, StringComparison.Ordinal));
        }

        /// <summary>
        /// The order matters. The world runs for three seconds, then its logs are destroyed and
        /// both lists cleared so nothing refers to them. One more frame passes before the pool is
        /// emptied, and the recording hook comes last, so puffs from the setup are not counted.
        /// </summary>
        public static EffectLine Start()
        {
            var host = new ProductionHost();
            host.Start();
            host.StepSeconds(3f);
            foreach (var log in host.World.Sliced) SceneObject.Destroy(log.GameObject);
            host.World.Sliced.Clear();
            host.World.Saw!.CuttingObjects.Clear();
            host.Step();
            M.Pool!.DespawnAllSpawnPool();
            var line = new EffectLine(host);
            host.Runtime.AddHook(FramePhase.FrameEnd, line.Record);
            return line;
        }

        // Every instance seen out of the pool, once per spawn.
        private readonly HashSet<SceneObject> _out = new();

        /// <summary>
        /// Add returns true just for an instance not already known to be out, so one that stays out
        /// for many frames is counted once. IntersectWith then forgets those that were returned,
        /// which lets a reused instance count again. For that it must be seen back in the pool at
        /// some frame end.
        /// </summary>
        private void Record()
        {
            var now = M.Pool!.SpawnPool!.Spawned;
            foreach (var instance in now)
                if (_out.Add(instance)) _spawned.Add(instance.Name);
            _out.IntersectWith(now);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// A log reduced to its level. The interface member is implemented explicitly because a C# type
    /// may not declare a member with its own name.
    /// </summary>
    private sealed record Level(int Value) : ILevel
    {
        int ILevel.Level => Value;
    }

    /// <summary>
    /// Reports a bonus level as already started in the given city, which is what makes the saw pick
    /// that city's effect. The commands are there to satisfy the interface and nothing in these
    /// tests fires them.
    /// </summary>
    private sealed class RunningBonusLevel(CityType city) : IBonusLevel
    {
        public bool IsStartBonus => true;

        public CityType CityType { get; set; } = city;

        public ReactiveCommand Next { get; } = new();

        public ReactiveCommand ActivateBonusLevel { get; } = new();

        public ReactiveCommand FinishBonusLevel { get; } = new();
    }
}
