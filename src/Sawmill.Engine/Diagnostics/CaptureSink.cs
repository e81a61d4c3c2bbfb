namespace Sawmill.Engine.Diagnostics;

/// <summary>Keeps every entry in memory, for tests.</summary>
public sealed class CaptureSink : ILogSink
{
    private readonly Lock _lock = new();
    private readonly List<LogEntry> _entries = [];

    public int FlushCount { get; private set; }

    /// <summary>A copy of the entries so far, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_lock)
            {
                return [.. _entries];
            }
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (_lock)
        {
            _entries.Add(entry);
        }
    }

    public void Flush()
    {
        lock (_lock)
        {
            FlushCount++;
        }
    }

    /// <summary>Entries whose message contains <paramref name="fragment"/> (ordinal), at the given level or any.</summary>
    public IReadOnlyList<LogEntry> Find(string fragment, LogLevel? level = null)
    {
        lock (_lock)
        {
            return _entries
                .Where(e => (level is null || e.Level == level) && e.Message.Contains(fragment, StringComparison.Ordinal))
                .ToList();
        }
    }

    public bool Contains(string fragment, LogLevel? level = null) => Find(fragment, level).Count > 0;

    public int Count(LogLevel level)
    {
        lock (_lock)
        {
            return _entries.Count(e => e.Level == level);
        }
    }

    /// <summary>Errors and exceptions, the entries most tests assert there are none of.</summary>
    public IReadOnlyList<LogEntry> Errors
    {
        get
        {
            lock (_lock)
            {
                return _entries.Where(e => e.Level >= LogLevel.Error).ToList();
            }
        }
    }

    public void Clear()
    {
        lock (_lock)
        {
            _entries.Clear();
        }
    }
}
