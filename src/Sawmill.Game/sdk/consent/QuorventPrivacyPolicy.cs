namespace Sawmill.Game.Sdk.Consent;

/// <summary>
/// The privacy facade of the game's settings screen: the two documents, the privacy-options form and whether it
/// can be shown, and an event after every close of a consent form. Calls do nothing while the service or the
/// manager they need is not bound.
/// </summary>
public static class QuorventPrivacyPolicy
{
    /// <summary>Raised after every close of a consent form, from the start-up form on.</summary>
    public static event Action? OnConsentFormClosed
    {
        add => State.FormClosed += value;
        remove => State.FormClosed -= value;
    }

    public static bool IsConsentFormAvailable => ConsentManager?.IsConsentFormAvailable ?? false;

    /// <summary>True while the pop-up or a consent form waits for the player, who is reading, not waiting.</summary>
    public static bool IsPlayerReading =>
        PrivacyPolicyService is PrivacyPolicyService { IsPopupShown: true } || ConsentManager is AdMobConsentManager { IsFormShowing: true };

    /// <summary>Registration hook, run before the first scene loads: the form events are connected once the SDK starts.</summary>
    public static void Setup() => Quorvent.OnInitializationStarted += OnQuorventInitStarted;

    public static void ShowUpdateConsentForm() => ConsentManager?.TryShowUpdateConsentForm();

    public static void ResetConsentFormStatus() => ConsentManager?.ResetConsentStatus();

    public static void ShowPrivacyPolicy() => PrivacyPolicyService?.OpenPrivacyPolicyLink();

    public static void ShowTermsOfUse() => PrivacyPolicyService?.OpenTermsOfUseLink();

    private static FacadeState State => QuorventCore.Current.State<FacadeState>();

    // An empty answer is not remembered: the next call looks again.
    private static IConsentManager? ConsentManager => State.ConsentManager ??= Quorvent.ServiceLocator.Resolve<IConsentManager>();

    private static IPrivacyPolicyService? PrivacyPolicyService =>
        State.PrivacyPolicyService ??= Quorvent.ServiceLocator.Resolve<IPrivacyPolicyService>();

    private static void OnQuorventInitStarted()
    {
        Quorvent.OnInitializationStarted -= OnQuorventInitStarted;
        if (ConsentManager is { } manager) manager.OnConsentFormClosed += OnCmpFormClosedOrFailed;
    }

    private static void OnCmpFormClosedOrFailed()
    {
        Quorvent.Logger.LogInfo("CMP form closed.");
        State.FormClosed?.Invoke();
    }

    private sealed class FacadeState
    {
        public IConsentManager? ConsentManager;
        public IPrivacyPolicyService? PrivacyPolicyService;
        public Action? FormClosed;
    }
}
