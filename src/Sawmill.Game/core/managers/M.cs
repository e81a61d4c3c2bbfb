using Kelvane.Drovanel.AppManagers;
using Kelvane.Gui;
using Kelvane.Modules.Architecture.Pool;
using Kelvane.Modules.Sound;
using Kelvane.Modules.Vibration;
using Sawmill.Engine;

namespace Kelvane.Drovanel;

/// <summary>
/// The game's managers, filled once by start-up in this order and only read afterwards. The registry belongs to
/// the engine runtime of the calling thread: runtimes side by side never see each other's, and a new runtime
/// starts with an empty one.
/// </summary>
public static class M
{
    private static readonly RuntimeLocal<Registry> s_registry = new(static _ => new Registry());

    public static MGame? Game { get => Read?.Game; set => Write.Game = value; }
    public static MWorld? World { get => Read?.World; set => Write.World = value; }
    public static MData? Data { get => Read?.Data; set => Write.Data = value; }
    public static MConfig? Config { get => Read?.Config; set => Write.Config = value; }
    public static MSound? Sound { get => Read?.Sound; set => Write.Sound = value; }
    public static MVibrations? Vibrations { get => Read?.Vibrations; set => Write.Vibrations = value; }
    public static MRateUs? RateUs { get => Read?.RateUs; set => Write.RateUs = value; }
    public static MPool? Pool { get => Read?.Pool; set => Write.Pool = value; }
    public static MGui? Gui { get => Read?.Gui; set => Write.Gui = value; }
    public static MCamera? Camera { get => Read?.Camera; set => Write.Camera = value; }
    public static MAnalytics? Analytics { get => Read?.Analytics; set => Write.Analytics = value; }
    public static MAdvertising? Advertising { get => Read?.Advertising; set => Write.Advertising = value; }

    private static Registry? Read => s_registry.Current;

    private static Registry Write => s_registry.GetOrCreate(GameRuntime.Current);

    private sealed class Registry
    {
        public MGame? Game;
        public MWorld? World;
        public MData? Data;
        public MConfig? Config;
        public MSound? Sound;
        public MVibrations? Vibrations;
        public MRateUs? RateUs;
        public MPool? Pool;
        public MGui? Gui;
        public MCamera? Camera;
        public MAnalytics? Analytics;
        public MAdvertising? Advertising;
    }
}
