namespace Sawmill.Services.Consent;

/// <summary>What a stored consent choice puts into its TC string.</summary>
public sealed class TcStringContent
{
    /// <summary>The purpose toggles, purpose 1 first (the form has 11); the string holds at most 24.</summary>
    public required IReadOnlyList<bool> PurposeConsents { get; init; }

    /// <summary>When the player first chose.</summary>
    public required DateTimeOffset Created { get; init; }

    /// <summary>When the player last chose.</summary>
    public required DateTimeOffset LastUpdated { get; init; }

    /// <summary>Vendors the player consents to, ids 1 to 65535, in any order; repeats count once.</summary>
    public IReadOnlyCollection<int> VendorConsents { get; init; } = [];

    /// <summary>Vendors the form told the player about.</summary>
    public IReadOnlyCollection<int> DisclosedVendors { get; init; } = [];

    public int VendorListVersion { get; init; }
}
