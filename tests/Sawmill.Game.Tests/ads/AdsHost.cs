using Kelvane.Drovanel.AppManagers;
using Sawmill.Engine;
using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.Advertising;
using Sawmill.Game.Tests.Sdk;
using Sawmill.Services.Ads;

namespace Sawmill.Game.Tests.Ads;

/// <summary>
/// The whole SDK started with the simulated ad network: quick, always filling, closing its ads by itself unless a
/// test says otherwise, with a journal of the facade's static events.
/// </summary>
public sealed class AdsHost : IDisposable
{
    public AdsHost(Action<AdNetworkOptions>? network = null, Action<SdkHost>? beforeInitialize = null, bool withNetwork = true, bool withRecord = false, Action? whileStarting = null, bool crossPromo = false, Action<string>? editAssets = null)
    {
        var options = QuickNetwork();
        network?.Invoke(options);
        Sdk = new SdkHost(o =>
        {
            o.AdNetwork = withNetwork ? options : null;
            o.WithAdRecord = withRecord;
            o.EditAssets = editAssets;
        });
        Sdk.LoadFirstScene(_ => Advertising = new SceneObject("ads").AddComponent<MAdvertising>());
        QuorventAdvertising.OnAdTryShow += t => Journal.Add("try-show " + t);
        QuorventAdvertising.OnAdOpened += t => Journal.Add("opened " + t);
        QuorventAdvertising.OnAdShowFailed += t => Journal.Add("show-failed " + t);
        QuorventAdvertising.OnRewardedVideoAdRewarded += () => Journal.Add("rewarded");
        QuorventAdvertising.OnAdClosed += t => Journal.Add("closed " + t);
        // Most tests look at the mediation banner alone; the studio's own banner comes first when it is on.
        Quorvent.Settings.AdvertisingSettings.IsCrossPromoEnabled = crossPromo;
        beforeInitialize?.Invoke(Sdk);
        Quorvent.Initialize();
        whileStarting?.Invoke();
        Sdk.StepUntil(() => Quorvent.IsInitialized, deltaTime: 0.05f);
    }

    /// <summary>A network that answers at once, always fills, and whose ads last a second and close by themselves.</summary>
    public static AdNetworkOptions QuickNetwork() => new()
    {
        InitLatencySeconds = 0,
        LoadLatencyMinSeconds = 0,
        LoadLatencyMaxSeconds = 0,
        InterstitialFillRate = 1,
        RewardedFillRate = 1,
        BannerFillRate = 1,
        RewardedLengthSeconds = 1,
        InterstitialCloseAfterSeconds = 1,
        Viewer = AdViewerPolicy.WatchToEnd,
    };

    public SdkHost Sdk { get; }

    public SimulatedAdNetwork Network => Sdk.AdNetwork!;

    public MAdvertising Advertising { get; private set; } = null!;

    public AdvertisingManager Manager => (AdvertisingManager)QuorventAdvertising.AdvertisingManager!;

    public MediationAdsManager Mediation => (MediationAdsManager)Manager.MediationAdsManager!;

    public List<string> Journal { get; } = new();

    public List<AdActionResultType> Results { get; } = new();

    public void Step(float seconds, float deltaTime = 0.05f) => Sdk.Step((int)Math.Round(seconds / deltaTime), deltaTime);

    public void StepUntil(Func<bool> condition, int maxFrames = 400) => Sdk.StepUntil(condition, maxFrames, 0.05f);

    public void WaitForFill(AdType type, string placement = "p") =>
        StepUntil(() => type == AdType.Banner ? Mediation.BannerController.IsBannerAvailable() : QuorventAdvertising.IsAdAvailable(type, placement));

    public void Record(AdActionResultType result) => Results.Add(result);

    public void Dispose() => Sdk.Dispose();
}
