namespace Sawmill.Game.Sdk;

/// <summary>The device's media sound state; the desktop reports it unmuted at full volume.</summary>
public static class SoundUtility
{
    public static bool IsMuted => false;

    public static float Volume => 1f;
}

public static class EnumerationsUtility
{
    /// <summary>The name of an orientation; 3 has two names and is always "LandscapeLeft".</summary>
    public static string GetName(ScreenOrientation orientation) =>
        orientation == ScreenOrientation.LandscapeLeft ? "LandscapeLeft" : orientation.ToString();
}

/// <summary>Records whether the native side was asked to pause; the desktop has no native pause.</summary>
public static class AppNativePauseUtility
{
    public static bool IsNativePaused => QuorventCore.Current.State<PauseFlag>().Value;

    public static void SetNativePause(bool isPaused) => QuorventCore.Current.State<PauseFlag>().Value = isPaused;

    private sealed class PauseFlag
    {
        public bool Value;
    }
}
