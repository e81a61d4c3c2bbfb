namespace Sawmill.Services.Consent;

/// <summary>The keys a consent choice is kept under in the platform's shared preferences.</summary>
public static class ConsentKeys
{
    public const string TcString = "IABTCF_TCString";
    public const string AdditionalConsent = "IABTCF_AddtlConsent";
    public const string GdprApplies = "IABTCF_gdprApplies";
    public const string PurposeConsents = "IABTCF_PurposeConsents";
    public const string PurposeLegitimateInterests = "IABTCF_PurposeLegitimateInterests";

    /// <summary>The stand-in's own record that a choice is stored: the <see cref="ConsentStatus"/> it gives.</summary>
    public const string Status = "LocalCmp.ConsentStatus";

    /// <summary>When the first choice was made, in Unix milliseconds; the TC string's Created field.</summary>
    public const string Created = "LocalCmp.Created";

    /// <summary>No additional-consent providers, in the version-2 form.</summary>
    public const string NoAdditionalConsent = "2~~dv.";

    /// <summary>Every key a choice writes; a reset deletes them all.</summary>
    public static IReadOnlyList<string> All { get; } =
        [TcString, AdditionalConsent, GdprApplies, PurposeConsents, PurposeLegitimateInterests, Status, Created];
}

/// <summary>The eleven purposes of the TCF v2.2 policy, by their standard names; purpose 1 first.</summary>
public static class TcfPurposes
{
    public static IReadOnlyList<string> Names { get; } =
    [
        "Store and/or access information on a device",
        "Use limited data to select advertising",
        "Create profiles for personalised advertising",
        "Use profiles to select personalised advertising",
        "Create profiles to personalise content",
        "Use profiles to select personalised content",
        "Measure advertising performance",
        "Measure content performance",
        "Understand audiences through statistics or combinations of data from different sources",
        "Develop and improve services",
        "Use limited data to select content",
    ];

    public static int Count => Names.Count;
}
