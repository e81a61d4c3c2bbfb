using BenchmarkDotNet.Attributes;
using Sawmill.Engine;
using Sawmill.Game.Sdk.Advertising;
using Sawmill.Services.Ads;

namespace Sawmill.Benchmarks;

/// <summary>
/// A rewarded button's per-frame question, with the whole SDK started over the simulated network and a video
/// loaded: the check also reports "needed" to the mediation service each time. Time and allocations per call.
/// </summary>
[MemoryDiagnoser]
public class AdAvailabilityBenchmarks
{
    private GameRuntime _runtime = null!;
    private SimulatedAdNetwork _network = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new GameRuntime();
        _network = AdBench.StartSdk(_runtime);
    }

    [Benchmark]
    public bool IsRewardedVideoAvailable()
    {
        _runtime.MakeCurrent();
        return QuorventAdvertising.IsAdAvailable(AdType.RewardedVideo, AdBench.Placement);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _network.Dispose();
        _runtime.Dispose();
    }
}
