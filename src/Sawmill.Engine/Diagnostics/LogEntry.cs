namespace Sawmill.Engine.Diagnostics;

/// <param name="Context">Name of the object the message is about, if any.</param>
/// <param name="Exception">Set for <see cref="LogLevel.Exception"/> entries; the message already holds its full text.</param>
/// <param name="Timestamp">UTC time the entry was logged.</param>
public readonly record struct LogEntry(
    LogLevel Level,
    string Message,
    string? Context,
    Exception? Exception,
    DateTime Timestamp);
