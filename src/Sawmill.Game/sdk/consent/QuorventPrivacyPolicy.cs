namespace Sawmill.Game.Sdk.Consent;

/// <summary>
/// The privacy facade of the settings screen. No consent-form manager exists yet, so no form is ever available; the
/// two documents open through the SDK's web presenter, which hands them to the system's browser.
/// </summary>
public static class QuorventPrivacyPolicy
{
    public static bool IsConsentFormAvailable => false;

    /// <summary>Does nothing while no consent form is available.</summary>
    public static void ShowUpdateConsentForm()
    {
    }

    public static void ShowPrivacyPolicy() => Open(Quorvent.Settings.PrivacyPolicySettings.AndroidPrivacyPolicyLink, "privacy policy");

    public static void ShowTermsOfUse() => Open(Quorvent.Settings.PrivacyPolicySettings.AndroidTermsLink, "terms of use");

    private static void Open(string link, string document)
    {
        var presenter = Quorvent.WebPresenter;
        if (presenter == null) return;
        if (string.IsNullOrWhiteSpace(link))
        {
            Quorvent.Logger.LogWarning($"No {document} link is configured");
            return;
        }
        presenter.Show(link);
    }
}
