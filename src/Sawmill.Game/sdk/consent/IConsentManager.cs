using System.Collections;

namespace Sawmill.Game.Sdk.Consent;

/// <summary>
/// The consent forms of the platform's consent SDK: the status refresh at start-up, the start-up form when consent
/// is required, the privacy-options form when the game asks for it, and the events around every form.
/// </summary>
public interface IConsentManager
{
    /// <summary>Raised after every form close, after <see cref="OnConsentFormClosed"/>.</summary>
    event Action? OnConsentStatusUpdate;

    /// <summary>Raised when a privacy-options form the game asked for is about to be shown (not the start-up form).</summary>
    event Action? OnConsentFormShowed;

    /// <summary>Raised on every form close, with or without an error.</summary>
    event Action? OnConsentFormClosed;

    string PluginVersion { get; }

    /// <summary>The status is required: the player has not chosen yet.</summary>
    bool IsUserConsentRequired { get; }

    /// <summary>The status is required or obtained: the player can make or change a choice.</summary>
    bool IsUserConsentMutable { get; }

    /// <summary>A form has been delivered and the consent SDK reports one available.</summary>
    bool IsConsentFormAvailable { get; }

    /// <summary>Refreshes the consent status, once per run.</summary>
    IEnumerator Initialize();

    /// <summary>Loads a form; a second caller waits for the load that is running.</summary>
    IEnumerator LoadConsentForm();

    /// <summary>Shows the start-up form when the status is required, and waits for the player.</summary>
    IEnumerator ShowInitialConsentForm();

    /// <summary>Shows the privacy-options form again, one request at a time.</summary>
    void TryShowUpdateConsentForm();

    /// <summary>Forgets the stored consent.</summary>
    void ResetConsentStatus();
}
