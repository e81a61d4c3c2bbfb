/*
 * Defines the ad types, the outcomes and the record that carries one ad event from a source to
 * listeners and analytics. A source fills an AdActionParams and listeners read it as
 * IAdActionParams. Code that needs mediation data tests for IMediationAdActionParams, as
 * AdvertisingManager does before it reports to mediation analytics.
 */
namespace Sawmill.Game.Sdk.Advertising;

/// <summary>
/// One bit per type, so rewarded video plus banner is 5. AdvertisingManager looks up locks and
/// sources by a single type, and a combined value finds neither.
/// </summary>
[Flags]
public enum AdType
{
    None = 0,
    RewardedVideo = 1,
    Interstitial = 2,
    Banner = 4,
    InGameAds = 8,
}

public enum AdActionResultType
{
    Unknown = -1,
    /// <summary>
    /// Zero, so a result that was never assigned reads as Error, not as Unknown.
    /// </summary>
    Error = 0,
    Success = 1,
    Skip = 2,
    NoInternet = 3,
    NotAvailable = 4,
}

/// <summary>One ad event as a source reports it.</summary>
public interface IAdActionParams
{
    AdType AdType { get; }

    AdActionResultType ActionResultType { get; }

    int ErrorCode { get; }

    string? ErrorMessage { get; }

    string Placement { get; }

    string CreativeId { get; }

    string AdTypeName { get; }
}

public interface IMediationAdActionParams : IAdActionParams
{
    string MediationName { get; }

    string AdFormatName { get; }

    string AdNetworkName { get; }

    string CountryCode { get; }

    double Revenue { get; }

    IReadOnlyDictionary<string, object?> GetImpressionParameters();
}

/// <summary>The record every ad source fills.</summary>
public sealed class AdActionParams : IMediationAdActionParams
{
    /// <summary>
    /// Shared by the records that set no impression data, so their readers get an empty dictionary,
    /// not null.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, object?> s_noImpression = new Dictionary<string, object?>();

    public AdActionParams(AdType adType, AdActionResultType result, string placement = "")
    {
        AdType = adType;
        ActionResultType = result;
        Placement = placement;
    }

    public AdType AdType { get; }

    public AdActionResultType ActionResultType { get; set; }

    public int ErrorCode { get; init; }

    public string? ErrorMessage { get; init; }

    public string Placement { get; set; }

    public string CreativeId { get; init; } = "";

    public string AdTypeName => NameOf(AdType);

    public string MediationName { get; init; } = "";

    public string AdFormatName { get; init; } = "";

    public string AdNetworkName { get; init; } = "";

    public string CountryCode { get; init; } = "";

    public double Revenue { get; init; }

    public IReadOnlyDictionary<string, object?> Impression { get; init; } = s_noImpression;

    public IReadOnlyDictionary<string, object?> GetImpressionParameters() => Impression;

    /// <summary>
    /// Types without a name of their own use the enum name in lower case: InGameAds gives
    /// "ingameads", and a combined value gives a comma-separated list.
    /// </summary>
    public static string NameOf(AdType type) => type switch
    {
        AdType.RewardedVideo => "video",
        AdType.Interstitial => "interstitial",
        AdType.Banner => "banner",
        _ => type.ToString().ToLowerInvariant(),
    };
}

public static class AdvertisingConstants
{
    public const string WebViewLockReason = "DisplayWebView";
    public const string ConcentFormLockReason = "DisplayCMP";
}
