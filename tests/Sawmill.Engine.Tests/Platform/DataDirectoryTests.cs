/*
 * Covers the choice of the data root and the paths handed out below it. ResolveRoot takes its
 * environment lookup and operating system as arguments, so Linux rules are tested without touching
 * the process environment. FindDataDirOption extracts the override from the command line, and a
 * DataDirectory built on a root creates folders on demand. The tests that touch the disk use a
 * TempDirectory.
 */
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Platform;
using Sawmill.Engine.Tests.Storage;

namespace Sawmill.Engine.Tests.Platform;

public class DataDirectoryTests
{
    /// <summary>
    /// An override is used as it stands, while the other roots get the app name appended. A
    /// relative or empty XDG_DATA_HOME is passed over for the home folder, and a blank override
    /// counts as none.
    /// </summary>
    [Theory]
    [InlineData("/games/custom", "/xdg", "/home/ann", "/games/custom")]
    [InlineData(null, "/xdg", "/home/ann", "/xdg/demo")]
    [InlineData(null, "relative/xdg", "/home/ann", "/home/ann/.local/share/demo")]
    [InlineData(null, "", "/home/ann", "/home/ann/.local/share/demo")]
    [InlineData(null, null, "/home/ann", "/home/ann/.local/share/demo")]
    [InlineData("  ", "/xdg", "/home/ann", "/xdg/demo")]
    public void Linux_root_prefers_override_then_xdg_then_home(string? overrideDir, string? xdg, string home, string expected)
    {
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };

        var root = DataDirectory.ResolveRoot(overrideDir, "demo", name => environment.GetValueOrDefault(name), HostOs.Linux);

        Assert.Equal(expected, root);
    }

    [Fact]
    public void Relative_override_is_made_absolute()
    {
        var root = DataDirectory.ResolveRoot("saves", "demo", _ => null, HostOs.Linux);

        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), root);
    }

    /// <summary>
    /// Both spellings are accepted and the last one wins, so /a followed by =/b gives /b. An option
    /// without a value gives null, and a longer option that merely starts the same is not matched.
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
        Assert.Equal(expected, DataDirectory.FindDataDirOption(args));
    }

    [Fact]
    public void Paths_sit_under_the_root_and_directories_appear_when_asked_for()
    {
        using var temp = new TempDirectory();
        var root = Path.Combine(temp.Path, "data");
        var directory = new DataDirectory(root, new Logger());
        // Constructing the object must not touch the disk.
        Assert.False(Directory.Exists(root));

        Assert.Equal(Path.Combine(root, "settings.json"), directory.File("settings.json"));
        Assert.True(Directory.Exists(root));
        Assert.Equal(Path.Combine(root, "records", "today.jsonl"), directory.File("records", "today.jsonl"));
        // Asking for a file creates its parent folder, here records, but leaves unrelated folders
        // such as logs alone.
        Assert.True(Directory.Exists(Path.Combine(root, "records")));
        Assert.False(Directory.Exists(Path.Combine(root, "logs")));

        Assert.Equal(Path.Combine(root, "logs"), directory.Folder("logs"));
        Assert.True(Directory.Exists(Path.Combine(root, "logs")));
    }

    /// <summary>
    /// Besides absolute paths and climbs above the root, empty names and empty segments are
    /// refused, although a//b would stay inside.
    /// </summary>
    [Theory]
    [InlineData("../outside.json")]
    [InlineData("/etc/passwd")]
    [InlineData("logs/../../outside")]
    [InlineData("")]
    [InlineData("a//b")]
    public void Names_that_would_leave_the_root_are_refused(string name)
    {
        using var temp = new TempDirectory();
        var directory = new DataDirectory(temp.Path, new Logger());

        Assert.Throws<ArgumentException>(() => directory.File(name));
        Assert.Throws<ArgumentException>(() => directory.Folder(name));
    }

    [Fact]
    public void A_directory_that_cannot_be_made_is_logged_once()
    {
        using var temp = new TempDirectory();
        // A plain file sits where the root folder should be, so creating the directory must fail.
        var blocker = temp.File("not-a-dir");
        File.WriteAllText(blocker, "");
        var capture = new CaptureSink();
        var directory = new DataDirectory(blocker, new Logger(capture));

        _ = directory.File("settings.json");
        _ = directory.File("other.json");

        // Both calls still return without throwing, and the second failure adds no further error.
        Assert.Contains(blocker, Assert.Single(capture.Errors).Message);
    }
}
