using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Storage;
using Sawmill.Services.Analytics;
using Sawmill.Services.Records;

namespace Sawmill.Services.Tests.Analytics;

/// <summary>
/// An analytics record in a folder of its own over a memory platform store, and a runtime stepped by hand whose
/// real-time clock is the stand-ins' loop clock.
/// </summary>
public abstract class StandInRecord : IDisposable
{
    protected const float Frame = 0.1f;

    protected StandInRecord(string name)
    {
        Dir = Path.Combine(Path.GetTempPath(), "sawmill-" + name + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        Record = new AnalyticsRecord(Path.Combine(Dir, "analytics"), Platform, new Logger(Sink),
            new RecordWriterOptions { FlushClock = Runtime.RealTime, Run = "run1", HomePath = null });
    }

    protected string Dir { get; }

    protected CaptureSink Sink { get; } = new();

    protected GameRuntime Runtime { get; } = new();

    protected MemoryPreferenceStore Platform { get; } = new();

    protected AnalyticsRecord Record { get; }

    public void Dispose()
    {
        Record.Dispose();
        Runtime.Dispose();
        if (Directory.Exists(Dir)) Directory.Delete(Dir, recursive: true);
    }

    protected void StepFor(float seconds)
    {
        for (var i = 0; i < (int)Math.Round(seconds / Frame); i++) Runtime.Step(Frame);
    }
}
