/*
 * Lays out the vendors-allowed segment: a three-bit type, then vendor ids as a range list or as
 * one bit per id.
 */
namespace Sawmill.Game.Sdk.Consent;

public sealed class TcfEuV2VendorsAllowedSegment : AbstractLazilyEncodableSegment<EncodableBitStringFields>
{
    private static readonly string[] FieldNames = [TcfEuV2Field.VendorsAllowedSegmentType, TcfEuV2Field.VendorsAllowed];

    public TcfEuV2VendorsAllowedSegment() : base(nameof(TcfEuV2VendorsAllowedSegment), CreateFields)
    {
    }

    public override IReadOnlyList<string> GetFieldNames() => FieldNames;

    private static EncodableBitStringFields CreateFields()
    {
        var fields = new EncodableBitStringFields();
        // Type 2 is the top three bits of 'Q' to 'X' (16 to 23), the first characters TcfEuV2
        // sends here.
        fields.Put(TcfEuV2Field.VendorsAllowedSegmentType, new EncodableFixedInteger(3, 2));
        fields.Put(TcfEuV2Field.VendorsAllowed, new EncodableOptimizedFixedRange());
        return fields;
    }
}
