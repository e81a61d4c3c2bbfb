namespace Sawmill.Engine.Diagnostics;

/// <summary>
/// Receives log entries. The <see cref="Logger"/> hands entries to its sinks one at a time,
/// so a sink used by a single logger needs no locking of its own for <see cref="Write"/>.
/// </summary>
public interface ILogSink
{
    void Write(in LogEntry entry);

    void Flush();
}
