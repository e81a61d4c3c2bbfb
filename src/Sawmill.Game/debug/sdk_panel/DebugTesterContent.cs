using System.Globalization;
using System.Text;
using Kelvane.Drovanel.Debug;
using Sawmill.Engine.Storage;
using Sawmill.Game.Sdk.Consent;
using Sawmill.Services.Consent;

namespace Sawmill.Game.Sdk.Debugging;

/// <summary>What the panel shows testers, from the services that exist: consent, module start-up times, the frame rate, analytics.</summary>
internal static class DebugTesterContent
{
    public const string NoManager = "No consent manager is bound";
    public const string NoTcString = "no TC string stored";

    public static void Register(QVSDKDebug panel)
    {
        // Read again every half second: the form and the reset change them while the tab is open.
        panel.CreateInfo("Privacy Policy", "Consent", "Consent status", static () => ConsentStatusText(Manager), Always, updateEveryFrame: false);
        panel.CreateInfo("Privacy Policy", "Consent", "Form number", static () => FormNumberText(Environment?.Preferences), Always, updateEveryFrame: false);
        panel.CreateInfo("Privacy Policy", "Consent", "Purposes", static () => PurposesText(Environment?.PlatformPreferences), Always, updateEveryFrame: false);
        panel.CreateButton("Privacy Policy", "Consent", "Show consent form", Always, HasManager, static () => Manager?.TryShowUpdateConsentForm());
        panel.CreateButton("Privacy Policy", "Consent", "Reset consent", Always, HasManager, static () => Manager?.ResetConsentStatus());
        panel.CreateButton("Privacy Policy", "Documents", "Privacy policy", static () => true, QuorventPrivacyPolicy.ShowPrivacyPolicy);

        panel.CreateInfo("Modules", "Start-up", "Module times", ModuleTimes, Always, updateEveryFrame: false);

        panel.CreateInfo("Performance", "Frame rate", "FPS", static () => FpsText(), Always, updateEveryFrame: false);

        panel.CreateInfo(AnalyticsView.TabName, "Record", "Analytics record", AnalyticsView.Text, Always, updateEveryFrame: false);
    }

    internal static string ConsentStatusText(IConsentManager? manager) => manager == null
        ? NoManager
        : $"required: {YesNo(manager.IsUserConsentRequired)}, mutable: {YesNo(manager.IsUserConsentMutable)}";

    internal static string FormNumberText(IPreferenceStore? store) =>
        store == null ? "-" : store.GetInt(AdMobConsentManager.FormNumberKey, 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>The purposes the stored TC string consents to, as numbers; a string that does not decode shows why.</summary>
    internal static string PurposesText(IPreferenceStore? platform)
    {
        var stored = platform?.GetString(ConsentKeys.TcString) ?? "";
        if (stored.Length == 0) return NoTcString;
        IReadOnlyList<bool> purposes;
        try
        {
            purposes = new TcfEuV2(stored).GetPurposeConsents();
        }
        catch (Exception e)
        {
            // Any fault of the decoder is the tester's answer here, never a crash of the panel.
            return e.Message;
        }
        var text = new StringBuilder();
        for (var i = 0; i < purposes.Count; i++)
            if (purposes[i]) text.Append(text.Length == 0 ? "" : " ").Append(i + 1);
        return text.Length == 0 ? "none" : text.ToString();
    }

    private static IConsentManager? Manager => Quorvent.ServiceLocator.Resolve<IConsentManager>();

    private static QuorventEnvironment? Environment => Quorvent.ServiceLocator.Resolve<QuorventEnvironment>();

    private static bool Always() => true;

    private static bool HasManager() => Manager != null;

    private static string YesNo(bool value) => value ? "yes" : "no";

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
