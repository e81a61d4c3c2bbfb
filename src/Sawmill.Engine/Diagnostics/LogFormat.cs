/*
 * Writes a log entry piece by piece to the caller's writer, ending in a bare '\n' on every
 * platform; flushing and locking are left to the sink.
 */
using System.Globalization;

namespace Sawmill.Engine.Diagnostics;

/// <summary>The one line layout shared by the console and file sinks.</summary>
internal static class LogFormat
{
    /// <summary>
    /// The Z is a literal and nothing is converted, so the timestamp must already be UTC.
    /// </summary>
    private const string TimestampFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    /// <summary>"2026-12-27T15:00:00.123Z [Error] (Context) message", colour tags stripped.</summary>
    public static void WriteLine(TextWriter writer, in LogEntry entry)
    {
        // The format yields 24 characters, so 32 leave room and TryFormat succeeds.
        Span<char> stamp = stackalloc char[32];
        entry.Timestamp.TryFormat(stamp, out var length, TimestampFormat, CultureInfo.InvariantCulture);
        writer.Write(stamp[..length]);
        writer.Write(" [");
        writer.Write(LevelName(entry.Level));
        writer.Write("] ");
        if (entry.Context is { } context)
        {
            writer.Write('(');
            writer.Write(RichText.StripColorTags(context));
            writer.Write(") ");
        }

        writer.Write(RichText.StripColorTags(entry.Message));
        writer.Write('\n');
    }

    /// <summary>
    /// A value without a name here falls back to its ToString text.
    /// </summary>
    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "Info",
        LogLevel.Warning => "Warning",
        LogLevel.Error => "Error",
        LogLevel.Exception => "Exception",
        _ => level.ToString(),
    };
}
