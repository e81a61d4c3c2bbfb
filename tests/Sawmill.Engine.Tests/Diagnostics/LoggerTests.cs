/*
 * Checks that Logger delivers each entry to its sinks, survives sinks that fail and keeps
 * concurrent writers apart. Tests build a Logger over CaptureSink, which keeps entries for
 * inspection, or over the private sinks here, which throw or detect overlapping writes. Entries
 * are compared afterwards by value, level or message.
 */
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Tests.Storage;

namespace Sawmill.Engine.Tests.Diagnostics;

public class LoggerTests
{
    /// <summary>
    /// Its text differs from its type name, so the test can tell that the context is taken from
    /// ToString.
    /// </summary>
    private sealed class NamedThing(string name)
    {
        public override string ToString() => name;
    }

    private sealed class ThrowingSink : ILogSink
    {
        public int Calls { get; private set; }

        public void Write(in LogEntry entry)
        {
            // Counted before the throw, so Calls gives the number of attempts although none
            // succeeds.
            Calls++;
            throw new IOException("disk gone");
        }

        public void Flush() => throw new IOException("disk gone");
    }

    /// <summary>Not thread-safe on purpose: records whether two writes ever overlapped.</summary>
    private sealed class OverlapDetectingSink : ILogSink
    {
        private int _inside;

        public List<string> Messages { get; } = [];

        public bool Overlapped { get; private set; }

        public void Write(in LogEntry entry)
        {
            // The counter is 1 only when no other write is inside; a higher value means two
            // threads are writing at once.
            if (Interlocked.Increment(ref _inside) != 1)
            {
                Overlapped = true;
            }

            Messages.Add(entry.Message);
            // Stays inside a little longer, so that writes which are not serialized are likelier
            // to meet.
            Thread.SpinWait(20);
            Interlocked.Decrement(ref _inside);
        }

        public void Flush()
        {
        }
    }

    [Fact]
    public void Every_level_reaches_every_sink_with_context_name_and_utc_time()
    {
        // A fixed clock makes the timestamps predictable, so whole entries can be compared by
        // value.
        var clock = new FixedClock();
        var first = new CaptureSink();
        var second = new CaptureSink();
        var log = new Logger(clock, first, second);

        log.Info("info");
        log.Warning("warn", new NamedThing("Truck"));
        log.Error("error", "Saw");
        log.Log(LogLevel.Info, "direct");

        foreach (var sink in new[] { first, second })
        {
            Assert.Equal(
                [
                    new LogEntry(LogLevel.Info, "info", null, null, clock.Now.UtcDateTime),
                    new LogEntry(LogLevel.Warning, "warn", "Truck", null, clock.Now.UtcDateTime),
                    new LogEntry(LogLevel.Error, "error", "Saw", null, clock.Now.UtcDateTime),
                    new LogEntry(LogLevel.Info, "direct", null, null, clock.Now.UtcDateTime),
                ],
                sink.Entries);
            // DateTime equality ignores Kind, so the comparison above would pass for a local time
            // with the same ticks.
            Assert.Equal(DateTimeKind.Utc, sink.Entries[0].Timestamp.Kind);
        }
    }

    [Fact]
    public void Exception_entries_carry_type_message_stack_and_inner_exception()
    {
        var sink = new CaptureSink();
        var log = new Logger(sink);
        Exception caught;
        try
        {
            // The exception is really thrown, because one that is only constructed has no stack
            // trace. The return after it lets the compiler see that the variable is assigned past
            // the try block.
            ThrowNested();
            return;
        }
        catch (Exception ex)
        {
            caught = ex;
        }

        log.Exception(caught, "Level");

        var entry = Assert.Single(sink.Entries);
        Assert.Equal(LogLevel.Exception, entry.Level);
        Assert.Same(caught, entry.Exception);
        Assert.Equal("Level", entry.Context);
        Assert.Contains("System.InvalidOperationException: outer", entry.Message);
        Assert.Contains("System.FormatException: inner", entry.Message);
        Assert.Contains(nameof(ThrowNested), entry.Message);
    }

    [Fact]
    public void Disabled_logger_writes_nothing_until_enabled_again()
    {
        var sink = new CaptureSink();
        var log = new Logger(sink) { Enabled = false };

        log.Info("a");
        log.Warning("b");
        log.Error("c");
        log.Exception(new InvalidOperationException("d"));
        Assert.Empty(sink.Entries);

        // Entries logged while disabled are dropped, not queued, so only "e" appears afterwards.
        log.Enabled = true;
        log.Info("e");
        Assert.Equal("e", Assert.Single(sink.Entries).Message);
    }

    [Fact]
    public void A_throwing_sink_is_reported_once_and_never_stops_the_others()
    {
        var broken = new ThrowingSink();
        var capture = new CaptureSink();
        // The broken sink comes first, so the capture sink gets its entries only if the logger
        // carries on past the failure.
        var log = new Logger(broken, capture);

        log.Info("one");
        log.Error("two");
        log.Flush();

        // Two messages make two attempts: the sink is tried again after failing, and the failure
        // report is not sent to it, which would have made three.
        Assert.Equal(2, broken.Calls);
        // The failure report goes to the working sink as an ordinary entry, so it is filtered out
        // here and checked separately.
        Assert.Equal(["one", "two"], capture.Entries.Where(e => !e.Message.StartsWith("Log sink")).Select(e => e.Message));
        var report = Assert.Single(capture.Find("Log sink ThrowingSink failed"));
        Assert.Equal(LogLevel.Error, report.Level);
        Assert.Contains("disk gone", report.Message);
        // The broken sink throws on Flush as well, yet the flush still reaches the next sink and
        // adds no second report.
        Assert.Equal(1, capture.FlushCount);
    }

    [Fact]
    public void Sinks_can_be_added_and_removed()
    {
        var kept = new CaptureSink();
        var removed = new CaptureSink();
        var log = new Logger(kept);
        log.AddSink(removed);
        log.Info("both");

        Assert.True(log.RemoveSink(removed));
        // Removing a sink that is no longer attached is no error; it only returns false.
        Assert.False(log.RemoveSink(removed));
        log.Info("kept only");

        Assert.Equal(["both", "kept only"], kept.Entries.Select(e => e.Message));
        Assert.Equal(["both"], removed.Entries.Select(e => e.Message));
    }

    [Fact]
    public async Task Logging_from_many_threads_loses_nothing_and_never_overlaps_inside_a_sink()
    {
        const int threads = 8;
        const int perThread = 500;
        var sink = new OverlapDetectingSink();
        var capture = new CaptureSink();
        var log = new Logger(sink, capture);
        using var start = new ManualResetEventSlim();

        var workers = Enumerable.Range(0, threads).Select(t => Task.Factory.StartNew(
            () =>
            {
                // Workers wait at the gate until all have been created, so that their writes
                // compete instead of running one after another.
                start.Wait();
                for (var i = 0; i < perThread; i++)
                {
                    log.Info($"{t}:{i}");
                }
            },
            TaskCreationOptions.LongRunning)).ToArray();
        start.Set();
        await Task.WhenAll(workers);

        Assert.False(sink.Overlapped);
        Assert.Equal(threads * perThread, sink.Messages.Count);
        // Every message is unique, such as "3:17", so 8 × 500 = 4000 distinct texts show that none
        // was lost or written twice.
        Assert.Equal(threads * perThread, sink.Messages.Distinct().Count());
        Assert.Equal(threads * perThread, capture.Entries.Count);
    }

    private static void ThrowNested()
    {
        try
        {
            throw new FormatException("inner");
        }
        catch (FormatException ex)
        {
            // Wraps the caught exception, so the log entry has an inner exception to show beside
            // the outer one.
            throw new InvalidOperationException("outer", ex);
        }
    }
}
