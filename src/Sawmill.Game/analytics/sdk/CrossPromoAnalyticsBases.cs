/*
 * Names the cross-promotion ad events and turns the steps of banner and in-game ads into them. The
 * lowest base class makes every step a no-op, the one above it adds the sequence number and the
 * shared parameter maps, and the banner and in-game classes override the steps they report. The
 * number links events: a show raises it, and the clicks and play errors that follow carry the same
 * value. It must therefore be raised before a map is built.
 */
using Sawmill.Game.Sdk.Advertising;

namespace Sawmill.Game.Analytics.Sdk;

/// <summary>Names of the cross-promotion ad events.</summary>
public static class CrossPromoEvents
{
    /// <summary>The cross-promotion stands in for a mediation in the events that name one.</summary>
    public const string MediationName = "CrossPromo";

    /// <summary>
    /// The names carrying "_cp" belong to the cross-promotion alone; the visibility and click names
    /// have no such mark, and the banner's click names its mediation instead.
    /// </summary>
    public static class Banner
    {
        public const string Showed = "ad_banner_show_cp";
        public const string Closed = "ad_banner_hide_cp";
        public const string PlayError = "ad_banner_show_error_cp";
        public const string VisibilityChanged = "ad_banner_visible";
        public const string Clicked = "ad_banner_click";
    }

    public static class InGame
    {
        public const string VisibilityChanged = "ad_ingameads_visible";
        public const string Showed = "ad_ingameads_show_cp";
        public const string Clicked = "ad_ingameads_click";
        public const string PlayError = "ad_ingameads_show_error_cp";
        public const string Timeout = "ad_ingameads_timeout_cp";
    }

    /// <summary>
    /// One set of keys for both ad kinds, so the same fact has the same name in banner and in-game
    /// events.
    /// </summary>
    public static class Parameters
    {
        public const string CreativeId = "creative_id";
        public const string Source = "source";
        public const string Error = "error";
        public const string Retry = "retry";
        public const string Timeout = "timeout";
        public const string Number = "num";
        public const string Mediation = "med";
        public const string Visible = "visible";
        public const string Placement = "placement";
    }
}

/// <summary>Base of a backend's simple cross-promotion adapter: every step does nothing until overridden.</summary>
public abstract class AbstractAnalyticsCrossPromoAds : IAnalyticsCrossPromoAds
{
    public virtual void SendAdVisibilityChanged(CrossPromoAdActionParams p, bool isVisible) { }
    public virtual void SendAdClicked(CrossPromoAdActionParams p) { }
    public virtual void SendAdShow(CrossPromoAdActionParams p) { }
    /// <summary>
    /// Neither of the two classes with counters overrides this step, so an impression sends no
    /// event unless a backend's own adapter does so.
    /// </summary>
    public virtual void SendAdImpressionReceived(CrossPromoAdActionParams p) { }
    public virtual void SendAdClosed(CrossPromoAdActionParams p) { }
    public virtual void SendAdPlayError(CrossPromoAdActionParams p) { }
    public virtual void SendAdLoadingTimeout(CrossPromoAdActionParams p) { }
}

/// <summary>
/// Shared by the cross-promotion counter adapters: a sequence number per launch, from 0, raised by each show
/// before its event is built.
/// </summary>
public abstract class AbstractAnalyticsCrossPromoAdsWithCounters(IAnalytics analytics) : AbstractAnalyticsCrossPromoAds
{
    protected IAnalytics Analytics { get; } = analytics;

    /// <summary>
    /// Belongs to the adapter instance, so banner and in-game adapters count separately. For
    /// in-game ads, a show gives 1, a click on it reports 1, a loading time-out then gives 2 and
    /// the next show 3. A click or an error before the first show reports 0.
    /// </summary>
    public int Number { get; protected set; }

    /// <summary>
    /// Carries no number, since a change of visibility is not tied to a particular show; the state
    /// is sent as "on" or "off".
    /// </summary>
    protected static Dictionary<string, object?> Visibility(CrossPromoAdActionParams p, bool isVisible) => new()
    {
        [CrossPromoEvents.Parameters.Visible] = isVisible ? "on" : "off",
        [CrossPromoEvents.Parameters.Placement] = p.Placement,
    };

    /// <summary>
    /// Reads the number but does not raise it, so a caller that starts a new number has to do that
    /// first.
    /// </summary>
    protected Dictionary<string, object?> Shown(CrossPromoAdActionParams p) => new()
    {
        [CrossPromoEvents.Parameters.Number] = Number,
        [CrossPromoEvents.Parameters.CreativeId] = p.CreativeId,
        [CrossPromoEvents.Parameters.Source] = p.ContentSource,
    };

    /// <summary>
    /// The parameters of a show plus the error message. The number stays that of the latest show,
    /// since a play error does not raise it.
    /// </summary>
    protected Dictionary<string, object?> Failed(CrossPromoAdActionParams p)
    {
        var parameters = Shown(p);
        parameters[CrossPromoEvents.Parameters.Error] = p.ErrorMessage;
        return parameters;
    }

    protected void Send(string eventName, IDictionary<string, object?>? parameters, bool force = false) =>
        Analytics.SendEvent(eventName, parameters, force);
}

/// <summary>The cross-promotion banner's events; clicks are forced.</summary>
public abstract class AbstractAnalyticsCrossPromoBannerAdsWithCounters(IAnalytics analytics) : AbstractAnalyticsCrossPromoAdsWithCounters(analytics)
{
    public override void SendAdVisibilityChanged(CrossPromoAdActionParams p, bool isVisible) =>
        Send(CrossPromoEvents.Banner.VisibilityChanged, Visibility(p, isVisible));

    /// <summary>
    /// Unlike the in-game click, this one names the mediation. It builds its own map because it
    /// reports the placement and not the content source that Shown would add.
    /// </summary>
    public override void SendAdClicked(CrossPromoAdActionParams p) => Send(CrossPromoEvents.Banner.Clicked, new Dictionary<string, object?>
    {
        [CrossPromoEvents.Parameters.Mediation] = CrossPromoEvents.MediationName,
        [CrossPromoEvents.Parameters.Number] = Number,
        [CrossPromoEvents.Parameters.CreativeId] = p.CreativeId,
        [CrossPromoEvents.Parameters.Placement] = p.Placement,
    }, true);

    public override void SendAdShow(CrossPromoAdActionParams p)
    {
        // Raised first, so the first show of a launch is number 1.
        Number++;
        Send(CrossPromoEvents.Banner.Showed, Shown(p));
    }

    /// <summary>
    /// Sent without parameters, so a close cannot be matched to its show by number. The in-game
    /// class has no counterpart and leaves the step empty.
    /// </summary>
    public override void SendAdClosed(CrossPromoAdActionParams p) => Send(CrossPromoEvents.Banner.Closed, null);

    public override void SendAdPlayError(CrossPromoAdActionParams p) => Send(CrossPromoEvents.Banner.PlayError, Failed(p));
}

/// <summary>The cross-promotion in-game video's events; clicks are forced, and a loading time-out starts a new number.</summary>
public abstract class AbstractAnalyticsCrossPromoInGameAdsWithCounters(IAnalytics analytics) : AbstractAnalyticsCrossPromoAdsWithCounters(analytics)
{
    public override void SendAdVisibilityChanged(CrossPromoAdActionParams p, bool isVisible) =>
        Send(CrossPromoEvents.InGame.VisibilityChanged, Visibility(p, isVisible));

    public override void SendAdClicked(CrossPromoAdActionParams p) => Send(CrossPromoEvents.InGame.Clicked, new Dictionary<string, object?>
    {
        [CrossPromoEvents.Parameters.Number] = Number,
        [CrossPromoEvents.Parameters.CreativeId] = p.CreativeId,
        [CrossPromoEvents.Parameters.Placement] = p.Placement,
    }, true);

    public override void SendAdShow(CrossPromoAdActionParams p)
    {
        Number++;
        Send(CrossPromoEvents.InGame.Showed, Shown(p));
    }

    public override void SendAdPlayError(CrossPromoAdActionParams p) => Send(CrossPromoEvents.InGame.PlayError, Failed(p));

    /// <summary>
    /// Only in-game ads report this step; for a banner it stays the empty one of the base.
    /// </summary>
    public override void SendAdLoadingTimeout(CrossPromoAdActionParams p)
    {
        // A time-out uses up a number of its own, so it is not mistaken for a part of the show
        // before it, and the shows' numbers can have gaps.
        Number++;
        var parameters = Shown(p);
        parameters[CrossPromoEvents.Parameters.Retry] = p.AttemptCount;
        parameters[CrossPromoEvents.Parameters.Timeout] = p.TimeoutSeconds;
        Send(CrossPromoEvents.InGame.Timeout, parameters);
    }
}
