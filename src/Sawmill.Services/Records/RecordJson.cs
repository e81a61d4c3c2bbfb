using System.Collections;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Sawmill.Services.Records;

/// <summary>
/// How any value becomes JSON in a record line: texts, flags, whole and finite numbers as themselves; NaN and the
/// infinities as the texts "NaN", "Infinity" and "-Infinity"; dictionaries as objects (keys as invariant text) and
/// other sequences as lists, nested at most <see cref="MaxDepth"/> deep (a deeper one is written as
/// <see cref="TooDeepText"/>); anything else as its invariant text. Writing never throws for a value, however made.
/// </summary>
public static class RecordJson
{
    public const int MaxDepth = 8;
    public const string TooDeepText = "[deeper than 8]";

    /// <summary>Non-ASCII text stays readable; quotes, backslashes and control characters are escaped.</summary>
    public static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
    };

    /// <summary>Untyped JSON: objects become dictionaries with text keys, arrays lists, numbers long or double.</summary>
    /// <exception cref="JsonException">The text is not JSON.</exception>
    public static object? Parse(string text)
    {
        using var document = JsonDocument.Parse(text);
        return ToValue(document.RootElement);
    }

    /// <summary>Writes <paramref name="value"/>; <paramref name="home"/>, when given, becomes "~" in every text.</summary>
    /// <param name="depth">How many objects and lists already enclose the value.</param>
    public static void WriteValue(Utf8JsonWriter writer, object? value, string? home = null, int depth = 0)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                return;
            case string text:
                writer.WriteStringValue(HidingHome(text, home));
                return;
            case bool flag:
                writer.WriteBooleanValue(flag);
                return;
            case char single:
                writer.WriteStringValue(HidingHome(single.ToString(), home));
                return;
            case Enum named:
                writer.WriteStringValue(named.ToString());
                return;
            case float number:
                if (float.IsFinite(number)) writer.WriteNumberValue(number);
                else writer.WriteStringValue(NonFiniteText(number));
                return;
            case double number:
                if (double.IsFinite(number)) writer.WriteNumberValue(number);
                else writer.WriteStringValue(NonFiniteText(number));
                return;
            case decimal number:
                writer.WriteNumberValue(number);
                return;
            case sbyte or short or int or long:
                writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                return;
            case byte or ushort or uint or ulong:
                writer.WriteNumberValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
                return;
            case DateTime moment:
                writer.WriteStringValue(moment.ToString("O", CultureInfo.InvariantCulture));
                return;
            case DateTimeOffset moment:
                writer.WriteStringValue(moment.ToString("O", CultureInfo.InvariantCulture));
                return;
            case IDictionary or IEnumerable when depth >= MaxDepth:
                writer.WriteStringValue(TooDeepText);
                return;
            case Dictionary<string, object?> map:
                writer.WriteStartObject();
                foreach (var (key, item) in map)
                {
                    writer.WritePropertyName(HidingHome(key, home));
                    WriteValue(writer, item, home, depth + 1);
                }
                writer.WriteEndObject();
                return;
            case IDictionary dictionary:
                WriteObject(writer, dictionary, home, depth + 1);
                return;
            case IEnumerable sequence:
                writer.WriteStartArray();
                foreach (var item in sequence) WriteValue(writer, item, home, depth + 1);
                writer.WriteEndArray();
                return;
            default:
                writer.WriteStringValue(HidingHome(InvariantText(value), home));
                return;
        }
    }

    /// <summary><paramref name="text"/> with each occurrence of <paramref name="home"/> as a whole path part turned into "~".</summary>
    public static string HidingHome(string text, string? home)
    {
        if (string.IsNullOrEmpty(home) || home.Length < 2 || text.Length < home.Length) return text;
        var at = text.IndexOf(home, StringComparison.Ordinal);
        if (at < 0) return text;

        var result = new System.Text.StringBuilder(text.Length);
        var from = 0;
        while (at >= 0)
        {
            var end = at + home.Length;
            // "/home/ann" must not swallow the start of "/home/anna".
            if (end == text.Length || !IsNameCharacter(text[end]))
            {
                result.Append(text, from, at - from).Append('~');
                from = end;
            }
            at = text.IndexOf(home, end, StringComparison.Ordinal);
        }
        return from == 0 ? text : result.Append(text, from, text.Length - from).ToString();
    }

    /// <summary>The user's home folder as the system names it, or null when it has none.</summary>
    public static string? UserHome()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? null : home.TrimEnd('/', '\\');
    }

    private static void WriteObject(Utf8JsonWriter writer, IDictionary dictionary, string? home, int depth)
    {
        writer.WriteStartObject();
        foreach (DictionaryEntry entry in dictionary)
        {
            writer.WritePropertyName(HidingHome(InvariantText(entry.Key), home));
            WriteValue(writer, entry.Value, home, depth);
        }
        writer.WriteEndObject();
    }

    private static string NonFiniteText(double number) =>
        double.IsNaN(number) ? "NaN" : number > 0 ? "Infinity" : "-Infinity";

    private static string InvariantText(object? value)
    {
        try
        {
            return Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // A value whose own ToString fails still leaves a whole line.
            return value?.GetType().Name ?? "";
        }
    }

    private static bool IsNameCharacter(char c) => char.IsLetterOrDigit(c) || c is '_' or '-' or '.';

    private static object? ToValue(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var map = new Dictionary<string, object?>(StringComparer.Ordinal);
                foreach (var property in element.EnumerateObject()) map[property.Name] = ToValue(property.Value);
                return map;
            case JsonValueKind.Array:
                var list = new List<object?>();
                foreach (var item in element.EnumerateArray()) list.Add(ToValue(item));
                return list;
            case JsonValueKind.String:
                return element.GetString();
            case JsonValueKind.Number:
                var raw = element.GetRawText();
                if (!raw.Contains('.') && element.TryGetInt64(out var whole)) return whole;
                return element.GetDouble();
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            default:
                return null;
        }
    }
}
