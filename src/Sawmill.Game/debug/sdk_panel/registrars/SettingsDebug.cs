namespace Sawmill.Game.Sdk.Debugging;

/// <summary>"Performance": the frame rate, read every half second.</summary>
[CreateAndCallMethods(2)]
internal sealed class SettingsDebug : DebugRegistrarBase
{
    public SettingsDebug() => IsUpdateNeeded = static () => true;

    [Debug(0)]
    private void Performance() =>
        Debug.CreateInfo("Performance", "Frame rate", "FPS", DebugTesterContent.FpsText, IsUpdateNeeded, updateEveryFrame: false);
}
