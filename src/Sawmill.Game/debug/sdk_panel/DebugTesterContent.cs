/*
 * Builds display strings for the debug panel from whatever the service locator, preference stores
 * and on-screen frame counter hold at the moment of the call. Nothing is cached here, so a caller
 * must ask again to see a change. A missing service, store or value becomes a short placeholder
 * instead of an error. Numbers are formatted with the invariant culture, so the device's language
 * does not alter them.
 */
using System.Globalization;
using System.Text;
using Kelvane.Drovanel.Debug;
using Sawmill.Engine.Storage;
using Sawmill.Game.Sdk.Consent;
using Sawmill.Services.Consent;

namespace Sawmill.Game.Sdk.Debugging;

/// <summary>The texts the registrars show testers, from the services that exist.</summary>
internal static class DebugTesterContent
{
    public const string NoManager = "No consent manager is bound";
    public const string NoTcString = "no TC string stored";

    internal static string ConsentStatusText(IConsentManager? manager) => manager == null
        ? NoManager
        : $"required: {YesNo(manager.IsUserConsentRequired)}, mutable: {YesNo(manager.IsUserConsentMutable)}";

    /// <summary>
    /// A store without the key reads as form 1; the dash appears only when there is no store at
    /// all.
    /// </summary>
    internal static string FormNumberText(IPreferenceStore? store) =>
        store == null ? "-" : store.GetInt(AdMobConsentManager.FormNumberKey, 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>The purposes the stored TC string consents to, as numbers; a string that does not decode shows why.</summary>
    internal static string PurposesText(IPreferenceStore? platform)
    {
        var stored = platform?.GetString(ConsentKeys.TcString) ?? "";
        // A missing store, a missing key and an empty string all end here, so the decoder only
        // sees text.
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

    internal static IConsentManager? Manager => Quorvent.ServiceLocator.Resolve<IConsentManager>();

    internal static QuorventEnvironment? Environment => Quorvent.ServiceLocator.Resolve<QuorventEnvironment>();

    private static string YesNo(bool value) => value ? "yes" : "no";

    internal static string FpsText()
    {
        // The search includes inactive objects, so a counter on a hidden view is still found and
        // gives its last shown value.
        var counter = QVSDKDebug.Existing?.CoreView?.SceneObject.GetComponentInChildren<FpsCounter>(includeInactive: true);
        // The "##" format writes no digits for zero, so a rate that rounds to 0 gives an empty
        // text, not "0".
        return counter == null ? "-" : counter.Shown.ToString("##", CultureInfo.InvariantCulture);
    }

    internal static string ModuleTimes()
    {
        // An observer of another type gives the same answer as one whose LastInfo is still null.
        if (Quorvent.ServiceLocator.Resolve<IInitObserver>() is not InitObserver { LastInfo: { } info }) return "not started yet";
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"SDK {info.InitTime:F2} s");
        foreach (var (type, module) in info.ModuleInfos)
            text.Append(CultureInfo.InvariantCulture, $"; {type} {module.InitTime:F2} s");
        return text.ToString();
    }

    /// <summary>Each package's short name and version, a line each.</summary>
    internal static string PackageVersions(PackageData data)
    {
        if (data.Packages.Count == 0) return "no packages listed";
        var text = new StringBuilder();
        foreach (var package in data.Packages)
        {
            // The break precedes each package but the first, so no empty line ends the text.
            if (text.Length > 0) text.Append('\n');
            text.Append(package.DebugName).Append("  ").Append(package.Version);
        }
        return text.ToString();
    }
}
