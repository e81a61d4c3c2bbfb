/*
 * Plays the part of an ad network on the desktop, so the game's ad flow can run without a real
 * one. Public calls such as Load and Show write a record line and queue a timed action; Tick,
 * hooked to the frame loop's Update phase, runs the due actions, which settle the outcome and
 * raise the events. The timer list, the loaded ads, the one session on screen and the banner's
 * state are shared between those steps. A full-screen ad has to be loaded, shown and closed in
 * that order, and a show uses up its loaded ad.
 */
using System.Globalization;
using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;
using Sawmill.Services.Records;

namespace Sawmill.Services.Ads;

/// <summary>One served ad: where it came from and what its impression pays.</summary>
public sealed record AdInfo(AdFormat Format, string Unit, string Network, string CreativeId, double Revenue, string Country);

/// <summary>A full-screen ad on screen. Times are real seconds of the frame loop.</summary>
public sealed class AdSession
{
    internal AdSession(AdInfo ad, string placement, double startedAt, float length)
    {
        Ad = ad;
        Placement = placement;
        StartedAt = startedAt;
        Length = length;
    }

    public AdInfo Ad { get; }

    public AdFormat Format => Ad.Format;

    public string Placement { get; }

    public double StartedAt { get; }

    /// <summary>Rewarded: the video's length; interstitial: the seconds before it may be closed.</summary>
    public float Length { get; }

    /// <summary>
    /// Set once by Tick, not worked out from the clock, so an interstitial whose Remaining has
    /// reached 0 still refuses to close until the next Tick. CloseSession also reads it to decide
    /// whether a reward was earned.
    /// </summary>
    public bool IsCountdownOver { get; internal set; }

    /// <summary>Seconds left of the countdown at <paramref name="now"/>.</summary>
    public double Remaining(double now) => Math.Max(0, Length - (now - StartedAt));

    /// <summary>An interstitial can be closed once its countdown is over, a rewarded video at any time.</summary>
    public bool CanClose => Format == AdFormat.Rewarded || IsCountdownOver;
}

/// <summary>
/// Desktop stand-in for the mediation, header-bidding and audience-network SDKs: loads fill by chance from one seeded
/// random source, full-screen ads run a countdown on the frame loop's real-time clock, the banner refreshes itself,
/// and every call and answer is one line of ads/mediation.jsonl. Everything runs on the main thread; answers come
/// from a per-frame hook, never at once, as an outside SDK's would. Every show is answered.
/// </summary>
public sealed class SimulatedAdNetwork : IDisposable
{
    public const int NoFillCode = 204;
    public const int NoNetworkCode = -1009;
    /// <summary>
    /// Goes with every display failure, whatever the cause; the message beside it tells the causes
    /// apart.
    /// </summary>
    public const int DisplayFailedCode = -23;

    private readonly GameRuntime _runtime;
    private readonly Logger _log;
    private readonly RecordWriter? _record;
    private readonly Random _random;
    /// <summary>
    /// Kept in the order of queuing, not of due time, so Tick has to look through the whole list.
    /// </summary>
    private readonly List<(double Due, Action Action)> _timers = new();
    /// <summary>
    /// Holds at most one ad per format and unit: a later load replaces the earlier ad. The
    /// self-refreshing banner keeps its creative in Banner instead.
    /// </summary>
    private readonly Dictionary<string, AdInfo> _loaded = new(StringComparer.Ordinal);
    /// <summary>
    /// Counts over all formats and networks, so no two creative ids of this instance share a
    /// number.
    /// </summary>
    private int _creatives;
    private bool _initialized;
    private string? _bannerUnit;
    private bool _bannerCreated;
    private float _timeScaleBeforeAd = 1f;

    public SimulatedAdNetwork(AdNetworkOptions options, GameRuntime runtime, Logger log, string? recordPath, TimeProvider? wallClock = null, string? recordRun = null)
    {
        Options = options;
        // Works on the caller's own object, before the seed and the other settings are read from
        // it.
        options.Clamp();
        _runtime = runtime;
        _log = log;
        _random = new Random(options.Seed);
        // Without a path there is no writer, and Write, Flush and RequestFlush do nothing; events
        // are raised all the same.
        if (recordPath != null)
            _record = new RecordWriter(recordPath, log, new RecordWriterOptions { WallClock = wallClock ?? TimeProvider.System, Run = recordRun ?? RecordRun.Current });
        // This hook drives both the timers and the ad countdown. Dispose takes back the hook and
        // both event handlers.
        runtime.AddHook(FramePhase.Update, Tick);
        runtime.Quitting += Flush;
        runtime.FocusChanged += OnFocus;
    }

    // Going to the background may be the last the process sees: the record goes to disk soon.
    private void OnFocus(bool focused)
    {
        if (!focused) _record?.RequestFlush();
    }

    /// <summary>
    /// Read afresh when an answer is worked out, so a change made while a load is pending can still
    /// affect it. The seed is the exception: it counts only at construction.
    /// </summary>
    public AdNetworkOptions Options { get; }

    public bool IsReachable => !Options.Offline;

    public bool IsInitialized => _initialized;

    /// <summary>The full-screen ad on screen, if any.</summary>
    public AdSession? Showing { get; private set; }

    /// <summary>The banner's current creative, once one loaded.</summary>
    public AdInfo? Banner { get; private set; }

    /// <summary>
    /// Tells whether the game asked for the banner to be shown, which can be true while Banner is
    /// still null.
    /// </summary>
    public bool IsBannerVisible { get; private set; }

    public string BannerPlacement { get; private set; } = "";

    /// <summary>Raised with the network's success flag.</summary>
    public event Action<bool>? Initialized;
    public event Action<AdInfo>? Loaded;
    public event Action<AdFormat, string, int, string>? LoadFailed;
    public event Action<AdInfo>? Displayed;
    public event Action<AdFormat, string, int, string>? DisplayFailed;
    public event Action<AdInfo>? Clicked;
    public event Action<AdInfo>? Hidden;
    public event Action<AdInfo, string>? RevenuePaid;
    public event Action<AdInfo>? RewardReceived;

    /// <summary>
    /// Real time keeps running while a full-screen ad holds TimeScale at 0; with scaled time the
    /// countdown would never end.
    /// </summary>
    private double Now => _runtime.Time.RealtimeSinceStartup;

    public void Initialize(bool hasConsent, IReadOnlyList<string> adUnits)
    {
        // Consent and the unit count go into the record only; neither changes the answer.
        Write(RecordKinds.Call, "init", new Dictionary<string, object?> { ["consent"] = hasConsent, ["units"] = adUnits.Count });
        After(Options.InitLatencySeconds, AnswerInit);
    }

    private void AnswerInit()
    {
        // WaitForNetwork asks again every half second while offline and raises nothing until the
        // network is back; then it leaves the switch and succeeds, as any value but Fail does.
        switch (Options.InitFault)
        {
            case InitFault.Fail:
                Write(RecordKinds.Event, "init_result", new Dictionary<string, object?> { ["success"] = false });
                Initialized?.Invoke(false);
                return;
            case InitFault.WaitForNetwork when Options.Offline:
                After(0.5f, AnswerInit);
                return;
        }
        _initialized = true;
        Write(RecordKinds.Event, "init_result", new Dictionary<string, object?> { ["success"] = true });
        Initialized?.Invoke(true);
    }

    public void Load(AdFormat format, string unit)
    {
        Write(RecordKinds.Call, "load", Params(format, unit));
        // The wait is drawn now but the fill only when the answer is due, so the order of calls
        // and answers decides which random numbers each load gets.
        After(LoadLatency(), () => AnswerLoad(format, unit));
    }

    private void AnswerLoad(AdFormat format, string unit)
    {
        // Tested when the answer is due, so going offline during the wait fails the load. This
        // path draws no random number and leaves FailNextLoads untouched.
        if (Options.Offline)
        {
            FailLoad(format, unit, NoNetworkCode, "No network");
            return;
        }
        // The draw lies from 0 up to but not including 1, so a rate of 0 never fills and a rate of
        // 1 always does. It comes before the forced failure, which therefore doesn't shift the
        // random sequence.
        var filled = _random.NextDouble() < Options.FillRate(format);
        if (Options.FailNextLoads > 0)
        {
            // Counts down even when the draw had already missed, unlike in LoadBanner.
            Options.FailNextLoads--;
            filled = false;
        }
        if (!filled)
        {
            FailLoad(format, unit, NoFillCode, "No fill");
            return;
        }
        var ad = Serve(format, unit);
        // Stored before Loaded is raised, so a handler that asks IsLoaded gets true.
        _loaded[Key(format, unit)] = ad;
        var p = Params(format, unit);
        p["success"] = true;
        p["network"] = ad.Network;
        p["creative"] = ad.CreativeId;
        Write(RecordKinds.Event, "load_result", p);
        Loaded?.Invoke(ad);
    }

    /// <summary>
    /// Leaves the loaded ads alone: one from an earlier load of the same unit can still be shown.
    /// </summary>
    private void FailLoad(AdFormat format, string unit, int code, string message)
    {
        var p = Params(format, unit);
        p["success"] = false;
        p["code"] = code;
        p["message"] = message;
        Write(RecordKinds.Event, "load_result", p);
        LoadFailed?.Invoke(format, unit, code, message);
    }

    /// <summary>
    /// Stays true after Show until AnswerShow takes the ad out.
    /// </summary>
    public bool IsLoaded(AdFormat format, string unit) => _loaded.ContainsKey(Key(format, unit));

    /// <summary>Shows a loaded interstitial or rewarded video; the answer is a display or a display failure.</summary>
    public void Show(AdFormat format, string unit, string placement)
    {
        var p = Params(format, unit);
        p["placement"] = placement;
        Write(RecordKinds.Call, "show", p);
        After(0, () => AnswerShow(format, unit, placement));
    }

    private void AnswerShow(AdFormat format, string unit, string placement)
    {
        string? failure = null;
        // The first cause that applies wins. FailNextDisplay is used up only when the screen is
        // free and an ad is ready, and the random draw is made only when nothing earlier has
        // failed.
        if (Showing != null) failure = "Another ad is on screen";
        else if (!_loaded.ContainsKey(Key(format, unit))) failure = "Ad not ready";
        else if (Options.FailNextDisplay)
        {
            Options.FailNextDisplay = false;
            failure = "Display failed";
        }
        else if (_random.NextDouble() < Options.DisplayFailureRate) failure = "Display failed";

        if (failure != null)
        {
            // A failed show costs the loaded ad, even when the cause was another ad on screen, so
            // the caller must load again.
            if (format != AdFormat.Banner) _loaded.Remove(Key(format, unit));
            var fp = Params(format, unit);
            fp["placement"] = placement;
            fp["success"] = false;
            fp["message"] = failure;
            Write(RecordKinds.Event, "display_result", fp);
            DisplayFailed?.Invoke(format, unit, DisplayFailedCode, failure);
            return;
        }

        var ad = _loaded[Key(format, unit)];
        _loaded.Remove(Key(format, unit));
        // The session keeps this length, so a later change of the options doesn't touch an ad
        // already on screen.
        var length = format == AdFormat.Rewarded ? Options.RewardedLengthSeconds : Options.InterstitialCloseAfterSeconds;
        var session = new AdSession(ad, placement, Now, length);
        Showing = session;
        // A full-screen ad takes the focus from the game, as the ad's own screen does on a phone, and the game's
        // clock stands still under it.
        _timeScaleBeforeAd = _runtime.Time.TimeScale;
        // The old scale must be saved before this line, or CloseSession would restore 0 and leave
        // the game frozen. A scale set during the ad is overwritten at the close.
        _runtime.Time.TimeScale = 0f;
        _runtime.SetFocus(false);
        var p = Params(format, unit);
        p["placement"] = placement;
        p["success"] = true;
        p["creative"] = ad.CreativeId;
        Write(RecordKinds.Event, "display_result", p);
        Displayed?.Invoke(ad);
        PayRevenue(ad, placement);
        // Queued, so the handlers of Displayed and RevenuePaid finish first. It skips the CanClose
        // test, and a rewarded video closed before its countdown is over earns nothing.
        if (Options.Viewer == AdViewerPolicy.CloseAtOnce) After(0, () => CloseSession(session));
    }

    /// <summary>The player's close; ignored while an interstitial's countdown runs.</summary>
    public bool Close()
    {
        // False also when no ad is on screen. A rewarded video passes at any time, but an early
        // close forfeits the reward.
        if (Showing is not { CanClose: true } session) return false;
        CloseSession(session);
        return true;
    }

    /// <summary>The player's tap on the ad.</summary>
    public void Click()
    {
        // A full-screen ad takes the tap before the banner. With neither on screen, or a visible
        // banner that has no creative yet, nothing is recorded or raised.
        var ad = Showing?.Ad ?? (IsBannerVisible ? Banner : null);
        if (ad == null) return;
        var p = Params(ad.Format, ad.Unit);
        p["placement"] = Showing?.Placement ?? BannerPlacement;
        p["creative"] = ad.CreativeId;
        Write(RecordKinds.Event, "click", p);
        Clicked?.Invoke(ad);
    }

    private void CloseSession(AdSession session)
    {
        // A queued close can come after its session has ended, perhaps with another ad on screen
        // by then. This test keeps it from closing the wrong ad and from raising Hidden twice for
        // one session.
        if (!ReferenceEquals(Showing, session)) return;
        var earned = session.Format == AdFormat.Rewarded && session.IsCountdownOver;
        Showing = null;
        _runtime.Time.TimeScale = _timeScaleBeforeAd;
        var p = Params(session.Format, session.Ad.Unit);
        p["placement"] = session.Placement;
        Write(RecordKinds.Event, "hide", p);
        // An unearned reward is treated as Never. BeforeClose has no case here because Tick has
        // already paid it when the countdown ended.
        switch (earned ? Options.RewardTiming : RewardTiming.Never)
        {
            case RewardTiming.CloseFirst:
                // Both delays put the reward after Hidden: for a close at 30.0 s it comes at the
                // first Tick from 30.2 s on, or from 31.0 s when Late.
                After(0.2f, () => Reward(session));
                break;
            case RewardTiming.Late:
                After(1f, () => Reward(session));
                break;
        }
        Hidden?.Invoke(session.Ad);
        // Comes last, so handlers of Hidden run before the game regains focus, though its time
        // scale is already restored.
        _runtime.SetFocus(true);
    }

    private void Reward(AdSession session)
    {
        var p = Params(session.Format, session.Ad.Unit);
        p["placement"] = session.Placement;
        Write(RecordKinds.Event, "reward", p);
        RewardReceived?.Invoke(session.Ad);
    }

    /// <summary>Creates the banner of <paramref name="unit"/>; it loads, then refreshes itself.</summary>
    public void CreateBanner(string unit, string placement)
    {
        _bannerUnit = unit;
        BannerPlacement = placement;
        // For an existing banner a call only changes unit and placement: the new unit is used from
        // the next refresh, and no second chain of refresh timers starts.
        if (_bannerCreated) return;
        _bannerCreated = true;
        Write(RecordKinds.Call, "load", Params(AdFormat.Banner, unit));
        After(LoadLatency(), LoadBanner);
    }

    public void SetBannerPlacement(string placement) => BannerPlacement = placement;

    private void LoadBanner()
    {
        // A refresh timer that fires while the banner is destroyed ends here without queuing
        // another, which stops the chain.
        if (!_bannerCreated || _bannerUnit == null) return;
        var unit = _bannerUnit;
        var filled = !Options.Offline && _random.NextDouble() < Options.BannerFillRate;
        // A forced failure is spent only on a load that would have filled.
        if (filled && Options.FailNextLoads > 0)
        {
            Options.FailNextLoads--;
            filled = false;
        }
        if (filled)
        {
            // Replaced only on a fill; after a failed refresh the previous creative stays and can
            // still be clicked.
            Banner = Serve(AdFormat.Banner, unit);
            var p = Params(AdFormat.Banner, unit);
            p["success"] = true;
            p["network"] = Banner.Network;
            p["creative"] = Banner.CreativeId;
            Write(RecordKinds.Event, "refresh", p);
            Loaded?.Invoke(Banner);
            // A creative that loads while the banner is hidden pays when ShowBanner is called.
            if (IsBannerVisible) PayRevenue(Banner, BannerPlacement);
        }
        else
        {
            FailLoad(AdFormat.Banner, unit, Options.Offline ? NoNetworkCode : NoFillCode, Options.Offline ? "No network" : "No fill");
        }
        // A failed banner tries again at the next refresh.
        After(Options.BannerRefreshSeconds, LoadBanner);
    }

    public void ShowBanner()
    {
        if (IsBannerVisible) return;
        IsBannerVisible = true;
        Write(RecordKinds.Call, "show", new Dictionary<string, object?> { ["format"] = "banner", ["placement"] = BannerPlacement });
        // Each change from hidden to visible pays for the current creative. If none has loaded
        // yet, LoadBanner pays at the first fill.
        if (Banner != null) PayRevenue(Banner, BannerPlacement);
    }

    public void HideBanner()
    {
        if (!IsBannerVisible) return;
        IsBannerVisible = false;
        Write(RecordKinds.Call, "hide", new Dictionary<string, object?> { ["format"] = "banner", ["placement"] = BannerPlacement });
    }

    public void DestroyBanner()
    {
        // Goes first so that a visible banner gets its hide line. The pending refresh timer stays
        // queued and is dealt with by LoadBanner.
        HideBanner();
        _bannerCreated = false;
        Banner = null;
    }

    /// <summary>A header bid for <paramref name="format"/>; answered true or false, or never on a time-out fault.</summary>
    public void RequestBid(AdFormat format, Action<bool, string> answer)
    {
        Write(RecordKinds.Call, "bid", new Dictionary<string, object?> { ["format"] = FormatName(format) });
        // The fault is fixed at the call, whereas Offline is read when the answer is due.
        var fault = Options.BidFault;
        // Queues nothing, so a caller that must go on needs its own time limit.
        if (fault == BidFault.TimeOut) return;
        After(LoadLatency(), () =>
        {
            var success = fault == BidFault.None && !Options.Offline;
            var message = success ? "" : Options.Offline ? "No network" : "Bid failed";
            Write(RecordKinds.Event, "bid_result", new Dictionary<string, object?> { ["format"] = FormatName(format), ["success"] = success });
            answer(success, message);
        });
    }

    public void Flush() => _record?.Flush();

    public void Dispose()
    {
        // With the hook gone, pending timers never run, so none of them writes to the disposed
        // record.
        _runtime.RemoveHook(FramePhase.Update, Tick);
        _runtime.Quitting -= Flush;
        _runtime.FocusChanged -= OnFocus;
        _record?.Dispose();
    }

    private void Tick()
    {
        // The countdown goes before the timers, and its flag is set first because CloseSession
        // reads it. The reward for BeforeClose thus precedes Hidden, and should its handler close
        // the ad, the second close is ignored.
        if (Showing is { IsCountdownOver: false } session && session.Remaining(Now) <= 0)
        {
            session.IsCountdownOver = true;
            if (session.Format == AdFormat.Rewarded && Options.RewardTiming == RewardTiming.BeforeClose) Reward(session);
            if (Options.Viewer == AdViewerPolicy.WatchToEnd) CloseSession(session);
        }

        if (_timers.Count == 0) return;
        var now = Now;
        // Due actions run in queuing order: with timers due at 5.2 and 5.1, a Tick at 5.3 runs the
        // 5.2 one first if it was queued first. An action may queue more, and the loop reaches
        // those in this same pass if they are already due.
        for (var i = 0; i < _timers.Count; i++)
        {
            if (_timers[i].Due > now) continue;
            var action = _timers[i].Action;
            // Removed before it runs, so an action that throws isn't run again. The next timer
            // slides into this place, hence the step back of the index.
            _timers.RemoveAt(i);
            i--;
            action();
        }
    }

    /// <summary>Runs <paramref name="action"/> at the first frame at least <paramref name="seconds"/> real seconds on.</summary>
    private void After(float seconds, Action action) => _timers.Add((Now + seconds, action));

    private float LoadLatency() =>
        Options.LoadLatencyMinSeconds + (float)_random.NextDouble() * (Options.LoadLatencyMaxSeconds - Options.LoadLatencyMinSeconds);

    private AdInfo Serve(AdFormat format, string unit)
    {
        var network = PickNetwork();
        // Maps the draw to a range from minus to plus EcpmSpread. With an eCPM of 10, a spread of
        // 0.2 and a draw of 0.75 the factor is 1.1, and one impression pays 10 * 1.1 / 1000 =
        // 0.011.
        var spread = Options.EcpmSpread * (2 * _random.NextDouble() - 1);
        var revenue = Math.Round(Options.Ecpm(format) * (1 + spread) / 1000.0, 6);
        _creatives++;
        // For a network "Ad One" and the seventh creative, a rewarded one, this gives
        // "ad-one-rewarded-0007"; from 10000 on the number simply grows longer.
        var creative = $"{network.ToLowerInvariant().Replace(' ', '-')}-{FormatName(format)}-{_creatives.ToString("D4", CultureInfo.InvariantCulture)}";
        return new AdInfo(format, unit, network, creative, revenue, Options.Country);
    }

    private string PickNetwork()
    {
        var total = 0.0;
        foreach (var n in Options.Networks) total += n.Weight;
        // Weights need not add up to 1. With weights 3 and 1 a draw of 0.8 gives 3.2: not below 3,
        // so 0.2 is left, which is below 1 and picks the second.
        var pick = _random.NextDouble() * total;
        foreach (var n in Options.Networks)
        {
            if (pick < n.Weight) return n.Name;
            pick -= n.Weight;
        }
        // Reached when rounding leaves a remainder or all weights are 0. The list must hold at
        // least one network.
        return Options.Networks[^1].Name;
    }

    private void PayRevenue(AdInfo ad, string placement)
    {
        Write(RecordKinds.Revenue, "revenue_paid", new Dictionary<string, object?>
        {
            ["network"] = ad.Network,
            ["format"] = FormatName(ad.Format),
            ["unit"] = ad.Unit,
            ["placement"] = placement,
            ["creative"] = ad.CreativeId,
            ["revenue"] = ad.Revenue,
            ["country"] = ad.Country,
        });
        RevenuePaid?.Invoke(ad, placement);
    }

    private void Write(string kind, string name, Dictionary<string, object?> parameters) => _record?.Append(kind, name, parameters);

    /// <summary>
    /// Makes a new dictionary each time, so callers can add their own fields to it.
    /// </summary>
    private static Dictionary<string, object?> Params(AdFormat format, string unit) => new() { ["format"] = FormatName(format), ["unit"] = unit };

    /// <summary>
    /// The format is part of the key, so one unit name used for two formats keeps two separate ads.
    /// </summary>
    private static string Key(AdFormat format, string unit) => FormatName(format) + "|" + unit;

    /// <summary>
    /// Used in record lines, creative ids and the keys of loaded ads. A new format without its own
    /// case would be named "banner" and share the banner's keys.
    /// </summary>
    public static string FormatName(AdFormat format) => format switch
    {
        AdFormat.Interstitial => "interstitial",
        AdFormat.Rewarded => "rewarded",
        _ => "banner",
    };
}
