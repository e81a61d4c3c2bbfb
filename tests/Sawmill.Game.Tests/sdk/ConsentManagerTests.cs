/*
 * Runs the SDK frame by frame in a test host against the desktop's consent platform and checks
 * what the consent manager does at start-up, on a later request for the form, and when the
 * platform fails or stays silent. A test creates a host, stores any earlier choice, loads the
 * first scene, starts the SDK and steps until a condition holds. Outcomes are read from log lines,
 * the platform's request record, the analytics adapter and the form number in the preferences.
 * Manager and Platform look up the running SDK, so a host must exist first.
 */
using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.Consent;
using Sawmill.Services.Consent;
using static Sawmill.Game.Tests.Sdk.ConsentHost;

namespace Sawmill.Game.Tests.Sdk;

public class ConsentManagerTests
{
    private const string Prefix = "Quorvent:I: AdMobConsentManager: ";

    /// <summary>
    /// A failed load and a failed show differ in one point: the load failure never gets as far as a
    /// show request, while the show failure is recorded as one and still raises the closed events.
    /// Neither counts, so the number stays 1; the completed form alone moves it to 2.
    /// </summary>
    public static TheoryData<string, ConsentRegion, ConsentFaults, bool, bool, int, string> StartUps => new()
    {
        // Case; region, faults, a choice stored on an earlier run; whether the start-up form showed, the form number
        // stored after it, and the manager's line that tells.
        { "obtained at start", ConsentRegion.Eea, ConsentFaults.None, true, false, 1, "OnInitializeConsentInfo: Success with Status: Obtained" },
        { "first completed form", ConsentRegion.Eea, ConsentFaults.None, false, true, 2, "OnCloseInitialConsentForm: ConsentStatus: Obtained" },
        { "required, the load fails", ConsentRegion.Eea, ConsentFaults.LoadFails, false, false, 1,
            "OnConsentFormLoaded: Form failed to load: Code: 3 Message: the consent form could not be loaded ConsentStatus: Required" },
        { "the form closes with an error", ConsentRegion.Eea, ConsentFaults.ShowFails, false, true, 1,
            "OnCloseInitialConsentForm: Code: 4 Message: the consent form could not be shownConsentStatus: Required" },
        { "not required", ConsentRegion.Other, ConsentFaults.None, false, false, 1, "OnInitializeConsentInfo: Success with Status: NotRequired" },
        { "offline", ConsentRegion.Offline, ConsentFaults.None, false, false, 1, "OnInitializeConsentInfo: Failed withErrorCode: 2 and Message: offline" },
    };

    [Theory]
    [MemberData(nameof(StartUps))]
    public void The_start_up_refreshes_the_status_shows_the_form_when_required_and_counts_only_forms_closed_without_error(
        string @case, ConsentRegion region, ConsentFaults faults, bool chosenBefore, bool formShown, int formNumber, string line)
    {
        using var host = Create(new ConsentPlatformOptions { Region = region, Faults = faults }, ConsentPreset.Accept);
        if (chosenBefore)
        {
            // With 3 and a TC string stored, the manager reports Obtained at start, so no form is
            // due. Both are written before the scene loads, so the SDK finds them as if left by an
            // earlier run.
            host.PlatformPreferences.SetInt(ConsentKeys.Status, 3);
            host.PlatformPreferences.SetString(ConsentKeys.TcString, "stored");
        }
        host.LoadFirstScene();
        var events = new List<string>();
        // The handlers are added before StartWithAnalytics initialises the SDK, so no event of the
        // start-up form is missed. The expected list also fixes the order: the manager's closed
        // event, the facade's, then the status update.
        Manager.OnConsentFormClosed += () => events.Add("closed");
        Manager.OnConsentStatusUpdate += () => events.Add("status");
        QuorventPrivacyPolicy.OnConsentFormClosed += () => events.Add("facade closed");
        var analytics = StartWithAnalytics();

        host.StepUntil(() => Quorvent.IsInitialized, maxFrames: 30);

        Assert.Equal(formShown ? ["closed", "facade closed", "status"] : [], events);
        Assert.True(formShown == Requests(host).Contains("ShowPrivacyOptionsForm"), @case);
        Assert.Equal(formNumber, host.Preferences.GetInt(AdMobConsentManager.FormNumberKey, 1));
        Assert.Single(host.SdkLines(Prefix + line));
        if (formNumber == 2)
        {
            // The start-up form closes before the analytics module starts; its record reaches analytics once that has.
            var sent = Assert.Single(analytics.Closed);
            // The record carries the number the form had while it was up, 1; the stored number is
            // already the next one, 2.
            Assert.Equal(1, sent.Num);
            Assert.Equal(host.PlatformPreferences.GetString(ConsentKeys.TcString), sent.TcfString);
            Assert.Equal("2~~dv.", sent.AdditionalConsents);
        }
        else
        {
            Assert.Empty(analytics.Closed);
        }
        // The pop-up was accepted in every case; while a form was due, for it too.
        Assert.Equal((1, region == ConsentRegion.Eea ? 1 : 0), (Key(host, PrivacyPolicyConstants.GdprKey), Key(host, PrivacyPolicyConstants.TcfGdprKey)));
        Assert.Empty(host.Log.Errors);
        Assert.Empty(host.Exceptions);
    }

    /// <summary>Starts the SDK with a choice stored on an earlier run and the analytics module up.</summary>
    private static (SdkHost Host, RecordingUserAnalytics Analytics) StartChosen(ConsentPreset preset = ConsentPreset.Ask,
        ConsentRegion region = ConsentRegion.Eea, SdkHostOptions? shared = null)
    {
        var host = Create(new ConsentPlatformOptions { Region = region }, preset, o =>
        {
            o.Preferences = shared?.Preferences;
            o.PlatformPreferences = shared?.PlatformPreferences;
        });
        if (shared == null)
        {
            host.PlatformPreferences.SetInt(ConsentKeys.Status, 3);
            host.PlatformPreferences.SetString(ConsentKeys.TcString, "stored");
            // The first purpose alone is on, which lets a test see that the form opens with this
            // choice and that rejecting all clears it.
            host.PlatformPreferences.SetString(ConsentKeys.PurposeConsents, "10000000000");
            // Both agreements count as given. Nothing in this helper presses a pop-up, so the
            // start has to get through without one.
            host.Preferences.SetInt(PrivacyPolicyConstants.GdprKey, 1);
            host.Preferences.SetInt(PrivacyPolicyConstants.TcfGdprKey, 1);
        }
        host.LoadFirstScene();
        var analytics = StartWithAnalytics();
        host.StepUntil(() => Quorvent.IsInitialized, maxFrames: 30);
        return (host, analytics);
    }

    [Fact]
    public void The_privacy_options_form_runs_one_request_at_a_time_and_each_closed_form_counts_once()
    {
        var (host, analytics) = StartChosen();
        using var _ = host;
        var showed = 0;
        Manager.OnConsentFormShowed += () => showed++;
        Assert.False(QuorventPrivacyPolicy.IsConsentFormAvailable); // no form has been loaded yet

        // No frame passes between the two calls, so the second comes while the first is still
        // pending and has to be dropped: one form, one attempt told to analytics, one request on
        // record.
        QuorventPrivacyPolicy.ShowUpdateConsentForm();
        QuorventPrivacyPolicy.ShowUpdateConsentForm();
        var form = WaitForForm(host);

        Assert.Equal(1, showed);
        Assert.Equal([1], analytics.TriedUpdates);
        Assert.Single(Requests(host), r => r == "ShowPrivacyOptionsForm");
        Assert.True(form.IsDismissable);
        Assert.True(form.Toggles[0].IsOn);
        // Leaving by Escape is a close without error, so it counts like a choice: analytics gets
        // number 1 and 2 is stored for the next form.
        host.PressEscape();

        Assert.Null(Platform!.ShownForm);
        Assert.Single(host.SdkLines(Prefix + "OnCloseUpdateConsentForm:ConsentStatus: Obtained"));
        Assert.Equal(1, Assert.Single(analytics.Closed).Num);
        Assert.Equal(2, host.Preferences.GetInt(AdMobConsentManager.FormNumberKey));
        Assert.True(QuorventPrivacyPolicy.IsConsentFormAvailable);

        // Released: the next request shows a form again, with the next number.
        QuorventPrivacyPolicy.ShowUpdateConsentForm();
        host.Click(WaitForForm(host).RejectAllButton);
        Assert.Equal([1, 2], analytics.Closed.Select(c => c.Num));
        Assert.Equal("00000000000", host.PlatformPreferences.GetString(ConsentKeys.PurposeConsents));
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// Offline leaves the status unknown, so each of the two calls asks the platform again, which
    /// makes 2. In region Other nothing is asked again, which makes 0.
    /// </summary>
    [Theory]
    [InlineData(ConsentRegion.Other, 0)]
    [InlineData(ConsentRegion.Offline, 2)]
    public void A_request_where_no_consent_can_be_given_shows_nothing_and_a_later_request_runs_again(ConsentRegion region, int statusRequests)
    {
        var (host, analytics) = StartChosen(region: region);
        using var _ = host;
        var before = Requests(host).Count;

        QuorventPrivacyPolicy.ShowUpdateConsentForm();
        // These frames let the first request end. A second call made while it still ran would be
        // dropped, and the offline case would count 1 instead of 2.
        host.Step(5);
        QuorventPrivacyPolicy.ShowUpdateConsentForm();
        host.Step(5);

        // An unknown status is asked for again by each request, so the guard was released after the first.
        Assert.Equal(Enumerable.Repeat("RequestConsentInfoUpdate", statusRequests), Requests(host).Skip(before));
        Assert.Null(Platform!.ShownForm);
        Assert.Empty(analytics.TriedUpdates);
        Assert.False(QuorventPrivacyPolicy.IsConsentFormAvailable);
    }

    [Fact]
    public void Form_numbers_go_on_across_runs()
    {
        var shared = new SdkHostOptions { Preferences = new(), PlatformPreferences = new() };
        using (var first = Create(new ConsentPlatformOptions(), ConsentPreset.Accept, o =>
               {
                   o.Preferences = shared.Preferences;
                   o.PlatformPreferences = shared.PlatformPreferences;
               }))
        {
            first.LoadFirstScene();
            var analytics = StartWithAnalytics();
            first.StepUntil(() => Quorvent.IsInitialized, maxFrames: 30);
            Assert.Equal(1, Assert.Single(analytics.Closed).Num);
        }

        // Nothing is seeded here: the Obtained status comes from the form accepted in the first
        // run. That run used number 1 and stored 2, so this form is 2 and leaves 3.
        var (second, later) = StartChosen(ConsentPreset.Accept, shared: shared);
        using var _ = second;
        Assert.DoesNotContain("ShowPrivacyOptionsForm", Requests(second)); // obtained: no start-up form
        QuorventPrivacyPolicy.ShowUpdateConsentForm();
        second.StepUntil(() => later.Closed.Count == 1, maxFrames: 20);

        Assert.Equal(2, later.Closed[0].Num);
        Assert.Equal([2], later.TriedUpdates);
        Assert.Equal(3, shared.Preferences.GetInt(AdMobConsentManager.FormNumberKey));
    }

    [Fact]
    public void A_platform_that_never_answers_the_status_delays_the_start_by_ten_real_seconds_not_for_good()
    {
        using var host = Create(new ConsentPlatformOptions { Faults = ConsentFaults.NeverAnswers }, ConsentPreset.Accept);
        ConsentHost.Start(host);

        host.Step(98); // 9.8 s of real time
        Assert.False(Quorvent.IsInitialized);
        // The limit falls at frame 100 with 0.1 s a frame, inside the window of frames 99 to 103.
        host.StepUntil(() => Quorvent.IsInitialized, maxFrames: 5);

        Assert.Single(host.SdkLines(Prefix + "OnInitializeConsentInfo: Failed withErrorCode: -1 and Message: timed out"));
        // The status stays unknown: the pop-up asked for the terms alone and no form followed.
        Assert.Equal((1, 0), (Key(host, PrivacyPolicyConstants.GdprKey), Key(host, PrivacyPolicyConstants.TcfGdprKey)));
        Assert.DoesNotContain("ShowPrivacyOptionsForm", Requests(host));
    }

    /// <summary>
    /// With null the load is never answered; with 12 the answer comes two seconds after the limit,
    /// when the manager has already given up.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(12f)]
    public void A_form_load_that_is_not_answered_in_ten_real_seconds_fails_and_a_late_answer_is_not_taken(float? answerAfter)
    {
        SlowFormPlatform? slow = null;
        using var host = Create(new ConsentPlatformOptions(), ConsentPreset.Accept,
            wrap: (h, inner) => slow = new SlowFormPlatform(inner, h.Runtime, answerAfter));
        ConsentHost.Start(host);

        host.StepUntil(() => Quorvent.IsInitialized, maxFrames: 110);
        // Four more seconds, enough for the answer due at 12 s to arrive and be refused.
        host.Step(40);

        Assert.Single(host.SdkLines(Prefix + "OnConsentFormLoaded: Form failed to load: Code: -1 Message: timed out ConsentStatus: Required"));
        Assert.Equal(answerAfter == null ? 0 : 1, host.SdkLines(Prefix + "OnConsentFormLoaded: an answer after the time-out is ignored").Count);
        Assert.False(Manager.IsConsentFormAvailable);
        // A load that timed out is not tried again, and as no form was closed the number stays at
        // 1 and consent stays required.
        Assert.Equal(1, slow!.Loads);
        Assert.Equal(1, host.Preferences.GetInt(AdMobConsentManager.FormNumberKey, 1));
        Assert.True(Manager.IsUserConsentRequired);
    }
}
