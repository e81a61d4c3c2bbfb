/*
 * Holds the keys under which the segments register their fields and callers ask for them. Each
 * segment class uses its constants twice, in FieldNames and in CreateFields, and the groups here
 * follow the four segments: core, publisher purposes, vendors allowed and vendors disclosed. A
 * reader gives only a field name and no segment, so a name must stay unique across the groups.
 */
namespace Sawmill.Game.Sdk.Consent;

/// <summary>The field names of the consent string's segments.</summary>
public static class TcfEuV2Field
{
    /// <summary>
    /// The core segment has no type field. Its version, while below 8, leaves the first three bits
    /// zero, which marks the piece as core.
    /// </summary>
    public const string Version = "Version";
    public const string Created = "Created";
    public const string LastUpdated = "LastUpdated";
    public const string CmpId = "CmpId";
    public const string CmpVersion = "CmpVersion";
    public const string ConsentScreen = "ConsentScreen";
    public const string ConsentLanguage = "ConsentLanguage";
    public const string VendorListVersion = "VendorListVersion";
    public const string PolicyVersion = "PolicyVersion";
    public const string IsServiceSpecific = "IsServiceSpecific";
    public const string UseNonStandardStacks = "UseNonStandardStacks";
    public const string SpecialFeatureOptins = "SpecialFeatureOptins";
    public const string PurposeConsents = "PurposeConsents";
    public const string PurposeLegitimateInterests = "PurposeLegitimateInterests";
    public const string PurposeOneTreatment = "PurposeOneTreatment";
    public const string PublisherCountryCode = "PublisherCountryCode";
    public const string VendorConsents = "VendorConsents";
    public const string VendorLegitimateInterests = "VendorLegitimateInterests";
    public const string PublisherRestrictions = "PublisherRestrictions";

    /// <summary>
    /// The three other segments each open with a type field, named after its segment to keep the
    /// names distinct.
    /// </summary>
    public const string PublisherPurposesSegmentType = "PublisherPurposesSegmentType";
    public const string PublisherConsents = "PublisherConsents";
    public const string PublisherLegitimateInterests = "PublisherLegitimateInterests";
    /// <summary>
    /// Its value sets the width of the two custom fields that follow.
    /// </summary>
    public const string NumCustomPurposes = "NumCustomPurposes";
    public const string PublisherCustomConsents = "PublisherCustomConsents";
    public const string PublisherCustomLegitimateInterests = "PublisherCustomLegitimateInterests";

    public const string VendorsAllowedSegmentType = "VendorsAllowedSegmentType";
    public const string VendorsAllowed = "VendorsAllowed";

    public const string VendorsDisclosedSegmentType = "VendorsDisclosedSegmentType";
    public const string VendorsDisclosed = "VendorsDisclosed";
}
