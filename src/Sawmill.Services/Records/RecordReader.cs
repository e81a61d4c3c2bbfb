/*
 * Turns record files back into typed lines, tolerating damage. Read walks the files from oldest to
 * newest, takes the text of each through LinesOf and passes it to TryParse, which either yields a
 * RecordLine or makes the skipped count go up. A RecordLine keeps the whole JSON object beside its
 * parsed fields, so keys without a field of their own can still be looked up later.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Sawmill.Services.Records;

/// <summary>One parsed line of a record.</summary>
public sealed record RecordLine(string Run, long Seq, DateTimeOffset? Time, string Kind, string Name, JsonElement Params, string Text)
{
    /// <summary>
    /// Extras filters by these names, not by position: a line with the six keys and then "a" yields
    /// only "a".
    /// </summary>
    private static readonly string[] _fixedKeys = ["run", "seq", "time", "kind", "name", "params"];

    /// <summary>A top-level key after "params", or an undefined element.</summary>
    public JsonElement Extra(string key) =>
        Root.TryGetProperty(key, out var value) ? value : default;

    /// <summary>The top-level keys after "params", in their order.</summary>
    public IEnumerable<JsonProperty> Extras() =>
        Root.ValueKind == JsonValueKind.Object ? Root.EnumerateObject().Where(p => !_fixedKeys.Contains(p.Name)) : [];

    internal JsonElement Root { get; init; }
}

/// <summary>The lines of a record file, oldest first, and how many could not be read as record lines.</summary>
public sealed record RecordContents(IReadOnlyList<RecordLine> Lines, int Skipped);

/// <summary>Reads what <see cref="RecordWriter"/> wrote, its rotated files first; a line it cannot read is counted, not fatal.</summary>
public static class RecordReader
{
    /// <param name="withRotated">Also the ".2" and ".1" files before the current one.</param>
    public static RecordContents Read(string path, bool withRotated = true)
    {
        var lines = new List<RecordLine>();
        var skipped = 0;
        // Rotation moves ".1" to ".2" and the current file to ".1", so this order keeps the lines
        // oldest first.
        var files = withRotated ? new[] { path + ".2", path + ".1", path } : new[] { path };
        foreach (var file in files)
        {
            foreach (var text in LinesOf(file))
            {
                if (TryParse(text, out var line)) lines.Add(line);
                else skipped++;
            }
        }
        return new RecordContents(lines, skipped);
    }

    public static bool TryParse(string text, out RecordLine line)
    {
        line = null!;
        // A blank line fails here, so Read counts it as skipped.
        if (string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !TryText(root, "run", out var run) || !TryText(root, "kind", out var kind) || !TryText(root, "name", out var name)
                || !root.TryGetProperty("seq", out var seqElement) || !seqElement.TryGetInt64(out var seq))
            {
                return false;
            }
            // The time is optional: a missing or unparsable one gives null and the line is still
            // accepted. A time without an offset is taken as UTC.
            DateTimeOffset? time = TryText(root, "time", out var timeText)
                && DateTimeOffset.TryParse(timeText, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var parsed)
                    ? parsed
                    : null;
            // The document is disposed on return, which would invalidate its elements; the clone
            // outlives it, and "params" is taken from the clone for the same reason.
            var clone = root.Clone();
            var parameters = clone.TryGetProperty("params", out var p) ? p : default;
            line = new RecordLine(run, seq, time, kind, name, parameters, text) { Root = clone };
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static bool TryText(JsonElement root, string key, out string text)
    {
        text = "";
        if (!root.TryGetProperty(key, out var value) || value.ValueKind != JsonValueKind.String) return false;
        text = value.GetString() ?? "";
        return true;
    }

    private static IEnumerable<string> LinesOf(string file)
    {
        if (!File.Exists(file)) yield break;
        // C# forbids yield return inside a try that has a catch, so the lines are collected first
        // and the file is closed before the caller sees one.
        List<string> lines;
        try
        {
            // The sharing flags let this open succeed while a RecordWriter holds the file, and let
            // that writer rename it during rotation.
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream, new UTF8Encoding(false));
            lines = new List<string>();
            while (reader.ReadLine() is { } text) lines.Add(text);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A failure midway discards the lines already collected from this file without adding
            // to the skipped count; Read goes on with the next file.
            yield break;
        }
        foreach (var text in lines) yield return text;
    }
}
