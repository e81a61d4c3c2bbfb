using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Storage;
using Sawmill.Game.Startup;
using Sawmill.Services.Analytics;
using Sawmill.Services.Records;

namespace Kelvane.Drovanel.Analytics;

/// <summary>The analytics record of a data directory, read back for people: the summary of every service's file.</summary>
public static class AnalyticsReport
{
    /// <summary>The summary of the files under <paramref name="paths"/>, the gate read from its platform preferences.</summary>
    public static IReadOnlyList<string> Lines(GameDataPaths paths, Logger log)
    {
        var platform = new FilePreferenceStore(paths.PlatformPrefsFile, log);
        return Lines(paths.AnalyticsDir, new AnalyticsConsentGate(platform, log));
    }

    public static IReadOnlyList<string> Lines(string folder, AnalyticsConsentGate gate) =>
        AnalyticsSummary.Format(AnalyticsSummary.Summarise(folder, gate), RecordJson.HidingHome(folder, RecordJson.UserHome()));
}
