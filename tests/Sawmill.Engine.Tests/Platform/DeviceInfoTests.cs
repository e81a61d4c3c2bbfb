/*
 * Checks how device model, memory and processor count are detected. Detect accepts a file reader,
 * so the Linux cases feed it invented system files from a dictionary, where an absent or null
 * entry acts as an unreadable file. The last test runs it on the real machine and so mostly checks
 * that values are plausible.
 */
using Sawmill.Engine.Platform;

namespace Sawmill.Engine.Tests.Platform;

public class DeviceInfoTests
{
    /// <summary>
    /// The bare "model" line comes before "model name", so a loose prefix match would return 158.
    /// </summary>
    private const string X86CpuInfo = """
        processor	: 0
        vendor_id	: GenuineIntel
        model		: 158
        model name	: Intel(R) Core(TM) i7-8700 CPU @ 3.20GHz

        processor	: 1
        model name	: Intel(R) Core(TM) i7-8700 CPU @ 3.20GHz
        """;

    /// <summary>
    /// Has no "model name" line, so the Hardware value is expected, not the board name under Model.
    /// </summary>
    private const string ArmCpuInfo = """
        processor	: 0
        BogoMIPS	: 108.00
        Features	: fp asimd

        Hardware	: BCM2835
        Model		: Raspberry Pi 4 Model B Rev 1.4
        """;

    /// <summary>
    /// Vendor filler text and blank DMI names count as missing, which passes the choice on to the
    /// CPU text.
    /// </summary>
    [Theory]
    [InlineData("ThinkPad T14 Gen 3\n", X86CpuInfo, "ThinkPad T14 Gen 3")]
    [InlineData("To Be Filled By O.E.M.\n", X86CpuInfo, "Intel(R) Core(TM) i7-8700 CPU @ 3.20GHz")]
    [InlineData("System Product Name", X86CpuInfo, "Intel(R) Core(TM) i7-8700 CPU @ 3.20GHz")]
    [InlineData("  \n", ArmCpuInfo, "BCM2835")]
    [InlineData(null, X86CpuInfo, "Intel(R) Core(TM) i7-8700 CPU @ 3.20GHz")]
    [InlineData(null, "processor : 0\n", DeviceInfo.FallbackModel)]
    [InlineData(null, null, DeviceInfo.FallbackModel)]
    public void Linux_model_comes_from_dmi_then_cpu_then_fallback(string? dmi, string? cpuinfo, string expected)
    {
        var files = new Dictionary<string, string?>
        {
            ["/sys/devices/virtual/dmi/id/product_name"] = dmi,
            ["/proc/cpuinfo"] = cpuinfo,
            ["/proc/meminfo"] = "MemTotal:       16318480 kB\nMemFree:         1234 kB\n",
        };

        var device = DeviceInfo.Detect(HostOs.Linux, path => files.GetValueOrDefault(path));

        Assert.Equal(expected, device.DeviceModel);
        // MemTotal is in kB: 16318480 / 1024 is just over 15936, and the fraction is dropped.
        Assert.Equal(15936, device.SystemMemoryMb);
    }

    [Fact]
    public void Other_systems_report_the_fallback_model_without_reading_linux_files()
    {
        // The reader throws for any path, so the fallback must be reached without file contents.
        var device = DeviceInfo.Detect(HostOs.Windows, path => throw new InvalidOperationException($"read {path}"));

        Assert.Equal(DeviceInfo.FallbackModel, device.DeviceModel);
    }

    [Fact]
    public void Detects_this_machine()
    {
        var device = DeviceInfo.Detect();

        Assert.False(string.IsNullOrWhiteSpace(device.DeviceModel));
        Assert.False(string.IsNullOrWhiteSpace(device.OperatingSystem));
        Assert.Equal(Environment.ProcessorCount, device.ProcessorCount);
        Assert.True(device.SystemMemoryMb > 0);
    }
}
