/*
 * Bundles the platform objects of one runtime, filling in a default for each one the caller leaves
 * out. Display, permissions and screen capture cannot be passed in: each instance makes its own,
 * so their state is not shared.
 */
using Sawmill.Engine.Diagnostics;

namespace Sawmill.Engine.Platform;

/// <summary>The machine and application facts and services one runtime uses.</summary>
public sealed class PlatformServices
{
    public PlatformServices(AppInfo? app = null, DeviceInfo? device = null, ScreenInfo? screen = null, UrlOpener? urls = null)
    {
        App = app ?? AppInfo.Unnamed;
        // This default does not call Detect: the model is the fallback and memory is 0, meaning
        // unknown.
        Device = device ?? new DeviceInfo(DeviceInfo.FallbackModel, System.Runtime.InteropServices.RuntimeInformation.OSDescription, Environment.ProcessorCount, 0);
        Screen = screen ?? new ScreenInfo(540, 960);
        Urls = urls ?? new UrlOpener();
    }

    public AppInfo App { get; }
    public DeviceInfo Device { get; }
    public ScreenInfo Screen { get; }
    public DisplaySettings Display { get; } = new();
    public Permissions Permissions { get; } = new();
    public UrlOpener Urls { get; }
    public ScreenCapture ScreenCapture { get; } = new();

    public bool OpenUrl(string url, Logger log) => Urls.TryOpen(url, log);
}
