using System.Collections;

namespace Sawmill.Game.Sdk.Consent;

/// <summary>The privacy module: the pop-up's answer, the start-up steps and the two documents.</summary>
public interface IPrivacyPolicyService
{
    string PrivacyPolicyLink { get; }

    string TermsOfUseLink { get; }

    bool IsGdprAccepted { get; }

    bool IsTcfGdprAccepted { get; }

    /// <summary>A consent form is due and the pop-up has not been accepted while it was.</summary>
    bool IsTcfGdprNeeded { get; }

    /// <summary>The module's start: the consent status, the pop-up, then the consent form when one is required.</summary>
    IEnumerator InitializeGDPR();

    void AcceptPrivacyPolicy();

    void OpenPrivacyPolicyLink();

    void OpenTermsOfUseLink();

    void AcceptTcfPrivacyPolicy();
}
