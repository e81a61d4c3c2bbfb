using BenchmarkDotNet.Attributes;
using Kelvane.Drovanel.Advertising;
using Kelvane.Drovanel.AppManagers;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.UI;
using Sawmill.Game.Sdk.Advertising;
using Sawmill.Services.Ads;

namespace Sawmill.Benchmarks;

/// <summary>
/// A frame with a video button waiting for its video to become available, as a pop-up's button does while no video
/// is ready: the button's poll asks the advertising manager once a frame. The whole SDK runs over the simulated
/// network; rewarded videos are locked so the poll never ends. Time and allocations per frame, beside the same
/// frame without the poll.
/// </summary>
[MemoryDiagnoser]
public class PollingButtonBenchmarks
{
    private GameRuntime _runtime = null!;
    private SimulatedAdNetwork _network = null!;
    private RewardedVideoButtonCore _core = null!;

    [Params(false, true)]
    public bool Polling { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new GameRuntime();
        MAdvertising advertising = null!;
        Button button = null!;
        _network = AdBench.StartSdk(_runtime, () =>
        {
            advertising = new SceneObject("ads").AddComponent<MAdvertising>();
            button = new SceneObject("button").AddComponent<Button>();
        });
        QuorventAdvertising.LockAd(AdType.RewardedVideo, "bench");
        _core = new RewardedVideoButtonCore(new ReactiveCommand()) { Placement = AdBench.Placement };
        if (Polling) _core.StartPoll(advertising, button);
        for (var i = 0; i < 60; i++) _runtime.Step(1f / 60f);
        if (_core.IsPolling != Polling) throw new InvalidOperationException("the poll is not in the state asked for");
    }

    [Benchmark]
    public void Frame()
    {
        _runtime.MakeCurrent();
        _runtime.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _core.StopPoll();
        _network.Dispose();
        _runtime.Dispose();
    }
}
