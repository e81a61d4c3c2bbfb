using System.Globalization;

namespace Sawmill.Engine.Storage;

/// <summary>
/// Keeps a file the game cannot use beside it as "&lt;name&gt;.corrupt-&lt;UTC time&gt;" (then "-2", "-3", ...), so
/// starting afresh never destroys what was there and no earlier such file is overwritten.
/// </summary>
public static class AsideFile
{
    /// <summary>Renames the file aside. On failure it stays where it is and <paramref name="failure"/> says why.</summary>
    public static bool TryMove(string path, TimeProvider clock, out string aside, out Exception? failure) =>
        TryKeep(path, clock, static (from, to) => File.Move(from, to), out aside, out failure);

    /// <summary>Copies the file aside, for a file that is still used but is about to lose part of its content.</summary>
    public static bool TryCopy(string path, TimeProvider clock, out string aside, out Exception? failure) =>
        TryKeep(path, clock, static (from, to) => File.Copy(from, to), out aside, out failure);

    /// <summary>The first free name beside <paramref name="path"/> stamped with the clock's UTC time.</summary>
    public static string FreeName(string path, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        var full = Path.GetFullPath(path);
        var stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var name = $"{full}.corrupt-{stamp}";
        for (var n = 2; File.Exists(name) || Directory.Exists(name); n++)
        {
            name = $"{full}.corrupt-{stamp}-{n}";
        }

        return name;
    }

    private static bool TryKeep(string path, TimeProvider clock, Action<string, string> keep, out string aside, out Exception? failure)
    {
        aside = FreeName(path, clock);
        try
        {
            // Neither call overwrites: a name taken since FreeName fails here instead of replacing that file.
            keep(Path.GetFullPath(path), aside);
            failure = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            failure = ex;
            return false;
        }
    }
}
