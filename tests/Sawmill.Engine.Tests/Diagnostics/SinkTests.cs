/*
 * Checks the log sinks by driving them through a Logger and reading back what they wrote. The file
 * tests each work in their own TempDirectory and cover encoding, buffering, rotation to a previous
 * file and failure to open. The console test swaps in string writers for the two output streams.
 * Tests that compare whole lines pass a FixedClock so the timestamp is known.
 */
using System.Text;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Tests.Storage;

namespace Sawmill.Engine.Tests.Diagnostics;

public class SinkTests
{
    [Fact]
    public void File_sink_writes_plain_utf8_lines_without_colour_tags()
    {
        using var dir = new TempDirectory();
        var clock = new FixedClock();
        // The inner block disposes the sink before the file is read, so its handle is closed by
        // then.
        using (var sink = new FileSink(dir.Path, "game.log"))
        {
            var log = new Logger(clock, sink);
            log.Info("<color=#00FF00>Money</color>: 5 ✓");
            log.Error("<color=red>lost</color> <b>save</b>", "Truck");
            log.Flush();
        }

        // Raw bytes are read because a text reader would swallow a byte order mark and hide it
        // from the check.
        var bytes = File.ReadAllBytes(dir.File("game.log"));
        Assert.False(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble), "no byte order mark");
        Assert.Equal(
            "2026-12-27T15:00:00.123Z [Info] Money: 5 ✓\n"
            + "2026-12-27T15:00:00.123Z [Error] (Truck) lost <b>save</b>\n",
            Encoding.UTF8.GetString(bytes));
    }

    [Fact]
    public void File_sink_buffers_info_but_flushes_errors_at_once()
    {
        using var dir = new TempDirectory();
        using var sink = new FileSink(dir.Path, "game.log");
        var log = new Logger(sink);

        log.Info("buffered");
        // An empty file shows the info line is still held in memory. The error below then has to
        // push out both lines, not just its own.
        Assert.Equal(string.Empty, ReadShared(sink.FilePath));

        log.Error("urgent");
        var text = ReadShared(sink.FilePath);
        Assert.Contains("[Info] buffered", text);
        Assert.Contains("[Error] urgent", text);

        log.Warning("later");
        log.Flush();
        Assert.Contains("[Warning] later", ReadShared(sink.FilePath));
    }

    [Fact]
    public void File_sink_keeps_the_previous_run_as_prev_log()
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("game.prev.log"), "two runs ago\n");
        File.WriteAllText(dir.File("game.log"), "last run\n");

        // Opening the sink moves the last run's file to the previous slot, replacing the older one
        // there.
        using (var sink = new FileSink(dir.Path, "game.log"))
        {
            new Logger(sink).Error("this run");
        }

        Assert.Equal("last run\n", File.ReadAllText(dir.File("game.prev.log")));
        Assert.EndsWith("[Error] this run\n", File.ReadAllText(dir.File("game.log")));
    }

    [Fact]
    public void File_sink_starts_a_new_file_before_a_line_would_pass_the_cap_and_keeps_only_the_last_full_one()
    {
        using var dir = new TempDirectory();
        using (var sink = new FileSink(dir.Path, "game.log", maxBytes: 110))
        {
            // Each line is 36 characters but 38 bytes (the tick takes three): two fit in 110 bytes, a third does not.
            var log = new Logger(new FixedClock(), sink);
            for (var i = 1; i <= 5; i++) log.Info($"✓ {i}");
        }

        const string stamp = "2026-12-27T15:00:00.123Z [Info] ";
        Assert.Equal($"{stamp}✓ 3\n{stamp}✓ 4\n", File.ReadAllText(dir.File("game.prev.log")));
        Assert.Equal($"{stamp}✓ 5\n", File.ReadAllText(dir.File("game.log")));
    }

    [Fact]
    public void File_sink_that_cannot_open_reports_and_returns_null()
    {
        using var dir = new TempDirectory();
        // A plain file occupies the directory path, so the log directory cannot be created there.
        var blocker = dir.File("logs");
        File.WriteAllText(blocker, "a file where the log directory should be");
        var capture = new CaptureSink();

        var sink = FileSink.TryOpen(blocker, "game.log", new Logger(capture));

        Assert.Null(sink);
        Assert.Contains(blocker, Assert.Single(capture.Errors).Message);
    }

    [Fact]
    public void Console_sink_sends_info_to_output_and_problems_to_error_without_tags()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var log = new Logger(new FixedClock(), new ConsoleSink(output, error));

        log.Info("<color=#FFFFFF>hello</color>");
        log.Warning("careful");
        log.Error("broken");
        log.Exception(new InvalidOperationException("boom"));

        // The exact match also fixes the line ending as a bare newline on each platform.
        Assert.Equal("2026-12-27T15:00:00.123Z [Info] hello\n", output.ToString());
        var errors = error.ToString();
        Assert.Contains("[Warning] careful\n", errors);
        Assert.Contains("[Error] broken\n", errors);
        Assert.Contains("[Exception] System.InvalidOperationException: boom", errors);
    }

    /// <summary>
    /// Reads a log while its sink still has it open. The share flags must allow the sink's write
    /// access, or the open can fail with a sharing violation.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }
}
