using System.Buffers.Text;
using System.Text;
using BenchmarkDotNet.Attributes;
using Sawmill.Game.Sdk.Consent;
using Sawmill.Services.Consent;

namespace Sawmill.Benchmarks;

/// <summary>
/// Decoding consent strings: a usual one (core and disclosed vendors, 300 vendors each) and the widest range form
/// the format allows (4095 ranges of 1 to 65535, 268,365,825 ids), which should cost about what its text does.
/// </summary>
[MemoryDiagnoser]
public class TcStringBenchmarks
{
    private string _threeHundredVendors = "";
    private string _widestRanges = "";

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(300);
        var vendors = new SortedSet<int>();
        while (vendors.Count < 300) vendors.Add(random.Next(1, 1200));
        _threeHundredVendors = TcStringWriter.Write(new TcStringContent
        {
            PurposeConsents = Enumerable.Repeat(true, 11).ToArray(),
            Created = DateTimeOffset.FromUnixTimeSeconds(1_700_000_000),
            LastUpdated = DateTimeOffset.FromUnixTimeSeconds(1_700_086_400),
            VendorConsents = vendors,
            DisclosedVendors = vendors,
        });
        _widestRanges = WidestRanges();
    }

    /// <summary>Purposes and both vendor lists, so both segments decode.</summary>
    [Benchmark]
    public int CoreAndDisclosed300Vendors()
    {
        var tc = new TcfEuV2(_threeHundredVendors);
        var consents = (IdRangeList)tc.GetFieldValue(TcfEuV2Field.VendorConsents)!;
        var disclosed = (IdRangeList)tc.GetFieldValue(TcfEuV2Field.VendorsDisclosed)!;
        return tc.GetPurposeConsents().Count + consents.Count + disclosed.Count;
    }

    [Benchmark]
    public int WidestRangeForm() =>
        ((IdRangeList)new TcfEuV2(_widestRanges).GetFieldValue(TcfEuV2Field.VendorConsents)!).Count;

    private static string WidestRanges()
    {
        var bits = new StringBuilder("000010").Append('0', 207); // version 2, then zeros up to the vendor consents
        bits.Append("1111111111111111" + "1" + "111111111111");
        for (var i = 0; i < 4095; i++) bits.Append("1" + "0000000000000001" + "1111111111111111");
        bits.Append("0000000000000000" + "0" + "000000000000"); // no legitimate interests, no restrictions
        var bytes = new byte[(bits.Length + 7) / 8];
        for (var i = 0; i < bits.Length; i++)
        {
            if (bits[i] == '1') bytes[i / 8] |= (byte)(0x80 >> (i % 8));
        }
        return Base64Url.EncodeToString(bytes);
    }
}
