using BenchmarkDotNet.Attributes;
using Sawmill.Engine;
using Sawmill.Engine.Assets;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Storage;
using Sawmill.Game.Sdk;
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
        var log = new Sawmill.Engine.Diagnostics.Logger(new CaptureSink());
        _network = new SimulatedAdNetwork(new AdNetworkOptions
        {
            InitLatencySeconds = 0,
            LoadLatencyMinSeconds = 0,
            LoadLatencyMaxSeconds = 0,
            RewardedFillRate = 1,
        }, _runtime, log, null);
        var network = _network;
        QuorventStartup.Register(_runtime, new QuorventEnvironment
        {
            Log = log,
            Preferences = new MemoryPreferenceStore(),
            Assets = new AssetStore(log),
            MediationClient = network,
            IsInternetReachable = () => network.IsReachable,
        });
        _runtime.Scenes.Register("bench", _ => { });
        _runtime.Start("bench");
        Quorvent.Initialize();
        for (var i = 0; i < 600 && !QuorventAdvertising.IsAdAvailable(AdType.RewardedVideo, "endlevel_reward"); i++) _runtime.Step(0.05f);
        if (!QuorventAdvertising.IsAdAvailable(AdType.RewardedVideo, "endlevel_reward"))
            throw new InvalidOperationException("no rewarded video was loaded");
    }

    [Benchmark]
    public bool IsRewardedVideoAvailable()
    {
        _runtime.MakeCurrent();
        return QuorventAdvertising.IsAdAvailable(AdType.RewardedVideo, "endlevel_reward");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _network.Dispose();
        _runtime.Dispose();
    }
}
