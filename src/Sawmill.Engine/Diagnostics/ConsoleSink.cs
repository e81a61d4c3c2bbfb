namespace Sawmill.Engine.Diagnostics;

/// <summary>Info to standard output, warnings and worse to standard error, colour tags stripped.</summary>
public sealed class ConsoleSink : ILogSink
{
    private readonly TextWriter? _out;
    private readonly TextWriter? _error;

    /// <summary>Writes to the process console, looked up on each write so redirection is honoured.</summary>
    public ConsoleSink()
    {
    }

    public ConsoleSink(TextWriter output, TextWriter error)
    {
        _out = output;
        _error = error;
    }

    public void Write(in LogEntry entry)
    {
        var writer = entry.Level == LogLevel.Info ? _out ?? Console.Out : _error ?? Console.Error;
        LogFormat.WriteLine(writer, entry);
        if (entry.Level >= LogLevel.Error)
        {
            writer.Flush();
        }
    }

    public void Flush()
    {
        (_out ?? Console.Out).Flush();
        (_error ?? Console.Error).Flush();
    }
}
