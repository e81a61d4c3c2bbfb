/*
 * Holds four filter texts with built-in defaults, to be overridden by remote values under the
 * given keys. The texts stay unparsed here, so a malformed one is noticed only by the code that
 * builds a filter from it.
 */
namespace Sawmill.Game.Sdk.RemoteConfig;

/// <summary>The remote event filters of four analytics services, one JSON text each.</summary>
[RemoteConfigData(IsPermanent: false)]
public sealed class FilterData : AbstractRemoteData<FilterData>
{
    public const string DefaultValue = "{\"BlockedEvents\":[\"\"]}";

    /// <summary>
    /// Until a remote text replaces it, this holds back the listed ad, screen, consent, ANR and
    /// remote configuration events for one service, while the other three use DefaultValue.
    /// </summary>
    public const string ZenDefaultFilter =
        "{\"BlockedEvents\":[\"ad_banner_request\",\"ad_inter_request\",\"ad_inter_response\",\"ad_inter_try_show\","
        + "\"ad_inter_needed\",\"ad_reward_request\",\"ad_reward_response\",\"ad_reward_try_show\",\"custom_ad_banner_request\","
        + "\"custom_ad_banner_response\",\"custom_ad_reward_request\",\"custom_ad_reward_response\",\"custom_ad_inter_request\","
        + "\"custom_ad_inter_response\",\"screen_show\",\"screen_action\",\"cmp_choice\",\"anr_detected\","
        + "\"anr_false_positive_detected\",\"remote_config_request\",\"remote_config_response\",\"remote_config_response_error\","
        + "\"remote_config_update\"]}";

    /// <summary>
    /// The remote key differs from the field name, so renaming the field does not change the key.
    /// </summary>
    [RemoteKeyOverride("ZenEventsFilter")]
    public string ZentricsFilter = ZenDefaultFilter;

    [RemoteKeyOverride("AMEventsFilter")]
    public string AppMetricaAnalyticsFilter = DefaultValue;

    [RemoteKeyOverride("FBSEventsFilter")]
    public string FirebaseAnalyticsFilter = DefaultValue;

    [RemoteKeyOverride("AFEventsFilter")]
    public string AppsFlyerAnalyticsFilter = DefaultValue;

    public override FilterData GetInstance => this;
}
