/*
 * Pins down the JSON lines that RecordWriter appends and how it treats its file: value formats,
 * size caps, rotation, the cut of a torn tail, failed opens and disk flushes. A test opens a
 * writer in a folder of its own, appends, then compares the raw text or what RecordReader makes of
 * it, and often the log entries caught in _sink. Writer fixes the wall clock, run name and home
 * path, so whole lines can be compared. Its flush clock moves only through Step, so the test
 * decides when a timed flush can happen.
 */
using System.Globalization;
using System.Text;
using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;
using Sawmill.Services.Records;

namespace Sawmill.Services.Tests.Records;

public sealed class RecordWriterTests : IDisposable
{
    private const string Home = "/home/ann";

    private static readonly DateTimeOffset Noon = new(2026, 3, 1, 12, 0, 0, 250, TimeSpan.Zero);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sawmill-record-" + Guid.NewGuid().ToString("N"));
    private readonly CaptureSink _sink = new();
    private readonly Logger _log;
    // Disk flushes run on this runtime's real-time timers, which move only when the test steps it.
    private readonly GameRuntime _runtime = new();

    public RecordWriterTests()
    {
        Directory.CreateDirectory(_dir);
        _log = new Logger(_sink);
    }

    public void Dispose()
    {
        _runtime.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private string FilePath => Path.Combine(_dir, "game-analytics.jsonl");

    /// <summary>
    /// A writer whose output depends only on the test. Leave errors null unless several writers are
    /// to share one RecordErrors, as the unwritable-folder test does.
    /// </summary>
    private RecordWriter Writer(long maxFileBytes = RecordWriterOptions.DefaultMaxFileBytes, string? path = null, RecordErrors? errors = null) =>
        new(path ?? FilePath, _log, new RecordWriterOptions
        {
            MaxFileBytes = maxFileBytes,
            WallClock = new FixedClock(Noon),
            FlushClock = _runtime.RealTime,
            HomePath = Home,
            Run = "run1",
            Errors = errors,
        });

    private string[] RawLines(string? path = null) =>
        File.ReadAllText(path ?? FilePath).Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void A_line_has_its_keys_in_order_and_a_name_with_a_newline_stays_one_line()
    {
        using (var writer = Writer())
        {
            // The extra seq of 99 collides with a key the line already has and must not appear:
            // the expected line keeps seq 1 and has only key_set after params.
            writer.Append(RecordKinds.Call, "initialize", extras: new Dictionary<string, object?> { ["key_set"] = false, ["seq"] = 99 });
            writer.Append(RecordKinds.Event, "two\nlines", new Dictionary<string, object?> { ["level"] = 3 });
        }

        Assert.Equal(
            [
                """{"run":"run1","seq":1,"time":"2026-03-01T12:00:00.250Z","kind":"call","name":"initialize","params":{},"key_set":false}""",
                """{"run":"run1","seq":2,"time":"2026-03-01T12:00:00.250Z","kind":"event","name":"two\nlines","params":{"level":3}}""",
            ],
            RawLines());
        var read = RecordReader.Read(FilePath);
        Assert.Equal(0, read.Skipped);
        Assert.Equal("two\nlines", read.Lines[1].Name);
    }

    /// <summary>
    /// JSON has no NaN or infinities, so they become strings; a float keeps its short form, 0.1 and
    /// not the digits of its double value. The home path turns into ~ only where a path part ends:
    /// /home/ann/game changes, /home/anna does not.
    /// </summary>
    public static TheoryData<object?, string> Values => new()
    {
        { double.NaN, "\"NaN\"" },
        { double.PositiveInfinity, "\"Infinity\"" },
        { float.NegativeInfinity, "\"-Infinity\"" },
        { 12.35, "12.35" },
        { 0.1f, "0.1" },
        { 17179869184L, "17179869184" },
        { ulong.MaxValue, "18446744073709551615" },
        { 2.5m, "2.5" },
        { DayOfWeek.Monday, "\"Monday\"" },
        { new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc), "\"2026-03-01T12:00:00.0000000Z\"" },
        { new List<object?> { 1, "a", null, true }, "[1,\"a\",null,true]" },
        { new Dictionary<int, string> { [1] = "x" }, "{\"1\":\"x\"}" },
        { new Version(1, 2), "\"1.2\"" },
        { "Жук ✓", "\"Жук ✓\"" },
        { Home + "/game/save", "\"~/game/save\"" },
        { Home + "a/x", "\"/home/anna/x\"" },
        { "from " + Home + " to " + Home + "/x", "\"from ~ to ~/x\"" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Values_are_written_by_the_record_rules(object? value, string json)
    {
        using (var writer = Writer())
        {
            writer.Append(RecordKinds.Event, "e", new Dictionary<string, object?> { ["v"] = value });
        }

        Assert.EndsWith($"\"params\":{{\"v\":{json}}}}}", RawLines().Single());
    }

    [Fact]
    public void Numbers_are_invariant_whatever_the_culture_and_the_home_path_leaves_keys_and_names_too()
    {
        // German writes 1.5 with a comma, which would break the JSON number. Other tests may use
        // this thread next, hence the restore in the finally block.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            using var writer = Writer();
            writer.Append(RecordKinds.Event, "open " + Home + "/x", new Dictionary<string, object?> { [Home] = 1.5, ["t"] = new TimeSpan(1, 2, 3) });
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }

        Assert.Contains("\"name\":\"open ~/x\",\"params\":{\"~\":1.5,\"t\":\"01:02:03\"}", RawLines().Single());
        Assert.DoesNotContain(Home, File.ReadAllText(FilePath));
    }

    [Fact]
    public void Objects_and_lists_nest_eight_deep_and_a_deeper_one_or_a_cycle_becomes_text()
    {
        object nested = "leaf";
        // Nine lists around the leaf, one more than may nest, so the text takes the place of the
        // ninth. The cycle would never end; it stops the same way after eight objects, and the
        // ninth closing brace in the expected text is the line's own.
        for (var i = 0; i < 9; i++) nested = new List<object?> { nested };
        var cycle = new Dictionary<string, object?>();
        cycle["self"] = cycle;

        using (var writer = Writer())
        {
            writer.Append(RecordKinds.Event, "deep", nested);
            writer.Append(RecordKinds.Event, "cycle", cycle);
        }

        var lines = RawLines();
        Assert.EndsWith("\"params\":[[[[[[[[\"[deeper than 8]\"]]]]]]]]}", lines[0]);
        Assert.EndsWith("\"params\":" + string.Concat(Enumerable.Repeat("{\"self\":", 8)) + "\"[deeper than 8]\"" + new string('}', 9), lines[1]);
        Assert.Equal(0, RecordReader.Read(FilePath).Skipped);
    }

    [Fact]
    public void A_line_over_64_KiB_becomes_a_dropped_line_with_its_name_and_size()
    {
        using (var writer = Writer())
        {
            // The size in the dropped line is that of the whole line it replaces, newline
            // included: 102,400 for the blob and 106 around it make 102,506. The dropped line uses
            // up seq 1, so the next one is 2.
            writer.Append(RecordKinds.Event, "big", new Dictionary<string, object?> { ["blob"] = new string('x', 100 * 1024) });
            writer.Append(RecordKinds.Event, "after");
        }

        var lines = RawLines();
        Assert.Equal(2, lines.Length);
        Assert.Equal(
            """{"run":"run1","seq":1,"time":"2026-03-01T12:00:00.250Z","kind":"dropped","name":"big","params":{"reason":"too_long","kind":"event","bytes":102506}}""",
            lines[0]);
        Assert.Contains("\"seq\":2,", lines[1]);
    }

    [Fact]
    public void The_line_that_would_pass_the_cap_rotates_one_to_two_and_the_file_to_one()
    {
        var parameters = new Dictionary<string, object?> { ["pad"] = new string('p', 400) };
        using (var writer = Writer(maxFileBytes: 4096))
        {
            for (var i = 0; i < 30; i++) writer.Append(RecordKinds.Event, "e" + i, parameters);
        }

        // Lines of 504 to 506 bytes, 8 to a 4 KiB file: the fourth file starts at line 25, and the first was overwritten.
        var generations = new[] { FilePath + ".2", FilePath + ".1", FilePath };
        Assert.All(generations, file => Assert.InRange(new FileInfo(file).Length, 1, 4096));
        // Oldest first: .2 holds seq 9 to 16, .1 holds 17 to 24 and the current file 25 to 30. The
        // reader joins them in that order; names count from e0, so e29 has seq 30.
        Assert.Equal([8, 8, 6], generations.Select(file => RawLines(file).Length));
        var read = RecordReader.Read(FilePath);
        Assert.Equal(Enumerable.Range(9, 22).Select(i => (long)i), read.Lines.Select(l => l.Seq));
        Assert.Equal("e29", read.Lines[^1].Name);
    }

    [Theory]
    [InlineData("{\"a\":1}\n{\"b\":2}\n{\"c\":", "{\"a\":1}\n{\"b\":2}\n", true)]
    [InlineData("{\"half", "", true)]
    [InlineData("{\"a\":1}\n", "{\"a\":1}\n", false)]
    public void Opening_cuts_a_torn_last_line_with_a_warning(string before, string kept, bool warned)
    {
        File.WriteAllText(FilePath, before);

        using (var writer = Writer())
        {
            writer.Append(RecordKinds.Event, "next");
        }

        var text = File.ReadAllText(FilePath);
        Assert.StartsWith(kept, text);
        // The new line must begin exactly where the kept text ends, so nothing of the torn line is
        // left between them.
        Assert.Equal(kept.Length, text.IndexOf("{\"run\"", StringComparison.Ordinal));
        Assert.Equal(warned, _sink.Find("torn line", Engine.Diagnostics.LogLevel.Warning).Count == 1);
    }

    [Fact]
    public void A_torn_tail_longer_than_the_scan_chunk_is_cut_back_to_the_last_newline()
    {
        var kept = "{\"a\":1}\n";
        // The last newline is at index 7 with 10,000 characters after it, all of which must go.
        // Nothing is appended, so the text read back shows the cut alone.
        File.WriteAllText(FilePath, kept + new string('z', 10_000));

        using (Writer())
        {
        }

        Assert.Equal(kept, File.ReadAllText(FilePath));
    }

    [Fact]
    public void An_unwritable_folder_costs_one_error_for_every_writer_and_line_and_nothing_is_thrown()
    {
        // A file stands where a folder is needed, so the path cannot be created whatever rights
        // the test runs with. Both writers share errors, which is why two failed opens and ten
        // lost lines log a single error; lost lines take no seq.
        var blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "");
        var errors = new RecordErrors(_log);

        using var first = Writer(path: Path.Combine(blocker, "analytics", "cloud.jsonl"), errors: errors);
        using var second = Writer(path: Path.Combine(blocker, "analytics", "publisher.jsonl"), errors: errors);
        for (var i = 0; i < 5; i++)
        {
            first.Append(RecordKinds.Event, "e");
            second.Append(RecordKinds.Event, "e");
        }
        first.Flush();
        first.RequestFlush();

        Assert.False(first.IsWritable);
        Assert.Equal(0, first.LastSeq);
        Assert.Single(_sink.Errors);
        Assert.Contains("cannot be opened", _sink.Errors[0].Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Lines_reach_the_disk_at_most_once_a_second_unless_a_flush_is_asked_for()
    {
        using var writer = Writer();
        // The first line is due for a flush at once, so a step of zero is enough.
        writer.Append(RecordKinds.Event, "a");
        Step(0);
        Assert.Equal(1, writer.DiskFlushes);

        writer.Append(RecordKinds.Event, "b");
        writer.Append(RecordKinds.Event, "c");
        // b and c wait together: nothing at 0.5 s, one flush for both at 1 s. With nothing new
        // written, the next 5 s add none.
        Step(0.5f);
        Assert.Equal(1, writer.DiskFlushes);
        Step(0.5f);
        Assert.Equal(2, writer.DiskFlushes);
        Step(5f);
        Assert.Equal(2, writer.DiskFlushes);

        writer.Append(RecordKinds.Event, "d");
        // Flush acts during the call, without a step, and does nothing when no line is waiting.
        writer.Flush();
        Assert.Equal(3, writer.DiskFlushes);
        writer.Flush();
        Assert.Equal(3, writer.DiskFlushes);

        writer.Append(RecordKinds.Event, "e");
        // RequestFlush only asks: the flush comes with the next step, even one of zero, without
        // waiting out the second.
        writer.RequestFlush();
        Step(0);
        Assert.Equal(4, writer.DiskFlushes);
        // Every line was in the file at once, whatever the disk flushes.
        Assert.Equal(5, RecordReader.Read(FilePath).Lines.Count);
    }

    [Fact]
    public void A_second_writer_on_the_file_appends_after_the_first_runs_lines()
    {
        using (var writer = Writer())
        {
            writer.Append(RecordKinds.Event, "first");
        }

        // Built directly to get another run name. seq starts at 1 again for the new run, so a line
        // is identified by run and seq together; the empty log shows that a file ending in a
        // newline is opened without a warning.
        using (var writer = new RecordWriter(FilePath, _log, new RecordWriterOptions { Run = "run2", HomePath = Home }))
        {
            writer.Append(RecordKinds.Event, "second");
        }

        var read = RecordReader.Read(FilePath);
        Assert.Equal([("run1", 1L, "first"), ("run2", 1L, "second")], read.Lines.Select(l => (l.Run, l.Seq, l.Name)));
        Assert.Empty(_sink.Entries);
    }

    private void Step(float seconds) => _runtime.Step(seconds);

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
