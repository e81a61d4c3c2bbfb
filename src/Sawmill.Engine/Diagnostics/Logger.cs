namespace Sawmill.Engine.Diagnostics;

/// <summary>
/// The engine log. Safe to call from any thread; entries reach each sink in order, one at a time.
/// A failing sink is reported once to the other sinks and never stops them.
/// </summary>
public sealed class Logger
{
    private readonly Lock _writeLock = new();
    private readonly TimeProvider _clock;
    private readonly HashSet<ILogSink> _failedSinks = new(ReferenceEqualityComparer.Instance);
    private volatile ILogSink[] _sinks;
    private volatile bool _enabled = true;

    public Logger(params ILogSink[] sinks)
        : this(TimeProvider.System, sinks)
    {
    }

    public Logger(TimeProvider clock, params ILogSink[] sinks)
    {
        _clock = clock;
        _sinks = [.. sinks];
    }

    /// <summary>When false nothing is written at all (release builds switch the engine log off).</summary>
    public bool Enabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    public IReadOnlyList<ILogSink> Sinks => _sinks;

    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (_writeLock)
        {
            _sinks = [.. _sinks, sink];
        }
    }

    public bool RemoveSink(ILogSink sink)
    {
        lock (_writeLock)
        {
            var index = Array.IndexOf(_sinks, sink);
            if (index < 0)
            {
                return false;
            }

            var remaining = new List<ILogSink>(_sinks);
            remaining.RemoveAt(index);
            _sinks = [.. remaining];
            _failedSinks.Remove(sink);
            return true;
        }
    }

    public void Info(string message, object? context = null) => Log(LogLevel.Info, message, context);

    public void Warning(string message, object? context = null) => Log(LogLevel.Warning, message, context);

    public void Error(string message, object? context = null) => Log(LogLevel.Error, message, context);

    /// <summary>Logs the exception's type, message and full stack, inner exceptions included.</summary>
    public void Exception(Exception exception, object? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (_enabled)
        {
            Write(new LogEntry(LogLevel.Exception, exception.ToString(), ContextName(context), exception, Now()));
        }
    }

    /// <param name="context">The object the message is about; its ToString() names it in the log.</param>
    public void Log(LogLevel level, string message, object? context = null)
    {
        if (_enabled)
        {
            Write(new LogEntry(level, message ?? string.Empty, ContextName(context), null, Now()));
        }
    }

    public void Flush()
    {
        lock (_writeLock)
        {
            foreach (var sink in _sinks)
            {
                try
                {
                    sink.Flush();
                }
                catch (Exception failure)
                {
                    ReportSinkFailure(sink, failure);
                }
            }
        }
    }

    private void Write(in LogEntry entry)
    {
        lock (_writeLock)
        {
            foreach (var sink in _sinks)
            {
                try
                {
                    sink.Write(in entry);
                }
                catch (Exception failure)
                {
                    ReportSinkFailure(sink, failure);
                }
            }
        }
    }

    // Once per sink: a sink that throws on every entry would otherwise double the log volume.
    private void ReportSinkFailure(ILogSink failed, Exception failure)
    {
        if (!_failedSinks.Add(failed))
        {
            return;
        }

        var report = new LogEntry(
            LogLevel.Error,
            $"Log sink {failed.GetType().Name} failed and may be missing entries: {failure.GetType().Name}: {failure.Message}",
            null,
            null,
            Now());
        foreach (var sink in _sinks)
        {
            if (ReferenceEquals(sink, failed))
            {
                continue;
            }

            try
            {
                sink.Write(in report);
            }
            catch (Exception)
            {
                // That sink's own failure is reported when it fails on an entry of its own.
            }
        }
    }

    private DateTime Now() => _clock.GetUtcNow().UtcDateTime;

    private static string? ContextName(object? context) => context switch
    {
        null => null,
        string name => name,
        _ => context.ToString(),
    };
}
