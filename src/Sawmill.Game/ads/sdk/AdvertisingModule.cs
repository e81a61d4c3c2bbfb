using System.Collections;
using Sawmill.Game.Sdk.Consent;

namespace Sawmill.Game.Sdk.Advertising;

/// <summary>Registration hooks of the advertising installers, run after the first scene has loaded.</summary>
public static class AdvertisingModuleConfiguration
{
    public static void Configure()
    {
        var locator = Quorvent.ServiceLocator;
        locator.AddInstaller(new MediationInstaller());
        locator.AddInstaller(new AudienceNetworkInstaller());
        locator.AddInstaller(new CrossPromo.CrossPromoInstaller());
        locator.AddInstaller(new AdvertisingModuleInstaller());
    }
}

/// <summary>Binds the mediation service with an implementor per enabled type, and the header bidder.</summary>
public sealed class MediationInstaller : AbstractServiceInstaller
{
    public override InstallerPriority Priority => InstallerPriority.AdvertisingService;

    protected override void Install()
    {
        var settings = Quorvent.Settings.AdvertisingSettings;
        var service = new MediationService();
        if (settings.IsAdTypeEnabled((int)AdType.RewardedVideo)) service.Register(new FullScreenImplementor(AdType.RewardedVideo));
        if (settings.IsAdTypeEnabled((int)AdType.Interstitial)) service.Register(new FullScreenImplementor(AdType.Interstitial));
        if (settings.IsAdTypeEnabled((int)AdType.Banner)) service.Register(new BannerImplementor());
        service.AddBidder(new HeaderBiddingAdapter());
        ServiceLocator.Bind<MediationService>().FromInstance(service);
        ServiceLocator.Bind<Sawmill.Game.Ads.Sdk.IImpressionRevenueSource>().FromInstance(service);
    }
}

public sealed class AudienceNetworkInstaller : AbstractServiceInstaller
{
    public override InstallerPriority Priority => InstallerPriority.AdvertisingService;

    protected override void Install() => ServiceLocator.Bind<IAudienceNetworkAdapter>().AsSingleton<AudienceNetworkAdapter>(true);
}

/// <summary>
/// The advertising module: binds the sources and the manager; initialising runs the manager to the end, then makes
/// the mediator and the facade object.
/// </summary>
public sealed class AdvertisingModuleInstaller : AbstractModuleInstaller
{
    public override ModuleType Module => ModuleType.Advertising;

    // Hosts without an ad network (the game's test hosts) run ad-free: no module, so every show is refused quietly.
    public override bool IsModuleNeedToBeInstalled() => QuorventCore.Current.Environment.MediationClient != null;

    protected override void InstallModule()
    {
        ServiceLocator.Bind<IMediationAdsManager>().AsSingleton<MediationAdsManager>(true);
        ServiceLocator.Bind<IAdvertisingManager>().AsSingleton<AdvertisingManager>(true);
    }

    public override IEnumerator Initialize()
    {
        var manager = ServiceLocator.Resolve<IAdvertisingManager>();
        if (manager != null) yield return manager.Initialize();
        var mediator = new AdvertisingMediator(manager, Quorvent.ServiceLocator.ResolveInterface<IWebView>(), ServiceLocator.Resolve<IConsentManager>());
        ServiceLocator.Bind<AdvertisingMediator>().FromInstance(mediator);
        ServiceLocator.Bind<QuorventAdvertising>().FromInstance(QuorventAdvertising.Create());
        IsInitialized = true;
    }
}

/// <summary>
/// Locks banners and interstitials while a web page or the consent form the game opened covers the screen.
/// It takes off only the locks it put on, so a close without its open, or a second close, unlocks nothing.
/// </summary>
public sealed class AdvertisingMediator
{
    private readonly IAdvertisingManager? _manager;
    private bool _webLocked;
    private bool _formLocked;

    public AdvertisingMediator(IAdvertisingManager? manager, IWebView? webView, IConsentManager? consent)
    {
        _manager = manager;
        if (webView != null)
        {
            webView.OnShowed += () => Lock(ref _webLocked, AdvertisingConstants.WebViewLockReason);
            webView.OnClosed += () => Unlock(ref _webLocked, AdvertisingConstants.WebViewLockReason);
        }
        if (consent != null)
        {
            consent.OnConsentFormShowed += () => Lock(ref _formLocked, AdvertisingConstants.ConcentFormLockReason);
            consent.OnConsentFormClosed += () => Unlock(ref _formLocked, AdvertisingConstants.ConcentFormLockReason);
        }
    }

    private void Lock(ref bool held, string reason)
    {
        if (_manager == null || held) return;
        held = true;
        _manager.LockAd(AdType.Banner, reason);
        _manager.LockAd(AdType.Interstitial, reason);
    }

    private void Unlock(ref bool held, string reason)
    {
        if (_manager == null || !held) return;
        held = false;
        _manager.UnlockAd(AdType.Banner, reason);
        _manager.UnlockAd(AdType.Interstitial, reason);
    }
}
