using System.Text;
using System.Text.Json;
using Sawmill.Services.Records;

namespace Sawmill.Game.Sdk;

/// <summary>
/// Untyped JSON: objects become dictionaries with text keys, arrays lists, numbers long or double. Writing follows
/// the local record's rules: never a throw for a value, NaN and the infinities as texts, at most 8 levels deep.
/// </summary>
public static class JsonUtility
{
    /// <exception cref="JsonException">The text is not JSON.</exception>
    public static object? Deserialize(string text)
    {
        using var document = JsonDocument.Parse(text);
        return ToValue(document.RootElement);
    }

    public static string Serialize(object? value)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            RecordJson.WriteValue(writer, value);
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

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
