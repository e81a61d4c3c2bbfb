using Sawmill.Engine.Diagnostics;

namespace Kelvane.Drovanel.AppCore;

/// <summary>
/// The log of a release build. Switching it off entirely would leave a failed or stuck start-up without a word in
/// the log file, so only errors and exceptions are still written.
/// </summary>
public static class ReleaseLog
{
    public static void KeepErrorsOnly(Logger log)
    {
        foreach (var sink in log.Sinks.ToArray())
        {
            if (sink is ErrorsOnlySink) continue;
            log.RemoveSink(sink);
            log.AddSink(new ErrorsOnlySink(sink));
        }
    }

    private sealed class ErrorsOnlySink(ILogSink inner) : ILogSink
    {
        public void Write(in LogEntry entry)
        {
            if (entry.Level >= LogLevel.Error) inner.Write(in entry);
        }

        public void Flush() => inner.Flush();
    }
}
