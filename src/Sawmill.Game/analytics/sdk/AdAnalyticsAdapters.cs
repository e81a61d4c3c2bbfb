using Sawmill.Game.Sdk.Advertising;

namespace Sawmill.Game.Analytics.Sdk;

/// <summary>A backend's adapter for the steps of one kind of mediated ad.</summary>
public interface IAnalyticsMediationAds
{
    void SendAdRequested(IMediationAdActionParams p);
    void SendAdLoaded(IMediationAdActionParams p);
    void SendAdLoadFailed(IMediationAdActionParams p);
    void SendAdTryShow(IMediationAdActionParams p);
    void SendAdShow(IMediationAdActionParams p);
    void SendAdShowFailed(IMediationAdActionParams p);
    void SendAdNeeded(IMediationAdActionParams p);
    void SendAdFullyWatched(IMediationAdActionParams p);
    void SendAdClosed(IMediationAdActionParams p);
    void SendAdClicked(IMediationAdActionParams p);
    void SendAdImpressionReceived(IMediationAdActionParams p);
}

/// <summary>A backend's adapter for the mediation SDK's own start.</summary>
public interface IAnalyticsAdMediations
{
    void SendMediationInit(string mediationName, string version);
    void SendMediationInitSuccess(string mediationName, string version);
    void SendMediationInitFail(string mediationName, string version);
}

/// <summary>A mediation adapter that also hears the requests made through the mediation's custom adapters (bidders).</summary>
public interface IAnalyticsAdMediationsWithCustomAdapters : IAnalyticsAdMediations
{
    void SendCustomAdapterAdRequestStart(ICustomAdapterRequestAdData data);
    void SendCustomAdapterAdRequestSuccess(ICustomAdapterRequestAdData data);
    void SendCustomAdapterAdRequestFail(ICustomAdapterRequestAdData data);
    void SendCustomAdapterAdRequestTimeout(ICustomAdapterRequestAdData data);
}

/// <summary>A backend's adapter for the steps of one kind of cross-promotion ad.</summary>
public interface IAnalyticsCrossPromoAds
{
    void SendAdVisibilityChanged(CrossPromoAdActionParams p, bool isVisible);
    void SendAdClicked(CrossPromoAdActionParams p);
    void SendAdShow(CrossPromoAdActionParams p);
    void SendAdImpressionReceived(CrossPromoAdActionParams p);
    void SendAdClosed(CrossPromoAdActionParams p);
    void SendAdPlayError(CrossPromoAdActionParams p);
    void SendAdLoadingTimeout(CrossPromoAdActionParams p);
}

/// <summary>One request made through a custom adapter of the mediation, and how it ended.</summary>
public interface ICustomAdapterRequestAdData
{
    string Mediation { get; }

    string Adapter { get; }

    AdType AdType { get; }

    /// <summary>Seconds the request took (0 at its start).</summary>
    float Time { get; }

    int ErrorCode { get; }

    string? ErrorMessage { get; }

    /// <summary>Further entries the adapter adds; may be absent.</summary>
    IReadOnlyDictionary<string, object?>? Data { get; }
}

public sealed record CustomAdapterRequestAdData(string Mediation, string Adapter, AdType AdType) : ICustomAdapterRequestAdData
{
    public float Time { get; init; }

    public int ErrorCode { get; init; }

    public string? ErrorMessage { get; init; }

    public IReadOnlyDictionary<string, object?>? Data { get; init; }
}
