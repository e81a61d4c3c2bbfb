using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Platform;

namespace Sawmill.Game.Startup;

/// <summary>
/// Every file and folder the game and its desktop stand-ins keep in the user's data directory:
/// $XDG_DATA_HOME/sawmill, else ~/.local/share/sawmill, unless --data-dir names another. The stand-ins cannot see
/// the game, so the composition hands each its resolved paths. Asking for a path creates the folder it is in.
/// </summary>
public sealed class GameDataPaths
{
    public const string AppFolderName = "sawmill";
    public const string LogFileName = "sawmill.log";

    private const string AdsFolder = "ads";
    private const string AnalyticsFolder = "analytics";
    private const string ConsentFolder = "consent";
    private const string AnrFolder = "anr";

    private readonly DataDirectory _directory;

    public GameDataPaths(string root, Logger log) => _directory = new DataDirectory(root, log);

    public string Root => _directory.Root;

    /// <summary>The game's preferences: progress and settings.</summary>
    public string PrefsFile => _directory.File("prefs.json");

    /// <summary>The platform's shared preferences, where the consent platform keeps its keys.</summary>
    public string PlatformPrefsFile => _directory.File("platform-prefs.json");

    /// <summary>Read, if present, as the remote configuration server's answer.</summary>
    public string RemoteConfigFile => _directory.File("remote-config.json");

    /// <summary>The local notifications scheduled and not cancelled.</summary>
    public string NotificationsFile => _directory.File("notifications.json");

    /// <summary>The log folder; this run's log is <see cref="LogFileName"/>, the previous run's beside it.</summary>
    public string LogsDir => _directory.Folder("logs");

    public string AdsDir => _directory.Folder(AdsFolder);

    /// <summary>What the simulated ad network did (loads, shows, rewards, revenue), one line each.</summary>
    public string AdsMediationLog => _directory.File(AdsFolder, "mediation.jsonl");

    /// <summary>Read, if present, as the simulated ad network's settings.</summary>
    public string AdsNetworkFile => _directory.File(AdsFolder, "mediation-network.json");

    public string AnalyticsDir => _directory.Folder(AnalyticsFolder);

    /// <summary>One line per event that the stand-in of <paramref name="service"/> received.</summary>
    public string AnalyticsLog(string service) => _directory.File(AnalyticsFolder, service + ".jsonl");

    /// <summary>The install ids the analytics stand-ins hand out, one per service.</summary>
    public string AnalyticsIdsFile => _directory.File(AnalyticsFolder, "ids.json");

    /// <summary>Read, if present, as what the attribution stand-in answers after its start.</summary>
    public string AttributionAnswerFile => _directory.File("attribution.json");

    public string ConsentDir => _directory.Folder(ConsentFolder);

    /// <summary>What the consent platform stand-in was asked and answered, one line each.</summary>
    public string ConsentRequestsLog => _directory.File(ConsentFolder, "requests.jsonl");

    public string AnrDir => _directory.Folder(AnrFolder);

    /// <summary>The watchdog's report of a stall that never ended.</summary>
    public string AnrLastReport => _directory.File(AnrFolder, "last-report.json");

    /// <summary>The data directory: <paramref name="dataDirOption"/> when given, else the user's.</summary>
    /// <param name="getEnvironment">Reads an environment variable; injected for tests.</param>
    public static string ResolveRoot(string? dataDirOption, Func<string, string?> getEnvironment, HostOs os) =>
        DataDirectory.ResolveRoot(dataDirOption, AppFolderName, getEnvironment, os);

    /// <summary>The paths for this process: <paramref name="dataDirOption"/> when given, else the user's data directory.</summary>
    public static GameDataPaths Resolve(string? dataDirOption, Logger log) =>
        new(ResolveRoot(dataDirOption, Environment.GetEnvironmentVariable, HostOsInfo.Current), log);
}
