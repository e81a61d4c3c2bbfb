/*
 * Holds what the consent pop-up shows: its template name, the document links per platform and an
 * optional set of texts. PrivacyPolicySettings takes a replacement set through
 * SetPrivacyPolicyTexts, while PrivacyPolicyTexts fills itself through FillTexts, which reports
 * blank texts to the SDK log and supplies one fallback. Assigning the properties directly skips
 * both the checks and the fallback.
 */
namespace Sawmill.Game.Sdk;

/// <summary>The consent pop-up's template, the two document links and the pop-up texts.</summary>
public sealed class PrivacyPolicySettings
{
    /// <summary>Name of the consent pop-up's template.</summary>
    public string PopupTemplate { get; set; } = "";

    public string AndroidPrivacyPolicyLink { get; set; } = "";

    public string IosPrivacyPolicyLink { get; set; } = "";

    public string AndroidTermsLink { get; set; } = "";

    public string IosTermsLink { get; set; } = "";

    public bool UseAdMobConsentForm { get; set; }

    public PrivacyPolicyTexts? PrivacyPolicyTexts { get; set; }

    public void SetPrivacyPolicyTexts(PrivacyPolicyTexts? texts)
    {
        // A null is logged and leaves the texts set earlier in place.
        if (texts == null)
        {
            Quorvent.Logger.LogError("Texts overrides object is null!");
            return;
        }
        // Keeps the reference, not a copy, so later changes to the caller's object show up here.
        PrivacyPolicyTexts = texts;
    }
}

/// <summary>The seven texts of the consent pop-up, checked as they are filled.</summary>
public sealed class PrivacyPolicyTexts
{
    /// <summary>
    /// System.Text.Json uses this constructor when it builds the object and then sets the
    /// properties, so FillTexts does not run on that path.
    /// </summary>
    public PrivacyPolicyTexts()
    {
    }

    public PrivacyPolicyTexts(string header, string defaultDescription, string tcfDescription, string privacyPolicyLinkText,
        string termsOfUseLinkText, string acceptButton, string defaultToTcfDescription) =>
        FillTexts(header, defaultDescription, tcfDescription, privacyPolicyLinkText, termsOfUseLinkText, acceptButton,
            defaultToTcfDescription);

    public string Header { get; set; } = "";

    public string DefaultDescription { get; set; } = "";

    public string TcfDescription { get; set; } = "";

    public string DefaultToTcfDescription { get; set; } = "";

    public string PrivacyPolicyLinkText { get; set; } = "";

    public string TermsOfUseLinkText { get; set; } = "";

    public string AcceptButton { get; set; } = "";

    public void FillTexts(PrivacyPolicyTexts other) =>
        FillTexts(other.Header, other.DefaultDescription, other.TcfDescription, other.PrivacyPolicyLinkText,
            other.TermsOfUseLinkText, other.AcceptButton, other.DefaultToTcfDescription);

    /// <summary>
    /// All seven parameters are strings, so the compiler cannot catch two in the wrong order; note
    /// that defaultToTcfDescription comes last. A blank text is logged but still stored.
    /// </summary>
    public void FillTexts(string header, string defaultDescription, string tcfDescription, string privacyPolicyLinkText,
        string termsOfUseLinkText, string acceptButton, string defaultToTcfDescription)
    {
        Check(header, nameof(header));
        Check(defaultDescription, nameof(defaultDescription));
        Check(tcfDescription, nameof(tcfDescription));
        Check(privacyPolicyLinkText, nameof(privacyPolicyLinkText));
        Check(termsOfUseLinkText, nameof(termsOfUseLinkText));
        Check(acceptButton, nameof(acceptButton));

        Header = header;
        DefaultDescription = defaultDescription;
        TcfDescription = tcfDescription;
        PrivacyPolicyLinkText = privacyPolicyLinkText;
        TermsOfUseLinkText = termsOfUseLinkText;
        AcceptButton = acceptButton;
        // This text is optional, which is why it is not checked above: when it is null or blank,
        // the pop-up's tcfDescription is used in its place.
        DefaultToTcfDescription = string.IsNullOrWhiteSpace(defaultToTcfDescription) ? tcfDescription : defaultToTcfDescription;
    }

    private static void Check(string text, string argument)
    {
        if (string.IsNullOrWhiteSpace(text)) Quorvent.Logger.LogError("Invalid text! Argument: " + argument);
    }
}
