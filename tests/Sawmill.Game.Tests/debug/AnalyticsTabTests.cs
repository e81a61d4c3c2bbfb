using Kelvane.Drovanel.Debug;
using Sawmill.Engine;
using Sawmill.Game.Tests.Ui;

namespace Sawmill.Game.Tests.Analytics;

public sealed class AnalyticsPanelTests
{
    private static void Tap(StartupHost host, Key key)
    {
        host.Runtime.Input.SetKey(key, true);
        host.Step();
        host.Runtime.Input.SetKey(key, false);
        host.Step();
    }

    [Fact]
    public void In_a_debug_build_F9_shows_the_record_with_its_last_lines_and_hides_it_again()
    {
        using var host = new StartupHost();
        host.StepUntil(() => host.AppInitialized, 10f);
        var panel = host.Runtime.FindFirst<AnalyticsPanel>()!;
        Assert.False(panel.IsShown);

        Tap(host, AnalyticsPanel.ToggleKey);

        Assert.True(panel.IsShown);
        var lines = panel.Text.Split('\n');
        Assert.StartsWith("Analytics record in ", lines[0]);
        Assert.Contains(lines, l => l.StartsWith("game-analytics: 2 lines in 1 run(s), ", StringComparison.Ordinal));
        Assert.Contains("Last 10 lines:", lines);
        Assert.Contains(lines, l => l.StartsWith("game-analytics  ", StringComparison.Ordinal) && l.EndsWith(" call initialize key_set=false", StringComparison.Ordinal));

        Tap(host, AnalyticsPanel.ToggleKey);
        Assert.False(panel.IsShown);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_release_build_has_no_panel()
    {
        using var host = new StartupHost(debugBuild: false);
        host.StepUntil(() => host.AppInitialized, 10f);

        Assert.Null(host.Runtime.FindFirst<AnalyticsPanel>(includeInactive: true));
    }
}
