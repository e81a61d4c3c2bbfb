using System.Text;

namespace Sawmill.Engine.Diagnostics;

/// <summary>
/// Writes plain UTF-8 lines to a log file, buffered; flushed on <see cref="Flush"/> and after every error.
/// The file never grows past <see cref="MaxBytes"/>: at start-up and whenever the next line would not fit, the file
/// becomes the ".prev" file (replacing the one before) and a new one begins.
/// </summary>
public sealed class FileSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 5L * 1024 * 1024;

    private static readonly UTF8Encoding _utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Lock _lock = new();
    private readonly StringBuilder _line = new(256);
    private readonly StringWriter _lineWriter;
    private readonly Encoder _counter = _utf8.GetEncoder();
    private StreamWriter _writer;
    private long _length;
    private bool _disposed;

    /// <param name="maxBytes">The largest the file may grow; a single longer line still gets a file of its own.</param>
    /// <exception cref="IOException">The directory or file cannot be created.</exception>
    /// <exception cref="UnauthorizedAccessException">The directory or file is not writable.</exception>
    public FileSink(string directory, string fileName, long maxBytes = DefaultMaxBytes)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        Directory.CreateDirectory(directory);
        FilePath = Path.Combine(directory, fileName);
        PreviousFilePath = Path.Combine(directory, Path.GetFileNameWithoutExtension(fileName) + ".prev" + Path.GetExtension(fileName));
        MaxBytes = maxBytes;
        _lineWriter = new StringWriter(_line, System.Globalization.CultureInfo.InvariantCulture);
        RotatePrevious();
        _writer = Open();
        _length = _writer.BaseStream.Length;
    }

    public string FilePath { get; }

    public string PreviousFilePath { get; }

    public long MaxBytes { get; }

    /// <summary>Opens the log, or logs why it cannot to <paramref name="log"/> and returns null.</summary>
    public static FileSink? TryOpen(string directory, string fileName, Logger log)
    {
        try
        {
            return new FileSink(directory, fileName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Cannot open the log file in '{directory}', logging to the console only: {ex.Message}");
            return null;
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (_lock)
        {
            if (_disposed)
            {
                return;
            }

            _line.Clear();
            LogFormat.WriteLine(_lineWriter, entry);
            var bytes = ByteCount();
            if (_length > 0 && _length + bytes > MaxBytes)
            {
                Rotate();
            }

            _writer.Write(_line);
            _length += bytes;
            if (entry.Level >= LogLevel.Error)
            {
                _writer.Flush();
            }
        }
    }

    public void Flush()
    {
        lock (_lock)
        {
            if (!_disposed)
            {
                _writer.Flush();
            }
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            _writer.Dispose();
        }
    }

    private StreamWriter Open()
    {
        var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        return new StreamWriter(stream, _utf8, bufferSize: 16 * 1024);
    }

    private int ByteCount()
    {
        var count = 0;
        foreach (var chunk in _line.GetChunks())
        {
            count += _counter.GetByteCount(chunk.Span, flush: false);
        }

        return count + _counter.GetByteCount(ReadOnlySpan<char>.Empty, flush: true);
    }

    private void Rotate()
    {
        _writer.Flush();
        _length = 0;
        try
        {
            File.Move(FilePath, PreviousFilePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Held elsewhere (Windows): keep appending and try again once another cap's worth is written.
            return;
        }

        StreamWriter next;
        try
        {
            next = Open();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The open handle still writes, now into the ".prev" file: better there than nowhere.
            return;
        }

        _writer.Dispose();
        _writer = next;
    }

    private void RotatePrevious()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }

        try
        {
            File.Move(FilePath, PreviousFilePath, overwrite: true);
        }
        catch (IOException)
        {
            // Another instance still holds the old log (Windows): keep appending to it rather than lose lines.
        }
    }
}
