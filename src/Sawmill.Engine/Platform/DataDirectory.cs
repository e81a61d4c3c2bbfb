using Sawmill.Engine.Diagnostics;

namespace Sawmill.Engine.Platform;

/// <summary>
/// The folder an application keeps its files in: --data-dir when given, else $XDG_DATA_HOME/APP, else
/// ~/.local/share/APP (the local application data folder on Windows and macOS), where the caller names APP and
/// every file. Folders are created when a path in them is first asked for.
/// </summary>
public sealed class DataDirectory
{
    public const string DataDirOption = "--data-dir";

    private readonly Logger _log;
    private readonly HashSet<string> _ensured = new(StringComparer.Ordinal);

    public DataDirectory(string root, Logger log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(root);
        Root = Path.GetFullPath(root);
        _log = log;
    }

    /// <summary>The data directory itself (created on first use of any path below).</summary>
    public string Root { get; }

    /// <summary>A file directly in the root.</summary>
    public string File(string name)
    {
        Ensure(Root);
        return Path.Combine(Root, Checked(name));
    }

    /// <summary>A folder in the root.</summary>
    public string Folder(string name) => Ensure(Path.Combine(Root, Checked(name)));

    /// <summary>A file in a folder of the root.</summary>
    public string File(string folder, string name) => Path.Combine(Folder(folder), Checked(name));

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

    /// <param name="appFolderName">The application's folder under the user's data folder.</param>
    /// <param name="getEnvironment">Reads an environment variable; injected for tests.</param>
    public static string ResolveRoot(string? overrideDir, string appFolderName, Func<string, string?> getEnvironment, HostOs os)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appFolderName);
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            return Path.GetFullPath(overrideDir);
        }

        if (os != HostOs.Linux)
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), appFolderName);
        }

        // XDG asks for relative values to be ignored.
        var xdg = getEnvironment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, appFolderName);
        }

        var home = getEnvironment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        return Path.Combine(home, ".local", "share", appFolderName);
    }

    // Names are the caller's own constants: one that would leave the root is a mistake in the code.
    private static string Checked(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (Path.IsPathRooted(name) || name.Split('/', '\\').Any(part => part is "" or "." or ".."))
        {
            throw new ArgumentException($"'{name}' is not a plain name inside the data directory.", nameof(name));
        }

        return name;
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
