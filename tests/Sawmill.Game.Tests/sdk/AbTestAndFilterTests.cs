/*
 * Checks how remote config values become A/B test records and analytics event filters. The first
 * class covers pairing the name and group keys, storing the pairs in AbTestData and reporting them
 * to analytics; the second covers parsing filter texts, matching event names and the static filter
 * slots. Tests of the whole path set the remote JSON on an SdkHost, load the first scene, call
 * Quorvent.Initialize and step until the remote config is fully initialized. Values read before
 * that point are the defaults.
 */
using Sawmill.Game.Analytics.Sdk;
using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.RemoteConfig;

namespace Sawmill.Game.Tests.Sdk;

/// <summary>
/// Follows a test from its remote keys to analytics. The theory calls Pair directly with a plain
/// dictionary, while the host tests go through the service locator and a recording analytics
/// service.
/// </summary>
public class AbTestTests
{
    /// <summary>
    /// Each row holds a label, the remote keys, the expected pairs as name=group, and the expected
    /// warnings. The id is whatever follows the key's prefix and need not be a number: q pairs with
    /// q, but 7 does not pair with 07.
    /// </summary>
    public static TheoryData<string, Dictionary<string, string>, string[], string[]> Pairs => new()
    {
        {
            "name and group share an id; a name alone is skipped",
            new() { ["AbTestName1"] = "onboarding", ["AbTestGroup1"] = "B", ["AbTestName2"] = "prices" },
            ["onboarding=B"], []
        },
        {
            "an empty name is reported",
            new() { ["AbTestName3"] = "", ["AbTestGroup3"] = "A" },
            [], ["Test name for id 3 is null or empty"]
        },
        {
            "an empty group is reported",
            new() { ["AbTestName4"] = "colors", ["AbTestGroup4"] = "" },
            [], ["Test group for id 4 is null or empty"]
        },
        {
            "ids are compared as text",
            new() { ["AbTestName7"] = "x", ["AbTestGroup07"] = "A", ["AbTestNameq"] = "y", ["AbTestGroupq"] = "C" },
            ["y=C"], []
        },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Names_and_groups_pair_by_their_id(string name, Dictionary<string, string> keys, string[] tests, string[] warnings)
    {
        var (logger, sink) = SdkHost.CaptureLogger();
        // Pair takes the name keys and group keys as two lists and reads values through the
        // callback, so no remote service is needed here.
        var found = FirebaseAbTestInstaller.Pair(
            keys.Keys.Where(k => k.StartsWith("AbTestName", StringComparison.Ordinal)),
            keys.Keys.Where(k => k.StartsWith("AbTestGroup", StringComparison.Ordinal)),
            key => keys[key], logger);

        Assert.Equal(tests, found.Select(t => $"{t.Name}={t.Group}"));
        // Compares the whole log, so rows without warnings also prove that a name or group left
        // without a partner is skipped silently. Only an empty value in a complete pair is
        // reported.
        Assert.Equal(warnings.Select(w => "Quorvent:W: [RemoteConfig] [Firebase] " + w), sink.Entries.Select(e => e.Message));
        // The name only labels the row in the test output; the discard marks it as unread on
        // purpose.
        _ = name;
    }

    /// <summary>
    /// Writes each call as one short line in a single list, so a test can compare the order of
    /// calls as well as their content. Only SetAbProperties keeps its values, since these are what
    /// the tests look at.
    /// </summary>
    private sealed class RecordingAnalytics : IRemoteConfigAnalyticsService
    {
        public List<string> Calls { get; } = new();

        public void SendFilterTestEvent(string serviceName) => Calls.Add($"test {serviceName}");

        public void SendRemotesRequested(string serviceName) => Calls.Add($"requested {serviceName}");

        public void SendRemotesResponse(string serviceName, IReadOnlyDictionary<string, string> keyValues) =>
            Calls.Add($"response {serviceName}");

        public void SendRemotesResponseError(string serviceName, string errorMessage) => Calls.Add($"error {serviceName}");

        public void SendRemotesUpdate(string serviceName, IReadOnlyDictionary<string, string> values) => Calls.Add($"update {serviceName}");

        public void SetAbProperties(string remoteServiceAbbreviation, IReadOnlyDictionary<string, string> properties) =>
            Calls.Add($"ab {remoteServiceAbbreviation} " + string.Join(",", properties.Select(p => $"{p.Key}={p.Value}")));
    }

    [Fact]
    public void Fetched_tests_reach_analytics_as_properties_under_the_backend_abbreviation()
    {
        using var host = new SdkHost(o => o.RemoteConfigJson = """{ "AbTestName1": "onboarding", "AbTestGroup1": "B" }""");
        host.LoadFirstScene();
        var analytics = new RecordingAnalytics();
        // Bound before Initialize, so that the request sent during start-up is recorded too.
        Quorvent.ServiceLocator.Bind<IRemoteConfigAnalyticsService>().FromInstance(analytics);
        Quorvent.Initialize();
        var remote = Quorvent.ServiceLocator.Resolve<IRemoteConfig>()!;
        host.StepUntil(() => remote.IsFullyInitialized);
        host.Step();

        var record = Quorvent.ServiceLocator.Resolve<AbTestData>()!;
        Assert.Equal([new ABTest("onboarding", "B")], record.ABTests);
        // The order matters: the test properties are set before the response event is sent.
        Assert.Equal(["requested FBS", "ab FBS onboarding=B", "response FBS"], analytics.Calls);
    }

    [Fact]
    public void On_the_defaults_the_test_list_is_empty_and_nothing_is_reported()
    {
        // Without remote JSON the fetch ends in an error, yet initialization still completes. The
        // calls then hold the request and the error, with no property call for the empty test
        // list.
        using var host = new SdkHost(o => o.RemoteConfigJson = null);
        host.LoadFirstScene();
        var analytics = new RecordingAnalytics();
        Quorvent.ServiceLocator.Bind<IRemoteConfigAnalyticsService>().FromInstance(analytics);
        Quorvent.Initialize();
        var remote = Quorvent.ServiceLocator.Resolve<IRemoteConfig>()!;
        host.StepUntil(() => remote.IsFullyInitialized);

        Assert.Empty(Quorvent.ServiceLocator.Resolve<AbTestData>()!.ABTests);
        Assert.Equal(["requested FBS", "error FBS"], analytics.Calls);
    }

    [Fact]
    public void A_service_that_cannot_list_keys_leaves_no_tests()
    {
        using var host = new SdkHost(o => o.RemoteConfigJson = """{ "AbTestName1": "onboarding", "AbTestGroup1": "B" }""");
        // The JSON does hold a valid pair, so the empty list comes from the unavailable service
        // and not from missing data. The option is set before the first scene loads.
        host.ClientOptions.IsAvailable = false;
        host.LoadFirstScene();
        Quorvent.Initialize();
        var remote = Quorvent.ServiceLocator.Resolve<IRemoteConfig>()!;
        host.StepUntil(() => remote.IsFullyInitialized);

        Assert.Empty(Quorvent.ServiceLocator.Resolve<AbTestData>()!.ABTests);
        Assert.Single(host.SdkLines("Quorvent:I: [RemoteConfig] [Firebase] No AB test name/group detected :"));
    }

    [Fact]
    public void A_test_list_with_a_nameless_entry_is_ignored()
    {
        var record = new AbTestData();
        var notified = 0;
        record.Updated += _ => notified++;

        record.SetAbTestData([new ABTest("a", "A")]);
        record.SetAbTestData([new ABTest("b", "B"), new ABTest("", "C")]);
        // This list would overwrite b and C had they been accepted, so the final contents prove
        // little alone. The count of two out of three calls shows that the list with the nameless
        // entry was dropped whole, its valid b included.
        record.SetAbTestData([new ABTest("a", "A")]);

        Assert.Equal([new ABTest("a", "A")], record.ABTests);
        Assert.Equal(2, notified);
    }

    /// <summary>
    /// An undefined enum value gives Unknown instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(RemoteConfigServiceType.Firebase, "FBS")]
    [InlineData(RemoteConfigServiceType.GameAnalytics, "GMA")]
    [InlineData((RemoteConfigServiceType)9, "Unknown")]
    public void Abbreviations_name_the_preferred_service(RemoteConfigServiceType service, string expected) =>
        Assert.Equal(expected, AbTestControl.AbbreviationOf(service));
}

/// <summary>
/// Covers filters from text to use: BuildFilter on single texts, CanSendEvent on names, and the
/// AnalyticsFilter slots before and after a remote fetch.
/// </summary>
public class EventFilterTests
{
    /// <summary>
    /// The tail picks the check: "error" expects the error line, null expects no info line, and
    /// other text must end the info line. Each event is written as a space, its name and a
    /// semicolon, so one empty name gives " ;". A missing BlockedEvents key gives an empty filter,
    /// but an explicit null gives none.
    /// </summary>
    public static TheoryData<string, string[]?, string?> Texts => new()
    {
        // filter text, blocked events (null: no filter), the info line's tail (null: an error instead)
        { """{"BlockedEvents":["a","b"]}""", ["a", "b"], " a; b;" },
        { """{"BlockedEvents":[]}""", [], "" },
        { """{"Other":1}""", [], "" },
        { """{"BlockedEvents":[""]}""", [""], " ;" },
        { """{"BlockedEvents":null}""", null, null },
        { "null", null, null },
        { "", null, "error" },
        { "{not json", null, "error" },
        { """{"BlockedEvents":[1]}""", null, "error" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Filter_texts_build_a_filter_or_none(string text, string[]? blocked, string? tail)
    {
        using var host = new SdkHost();
        var filter = RemoteEventControl.BuildFilter(text, "Zen");

        // The null-conditional call turns a missing filter into null, which keeps no filter apart
        // from a filter that blocks nothing.
        Assert.Equal(blocked, filter?.GetBlockedEvents());
        if (tail == "error") Assert.Single(host.SdkLines("Quorvent:E: Error during " + text + " parsing. Please check filter's json format.\n"));
        else if (tail != null) Assert.Single(host.SdkLines("Quorvent:I: Set filter for Zen from " + text + " with events" + tail));
        else Assert.Empty(host.SdkLines("Set filter for Zen"));
    }

    [Fact]
    public void Names_are_matched_exactly()
    {
        using var host = new SdkHost();
        var filter = RemoteEventControl.BuildFilter("""{"BlockedEvents":["screen_show"]}""", "Zen")!;

        Assert.False(filter.CanSendEvent("screen_show"));
        Assert.True(filter.CanSendEvent("Screen_Show"));
        // A filter built from null lets the event through and logs one line about it.
        Assert.True(new EventFilter(null).CanSendEvent("screen_show"));
        Assert.Single(host.SdkLines("Events config is null. You should not create empty filter"));
    }

    [Fact]
    public void The_slots_hold_the_shipped_defaults_from_installation_and_follow_remote_values()
    {
        // The filter is JSON inside a JSON string, hence the escaped quotes. The second value is
        // deliberately malformed.
        using var host = new SdkHost(o => o.RemoteConfigJson = """{ "AFEventsFilter": "{\"BlockedEvents\":[\"level_start\"]}", "FBSEventsFilter": "oops" }""");
        host.LoadFirstScene();
        Quorvent.Initialize();

        // Read after Initialize but before the fetch is done, so these are the defaults: one
        // filter blocks screen_show, one lets level_start pass, and one slot is empty.
        Assert.False(AnalyticsFilter.ZentricsFilter!.CanSendEvent("screen_show"));
        Assert.True(AnalyticsFilter.AppsFlyerAnalyticsFilter!.CanSendEvent("level_start"));
        Assert.Null(AnalyticsFilter.GameAnalyticsFilter);

        var remote = Quorvent.ServiceLocator.Resolve<IRemoteConfig>()!;
        host.StepUntil(() => remote.IsFullyInitialized);

        Assert.False(AnalyticsFilter.AppsFlyerAnalyticsFilter!.CanSendEvent("level_start"));
        // A malformed remote text leaves the slot null and logs a warning, while the valid filter
        // fetched with it still takes effect.
        Assert.Null(AnalyticsFilter.FirebaseAnalyticsFilter);
        Assert.Single(host.SdkLines("Quorvent:W: Set empty filter for Firebase, check for proper json format of filter"));
        Assert.NotEmpty(host.SdkLines("Quorvent:I: Set filter for AppsFlyer with events: level_start;"));
    }
}
