using Sawmill.Engine;

namespace Sawmill.Game.Sdk.Advertising.CrossPromo;

public enum InGameAdsViewStatus
{
    NoAdAvailable = 0,
    WaitingForAdAvailable = 1,
    PreparingVideoPlayer = 2,
    Ready = 3,
    Failed = 4,
    Playing = 5,
    Timeout = 6,
}

/// <summary>
/// The game's own video player for in-game promotions. A clip is a resource whose first line gives its length in
/// seconds; it is ready a moment after it opens, and plays on the loop's real-time clock.
/// </summary>
public sealed class InGameVideoPlayer
{
    public const float PrepareSeconds = 0.3f;

    private double _openedAt = -1;
    private double _startedAt = -1;

    public float Length { get; private set; }

    public bool IsOpen { get; private set; }

    public bool IsReady => IsOpen && Now - _openedAt >= PrepareSeconds;

    public bool IsPlaying => _startedAt >= 0;

    public string? Error { get; private set; }

    /// <summary>Share of the clip played so far, 0 to 1.</summary>
    public double Played => !IsPlaying || Length <= 0 ? 0 : Math.Clamp((Now - _startedAt) / Length, 0, 1);

    private static double Now => Time.RealtimeSinceStartup;

    public bool Open(string path)
    {
        Stop();
        var name = path.StartsWith(ContentSources.ResourcesPrefix, StringComparison.Ordinal) ? path[ContentSources.ResourcesPrefix.Length..] : path;
        var assets = QuorventCore.Current.Environment.Assets;
        if (!assets.TryReadText(name, out var text) || !float.TryParse(text.Split('\n')[0].Trim(), System.Globalization.CultureInfo.InvariantCulture, out var length) || length <= 0)
        {
            Error = "[CrossPromo] ResourcesContentProvider: Resource not found at path: " + name;
            return false;
        }
        Length = length;
        Error = null;
        IsOpen = true;
        _openedAt = Now;
        return true;
    }

    public void Play()
    {
        if (IsReady) _startedAt = Now;
    }

    public void Stop()
    {
        IsOpen = false;
        _startedAt = -1;
    }
}

/// <summary>
/// The in-game promotion on a screen: prepares the next video with a time-out per attempt (3, 5, 7, then 10 s),
/// plays it, and closes it as watched when more than 80 % was played.
/// </summary>
public sealed class InGameAdsViewController
{
    private readonly CrossPromoAdsManager _source;
    private readonly int[] _timeouts;
    private CrossPromoAdData? _ad;
    private int _version;

    public InGameAdsViewController(CrossPromoAdsManager source, string placement, int[]? timeouts = null)
    {
        _source = source;
        Placement = placement;
        _timeouts = timeouts is { Length: > 0 } ? timeouts : [3, 5, 7, 10];
    }

    public string Placement { get; }

    public InGameAdsViewStatus Status { get; private set; } = InGameAdsViewStatus.NoAdAvailable;

    public int TimeoutAttempts { get; private set; }

    public InGameVideoPlayer Player { get; } = new();

    public bool IsPreparing { get; private set; }

    /// <summary>Seconds the attempt after <paramref name="attempts"/> time-outs may take.</summary>
    public int TimeoutFor(int attempts) => _timeouts[Math.Min(attempts, _timeouts.Length - 1)];

    public void Prepare()
    {
        if (IsPreparing || Status is not (InGameAdsViewStatus.NoAdAvailable or InGameAdsViewStatus.Timeout)) return;
        IsPreparing = true;
        Prepare(++_version).Forget("in-game ad preparation");
    }

    private async Task Prepare(int version)
    {
        var logger = Quorvent.Logger;
        while (Status is not (InGameAdsViewStatus.Ready or InGameAdsViewStatus.Playing) && version == _version)
        {
            logger.LogInfo($"[CrossPromo] InGameAd Prepare ad {Status}");
            Status = InGameAdsViewStatus.WaitingForAdAvailable;
            while (!_source.IsInGameAdAvailable && version == _version) await Frames.Delay(0.25f, DelayType.Realtime);
            if (version != _version) break;
            _ad = _source.CheckOutInGameAd();
            if (_ad == null || !Player.Open(_ad.ContentPath))
            {
                if (Player.Error != null) logger.LogError(Player.Error);
                await Frames.Delay(CrossPromoAdsManager.NextAdsLoadingDelayAfterErrorMs / 1000f, DelayType.Realtime);
                continue;
            }
            Status = InGameAdsViewStatus.PreparingVideoPlayer;
            var allowed = TimeoutFor(TimeoutAttempts);
            var until = Time.RealtimeSinceStartup + allowed;
            while (!Player.IsReady && Time.RealtimeSinceStartup < until && version == _version) await Frames.Delay(0.1f, DelayType.Realtime);
            if (version != _version) break;
            if (Player.IsReady)
            {
                Status = InGameAdsViewStatus.Ready;
                break;
            }
            logger.LogWarning($"{nameof(InGameAdsViewController)} : video was not ready in {allowed} s");
            Status = InGameAdsViewStatus.Timeout;
            TimeoutAttempts++;
            _source.ReportInGameEvent(_ad, AdActionResultType.Error, Placement, $"loading timeout {TimeoutAttempts} {allowed}");
            break;
        }
        logger.LogInfo($"[CrossPromo] Exit while loop with status {Status}");
        IsPreparing = false;
    }

    public bool TryPlay()
    {
        Quorvent.Logger.LogInfo("[CrossPromo] TryPlay");
        if (Status != InGameAdsViewStatus.Ready || _ad == null) return false;
        Quorvent.Logger.LogInfo("[CrossPromo] Play");
        _version++;
        IsPreparing = false;
        Status = InGameAdsViewStatus.Playing;
        Player.Play();
        _source.ReportInGameEvent(_ad, AdActionResultType.Success, Placement);
        return true;
    }

    /// <summary>Closes the video: watched past 80 % is a success, else a skip; then the next one is prepared.</summary>
    public AdActionResultType Close()
    {
        _version++;
        IsPreparing = false;
        var result = InGameAdsRules.CloseResult(Player.Played);
        Player.Stop();
        if (_ad != null) _source.ReportInGameClose(_ad, result, Placement);
        _ad = null;
        Status = InGameAdsViewStatus.NoAdAvailable;
        Prepare();
        return result;
    }
}
