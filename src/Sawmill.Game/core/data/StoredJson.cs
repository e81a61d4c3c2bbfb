using System.Text.Json;
using Kelvane.Modules.Utilities.Logger;
using Sawmill.Engine;
using Sawmill.Game.Foundation;

namespace Kelvane.Drovanel.Utils.Data;

/// <summary>
/// Reads and writes the JSON of one data object under its key. A stored text that is not JSON of the expected
/// shape is reported and left in the store untouched, so it is replaced only when the game saves a new value.
/// </summary>
internal static class StoredJson
{
    /// <summary>True with the decoded value when the key holds usable JSON; false, silently, when the key is absent.</summary>
    public static bool TryLoad<T>(string key, out T value) where T : class
    {
        value = null!;
        if (!Preferences.HasKey(key)) return false;
        var text = Preferences.GetString(key, string.Empty);
        try
        {
            if (JsonSerializer.Deserialize<T>(text, GameJson.Options) is { } decoded)
            {
                value = decoded;
                return true;
            }
            ReportUnusable(key, text, "it holds no value");
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            ReportUnusable(key, text, ex.Message);
        }
        return false;
    }

    /// <summary>Writes the JSON of <paramref name="value"/> under the key, leaving the flush to the store.</summary>
    public static void Save(string key, object value) =>
        Preferences.SetString(key, JsonSerializer.Serialize(value, value.GetType(), GameJson.Options));

    /// <summary>Writes the JSON of <paramref name="value"/> under the key and flushes the store.</summary>
    public static void SaveAndFlush(string key, object value)
    {
        Save(key, value);
        Preferences.Save();
    }

    public static void ReportUnusable(string key, string text, string reason) =>
        KvxLog.LogError($"[MData]: stored \"{key}\" is unusable ({reason}); the default is used and the stored text " +
                        $"is kept until the next save: {Shorten(text)}");

    /// <summary>For decoded data that breaks a rule of its own: the text was valid JSON, its content is not.</summary>
    public static void ReportUnusable(string key, string reason) => ReportUnusable(key, Preferences.GetString(key, string.Empty), reason);

    private static string Shorten(string text) => text.Length <= 200 ? text : text[..200] + "…";
}
