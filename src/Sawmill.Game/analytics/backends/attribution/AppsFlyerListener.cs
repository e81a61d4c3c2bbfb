using Sawmill.Engine;
using Sawmill.Services.Analytics;

namespace Sawmill.Game.Analytics.AppsFlyer;

/// <summary>Receives the attribution SDK's callbacks and passes them on as events.</summary>
public interface IAppsFlyerListener
{
    event Action<string>? InviteLinkGenerated;

    event Action<string>? InviteLinkGeneratedFailure;

    /// <summary>The conversion data as JSON text.</summary>
    event Action<string>? ConversionDataSuccess;

    event Action<string>? ConversionDataFail;

    event Action<string>? CrossPromoLinkGenerated;

    event Action<AttributionDeepLink>? DeepLinkReceived;

    /// <summary>Where the SDK delivers its callbacks; none once the listener is destroyed.</summary>
    IAttributionReceiver? SceneComponent { get; }

    /// <summary>The listener's scene object, if it has one.</summary>
    SceneObject? SceneObject { get; }
}

public interface IAppsFlyerListenerFactory
{
    IAppsFlyerListener? CreateListener();
}

/// <summary>Makes the listener as a persistent scene object of its own.</summary>
public sealed class AppsFlyerListenerFactory : IAppsFlyerListenerFactory
{
    public const string ListenerObjectName = "AppsFlyerListener";

    public IAppsFlyerListener CreateListener()
    {
        var host = new SceneObject(ListenerObjectName);
        var listener = host.AddComponent<AppsFlyerListener>();
        host.MarkPersistent();
        return listener;
    }
}

/// <summary>The scene component the SDK calls back; it drops every handler when destroyed.</summary>
public sealed class AppsFlyerListener : Component, IAppsFlyerListener, IAttributionReceiver
{
    private bool _isDestroyed;

    public event Action<string>? InviteLinkGenerated;

    public event Action<string>? InviteLinkGeneratedFailure;

    public event Action<string>? ConversionDataSuccess;

    public event Action<string>? ConversionDataFail;

    public event Action<string>? CrossPromoLinkGenerated;

    public event Action<AttributionDeepLink>? DeepLinkReceived;

    public IAttributionReceiver? SceneComponent => _isDestroyed ? null : this;

    SceneObject? IAppsFlyerListener.SceneObject => _isDestroyed ? null : SceneObject;

    public void OnConversionDataSuccess(string conversionJson) => ConversionDataSuccess?.Invoke(conversionJson);

    public void OnConversionDataFail(string error) => ConversionDataFail?.Invoke(error);

    public void OnDeepLink(AttributionDeepLink result) => DeepLinkReceived?.Invoke(result);

    public void OnStoreLinkGenerated(string link) => CrossPromoLinkGenerated?.Invoke(link);

    public void OnInviteLinkGenerated(string link) => InviteLinkGenerated?.Invoke(link);

    public void OnInviteLinkFailed(string error) => InviteLinkGeneratedFailure?.Invoke(error);

    protected override void OnDestroy()
    {
        InviteLinkGenerated = null;
        InviteLinkGeneratedFailure = null;
        ConversionDataSuccess = null;
        ConversionDataFail = null;
        CrossPromoLinkGenerated = null;
        DeepLinkReceived = null;
        _isDestroyed = true;
    }
}
