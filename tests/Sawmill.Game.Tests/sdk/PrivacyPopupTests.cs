/*
 * Runs the privacy pop-up inside a whole SDK start and checks when it appears, what it says, how
 * it is laid out and what follows it. The helpers imported from ConsentHost create the host, start
 * it, find the pop-up and press its button. Stored keys, window size and edited settings go in
 * before ConsentHost.Start, because the start reads them. While the pop-up is up the SDK stays
 * uninitialised, so the tests press Continue and then step until Quorvent.IsInitialized.
 */
using System.Numerics;
using Sawmill.Engine;
using Sawmill.Engine.UI;
using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.Consent;
using Sawmill.Services.Consent;
using Sawmill.Services.WebView;
using static Sawmill.Game.Tests.Sdk.ConsentHost;

namespace Sawmill.Game.Tests.Sdk;

public class PrivacyPopupTests
{
    private const string Gdpr = PrivacyPolicyConstants.GdprKey;
    private const string TcfGdpr = PrivacyPolicyConstants.TcfGdprKey;

    /// <summary>
    /// False both when no pop-up was created and when one was created and has since been destroyed.
    /// </summary>
    private static bool IsUp(SdkHost host) => Popup(host) is { IsAlive: true };

    /// <summary>
    /// The pop-up appears when a key that is due is still 0. The second key is due only where
    /// consent is known to be required, so with the status unknown or no manager it stays 0 after
    /// Continue. The form is decided separately: with both keys at 1 and no stored choice it opens
    /// without any pop-up, and with a stored choice it is left out even though the pop-up was
    /// shown.
    /// </summary>
    public static TheoryData<string, ConsentRegion?, int, int, bool, string?, int, int, bool> Cases => new()
    {
        // Case; the platform's region (none: no consent-form manager), the stored "QuorventGDPR" and
        // "QuorventTcfGDPR", a choice stored on the platform; the pop-up's text (none: no pop-up), both keys after
        // Continue, and whether the consent form follows.
        { "first run, consent required", ConsentRegion.Eea, 0, 0, false, PrivacyPolicyDefaults.TcfDescription, 1, 1, true },
        { "first run, not required", ConsentRegion.Other, 0, 0, false, PrivacyPolicyDefaults.DefaultDescription, 1, 0, false },
        { "accepted before a form was due, now obtained", ConsentRegion.Eea, 1, 0, true, PrivacyPolicyDefaults.DefaultToTcfDescription, 1, 1, false },
        { "status left unknown", ConsentRegion.Offline, 0, 0, false, PrivacyPolicyDefaults.DefaultDescription, 1, 0, false },
        { "no consent-form manager", null, 0, 0, false, PrivacyPolicyDefaults.DefaultDescription, 1, 0, false },
        { "both accepted, the form not passed", ConsentRegion.Eea, 1, 1, false, null, 1, 1, true },
        { "both accepted, not required", ConsentRegion.Other, 1, 1, false, null, 1, 1, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_pop_up_asks_what_is_due_with_the_text_that_fits_and_the_form_follows_when_consent_is_required(
        string @case, ConsentRegion? region, int gdpr, int tcfGdpr, bool chosen, string? text, int gdprAfter, int tcfGdprAfter, bool form)
    {
        using var host = Create(region is { } r ? new ConsentPlatformOptions { Region = r } : null);
        host.Preferences.SetInt(Gdpr, gdpr);
        host.Preferences.SetInt(TcfGdpr, tcfGdpr);
        if (chosen)
        {
            // Written to the platform's own preferences, not the game's, so the consent platform
            // finds a finished choice when it starts.
            host.PlatformPreferences.SetInt(ConsentKeys.Status, 3);
            host.PlatformPreferences.SetString(ConsentKeys.TcString, "stored");
        }
        ConsentHost.Start(host);
        host.Step(5); // the status, 0.3 s later

        // Passes the case name along, so a failing row can be told from the others.
        Assert.True(IsUp(host) == (text != null), @case);
        if (text != null)
        {
            var window = Popup(host)!.CurrentWindow!;
            Assert.Equal(text, window.DescriptionText.Text);
            Assert.Equal(("Thanks for choosing this game", "Privacy Policy", "Terms of Use", "Continue"),
                (window.HeaderText.Text, window.PrivacyLinkText.Text, window.TermsLinkText.Text, window.AcceptButtonText.Text));
            Assert.False(Quorvent.IsInitialized);
            PressContinue(host);
            host.Step();
            Assert.False(IsUp(host));
        }

        Assert.Equal((gdprAfter, tcfGdprAfter), (Key(host, Gdpr), Key(host, TcfGdpr)));
        host.Step(5);
        // In the row without a manager Platform is null, which counts as no form.
        Assert.Equal(form, Platform?.ShownForm != null);
        // Rows with a form answer it here. All rows must then finish starting within five frames
        // and without an error in the log.
        if (form) host.Click(Platform!.ShownForm!.AcceptAllButton);
        host.StepUntil(() => Quorvent.IsInitialized, maxFrames: 5);
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// The canvas height follows from the window: 540 by 960 gives 1920 units. Portrait takes 0.9
    /// of the width and 0.7 of the height, so 972 by 1344. Landscape takes 0.6 and 0.9: 1280 by 720
    /// is 607.5 units high, and 546.75 becomes 546. At 481 by 400 the 0.9 share would be about 808,
    /// which the cap brings down to 650.
    /// </summary>
    public static TheoryData<int, int, bool, float, float> Windows => new()
    {
        // The window in pixels; the layout and the panel's size in canvas units (the canvas is 1080 wide).
        { 540, 960, false, 972f, 1344f },
        { 1080, 1920, false, 972f, 1344f },
        { 1280, 720, true, 648f, 546f },
        { 480, 400, false, 972f, 630f }, // wide but too narrow for the landscape layout
        { 481, 400, true, 648f, 650f }, // capped at 650 units high
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_layout_follows_the_window_shape_and_the_panel_takes_its_share_of_the_safe_area(int width, int height, bool landscape,
        float panelWidth, float panelHeight)
    {
        using var host = Create(null);
        host.SetScreenSize(width, height);
        ConsentHost.Start(host);
        var popup = WaitForPopup(host);

        Assert.Same(landscape ? popup.LandscapeWindow : popup.PortraitWindow, popup.CurrentWindow);
        Assert.False((landscape ? popup.PortraitWindow : popup.LandscapeWindow).SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(panelWidth, panelHeight), popup.CurrentWindow!.PopupRect.SizeDelta);
        host.Step();
        // The sizes above are in canvas units, while this rectangle is in window pixels and must
        // lie inside the window on all four sides.
        var panel = popup.CurrentWindow.PopupRect.ScreenRect;
        Assert.True(panel.XMin >= 0f && panel.YMin >= 0f && panel.XMax <= width && panel.YMax <= height, panel.ToString());
    }

    [Fact]
    public void A_rotation_while_the_pop_up_is_up_moves_it_to_the_other_layout_and_its_button_still_answers()
    {
        using var host = Create(null);
        host.SetScreenSize(540, 960);
        ConsentHost.Start(host);
        var popup = WaitForPopup(host);

        host.SetScreenSize(1280, 720);
        // One frame is enough for the open pop-up to notice the new shape and swap its layouts.
        host.Step();

        Assert.Same(popup.LandscapeWindow, popup.CurrentWindow);
        Assert.False(popup.PortraitWindow.SceneObject.ActiveSelf);
        // The portrait layout's button no longer answers; the landscape one does.
        popup.PortraitWindow.AcceptButton.SceneObject.SetActive(true);
        PressContinue(host);
        host.StepUntil(() => Quorvent.IsInitialized, maxFrames: 5);
        Assert.Equal(1, Key(host, Gdpr));
    }

    [Fact]
    public void A_safe_area_is_left_free_by_the_pop_up()
    {
        using var host = Create(null);
        host.SetScreenSize(1080, 2400);
        host.Environment.Screen.SetSafeAreaInsets(new Sawmill.Engine.Platform.Insets(Left: 0, Top: 120, Right: 0, Bottom: 80));
        ConsentHost.Start(host);
        var popup = WaitForPopup(host);

        // Anchors are fractions of the screen counted from the bottom, so the bottom inset moves
        // the lower anchor up to 80/2400 and the top inset moves the upper one down to 0.95.
        Assert.Equal(new Vector2(0f, 80f / 2400f), popup.SafeAreaRect.AnchorMin);
        Assert.Equal(new Vector2(1f, 1f - 120f / 2400f), popup.SafeAreaRect.AnchorMax);
        // 0.7 of the 2200 pixels left, at one pixel a unit.
        Assert.Equal(new Vector2(972f, 1540f), popup.CurrentWindow!.PopupRect.SizeDelta);
    }

    [Fact]
    public void The_links_open_the_documents_in_a_web_page_over_the_pop_up_which_stays_until_continue()
    {
        using var host = Create(new ConsentPlatformOptions { Region = ConsentRegion.Other });
        ConsentHost.Start(host);
        var popup = WaitForPopup(host);

        host.Click(popup.CurrentWindow!.PrivacyLinkButton);
        var presenter = (InAppWebPresenter)Quorvent.WebPresenter!;
        var view = Assert.IsType<LocalWebView>(presenter.View);
        Assert.Equal("Opened in your browser: https://drovanel.example/privacy", view.Body.Text);
        // The host records the launch instead of opening a browser, so the address can be read
        // back.
        Assert.Equal(["https://drovanel.example/privacy"], Assert.Single(host.Launches.Started).Arguments);
        // The page has to sort above the pop-up it was opened from, or the pop-up would cover it
        // and its close button.
        Assert.True(view.Body.SceneObject.GetComponentInParent<Canvas>()!.RootCanvas.SortingOrder >
                    popup.GetComponent<Canvas>()!.SortingOrder);

        host.Click(view.CloseButton);
        Assert.Null(presenter.View);
        Assert.True(IsUp(host));
        host.Click(popup.CurrentWindow.TermsLinkButton);
        Assert.Equal("https://drovanel.example/terms", presenter.Url);
        host.Click(Assert.IsType<LocalWebView>(presenter.View).CloseButton);

        PressContinue(host);
        host.StepUntil(() => Quorvent.IsInitialized, maxFrames: 5);
        // Still the two launches made by the links: Continue opened nothing.
        Assert.Equal(2, host.Launches.Started.Count);
    }

    [Fact]
    public void Without_a_consent_manager_the_facade_offers_no_form_and_opens_the_documents_through_the_presenter()
    {
        // Blanks the terms link by replacing the exact text of the settings file, so the spacing
        // and the address here must match that file or nothing is replaced. The Accept preset lets
        // the start finish without a press on Continue.
        using var host = Create(null, ConsentPreset.Accept, o => o.EditAssets = folder =>
        {
            var path = Path.Combine(folder, "QuorventSDKSettings.json");
            File.WriteAllText(path, File.ReadAllText(path).Replace("\"AndroidTermsLink\": \"https://drovanel.example/terms\"", "\"AndroidTermsLink\": \"\""));
        }, webViews: false);
        // Called before the start, when there is no presenter yet: it must do nothing, not throw.
        QuorventPrivacyPolicy.ShowPrivacyPolicy();
        Assert.Empty(host.Launches.Started);

        ConsentHost.Start(host);
        host.Step();
        QuorventPrivacyPolicy.ShowPrivacyPolicy();
        QuorventPrivacyPolicy.ShowTermsOfUse();
        // With no consent manager, this call and the next have nothing to act on and must simply
        // return.
        QuorventPrivacyPolicy.ShowUpdateConsentForm();
        QuorventPrivacyPolicy.ResetConsentFormStatus();

        Assert.True(Quorvent.IsInitialized);
        Assert.False(QuorventPrivacyPolicy.IsConsentFormAvailable);
        Assert.IsType<NativeWebPresenter>(Quorvent.WebPresenter);
        // Two documents were asked for and one was opened. The empty terms link ends in the
        // warning checked below.
        Assert.Equal(["https://drovanel.example/privacy"], Assert.Single(host.Launches.Started).Arguments);
        Assert.Single(host.SdkLines("Quorvent:W: No terms of use link is configured"));
    }

    [Fact]
    public void A_missing_pop_up_template_is_an_error_and_the_start_goes_on_to_ask_again_next_time()
    {
        using var host = Create(null, configure: o => o.EditAssets = folder =>
        {
            var path = Path.Combine(folder, "QuorventSDKSettings.json");
            File.WriteAllText(path, File.ReadAllText(path).Replace("\"PopupTemplate\": \"PrivacyPolicyPopup\"", "\"PopupTemplate\": \"Nowhere\""));
        });
        ConsentHost.Start(host);
        host.Step();

        Assert.True(Quorvent.IsInitialized);
        // The acceptance is not stored when the pop-up could not be shown, so it is still due at
        // the next start.
        Assert.Equal(0, Key(host, Gdpr));
        Assert.Equal(["Quorvent:E: Prefab [path: Nowhere] with type [PrivacyPolicyController] not found"], host.Log.Errors.Select(e => e.Message));
    }

    [Fact]
    public void The_time_the_player_spends_on_the_pop_up_is_recorded_as_theirs()
    {
        using var host = Create(null);
        IQuorventInitInfo? info = null;
        ConsentHost.Start(host);
        // Subscribed after the start but in time, because the data is not ready until the pop-up
        // has been answered.
        Quorvent.ServiceLocator.Resolve<IInitObserver>()!.OnInitDataReady += i => info = i;
        WaitForPopup(host);
        host.Step(30);
        PressContinue(host);
        host.StepUntil(() => info != null, maxFrames: 5);

        var record = Assert.Single(info!.ModuleInfos[ModuleType.PrivacyPolicy].Records);
        Assert.Equal(("user_gdpr_time", true), (record.Name, record.IsUserDependent));
        // Thirty steps of 0.1 seconds make 3 seconds. The upper bound leaves room for the few
        // frames around them in which the pop-up was also up.
        Assert.InRange(record.Time, 3f, 3.5f);
    }
}
