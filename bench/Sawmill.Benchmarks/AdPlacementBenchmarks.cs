using BenchmarkDotNet.Attributes;
using Kelvane.Drovanel;
using Kelvane.Drovanel.AppCore;
using Kelvane.Drovanel.Advertising;
using Sawmill.Game.Sdk.Advertising;
using Sawmill.Services.Ads;
using Sawmill.Soak;

namespace Sawmill.Benchmarks;

/// <summary>
/// One steady frame of the whole game, composed as the desktop composes it, with the simulated ad network and the
/// banner on screen: the placement systems watching touches and the cool-down, the shop row kept above the strip,
/// the overlay and the network's own frame. Nobody touches the screen, no interstitial is due (the inactivity
/// trigger is switched off remotely) and the banner does not refresh while measured. With <see cref="PollingButton"/>
/// the buy ad button over Add also asks every frame whether a video can be shown, and none ever can (the network
/// never fills one, so it retries its load every 64 s, which allocates a few kilobytes each time: about 2 B a frame
/// on average, none of it from the frame itself). Time and allocations per frame.
/// </summary>
[MemoryDiagnoser]
public class AdPlacementBenchmarks
{
    private string _dir = null!;
    private SoakGame _game = null!;

    [Params(false, true)]
    public bool PollingButton { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), $"sawmill-bench-ads-{Environment.ProcessId}");
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "remote-config.json"), """{ "IsInactiveTimeInterstitialAvailable": false, "BannerStart": 1 }""");
        var network = new AdNetworkOptions
        {
            InitLatencySeconds = 0.2f,
            LoadLatencyMinSeconds = 0.2f,
            LoadLatencyMaxSeconds = 0.2f,
            BannerFillRate = 1,
            // A polling button waits for a video that never comes; otherwise every video loads at once.
            RewardedFillRate = PollingButton ? 0 : 1,
            BannerRefreshSeconds = 1_000_000,
            Viewer = AdViewerPolicy.Player,
        };
        _game = new SoakGame(_dir, 1, new SteppedClock(new DateTimeOffset(2026, 5, 4, 9, 0, 0, TimeSpan.Zero)), network);
        if (!_game.StepUntil(() => AppCore.AppInitialized && QuorventAdvertising.AdvertisingManager?.IsBannerShowing == true, 60f))
            throw new InvalidOperationException("the banner did not come up");
        // Settled: the first cool-down over, the HUD's slides done.
        _game.StepUntil(() => false, 50f);
        if (BannerStrips.CoveredPixels(_game.Runtime) <= 0f) throw new InvalidOperationException("no banner strip is on screen");
        if (!PollingButton) return;
        var buy = _game.Runtime.FindAll<CAdvertisingBuyButton>(true).FirstOrDefault()
                  ?? throw new InvalidOperationException("the shop has no buy ad button");
        buy.Video.StartPoll(M.Advertising!, buy.Button);
        _game.StepUntil(() => false, 2f);
        if (!buy.Video.IsPolling) throw new InvalidOperationException("the buy ad button stopped polling");
    }

    [Benchmark]
    public void Frame()
    {
        _game.Runtime.MakeCurrent();
        _game.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        Directory.Delete(_dir, recursive: true);
    }
}
