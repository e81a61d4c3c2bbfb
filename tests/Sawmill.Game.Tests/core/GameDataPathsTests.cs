/*
 * Checks where GameDataPaths puts the game's data: how the root is chosen, which names lie under
 * it, and which service names are refused. The root is resolved from values passed in, while the
 * other tests use a temporary directory as the root.
 */
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Platform;
using Sawmill.Game.Startup;
using Sawmill.Game.Tests.Foundation;

namespace Sawmill.Game.Tests.Core;

public class GameDataPathsTests
{
    [Theory]
    [InlineData("/games/custom", "/xdg", "/games/custom")]
    [InlineData(null, "/xdg", "/xdg/sawmill")]
    [InlineData(null, null, "/home/ann/.local/share/sawmill")]
    public void The_data_directory_is_the_option_else_the_users_sawmill_folder(string? dataDir, string? xdg, string expected)
    {
        // The lookup reads this dictionary instead of the machine's environment. A null entry
        // reads like an unset variable, so the third row falls back to HOME. Only the option is
        // taken as it stands; the other two roots get a sawmill folder appended.
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = "/home/ann" };

        Assert.Equal(expected, GameDataPaths.ResolveRoot(dataDir, name => environment.GetValueOrDefault(name), HostOs.Linux));
    }

    [Fact]
    public void Every_file_and_folder_has_its_name_under_the_root_and_its_folder_appears_when_asked_for()
    {
        using var temp = new TempDirectory();
        var paths = new GameDataPaths(temp.Path, new Logger());

        // Reading these properties is what creates the folders, so the array must be built before
        // the directory is listed.
        string[] named =
        [
            paths.PrefsFile, paths.PlatformPrefsFile, paths.RemoteConfigFile, paths.NotificationsFile,
            paths.LogsDir, Path.Combine(paths.LogsDir, GameDataPaths.LogFileName),
            paths.AdsDir, paths.AdsMediationLog, paths.AdsNetworkFile,
            paths.AnalyticsDir, paths.AnalyticsLog("metrics"),
            paths.ConsentDir, paths.ConsentRequestsLog,
            paths.AnrDir, paths.AnrLastReport,
        ];

        // Relative paths with forward slashes make the expected names the same on Windows.
        Assert.Equal(
        [
            "prefs.json", "platform-prefs.json", "remote-config.json", "notifications.json",
            "logs", "logs/sawmill.log",
            "ads", "ads/mediation.jsonl", "ads/mediation-network.json",
            "analytics", "analytics/metrics.jsonl",
            "consent", "consent/requests.jsonl",
            "anr", "anr/last-report.json",
        ], named.Select(p => Path.GetRelativePath(temp.Path, p).Replace('\\', '/')));
        // Sorted because the file system guarantees no listing order.
        Assert.Equal(["ads", "analytics", "anr", "consent", "logs"],
            Directory.GetDirectories(temp.Path).Select(Path.GetFileName).Order());
        Assert.Empty(Directory.GetFiles(temp.Path, "*", SearchOption.AllDirectories));
    }

    /// <summary>
    /// One name climbs out with two dots, the other is rooted, and combining a rooted path discards
    /// the folder before it.
    /// </summary>
    [Theory]
    [InlineData("../prefs")]
    [InlineData("/tmp/elsewhere")]
    public void An_analytics_service_name_cannot_reach_outside_its_folder(string service)
    {
        using var temp = new TempDirectory();
        var paths = new GameDataPaths(temp.Path, new Logger());

        Assert.Throws<ArgumentException>(() => paths.AnalyticsLog(service));
    }
}
