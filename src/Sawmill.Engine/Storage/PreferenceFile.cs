/*
 * Turns a store's entries into JSON on a stream and turns the bytes of such a file back into
 * entries, keeping no state between calls. Write sends each pair through WriteEntry, which picks
 * the field by the value's kind. Read first checks the document as a whole, then passes each
 * property through TryReadEntry and TryReadValue. Damage to the outer structure rejects the whole
 * file, while a bad entry is only noted as a problem and the others still load.
 * FilePreferenceStore relies on that split: it moves a rejected file aside, but loads a partly bad
 * one and keeps a copy. A change to what is written needs a matching change in the reading half.
 */
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Sawmill.Engine.Storage;

/// <summary>
/// The JSON layout of a preference file:
/// {"version":1,"entries":{"Money":{"i":5},"Volume":{"f":0.5},"Name":{"s":"x"}}}.
/// Floats that JSON has no number for are written as the strings "NaN", "Infinity" and "-Infinity".
/// Text that is not valid UTF-16 (a lone surrogate) cannot pass through JSON unchanged, so such a value
/// is written as {"u":base64 of its UTF-16LE code units}, and such a key as a base64 name plus "key":base64.
/// </summary>
internal static class PreferenceFile
{
    /// <summary>
    /// Read accepts exactly this number, so raising it makes files already on disk unreadable as a
    /// whole unless Read learns to take the older number too.
    /// </summary>
    public const int Version = 1;

    /// <summary>
    /// The field name carries the type, because the number alone cannot: the float 1 is written as
    /// 1, just like the int.
    /// </summary>
    private const string IntField = "i";
    private const string FloatField = "f";
    private const string StringField = "s";
    private const string RawStringField = "u";
    private const string RawKeyField = "key";

    /// <summary>
    /// The relaxed encoder leaves non-ASCII letters and the "+" of base64 text unescaped, which
    /// keeps the file readable by hand.
    /// </summary>
    private static readonly JsonWriterOptions _writerOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static void Write(Stream stream, IEnumerable<KeyValuePair<string, PreferenceValue>> entries)
    {
        // Disposing the writer flushes its buffered JSON but leaves the stream open, so AtomicFile
        // can still flush that stream to disk afterwards.
        using var writer = new Utf8JsonWriter(stream, _writerOptions);
        writer.WriteStartObject();
        writer.WriteNumber("version", Version);
        writer.WriteStartObject("entries");
        foreach (var (key, value) in entries)
        {
            WriteEntry(writer, key, value);
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    public static ReadResult Read(byte[] bytes)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException ex)
        {
            return ReadResult.Unreadable($"not valid JSON ({ex.Message})");
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return ReadResult.Unreadable("the top level is not an object");
            }

            // The kind is tested before TryGetInt32, which throws on anything but a number, and
            // here no catch for InvalidOperationException surrounds it.
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out var number) || number != Version)
            {
                return ReadResult.Unreadable($"missing or unknown version (this build reads version {Version})");
            }

            if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
            {
                return ReadResult.Unreadable("no \"entries\" object");
            }

            var result = new ReadResult(null);
            var index = 0;
            foreach (var property in entries.EnumerateObject())
            {
                index++;
                // Wraps one entry only, so text that cannot be decoded costs that entry and the
                // loop goes on.
                try
                {
                    if (TryReadEntry(property, out var key, out var value, out var problem))
                    {
                        // Assigned through the indexer, so when a key occurs twice the later entry
                        // wins instead of throwing.
                        result.Entries[key] = value;
                    }
                    else
                    {
                        result.Problems.Add($"entry \"{Shorten(property.Name)}\": {problem}");
                    }
                }
                catch (InvalidOperationException)
                {
                    // An escaped lone surrogate: the parser accepts it but cannot turn it into a string.
                    result.Problems.Add($"entry #{index}: its text is not valid Unicode");
                }
            }

            return result;
        }
    }

    private static void WriteEntry(Utf8JsonWriter writer, string key, PreferenceValue value)
    {
        var rawKey = !IsValidUtf16(key);
        if (rawKey)
        {
            // For a key holding just the code unit D800, the bytes are 00 D8 and the name becomes
            // "ANg=". The "key" field marks the name as encoded; without it, an ordinary key that
            // happens to look like base64 could not be told apart.
            var encoded = ToBase64(key);
            writer.WriteStartObject(encoded);
            writer.WriteString(RawKeyField, encoded);
        }
        else
        {
            writer.WriteStartObject(key);
        }

        switch (value.Kind)
        {
            case PreferenceKind.Int:
                writer.WriteNumber(IntField, value.Int);
                break;
            // The guard matters because WriteNumber throws on NaN and the infinities; those fall
            // to the next case and are written as text.
            case PreferenceKind.Float when float.IsFinite(value.Float):
                writer.WriteNumber(FloatField, value.Float);
                break;
            case PreferenceKind.Float:
                writer.WriteString(FloatField, NonFiniteName(value.Float));
                break;
            case PreferenceKind.String when IsValidUtf16(value.String):
                writer.WriteString(StringField, value.String);
                break;
            // A string with a lone surrogate lands here, having failed the guard of the case
            // above.
            default:
                writer.WriteString(RawStringField, ToBase64(value.String));
                break;
        }

        writer.WriteEndObject();
    }

    private static bool TryReadEntry(JsonProperty property, out string key, out PreferenceValue value, out string problem)
    {
        key = property.Name;
        value = default;
        if (property.Value.ValueKind != JsonValueKind.Object)
        {
            problem = "not an object";
            return false;
        }

        // Counts value fields, leaving "key" out, so "key" may stand before or after the value.
        // {"i":5,"f":1} reaches 2 and is refused; {} stays at 0 and returns false with the problem
        // text set in advance.
        var found = 0;
        problem = "no value field (\"i\", \"f\", \"s\" or \"u\")";
        foreach (var field in property.Value.EnumerateObject())
        {
            if (field.NameEquals(RawKeyField))
            {
                if (!TryFromBase64(field.Value, out key))
                {
                    problem = "\"key\" is not base64 text";
                    return false;
                }

                continue;
            }

            if (++found > 1)
            {
                problem = "more than one value field";
                return false;
            }

            if (!TryReadValue(field, out value, out problem))
            {
                return false;
            }
        }

        return found == 1;
    }

    private static bool TryReadValue(JsonProperty field, out PreferenceValue value, out string problem)
    {
        value = default;
        problem = string.Empty;
        var json = field.Value;
        if (field.NameEquals(IntField))
        {
            // Both 5.5 and 3000000000 fail here. Without the kind check a string would make
            // TryGetInt32 throw, and Read would report it as bad Unicode.
            if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out var number))
            {
                value = PreferenceValue.Of(number);
                return true;
            }

            problem = $"\"i\" is not a 32-bit integer: {Shorten(json.GetRawText())}";
            return false;
        }

        if (field.NameEquals(FloatField))
        {
            if (TryReadFloat(json, out var number))
            {
                value = PreferenceValue.Of(number);
                return true;
            }

            problem = $"\"f\" is not a float: {Shorten(json.GetRawText())}";
            return false;
        }

        if (field.NameEquals(StringField) && json.ValueKind == JsonValueKind.String)
        {
            value = PreferenceValue.Of(json.GetString()!);
            return true;
        }

        if (field.NameEquals(RawStringField) && TryFromBase64(json, out var raw))
        {
            value = PreferenceValue.Of(raw);
            return true;
        }

        // Also reached when "s" holds something other than a string, or "u" holds text that does
        // not decode.
        problem = $"unknown or mistyped field \"{Shorten(field.Name)}\"";
        return false;
    }

    private static bool TryReadFloat(JsonElement json, out float number)
    {
        number = 0f;
        if (json.ValueKind == JsonValueKind.Number)
        {
            return json.TryGetSingle(out number);
        }

        if (json.ValueKind != JsonValueKind.String)
        {
            return false;
        }

        // The match is exact and case-sensitive, so these names must stay equal to those
        // NonFiniteName returns.
        switch (json.GetString())
        {
            case "NaN":
                number = float.NaN;
                return true;
            case "Infinity":
                number = float.PositiveInfinity;
                return true;
            case "-Infinity":
                number = float.NegativeInfinity;
                return true;
            default:
                return false;
        }
    }

    private static string NonFiniteName(float value) =>
        float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity";

    /// <summary>
    /// Each high surrogate must be followed directly by a low one: D83D DE00 passes, while DE00
    /// alone or D83D at the end fails. Empty text is valid.
    /// </summary>
    internal static bool IsValidUtf16(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (!char.IsSurrogate(c))
            {
                continue;
            }

            if (!char.IsHighSurrogate(c) || i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]))
            {
                return false;
            }

            // Steps over the low half of the pair, which the next pass would otherwise take for a
            // lone surrogate.
            i++;
        }

        return true;
    }

    /// <summary>
    /// Reinterprets the chars as bytes instead of using an Encoding, which by default would replace
    /// a lone surrogate and lose the original text.
    /// </summary>
    private static string ToBase64(string text) =>
        Convert.ToBase64String(System.Runtime.InteropServices.MemoryMarshal.AsBytes(text.AsSpan()));

    private static bool TryFromBase64(JsonElement json, out string text)
    {
        text = string.Empty;
        // An odd byte count is refused because each char takes two bytes, and the cast would
        // silently drop the last one.
        if (json.ValueKind != JsonValueKind.String || !json.TryGetBytesFromBase64(out var bytes) || bytes.Length % 2 != 0)
        {
            return false;
        }

        text = new string(System.Runtime.InteropServices.MemoryMarshal.Cast<byte, char>(bytes));
        return true;
    }

    /// <summary>
    /// Keeps a huge name or value from flooding the log: at most 80 chars plus the ellipsis.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 80 ? text : string.Concat(text.AsSpan(0, 80), "…");

    /// <summary>Either why the whole file is unusable, or the entries read and the ones skipped.</summary>
    internal sealed class ReadResult(string? unreadableReason)
    {
        /// <summary>
        /// Null means the file was usable, even if Problems is not empty. Check this first, since
        /// an unreadable result has no entries and looks like an empty file.
        /// </summary>
        public string? UnreadableReason { get; } = unreadableReason;

        public Dictionary<string, PreferenceValue> Entries { get; } = new(StringComparer.Ordinal);

        public List<string> Problems { get; } = [];

        public static ReadResult Unreadable(string reason) => new(reason);
    }
}
