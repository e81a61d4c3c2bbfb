/*
 * Lays out the core segment, which TcfEuV2 fills from a piece whose first character is 'A' to 'H'.
 * CreateFields pairs each name with a data type that knows its width and default, and FieldNames
 * lists the same names in the same order. The base class gets CreateFields as a factory, not as a
 * finished set of fields.
 */
namespace Sawmill.Game.Sdk.Consent;

/// <summary>The core segment: dates, the consent platform, purposes, vendors and publisher restrictions.</summary>
public sealed class TcfEuV2CoreSegment : AbstractLazilyEncodableSegment<EncodableBitStringFields>
{
    /// <summary>
    /// The order is that of the bits in the format. The bits carry no names, so only position tells
    /// one field from the next.
    /// </summary>
    private static readonly string[] FieldNames =
    [
        TcfEuV2Field.Version,
        TcfEuV2Field.Created,
        TcfEuV2Field.LastUpdated,
        TcfEuV2Field.CmpId,
        TcfEuV2Field.CmpVersion,
        TcfEuV2Field.ConsentScreen,
        TcfEuV2Field.ConsentLanguage,
        TcfEuV2Field.VendorListVersion,
        TcfEuV2Field.PolicyVersion,
        TcfEuV2Field.IsServiceSpecific,
        TcfEuV2Field.UseNonStandardStacks,
        TcfEuV2Field.SpecialFeatureOptins,
        TcfEuV2Field.PurposeConsents,
        TcfEuV2Field.PurposeLegitimateInterests,
        TcfEuV2Field.PurposeOneTreatment,
        TcfEuV2Field.PublisherCountryCode,
        TcfEuV2Field.VendorConsents,
        TcfEuV2Field.VendorLegitimateInterests,
        TcfEuV2Field.PublisherRestrictions,
    ];

    public TcfEuV2CoreSegment() : base(nameof(TcfEuV2CoreSegment), CreateFields)
    {
    }

    public override IReadOnlyList<string> GetFieldNames() => FieldNames;

    private static EncodableBitStringFields CreateFields()
    {
        // One clock reading serves both dates, so their defaults are equal; two readings could
        // differ.
        var now = DateTime.Now;
        var fields = new EncodableBitStringFields();
        // Six bits fill exactly one character: version 2 is the letter 'C', which TcfEuV2 sorts
        // into the core segment.
        fields.Put(TcfEuV2Field.Version, new EncodableFixedInteger(6, TcfEuV2.Version));
        fields.Put(TcfEuV2Field.Created, new EncodableDatetime(now));
        fields.Put(TcfEuV2Field.LastUpdated, new EncodableDatetime(now));
        fields.Put(TcfEuV2Field.CmpId, new EncodableFixedInteger(12));
        fields.Put(TcfEuV2Field.CmpVersion, new EncodableFixedInteger(12));
        fields.Put(TcfEuV2Field.ConsentScreen, new EncodableFixedInteger(6));
        fields.Put(TcfEuV2Field.ConsentLanguage, new EncodableFixedString(2, "EN"));
        fields.Put(TcfEuV2Field.VendorListVersion, new EncodableFixedInteger(12));
        fields.Put(TcfEuV2Field.PolicyVersion, new EncodableFixedInteger(6, 2));
        fields.Put(TcfEuV2Field.IsServiceSpecific, new EncodableBoolean());
        fields.Put(TcfEuV2Field.UseNonStandardStacks, new EncodableBoolean());
        fields.Put(TcfEuV2Field.SpecialFeatureOptins, new EncodableFixedBitfield(12));
        // TcfEuV2.GetPurposeConsents casts this field's value to List<bool>, so another data type
        // here would break that cast at run time.
        fields.Put(TcfEuV2Field.PurposeConsents, new EncodableFixedBitfield(24));
        fields.Put(TcfEuV2Field.PurposeLegitimateInterests, new EncodableFixedBitfield(24));
        fields.Put(TcfEuV2Field.PurposeOneTreatment, new EncodableBoolean());
        fields.Put(TcfEuV2Field.PublisherCountryCode, new EncodableFixedString(2, "AA"));
        // The width depends on the data, and so does the start of every later field: a maximum id
        // of 10 with the flag clear takes 17 + 10 = 27 bits.
        fields.Put(TcfEuV2Field.VendorConsents, new EncodableOptimizedFixedRange());
        fields.Put(TcfEuV2Field.VendorLegitimateInterests, new EncodableOptimizedFixedRange());
        // Strings without restrictions may end before this field.
        fields.Put(TcfEuV2Field.PublisherRestrictions, new EncodableArrayOfFixedIntegerRanges(6, 2, hardFailIfMissing: false));
        return fields;
    }
}
