/*
 * Checks the key that toggles the debug panel's analytics tab, in a debug build and in a release
 * build. Each test starts the whole application with StartupHost, waits until it is initialised,
 * and then taps the key as a player would. The debug test reads the panel's text and follows it
 * through opening, closing and switching from another tab.
 */
using Kelvane.Drovanel.Debug;
using Sawmill.Engine;
using Sawmill.Engine.UI;
using Sawmill.Game.Sdk.Debugging;
using Sawmill.Game.Tests.Ui;

namespace Sawmill.Game.Tests.Debug;

public sealed class AnalyticsTabTests
{
    /// <summary>
    /// Press and release each get a frame of their own. Without the release, the next tap would not
    /// count as a new press.
    /// </summary>
    private static void Tap(StartupHost host, Key key)
    {
        host.Runtime.Input.SetKey(key, true);
        host.Step();
        host.Runtime.Input.SetKey(key, false);
        host.Step();
    }

    /// <summary>
    /// Inactive objects are searched too, so the text is found even while its tab is hidden.
    /// </summary>
    private static string Shown(QVSDKDebug panel) =>
        panel.Content[AnalyticsView.TabName].SceneObject.GetComponentInChildren<DebugInfo>(includeInactive: true)!.Text.Text;

    [Fact]
    public void In_a_debug_build_F9_opens_the_debug_panel_on_the_record_with_its_last_lines_and_closes_it_again()
    {
        using var host = new StartupHost();
        host.StepUntil(() => host.AppInitialized, 10f);
        // A panel that has not been created yet counts as closed.
        Assert.False(QVSDKDebug.Existing?.IsShown ?? false);

        Tap(host, AnalyticsView.ToggleKey);

        var panel = QVSDKDebug.Existing!;
        Assert.True(panel.IsShown);
        Assert.Equal("Analytics", panel.ActiveTab);
        var lines = Shown(panel).Split('\n');
        Assert.StartsWith("Analytics record in ", lines[0]);
        Assert.Contains(lines, l => l.StartsWith("game-analytics: 2 lines in 1 run(s), ", StringComparison.Ordinal));
        Assert.Contains("Last 10 lines:", lines);
        // The services start side by side, so which of them wrote last varies; every last line names its service.
        var last = lines.SkipWhile(l => l != "Last 10 lines:").Skip(1).TakeWhile(l => l.Length > 0).ToList();
        Assert.InRange(last.Count, 1, 10);
        Assert.All(last, l => Assert.Matches("^(cloud|attribution|publisher|game-analytics) +\\S", l));

        // The record is many lines: its row grows to hold them, so nothing spills over the tab's header.
        var info = panel.Content[AnalyticsView.TabName].SceneObject.GetComponentInChildren<DebugInfo>(includeInactive: true)!;
        Assert.True(((RectTransform)info.Transform).SizeDelta.Y >= info.Text.PreferredHeight);

        Tap(host, AnalyticsView.ToggleKey);
        Assert.False(panel.IsShown);

        // Shown on another tab, F9 moves it to the record rather than closing it.
        panel.OpenTab("Modules");
        panel.SetDebugActive(true);
        Tap(host, AnalyticsView.ToggleKey);
        Assert.True(panel.IsShown);
        Assert.Equal("Analytics", panel.ActiveTab);
        Assert.True(host.Errors.Count == 0, string.Join("\n", host.Errors));
    }

    [Fact]
    public void A_release_build_has_no_key_and_no_panel()
    {
        using var host = new StartupHost(debugBuild: false);
        host.StepUntil(() => host.AppInitialized, 10f);
        Tap(host, AnalyticsView.ToggleKey);

        // Inactive objects are included, so a component that was created but merely switched off
        // would fail here too.
        Assert.Null(host.Runtime.FindFirst<AnalyticsKey>(includeInactive: true));
        Assert.Null(QVSDKDebug.Existing);
    }
}
