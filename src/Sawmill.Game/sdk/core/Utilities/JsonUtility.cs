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
    public static object? Deserialize(string text) => RecordJson.Parse(text);

    public static string Serialize(object? value)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            RecordJson.WriteValue(writer, value);
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
