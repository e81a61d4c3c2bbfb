using System.Text;

namespace Sawmill.Engine.Diagnostics;

/// <summary>
/// Writes plain UTF-8 lines to a log file, buffered; flushed on <see cref="Flush"/> and after every error.
/// The previous run's log is kept beside it as the ".prev" file.
/// </summary>
public sealed class FileSink : ILogSink, IDisposable
{
    private readonly Lock _lock = new();
    private readonly StreamWriter _writer;
    private bool _disposed;

    /// <exception cref="IOException">The directory or file cannot be created.</exception>
    /// <exception cref="UnauthorizedAccessException">The directory or file is not writable.</exception>
    public FileSink(string directory, string fileName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        Directory.CreateDirectory(directory);
        FilePath = Path.Combine(directory, fileName);
        PreviousFilePath = Path.Combine(directory, Path.GetFileNameWithoutExtension(fileName) + ".prev" + Path.GetExtension(fileName));
        RotatePrevious();
        var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false), bufferSize: 16 * 1024);
    }

    public string FilePath { get; }

    public string PreviousFilePath { get; }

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

            LogFormat.WriteLine(_writer, entry);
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
