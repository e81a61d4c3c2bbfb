namespace Sawmill.Game.Ads.Sdk;

/// <summary>One paid ad impression, as the mediation reports its revenue.</summary>
public sealed record ImpressionRevenueData(string AdFormat, string NetworkName, string AdUnitId, string Placement, double Revenue, string Currency);

/// <summary>The mediation's impression-level revenue callbacks.</summary>
public interface IImpressionRevenueSource
{
    event Action<ImpressionRevenueData>? ImpressionRevenuePaid;
}
