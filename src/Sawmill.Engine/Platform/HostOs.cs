namespace Sawmill.Engine.Platform;

/// <summary>The desktop operating systems the build runs on; passed in where behaviour differs, so tests can pick one.</summary>
public enum HostOs
{
    Linux,
    Windows,
    MacOS,
}

public static class HostOsInfo
{
    public static HostOs Current { get; } =
        OperatingSystem.IsWindows() ? HostOs.Windows
        : OperatingSystem.IsMacOS() ? HostOs.MacOS
        : HostOs.Linux;
}
