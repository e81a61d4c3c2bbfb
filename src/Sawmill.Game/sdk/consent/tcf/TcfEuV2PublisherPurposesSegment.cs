/*
 * Lays out the publisher purposes segment, which TcfEuV2 fills from a piece starting with 'Y', 'Z'
 * or 'a' to 'f', the characters whose top three bits are 3. The two custom fields take their width
 * from NumCustomPurposes, so that field has to be decoded before them.
 */
namespace Sawmill.Game.Sdk.Consent;

/// <summary>The publisher's own purposes, with a number of custom purposes that sizes the last two fields.</summary>
public sealed class TcfEuV2PublisherPurposesSegment : AbstractLazilyEncodableSegment<EncodableBitStringFields>
{
    private static readonly string[] FieldNames =
    [
        TcfEuV2Field.PublisherPurposesSegmentType,
        TcfEuV2Field.PublisherConsents,
        TcfEuV2Field.PublisherLegitimateInterests,
        TcfEuV2Field.NumCustomPurposes,
        TcfEuV2Field.PublisherCustomConsents,
        TcfEuV2Field.PublisherCustomLegitimateInterests,
    ];

    public TcfEuV2PublisherPurposesSegment() : base(nameof(TcfEuV2PublisherPurposesSegment), CreateFields)
    {
    }

    public override IReadOnlyList<string> GetFieldNames() => FieldNames;

    private static EncodableBitStringFields CreateFields()
    {
        var fields = new EncodableBitStringFields();
        // The field set and both custom bitfields must share this one instance; a separate one
        // would not receive the decoded count.
        var customPurposes = new EncodableFixedInteger(6);
        fields.Put(TcfEuV2Field.PublisherPurposesSegmentType, new EncodableFixedInteger(3, 3));
        fields.Put(TcfEuV2Field.PublisherConsents, new EncodableFixedBitfield(24));
        fields.Put(TcfEuV2Field.PublisherLegitimateInterests, new EncodableFixedBitfield(24));
        fields.Put(TcfEuV2Field.NumCustomPurposes, customPurposes);
        // The method is passed, not its result, because the count is unknown while the fields are
        // built. A decoded count of 5 makes each custom field five bits wide.
        fields.Put(TcfEuV2Field.PublisherCustomConsents, new EncodableFlexibleBitfield(customPurposes.GetValue));
        fields.Put(TcfEuV2Field.PublisherCustomLegitimateInterests, new EncodableFlexibleBitfield(customPurposes.GetValue));
        return fields;
    }
}
