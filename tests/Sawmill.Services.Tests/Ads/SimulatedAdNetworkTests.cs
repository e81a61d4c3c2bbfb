/*
 * Checks that the simulated ad network repeats itself exactly for a given seed and that its
 * options loader repairs bad settings. Serve runs a fixed series of loads against a fresh runtime
 * and returns the outcomes as text, so two runs can be compared as lists. The loader test writes a
 * temporary settings file, loads it and removes the folder even when an assertion fails.
 */
using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;
using Sawmill.Services.Ads;

namespace Sawmill.Services.Tests.Ads;

public class SimulatedAdNetworkTests
{
    private static List<string> Serve(int seed)
    {
        using var runtime = new GameRuntime(new RuntimeOptions());
        var log = new Logger(new CaptureSink());
        using var network = new SimulatedAdNetwork(new AdNetworkOptions { Seed = seed, InterstitialFillRate = 0.5, BannerFillRate = 1 }, runtime, log, null);
        var served = new List<string>();
        // Both handlers are attached before Initialize and write to one list, so fills and
        // failures keep the order in which they arrive.
        network.Loaded += ad => served.Add($"{ad.Format} {ad.Network} {ad.CreativeId} {ad.Revenue}");
        network.LoadFailed += (format, _, code, _) => served.Add($"{format} failed {code}");
        network.Initialize(true, ["interstitial", "video"]);
        for (var i = 0; i < 12; i++)
        {
            network.Load(i % 2 == 0 ? AdFormat.Interstitial : AdFormat.Rewarded, i % 2 == 0 ? "interstitial" : "video");
            // Forty steps of 0.05 s make 2 s, more than the default maximum latency of 1.2 s, so
            // each load is answered before the next begins and twelve loads give twelve lines.
            for (var f = 0; f < 40; f++) runtime.Step(0.05f);
        }
        return served;
    }

    [Fact]
    public void One_seed_gives_the_same_fills_networks_and_revenues()
    {
        var first = Serve(7);
        Assert.Equal(12, first.Count);
        Assert.Equal(first, Serve(7));
        Assert.NotEqual(first, Serve(8));
        // Depends on seed 7 leaving at least one request unfilled; a change in how random numbers
        // are drawn may call for another seed.
        Assert.Contains(first, line => line.Contains("failed 204"));
    }

    /// <summary>
    /// Row one clamps 3 to 1 and negatives to 0. In row two the maximum of 1 is raised to the
    /// minimum of 2, and the missing rewarded rate falls back to 0.9. Row three is cut off, so the
    /// defaults apply.
    /// </summary>
    [Theory]
    [InlineData("""{ "InterstitialFillRate": 3, "RewardedFillRate": -1, "LoadLatencyMinSeconds": -2, "LoadLatencyMaxSeconds": -5, "Networks": [] }""", 1, 0, 0f, 0f)]
    [InlineData("""{ "InterstitialFillRate": 0.25, "LoadLatencyMinSeconds": 2, "LoadLatencyMaxSeconds": 1 }""", 0.25, 0.9, 2f, 2f)]
    [InlineData("""{ "InterstitialFillRate": """, 0.9, 0.9, 0.3f, 1.2f)]
    public void The_settings_file_is_clamped_and_a_malformed_one_gives_the_defaults_and_one_error(
        string json, double interstitialFill, double rewardedFill, float minLatency, float maxLatency)
    {
        var dir = Directory.CreateTempSubdirectory("sawmill-adnet-");
        try
        {
            var path = Path.Combine(dir.FullName, "mediation-network.json");
            File.WriteAllText(path, json);
            var sink = new CaptureSink();

            var options = AdNetworkOptions.Load(path, new Logger(sink), seed: 42);

            Assert.Equal(interstitialFill, options.InterstitialFillRate);
            Assert.Equal(rewardedFill, options.RewardedFillRate);
            Assert.Equal(minLatency, options.LoadLatencyMinSeconds);
            Assert.Equal(maxLatency, options.LoadLatencyMaxSeconds);
            Assert.Equal(42, options.Seed);
            // An empty network list in the file also ends up with three networks.
            Assert.Equal(3, options.Networks.Count);
            Assert.Equal(json.TrimEnd().EndsWith('}') ? 0 : 1, sink.Entries.Count(e => e.Level == LogLevel.Error));
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
