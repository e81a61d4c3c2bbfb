using Sawmill.Engine;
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
/// destination can change in one place. A sink set for a runtime takes that runtime's messages instead (tests).
/// </summary>
internal static class FrameworkLog
{
    private static readonly RuntimeLocal<Action<FrameworkLogLevel, string>> s_sink = new();

    public static void Info(string message) => Write(FrameworkLogLevel.Info, message);

    public static void Warning(string message) => Write(FrameworkLogLevel.Warning, message);

    public static void Error(string message) => Write(FrameworkLogLevel.Error, message);

    /// <summary>Sends the current runtime's messages to <paramref name="sink"/> until the result is disposed.</summary>
    public static IDisposable Capture(Action<FrameworkLogLevel, string> sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var runtime = GameRuntime.Current;
        var previous = s_sink.Get(runtime);
        s_sink.Set(runtime, sink);
        return new Restore(runtime, previous);
    }

    private static void Write(FrameworkLogLevel level, string message)
    {
        if (s_sink.Current is { } sink)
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

    private sealed class Restore(GameRuntime runtime, Action<FrameworkLogLevel, string>? previous) : IDisposable
    {
        public void Dispose() => s_sink.Set(runtime, previous);
    }
}
