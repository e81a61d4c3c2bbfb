using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;

namespace Kelvane.Modules.Utilities.Logger;

/// <summary>
/// The studio logger for game code. Plain messages and warnings are coloured and written only in debug builds;
/// errors are coloured and always written; the format forms and exceptions are written without colour. Everything
/// ends in the engine log of the calling thread's runtime. Texts are built only when they are written.
/// </summary>
public sealed class KvxLog : Component
{
    public const string MarkerObjectName = "KvxLog [Created in runtime]";

    /// <summary>Leaves the logger's marker object in the persistent scene; the start-up runs it before the first scene loads.</summary>
    public static void Init()
    {
        var marker = new SceneObject(MarkerObjectName);
        marker.AddComponent<KvxLog>();
        marker.MarkPersistent();
    }

    public static void Log(object message, DebugColor color = DebugColor.Gray)
    {
        if (ShouldWrite(LogLevel.Info)) EngineLog.Info(Colored(message?.ToString(), color));
    }

    public static void Log(string message, DebugColor color = DebugColor.Gray)
    {
        if (ShouldWrite(LogLevel.Info)) EngineLog.Info(Colored(message, color));
    }

    public static void Log(string message, object? context, DebugColor color = DebugColor.Gray)
    {
        if (ShouldWrite(LogLevel.Info)) EngineLog.Info(Colored(message, color), context);
    }

    public static void LogWarning(string message, DebugColor color = DebugColor.Gray)
    {
        if (ShouldWrite(LogLevel.Warning)) EngineLog.Warning(Colored(message, color));
    }

    public static void LogWarning(string message, object? context, DebugColor color = DebugColor.Gray)
    {
        if (ShouldWrite(LogLevel.Warning)) EngineLog.Warning(Colored(message, color), context);
    }

    public static void LogError(string message, DebugColor color = DebugColor.Gray) => EngineLog.Error(Colored(message, color));

    public static void LogError(string message, object? context, DebugColor color = DebugColor.Gray) =>
        EngineLog.Error(Colored(message, color), context);

    public static void LogFormat(string format, params object?[] args)
    {
        if (ShouldWrite(LogLevel.Info)) EngineLog.Info(string.Format(format, args));
    }

    public static void LogWarningFormat(string format, params object?[] args)
    {
        if (ShouldWrite(LogLevel.Warning)) EngineLog.Warning(string.Format(format, args));
    }

    public static void LogErrorFormat(string format, params object?[] args) => EngineLog.Error(string.Format(format, args));

    public static void LogException(Exception e) => EngineLog.Exception(e);

    // Errors and exceptions pass in every build; the rest only in debug builds.
    private static bool ShouldWrite(LogLevel level) =>
        level >= LogLevel.Error || GameRuntime.CurrentOrNull is { IsDebugBuild: true };

    private static string Colored(string? message, DebugColor color) =>
        "<color=#" + ColorText(color) + ">" + message + "</color>";

    // A value outside the named colours has no text of its own; it is shown in the default gray.
    private static string ColorText(DebugColor color) =>
        ColorDictionary.Colors.TryGetValue(color, out var text) ? text : ColorDictionary.Gray;
}
