/*
 * Sends level reports through CommonEvents and checks two results: the event names an adapter
 * sends and the level number left in the preferences. Each case edits the settings, and may add an
 * override asset, through EditAssets. BackendPlan is bound before AnalyticsSdk.Start, and its Sent
 * list is then compared with the expected names. The last test never starts the SDK and expects
 * the same call to have no effect.
 */
using Sawmill.Game.Analytics.Sdk;
using Sawmill.Game.Sdk;
using Sawmill.Game.Tests.Sdk;

namespace Sawmill.Game.Tests.Analytics;

/// <summary>The level rule of an adapter with the cloud backend's values: every fifth level up to 20, completions only.</summary>
public sealed class LevelRuleTests
{
    private const string Key = AnalyticsGameService.CurrentNotifiedLevelCompleteKey;

    /// <summary>
    /// The listed levels replace the standard rule instead of adding to it: 5 and 10 are no longer
    /// sent, and 30 is sent although it lies past 20.
    /// </summary>
    private const string FirebaseOverride =
        """{ "ModulesToOverride": "Firebase", "OverridableModulesData": [ { "AnalyticsModule": "Firebase", "GameEventsOverride": [3, 30] } ] }""";

    /// <summary>
    /// Firebase is named as overridden but has no entry of its own, so the standard rule stays in
    /// force: 3 is dropped and 5 is sent.
    /// </summary>
    private const string OverrideWithoutEntry =
        """{ "ModulesToOverride": "Firebase, AppsFlyer", "OverridableModulesData": [ { "AnalyticsModule": "AppsFlyer", "GameEventsOverride": [3] } ] }""";

    /// <summary>
    /// A level is sent when it fits the rule and lies above the stored one, but each completion is
    /// stored. So 10 then 5 sends only 10 and leaves 5, and 25 is stored without being sent. The
    /// legacy system skips the comparison, so a repeated 5 goes out twice. A null in the last
    /// column means the key was never written.
    /// </summary>
    public static TheoryData<string, bool, string?, int[], bool, string[], int?> Cases => new()
    {
        { "fresh, 5 twice", false, null, [5, 5], true, ["af_level_achieved5"], 5 },
        { "legacy sends each time", true, null, [5, 5, 10, 15, 20, 20], true,
            ["af_level_achieved5", "af_level_achieved5", "af_level_achieved10", "af_level_achieved15", "af_level_achieved20", "af_level_achieved20"], 20 },
        { "not a fifth, past 20", false, null, [3, 25], true, [], 25 },
        { "the store follows downwards", false, null, [10, 5], true, ["af_level_achieved10"], 5 },
        { "override", false, FirebaseOverride, [3, 5, 10, 30], true, ["af_level_achieved3", "af_level_achieved30"], 30 },
        { "module without entry", false, OverrideWithoutEntry, [3, 5], true, ["af_level_achieved5"], 5 },
        { "not completed", false, null, [5, 10], false, [], null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Completions_reach_the_adapter_by_its_rule_and_the_last_one_is_stored(
        string what, bool legacy, string? overrideAsset, int[] levels, bool completed, string[] sent, int? stored)
    {
        using var host = new SdkHost(o => o.EditAssets = folder =>
        {
            var settings = Path.Combine(folder, Settings.AssetName + ".json");
            // Matches the exact text, including the single space. If the settings were formatted
            // differently, nothing would be replaced and the legacy case would run under the
            // normal rule.
            File.WriteAllText(settings, File.ReadAllText(settings).Replace("\"UseLegacyEventSystem\": false", $"\"UseLegacyEventSystem\": {(legacy ? "true" : "false")}"));
            if (overrideAsset != null) File.WriteAllText(Path.Combine(folder, AnalyticsEventsOverrideSettings.AssetName + ".json"), overrideAsset);
        });
        var plan = BackendPlan.BindTo(Quorvent.ServiceLocator);
        AnalyticsSdk.Start(host, new RecordingInstaller<AlphaBackend>());
        host.StepUntil(() => Quorvent.IsInitialized);
        // Drops whatever the start itself sent, so the comparison sees only the level reports.
        plan.Sent.Clear();

        foreach (var level in levels)
        {
            // A start goes out before each completion, yet the expected lists hold only completion
            // names, so a start that sent an event would fail the case.
            CommonEvents.NotifyLevelStart(level, level.ToString(System.Globalization.CultureInfo.InvariantCulture));
            CommonEvents.NotifyLevelCompleted(level, level.ToString(System.Globalization.CultureInfo.InvariantCulture), completed);
        }

        Assert.True(sent.SequenceEqual(plan.Sent.Select(e => e.Name)), $"{what}: sent {string.Join(", ", plan.Sent.Select(e => e.Name))}");
        // HasKey separates a key that was never written from a stored zero.
        Assert.Equal(stored, host.Preferences.HasKey(Key) ? host.Preferences.GetInt(Key) : null);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Before_the_sdk_has_a_game_dispatcher_level_reports_go_nowhere()
    {
        using var host = new SdkHost();
        // The scene is loaded but AnalyticsSdk.Start is not called, so the report finds no
        // dispatcher. It must be dropped quietly, with no stored level and no error.
        host.LoadFirstScene();

        CommonEvents.NotifyLevelCompleted(5, "5", true);

        Assert.False(host.Preferences.HasKey(Key));
        Assert.Empty(host.Log.Errors);
    }
}
