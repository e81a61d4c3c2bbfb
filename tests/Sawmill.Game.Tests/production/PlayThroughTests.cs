/*
 * Plays the production line for ten simulated minutes and then checks that a second host started
 * from the same preference store shows the same game. The first run holds the pointer down on
 * every frame and calls Shop once a second, which buys through TryBuy at the game's table prices.
 * Money, level, bar and logs are captured before the first host is disposed. The Table overloads
 * turn log counts into text, so the logs on the table and the stored progress can be compared
 * directly.
 */
using System.Numerics;
using Kelvane.Drovanel;
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Components.Timber;
using Kelvane.Drovanel.Systems;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Helpers;
using Kelvane.Modules.Architecture;
using R3;
using Sawmill.Engine.Storage;
using Sawmill.Game.Tests.Core;

namespace Sawmill.Game.Tests.Production;

public sealed class PlayThroughTests
{
    private const int Minutes = 10;
    /// <summary>
    /// Caps what Shop buys and also sets how long the reload waits for the logs to return.
    /// </summary>
    private const int MaxLogs = 9;

    /// <summary>
    /// Ten minutes of play at 60 frames per second: a player who holds the screen and, once a second, buys what the
    /// shop would sell through the game's own purchase levels, stopping a few seconds before the end.
    /// </summary>
    [Fact]
    public void Ten_minutes_of_play_earn_money_raise_the_level_and_come_back_the_same_after_a_reload()
    {
        var prefs = new MemoryPreferenceStore();
        long earned;
        int trips;
        (long Money, int Level, int Bar, string Table) saved;
        // The seeds are fixed to make runs repeatable, and they differ between the two hosts, so
        // matching results must come from the store and not from the same random sequence.
        using (var host = new ProductionHost(prefs, seed: 11))
        {
            host.Start();
            var game = M.Game;
            var input = host.Input;
            host.Step();
            game!.OnRoundStarted.Execute(Unit.Default);
            var data = host.Data;
            earned = 0;
            // Adds up the rises alone, so spending does not lower the total: 100 to 80 to 95
            // counts as 15.
            data.MoneyData.Money.Pairwise().Subscribe(p => earned += Math.Max(0, p.Current - p.Previous));
            trips = 0;
            data.CollectorData.LevelComplete.Subscribe(_ => trips++);

            var frames = Minutes * 60 * 60;
            for (var frame = 0; frame < frames; frame++)
            {
                host.Runtime.Input.SetPointer(new Vector2(270f, 600f), pressed: true);
                host.Step();
                // Purchases stop for the last 300 frames, so a late one has time to finish before
                // the table is compared with the stored progress.
                if (frame % 60 == 0 && frame < frames - 5 * 60) Shop(host);
            }
            Assert.True(input.IsEnabled.Value);

            Assert.Empty(host.Unhandled);
            Assert.Empty(host.Errors);
            Assert.True(trips >= 2, $"the truck left {trips} times");
            Assert.True(data.CollectorData.Data.Value >= 3, $"level {data.CollectorData.Data.Value}");
            Assert.True(earned > 100, $"earned {earned}");
            Assert.True(data.Bar.Value > 0);
            Assert.Equal(Table(data.Progress.Data), Table(host.World.Sliced));
            saved = (data.MoneyData.Money.Value, data.CollectorData.Data.Value, data.Bar.Value, Table(data.Progress.Data));
        }

        using var reloaded = new ProductionHost(prefs, seed: 12);
        reloaded.Start();
        // Allows a quarter second for each of up to nine logs plus one second: 3.25 seconds.
        reloaded.StepSeconds(MaxLogs * 0.25f + 1f);
        var again = reloaded.Data;
        Assert.Equal(saved, (again.MoneyData.Money.Value, again.CollectorData.Data.Value, again.Bar.Value, Table(reloaded.World.Sliced)));
        Assert.Equal(saved.Table, Table(again.Progress.Data));
        Assert.Empty(reloaded.Errors);
    }

    /// <summary>
    /// Makes at most one purchase per call, trying a log, then a merge, then an upgrade. One that
    /// cannot be afforded falls through to the next. A merge needs a pair to join, and an upgrade
    /// needs three logs and more than four times its price.
    /// </summary>
    private static void Shop(ProductionHost host)
    {
        var data = host.Data;
        var money = data.MoneyData.Money;
        var upgrades = data.ButtonBuy.Data;
        var logs = host.World.Sliced.Count;
        if (logs < MaxLogs && TryBuy(host, ShopType.Add, host.Tables.Add)) return;
        if (CSTableMergeSlicedObjects.FindMergePair(host.World.Sliced) != null && TryBuy(host, ShopType.Merge, host.Tables.Merge)) return;
        if (logs >= 3 && money.Value > 4L * ReadGameDataConfig.GetCost(host.Tables.Upgrade, upgrades[ShopType.Upgrade].Value))
            TryBuy(host, ShopType.Upgrade, host.Tables.Upgrade);
    }

    /// <summary>
    /// Having exactly the price is enough. The money is taken before the level rises, so whatever
    /// reacts to the new level already sees the reduced sum.
    /// </summary>
    private static bool TryBuy(ProductionHost host, ShopType upgrade, Dictionary<int, Kelvane.Drovanel.Utils.Data.GameData> table)
    {
        var data = host.Data;
        var level = data.ButtonBuy.Data[upgrade];
        var cost = ReadGameDataConfig.GetCost(table, level.Value);
        if (data.MoneyData.Money.Value < cost) return false;
        data.MoneyData.Money.Value -= cost;
        level.Value += 1;
        data.ButtonBuy.Save();
        return true;
    }

    /// <summary>
    /// Zero counts are dropped and levels sorted, so equal tables give equal text whatever their
    /// order: counts of 1 at level 3, 2 at level 1 and 0 at level 2 give "1:2 3:1".
    /// </summary>
    private static string Table(IReadOnlyDictionary<int, int> counts) =>
        string.Join(" ", counts.Where(p => p.Value > 0).OrderBy(p => p.Key).Select(p => $"{p.Key}:{p.Value}"));

    private static string Table(IEnumerable<Kelvane.Drovanel.Utils.Interfaces.ISliced> logs) =>
        Table(logs.OfType<CTimber>().GroupBy(l => l.Level).ToDictionary(g => g.Key, g => g.Count()));
}
