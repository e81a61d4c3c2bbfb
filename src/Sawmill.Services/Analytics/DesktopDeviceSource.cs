using System.Runtime.InteropServices;
using Sawmill.Engine;
using Sawmill.Engine.Platform;

namespace Sawmill.Services.Analytics;

/// <summary>What a phone's device-information library reports about the device; sizes in bytes.</summary>
public sealed record DeviceData
{
    public string BrandName { get; init; } = "";
    public string ManufacturerName { get; init; } = "";
    public string ApiVersion { get; init; } = "";
    public bool IsRooted { get; init; }
    public bool IsEmulator { get; init; }
    public string CpuName { get; init; } = "";
    public string CpuNameSource { get; init; } = "";
    public string CpuVendor { get; init; } = "";
    public int MinCpuFrequency { get; init; }
    public int MaxCpuFrequency { get; init; }
    public long MainStorageFreeSize { get; init; }
    public long MainStorageTotalSize { get; init; }
    public long ExtendedStorageFreeSize { get; init; }
    public long ExtendedStorageTotalSize { get; init; }
    public ulong FreeRamOnStartup { get; init; }
    public string ConnectionCarrierName { get; init; } = "";
    public string TimeZoneId { get; init; } = "";
    public bool IsHeadphonesPlugged { get; init; }
}

/// <summary>Answers a request for the device's data, possibly later and on another thread.</summary>
public interface IDeviceDataSource
{
    void Request(Action<DeviceData> answer);

    /// <summary>Free memory now, in bytes.</summary>
    ulong CurrentlyAvailableRam { get; }
}

/// <summary>
/// The desktop's device data, answered a frame after the request: the machine from <see cref="DeviceInfo"/>, the
/// drive that holds the data folder as main storage, and the wall clock's time zone. A desktop has no carrier,
/// headphone sensor or second storage; those stay empty.
/// </summary>
public sealed class DesktopDeviceSource(DeviceInfo device, string dataFolder, TimeProvider wallClock) : IDeviceDataSource
{
    public ulong CurrentlyAvailableRam
    {
        get
        {
            var memory = GC.GetGCMemoryInfo();
            return (ulong)Math.Max(0, memory.TotalAvailableMemoryBytes - memory.MemoryLoadBytes);
        }
    }

    public void Request(Action<DeviceData> answer) => AnswerNextFrame(answer).Forget("reading the device data");

    private async Task AnswerNextFrame(Action<DeviceData> answer)
    {
        await Frames.NextFrame();
        answer(Read());
    }

    public DeviceData Read()
    {
        var (free, total) = DriveSpace();
        return new DeviceData
        {
            BrandName = device.DeviceModel,
            ApiVersion = device.OperatingSystem,
            CpuName = RuntimeInformation.ProcessArchitecture.ToString(),
            MainStorageFreeSize = free,
            MainStorageTotalSize = total,
            FreeRamOnStartup = CurrentlyAvailableRam,
            TimeZoneId = wallClock.LocalTimeZone.Id,
        };
    }

    private (long Free, long Total) DriveSpace()
    {
        try
        {
            // A Unix system reports the file system of any path; Windows wants the drive's root.
            var folder = Path.GetFullPath(dataFolder);
            var drive = new DriveInfo(OperatingSystem.IsWindows() ? Path.GetPathRoot(folder) ?? folder : folder);
            return (drive.AvailableFreeSpace, drive.TotalSize);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return (0, 0);
        }
    }
}
