using System.Text.Json;
using System.Text.Json.Serialization;
using Sawmill.Engine.Diagnostics;

namespace Sawmill.Services.Ads;

public enum AdFormat
{
    Interstitial,
    Rewarded,
    Banner,
}

/// <summary>When a rewarded video's reward arrives compared with its close.</summary>
public enum RewardTiming
{
    /// <summary>At the end of the countdown, while the video is still on screen.</summary>
    BeforeClose,
    /// <summary>The close comes 0.2 s before the reward.</summary>
    CloseFirst,
    /// <summary>The reward comes 1 s after the close.</summary>
    Late,
    Never,
}

/// <summary>Who closes a full-screen ad: the player in the window, or the ad itself for tests and headless runs.</summary>
public enum AdViewerPolicy
{
    Player,
    WatchToEnd,
    CloseAtOnce,
}

public enum BidFault
{
    None,
    Fail,
    TimeOut,
}

public enum InitFault
{
    None,
    Fail,
    /// <summary>Initialisation answers only once the network is reachable.</summary>
    WaitForNetwork,
}

public sealed class WeightedNetwork
{
    public string Name { get; set; } = "";

    public double Weight { get; set; } = 1;
}

/// <summary>
/// How the simulated ad network behaves: fills, latencies, prices, its ad lengths and the faults a test forces.
/// Read from mediation-network.json when it exists; every value is clamped into its range.
/// </summary>
public sealed class AdNetworkOptions
{
    public int Seed { get; set; } = 1;

    /// <summary>Real seconds the network takes to answer initialisation.</summary>
    public float InitLatencySeconds { get; set; } = 0.5f;

    public double InterstitialFillRate { get; set; } = 0.9;

    public double RewardedFillRate { get; set; } = 0.9;

    public double BannerFillRate { get; set; } = 0.95;

    public float LoadLatencyMinSeconds { get; set; } = 0.3f;

    public float LoadLatencyMaxSeconds { get; set; } = 1.2f;

    /// <summary>Share of shows that fail to display.</summary>
    public double DisplayFailureRate { get; set; }

    public double InterstitialEcpm { get; set; } = 8;

    public double RewardedEcpm { get; set; } = 14;

    public double BannerEcpm { get; set; } = 0.6;

    /// <summary>Relative spread of the eCPM around its value, 0 to 1.</summary>
    public double EcpmSpread { get; set; } = 0.25;

    public List<WeightedNetwork> Networks { get; set; } =
    [
        new() { Name = "Brightwave", Weight = 3 },
        new() { Name = "Pellmark", Weight = 2 },
        new() { Name = "Orvia Ads", Weight = 1 },
    ];

    public string Country { get; set; } = "DE";

    public float BannerRefreshSeconds { get; set; } = 30;

    public float RewardedLengthSeconds { get; set; } = 15;

    /// <summary>Seconds before an interstitial's close button shows.</summary>
    public float InterstitialCloseAfterSeconds { get; set; } = 5;

    public RewardTiming RewardTiming { get; set; } = RewardTiming.BeforeClose;

    [JsonConverter(typeof(JsonStringEnumConverter))]
    public AdViewerPolicy Viewer { get; set; } = AdViewerPolicy.Player;

    /// <summary>No internet: the network answers nothing that needs it.</summary>
    public bool Offline { get; set; }

    /// <summary>Fault: the next so many loads fail, whatever the fill.</summary>
    public int FailNextLoads { get; set; }

    /// <summary>Fault: the next show fails to display.</summary>
    public bool FailNextDisplay { get; set; }

    public BidFault BidFault { get; set; }

    public InitFault InitFault { get; set; }

    private static readonly JsonSerializerOptions s_json = new()
    {
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        PropertyNameCaseInsensitive = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>The options in <paramref name="path"/>, else the defaults; a malformed file is one error line.</summary>
    public static AdNetworkOptions Load(string? path, Logger log, int? seed = null)
    {
        var options = new AdNetworkOptions();
        if (path != null && File.Exists(path))
        {
            try
            {
                options = JsonSerializer.Deserialize<AdNetworkOptions>(File.ReadAllText(path), s_json) ?? new AdNetworkOptions();
            }
            catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
            {
                log.Error($"Ad network settings {Path.GetFileName(path)} cannot be read, the defaults are used: {ex.Message}");
                options = new AdNetworkOptions();
            }
        }
        if (seed is { } given) options.Seed = given;
        options.Clamp();
        return options;
    }

    /// <summary>Brings every value into its range.</summary>
    public void Clamp()
    {
        InterstitialFillRate = Unit(InterstitialFillRate);
        RewardedFillRate = Unit(RewardedFillRate);
        BannerFillRate = Unit(BannerFillRate);
        DisplayFailureRate = Unit(DisplayFailureRate);
        EcpmSpread = Unit(EcpmSpread);
        InitLatencySeconds = NonNegative(InitLatencySeconds);
        LoadLatencyMinSeconds = NonNegative(LoadLatencyMinSeconds);
        LoadLatencyMaxSeconds = Math.Max(LoadLatencyMinSeconds, NonNegative(LoadLatencyMaxSeconds));
        InterstitialEcpm = Math.Max(0, double.IsFinite(InterstitialEcpm) ? InterstitialEcpm : 0);
        RewardedEcpm = Math.Max(0, double.IsFinite(RewardedEcpm) ? RewardedEcpm : 0);
        BannerEcpm = Math.Max(0, double.IsFinite(BannerEcpm) ? BannerEcpm : 0);
        BannerRefreshSeconds = Math.Max(1f, NonNegative(BannerRefreshSeconds));
        RewardedLengthSeconds = NonNegative(RewardedLengthSeconds);
        InterstitialCloseAfterSeconds = NonNegative(InterstitialCloseAfterSeconds);
        FailNextLoads = Math.Max(0, FailNextLoads);
        Networks = (Networks ?? []).Where(n => n != null && !string.IsNullOrEmpty(n.Name) && n.Weight > 0 && double.IsFinite(n.Weight)).ToList();
        if (Networks.Count == 0) Networks = new AdNetworkOptions().Networks;
        if (string.IsNullOrWhiteSpace(Country)) Country = "DE";
    }

    public double FillRate(AdFormat format) => format switch
    {
        AdFormat.Interstitial => InterstitialFillRate,
        AdFormat.Rewarded => RewardedFillRate,
        _ => BannerFillRate,
    };

    public double Ecpm(AdFormat format) => format switch
    {
        AdFormat.Interstitial => InterstitialEcpm,
        AdFormat.Rewarded => RewardedEcpm,
        _ => BannerEcpm,
    };

    private static double Unit(double value) => double.IsFinite(value) ? Math.Clamp(value, 0, 1) : 0;

    private static float NonNegative(float value) => float.IsFinite(value) ? Math.Max(0f, value) : 0f;
}
