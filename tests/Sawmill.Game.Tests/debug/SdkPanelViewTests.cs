/*
 * Checks the debug panel by its geometry and by real pointer and wheel input: which tabs the
 * registrars fill, how the list scrolls and folds, how sliders follow the pointer and when
 * statuses refresh. Boot sets the window size, Open shows a tab, and PixelSpan and Wheel serve the
 * scrolling test. The small registrar classes at the end are data for one test, which has them
 * found in this assembly and run against the panel; they record their calls in a static list that
 * must be cleared before each run.
 */
using System.Numerics;
using Kelvane.Drovanel.Debug;
using Sawmill.Engine;
using Sawmill.Engine.UI;
using Sawmill.Game.Sdk.Debugging;
using Sawmill.Game.Tests.Ui;

namespace Sawmill.Game.Tests.Debug;

/// <summary>The debug panel as a tester uses it: its registrars' tabs, the scrolled list, folding, the slider.</summary>
public sealed class SdkPanelViewTests
{
    /// <summary>
    /// The size is changed only after the app is up, and one step follows so that the layout is
    /// worked out for the new window before anything is measured.
    /// </summary>
    private static StartupHost Boot(int width = 1080, int height = 1920)
    {
        var host = new StartupHost(beforeStart: h => h.Runtime.Prefs.SetInt("TutorialStage", 6));
        host.StepUntil(() => host.AppInitialized, 10f);
        host.SetScreenSize(width, height);
        host.Step();
        return host;
    }

    /// <summary>
    /// The tab is chosen before the panel is shown, and the step after it lets the layout settle,
    /// so positions can be read at once.
    /// </summary>
    private static QVSDKDebug Open(StartupHost host, string tab)
    {
        var panel = QVSDKDebug.Instance;
        panel.OpenTab(tab);
        panel.SetDebugActive(true);
        host.Step();
        return panel;
    }

    /// <summary>
    /// Screen Y grows downwards, so the top is the smallest Y and the bottom the largest. Taking
    /// all four corners avoids relying on their order: Y values of 100 and 300 give (100, 300).
    /// </summary>
    private static (float Top, float Bottom) PixelSpan(Transform node)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        ((RectTransform)node).GetWorldCorners(corners);
        var top = MathF.Min(MathF.Min(corners[0].Y, corners[1].Y), MathF.Min(corners[2].Y, corners[3].Y));
        var bottom = MathF.Max(MathF.Max(corners[0].Y, corners[1].Y), MathF.Max(corners[2].Y, corners[3].Y));
        return (top, bottom);
    }

    /// <summary>
    /// The pointer only hovers, unpressed, over the place to scroll. Negative notches move the list
    /// towards its end, positive ones back to the start.
    /// </summary>
    private static void Wheel(StartupHost host, Vector2 at, float notches)
    {
        host.Runtime.Input.AddScroll(notches);
        host.Runtime.Input.SetPointer(at, false);
        host.Step();
    }

    [Fact]
    public void The_registrars_fill_their_tabs_and_the_packages_show_without_the_sdk_prefix()
    {
        using var host = Boot();
        var panel = QVSDKDebug.Instance;
        string Sections(string tab) => string.Join(",", panel.Content[tab].ContentSections.Keys);

        // Section names come out joined in the order of the dictionary's keys, so a renamed,
        // missing or extra section fails.
        Assert.Equal("Consent,Documents", Sections("Privacy Policy"));
        Assert.Equal("Start-up", Sections("Modules"));
        Assert.Equal("Packages", Sections("Package Versions"));
        Assert.Equal("Frame rate", Sections("Performance"));
        Assert.Equal("Time", Sections("Debug"));
        Assert.Equal("Record", Sections(AnalyticsView.TabName));
        var packages = panel.Content["Package Versions"].SceneObject.GetComponentInChildren<DebugInfo>(includeInactive: true)!;
        Assert.StartsWith("Core  2.12.3\nPrivacyPolicy  2.12.3\n", packages.Text.Text);

        // The game's speed, from 0 to 4: the track's middle runs the game at twice its speed.
        Open(host, "Debug");
        var speed = panel.Content["Debug"].SceneObject.GetComponentInChildren<DebugSlider>(includeInactive: true)!;
        Assert.Equal("1.0", speed.ValueText.Text);
        var track = (RectTransform)speed.Track.Transform;
        // The centre is half of the range 0 to 4, so the time scale becomes 2.
        StartupHost.Click(host, track.LocalToScreen(track.Rect.Center));
        Assert.Equal(2f, host.Runtime.Time.TimeScale, 3);
        Assert.True(host.Errors.Count == 0, string.Join("\n", host.Errors));
    }

    /// <summary>
    /// The prefix goes wherever it stands, not just at the start, and a name without it, or an
    /// empty one, comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("QuorventSDK.Core", "Core")]
    [InlineData("QuorventSDK.Ads.QuorventSDK.Banner", "Ads.Banner")]
    [InlineData("Mediation", "Mediation")]
    [InlineData("", "")]
    public void A_packages_debug_name_drops_every_sdk_prefix(string displayName, string expected) =>
        Assert.Equal(expected, new PackageInfo { DisplayName = displayName }.DebugName);

    [Fact]
    public void Registrars_are_made_in_their_order_and_call_their_methods_in_order_and_one_that_fails_is_logged()
    {
        using var host = Boot();
        var panel = QVSDKDebug.Instance;
        // The list is static and keeps entries from any earlier run.
        TestRegistrars.Calls.Clear();

        DebugRegistrars.Run(panel, DebugRegistrars.Find(typeof(SdkPanelViewTests).Assembly));

        // Classes run by their attribute number, 10 before 20, and methods by theirs, so A comes
        // before B although B is declared first. The call after early.Broken shows that its
        // exception did not stop the rest, and the registrar without the class attribute is
        // absent.
        Assert.Equal(["early.Info", "early.Broken", "late.A", "late.B"], TestRegistrars.Calls);
        Assert.Contains(host.Errors, e => e.Contains("Debug registrar EarlyRegistrar.Broken failed: no view", StringComparison.Ordinal));
        var info = panel.Content["IDs"].ContentSections["Registered"].Container.SceneObject.GetComponentInChildren<DebugInfo>(includeInactive: true)!;
        // The base's checks: active, and not refreshed by the routines.
        Assert.Equal(("early", false), (info.Text.Text, info.IsUpdateNeeded()));
    }

    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(960, 540, true)]
    [InlineData(1080, 1920, true)]
    public void In_any_window_the_wheel_and_a_drag_bring_the_analytics_records_last_lines_into_the_view(int width, int height, bool overflows)
    {
        using var host = Boot(width, height);
        var panel = Open(host, AnalyticsView.TabName);
        var view = panel.CoreView!;
        var content = panel.Content[AnalyticsView.TabName];
        var info = content.SceneObject.GetComponentInChildren<DebugInfo>(includeInactive: true)!;
        var viewport = PixelSpan(view.ContentParent);
        // The panel stays inside the window, however short it is.
        Assert.InRange(PixelSpan(view.Transform).Bottom, 0f, height + 0.5f);
        // The middle of the visible list area, so the wheel and the drag both land on the list
        // whatever the window's size.
        var inside = new Vector2(width / 2f, (viewport.Top + viewport.Bottom) / 2f);
        Assert.Equal(overflows, PixelSpan(info.Transform).Bottom > viewport.Bottom);

        // Sixty notches are meant to go beyond the end; the last line must then rest inside the
        // view instead of being scrolled out of it.
        for (var i = 0; i < 60; i++) Wheel(host, inside, -1f);
        var bottom = PixelSpan(info.Transform).Bottom;
        Assert.InRange(bottom, viewport.Top, viewport.Bottom + 0.5f);

        // Back up past the top: the list rests with its top at the view's top.
        for (var i = 0; i < 60; i++) Wheel(host, inside, 1f);
        Assert.Equal(0f, content.ContentParent.AnchoredPosition.Y, 2);

        // A drag up moves it up under the pointer.
        if (!overflows) return;
        var input = host.Runtime.Input;
        input.SetPointer(inside, true);
        host.Step();
        // Eight moves of 10 pixels upwards, one per step, give a drag of 80.
        for (var i = 1; i <= 8; i++)
        {
            input.SetPointer(inside - new Vector2(0f, 10f * i), true);
            host.Step();
        }
        input.SetPointer(inside - new Vector2(0f, 80f), false);
        host.Step();
        // A positive Y means the list has moved up from its resting place at 0.
        Assert.True(content.ContentParent.AnchoredPosition.Y > 0f);
    }

    [Fact]
    public void A_folded_section_closes_up_the_list_and_opening_it_gives_the_room_back()
    {
        using var host = Boot();
        var panel = Open(host, "IDs");
        panel.CreateStatus("IDs", "First", "One", false, () => false, () => true);
        panel.CreateStatus("IDs", "First", "Two", false, () => false, () => true);
        panel.CreateButton("IDs", "Second", "Go", () => true, () => { });
        var content = panel.Content["IDs"];
        var first = content.ContentSections["First"];
        var second = (RectTransform)content.ContentSections["Second"].Transform;
        // Open: header 70 + two rows of 66 + 12 below; the second section 70 + 66 + 12.
        Assert.Equal((214f, -214f, 362f), (((RectTransform)first.Transform).SizeDelta.Y, second.AnchoredPosition.Y, content.ContentParent.SizeDelta.Y));

        StartupHost.Click(host, first.FoldButton.Transform);
        // Folded, the first section measures 100, so the second moves up to -100 and the list
        // shrinks to 100 + 148 = 248.
        Assert.Equal((100f, -100f, 248f), (((RectTransform)first.Transform).SizeDelta.Y, second.AnchoredPosition.Y, content.ContentParent.SizeDelta.Y));

        StartupHost.Click(host, first.FoldButton.Transform);
        Assert.Equal((214f, -214f, 362f), (((RectTransform)first.Transform).SizeDelta.Y, second.AnchoredPosition.Y, content.ContentParent.SizeDelta.Y));
    }

    [Fact]
    public void The_slider_follows_a_press_and_a_drag_along_its_track_and_the_list_stays_put()
    {
        using var host = Boot();
        var panel = Open(host, "IDs");
        var heard = new List<float>();
        var slider = panel.CreateSlider("IDs", "Tuning", "Speed", new SliderSetup(0f, 10f, 2f, isIntValue: true), () => false, () => true, heard.Add)!;
        var fine = panel.CreateSlider("IDs", "Tuning", "Fine", new SliderSetup(0f, 1f, 0f), () => false, () => true, _ => { })!;
        host.Step();
        var list = panel.Content["IDs"].ContentParent;
        var listY = list.AnchoredPosition.Y;
        var track = (RectTransform)slider.Track.Transform;
        // Turns a share of the track's width into a screen point at mid height: 0 is the left end,
        // 1 the right, and 1.2 lies a fifth of the width past the right end.
        Vector2 Along(RectTransform rect, float t) =>
            rect.LocalToScreen(new Vector2(rect.Rect.XMin + t * rect.Rect.Width, rect.Rect.Center.Y));

        var input = host.Runtime.Input;
        input.SetPointer(Along(track, 0.3f), true);
        host.Step();
        Assert.Equal(("3.0", 3f), (slider.ValueText.Text, slider.Value));
        input.SetPointer(Along(track, 0.8f), true);
        host.Step();
        // The pointer has left the track but is still pressed, so the slider keeps following it
        // and stops at its upper limit.
        input.SetPointer(Along(track, 1.2f), true);
        host.Step();
        input.SetPointer(Along(track, 1.2f), false);
        host.Step();

        // One call for each new value: 0.3 of the range 0 to 10 gives 3, 0.8 gives 8, and 1.2 is
        // held at 10. Neither the start value 2 nor the release is reported.
        Assert.Equal([3f, 8f, 10f], heard);
        Assert.Equal(("10.0", 1f), (slider.ValueText.Text, slider.Handle!.AnchorMin.X));
        // The fill runs along the bar up to the value, no wider and no taller.
        var bar = ((RectTransform)slider.Fill!.Parent!).Rect;
        // At the upper limit the fill must cover the bar exactly.
        Assert.Equal((bar.Width, bar.Height), (slider.Fill.Rect.Width, slider.Fill.Rect.Height));
        // The slider sits in a scrolling list, so a drag on it must not scroll that list too.
        Assert.Equal(listY, list.AnchoredPosition.Y);

        // Without whole-number mode a tap keeps the fraction.
        StartupHost.Click(host, Along((RectTransform)fine.Track.Transform, 0.4f));
        Assert.Equal("0.4", fine.ValueText.Text);
        Assert.Equal(0.4f, fine.Value, 3);
        // At 0.4 of the range the fill takes 0.4 of the bar's width.
        Assert.Equal(0.4f * ((RectTransform)fine.Fill!.Parent!).Rect.Width, fine.Fill.Rect.Width, 1);
    }

    [Fact]
    public void The_interval_list_refreshes_on_the_sdks_runner_after_half_a_second_of_real_time_and_the_second_form_when_asked()
    {
        using var host = Boot();
        var panel = Open(host, "IDs");
        var on = false;
        // Without updateEveryFrame the row waits for the interval refresh, so the single step
        // below is too short to change it.
        var status = panel.CreateStatus("IDs", "Checks", "Slow", false, () => true, () => on)!;
        // The second form: no routine refreshes it, the action it hands back does.
        var refresh = panel.CreateStatus("IDs", "Checks", "Asked", false, () => on);
        // The second status in the section is "Asked", as it was created after "Slow".
        var asked = panel.Content["IDs"].ContentSections["Checks"].Container.SceneObject.GetComponentsInChildren<DebugStatus>()[1];
        on = true;
        host.Step();
        Assert.Equal("Inactive", status.ValueText.Text);
        host.StepFor(0.6f);
        // After 0.6 s the interval of half a second has passed for "Slow", while "Asked" still
        // shows its old text until its action is called.
        Assert.Equal(("Active", "Inactive"), (status.ValueText.Text, asked.ValueText.Text));
        refresh();
        Assert.Equal("Active", asked.ValueText.Text);
    }
}

/// <summary>
/// Holds the record that the registrars below write to, in call order. It is static because the
/// registrars are created by the panel's code and the test never holds an instance.
/// </summary>
internal static class TestRegistrars
{
    public static readonly List<string> Calls = new();
}

/// <summary>
/// Its higher number puts it after EarlyRegistrar, and its methods are declared in the reverse of
/// their numbers, so the order seen in the test can only come from the attributes.
/// </summary>
[CreateAndCallMethods(20)]
internal sealed class LateRegistrar : DebugRegistrarBase
{
    [Debug(1)]
    private void B() => TestRegistrars.Calls.Add("late.B");

    [Debug(0)]
    private void A() => TestRegistrars.Calls.Add("late.A");
}

[CreateAndCallMethods(10)]
internal sealed class EarlyRegistrar : DebugRegistrarBase
{
    [Debug(0)]
    private void Info()
    {
        TestRegistrars.Calls.Add("early.Info");
        // Passes on the base class's own check, which the test expects to answer false.
        Debug.CreateInfo("IDs", "Registered", "Name", static () => "early", IsUpdateNeeded, updateEveryFrame: false);
    }

    [Debug(1)]
    private void Broken()
    {
        TestRegistrars.Calls.Add("early.Broken");
        // This message must appear in the logged error, next to the names of the class and the
        // method.
        throw new InvalidOperationException("no view");
    }
}

/// <summary>
/// Lacks the class attribute, so the search passes it over even though its method is marked;
/// "unmarked" in the call list would mean that the search had become too wide.
/// </summary>
internal sealed class UnmarkedRegistrar : DebugRegistrarBase
{
    [Debug(0)]
    private void Never() => TestRegistrars.Calls.Add("unmarked");
}
