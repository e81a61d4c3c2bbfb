/*
 * Checks the consent texts on two levels. The first tests call the static text functions of
 * DebugTesterContent directly with empty, missing or unreadable stores, with no game running. The
 * last one boots the game with a preset that accepts the consent form, reads the tab's rows
 * through Info, presses its buttons through Button, and confirms the effect in the log of consent
 * requests.
 */
using Kelvane.Drovanel;
using Kelvane.Drovanel.UI;
using Sawmill.Engine.Storage;
using Sawmill.Game.Sdk.Consent;
using Sawmill.Game.Sdk.Debugging;
using Sawmill.Game.Tests.Ui;
using Sawmill.Services.Consent;
using Sawmill.Services.Records;
using static Sawmill.Game.Tests.Ui.StartupHost;

namespace Sawmill.Game.Tests.Debug;

/// <summary>The debug panel's "Privacy Policy" tab: what it reads from the consent manager and the stores, and its two buttons.</summary>
public sealed class PrivacyTabTests
{
    /// <summary>
    /// The tab's name is also its key: opening, updating and looking up its content all use this
    /// string.
    /// </summary>
    private const string Tab = "Privacy Policy";

    /// <summary>
    /// Searches inactive objects too, so a row is found even when its tab is hidden. Single makes a
    /// missing or repeated label fail the test.
    /// </summary>
    private static string Info(QVSDKDebug panel, string label) =>
        panel.Content[Tab].SceneObject.GetComponentsInChildren<DebugInfo>(includeInactive: true).Single(i => i.Title!.Text == label).Text.Text;

    private static DebugButton Button(QVSDKDebug panel, string label) =>
        panel.Content[Tab].SceneObject.GetComponentsInChildren<DebugButton>(includeInactive: true).Single(b => b.Title!.Text == label);

    /// <summary>
    /// An empty store and no store at all differ: the first gives form number 1, the second a dash.
    /// </summary>
    [Fact]
    public void Without_a_manager_or_a_stored_choice_the_tab_says_so()
    {
        var empty = new MemoryPreferenceStore();
        Assert.Equal("No consent manager is bound", DebugTesterContent.ConsentStatusText(null));
        Assert.Equal("1", DebugTesterContent.FormNumberText(empty));
        Assert.Equal("-", DebugTesterContent.FormNumberText(null));
        Assert.Equal("no TC string stored", DebugTesterContent.PurposesText(empty));
    }

    /// <summary>
    /// The two strings fail at different stages, the first when it is split into segments and the
    /// second when its core segment is decoded, and the tab passes on the decoder's own message for
    /// each.
    /// </summary>
    [Theory]
    [InlineData("not a tc string!", "Invalid segment 'not a tc string!'")]
    [InlineData("CQ", "Unable to decode TcfEuV2CoreSegment 'CQ'")]
    public void A_stored_string_that_does_not_decode_shows_the_decoders_message(string stored, string message)
    {
        var platform = new MemoryPreferenceStore();
        platform.SetString(ConsentKeys.TcString, stored);
        Assert.Equal(message, DebugTesterContent.PurposesText(platform));
    }

    [Fact]
    public void After_accept_all_the_tab_shows_the_choice_and_its_buttons_reset_and_show_the_form()
    {
        using var host = new StartupHost(consent: ConsentPreset.Accept, beforeStart: h => h.Runtime.Prefs.SetInt("TutorialStage", 6));
        host.StepUntil(() => host.AppInitialized && M.Gui?.TryGet<Kelvane.Drovanel.Cheats.CheatsScreen>() != null, 10f);
        host.StepFor(0.6f);
        var panel = QVSDKDebug.Instance;
        panel.OpenTab(Tab);
        panel.SetDebugActive(true);
        // The rows are read afresh here, so the values checked below are current and not those
        // from when the tab was built.
        panel.UpdateTab(Tab);
        host.Step();

        Assert.Equal("required: no, mutable: yes", Info(panel, "Consent status"));
        // One higher than the 1 that an empty store gives, as a choice has now been stored.
        Assert.Equal("2", Info(panel, "Form number"));
        Assert.Equal("1 2 3 4 5 6 7 8 9 10 11", Info(panel, "Purposes"));
        Assert.True(Button(panel, "Reset consent").Button.Interactable);

        // The preset answers the form as it opens, so the platform's record shows what the buttons reached.
        int Count(string call) => RecordReader.Read(host.Game.Paths.ConsentRequestsLog).Lines.Count(l => l.Name == call);
        // The start-up may have logged this call already, so the test looks for one more than the
        // count so far.
        var shown = Count("ShowPrivacyOptionsForm");
        Click(host, Button(panel, "Show consent form").Transform);
        // The log is read again on each poll, until the new line appears or five seconds pass.
        host.StepUntil(() => Count("ShowPrivacyOptionsForm") == shown + 1, 5f);

        Click(host, Button(panel, "Reset consent").Transform);
        Assert.Equal(1, Count("Reset"));
        // The reset changes the consent state; the row is then refreshed by hand before it is
        // read. Only "mutable" changes, from yes to no.
        panel.UpdateTab(Tab);
        Assert.Equal("required: no, mutable: no", Info(panel, "Consent status"));
    }
}
