using Sawmill.Engine.Diagnostics;

namespace Sawmill.Engine.Assets;

/// <summary>
/// Read-only text and data files shipped with the game, named by forward-slash paths relative to the
/// asset root ("config/add.txt"). Names that are rooted or could leave the root are refused.
/// </summary>
public sealed class AssetStore
{
    private readonly Logger _log;
    private readonly string _rootWithSeparator;

    public AssetStore(Logger log)
        : this(DefaultRoot, log)
    {
    }

    public AssetStore(string rootDirectory, Logger log)
    {
        ArgumentException.ThrowIfNullOrEmpty(rootDirectory);
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(rootDirectory));
        _rootWithSeparator = Root + Path.DirectorySeparatorChar;
        _log = log;
    }

    /// <summary>The "assets" folder beside the program.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    public string Root { get; }

    public bool Exists(string name) => TryResolve(name, out var path) && File.Exists(path);

    /// <summary>Reads a UTF-8 asset (a byte order mark is dropped). A missing asset returns false quietly.</summary>
    public bool TryReadText(string name, out string text)
    {
        text = string.Empty;
        if (!TryResolve(name, out var path) || !File.Exists(path))
        {
            return false;
        }

        try
        {
            text = File.ReadAllText(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Asset '{name}' could not be read: {ex.Message}");
            return false;
        }
    }

    /// <summary>The asset's text, or null with a logged error when it is missing or unreadable.</summary>
    public string? ReadText(string name) => Read(name, File.ReadAllText);

    /// <summary>The asset's bytes, or null with a logged error when it is missing or unreadable.</summary>
    public byte[]? ReadBytes(string name) => Read(name, File.ReadAllBytes);

    /// <summary>
    /// Names of the files in <paramref name="folder"/> ("" for the root), ordinal order, as names usable with the
    /// read methods. A missing folder lists nothing.
    /// </summary>
    public IReadOnlyList<string> List(string folder, bool recursive = false)
    {
        string directory;
        if (folder.Length == 0 || folder == "/")
        {
            directory = Root;
        }
        else if (!TryResolve(folder.TrimEnd('/'), out directory))
        {
            return [];
        }

        if (!Directory.Exists(directory))
        {
            return [];
        }

        try
        {
            var option = recursive ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly;
            var names = Directory.EnumerateFiles(directory, "*", option)
                .Select(path => Path.GetRelativePath(Root, path).Replace(Path.DirectorySeparatorChar, '/'))
                .ToList();
            names.Sort(StringComparer.Ordinal);
            return names;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Asset folder '{folder}' could not be listed: {ex.Message}");
            return [];
        }
    }

    private T? Read<T>(string name, Func<string, T> read)
        where T : class
    {
        if (!TryResolve(name, out var path))
        {
            return null;
        }

        if (!File.Exists(path))
        {
            _log.Error($"Asset '{name}' is missing (looked in '{Root}').");
            return null;
        }

        try
        {
            return read(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Asset '{name}' could not be read: {ex.Message}");
            return null;
        }
    }

    private bool TryResolve(string name, out string path)
    {
        path = string.Empty;
        if (!IsSafeName(name, out var reason))
        {
            _log.Error($"Asset name \"{name}\" refused: {reason}.");
            return false;
        }

        var full = Path.GetFullPath(Path.Combine(Root, name.Replace('/', Path.DirectorySeparatorChar)));
        if (!full.StartsWith(_rootWithSeparator, StringComparison.Ordinal))
        {
            _log.Error($"Asset name \"{name}\" refused: it resolves outside the asset folder.");
            return false;
        }

        path = full;
        return true;
    }

    internal static bool IsSafeName(string? name, out string reason)
    {
        if (string.IsNullOrEmpty(name))
        {
            reason = "it is empty";
            return false;
        }

        if (name[0] == '/' || Path.IsPathRooted(name))
        {
            reason = "it is rooted";
            return false;
        }

        foreach (var c in name)
        {
            if (c is '\\' or ':' || char.IsControl(c))
            {
                reason = "it contains a backslash, a colon or a control character";
                return false;
            }
        }

        foreach (var segment in name.Split('/'))
        {
            if (segment is "" or "." or "..")
            {
                reason = "it has an empty, \".\" or \"..\" path segment";
                return false;
            }
        }

        reason = string.Empty;
        return true;
    }
}
