namespace Sawmill.Game.Sdk.Advertising;

/// <summary>The cross-promotion kinds of ad, numbered as the ad types they stand for.</summary>
public enum CrossPromoAdType
{
    None = 0,
    Banner = 4,
    InGameAds = 8,
}

/// <summary>One cross-promotion event: what was shown, of which campaign, for which app, and how it ended.</summary>
public sealed class CrossPromoAdActionParams : IAdActionParams
{
    public CrossPromoAdActionParams(AdType adType, AdActionResultType result, string placement = "")
    {
        AdType = adType;
        CrossPromoAdType = adType switch
        {
            AdType.Banner => CrossPromoAdType.Banner,
            AdType.InGameAds => CrossPromoAdType.InGameAds,
            _ => CrossPromoAdType.None,
        };
        ActionResultType = result;
        Placement = placement;
    }

    public AdType AdType { get; }

    public CrossPromoAdType CrossPromoAdType { get; }

    public AdActionResultType ActionResultType { get; }

    public int ErrorCode { get; init; }

    public string? ErrorMessage { get; init; }

    public string Placement { get; }

    public string CreativeId { get; init; } = "";

    public string CreativeName { get; init; } = "";

    public string AppName { get; init; } = "";

    public string CampaignName { get; init; } = "";

    /// <summary>The promoted app's store id.</summary>
    public string PlatformAppId { get; init; } = "";

    /// <summary>"local", "remote" or "unknown".</summary>
    public string ContentSource { get; init; } = "unknown";

    /// <summary>For a loading time-out: how many attempts timed out so far, and the seconds the last one had.</summary>
    public int AttemptCount { get; init; }

    public int TimeoutSeconds { get; init; }

    /// <summary>The event-tracking name of the content's ad type: "crosspromo_banner" or "crosspromo_ingame_ads".</summary>
    public string TrackingName { get; init; } = "";

    public string AdTypeName => AdActionParams.NameOf(AdType);
}

/// <summary>Attributes a cross-promotion click and opens the promoted app's store page.</summary>
public interface ICrossPromoClickProcessor
{
    void OnClick(CrossPromoAdActionParams click);
}
