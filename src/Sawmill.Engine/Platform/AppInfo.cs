using System.Text.Json;
using Sawmill.Engine.Assets;
using Sawmill.Engine.Diagnostics;

namespace Sawmill.Engine.Platform;

/// <summary>Product facts, read from the shipped app.json: {"productName":…,"version":…,"identifier":…}.</summary>
public sealed class AppInfo
{
    public const string AssetName = "app.json";
    public const string DefaultProductName = "Sawmill";
    public const string DefaultVersion = "1.0.0";
    public const string DefaultIdentifier = "com.sawmill.game";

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

    /// <summary>Reads app.json from the assets; a missing or malformed file gives the defaults and a logged error.</summary>
    public static AppInfo Load(AssetStore assets, bool isDebugBuild, Logger log) =>
        assets.ReadText(AssetName) is { } json
            ? FromJson(json, isDebugBuild, log)
            : new AppInfo(DefaultProductName, DefaultVersion, DefaultIdentifier, isDebugBuild);

    /// <summary>Each field that is missing, empty or not a string falls back to its default on its own.</summary>
    public static AppInfo FromJson(string json, bool isDebugBuild, Logger log)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                log.Error($"{AssetName} is not a JSON object; using the default app info.");
                return new AppInfo(DefaultProductName, DefaultVersion, DefaultIdentifier, isDebugBuild);
            }

            return new AppInfo(
                Field(root, "productName", DefaultProductName, log),
                Field(root, "version", DefaultVersion, log),
                Field(root, "identifier", DefaultIdentifier, log),
                isDebugBuild);
        }
        catch (JsonException ex)
        {
            log.Error($"{AssetName} is not valid JSON ({ex.Message}); using the default app info.");
            return new AppInfo(DefaultProductName, DefaultVersion, DefaultIdentifier, isDebugBuild);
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
