namespace Sawmill.Services.Consent;

/// <summary>What the consent platform knows of the player's consent.</summary>
public enum ConsentStatus
{
    Unknown = 0,
    NotRequired = 1,
    Required = 2,
    Obtained = 3,
}

/// <summary>Where the stand-in pretends the player is.</summary>
public enum ConsentRegion
{
    /// <summary>Consent is required: a form is shown until the player has chosen.</summary>
    Eea,
    /// <summary>No consent is required and no form exists.</summary>
    Other,
    /// <summary>The platform cannot be reached: every status request fails.</summary>
    Offline,
}

/// <summary>Who answers the privacy pop-up and the consent form.</summary>
public enum ConsentPreset
{
    /// <summary>The player, in the window.</summary>
    Ask,
    /// <summary>Continue, then "Accept all", as soon as each opens.</summary>
    Accept,
    /// <summary>Continue, then "Reject all", as soon as each opens.</summary>
    Reject,
}

/// <summary>Failures the stand-in can be told to make, for trying the game's handling of them.</summary>
[Flags]
public enum ConsentFaults
{
    None = 0,
    UpdateFails = 1,
    LoadFails = 2,
    ShowFails = 4,
    /// <summary>Status requests and form loads are never answered.</summary>
    NeverAnswers = 8,
}

/// <summary>An error the platform hands to a completion.</summary>
public sealed record ConsentError(int Code, string Message);

public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent { get; init; }
}

/// <summary>A loaded consent form, as the platform hands it out.</summary>
public sealed class ConsentForm
{
    internal ConsentForm()
    {
    }
}
