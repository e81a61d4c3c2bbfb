namespace Sawmill.Desktop;

/// <summary>Where the game keeps its files: --data-dir, else $XDG_DATA_HOME/sawmill, else ~/.local/share/sawmill.</summary>
internal static class DataDirectory
{
    public static string Resolve(string? overrideDir)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        if (!OperatingSystem.IsLinux())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "sawmill");

        // Relative XDG values are to be ignored.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "sawmill");
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "sawmill");
    }

    /// <summary>Creates the directory; a failure is reported and the game goes on without saving.</summary>
    public static bool TryCreate(string path, Action<string> log)
    {
        try
        {
            Directory.CreateDirectory(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log($"Cannot create the data directory '{path}': {ex.Message}. Nothing will be saved.");
            return false;
        }
    }
}
