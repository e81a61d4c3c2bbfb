/*
 * Holds the names the privacy pop-up is stored and registered under, and the English texts it
 * falls back on. PrivacyPolicyController calls Create when the locator has no PrivacyPolicyTexts,
 * then picks one of the three descriptions by the consent state. The descriptions are joined from
 * shared paragraphs, so an edit to one paragraph can change several of them.
 */
namespace Sawmill.Game.Sdk.Consent;

public static class PrivacyPolicyConstants
{
    /// <summary>1 once the player has accepted the terms of use and the privacy policy in the pop-up.</summary>
    public const string GdprKey = "QuorventGDPR";

    /// <summary>1 once the player has accepted the pop-up while a consent form was due.</summary>
    public const string TcfGdprKey = "QuorventTcfGDPR";

    /// <summary>The pop-up's template, as the settings asset names it.</summary>
    public const string PopupTemplateName = "PrivacyPolicyPopup";
}

/// <summary>The pop-up's texts when the game binds none of its own.</summary>
public static class PrivacyPolicyDefaults
{
    public const string Header = "Thanks for choosing this game";
    public const string PrivacyPolicyLinkText = "Privacy Policy";
    public const string TermsOfUseLinkText = "Terms of Use";
    /// <summary>
    /// The paragraphs below quote this caption word for word, so a new caption needs the same
    /// change in Confirm, SelectChoices and ConfirmWithChoices.
    /// </summary>
    public const string AcceptButton = "Continue";

    private const string ReadOurTerms =
        "Please read our Terms of Use, which sets out the terms of use of this game, and our Privacy Policy, which " +
        "explains what information of yours we process, how we process your information, the privacy rights available " +
        "to you, and instructions on exercising such privacy rights.";

    private const string EuReview =
        "To be consistent with data protection laws in the EU, we are asking you to take a moment to review our Terms " +
        "of Use, which sets out the terms of use of this game, and our Privacy Policy, which explains what information " +
        "of yours we process, how we process your information, the privacy rights available to you, and instructions " +
        "on exercising such privacy rights.";

    private const string Confirm =
        "By tapping the “Continue” button, you confirm that you acknowledge and accept our Terms of Use and Privacy Policy.";

    private const string SelectChoices =
        "Tap the “Continue” button to select your privacy choices before you start the game. You can change your " +
        "selection later in the Privacy Settings section in the game settings menu.";

    private const string ConfirmWithChoices =
        "By tapping the “Continue” button and setting up your privacy choices, you confirm that you acknowledge and " +
        "accept our Terms of Use and Privacy Policy.";

    /// <summary>
    /// Shown when no consent form is due, so it does not mention privacy choices.
    /// </summary>
    public const string DefaultDescription = ReadOurTerms + "\n\n" + Confirm;

    /// <summary>
    /// For a player who has not yet accepted the pop-up while a consent form is due.
    /// </summary>
    public const string TcfDescription = ReadOurTerms + "\n\n" + SelectChoices + "\n\n" + ConfirmWithChoices;

    /// <summary>
    /// For a player who accepted the pop-up earlier and now has a consent form due; only the first
    /// paragraph differs from TcfDescription.
    /// </summary>
    public const string DefaultToTcfDescription = EuReview + "\n\n" + SelectChoices + "\n\n" + ConfirmWithChoices;

    /// <summary>
    /// The arguments are strings matched by position, so a swapped pair would still compile. The
    /// description for earlier players comes last, after the captions.
    /// </summary>
    public static PrivacyPolicyTexts Create() => new(Header, DefaultDescription, TcfDescription, PrivacyPolicyLinkText,
        TermsOfUseLinkText, AcceptButton, DefaultToTcfDescription);
}
