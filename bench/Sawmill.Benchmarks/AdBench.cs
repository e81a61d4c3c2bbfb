using Sawmill.Engine;
using Sawmill.Engine.Assets;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Storage;
using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.Advertising;
using Sawmill.Services.Ads;

namespace Sawmill.Benchmarks;

/// <summary>The whole SDK over the simulated network, started on a runtime of the benchmark's, with a rewarded video loaded.</summary>
internal static class AdBench
{
    public const string Placement = "endlevel_reward";

    /// <param name="buildScene">Builds the benchmark's scene, which the runtime starts with.</param>
    public static SimulatedAdNetwork StartSdk(GameRuntime runtime, Action? buildScene = null)
    {
        var sink = new CaptureSink();
        var log = new Sawmill.Engine.Diagnostics.Logger(sink);
        var network = new SimulatedAdNetwork(new AdNetworkOptions
        {
            InitLatencySeconds = 0,
            LoadLatencyMinSeconds = 0,
            LoadLatencyMaxSeconds = 0,
            RewardedFillRate = 1,
        }, runtime, log, null);
        QuorventStartup.Register(runtime, new QuorventEnvironment
        {
            Log = log,
            Preferences = new MemoryPreferenceStore(),
            Assets = new AssetStore(log),
            MediationClient = network,
            IsInternetReachable = () => network.IsReachable,
            // Nobody answers the privacy pop-up here, and the SDK starts only once it is answered.
            ConsentPreset = Sawmill.Services.Consent.ConsentPreset.Accept,
        });
        runtime.Scenes.Register("bench", _ => buildScene?.Invoke());
        runtime.Start("bench");
        Quorvent.Initialize();
        for (var i = 0; i < 600 && !QuorventAdvertising.IsAdAvailable(AdType.RewardedVideo, Placement); i++) runtime.Step(0.05f);
        if (!QuorventAdvertising.IsAdAvailable(AdType.RewardedVideo, Placement))
            throw new InvalidOperationException($"no rewarded video was loaded; the log ends: {string.Join(" | ", sink.Entries.TakeLast(5).Select(e => e.Message))}");
        return network;
    }
}
