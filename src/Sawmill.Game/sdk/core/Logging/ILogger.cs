namespace Sawmill.Game.Sdk;

/// <summary>The SDK's own logger: lines prefixed with "Quorvent:" and a level letter, filtered by a minimum level.</summary>
public interface ILogger
{
    LogLevel LogLevel { get; }

    void SetLogLevel(LogLevel level);

    void Log(LogLevel level, string value, string colorHex = "");

    void LogInfo(string value, string colorHex = "");

    void LogWarning(string value, string colorHex = "");

    void LogError(string value, string colorHex = "");

    void LogEvent(string serviceName, string eventName, string? jsonProperties);

    void LogEvent(string serviceName, string eventName, IReadOnlyDictionary<string, object?>? properties);

    void LogEvent<T>(string serviceName, string eventName, IReadOnlyDictionary<string, T>? properties);
}
