using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Storage;
using Sawmill.Services.Records;

namespace Sawmill.Services.Analytics;

/// <summary>
/// The local record every analytics stand-in writes: one file per service in the analytics folder
/// ("&lt;service&gt;.jsonl"), behind the consent gate. One per process; its files share one error report, so an
/// unwritable folder is one error line.
/// </summary>
public sealed class AnalyticsRecord : IDisposable
{
    private readonly Dictionary<string, RecordWriter> _writers = new(StringComparer.Ordinal);
    private readonly Logger _log;
    private readonly RecordWriterOptions _writerOptions;

    /// <param name="writerOptions">Caps, clocks, run and home of every file; its error group is the record's own.</param>
    public AnalyticsRecord(string folder, IPreferenceStore platformPreferences, Logger log, RecordWriterOptions? writerOptions = null)
    {
        Folder = folder;
        _log = log;
        Gate = new AnalyticsConsentGate(platformPreferences, log);
        _writerOptions = (writerOptions ?? new RecordWriterOptions()) with { Errors = new RecordErrors(log) };
    }

    public string Folder { get; }

    public AnalyticsConsentGate Gate { get; }

    public string FileOf(string service) => Path.Combine(Folder, service + ".jsonl");

    /// <summary>Whether <paramref name="service"/> may record now (an info line when that changed).</summary>
    public bool Allows(string service) => Gate.Allows(service);

    /// <summary>Writes one line for <paramref name="service"/> when the gate allows it; false when it was not written.</summary>
    /// <param name="ungated">
    /// The stand-in was told its user is outside the GDPR: it records whatever the platform's consent keys say.
    /// </param>
    public bool TryAppend(string service, string kind, string name, object? parameters = null, IReadOnlyDictionary<string, object?>? extras = null,
        bool ungated = false)
    {
        if (!ungated && !Gate.Allows(service)) return false;
        var writer = WriterOf(service);
        var before = writer.LastSeq;
        writer.Append(kind, name, parameters, extras);
        return writer.LastSeq != before;
    }

    /// <summary>Every file on the disk before returning: for quitting and exit.</summary>
    public void Flush()
    {
        foreach (var writer in Writers()) writer.Flush();
    }

    /// <summary>Every file on the disk soon, off the calling thread: for going to the background.</summary>
    public void RequestFlush()
    {
        foreach (var writer in Writers()) writer.RequestFlush();
    }

    public void Dispose()
    {
        foreach (var writer in Writers()) writer.Dispose();
        lock (_writers) _writers.Clear();
    }

    private RecordWriter WriterOf(string service)
    {
        lock (_writers)
        {
            if (!_writers.TryGetValue(service, out var writer))
            {
                writer = new RecordWriter(FileOf(service), _log, _writerOptions);
                _writers.Add(service, writer);
            }
            return writer;
        }
    }

    private List<RecordWriter> Writers()
    {
        lock (_writers) return [.. _writers.Values];
    }
}
