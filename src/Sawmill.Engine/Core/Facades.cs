using Sawmill.Engine.Platform;

namespace Sawmill.Engine;

/// <summary>Static view of the current runtime's application and platform services, for game code.</summary>
public static class Application
{
    private static GameRuntime R => GameRuntime.Current;

    public static string ProductName => R.Platform.App.ProductName;
    public static string Version => R.Platform.App.Version;
    public static string Identifier => R.Platform.App.Identifier;
    public static bool IsDebugBuild => R.IsDebugBuild;
    public static string DeviceModel => R.Platform.Device.DeviceModel;
    public static string OperatingSystem => R.Platform.Device.OperatingSystem;
    public static bool HasFocus => R.HasFocus;
    public static bool IsQuitting => R.IsQuitting;

    /// <summary>-1 lets the platform choose.</summary>
    public static int TargetFrameRate
    {
        get => R.Platform.Display.TargetFrameRate;
        set => R.Platform.Display.TargetFrameRate = value;
    }

    public static SleepTimeout SleepTimeout
    {
        get => R.Platform.Display.SleepTimeout;
        set => R.Platform.Display.SleepTimeout = value;
    }

    public static bool MultiTouchEnabled
    {
        get => R.Platform.Display.MultiTouchEnabled;
        set => R.Platform.Display.MultiTouchEnabled = value;
    }

    /// <summary>Opens an absolute http or https address with the system's handler; anything else is refused and logged.</summary>
    public static bool OpenUrl(string url) => R.Platform.OpenUrl(url, R.Log);

    public static bool RequestPermission(string name) => R.Platform.Permissions.Request(name);
    public static bool HasPermission(string name) => R.Platform.Permissions.IsGranted(name);

    /// <summary>Asks the host to end the program after this frame.</summary>
    public static void Quit() => R.RequestQuit();
}

/// <summary>Static view of the current runtime's window size, density and safe area.</summary>
public static class Screen
{
    private static ScreenInfo S => GameRuntime.Current.Platform.Screen;

    public static int Width => S.Width;
    public static int Height => S.Height;
    public static float Dpi => S.Dpi;
    public static Rect SafeArea => S.SafeArea;
}

/// <summary>The engine's one global random source (seeded by the host when asked).</summary>
public static class Rng
{
    private static IRandomSource S => GameRuntime.Current.Random;

    /// <summary>In [min, max); min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) => S.Range(minInclusive, maxExclusive);

    /// <summary>Between min and max, both included.</summary>
    public static float Range(float min, float max) => S.Range(min, max);

    public static float Value => S.Value;
}

/// <summary>Static view of the current runtime's preference store.</summary>
public static class Preferences
{
    private static Storage.IPreferenceStore S => GameRuntime.Current.Prefs;

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
}
