namespace Sawmill.Game.Analytics.Sdk;

// The two ad dispatchers are bound with the module so that backend installers can reach them; their steps arrive
// with the advertising events.

/// <summary>The dispatcher of mediation ad events.</summary>
public interface IAnalyticsMediationAdsService;

/// <summary>The dispatcher of cross-promotion ad events.</summary>
public interface IAnalyticsCrossPromoAdsService;

public sealed class AnalyticsMediationAdsService : IAnalyticsMediationAdsService;

public sealed class AnalyticsCrossPromoAdsService : IAnalyticsCrossPromoAdsService;

/// <summary>
/// Hands the backends' identifiers to the publisher-side service. Bound with the module; the hand-over needs the
/// cloud, attribution and publisher-side backends, which come later.
/// </summary>
public sealed class AnalyticsServicesEvents;
