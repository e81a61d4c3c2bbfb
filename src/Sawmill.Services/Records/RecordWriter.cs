using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Sawmill.Engine.Diagnostics;

namespace Sawmill.Services.Records;

public sealed record RecordWriterOptions
{
    public const long DefaultMaxFileBytes = 2L * 1024 * 1024;
    public const int DefaultMaxLineBytes = 64 * 1024;

    /// <summary>The line that would take the file past this rotates it: ".1" becomes ".2", the file ".1".</summary>
    public long MaxFileBytes { get; init; } = DefaultMaxFileBytes;

    /// <summary>A longer line is replaced by a "dropped" line with its name and size.</summary>
    public int MaxLineBytes { get; init; } = DefaultMaxLineBytes;

    /// <summary>The clock of each line's "time".</summary>
    public TimeProvider WallClock { get; init; } = TimeProvider.System;

    /// <summary>Measures the spacing of disk flushes and runs them; the system's runs them on the thread pool.</summary>
    public TimeProvider FlushClock { get; init; } = TimeProvider.System;

    /// <summary>The shortest time between two disk flushes that the writer starts by itself.</summary>
    public TimeSpan FlushInterval { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Written as "~" wherever it appears in a text; the user's home by default.</summary>
    public string? HomePath { get; init; } = RecordJson.UserHome();

    /// <summary>The "run" of every line.</summary>
    public string Run { get; init; } = RecordRun.Current;

    /// <summary>Where the writer's errors go; shared by writers that should report one error between them.</summary>
    public RecordErrors? Errors { get; init; }
}

/// <summary>
/// Appends one JSON object a line to a file: "run", "seq" (from 1 for each writer), "time" (UTC, milliseconds),
/// "kind", "name", "params", then the extras. Each line goes to the system in one write as it is appended, so lines
/// never interleave and a killed process loses nothing before its last line; it reaches the disk off the calling
/// thread at most once a <see cref="RecordWriterOptions.FlushInterval"/>, and at once on <see cref="Flush"/>. The
/// system may still stop a write of a process being killed between two pages of the file, so opening cuts a last
/// line that has no newline, with a warning. A writer that cannot open or write its file
/// reports it once through its errors and drops lines; the caller never sees an exception. Thread-safe.
/// </summary>
public sealed class RecordWriter : IDisposable
{
    private const int TornTailScanChunk = 4096;
    private const int MaxDroppedNameLength = 200;

    private static readonly HashSet<string> _fixedKeys = new(StringComparer.Ordinal) { "run", "seq", "time", "kind", "name", "params" };

    private readonly RecordWriterOptions _options;
    private readonly Logger _log;
    private readonly RecordErrors _errors;
    private readonly Lock _gate = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private readonly Utf8JsonWriter _json;
    private readonly ITimer _flushTimer;
    private FileStream? _stream;
    private long _length;
    private long _seq;
    private long _lastDiskFlush;
    private bool _dirty;
    private bool _flushScheduled;
    private bool _lineMayBeTorn;
    private bool _disposed;
    private int _diskFlushes;

    public RecordWriter(string path, Logger log, RecordWriterOptions? options = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(log);
        _options = options ?? new RecordWriterOptions();
        _log = log;
        _errors = _options.Errors ?? new RecordErrors(log);
        FilePath = FullPathOf(path);
        _json = new Utf8JsonWriter(_buffer, RecordJson.WriterOptions);
        _lastDiskFlush = _options.FlushClock.GetTimestamp() - TicksOf(_options.FlushInterval);
        _flushTimer = _options.FlushClock.CreateTimer(_ => FlushToDisk(), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        _stream = Open();
    }

    public string FilePath { get; }

    public string RotatedPath(int generation) => FilePath + "." + generation.ToString(CultureInfo.InvariantCulture);

    /// <summary>False once the file could not be opened: lines are dropped.</summary>
    public bool IsWritable
    {
        get
        {
            lock (_gate) return _stream != null;
        }
    }

    /// <summary>The "seq" of the last line appended, 0 before the first.</summary>
    public long LastSeq
    {
        get
        {
            lock (_gate) return _seq;
        }
    }

    /// <summary>How often the file has been flushed to disk.</summary>
    public int DiskFlushes => Volatile.Read(ref _diskFlushes);

    /// <param name="kind">One of <see cref="RecordKinds"/>.</param>
    /// <param name="parameters">The "params" value, usually a dictionary; an empty object when null.</param>
    /// <param name="extras">Keys after "params", in their order; a key that names a fixed field is left out.</param>
    public void Append(string kind, string name, object? parameters = null, IReadOnlyDictionary<string, object?>? extras = null)
    {
        lock (_gate)
        {
            if (_disposed || _stream == null) return;
            var seq = _seq + 1;
            var now = _options.WallClock.GetUtcNow();
            var line = Serialize(seq, now, kind, name, parameters, extras);
            if (line.Length > _options.MaxLineBytes)
            {
                var size = line.Length;
                line = Serialize(seq, now, RecordKinds.Dropped, Shortened(name),
                    new Dictionary<string, object?> { ["reason"] = "too_long", ["kind"] = kind, ["bytes"] = size }, null);
            }
            if (Write(line)) _seq = seq;
        }
    }

    /// <summary>Puts what was appended on the disk before returning; for quitting and exit.</summary>
    public void Flush() => FlushToDisk();

    /// <summary>Puts what was appended on the disk soon, off the calling thread, without waiting the interval out.</summary>
    public void RequestFlush()
    {
        lock (_gate)
        {
            if (_disposed || !_dirty) return;
            _flushScheduled = true;
            _flushTimer.Change(TimeSpan.Zero, Timeout.InfiniteTimeSpan);
        }
    }

    public void Dispose()
    {
        FlushToDisk();
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _flushTimer.Dispose();
            _stream?.Dispose();
            _stream = null;
            _json.Dispose();
        }
    }

    private ReadOnlySpan<byte> Serialize(long seq, DateTimeOffset now, string kind, string name, object? parameters,
        IReadOnlyDictionary<string, object?>? extras)
    {
        var home = _options.HomePath;
        _buffer.ResetWrittenCount();
        _json.Reset(_buffer);
        _json.WriteStartObject();
        _json.WriteString("run", _options.Run);
        _json.WriteNumber("seq", seq);
        Span<char> time = stackalloc char[32];
        now.UtcDateTime.TryFormat(time, out var timeLength, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        _json.WriteString("time", time[..timeLength]);
        _json.WriteString("kind", kind);
        _json.WriteString("name", RecordJson.HidingHome(name, home));
        _json.WritePropertyName("params");
        if (parameters == null)
        {
            _json.WriteStartObject();
            _json.WriteEndObject();
        }
        else
        {
            RecordJson.WriteValue(_json, parameters, home);
        }
        if (extras != null)
        {
            foreach (var (key, value) in extras)
            {
                if (_fixedKeys.Contains(key)) continue;
                _json.WritePropertyName(RecordJson.HidingHome(key, home));
                RecordJson.WriteValue(_json, value, home);
            }
        }
        _json.WriteEndObject();
        _json.Flush();
        _buffer.Write("\n"u8);
        return _buffer.WrittenSpan;
    }

    private static string Shortened(string name) => name.Length <= MaxDroppedNameLength ? name : name[..MaxDroppedNameLength] + "…";

    // Under the gate.
    private bool Write(ReadOnlySpan<byte> line)
    {
        var stream = _stream!;
        try
        {
            if (_lineMayBeTorn)
            {
                // A failed write may have left part of a line: end it, so the next line stands on its own.
                if (stream.Length != _length) stream.Write("\n"u8);
                _length = stream.Length;
                _lineMayBeTorn = false;
            }
            if (_length > 0 && _length + line.Length > _options.MaxFileBytes)
            {
                stream = Rotate(stream);
            }
            stream.Write(line);
            _length += line.Length;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _lineMayBeTorn = true;
            _errors.Report($"Record '{FilePath}' could not be written, the line is lost: {ex.Message}");
            return false;
        }

        _dirty = true;
        if (!_flushScheduled)
        {
            _flushScheduled = true;
            var since = _options.FlushClock.GetElapsedTime(_lastDiskFlush);
            var due = since >= _options.FlushInterval ? TimeSpan.Zero : _options.FlushInterval - since;
            _flushTimer.Change(due, Timeout.InfiniteTimeSpan);
        }
        return true;
    }

    private FileStream Rotate(FileStream current)
    {
        current.Dispose();
        _stream = null;
        try
        {
            if (File.Exists(RotatedPath(1))) File.Move(RotatedPath(1), RotatedPath(2), overwrite: true);
            File.Move(FilePath, RotatedPath(1), overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _errors.Report($"Record '{FilePath}' could not be rotated, it grows past its cap: {ex.Message}");
        }
        _stream = OpenStream();
        _length = _stream.Length;
        return _stream;
    }

    private FileStream? Open()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var stream = OpenStream();
            _length = CutTornTail(stream);
            return stream;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            _errors.Report($"Record '{FilePath}' cannot be opened, its lines are dropped: {ex.Message}");
            return null;
        }
    }

    // Unbuffered: each line is one write to the system.
    private FileStream OpenStream()
    {
        var stream = new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    /// <summary>Cuts the file after its last newline, when anything follows it; returns the length left.</summary>
    private long CutTornTail(FileStream stream)
    {
        var length = stream.Length;
        if (length == 0) return 0;
        var chunk = new byte[(int)Math.Min(TornTailScanChunk, length)];
        var end = length;
        var keep = 0L;
        var first = true;
        while (end > 0)
        {
            var size = (int)Math.Min(chunk.Length, end);
            stream.Seek(end - size, SeekOrigin.Begin);
            stream.ReadExactly(chunk, 0, size);
            var newline = Array.LastIndexOf(chunk, (byte)'\n', size - 1, size);
            if (first && newline == size - 1) return Rewind(stream, length);
            first = false;
            if (newline >= 0)
            {
                keep = end - size + newline + 1;
                break;
            }
            end -= size;
        }

        stream.SetLength(keep);
        _log.Warning($"Record '{FilePath}' ended in a torn line; cut {length - keep} bytes after the last whole line.");
        return Rewind(stream, keep);
    }

    private static long Rewind(FileStream stream, long length)
    {
        stream.Seek(length, SeekOrigin.Begin);
        return length;
    }

    private void FlushToDisk()
    {
        FileStream? stream;
        lock (_gate)
        {
            _flushScheduled = false;
            if (!_dirty || _stream == null) return;
            _dirty = false;
            stream = _stream;
        }

        // Outside the gate, so appends on the main thread never wait for the disk.
        try
        {
            stream.Flush(flushToDisk: true);
            Interlocked.Increment(ref _diskFlushes);
        }
        catch (ObjectDisposedException)
        {
            // Rotated or closed meanwhile; closing handed the lines to the system already.
        }
        catch (IOException ex)
        {
            _errors.Report($"Record '{FilePath}' could not be flushed to disk: {ex.Message}");
        }

        lock (_gate) _lastDiskFlush = _options.FlushClock.GetTimestamp();
    }

    // A path the system cannot take is reported when the file is opened.
    private static string FullPathOf(string path)
    {
        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return path;
        }
    }

    private long TicksOf(TimeSpan span) => (long)(span.TotalSeconds * _options.FlushClock.TimestampFrequency);
}
