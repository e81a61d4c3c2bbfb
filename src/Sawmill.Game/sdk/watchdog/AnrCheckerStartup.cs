/*
 * Turns the optional settings asset into a running watchdog. Start returns early, binding nothing,
 * when the environment has no watchdog or the asset disables it. ReadAsset gives null for a
 * missing or malformed asset, and Start then runs with a new CheckerSettings.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Sawmill.Game.Sdk.Watchdog;

/// <summary>Starts the watchdog before the first scene loads and binds it under <see cref="IAnrChecker"/> only.</summary>
public static class AnrCheckerStartup
{
    public static void Start()
    {
        var core = QuorventCore.Current;
        if (core.Environment.AnrWatchdog == null) return;
        var asset = ReadAsset(core);
        // A null asset does not match this pattern, so only an asset that was read can switch the
        // watchdog off.
        if (asset is { _isEnabled: false }) return;
        var settings = asset?._checkerSettings ?? new CheckerSettings();
        // Must come before the checker is built, because the desktop platform passes the log level
        // to the plugin in its constructor.
        settings.EnableLogging(core.Settings.LoggingSettings.IsExternalSdkInfoLogEnabled);
        var checker = new AnrChecker(settings);
        checker.StartChecking();
        core.ServiceLocator.Bind<IAnrChecker>().FromInstance(checker);
    }

    private static readonly JsonSerializerOptions s_json = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        Converters = { new JsonStringEnumConverter() },
    };

    // The asset's members are fields, which the SDK's shared asset reader leaves out.
    private static AnrCheckerSettings? ReadAsset(QuorventCore core)
    {
        if (!core.Environment.Assets.TryReadText(QuorventEnvironment.AssetPath(AnrCheckerSettings.AssetName), out var text)) return null;
        try
        {
            return JsonSerializer.Deserialize<AnrCheckerSettings>(text, s_json);
        }
        catch (JsonException ex)
        {
            core.Environment.Log.Error($"Asset {AnrCheckerSettings.AssetName} is malformed, its defaults are used instead: {ex.Message}");
            return null;
        }
    }
}
