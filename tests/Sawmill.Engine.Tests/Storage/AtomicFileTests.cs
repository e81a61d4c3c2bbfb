/*
 * Checks that AtomicFile replaces a file as a whole: content goes to a temp file beside the
 * target, which is then renamed over it. The tests cover success, a writer that throws, a rename
 * that cannot succeed and the clearing of old temps. Each one also lists the directory, so a
 * leftover temp fails it.
 */
using Sawmill.Engine.Storage;

namespace Sawmill.Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Writes_text_and_bytes_creating_the_directory_and_leaving_no_temp()
    {
        var path = _dir.File("analytics/deep/events.jsonl");

        AtomicFile.WriteAllText(path, "first ✓");
        Assert.Equal("first ✓", File.ReadAllText(path));
        // ReadAllText would hide a byte order mark, so the raw bytes are compared as well.
        Assert.Equal("first ✓"u8.ToArray(), File.ReadAllBytes(path));

        // The new content is shorter than the old, so leftover bytes would show.
        AtomicFile.WriteAllBytes(path, new byte[] { 1, 2, 3 });
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
        Assert.Equal(["events.jsonl"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void A_writer_that_fails_leaves_the_old_file_and_no_temp()
    {
        var path = _dir.File("prefs.json");
        AtomicFile.WriteAllText(path, "old");

        Assert.Throws<InvalidOperationException>(() => AtomicFile.Write(path, stream =>
        {
            // Some bytes are written before the throw, so there is a partly filled temp to clean
            // up.
            stream.Write("half of the new"u8);
            throw new InvalidOperationException("serializer broke");
        }));

        Assert.Equal("old", File.ReadAllText(path));
        Assert.Equal(["prefs.json"], _dir.FileNames());
    }

    [Fact]
    public void A_rename_that_fails_throws_and_cleans_up_its_temp()
    {
        var target = _dir.File("taken");
        // A directory in the target's place lets the temp be written but makes the rename fail.
        Directory.CreateDirectory(target);

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(target, "content"));

        Assert.True(Directory.Exists(target));
        Assert.Empty(_dir.FileNames());
    }

    [Fact]
    public void DeleteStaleTemps_removes_only_this_files_temps()
    {
        var path = _dir.File("prefs.json");
        File.WriteAllText(path, "keep");
        // A temp is named with a dot, the target's file name, a unique part and .tmp; the file
        // name decides whose it is.
        File.WriteAllText(_dir.File(".prefs.json.abc.tmp"), "stale");
        File.WriteAllText(_dir.File(".prefs.json.def.tmp"), "stale");
        File.WriteAllText(_dir.File(".notifications.json.abc.tmp"), "someone else's");

        Assert.Equal(2, AtomicFile.DeleteStaleTemps(path));

        Assert.Equal([".notifications.json.abc.tmp", "prefs.json"], _dir.FileNames());
        // A missing directory counts as nothing to delete and does not throw.
        Assert.Equal(0, AtomicFile.DeleteStaleTemps(_dir.File("missing-dir/prefs.json")));
    }
}
