/*
 * Lays out the vendors-disclosed segment: a three-bit type, then vendor ids as a range list or as
 * one bit per id.
 */
namespace Sawmill.Game.Sdk.Consent;

public sealed class TcfEuV2VendorsDisclosedSegment : AbstractLazilyEncodableSegment<EncodableBitStringFields>
{
    private static readonly string[] FieldNames = [TcfEuV2Field.VendorsDisclosedSegmentType, TcfEuV2Field.VendorsDisclosed];

    public TcfEuV2VendorsDisclosedSegment() : base(nameof(TcfEuV2VendorsDisclosedSegment), CreateFields)
    {
    }

    public override IReadOnlyList<string> GetFieldNames() => FieldNames;

    private static EncodableBitStringFields CreateFields()
    {
        var fields = new EncodableBitStringFields();
        // Type 1 is the top three bits of 'I' to 'P' (8 to 15), the first characters TcfEuV2 sends
        // here.
        fields.Put(TcfEuV2Field.VendorsDisclosedSegmentType, new EncodableFixedInteger(3, 1));
        fields.Put(TcfEuV2Field.VendorsDisclosed, new EncodableOptimizedFixedRange());
        return fields;
    }
}
