/*
 * Pins down how a roulette sector is drawn by weight. The draw tests build a small wheel, feed the
 * picker one scripted float and compare the sector's name, and the scripted source also records
 * the range it was asked for, which shows the total the picker computed. The last two tests cover
 * the rules that feed the draw: how a remote weight is read and when the skin is forced. Error
 * cases run inside a core host, whose captured errors are part of what is asserted.
 */
using Kelvane.Drovanel.Configs;
using Kelvane.Drovanel.Roulette;
using Kelvane.Drovanel.Utils.Enums;
using Sawmill.Game.Tests.Core;
using Sawmill.Game.Tests.Foundation;

namespace Sawmill.Game.Tests.Meta;

public sealed class RouletteDrawTests
{
    private sealed record Sector(string Name);

    private static readonly WeightedRandom<Sector> Picker = new();

    /// <summary>
    /// Keeps the sectors in the order given, which matters because the running weight is summed in
    /// that order.
    /// </summary>
    private static List<WeightedRandom<Sector>.ItemContainer> Wheel(params (string Name, float Weight)[] sectors) =>
        [.. sectors.Select(s => new WeightedRandom<Sector>.ItemContainer(new Sector(s.Name), s.Weight))];

    // Weights A 100, B 75, C 50, D 0 (total 225); r is what the source gives in [0, 225].
    [Theory]
    [InlineData(0f, "A")]
    [InlineData(99.99f, "A")]
    [InlineData(100f, "B")]
    [InlineData(174.9f, "B")]
    [InlineData(175f, "C")]
    [InlineData(225f, "C")]
    public void The_draw_picks_the_first_sector_whose_running_weight_exceeds_r_and_r_at_the_total_the_last_weighted_one(float r, string expected)
    {
        using var host = new CoreHost();
        var random = new ScriptedRandom(floats: [r]);

        // The running weights are 100, 175, 225 and 225. With r = 175 the second sum does not
        // exceed r, so C wins; with r = 225 no sum does, and the draw falls back to C rather than
        // to the weightless D.
        var drawn = Picker.GetRandomWeightedItems(Wheel(("A", 100f), ("B", 75f), ("C", 50f), ("D", 0f)), random);

        Assert.Equal(expected, drawn!.Name);
        Assert.Equal(["[0,225]"], random.Requests);
    }

    [Fact]
    public void A_negative_weight_counts_as_nothing()
    {
        using var host = new CoreHost();
        var random = new ScriptedRandom(floats: [0f]);

        Assert.Equal("B", Picker.GetRandomWeightedItems(Wheel(("A", -50f), ("B", 10f)), random)!.Name);
        // The range shows that A adds 0 and not -50 to the total, so r = 0 already lands on B.
        Assert.Equal(["[0,10]"], random.Requests);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_empty_wheel_or_one_without_weight_draws_nothing_and_is_logged(bool empty)
    {
        using var host = new CoreHost();
        var random = new ScriptedRandom();

        Assert.Null(Picker.GetRandomWeightedItems(empty ? Wheel() : Wheel(("A", 0f), ("B", -3f)), random));
        // With no weight to share out, the picker must return before it asks the source for a
        // number.
        Assert.Empty(random.Requests);
        Assert.Contains("Sector not found", Assert.Single(host.Errors));
    }

    [Fact]
    public void A_negative_remote_weight_is_logged_and_counts_as_nothing()
    {
        using var host = new CoreHost();
        var config = new RouletteFirebaseConfig { WeightTimberLevelUp = -4 };

        Assert.Equal(0, config.GetWeight(RouletteRewardType.TimberLevelUp));
        Assert.Equal(75, config.GetWeight(RouletteRewardType.DoubleSoftCurrency));
        Assert.Contains("TimberLevelUp is -4", Assert.Single(host.Errors));
    }

    [Theory]
    [InlineData(14, false, false)]
    [InlineData(15, false, true)]
    [InlineData(40, true, false)]
    public void The_roulette_skin_is_forced_from_the_fifteenth_spin_until_it_is_owned(int countSpin, bool owned, bool forced)
    {
        Assert.Equal(forced, RouletteDrawRules.IsTimeGetSpecialSkin(countSpin, new RouletteFirebaseConfig().NumberSpinBeforeDropSkin, owned));
    }
}
