/*
 * Pins down the ranges, end points, repeatability and evenness of the random source. Integer
 * ranges exclude their maximum while float ranges include both ends, so the two are tested
 * differently. Static mapping helpers are checked directly at exact steps, because random draws
 * could not be relied on to hit an end point. Where draws are used, fixed seeds keep the results
 * repeatable, apart from one comparison of two unseeded sources.
 */
using Sawmill.Engine.Platform;

namespace Sawmill.Engine.Tests.Platform;

public class RandomSourceTests
{
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 4)]
    [InlineData(int.MaxValue, int.MinValue)]
    [InlineData(0, int.MinValue)]
    public void Empty_int_range_returns_min(int min, int max)
    {
        // Equal or reversed bounds give min on each of ten draws instead of throwing, even where
        // max - min would overflow an int.
        var random = new RandomSource(1);
        for (var i = 0; i < 10; i++)
        {
            Assert.Equal(min, random.Range(min, max));
        }
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(-3, 3)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    [InlineData(int.MinValue, int.MinValue + 3)]
    public void Int_range_hits_every_value_and_never_max(int min, int max)
    {
        // The widest row has 6 values, so 1000 draws leave ample room to see them all, and the
        // fixed seed makes the outcome repeatable.
        var random = new RandomSource(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 1000; i++)
        {
            var value = random.Range(min, max);
            Assert.InRange(value, min, max - 1);
            seen.Add(value);
        }

        // With draws already held to min..max - 1, max - min distinct values means none was
        // missed: -3 to 3 gives 6, from -3 to 2.
        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void The_widest_int_range_spans_negative_and_positive()
    {
        var random = new RandomSource(3);
        // The span here is 2^32 - 1, which does not fit in an int. About a quarter of fair draws
        // fall beyond one billion on either side, so both checks below would expose a wrapped or
        // halved span.
        var draws = Enumerable.Range(0, 1000).Select(_ => random.Range(int.MinValue, int.MaxValue)).ToList();

        Assert.DoesNotContain(int.MaxValue, draws);
        Assert.Contains(draws, d => d < -1_000_000_000);
        Assert.Contains(draws, d => d > 1_000_000_000);
    }

    [Fact]
    public void Unit_mapping_reaches_both_ends_exactly_and_is_evenly_stepped()
    {
        Assert.Equal(0f, RandomSource.UnitInclusive(0));
        Assert.Equal(1f, RandomSource.UnitInclusive(RandomSource.UnitSteps));
        Assert.True(RandomSource.UnitInclusive(RandomSource.UnitSteps - 1) < 1f);
        Assert.Equal(0.5f, RandomSource.UnitInclusive(RandomSource.UnitSteps / 2));
        // Neighbouring steps must map to different floats. The stride of 4099 samples the steps to
        // keep the loop short.
        for (uint step = 1; step <= RandomSource.UnitSteps; step += 4099)
        {
            Assert.True(RandomSource.UnitInclusive(step) > RandomSource.UnitInclusive(step - 1));
        }
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 7.25f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(1e-30f, 3e38f)]
    [InlineData(5f, -5f)]
    [InlineData(0.1f, 0.1f)]
    public void Float_range_includes_both_ends_and_stays_inside(float min, float max)
    {
        // The ends must match exactly, since rounding in an interpolation formula can otherwise
        // miss max by a small amount.
        Assert.Equal(min, RandomSource.Lerp(min, max, 0f));
        Assert.Equal(max, RandomSource.Lerp(min, max, 1f));

        // The 5 to -5 row shows that reversed float bounds are accepted, so the limits are sorted
        // before checking.
        var low = Math.Min(min, max);
        var high = Math.Max(min, max);
        for (uint step = 0; step <= RandomSource.UnitSteps; step += 65_537)
        {
            Assert.InRange(RandomSource.Lerp(min, max, RandomSource.UnitInclusive(step)), low, high);
        }

        var random = new RandomSource(11);
        for (var i = 0; i < 1000; i++)
        {
            Assert.InRange(random.Range(min, max), low, high);
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_another_seed_does_not()
    {
        // Mixing five kinds of draw from one source also checks that they advance its state in the
        // same way on both runs.
        static List<double> Draw(RandomSource random) =>
            Enumerable.Range(0, 200).SelectMany(_ => new double[]
            {
                random.Next(), random.NextDouble(), random.Value, random.Range(-50, 50), random.Range(-1f, 1f),
            }).ToList();

        Assert.Equal(Draw(new RandomSource(42)), Draw(new RandomSource(42)));
        Assert.NotEqual(Draw(new RandomSource(42)), Draw(new RandomSource(43)));
        Assert.NotEqual(Draw(new RandomSource(0)), Draw(new RandomSource(1)));
        Assert.NotEqual(Draw(new RandomSource()), Draw(new RandomSource()));
    }

    [Fact]
    public void Draws_are_evenly_spread()
    {
        const int buckets = 10;
        const int draws = 100_000;
        var random = new RandomSource(2026);
        var ints = new int[buckets];
        var floats = new int[buckets];
        var doubles = new int[buckets];
        for (var i = 0; i < draws; i++)
        {
            ints[random.Range(0, buckets)]++;
            // Value can be exactly 1, which would give index 10, so it is folded into the last
            // bucket. NextDouble stays below 1 and needs no such guard.
            floats[Math.Min((int)(random.Value * buckets), buckets - 1)]++;
            doubles[(int)(random.NextDouble() * buckets)]++;
        }

        // Chi-squared with 9 degrees of freedom stays below 27.9 in 99.9% of fair runs; the seed fixes this one.
        foreach (var counts in new[] { ints, floats, doubles })
        {
            var expected = draws / (double)buckets;
            // Expected is 10,000 per bucket. If all ten buckets were off by 100, each would add
            // 100 * 100 / 10,000 = 1, for a total of 10.
            var chiSquared = counts.Sum(c => (c - expected) * (c - expected) / expected);
            Assert.True(chiSquared < 27.9, $"chi-squared {chiSquared:F1} for [{string.Join(", ", counts)}]");
        }

        var next = Enumerable.Range(0, 1000).Select(_ => random.Next()).ToList();
        Assert.All(next, n => Assert.InRange(n, 0, int.MaxValue - 1));
        // Seeing the upper half of the range shows that the top bit of the result is in use.
        Assert.Contains(next, n => n > int.MaxValue / 2);
    }
}
