using Sawmill.Engine.Diagnostics;
using Sawmill.Services.Records;

namespace Sawmill.CrashWriter;

/// <summary>
/// Appends record lines of every shape until killed: short and long, multi-byte text, newlines and quotes in names,
/// NaN, nesting, and now and then one over the line limit, on a small cap so that rotations happen under the kill too.
/// </summary>
public static class GrowingRecord
{
    public const long MaxFileBytes = 16 * 1024;
    public const int MaxLineBytes = 4 * 1024;

    public static void Run(string path, Logger log, Action ready)
    {
        using var writer = new RecordWriter(path, log, new RecordWriterOptions { MaxFileBytes = MaxFileBytes, MaxLineBytes = MaxLineBytes });
        for (var i = 0L; ; i++)
        {
            writer.Append(i % 3 == 0 ? RecordKinds.Progression : RecordKinds.Event, Name(i), Params(i));
            if (i == 0) ready();
        }
    }

    private static string Name(long i) => (i % 7) switch
    {
        0 => "level\n" + i,
        1 => "\"quoted\" ✓ж😀",
        _ => "event_" + i,
    };

    private static Dictionary<string, object?> Params(long i) => new()
    {
        ["i"] = i,
        ["ratio"] = i % 5 == 0 ? double.NaN : i / 7.0,
        ["text"] = new string('ж', (int)(i * 37 % (i % 50 == 0 ? 5000 : 700))),
        ["nested"] = new Dictionary<string, object?> { ["list"] = new object?[] { i, null, "a\tb" } },
    };
}
