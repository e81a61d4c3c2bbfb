/*
 * Keys the SDK's modules by number: ModulesInitializer holds its initializers in a dictionary
 * sorted on these values, so the number, not the place in this list, decides when a module starts,
 * and renumbering one moves its start.
 */
namespace Sawmill.Game.Sdk;

/// <summary>The SDK's module kinds; modules initialise in ascending order of this value.</summary>
public enum ModuleType
{
    Core = 0,
    WebGl = 1,
    PrivacyPolicy = 2,
    Att = 3,
    Analytics = 4,
    RemoteConfig = 5,
    Advertising = 6,
    Hub = 8,
    Debug = 9,
    EditorAdvertising = 11,
    CrossPromo = 12,
    IronSource = 13,
    FacebookAdsAdapter = 14,
    AppLovin = 15,
    AdMob = 16,
    GameAnalytics = 17,
    GameAnalyticsRemoteConfig = 18,
    Zentrics = 19,
    Firebase = 20,
    FirebaseCrashlytics = 21,
    FirebaseRemoteConfig = 22,
    AppsFlyer = 23,
    AppMetrica = 25,
    Facebook = 26,
    AnrChecker = 27,
    BuildPlugin = 28,
    WebPresenter = 29,
}
