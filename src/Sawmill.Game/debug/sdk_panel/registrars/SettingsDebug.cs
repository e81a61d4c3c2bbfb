using Sawmill.Engine;

namespace Sawmill.Game.Sdk.Debugging;

/// <summary>"Debug": the game's speed, for testers who wait on timers; "Performance": the frame rate, read every half second.</summary>
[CreateAndCallMethods(2)]
internal sealed class SettingsDebug : DebugRegistrarBase
{
    public const float MaxGameSpeed = 4f;

    public SettingsDebug() => IsUpdateNeeded = static () => true;

    [Debug(0)]
    private void GameSpeed()
    {
        var clock = GameRuntime.Current.Time;
        Debug.CreateSlider("Debug", "Time", "Game speed", new SliderSetup(0f, MaxGameSpeed, clock.TimeScale), IsActive,
            speed => clock.TimeScale = speed);
    }

    [Debug(1)]
    private void Performance() =>
        Debug.CreateInfo("Performance", "Frame rate", "FPS", DebugTesterContent.FpsText, IsUpdateNeeded, updateEveryFrame: false);
}
