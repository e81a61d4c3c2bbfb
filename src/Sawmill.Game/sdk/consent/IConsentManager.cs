namespace Sawmill.Game.Sdk.Consent;

/// <summary>
/// The consent platform's manager: whether the user's choice can change, and the form the game opens. A manager
/// that says nothing of these has a fixed choice and never shows a form.
/// </summary>
public interface IConsentManager
{
    /// <summary>Consent is required or was given: the user can change it.</summary>
    bool IsUserConsentMutable => false;

    /// <summary>A form the game asked for is about to show.</summary>
    event Action? OnConsentFormShowed
    {
        add { }
        remove { }
    }

    /// <summary>A form closed, with or without an error.</summary>
    event Action? OnConsentFormClosed
    {
        add { }
        remove { }
    }
}
