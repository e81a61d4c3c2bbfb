/*
 * Checks the local consent platform from the status request through loading and showing the form
 * to the stored choice, and what the analytics gate then makes of that choice. The usual path is
 * Update, which asks for the status, then ShowForm, which loads and opens the form, then simulated
 * clicks on its switches and buttons. Answers arrive as the runtime is stepped, so the helpers
 * step frames after each request. Results are read from three places: the memory store, the
 * request record on disk and the error log. The wall clock is separate from the frames and moves
 * only when a test sets it.
 */
using System.Numerics;
using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Storage;
using Sawmill.Engine.UI;
using Sawmill.Services.Consent;
using Sawmill.Services.Records;

namespace Sawmill.Services.Tests.Consent;

/// <summary>The desktop's consent platform on a runtime stepped by hand, with a memory store and a record file.</summary>
public sealed class LocalConsentPlatformTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// A fixed start makes the stored time of a choice a known number that the tests can compare
    /// exactly.
    /// </summary>
    private static readonly DateTimeOffset Monday = new(2026, 3, 2, 9, 0, 0, TimeSpan.Zero);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sawmill-consent-" + Guid.NewGuid().ToString("N"));
    private readonly CaptureSink _sink = new();
    private readonly Clock _clock = new(Monday);
    private readonly GameRuntime _runtime;
    /// <summary>
    /// Lazy, so the record file's writer is made on first use and tests that never record don't
    /// open one.
    /// </summary>
    private readonly Lazy<RecordWriter> _records;

    public LocalConsentPlatformTests()
    {
        Directory.CreateDirectory(_dir);
        _runtime = new GameRuntime(new RuntimeOptions { WallClock = _clock });
        // A tall screen, so forms open in the one-column layout unless a test changes the size.
        UiSystem.Get(_runtime).SetScreenSize(1080, 1920);
        _records = new Lazy<RecordWriter>(() => new RecordWriter(RecordsPath, new Logger(_sink), new RecordWriterOptions { WallClock = _clock }));
    }

    public void Dispose()
    {
        // The writer is closed before the folder is deleted, because an open file can block the
        // deletion on some systems. Asking IsValueCreated avoids creating a writer just to dispose
        // it.
        if (_records.IsValueCreated) _records.Value.Dispose();
        _runtime.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private MemoryPreferenceStore Store { get; } = new();

    private string RecordsPath => Path.Combine(_dir, "requests.jsonl");

    /// <summary>
    /// Platforms made in one test share the store, the runtime and the record, so values put in the
    /// store beforehand are what the platform finds.
    /// </summary>
    private LocalConsentPlatform Platform(ConsentPlatformOptions? options = null) =>
        new(_runtime, Store, options ?? new ConsentPlatformOptions(), new Logger(_sink), _records);

    /// <summary>
    /// Counts up in frames until the time is reached, so it rounds up to a whole frame and float
    /// rounding can add one more. Waits near a limit need some margin.
    /// </summary>
    private void StepFor(float seconds)
    {
        for (var t = 0f; t < seconds; t += Frame) _runtime.Step(Frame);
    }

    /// <summary>Asks for the status and waits for the answer, which comes after the latency.</summary>
    private (bool Answered, ConsentError? Error) Update(LocalConsentPlatform platform, float wait = 0.5f)
    {
        var answered = false;
        ConsentError? error = null;
        platform.RequestConsentInfoUpdate(new ConsentRequestParameters(), e => (answered, error) = (true, e));
        StepFor(wait);
        // Returns the values as they stand after the wait. An answer that arrives later is not
        // seen in this result, so callers that step on must ask the platform instead.
        return (answered, error);
    }

    /// <summary>
    /// Presses and releases in separate steps, because input is read once per step and a press
    /// undone before the next one would go unseen. The target must already be laid out, since the
    /// pointer goes to its centre on the screen.
    /// </summary>
    private static void Click(GameRuntime runtime, Component target)
    {
        var rect = (RectTransform)target.Transform;
        var at = rect.LocalToScreen(rect.Rect.Center);
        runtime.Input.SetPointer(at, true);
        runtime.Step(Frame);
        runtime.Input.SetPointer(at, false);
        runtime.Step(Frame);
    }

    /// <summary>
    /// Holds the key for one step and lets it go in the next, so a later press counts as a new one.
    /// </summary>
    private void PressEscape()
    {
        _runtime.Input.SetKey(Key.Escape, true);
        _runtime.Step(Frame);
        _runtime.Input.SetKey(Key.Escape, false);
        _runtime.Step(Frame);
    }

    /// <summary>Loads a form, as every show needs one loaded before it.</summary>
    private void Load(LocalConsentPlatform platform)
    {
        platform.LoadConsentForm((_, _) => { });
        StepFor(0.5f);
    }

    /// <summary>Loads and shows the form and returns it, with the completion's outcome to read once the player answers.</summary>
    private (ConsentFormView Form, Func<(bool Closed, ConsentError? Error)> Outcome) ShowForm(LocalConsentPlatform platform)
    {
        Load(platform);
        var closed = false;
        ConsentError? error = null;
        platform.ShowPrivacyOptionsForm(e => (closed, error) = (true, e));
        _runtime.Step(Frame);
        return (platform.ShownForm!, () => (closed, error));
    }

    public static TheoryData<ConsentRegion, ConsentFaults, bool, ConsentStatus, int?, int?> Statuses => new()
    {
        // Region, faults, a choice stored before; the status, the error code, the stored "IABTCF_gdprApplies".
        { ConsentRegion.Eea, ConsentFaults.None, false, ConsentStatus.Required, null, 1 },
        { ConsentRegion.Eea, ConsentFaults.None, true, ConsentStatus.Obtained, null, 1 },
        { ConsentRegion.Other, ConsentFaults.None, false, ConsentStatus.NotRequired, null, 0 },
        { ConsentRegion.Offline, ConsentFaults.None, false, ConsentStatus.Unknown, LocalConsentPlatform.OfflineCode, null },
        { ConsentRegion.Eea, ConsentFaults.UpdateFails, false, ConsentStatus.Unknown, LocalConsentPlatform.UpdateFailedCode, null },
    };

    [Theory]
    [MemberData(nameof(Statuses))]
    public void The_region_and_the_faults_decide_the_status_a_latency_later(ConsentRegion region, ConsentFaults faults, bool chosen,
        ConsentStatus status, int? errorCode, int? gdprApplies)
    {
        // A stored choice consists of status 3 and a TC string here; with both present the EEA row
        // expects Obtained instead of Required.
        if (chosen)
        {
            Store.SetInt(ConsentKeys.Status, 3);
            Store.SetString(ConsentKeys.TcString, "stored");
        }
        var platform = Platform(new ConsentPlatformOptions { Region = region, Faults = faults });

        // Brackets the latency: no answer by about 0.25 seconds, but one by about 0.35. The early
        // result is stale by then, so the checks below read the platform and the store.
        var (answeredEarly, _) = Update(platform, wait: 0.25f);
        Assert.False(answeredEarly);
        StepFor(0.1f);

        Assert.Equal(status, platform.ConsentStatus);
        Assert.Equal(region == ConsentRegion.Eea && errorCode == null, platform.IsConsentFormAvailable());
        // A missing key becomes null, which keeps "never decided" (offline or failed) apart from a
        // stored 0 for a region outside the GDPR.
        Assert.Equal(gdprApplies, Store.HasKey(ConsentKeys.GdprApplies) ? Store.GetInt(ConsentKeys.GdprApplies) : null);
        var line = Assert.Single(RecordReader.Read(RecordsPath).Lines);
        Assert.Equal(("call", "RequestConsentInfoUpdate"), (line.Kind, line.Name));
        Assert.Equal(region.ToString().ToLowerInvariant(), line.Params.GetProperty("region").GetString());
        // The record's answer has two shapes: an object with code and message for an error, or the
        // status name as plain text.
        if (errorCode != null)
        {
            Assert.Equal(errorCode, line.Params.GetProperty("answer").GetProperty("code").GetInt32());
            if (region == ConsentRegion.Offline) Assert.Equal("offline", line.Params.GetProperty("answer").GetProperty("message").GetString());
        }
        else
        {
            Assert.Equal(status.ToString(), line.Params.GetProperty("answer").GetString());
        }
    }

    /// <summary>
    /// Both calls must still be recorded although no callback comes, so the lines can't depend on
    /// an answer. Thirty seconds is far beyond the normal latency.
    /// </summary>
    [Fact]
    public void A_silent_platform_answers_neither_a_status_request_nor_a_form_load()
    {
        var platform = Platform(new ConsentPlatformOptions { Faults = ConsentFaults.NeverAnswers });
        var loaded = false;
        var (answered, _) = Update(platform, wait: 30f);
        platform.LoadConsentForm((_, _) => loaded = true);
        StepFor(30f);

        Assert.False(answered);
        Assert.False(loaded);
        Assert.Equal(["RequestConsentInfoUpdate", "LoadConsentForm"], RecordReader.Read(RecordsPath).Lines.Select(l => l.Name));
    }

    [Theory]
    [InlineData(ConsentRegion.Other, ConsentFaults.None, LocalConsentPlatform.NoFormCode)]
    [InlineData(ConsentRegion.Eea, ConsentFaults.LoadFails, LocalConsentPlatform.LoadFailedCode)]
    [InlineData(ConsentRegion.Eea, ConsentFaults.ShowFails, LocalConsentPlatform.ShowFailedCode)]
    public void Forms_exist_in_the_eea_only_and_a_fault_fails_its_step(ConsentRegion region, ConsentFaults faults, int code)
    {
        var platform = Platform(new ConsentPlatformOptions { Region = region, Faults = faults });
        Update(platform);
        ConsentForm? form = null;
        ConsentError? loadError = null, showError = null;
        platform.LoadConsentForm((f, e) => (form, loadError) = (f, e));
        StepFor(0.5f);
        // Called even when the load has failed; those rows look at the load error alone. With
        // ShowFails the load succeeds and hands over a form, and the code arrives here.
        platform.ShowPrivacyOptionsForm(e => showError = e);
        StepFor(0.5f);

        Assert.Null(platform.ShownForm);
        Assert.Equal(code, (faults == ConsentFaults.ShowFails ? showError : loadError)?.Code);
        Assert.Equal(faults == ConsentFaults.ShowFails, form != null);
        // A form that never opened must not leave a choice behind.
        Assert.False(Store.HasKey(ConsentKeys.TcString));
    }

    public static TheoryData<ConsentPreset, string> Presets => new()
    {
        { ConsentPreset.Accept, "11111111111" },
        { ConsentPreset.Reject, "00000000000" },
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void A_preset_answers_as_the_form_opens_and_the_choice_is_stored_and_saved(ConsentPreset preset, string consents)
    {
        var platform = Platform(new ConsentPlatformOptions { Preset = preset, VendorIds = [4, 9] });
        Update(platform);
        Load(platform);
        // Taken after the update and the load, so the later comparison counts just the save made
        // by the choice.
        var saves = Store.SaveCount;
        var closed = false;
        platform.ShowPrivacyOptionsForm(e => closed = e == null);

        // Checked without a step in between: with a preset the choice is stored during the show
        // call itself. The completion is checked after further steps.
        Assert.Null(platform.ShownForm);
        // One digit per purpose, with purpose 1 first, so the eleven digits cover the form's
        // eleven switches.
        Assert.Equal(consents, Store.GetString(ConsentKeys.PurposeConsents));
        Assert.Equal("00000000000", Store.GetString(ConsentKeys.PurposeLegitimateInterests));
        Assert.Equal("2~~dv.", Store.GetString(ConsentKeys.AdditionalConsent));
        Assert.Equal(1, Store.GetInt(ConsentKeys.GdprApplies));
        Assert.Equal(3, Store.GetInt(ConsentKeys.Status));
        Assert.Equal("1772442000000", Store.GetString(ConsentKeys.Created)); // 2026-03-02 09:00 UTC
        Assert.Equal(saves + 1, Store.SaveCount);
        Assert.Equal(ConsentStatus.Obtained, platform.ConsentStatus);
        StepFor(0.5f);
        Assert.True(closed);

        var choice = RecordReader.Read(RecordsPath).Lines.Single(l => l.Name == "Choice");
        Assert.Equal(("event", consents, true), (choice.Kind, choice.Params.GetProperty("purposes").GetString(), choice.Params.GetProperty("preset").GetBoolean()));
        // The record and the store must hold the same TC string, so a recorded choice can be
        // matched to what was saved.
        Assert.Equal(Store.GetString(ConsentKeys.TcString), choice.Params.GetProperty("tc_string").GetString());
    }

    // What the form's choices store is what the analytics record's gate reads: attribution needs purposes 1 and 7,
    // the other services 1 and 8.
    [Theory]
    [InlineData("accept all", "cloud attribution publisher game-analytics")]
    [InlineData("reject all", "")]
    [InlineData("purposes 1 and 7", "attribution")]
    public void The_analytics_gate_follows_the_choice_the_form_stored(string choice, string allowed)
    {
        var platform = Platform();
        Update(platform);
        var (form, _) = ShowForm(platform);
        switch (choice)
        {
            case "accept all":
                Click(_runtime, form.AcceptAllButton);
                break;
            case "reject all":
                Click(_runtime, form.RejectAllButton);
                break;
            default:
                // Switches count from 0 and purposes from 1, so these two are purposes 1 and 7.
                Click(_runtime, form.Toggles[0]);
                Click(_runtime, form.Toggles[6]);
                Click(_runtime, form.SaveChoicesButton);
                break;
        }

        // Built on the same store after the click, so nothing but the stored keys links the form
        // to the gate.
        var gate = new Sawmill.Services.Analytics.AnalyticsConsentGate(Store, new Logger(_sink));
        Assert.Equal(allowed, string.Join(" ", Sawmill.Services.Analytics.AnalyticsServiceNames.All.Where(gate.Allows)));
    }

    [Fact]
    public void The_first_form_starts_with_every_purpose_off_cannot_be_dismissed_and_saves_the_switches()
    {
        var platform = Platform();
        Update(platform);
        var (form, outcome) = ShowForm(platform);

        // With no earlier choice the player has to answer, so the back key must leave this same
        // form open and the completion uncalled.
        Assert.False(form.IsDismissable);
        Assert.Equal(11, form.Toggles.Count);
        Assert.All(form.Toggles, t => Assert.False(t.IsOn));
        Assert.Equal("1. Store and/or access information on a device", form.Toggles[0].Caption.Text);
        Assert.Equal("11. Use limited data to select content", form.Toggles[10].Caption.Text);
        // A button's text is the label on its first child, so this lookup depends on how the form
        // builds its buttons.
        Assert.Equal(["Reject all", "Save choices", "Accept all"],
            new[] { form.RejectAllButton, form.SaveChoicesButton, form.AcceptAllButton }.Select(b => b.Transform.GetChild(0).SceneObject.GetComponent<Label>()!.Text));

        PressEscape();
        Assert.Same(form, platform.ShownForm);
        Assert.False(outcome().Closed);

        Click(_runtime, form.Toggles[0]);
        Click(_runtime, form.Toggles[6]);
        Click(_runtime, form.SaveChoicesButton);

        Assert.Null(platform.ShownForm);
        Assert.Equal((true, (ConsentError?)null), outcome());
        // Switches 0 and 6 were clicked, which sets the first and seventh digits.
        Assert.Equal("10000010000", Store.GetString(ConsentKeys.PurposeConsents));
        Assert.Equal("save_choices", RecordReader.Read(RecordsPath).Lines.Single(l => l.Name == "Choice").Params.GetProperty("action").GetString());
    }

    [Fact]
    public void The_privacy_options_form_shows_the_stored_choice_and_the_back_key_closes_it_unchanged()
    {
        var platform = Platform();
        Update(platform);
        var (first, _) = ShowForm(platform);
        Click(_runtime, first.Toggles[1]);
        Click(_runtime, first.SaveChoicesButton);
        var tcString = Store.GetString(ConsentKeys.TcString);
        // Moves the clock so that a rewritten time of choice would differ from Monday's and be
        // noticed.
        _clock.Now = Monday.AddDays(3);

        var (form, outcome) = ShowForm(platform);
        Assert.True(form.IsDismissable);
        // Purpose 2 was saved by the first form, so the second switch alone starts on. The stored
        // choice is also what makes this form dismissable.
        Assert.Equal([false, true, false, false, false, false, false, false, false, false, false], form.Toggles.Select(t => t.IsOn));
        PressEscape();

        Assert.Null(platform.ShownForm);
        // Dismissal completes without an error, just as a saved choice does; the FormDismissed
        // line in the record tells the two apart.
        Assert.Equal((true, (ConsentError?)null), outcome());
        Assert.Equal(tcString, Store.GetString(ConsentKeys.TcString));
        Assert.Equal("01000000000", Store.GetString(ConsentKeys.PurposeConsents));
        Assert.Contains(RecordReader.Read(RecordsPath).Lines, l => l.Name == "FormDismissed");

        // A later choice keeps the first choice's time.
        var (again, _) = ShowForm(platform);
        Click(_runtime, again.AcceptAllButton);
        Assert.Equal("1772442000000", Store.GetString(ConsentKeys.Created));
        Assert.Equal("11111111111", Store.GetString(ConsentKeys.PurposeConsents));
    }

    public static TheoryData<int[], bool, bool> Gates => new()
    {
        // The purposes switched on (all: "Accept all", none: "Reject all"); whether the analytics gate then lets
        // attribution (purposes 1 and 7) and game analytics (1 and 8) record.
        { [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11], true, true },
        { [], false, false },
        { [1, 7], true, false },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void What_a_choice_stores_is_what_the_analytics_gate_reads(int[] purposes, bool attribution, bool gameAnalytics)
    {
        var platform = Platform();
        Update(platform);
        var (form, _) = ShowForm(platform);
        // The form starts with its switches off, so one click turns a purpose on.
        foreach (var purpose in purposes) Click(_runtime, form.Toggles[purpose - 1]);
        // The empty list goes through "Reject all". The full list is saved from its eleven clicked
        // switches with "Save choices", so it tests the switches and not the "Accept all" button.
        Click(_runtime, purposes.Length == 0 ? form.RejectAllButton : form.SaveChoicesButton);

        var gate = new Sawmill.Services.Analytics.AnalyticsConsentGate(Store, new Logger(_sink));
        Assert.Equal((attribution, gameAnalytics),
            (gate.Decide(Sawmill.Services.Analytics.AnalyticsServiceNames.Attribution).Allowed,
             gate.Decide(Sawmill.Services.Analytics.AnalyticsServiceNames.GameAnalytics).Allowed));
    }

    [Fact]
    public void Unreadable_stored_values_are_logged_and_the_form_starts_from_nothing()
    {
        // Status and TC string mark a choice as made, so the platform goes on to read the two
        // broken values below.
        Store.SetInt(ConsentKeys.Status, 3);
        Store.SetString(ConsentKeys.TcString, "stored");
        Store.SetString(ConsentKeys.PurposeConsents, "1x1");
        Store.SetString(ConsentKeys.Created, "yesterday");
        var platform = Platform();
        Update(platform);

        var (form, _) = ShowForm(platform);
        Assert.All(form.Toggles, t => Assert.False(t.IsOn));
        Click(_runtime, form.RejectAllButton);

        // The unreadable time is replaced by the clock's current time, as for a first choice.
        Assert.Equal("1772442000000", Store.GetString(ConsentKeys.Created));
        // Compares the whole error list, so a repeated or additional error fails the test too. The
        // consents are reported first, as the form opens, and the time after the choice is made.
        Assert.Equal(
            ["Consent platform: the stored purpose consents \"1x1\" are unreadable; the form shows every purpose off.",
             "Consent platform: the stored time of the first choice \"yesterday\" is unreadable; the new choice counts as the first."],
            _sink.Errors.Select(e => e.Message));
    }

    [Fact]
    public void A_reset_deletes_every_key_a_choice_wrote_and_the_next_status_asks_again()
    {
        var platform = Platform(new ConsentPlatformOptions { Preset = ConsentPreset.Accept });
        Update(platform);
        Load(platform);
        platform.ShowPrivacyOptionsForm(_ => { });
        // A key that no choice wrote, to show that the reset deletes its own keys and doesn't
        // clear the store.
        Store.SetString("unrelated", "kept");

        platform.Reset();

        Assert.Equal(["unrelated"], Store.Keys);
        Assert.Equal(ConsentStatus.Unknown, platform.ConsentStatus);
        Assert.False(platform.IsConsentFormAvailable());
        // Ends in Required and not Obtained, because the reset removed the stored choice; the
        // preset has no effect until a form is shown.
        Update(platform);
        Assert.Equal(ConsentStatus.Required, platform.ConsentStatus);
    }

    [Fact]
    public void The_form_fills_a_tall_window_in_one_column_and_a_wide_one_in_two()
    {
        var platform = Platform();
        Update(platform);
        var (form, _) = ShowForm(platform);
        // The switches' parents are the rows. Counting their distinct X positions gives the number
        // of columns, and the same row objects are read again after the resize.
        var rows = form.Toggles.Select(t => (RectTransform)t.Transform.Parent!).ToList();

        Assert.Single(rows.Select(r => r.AnchoredPosition.X).Distinct());
        UiSystem.Get(_runtime).SetScreenSize(1280, 720);
        // The open form takes up the new size in a step, so the positions are not read before it.
        _runtime.Step(Frame);

        Assert.Equal(2, rows.Select(r => r.AnchoredPosition.X).Distinct().Count());
        // Every row and button lies inside the window (1080 x 607.5 units).
        foreach (var node in rows.Cast<Component>().Concat([form.AcceptAllButton]).Select(c => (RectTransform)c.Transform))
        {
            // This rectangle is in screen pixels: 1080 units span 1280 pixels, so 607.5 units of
            // height come to 720. The extra half pixel allows for rounding.
            var screen = node.ScreenRect;
            Assert.True(screen.XMin >= 0f && screen.YMin >= 0f && screen.XMax <= 1280.5f && screen.YMax <= 720.5f, $"{node.SceneObject.Name} at {screen}");
        }
    }

    /// <summary>
    /// Stands still while frames are stepped, so waiting out a latency doesn't change the stored
    /// times.
    /// </summary>
    private sealed class Clock(DateTimeOffset start) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = start;

        public override DateTimeOffset GetUtcNow() => Now;
    }
}
