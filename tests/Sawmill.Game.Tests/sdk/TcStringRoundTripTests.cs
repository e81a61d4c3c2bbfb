/*
 * Checks that the consent-string writer and the game's decoder agree, by writing random choices
 * and reading them back. Each of 300 runs draws purposes, two vendor lists, two timestamps and a
 * list version, passes them to TcStringWriter.Write and hands the text to TcfEuV2, whose fields
 * are compared with the inputs or with fixed values. RandomVendors shapes the vendor lists so that
 * both ways of storing them turn up, and the last assertion proves that they did.
 */
using Sawmill.Game.Sdk.Consent;
using Sawmill.Services.Consent;
using static Sawmill.Game.Tests.Sdk.TcfTestBits;
using F = Sawmill.Game.Sdk.Consent.TcfEuV2Field;

namespace Sawmill.Game.Tests.Sdk;

/// <summary>The consent stand-in's strings read back through the game's decoder.</summary>
public class TcStringRoundTripTests
{
    /// <summary>
    /// Zero-based, so 213 + 16 = 229 indexes the flag itself in the text that Bits returns.
    /// </summary>
    private const int VendorConsentFormBit = 229; // the range flag after the core's 213 bits and a 16-bit max id

    [Fact]
    public void Written_choices_read_back_through_the_decoder()
    {
        // The fixed seed repeats the same draws, so a failing run can be replayed and the form
        // counts at the end stay stable.
        var random = new Random(2302);
        var rangeForms = 0;
        var bitFieldForms = 0;
        for (var run = 0; run < 300; run++)
        {
            var purposes = Enumerable.Range(0, 11).Select(_ => random.Next(2) == 1).ToArray();
            var consents = RandomVendors(random);
            var disclosed = RandomVendors(random);
            // Times are drawn in tenths of a second, the unit compared below; a finer input would
            // lose digits and fail the comparison. The upper bound keeps them within 36 bits.
            var createdDeciseconds = random.NextInt64(0, 1L << 36);
            // Starts at the creation time, so an update never precedes it.
            var updatedDeciseconds = random.NextInt64(createdDeciseconds, 1L << 36);
            var vendorListVersion = random.Next(0, 4096);

            var text = TcStringWriter.Write(new TcStringContent
            {
                PurposeConsents = purposes,
                Created = DateTimeOffset.FromUnixTimeMilliseconds(createdDeciseconds * 100),
                LastUpdated = DateTimeOffset.FromUnixTimeMilliseconds(updatedDeciseconds * 100),
                VendorConsents = consents,
                DisclosedVendors = disclosed,
                VendorListVersion = vendorListVersion,
            });
            var tc = new TcfEuV2(text);

            Assert.Equal(2, tc.GetFieldValue(F.Version));
            // A tenth of a second is 1,000,000 ticks of 100 ns, matching the 100 ms factor used
            // when writing.
            Assert.Equal(DateTime.UnixEpoch.AddTicks(createdDeciseconds * 1_000_000), tc.GetFieldValue(F.Created));
            Assert.Equal(DateTime.UnixEpoch.AddTicks(updatedDeciseconds * 1_000_000), tc.GetFieldValue(F.LastUpdated));
            Assert.Equal(0, tc.GetFieldValue(F.CmpId));
            Assert.Equal(1, tc.GetFieldValue(F.CmpVersion));
            Assert.Equal(1, tc.GetFieldValue(F.ConsentScreen));
            Assert.Equal("EN", tc.GetFieldValue(F.ConsentLanguage));
            Assert.Equal(vendorListVersion, tc.GetFieldValue(F.VendorListVersion));
            Assert.Equal(4, tc.GetFieldValue(F.PolicyVersion));
            Assert.Equal(true, tc.GetFieldValue(F.IsServiceSpecific));
            Assert.Equal(false, tc.GetFieldValue(F.UseNonStandardStacks));
            Assert.Equal(new bool[12], (List<bool>)tc.GetFieldValue(F.SpecialFeatureOptins)!);
            // The decoder returns 24 purpose flags while only 11 are drawn, so 13 false ones fill
            // the rest.
            Assert.Equal([.. purposes, .. new bool[13]], tc.GetPurposeConsents());
            Assert.Equal(new bool[24], (List<bool>)tc.GetFieldValue(F.PurposeLegitimateInterests)!);
            Assert.Equal(false, tc.GetFieldValue(F.PurposeOneTreatment));
            Assert.Equal("AA", tc.GetFieldValue(F.PublisherCountryCode));
            // The drawn ids may repeat and come in any order; the decoder gives each once,
            // ascending.
            Assert.Equal(consents.Distinct().Order(), (IdRangeList)tc.GetFieldValue(F.VendorConsents)!);
            Assert.Empty((IdRangeList)tc.GetFieldValue(F.VendorLegitimateInterests)!);
            Assert.Empty((List<RangeEntry>)tc.GetFieldValue(F.PublisherRestrictions)!);
            Assert.Equal(1, tc.GetFieldValue(F.VendorsDisclosedSegmentType));
            Assert.Equal(disclosed.Distinct().Order(), (IdRangeList)tc.GetFieldValue(F.VendorsDisclosed)!);

            if (Bits(text.Split('.')[0])[VendorConsentFormBit] == '1') rangeForms++;
            else bitFieldForms++;
        }
        // Without this floor the round trip could pass while one of the two forms was hardly
        // exercised.
        Assert.True(rangeForms > 30 && bitFieldForms > 30, $"{rangeForms} range forms, {bitFieldForms} bit fields");
    }

    /// <summary>None, scattered ids, or a few runs of neighbours (which the range form writes shorter).</summary>
    private static int[] RandomVendors(Random random)
    {
        // Values 2 and 3 both reach the default branch, so about half the lists are runs and a
        // quarter each are empty or scattered.
        switch (random.Next(4))
        {
            case 0:
                return [];
            case 1:
                var maxId = random.Next(1, 2000);
                return Enumerable.Range(0, random.Next(1, 300)).Select(_ => random.Next(1, maxId + 1)).ToArray();
            default:
                var ids = new List<int>();
                for (var run = random.Next(1, 6); run > 0; run--)
                {
                    var start = random.Next(1, 65536);
                    // The cap keeps the last id at 65535, the largest that 16 bits hold: a start
                    // of 65500 allows at most 36 ids, 65500 to 65535.
                    ids.AddRange(Enumerable.Range(start, Math.Min(random.Next(1, 400), 65536 - start)));
                }
                return [.. ids];
        }
    }
}
