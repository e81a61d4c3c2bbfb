namespace Sawmill.Services.Consent;

/// <summary>
/// The consent-management platform: it asks for the player's consent in its own form and keeps the answer in the
/// platform's shared preferences under the IAB TCF keys. Completions come on the main thread.
/// </summary>
public interface IConsentPlatform
{
    string PluginVersion { get; }

    /// <summary>The ad library's switch that raises the platform's events on the main thread.</summary>
    bool RaiseEventsOnMainThread { get; set; }

    ConsentStatus ConsentStatus { get; }

    /// <summary>Asks for the player's consent status; the completion carries an error when it could not be had.</summary>
    void RequestConsentInfoUpdate(ConsentRequestParameters parameters, Action<ConsentError?> completion);

    bool IsConsentFormAvailable();

    /// <summary>Loads a form; the completion carries it, or no form and an error.</summary>
    void LoadConsentForm(Action<ConsentForm?, ConsentError?> completion);

    /// <summary>Shows the form; the completion runs when the player has closed it, or at once with an error.</summary>
    void ShowPrivacyOptionsForm(Action<ConsentError?> completion);

    /// <summary>Forgets the stored consent.</summary>
    void Reset();
}
