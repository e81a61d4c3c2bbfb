/*
 * Draws daily task sets many times over for players in chosen states and checks which kinds turn
 * up. Each test opens a CoreHost with a fixed seed before drawing, so a failure can be repeated.
 * Draws builds the player, lets Set put it into the wanted state, and then runs all its draws
 * through one DailyTaskDraw whose pool is filled once. That shared pool matters, because the rules
 * under test span a whole run and not a single draw.
 */
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Meta;
using Kelvane.Drovanel.Services;
using Kelvane.Drovanel.Utils.Data;
using Kelvane.Drovanel.Utils.Enums;
using Sawmill.Engine.Storage;
using Sawmill.Game.Foundation;
using Sawmill.Game.Tests.Core;

namespace Sawmill.Game.Tests.Meta;

/// <summary>The draws of one run, on a seeded random source, for players in the states the draw rules look at.</summary>
public sealed class DailyTaskDrawTests
{
    private const int Refreshes = 1000;

    /// <summary>
    /// Kinds that a run draws a single time.
    /// </summary>
    private static readonly DailyTaskType[] NonRepeatable = [DailyTaskType.UpgradeSaw, DailyTaskType.UpgradeIncome, DailyTaskType.EnterGame];

    public enum Player
    {
        Level9,
        Level10,
        NoCity,
        FullyUpgraded,
        LastCityNearlyBuilt,
    }

    /// <summary>
    /// The first list must be absent from all the sets, and the second must turn up at least once.
    /// The second list guards against a rule that shuts out too much.
    /// </summary>
    [Theory]
    [InlineData(Player.Level9, new[] { DailyTaskType.CompleteBonusLevel }, new DailyTaskType[0])]
    [InlineData(Player.Level10, new DailyTaskType[0], new[] { DailyTaskType.CompleteBonusLevel, DailyTaskType.EarnBar, DailyTaskType.SpendBar })]
    [InlineData(Player.NoCity, new[] { DailyTaskType.EarnBar, DailyTaskType.SpendBar }, new[] { DailyTaskType.CompleteBonusLevel })]
    [InlineData(Player.FullyUpgraded, new[] { DailyTaskType.UpgradeSaw, DailyTaskType.UpgradeIncome }, new[] { DailyTaskType.EnterGame })]
    [InlineData(Player.LastCityNearlyBuilt, new[] { DailyTaskType.SpendBar }, new[] { DailyTaskType.EarnBar })]
    public void Kinds_the_player_cannot_progress_in_are_never_drawn(Player player, DailyTaskType[] never, DailyTaskType[] drawn)
    {
        using var host = new CoreHost(seed: 5);
        var sets = Draws(player, Refreshes);

        var seen = sets.SelectMany(s => s).ToHashSet();
        Assert.Empty(seen.Intersect(never));
        // The first argument is the expected subset: the kinds in drawn must all be in seen, which
        // may hold others too.
        Assert.Superset(drawn.ToHashSet(), seen);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_thousand_refreshes_each_draw_four_kinds_none_repeating_the_set_before_and_none_of_a_single_kind_twice()
    {
        using var host = new CoreHost(seed: 11);
        var sets = Draws(Player.Level10, Refreshes);

        Assert.All(sets, s => Assert.Equal(4, s.Distinct().Count()));
        for (var i = 1; i < sets.Count; i++)
        {
            // Single kinds are left out here because the count below covers them more strictly:
            // one that came twice in a row would be counted as 2.
            var repeated = sets[i].Intersect(sets[i - 1]).Where(k => !NonRepeatable.Contains(k));
            Assert.Empty(repeated);
        }
        // Exactly 1 fails both when a single kind returns and when it never comes up in the
        // thousand sets.
        foreach (var kind in NonRepeatable) Assert.Equal(1, sets.Count(s => s.Contains(kind)));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_draw_stores_the_new_set_in_draw_order()
    {
        var prefs = new MemoryPreferenceStore();
        using var host = new CoreHost(prefs, seed: 3);
        var (data, config) = DailyTaskTableTests.Player(addLevel: 1);
        var draw = new DailyTaskDraw();
        draw.FillPool();

        draw.Draw(data, config, new DailyTaskService());

        var stored = System.Text.Json.JsonSerializer.Deserialize<Dictionary<DailyTaskType, DailyTask>>(prefs.GetString(DailyTaskActiveData.Key), GameJson.Options)!;
        // Keys are compared as sequences, so the same four kinds stored in another order would
        // fail.
        Assert.Equal(data.DailyTaskActive.Data.Keys, stored.Keys);
        Assert.Equal(4, stored.Count);
    }

    /// <summary>The kinds of each set a run draws: the first draw and then one refresh after another.</summary>
    private static List<DailyTaskType[]> Draws(Player player, int count)
    {
        var (data, config) = DailyTaskTableTests.Player(addLevel: 1, upgradeRows: 3, incomeRows: 3);
        Set(data, config, player);
        var draw = new DailyTaskDraw();
        // Filled before the first draw and not again in the loop, so what one draw uses up still
        // counts for the next.
        draw.FillPool();
        var service = new DailyTaskService();
        var sets = new List<DailyTaskType[]>();
        for (var i = 0; i < count; i++)
        {
            draw.Draw(data, config, service);
            // Copies the keys, because the next draw changes the active set.
            sets.Add(data.DailyTaskActive.Data.Keys.ToArray());
        }
        return sets;
    }

    private static void Set(MData data, MConfig config, Player player)
    {
        // Level 9 is the one state below the bonus-level limit; the other players stand at 10, so
        // only their own change sets them apart.
        data.CollectorData.Data.Value = player == Player.Level9 ? 9 : 10;
        switch (player)
        {
            case Player.NoCity:
                data.CityData.Data.Clear();
                break;
            case Player.FullyUpgraded:
                data.ButtonBuy.Data[ShopType.Upgrade].Value = 3;
                data.ButtonBuy.Data[ShopType.Income].Value = 4;
                break;
            case Player.LastCityNearlyBuilt:
                // Every city, the last one a bar short of room for a building as big as its first.
                var spawn = config.City!;
                data.CityData.Data.Clear();
                foreach (var city in Kelvane.Drovanel.Content.CityContent.Build().Cities.Select(c => c.CityType))
                    data.CityData.Data.Add(city, spawn.GetMaxBar(city));
                var last = data.CityData.Data.Last.Key;
                // Leaves room for one bar less than the building needs. With a maximum of 100 and
                // a size of 30 the value is 71, which leaves 29: bars can still be earned but not
                // spent.
                data.CityData.Data[last] = spawn.GetMaxBar(last) - spawn.GetCurBar(last) + 1;
                break;
        }
    }
}
