/*
 * Fills the privacy tab with three consent texts, two consent buttons and one document button. The
 * consent widgets all go on the half-second list, and their delegates look up the manager or
 * environment at each call, so they follow one that appears or goes away later.
 */
using Sawmill.Game.Sdk.Consent;

namespace Sawmill.Game.Sdk.Debugging;

/// <summary>"Privacy Policy": the consent state, read again every half second since the form and the reset change it.</summary>
[CreateAndCallMethods(0)]
internal sealed class PrivacyPolicyDebug : DebugRegistrarBase
{
    private const string Tab = "Privacy Policy";

    public PrivacyPolicyDebug() => IsUpdateNeeded = static () => true;

    [Debug(0)]
    private void Consent()
    {
        Debug.CreateInfo(Tab, "Consent", "Consent status", static () => DebugTesterContent.ConsentStatusText(DebugTesterContent.Manager),
            IsUpdateNeeded, updateEveryFrame: false);
        // Without an environment the text method receives null and has to supply the wording for
        // that case.
        Debug.CreateInfo(Tab, "Consent", "Form number", static () => DebugTesterContent.FormNumberText(DebugTesterContent.Environment?.Preferences),
            IsUpdateNeeded, updateEveryFrame: false);
        Debug.CreateInfo(Tab, "Consent", "Purposes", static () => DebugTesterContent.PurposesText(DebugTesterContent.Environment?.PlatformPreferences),
            IsUpdateNeeded, updateEveryFrame: false);
        // HasManager decides whether the button is enabled; the click tests for null again,
        // because the manager can change between two refreshes.
        Debug.CreateButton(Tab, "Consent", "Show consent form", IsUpdateNeeded, HasManager,
            static () => DebugTesterContent.Manager?.TryShowUpdateConsentForm());
        Debug.CreateButton(Tab, "Consent", "Reset consent", IsUpdateNeeded, HasManager,
            static () => DebugTesterContent.Manager?.ResetConsentStatus());
    }

    /// <summary>
    /// This overload takes no update condition: IsActive is evaluated at creation and again by
    /// UpdateTab, and the returned refresh action is dropped.
    /// </summary>
    [Debug(1)]
    private void Documents() => Debug.CreateButton(Tab, "Documents", "Privacy policy", IsActive, QuorventPrivacyPolicy.ShowPrivacyPolicy);

    private static bool HasManager() => DebugTesterContent.Manager != null;
}
