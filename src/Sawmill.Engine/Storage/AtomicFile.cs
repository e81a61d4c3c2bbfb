using System.Text;

namespace Sawmill.Engine.Storage;

/// <summary>
/// Replaces a file so that readers, and a process killed at any instant, see either the old
/// content or the new one in full: write a temp file beside it, flush it to disk, rename it over.
/// </summary>
public static class AtomicFile
{
    private const string TempSuffix = ".tmp";

    private static readonly UTF8Encoding _utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static void WriteAllText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Write(path, stream =>
        {
            using var writer = new StreamWriter(stream, _utf8, bufferSize: 16 * 1024, leaveOpen: true);
            writer.Write(text);
        });
    }

    public static void WriteAllBytes(string path, ReadOnlyMemory<byte> bytes) =>
        Write(path, stream => stream.Write(bytes.Span));

    /// <summary>Lets <paramref name="write"/> fill the new content straight into the temp file.</summary>
    /// <exception cref="IOException">The file could not be written; the target is left as it was.</exception>
    public static void Write(string path, Action<Stream> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        var full = Path.GetFullPath(path);
        var temp = CreateTemp(full, out var stream);
        try
        {
            using (stream)
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Deletes temp files that a killed writer of <paramref name="path"/> left behind.
    /// Call it only where no other process writes the same file at the same time.
    /// </summary>
    public static int DeleteStaleTemps(string path)
    {
        var full = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(directory))
        {
            return 0;
        }

        var deleted = 0;
        foreach (var temp in Directory.EnumerateFiles(directory, TempPattern(full)))
        {
            if (TryDelete(temp))
            {
                deleted++;
            }
        }

        return deleted;
    }

    // Hidden, named after the target, unique per write so concurrent writers never share one.
    private static string CreateTemp(string fullPath, out FileStream stream)
    {
        var directory = Path.GetDirectoryName(fullPath)
            ?? throw new IOException($"'{fullPath}' has no directory.");
        Directory.CreateDirectory(directory);
        var temp = Path.Combine(directory, $".{Path.GetFileName(fullPath)}.{Guid.NewGuid():N}{TempSuffix}");
        stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 16 * 1024);
        return temp;
    }

    private static string TempPattern(string fullPath) => $".{Path.GetFileName(fullPath)}.*{TempSuffix}";

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
