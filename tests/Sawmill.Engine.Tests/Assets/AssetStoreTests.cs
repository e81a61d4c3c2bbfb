/*
 * Checks how AssetStore reads, lists and refuses assets, using a small tree that the constructor
 * writes into a temporary directory. The store logs to a capture sink, so tests assert both what a
 * call returns and which errors it leaves behind. A missing asset and a refused name are distinct
 * outcomes: the first can be quiet, while the second is logged even by calls that merely probe.
 */
using Sawmill.Engine.Assets;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Tests.Storage;

namespace Sawmill.Engine.Tests.Assets;

public sealed class AssetStoreTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly CaptureSink _capture = new();
    private readonly AssetStore _assets;

    public AssetStoreTests()
    {
        // The root sits one level down so that a file beside it can play the secret an escape would reach.
        File.WriteAllText(_dir.File("secret.txt"), "outside the assets");
        var root = _dir.File("assets");
        Directory.CreateDirectory(Path.Combine(root, "config", "levels"));
        // The leading U+FEFF is written out as a byte order mark. The reading test expects the
        // text without it, so the store has to strip it.
        File.WriteAllText(Path.Combine(root, "config", "add.txt"), "\uFEFFline1\nline2 ✓");
        File.WriteAllText(Path.Combine(root, "config", "b.json"), "{}");
        File.WriteAllBytes(Path.Combine(root, "config", "levels", "1.bin"), [1, 2, 3]);
        File.WriteAllText(Path.Combine(root, "app.json"), "{}");
        // The root is passed with a trailing slash, so the tests also cover a root that ends in a
        // separator.
        _assets = new AssetStore(root + "/", new Logger(_capture));
    }

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Reads_text_and_bytes_by_forward_slash_name()
    {
        Assert.True(_assets.Exists("config/add.txt"));
        Assert.Equal("line1\nline2 ✓", _assets.ReadText("config/add.txt"));
        Assert.True(_assets.TryReadText("config/add.txt", out var text));
        Assert.Equal("line1\nline2 ✓", text);
        Assert.Equal(new byte[] { 1, 2, 3 }, _assets.ReadBytes("config/levels/1.bin"));
        Assert.Empty(_capture.Entries);
    }

    [Fact]
    public void Missing_assets_are_null_and_named_in_an_error()
    {
        Assert.False(_assets.Exists("config/none.txt"));
        Assert.Null(_assets.ReadText("config/none.txt"));
        Assert.Null(_assets.ReadBytes("config/none.bin"));
        // "config" exists but is a folder, and reading it counts as missing; it accounts for the
        // third error below. The Exists call adds none.
        Assert.Null(_assets.ReadText("config"));

        Assert.Equal(3, _capture.Errors.Count);
        Assert.Contains("'config/none.txt' is missing", _capture.Errors[0].Message);
        Assert.Contains("'config/none.bin' is missing", _capture.Errors[1].Message);
    }

    [Fact]
    public void TryReadText_reports_a_missing_asset_quietly()
    {
        Assert.False(_assets.TryReadText("config/none.txt", out var text));
        Assert.Equal(string.Empty, text);
        Assert.Empty(_capture.Entries);
    }

    /// <summary>
    /// Names that would stay inside the root, such as "config/./add.txt" or "config//add.txt", are
    /// refused too: a name has to be in its plain forward-slash form, not merely resolve to a place
    /// under the root.
    /// </summary>
    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("config/../../secret.txt")]
    [InlineData("..")]
    [InlineData("/etc/passwd")]
    [InlineData("..\\secret.txt")]
    [InlineData("config\\add.txt")]
    [InlineData("C:/Windows/win.ini")]
    [InlineData("c:secret.txt")]
    [InlineData("config//add.txt")]
    [InlineData("./config/add.txt")]
    [InlineData("config/./add.txt")]
    [InlineData("config/add.txt/")]
    [InlineData("config/add\0.txt")]
    [InlineData("")]
    public void Names_that_are_rooted_or_could_leave_the_root_are_refused(string name)
    {
        Assert.False(_assets.Exists(name));
        Assert.Null(_assets.ReadText(name));
        Assert.Null(_assets.ReadBytes(name));
        Assert.False(_assets.TryReadText(name, out _));

        // Four calls give four errors, so Exists and TryReadText log a refusal although they stay
        // silent about an asset that is just missing.
        Assert.Equal(4, _capture.Errors.Count);
        Assert.All(_capture.Errors, e => Assert.Contains("refused", e.Message));
    }

    [Fact]
    public void Lists_a_folder_as_sorted_asset_names()
    {
        Assert.Equal(["config/add.txt", "config/b.json"], _assets.List("config"));
        // A folder may end in a slash when listed, whereas "config/add.txt/" is refused as an
        // asset name.
        Assert.Equal(["config/add.txt", "config/b.json"], _assets.List("config/"));
        Assert.Equal(["config/add.txt", "config/b.json", "config/levels/1.bin"], _assets.List("config", recursive: true));
        Assert.Equal(["app.json"], _assets.List(""));
        // A folder that does not exist lists as empty without an error; the ".." below is also
        // empty but logs a refusal.
        Assert.Empty(_assets.List("nothing/here"));
        Assert.Empty(_capture.Entries);

        Assert.Empty(_assets.List(".."));
        Assert.Contains("refused", Assert.Single(_capture.Errors).Message);
    }

    [Fact]
    public void Default_root_is_the_assets_folder_beside_the_program()
    {
        var assets = new AssetStore(new Logger());

        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "assets"), assets.Root);
    }
}
