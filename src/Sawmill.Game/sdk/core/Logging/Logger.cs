/*
 * Sends SDK messages to the engine logger. The writing methods all end in Log, which filters by
 * level, adds the prefix and the optional colour, and picks the engine method of the same
 * severity. The event methods first join service name, event name and properties into one Info
 * line.
 */
using EngineLogger = Sawmill.Engine.Diagnostics.Logger;

namespace Sawmill.Game.Sdk;

/// <summary>Writes SDK lines to the engine log, dropping those below its minimum level.</summary>
public sealed class Logger : ILogger
{
    public const string Label = "Quorvent";
    public const string ColorizedLogFormat = "<color={0}>{1}</color>";
    public const LogLevel EventsLogLevel = LogLevel.Info;

    private readonly EngineLogger _target;
    private LogLevel _level;

    public Logger(LogLevel level, EngineLogger target)
    {
        _level = level;
        _target = target;
    }

    public LogLevel LogLevel => _level;

    public void SetLogLevel(LogLevel level) => _level = level;

    public void LogInfo(string value, string colorHex = "") => Log(LogLevel.Info, value, colorHex);

    public void LogWarning(string value, string colorHex = "") => Log(LogLevel.Warning, value, colorHex);

    public void LogError(string value, string colorHex = "") => Log(LogLevel.Error, value, colorHex);

    public void Log(LogLevel level, string value, string colorHex = "")
    {
        // Compares the numeric values: with a minimum of Warning (1), Info (0) is dropped and
        // Error (2) passes. A minimum of None (255) drops all three.
        if (level < _level) return;

        var text = $"{Label}:{LabelOf(level)}: {value}";
        // The colour encloses the prefix too. The text goes in as an argument, so braces in a
        // message are not read as placeholders.
        if (!string.IsNullOrEmpty(colorHex)) text = string.Format(ColorizedLogFormat, colorHex, text);

        switch (level)
        {
            case LogLevel.Info:
                _target.Info(text);
                break;
            case LogLevel.Warning:
                _target.Warning(text);
                break;
            case LogLevel.Error:
                _target.Error(text);
                break;
            case LogLevel.None:
                break;
            // Reached by a number outside the enum that passes the filter, such as 7; LabelOf has
            // then already written an error of its own.
            default:
                _target.Error($"Unsupported {level}, {text}");
                break;
        }
    }

    public void LogEvent(string serviceName, string eventName, string? jsonProperties)
    {
        // Events are Info lines, so a minimum of Warning or higher drops them.
        if (_level != EventsLogLevel) return;
        var text = string.IsNullOrWhiteSpace(jsonProperties)
            ? $"{serviceName}: {eventName}"
            : $"{serviceName}: {eventName}: {jsonProperties}";
        Log(LogLevel.Info, text);
    }

    public void LogEvent(string serviceName, string eventName, IReadOnlyDictionary<string, object?>? properties)
    {
        // Tested before the call below, so that a dropped event costs no serialisation.
        if (_level != EventsLogLevel) return;
        LogEvent(serviceName, eventName, properties == null ? null : JsonUtility.Serialize(properties));
    }

    /// <summary>
    /// Needed beside the object overload because IReadOnlyDictionary is invariant in its value
    /// type: a dictionary with int values cannot be passed as one with object values.
    /// </summary>
    public void LogEvent<T>(string serviceName, string eventName, IReadOnlyDictionary<string, T>? properties)
    {
        if (_level != EventsLogLevel) return;
        LogEvent(serviceName, eventName, properties == null ? null : JsonUtility.Serialize(properties));
    }

    private string LabelOf(LogLevel level)
    {
        switch (level)
        {
            case LogLevel.Info: return "I";
            case LogLevel.Warning: return "W";
            case LogLevel.Error: return "E";
            case LogLevel.None: return "";
            default:
                _target.Error($"Unsupported {nameof(LogLevel)}");
                return "";
        }
    }
}
