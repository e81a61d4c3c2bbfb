using System.Globalization;
using System.Text;
using Sawmill.Game.Sdk.Consent;

namespace Sawmill.Game.Sdk.Debugging;

/// <summary>What the panel shows testers, from the services that exist: consent, module start-up times, the frame rate.</summary>
internal static class DebugTesterContent
{
    public const string NotBuilt = "The consent manager is not built yet";

    public static void Register(QVSDKDebug panel)
    {
        // The consent manager's status, form number and purposes join this frame once it exists.
        panel.CreateInfo("Privacy Policy", "Consent", "Consent status", static () => NotBuilt);
        panel.CreateInfo("Privacy Policy", "Consent", "Form number", static () => "-");
        panel.CreateInfo("Privacy Policy", "Consent", "Purposes", static () => "-");
        panel.CreateButton("Privacy Policy", "Consent", "Show consent form", static () => QuorventPrivacyPolicy.IsConsentFormAvailable,
            QuorventPrivacyPolicy.ShowUpdateConsentForm);
        panel.CreateButton("Privacy Policy", "Consent", "Reset consent", static () => false, static () => { });
        panel.CreateButton("Privacy Policy", "Documents", "Privacy policy", static () => true, QuorventPrivacyPolicy.ShowPrivacyPolicy);

        panel.CreateInfo("Modules", "Start-up", "Module times", ModuleTimes, static () => true, updateEveryFrame: false);

        panel.CreateInfo("Performance", "Frame rate", "FPS", static () => FpsText(), static () => true, updateEveryFrame: false);

        // The analytics view (F9) moves into this tab once it exists.
        panel.CreateInfo("Analytics", "Events", "Analytics view", static () => "Press F9");
    }

    private static string FpsText()
    {
        var counter = QVSDKDebug.Existing?.CoreView?.SceneObject.GetComponentInChildren<FpsCounter>(includeInactive: true);
        return counter == null ? "-" : counter.Shown.ToString("##", CultureInfo.InvariantCulture);
    }

    private static string ModuleTimes()
    {
        if (Quorvent.ServiceLocator.Resolve<IInitObserver>() is not InitObserver { LastInfo: { } info }) return "not started yet";
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"SDK {info.InitTime:F2} s");
        foreach (var (type, module) in info.ModuleInfos)
            text.Append(CultureInfo.InvariantCulture, $"; {type} {module.InitTime:F2} s");
        return text.ToString();
    }
}
