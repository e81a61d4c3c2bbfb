using Sawmill.Engine.Diagnostics;

namespace Sawmill.Engine.Platform;

/// <summary>
/// Where the game keeps its files: --data-dir when given, else $XDG_DATA_HOME/sawmill, else ~/.local/share/sawmill
/// (the local application data folder on Windows and macOS). Directories are created when first asked for.
/// </summary>
public sealed class DataPaths
{
    public const string DataDirOption = "--data-dir";
    public const string AppFolderName = "sawmill";

    private readonly Logger _log;
    private readonly HashSet<string> _ensured = new(StringComparer.Ordinal);

    public DataPaths(string root, Logger log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(root);
        Root = Path.GetFullPath(root);
        _log = log;
    }

    /// <summary>The data directory itself (created on first use of any path below).</summary>
    public string Root { get; }

    public string PrefsFile => FileInRoot("prefs.json");

    public string PlatformPrefsFile => FileInRoot("platform-prefs.json");

    public string RemoteConfigFile => FileInRoot("remote-config.json");

    public string NotificationsFile => FileInRoot("notifications.json");

    public string AnalyticsDir => Ensure(Path.Combine(Root, "analytics"));

    public string LogsDir => Ensure(Path.Combine(Root, "logs"));

    /// <summary>Resolves the data directory for this process from its command line and environment.</summary>
    public static DataPaths FromCommandLine(IReadOnlyList<string> args, Logger log) =>
        new(ResolveRoot(FindDataDirOption(args), Environment.GetEnvironmentVariable, HostOsInfo.Current), log);

    /// <summary>The value of --data-dir PATH or --data-dir=PATH, the last one winning; null when absent.</summary>
    public static string? FindDataDirOption(IReadOnlyList<string> args)
    {
        string? found = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg == DataDirOption && i + 1 < args.Count)
            {
                found = args[++i];
            }
            else if (arg.StartsWith(DataDirOption + "=", StringComparison.Ordinal))
            {
                found = arg[(DataDirOption.Length + 1)..];
            }
        }

        return string.IsNullOrWhiteSpace(found) ? null : found;
    }

    /// <param name="getEnvironment">Reads an environment variable; injected for tests.</param>
    public static string ResolveRoot(string? overrideDir, Func<string, string?> getEnvironment, HostOs os)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            return Path.GetFullPath(overrideDir);
        }

        if (os != HostOs.Linux)
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolderName);
        }

        // XDG asks for relative values to be ignored.
        var xdg = getEnvironment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, AppFolderName);
        }

        var home = getEnvironment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    private string FileInRoot(string name)
    {
        Ensure(Root);
        return Path.Combine(Root, name);
    }

    // A directory that cannot be made is logged once; the write that needs it then fails with its own error.
    private string Ensure(string directory)
    {
        lock (_ensured)
        {
            if (!_ensured.Add(directory))
            {
                return directory;
            }
        }

        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Cannot create the data directory '{directory}': {ex.Message}");
        }

        return directory;
    }
}
