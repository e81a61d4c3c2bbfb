namespace Sawmill.Game.Sdk.Consent;

/// <summary>The consent platform's manager: whether the user's choice can change, and the form the game opens.</summary>
public interface IConsentManager
{
    /// <summary>Consent is required or was given: the user can change it.</summary>
    bool IsUserConsentMutable { get; }

    /// <summary>A form the game asked for is about to show.</summary>
    event Action? OnConsentFormShowed;

    /// <summary>A form closed, with or without an error.</summary>
    event Action? OnConsentFormClosed;
}
