/*
 * Checks how the static EngineLog picks the logger it writes to. Current asks the Resolver
 * delegate and falls back to ProcessLogger when that yields nothing usable. Since the resolver is
 * shared by the whole process, each test resets it in a finally block, so a failed assertion
 * cannot leave its delegate behind for later tests.
 */
using Sawmill.Engine.Diagnostics;

namespace Sawmill.Engine.Tests.Diagnostics;

// EngineLog is process-wide: every test that changes its resolver lives in this one class, so none run at once.
public class EngineLogTests
{
    [Fact]
    public void Routes_all_four_levels_to_the_resolved_logger()
    {
        var sink = new CaptureSink();
        var engineLogger = new Logger(sink);
        try
        {
            EngineLog.Resolver = () => engineLogger;

            EngineLog.Info("i", "ctx");
            EngineLog.Warning("w");
            EngineLog.Error("e");
            EngineLog.Exception(new InvalidOperationException("x"));

            Assert.Equal(
                [LogLevel.Info, LogLevel.Warning, LogLevel.Error, LogLevel.Exception],
                sink.Entries.Select(e => e.Level));
            Assert.Equal("ctx", sink.Entries[0].Context);
        }
        finally
        {
            EngineLog.Resolver = null!;
        }
    }

    [Fact]
    public void Null_or_failing_resolvers_fall_back_to_the_process_logger()
    {
        try
        {
            // Checked before this test assigns a resolver, so it covers the state the test starts
            // in.
            Assert.Same(EngineLog.ProcessLogger, EngineLog.Current);

            // Reading Current must swallow this exception, so that logging still works when the
            // resolver's target is gone.
            EngineLog.Resolver = () => throw new ObjectDisposedException("engine");
            Assert.Same(EngineLog.ProcessLogger, EngineLog.Current);

            EngineLog.Resolver = () => null!;
            Assert.Same(EngineLog.ProcessLogger, EngineLog.Current);

            // Here the delegate itself is missing, whereas the case above has a delegate that
            // returns null.
            EngineLog.Resolver = null!;
            Assert.Same(EngineLog.ProcessLogger, EngineLog.Current);
            Assert.IsType<ConsoleSink>(Assert.Single(EngineLog.ProcessLogger.Sinks));
        }
        finally
        {
            EngineLog.Resolver = null!;
        }
    }
}
