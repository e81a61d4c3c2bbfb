using Kelvane.Drovanel.AppManagers;
using Kelvane.Gui;
using Kelvane.Modules.Architecture.Pool;
using Kelvane.Modules.Sound;
using Kelvane.Modules.Vibration;

namespace Kelvane.Drovanel;

/// <summary>
/// The game's managers, filled once by start-up in this order and only read afterwards. Each engine runtime owns
/// the thread it runs on, so the registry belongs to the thread: runtimes side by side never see each other's.
/// </summary>
public static class M
{
    [ThreadStatic] public static MGame? Game;
    [ThreadStatic] public static MWorld? World;
    [ThreadStatic] public static MData? Data;
    [ThreadStatic] public static MConfig? Config;
    [ThreadStatic] public static MSound? Sound;
    [ThreadStatic] public static MVibrations? Vibrations;
    [ThreadStatic] public static MRateUs? RateUs;
    [ThreadStatic] public static MPool? Pool;
    [ThreadStatic] public static MGui? Gui;
    [ThreadStatic] public static MCamera? Camera;
    [ThreadStatic] public static MAnalytics? Analytics;
    [ThreadStatic] public static MAdvertising? Advertising;
}
