/*
 * Reads localisation data from a JSON string into a model whose content is checked separately:
 * Parse reports only whether the text could be deserialised, while the IsValid properties tell
 * whether languages, entries, a key and texts are present.
 */
using System.Text.Json;

namespace Sawmill.Game.Sdk;

/// <summary>A localisation source: language codes, and entries whose i-th text is in the i-th language.</summary>
public sealed class LocalizationModel
{
    public List<string>? Languages { get; set; }

    public List<EntryModel>? Entries { get; set; }

    public bool IsValid => Languages is { Count: > 0 } && Entries is { Count: > 0 };
}

public sealed class EntryModel
{
    public string? Key { get; set; }

    public List<string?>? Texts { get; set; }

    public bool IsValid => !string.IsNullOrWhiteSpace(Key) && Texts is { Count: > 0 };
}

public static class LocalizationJsonParser
{
    /// <summary>
    /// Gives null for unreadable JSON, which is logged, and also for the JSON literal null, which
    /// is not.
    /// </summary>
    public static LocalizationModel? Parse(string json)
    {
        try
        {
            return JsonSerializer.Deserialize<LocalizationModel>(json);
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or NotSupportedException)
        {
            Quorvent.Logger.LogError("Failed to parse JSON: " + ex.Message);
            return null;
        }
    }
}
