/*
 * Boots the whole game in a StartupHost and checks how a new player's privacy consent is asked
 * for, stored and shown again. The host is stepped by hand until the pop-up and then the
 * platform's form appear. A test, or a preset, answers them, and the outcome is read from the
 * preference stores, the request log and the host's error list. The order matters: the pop-up
 * leads to the form, and the app initialises only once the form is answered. A stored policy flag
 * skips the pop-up, and the settings screen can open the form a second time.
 */
using Kelvane.Drovanel;
using Kelvane.Drovanel.AppCore;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.UI;
using Kelvane.Gui;
using Sawmill.Engine;
using Sawmill.Engine.UI;
using Sawmill.Game.Content;
using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.Consent;
using Sawmill.Services.Consent;
using Sawmill.Services.Records;
using static Sawmill.Game.Tests.Ui.StartupHost;

namespace Sawmill.Game.Tests.Ui;

/// <summary>A new player's consent in the booted game: the pop-up over the loader, the form, and the stored choice.</summary>
public sealed class ConsentStartupTests
{
    /// <summary>
    /// The cast holds only while the host boots with the local platform; another implementation
    /// would end the test here with an InvalidCastException.
    /// </summary>
    private static LocalConsentPlatform Platform(StartupHost host) => (LocalConsentPlatform)host.Game.Environment.ConsentPlatform!;

    /// <summary>
    /// Searches the scene again on every call, so it can serve as the polled condition of
    /// StepUntil; null means the pop-up is not there.
    /// </summary>
    private static PrivacyPolicyController? Popup(StartupHost host) => host.Runtime.FindFirst<PrivacyPolicyController>();

    /// <summary>The purposes the stored TC string consents to, read back by the game's decoder.</summary>
    private static string DecodedPurposes(StartupHost host)
    {
        // Keeps the first 11 purposes as one character each, in order, so consent to the first and
        // seventh alone reads "10000010000".
        var tc = new TcfEuV2(host.Game.Environment.PlatformPreferences.GetString(ConsentKeys.TcString));
        return string.Concat(tc.GetPurposeConsents().Take(11).Select(p => p ? '1' : '0'));
    }

    /// <summary>Waits for the pop-up and taps Continue.</summary>
    private static void Continue(StartupHost host)
    {
        // The window's button can be reached only once the pop-up exists, hence the wait before
        // the click.
        host.StepUntil(() => Popup(host) != null, 2f);
        Click(host, Popup(host)!.CurrentWindow!.AcceptButton.Transform);
    }

    /// <summary>The consent form, once it is up.</summary>
    private static ConsentFormView Form(StartupHost host, float within = 1f)
    {
        host.StepUntil(() => Platform(host).ShownForm != null, within);
        return Platform(host).ShownForm!;
    }

    /// <summary>
    /// The tutorial stage is written before the caller's own hook runs, so a test's hook can still
    /// overwrite it.
    /// </summary>
    private static StartupHost Ask(Action<StartupHost>? beforeStart = null, Action<Sawmill.Game.Startup.GameDataPaths>? platformPrefsFile = null) =>
        new(consent: ConsentPreset.Ask, beforeStart: h =>
        {
            h.Runtime.Prefs.SetInt(TutorConst.TutorialStageKey, 6);
            beforeStart?.Invoke(h);
        }, platformPrefsFile: platformPrefsFile);

    [Theory]
    [InlineData(ConsentPreset.Accept, "11111111111", "accept_all")]
    [InlineData(ConsentPreset.Reject, "00000000000", "reject_all")]
    public void A_preset_answers_the_pop_up_and_the_form_and_the_stored_string_decodes_to_its_choice(ConsentPreset preset, string purposes, string action)
    {
        using var host = new StartupHost(consent: preset);
        // Nothing is clicked here: the preset has to answer both the pop-up and the form, or the
        // app never gets this far.
        host.StepUntil(() => host.AppInitialized);

        Assert.Equal(purposes, DecodedPurposes(host));
        // The choice is stored twice, inside the encoded string and as plain digits, and the two
        // must agree.
        Assert.Equal(purposes, host.Game.Environment.PlatformPreferences.GetString(ConsentKeys.PurposeConsents));
        Assert.Equal((1, 1), (host.Runtime.Prefs.GetInt(PrivacyPolicyConstants.GdprKey), host.Runtime.Prefs.GetInt(PrivacyPolicyConstants.TcfGdprKey)));
        var lines = RecordReader.Read(host.Game.Paths.ConsentRequestsLog).Lines;
        // The whole sequence is compared, so an extra or repeated request fails too. Choice comes
        // last, which is why the next check reads the final line.
        Assert.Equal(["RequestConsentInfoUpdate", "LoadConsentForm", "ShowPrivacyOptionsForm", "Choice"], lines.Select(l => l.Name));
        Assert.Equal(action, lines[^1].Params.GetProperty("action").GetString());
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_new_player_reads_the_pop_up_over_the_loader_then_chooses_purposes_in_the_form_and_the_game_starts()
    {
        using var host = Ask();
        host.StepUntil(() => Popup(host) != null, 2f);
        var popup = Popup(host)!;

        Assert.Equal(PrivacyPolicyDefaults.TcfDescription, popup.CurrentWindow!.DescriptionText.Text);
        var popupOrder = popup.GetComponent<Canvas>()!.SortingOrder;
        Assert.True(popupOrder > BootScene.SortingOrder);
        // A second without an answer must not let the start-up run on behind the pop-up.
        host.StepFor(1f);
        Assert.False(host.AppInitialized);
        Click(host, popup.CurrentWindow.AcceptButton.Transform);

        var form = Form(host);
        Assert.True(form.GetComponent<Canvas>()!.SortingOrder > popupOrder);
        // One click on toggles 0 and 6 gives ones at the first and seventh places below, so the
        // form must open with its toggles off.
        Click(host, form.Toggles[0].Transform);
        Click(host, form.Toggles[6].Transform);
        Click(host, form.SaveChoicesButton.Transform);

        host.StepUntil(() => host.AppInitialized);
        Assert.Equal("10000010000", DecodedPurposes(host));
        // The number stands at 2 after the one start-up form; the settings test, which opens a
        // second form, expects 3.
        Assert.Equal(2, host.Runtime.Prefs.GetInt(AdMobConsentManager.FormNumberKey));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_settings_consent_button_shows_the_stored_choice_again_and_the_back_key_closes_it_unchanged()
    {
        using var host = Ask();
        Continue(host);
        Click(host, Form(host).AcceptAllButton.Transform);
        host.StepUntil(() => M.Gui?.TryGet<GameScreen>() != null);
        host.StepFor(0.6f);
        // Taken before the form is reopened, to show later that closing it with the back key
        // rewrites nothing.
        var stored = host.Game.Environment.PlatformPreferences.GetString(ConsentKeys.TcString);

        Click(host, M.Gui!.TryGet<TopPanel>()!.SettingsButton.Transform);
        host.StepFor(0.5f);
        var settings = M.Gui.TryGet<SettingsScreen>()!;
        Assert.True(settings.CmpButton.SceneObject.ActiveSelf);
        Click(host, settings.CmpButton.Transform);

        var form = Form(host, within: 2f);
        // Opening the form from the settings also closes the settings screen.
        Assert.Null(M.Gui.TryGet<SettingsScreen>());
        Assert.True(form.IsDismissable);
        // Accept all was pressed at start-up, so a form that loads the stored choice shows every
        // toggle on.
        Assert.All(form.Toggles, t => Assert.True(t.IsOn));
        host.Runtime.Input.SetKey(Key.Escape, true);
        host.Step();
        host.Runtime.Input.SetKey(Key.Escape, false);
        host.StepFor(0.5f);

        Assert.Null(Platform(host).ShownForm);
        Assert.Equal(stored, host.Game.Environment.PlatformPreferences.GetString(ConsentKeys.TcString));
        Assert.Equal(3, host.Runtime.Prefs.GetInt(AdMobConsentManager.FormNumberKey));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Time_spent_reading_the_pop_up_and_the_form_does_not_count_as_the_sdk_keeping_silent()
    {
        using var host = Ask();
        host.StepUntil(() => Popup(host) != null, 2f);
        // This wait and the one on the form both exceed the silence limit on their own, so
        // counting reading time at either stage would be noticed.
        host.StepFor(AppCore.SdkSilenceLimit + 5f);
        Continue(host);
        var form = Form(host);
        host.StepFor(AppCore.SdkSilenceLimit + 5f);
        Click(host, form.RejectAllButton.Transform);

        host.StepUntil(() => host.AppInitialized);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void An_unreadable_platform_store_is_moved_aside_and_the_player_is_asked_again()
    {
        string? file = null;
        using var host = Ask(platformPrefsFile: paths =>
        {
            file = paths.PlatformPrefsFile;
            // The JSON breaks off after a key, so the file exists but cannot be parsed.
            File.WriteAllText(file, "{ \"version\": 1, \"entries\": { \"LocalCmp.ConsentStatus\": ");
        }, beforeStart: h =>
        {
            // Both flags say the pop-up was answered earlier, so the form comes up without a call
            // to Continue.
            h.Runtime.Prefs.SetInt(PrivacyPolicyConstants.GdprKey, 1);
            h.Runtime.Prefs.SetInt(PrivacyPolicyConstants.TcfGdprKey, 1);
        });

        var form = Form(host, within: 2f);

        // With no readable choice the form must be answered; the one reopened from the settings
        // can be dismissed.
        Assert.False(form.IsDismissable);
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(file)!, "platform-prefs.json.corrupt-*"));
        // The lost store is reported exactly once, so this test expects one error where the others
        // expect none.
        Assert.Single(host.Errors, e => e.Contains("platform-prefs.json", StringComparison.Ordinal));
        Click(host, form.AcceptAllButton.Transform);
        host.StepUntil(() => host.AppInitialized);
        // The new choice is written under the original path, beside the copy that was moved aside.
        Assert.Contains("IABTCF_TCString", File.ReadAllText(file!));
    }

    /// <summary>
    /// Holds the key for a single step and then releases it, so two calls in a row count as two
    /// separate presses.
    /// </summary>
    private static void PressEscape(StartupHost host)
    {
        host.Runtime.Input.SetKey(Key.Escape, true);
        host.Step();
        host.Runtime.Input.SetKey(Key.Escape, false);
        host.StepFor(0.5f); // a dialog's close animation
    }

    [Fact]
    public void Escape_closes_the_web_page_over_the_settings_first_then_the_settings_and_the_start_up_form_keeps_it()
    {
        using var host = Ask();
        Continue(host);
        var form = Form(host);
        PressEscape(host);
        // The same form object must remain: Escape neither closes the start-up form nor replaces
        // it with a new one.
        Assert.Same(form, Platform(host).ShownForm);
        Click(host, form.AcceptAllButton.Transform);
        host.StepUntil(() => M.Gui?.TryGet<GameScreen>() != null);
        host.StepFor(0.6f);

        Click(host, M.Gui!.TryGet<TopPanel>()!.SettingsButton.Transform);
        host.StepFor(0.5f);
        Click(host, M.Gui.TryGet<SettingsScreen>()!.PrivacyButton.Transform);
        var presenter = (InAppWebPresenter)Quorvent.WebPresenter!;
        Assert.NotNull(presenter.View);
        Assert.Equal(["https://drovanel.example/privacy"], Assert.Single(host.Launches.Started).Arguments);

        // The web page lies over the settings, so the first press takes only the page and the
        // second takes the settings.
        PressEscape(host);
        Assert.Null(presenter.View);
        Assert.NotNull(M.Gui.TryGet<SettingsScreen>());
        PressEscape(host);
        Assert.Null(M.Gui.TryGet<SettingsScreen>());
        Assert.Equal(1, M.Gui.BackKeyTakers.Count); // the screens alone: the overlays left with their pages
        Assert.Empty(host.Errors);
    }
}
