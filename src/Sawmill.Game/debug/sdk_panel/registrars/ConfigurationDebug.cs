/*
 * Registers two read-only texts, of which only the module times are put on the half-second refresh
 * list.
 */
namespace Sawmill.Game.Sdk.Debugging;

/// <summary>"Modules" (the start-up times) and "Package Versions" (the packages asset).</summary>
[CreateAndCallMethods(1)]
internal sealed class ConfigurationDebug : DebugRegistrarBase
{
    public ConfigurationDebug() => IsUpdateNeeded = static () => true;

    [Debug(0)]
    private void Modules() =>
        Debug.CreateInfo("Modules", "Start-up", "Module times", DebugTesterContent.ModuleTimes, IsUpdateNeeded, updateEveryFrame: false);

    /// <summary>
    /// No update condition is passed, so the panel does not refresh this text; the asset is looked
    /// up when the text is asked for.
    /// </summary>
    [Debug(1)]
    private void Packages() =>
        Debug.CreateInfo("Package Versions", "Packages", "Packages", static () => DebugTesterContent.PackageVersions(PackageData.Instance));
}
