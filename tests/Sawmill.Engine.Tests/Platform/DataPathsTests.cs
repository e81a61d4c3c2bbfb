/*
 * Tests DataPaths, which resolves the sawmill data root and exposes a fixed property for each file
 * or folder beneath it. Root resolution and option parsing are checked as pure functions with an
 * injected environment lookup. The property tests use a temporary folder, because reading a path
 * has a side effect: it creates the directory it needs.
 */
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Platform;
using Sawmill.Engine.Tests.Storage;

namespace Sawmill.Engine.Tests.Platform;

public class DataPathsTests
{
    /// <summary>
    /// Only the override skips the sawmill suffix. The relative and empty XDG values must give the
    /// same result as a missing one, namely .local/share under HOME.
    /// </summary>
    [Theory]
    [InlineData("/games/custom", "/xdg", "/home/ann", "/games/custom")]
    [InlineData(null, "/xdg", "/home/ann", "/xdg/sawmill")]
    [InlineData(null, "relative/xdg", "/home/ann", "/home/ann/.local/share/sawmill")]
    [InlineData(null, "", "/home/ann", "/home/ann/.local/share/sawmill")]
    [InlineData(null, null, "/home/ann", "/home/ann/.local/share/sawmill")]
    [InlineData("  ", "/xdg", "/home/ann", "/xdg/sawmill")]
    public void Linux_root_prefers_override_then_xdg_then_home(string? overrideDir, string? xdg, string home, string expected)
    {
        // Any other variable the resolver asks for comes back as null, so the result cannot depend
        // on the machine running the test.
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };

        var root = DataPaths.ResolveRoot(overrideDir, name => environment.GetValueOrDefault(name), HostOs.Linux);

        Assert.Equal(expected, root);
    }

    [Fact]
    public void Relative_override_is_made_absolute()
    {
        var root = DataPaths.ResolveRoot("saves", _ => null, HostOs.Linux);

        // A relative override is resolved against the current directory, and no app folder is
        // added to it.
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), root);
    }

    /// <summary>
    /// With the option given twice the later value counts. A missing or empty value is treated as
    /// if the option were absent, and --data-directory must not match by prefix.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data-dir", "/d" }, "/d")]
    [InlineData(new[] { "--headless", "--data-dir=/d" }, "/d")]
    [InlineData(new[] { "--data-dir", "/a", "--data-dir=/b" }, "/b")]
    [InlineData(new[] { "--data-dir" }, null)]
    [InlineData(new[] { "--data-dir=" }, null)]
    [InlineData(new[] { "--data-directory", "/d" }, null)]
    [InlineData(new string[0], null)]
    public void Finds_the_data_dir_option(string[] args, string? expected)
    {
        Assert.Equal(expected, DataPaths.FindDataDirOption(args));
    }

    [Fact]
    public void Paths_sit_under_the_root_and_directories_appear_when_asked_for()
    {
        using var temp = new TempDirectory();
        var root = Path.Combine(temp.Path, "data");
        var paths = new DataPaths(root, new Logger());
        Assert.False(Directory.Exists(root));

        Assert.Equal(Path.Combine(root, "prefs.json"), paths.PrefsFile);
        // The root exists only now, created by reading PrefsFile on the line above.
        Assert.True(Directory.Exists(root));
        Assert.Equal(Path.Combine(root, "platform-prefs.json"), paths.PlatformPrefsFile);
        Assert.Equal(Path.Combine(root, "remote-config.json"), paths.RemoteConfigFile);
        Assert.Equal(Path.Combine(root, "notifications.json"), paths.NotificationsFile);
        Assert.False(Directory.Exists(Path.Combine(root, "logs")));

        // Reading the property is what creates the folder: logs was still missing just before.
        Assert.True(Directory.Exists(paths.LogsDir));
        Assert.True(Directory.Exists(paths.AnalyticsDir));
        Assert.Equal(Path.Combine(root, "analytics"), paths.AnalyticsDir);
    }

    [Fact]
    public void A_directory_that_cannot_be_made_is_logged_once()
    {
        using var temp = new TempDirectory();
        var blocker = temp.File("not-a-dir");
        File.WriteAllText(blocker, "");
        var capture = new CaptureSink();
        var paths = new DataPaths(blocker, new Logger(capture));

        _ = paths.PrefsFile;
        // A second property hits the same blocked root. It must neither throw nor log again, so
        // the sink ends up with one error.
        _ = paths.NotificationsFile;

        Assert.Contains(blocker, Assert.Single(capture.Errors).Message);
    }
}
