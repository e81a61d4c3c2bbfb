using System.Text;
using Kelvane.Drovanel.Analytics;
using Sawmill.Engine;
using Sawmill.Game.Sdk.Debugging;
using Sawmill.Services.Analytics;

namespace Kelvane.Drovanel.Debug;

/// <summary>
/// Debug builds: the analytics record's summary and its last lines, shown on the debug panel's "Analytics" tab.
/// F9 opens the panel on that tab and closes it again.
/// </summary>
public static class AnalyticsView
{
    public const Key ToggleKey = Key.F9;
    public const int LastLineCount = 10;
    public const string TabName = "Analytics";
    public const string ObjectName = "AnalyticsKey";

    private static readonly RuntimeLocal<AnalyticsRecord> s_records = new();

    /// <summary>Keeps the record for the tab and adds the F9 watcher to the runtime, for the whole run.</summary>
    public static void Install(AnalyticsRecord record)
    {
        s_records.Set(GameRuntime.Current, record);
        var holder = new SceneObject(ObjectName);
        holder.MarkPersistent();
        holder.AddComponent<AnalyticsKey>();
    }

    /// <summary>What the tab shows now: the record's summary, then its last lines.</summary>
    public static string Text()
    {
        if (s_records.Current is not { } record) return "No analytics record";
        var text = new StringBuilder();
        foreach (var line in AnalyticsReport.Lines(record.Folder, record.Gate)) text.Append(line).Append('\n');
        text.Append('\n').Append("Last ").Append(LastLineCount).Append(" lines:\n");
        foreach (var (service, line) in AnalyticsSummary.LastLines(record.Folder, LastLineCount))
        {
            text.Append(service).Append("  ").Append(AnalyticsSummary.Describe(line)).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>Shows the panel on the tab, or hides it when it is already showing the tab.</summary>
    public static void Toggle()
    {
        var panel = QVSDKDebug.Instance;
        if (panel.IsShown && panel.ActiveTab == TabName)
        {
            panel.SetDebugActive(false);
            return;
        }
        panel.OpenTab(TabName);
        panel.SetDebugActive(true);
        panel.UpdateTab(TabName);
    }
}

/// <summary>Watches for F9 in debug builds.</summary>
public sealed class AnalyticsKey : Component
{
    protected override void Update()
    {
        if (Runtime.Input.GetKeyDown(AnalyticsView.ToggleKey)) AnalyticsView.Toggle();
    }
}
