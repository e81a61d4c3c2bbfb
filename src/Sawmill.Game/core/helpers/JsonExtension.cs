using System.Text.Json;
using Sawmill.Game.Foundation;

namespace Kelvane.Drovanel.Utils.Extensions;

/// <summary>JSON text of the game's objects, in the same shapes as the stored data.</summary>
public static class JsonExtension
{
    public static string ToSerialize(this object obj) => JsonSerializer.Serialize(obj, obj.GetType(), GameJson.Options);

    /// <summary>The decoded value; malformed text throws a <see cref="JsonException"/>.</summary>
    public static T? ToDeserialize<T>(this string json) => JsonSerializer.Deserialize<T>(json, GameJson.Options);
}
