/*
 * Gathers the machine's model name, system description, processor count and memory into an object
 * that does not change afterwards. On Linux, Detect hands the text of DMI and /proc files to small
 * parsers, which return null or 0 when they find nothing usable, so that the next source is tried.
 * Other systems read no files: the model stays at the fallback and the memory figure comes from
 * the runtime.
 */
using System.Runtime.InteropServices;

namespace Sawmill.Engine.Platform;

/// <summary>Facts about the machine, read once at start-up.</summary>
public sealed class DeviceInfo
{
    public const string FallbackModel = "Desktop";

    private const string DmiProductName = "/sys/devices/virtual/dmi/id/product_name";
    private const string CpuInfo = "/proc/cpuinfo";
    private const string MemInfo = "/proc/meminfo";

    // Placeholders that board makers leave in the DMI table; a CPU model says more than these.
    private static readonly string[] _placeholderModels =
    [
        "To Be Filled By O.E.M.", "To be filled by O.E.M.", "System Product Name", "Default string", "Not Applicable", "None",
    ];

    public DeviceInfo(string deviceModel, string operatingSystem, int processorCount, long systemMemoryMb)
    {
        DeviceModel = deviceModel;
        OperatingSystem = operatingSystem;
        ProcessorCount = processorCount;
        SystemMemoryMb = systemMemoryMb;
    }

    public string DeviceModel { get; }

    public string OperatingSystem { get; }

    public int ProcessorCount { get; }

    /// <summary>Installed memory in MiB; 0 when unknown.</summary>
    public long SystemMemoryMb { get; }

    public static DeviceInfo Detect() => Detect(HostOsInfo.Current, TryReadFile);

    /// <param name="readFile">Returns a file's text or null; injected so tests can play any machine.</param>
    public static DeviceInfo Detect(HostOs os, Func<string, string?> readFile)
    {
        var model = FallbackModel;
        long memoryMb = 0;
        if (os == HostOs.Linux)
        {
            // Sources are tried in order and lazily: /proc/cpuinfo is read only when the DMI name
            // is missing, blank or a placeholder.
            model = ModelFromDmi(readFile(DmiProductName)) ?? CpuModel(readFile(CpuInfo)) ?? FallbackModel;
            memoryMb = MemoryMbFromMeminfo(readFile(MemInfo));
        }

        // Also reached on Linux when MemTotal is missing, unparsable or under 1 MiB. The runtime
        // reports what the garbage collector may use, so a container or heap limit can make this
        // less than the installed memory.
        if (memoryMb == 0)
        {
            memoryMb = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);
        }

        return new DeviceInfo(model, RuntimeInformation.OSDescription, Environment.ProcessorCount, memoryMb);
    }

    internal static string? ModelFromDmi(string? productName)
    {
        var model = productName?.Trim();
        if (string.IsNullOrEmpty(model) || _placeholderModels.Contains(model, StringComparer.OrdinalIgnoreCase))
        {
            return null;
        }

        return model;
    }

    /// <summary>The first "model name" line of /proc/cpuinfo (x86), else "Model" or "Hardware" (ARM boards).</summary>
    internal static string? CpuModel(string? cpuinfo)
    {
        if (cpuinfo is null)
        {
            return null;
        }

        string? fallback = null;
        foreach (var line in cpuinfo.Split('\n'))
        {
            // Splitting at the first colon lets the value hold further colons.
            var colon = line.IndexOf(':');
            if (colon < 0)
            {
                continue;
            }

            var name = line[..colon].Trim();
            var value = line[(colon + 1)..].Trim();
            if (value.Length == 0)
            {
                continue;
            }

            if (name.Equals("model name", StringComparison.OrdinalIgnoreCase))
            {
                return value;
            }

            // Only remembered, not returned, because a "model name" line further down still wins.
            // Of these two names, the first with a value is kept.
            if (fallback is null && (name == "Model" || name == "Hardware"))
            {
                fallback = value;
            }
        }

        return fallback;
    }

    internal static long MemoryMbFromMeminfo(string? meminfo)
    {
        if (meminfo is null)
        {
            return 0;
        }

        foreach (var line in meminfo.Split('\n'))
        {
            if (!line.StartsWith("MemTotal:", StringComparison.Ordinal))
            {
                continue;
            }

            // For "MemTotal:   16384000 kB" the first part is 16384000, and dividing by 1024 gives
            // 16000 MiB. Dropping empty entries skips the padding spaces.
            var parts = line["MemTotal:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return parts.Length > 0 && long.TryParse(parts[0], out var kib) ? kib / 1024 : 0;
        }

        return 0;
    }

    private static string? TryReadFile(string path)
    {
        try
        {
            // The read can still fail after the existence check, so such failures become null too
            // and Detect moves on.
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
