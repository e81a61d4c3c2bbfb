using Sawmill.Engine.Diagnostics;

namespace Sawmill.Game.Foundation;

internal enum FrameworkLogLevel : byte
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The one door through which the framework (entities, systems, managers) writes to the engine log, so that the
/// destination can change in one place. A sink set on a thread takes that thread's messages instead (tests).
/// </summary>
internal static class FrameworkLog
{
    [ThreadStatic] private static Action<FrameworkLogLevel, string>? _sink;

    public static void Info(string message) => Write(FrameworkLogLevel.Info, message);

    public static void Warning(string message) => Write(FrameworkLogLevel.Warning, message);

    public static void Error(string message) => Write(FrameworkLogLevel.Error, message);

    /// <summary>Sends this thread's messages to <paramref name="sink"/> until the result is disposed.</summary>
    public static IDisposable Capture(Action<FrameworkLogLevel, string> sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var previous = _sink;
        _sink = sink;
        return new Restore(previous);
    }

    private static void Write(FrameworkLogLevel level, string message)
    {
        if (_sink is { } sink)
        {
            sink(level, message);
            return;
        }
        switch (level)
        {
            case FrameworkLogLevel.Error: EngineLog.Error(message); break;
            case FrameworkLogLevel.Warning: EngineLog.Warning(message); break;
            default: EngineLog.Info(message); break;
        }
    }

    private sealed class Restore(Action<FrameworkLogLevel, string>? previous) : IDisposable
    {
        public void Dispose() => _sink = previous;
    }
}
