using System.Globalization;
using System.Runtime.InteropServices;
using Sawmill.Engine;
using Sawmill.Game.Sdk;
using Sawmill.Services.Analytics;

namespace Sawmill.Game.Analytics.Sdk;

/// <summary>The device's own data, as its device-information library reports it; it may answer late or never.</summary>
public interface INativeUserData
{
    event Action? DataAvailable;

    void RequestNativeUserData();

    bool GetCurrentHeadphonesStatus();

    ulong GetCurrentlyAvailableRam();

    bool IsDataAvailable { get; }

    /// <summary>What arrived; empty values before.</summary>
    DeviceData Data { get; }
}

/// <summary>What the engine knows about the machine and the application.</summary>
public interface ISystemInfo
{
    string DeviceModel { get; }

    /// <summary>0 to 1; -1 when unknown.</summary>
    float BatteryLevel { get; }

    string BatteryStatus { get; }

    string GraphicsDeviceName { get; }

    string GraphicsDeviceVendor { get; }

    string GraphicsDeviceVersion { get; }

    bool GraphicsMultiThreaded { get; }

    /// <summary>Megabytes.</summary>
    int GraphicsMemorySize { get; }

    string ProcessorType { get; }

    int ProcessorCount { get; }

    /// <summary>Megabytes.</summary>
    long SystemMemorySize { get; }

    ScreenOrientation Orientation { get; }

    float Dpi { get; }

    int ScreenWidth { get; }

    int ScreenHeight { get; }

    float Brightness { get; }

    string Locale { get; }

    DateTime LocalNow { get; }

    string InternetReachability { get; }

    string EngineVersion { get; }

    float MusicVolume { get; }

    bool IsMusicMuted { get; }
}

public interface IUserAnalyticsInfo
{
    ISystemInfo System { get; }

    INativeUserData NativeUserData { get; }

    /// <summary>Calls <paramref name="callback"/> once the device's data has arrived (possibly off the main thread).</summary>
    void GetUserInfo(Action callback);
}

/// <summary>The engine's facts and the device's data source, made when the SDK registers, before the first scene.</summary>
public sealed class UserAnalyticsInfo(ISystemInfo system, INativeUserData nativeUserData) : IUserAnalyticsInfo
{
    public ISystemInfo System { get; } = system;

    public INativeUserData NativeUserData { get; } = nativeUserData;

    internal static UserAnalyticsInfo Create(QuorventCore core)
    {
        INativeUserData native = core.Environment.DeviceSource is { } source
            ? new DeviceSourceUserData(source)
            : new EditorWrapperUserData();
        return new UserAnalyticsInfo(new PlatformSystemInfo(core), native);
    }

    public void GetUserInfo(Action callback)
    {
        if (NativeUserData.IsDataAvailable)
        {
            callback();
            return;
        }

        void OnAvailable()
        {
            NativeUserData.DataAvailable -= OnAvailable;
            callback();
        }

        NativeUserData.DataAvailable += OnAvailable;
        NativeUserData.RequestNativeUserData();
    }
}

/// <summary>The device data of the platform's source; its answer may come from another thread.</summary>
public sealed class DeviceSourceUserData(IDeviceDataSource source) : INativeUserData
{
    private volatile DeviceData _data = new();
    private volatile bool _isDataAvailable;

    public event Action? DataAvailable;

    public bool IsDataAvailable => _isDataAvailable;

    public DeviceData Data => _data;

    public void RequestNativeUserData() => source.Request(data =>
    {
        _data = data;
        _isDataAvailable = true;
        DataAvailable?.Invoke();
    });

    public bool GetCurrentHeadphonesStatus() => _data.IsHeadphonesPlugged;

    public ulong GetCurrentlyAvailableRam() => source.CurrentlyAvailableRam;
}

/// <summary>Where no device source exists: fixed values, answered at once.</summary>
public sealed class EditorWrapperUserData : INativeUserData
{
    public event Action? DataAvailable;

    public bool IsDataAvailable { get; private set; }

    public DeviceData Data { get; } = new()
    {
        BrandName = "Editor Brand Name",
        ManufacturerName = "Editor",
        ApiVersion = "1.0",
        IsEmulator = true,
        CpuName = "Editor CPU Name",
    };

    public void RequestNativeUserData()
    {
        IsDataAvailable = true;
        DataAvailable?.Invoke();
    }

    public bool GetCurrentHeadphonesStatus() => false;

    public ulong GetCurrentlyAvailableRam() => 0;
}

/// <summary>
/// The desktop's engine facts: the machine and window from the runtime's platform, the runtime's wall clock, the
/// current culture. A desktop runs on mains power with a wired or wireless network and no graphics probe.
/// </summary>
internal sealed class PlatformSystemInfo(QuorventCore core) : ISystemInfo
{
    private GameRuntime? Runtime => core.Runtime;

    public string DeviceModel => Runtime?.Platform.Device.DeviceModel ?? "";

    public float BatteryLevel => -1f;

    public string BatteryStatus => "Unknown";

    public string GraphicsDeviceName => "Unknown";

    public string GraphicsDeviceVendor => "Unknown";

    public string GraphicsDeviceVersion => "OpenGL";

    public bool GraphicsMultiThreaded => false;

    public int GraphicsMemorySize => 0;

    public string ProcessorType => RuntimeInformation.ProcessArchitecture.ToString();

    public int ProcessorCount => Runtime?.Platform.Device.ProcessorCount ?? Environment.ProcessorCount;

    public long SystemMemorySize => Runtime?.Platform.Device.SystemMemoryMb ?? 0;

    public ScreenOrientation Orientation =>
        ScreenWidth > ScreenHeight ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;

    public float Dpi => core.Environment.Screen.Dpi;

    public int ScreenWidth => core.Environment.Screen.Width;

    public int ScreenHeight => core.Environment.Screen.Height;

    public float Brightness => 1f;

    public string Locale => CultureInfo.CurrentCulture.Name;

    public DateTime LocalNow
    {
        get
        {
            var clock = Runtime?.WallClock ?? TimeProvider.System;
            return TimeZoneInfo.ConvertTime(clock.GetUtcNow(), clock.LocalTimeZone).DateTime;
        }
    }

    public string InternetReachability => "ReachableViaLocalAreaNetwork";

    public string EngineVersion => typeof(GameRuntime).Assembly.GetName().Version?.ToString() ?? "0";

    public float MusicVolume => 1f;

    public bool IsMusicMuted => false;
}
