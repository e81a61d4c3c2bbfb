using System.Text.Json;
using Sawmill.Engine.Assets;
using Sawmill.Engine.Diagnostics;

namespace Sawmill.Engine.Platform;

/// <summary>Product facts, read from the shipped app.json: {"productName":…,"version":…,"identifier":…}.</summary>
public sealed class AppInfo
{
    public const string AssetName = "app.json";

    /// <summary>What a runtime reports when its host gives no app info.</summary>
    public static readonly AppInfo Unnamed = new("Unnamed", "0.0.0", "app.unnamed", isDebugBuild: false);

    public AppInfo(string productName, string version, string identifier, bool isDebugBuild)
    {
        ProductName = productName;
        Version = version;
        Identifier = identifier;
        IsDebugBuild = isDebugBuild;
    }

    public string ProductName { get; }

    public string Version { get; }

    public string Identifier { get; }

    public bool IsDebugBuild { get; }

    /// <summary>
    /// Reads app.json from the assets; a missing or malformed file gives <paramref name="fallback"/> and a logged
    /// error. The build flag is always the fallback's: the caller knows how it was built.
    /// </summary>
    public static AppInfo Load(AssetStore assets, AppInfo fallback, Logger log) =>
        assets.ReadText(AssetName) is { } json ? FromJson(json, fallback, log) : fallback;

    /// <summary>Each field that is missing, empty or not a string falls back to the fallback's on its own.</summary>
    public static AppInfo FromJson(string json, AppInfo fallback, Logger log)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                log.Error($"{AssetName} is not a JSON object; using the default app info.");
                return fallback;
            }

            return new AppInfo(
                Field(root, "productName", fallback.ProductName, log),
                Field(root, "version", fallback.Version, log),
                Field(root, "identifier", fallback.Identifier, log),
                fallback.IsDebugBuild);
        }
        catch (JsonException ex)
        {
            log.Error($"{AssetName} is not valid JSON ({ex.Message}); using the default app info.");
            return fallback;
        }
    }

    private static string Field(JsonElement root, string name, string fallback, Logger log)
    {
        if (root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String
            && value.GetString() is { } text && !string.IsNullOrWhiteSpace(text))
        {
            return text;
        }

        log.Error($"{AssetName} has no usable \"{name}\" string; using \"{fallback}\".");
        return fallback;
    }
}
