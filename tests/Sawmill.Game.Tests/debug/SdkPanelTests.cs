/*
 * Tests the debug panel's structure and widgets: the tree of tabs, sections, statuses, sliders,
 * the frame rate counter and the floating button that opens the panel. Tests that need a running
 * game call Boot and then work on the QVSDKDebug singleton, while those for tab paths, slider
 * ranges and frame rate use plain objects. The panel starts hidden, and a hidden panel takes no
 * taps, so a test must call SetDebugActive before it clicks on anything inside it.
 */
using System.Numerics;
using Kelvane.Drovanel;
using Kelvane.Drovanel.Cheats;
using Kelvane.Drovanel.UI;
using Sawmill.Engine;
using Sawmill.Game.Sdk.Debugging;
using Sawmill.Game.Tests.Ui;
using static Sawmill.Game.Tests.Ui.StartupHost;

namespace Sawmill.Game.Tests.Debug;

public sealed class SdkPanelTests
{
    /// <summary>
    /// Waits for the cheats screen as well as the app, because the floating debug widget is a child
    /// of that screen.
    /// </summary>
    private static StartupHost Boot()
    {
        var host = new StartupHost(beforeStart: h => h.Runtime.Prefs.SetInt("TutorialStage", 6));
        host.StepUntil(() => host.AppInitialized && M.Gui?.TryGet<CheatsScreen>() != null, 10f);
        host.StepFor(0.6f);
        return host;
    }

    /// <summary>
    /// A tab that has sub-tabs leads on to its first one until a leaf is reached: "Base" goes to
    /// Commands and then to Application. A leaf such as "Performance" ends the path itself, and an
    /// unknown name gives no path. The parts are joined with spaces, so "Base Commands Privacy
    /// Policy" is three parts, not four.
    /// </summary>
    [Theory]
    [InlineData("Modules", "Base Configuration Modules")]
    [InlineData("Configuration", "Base Configuration Modules")]
    [InlineData("Settings", "Base Settings Debug")]
    [InlineData("Base", "Base Commands Application")]
    [InlineData("Privacy Policy", "Base Commands Privacy Policy")]
    [InlineData("Performance", "Base Settings Performance")]
    [InlineData("Nowhere", null)]
    public void A_tabs_path_runs_from_the_root_down_to_a_leaf(string tab, string? expected)
    {
        var found = DebugConfig.TryGetPathToOption(DebugConfig.Config, tab, out var path);
        Assert.Equal(expected, found ? string.Join(' ', path) : null);
    }

    [Fact]
    public void The_panel_starts_hidden_on_Modules_and_opening_a_tab_marks_the_way_to_its_first_leaf()
    {
        using var host = Boot();
        var panel = QVSDKDebug.Instance;
        Assert.Equal("Modules", panel.ActiveTab);
        Assert.False(panel.IsShown);

        // Settings has sub-tabs, so the active tab becomes its first leaf, Debug.
        panel.OpenTab("Settings");
        Assert.Equal("Debug", panel.ActiveTab);
        var top = Assert.Single(panel.TabLevels[0]);
        Assert.True(top.SceneObject.ActiveSelf);
        Assert.Equal(["Commands:False", "Configuration:False", "Settings:True"], top.Tabs.Select(t => $"{t.Tab!.Label}:{t.IsActive}"));
        // Level 1 holds one panel of sub-tabs for each top tab, and only the one under the active
        // top tab is switched on.
        Assert.Equal(["CommandsPanel:False", "ConfigurationPanel:False", "SettingsPanel:True"],
            panel.TabLevels[1].Select(p => $"{p.SceneObject.Name}:{p.SceneObject.ActiveSelf}"));
        Assert.Equal(["Debug:True", "Performance:False"], panel.TabLevels[1][2].Tabs.Select(t => $"{t.Tab!.Label}:{t.IsActive}"));
        Assert.True(panel.Content["Debug"].SceneObject.ActiveSelf);
        Assert.False(panel.Content["Modules"].SceneObject.ActiveSelf);

        // A tab button's click opens its tab.
        Click(host, panel.TabLevels[0][0].Tabs[0].Transform);
        Assert.Equal("Debug", panel.ActiveTab); // the panel is hidden, so nothing takes the tap
        panel.SetDebugActive(true);
        host.Step();
        // The first top tab is Commands, and its first leaf is Application.
        Click(host, panel.TabLevels[0][0].Tabs[0].Transform);
        Assert.Equal("Application", panel.ActiveTab);
    }

    [Fact]
    public void A_widget_for_a_tab_with_sub_tabs_is_an_error_and_a_section_made_twice_a_warning()
    {
        using var host = Boot();
        var panel = QVSDKDebug.Instance;
        // Commands only groups other tabs and has no content of its own to hold a widget, so the
        // call returns null and logs an error instead of throwing.
        Assert.Null(panel.CreateButton("Commands", "Main", "Do", () => false, () => true, () => { }));
        Assert.True(host.Log.Contains("No menu data for tab Commands! Please check DebugConfig configuration"));

        // Asking for an existing section again hands back the first one with a warning, so its
        // widgets are kept.
        var first = panel.CreateSection("IDs", "Players");
        var second = panel.CreateSection("IDs", "Players");
        Assert.Same(first, second);
        Assert.True(host.Log.Contains("Section with label Players already exists"));
    }

    [Fact]
    public void Widgets_refresh_from_their_checks_and_sections_fold()
    {
        using var host = Boot();
        var panel = QVSDKDebug.Instance;
        panel.SetDebugActive(true);
        panel.OpenTab("IDs");
        var on = false;
        // The first function says whether the routine refresh may touch the row, the second gives
        // its value. "Ready" allows it on every frame; "Quiet" refuses it and so keeps its old
        // text after the step.
        var status = panel.CreateStatus("IDs", "Checks", "Ready", false, () => true, () => on, updateEveryFrame: true)!;
        var quiet = panel.CreateStatus("IDs", "Checks", "Quiet", false, () => false, () => on)!;
        on = true;
        host.Step();
        Assert.Equal(("Active", "Inactive"), (status.ValueText.Text, quiet.ValueText.Text));
        // An explicit update ignores that check and refreshes the refused row too.
        panel.UpdateTab("IDs");
        Assert.Equal("Active", quiet.ValueText.Text);

        // In whole-number mode the start value 3.6 is rounded to 4, though the text still shows
        // one decimal.
        var slider = panel.CreateSlider("IDs", "Checks", "Volume", new SliderSetup(0f, 10f, 3.6f, isIntValue: true), () => false, () => true, _ => { })!;
        Assert.Equal(("4.0", 4f), (slider.ValueText.Text, slider.Value));
        // A value set later is held to the range as well: 12 becomes 10.
        slider.SetValue(12f);
        Assert.Equal(10f, slider.Value);

        var section = panel.Content["IDs"].ContentSections["Checks"];
        Click(host, section.FoldButton.Transform);
        // The sign shows what a click would do next: plus when folded, minus when open.
        Assert.Equal(("+", false), (section.Sign.Text, section.Container.SceneObject.ActiveSelf));
        Click(host, section.FoldButton.Transform);
        Assert.Equal(("-", true), (section.Sign.Text, section.Container.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// Below the range gives its lower end, above it the upper end, and a value inside is left
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(15f, 10f)]
    [InlineData(-1f, 0f)]
    [InlineData(4.5f, 4.5f)]
    public void A_sliders_start_is_clamped_into_its_range(float initial, float expected) =>
        Assert.Equal(expected, new SliderSetup(0f, 10f, initial).Initial);

    [Fact]
    public void The_frame_rate_divides_the_frames_queued_by_their_time_and_keeps_the_last_five()
    {
        var fps = new FpsAverage();
        var due = new List<bool>();
        // before five frames: 3 frames over 0.4 s
        foreach (var d in new[] { 0.1f, 0.1f, 0.2f }) due.Add(fps.Push(d));
        // 3 frames / 0.4 s = 7.5.
        Assert.Equal(7.5f, fps.Value, 3);
        // after: the last five, 0.2 + 0.1 + 0.1 + 0.5 + 0.5 = 1.4 s
        foreach (var d in new[] { 0.1f, 0.1f, 0.5f, 0.5f }) due.Add(fps.Push(d));
        Assert.Equal(5f / 1.4f, fps.Value, 3);
        // Push returned true on the third and sixth of the seven calls, and false on the others.
        Assert.Equal([false, false, true, false, false, true, false], due);
    }

    [Fact]
    public void Dragging_the_widget_stores_its_place_and_a_tap_without_a_drag_opens_the_panel()
    {
        using var host = Boot();
        var widget = M.Gui!.TryGet<CheatsScreen>()!.SceneObject.GetComponentInChildren<DebugWidget>()!;
        var input = host.Runtime.Input;
        var start = Centre(widget.Transform);
        input.SetPointer(start, true);
        host.Step();
        // Five moves of 20 by 10 pixels, one per step, make a drag of 100 by 50.
        for (var i = 1; i <= 5; i++)
        {
            input.SetPointer(start - new Vector2(20f * i, 10f * i), true);
            host.Step();
        }
        // Released exactly where the last move ended, so letting go adds no further movement.
        input.SetPointer(start - new Vector2(100f, 50f), false);
        host.Step();
        Assert.True(host.Runtime.Prefs.HasKey(DebugSettings.WidgetPositionX));
        Assert.True(host.Runtime.Prefs.HasKey(DebugSettings.WidgetPositionY));
        // The panel may not have been created yet, and that counts as not shown.
        Assert.False(QVSDKDebug.Existing?.IsShown ?? false);

        // Click takes the widget's transform, so it presses at the new place, not where the drag
        // began.
        Click(host, widget.Transform);
        Assert.True(QVSDKDebug.Existing!.IsShown);
        QVSDKDebug.Existing.SetDebugActive(false);
        // The panel was closed just before, so this shows that F2 opens it without the widget.
        host.Runtime.Input.SetKey(Key.F2, true);
        host.Step();
        host.Runtime.Input.SetKey(Key.F2, false);
        Assert.True(QVSDKDebug.Existing.IsShown);
    }
}
