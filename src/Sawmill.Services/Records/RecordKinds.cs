namespace Sawmill.Services.Records;

/// <summary>The "kind" of a record line.</summary>
public static class RecordKinds
{
    public const string Event = "event";
    public const string Progression = "progression";
    public const string Revenue = "revenue";
    /// <summary>A call of the stand-in's own interface, such as its initialisation.</summary>
    public const string Call = "call";
    /// <summary>What was not written, and why: "reason" with the size or the count in its params.</summary>
    public const string Dropped = "dropped";
}

/// <summary>The process's run: every line this process writes carries it, so runs can be told apart in one file.</summary>
public static class RecordRun
{
    public static string Current { get; } = NewId();

    public static string NewId() => Guid.NewGuid().ToString("N")[..12];
}

/// <summary>
/// Logs the first error of a group of record writers (one folder, say) and counts the rest, so a folder that
/// cannot be written costs the log one line however many lines the game goes on appending.
/// </summary>
public sealed class RecordErrors(Sawmill.Engine.Diagnostics.Logger log)
{
    private int _count;

    public int Count => Volatile.Read(ref _count);

    public void Report(string message)
    {
        if (Interlocked.Increment(ref _count) == 1) log.Error(message + " Further record errors are not logged.");
    }
}
