using Kelvane.Drovanel;
using Kelvane.Drovanel.Advertising;
using Kelvane.Drovanel.AppCore;
using Kelvane.Drovanel.Components.UI;
using R3;
using Sawmill.Game.Sdk.Advertising;
using Sawmill.Services.Ads;
using Sawmill.Services.Records;

namespace Sawmill.Soak;

/// <summary>
/// The whole game with the simulated ad network, played headless by the <see cref="ScriptedPlayer"/> from an empty
/// data directory, with a stand-in viewer for the ads: it closes each interstitial as soon as it may and watches
/// every rewarded video to the end, except a seeded third that it skips at once. It watches the rules of the ad
/// placements as it plays and reports what broke them.
/// </summary>
public sealed class AdPlayThrough
{
    /// <summary>The defaults of the remote configuration the game starts from.</summary>
    public const int MinLevelForInterstitial = 4, InterstitialDelay = 45, BannerStart = 3;

    private readonly SoakGame _game;
    private readonly Random _viewer;
    private readonly List<string> _problems = new();
    private AdSession? _seen;
    private bool _skipSeen;
    private double _cooldownFrom = double.NaN;
    private bool _rewardedSinceShow;
    private readonly HashSet<RewardedVideoButtonCore> _watchedCores = new();
    private readonly List<(Sawmill.Engine.UI.Button Button, RewardedVideoButtonCore Core, bool Tapped)> _buttons = new();
    private readonly Queue<(System.Numerics.Vector2 At, bool Pressed)> _taps = new();
    private int _grantsThisVideo;
    private bool _fullThisVideo;
    private bool _videoToCheck;
    private double _nextAdTap;

    public AdPlayThrough(string dataDir, int seed)
    {
        _viewer = new Random(seed);
        _game = new SoakGame(dataDir, seed, new SteppedClock(new DateTimeOffset(2026, 5, 4, 9, 0, 0, TimeSpan.Zero)), NetworkOptions(seed));
        _game.Resize(ScriptedPlayer.Width, ScriptedPlayer.Height);
    }

    public SoakGame Game => _game;

    public SimulatedAdNetwork Network => _game.Game.Environment.MediationClient!;

    /// <summary>What broke a rule, each once with the minute it happened.</summary>
    public IReadOnlyList<string> Problems => _problems;

    public int Interstitials { get; private set; }

    public int RewardedShown { get; private set; }

    public int FullWatches { get; private set; }

    public int Skips { get; private set; }

    /// <summary>Rewards the network paid out, one per full watch.</summary>
    public int Rewards { get; private set; }

    /// <summary>What the video buttons and offers granted: each one's full-watch outcome, once per grant.</summary>
    public int Grants { get; private set; }

    /// <summary>Taps the player made on video buttons and offers.</summary>
    public int AdTaps { get; private set; }

    /// <summary>Minutes of game time from the first frame.</summary>
    public double Minutes => _game.Runtime.Time.RealtimeSinceStartup / 60.0;

    public bool BannerSeen { get; private set; }

    /// <summary>One line a minute: level, money and interstitials so far.</summary>
    public List<string> Trace { get; } = new();

    /// <summary>The player's level at the end.</summary>
    public int Level { get; private set; }

    /// <summary>Quick to fill and to load, so that a half hour holds many shows; the viewer closes everything.</summary>
    public static AdNetworkOptions NetworkOptions(int seed) => new()
    {
        Seed = seed,
        InitLatencySeconds = 0.5f,
        LoadLatencyMinSeconds = 0.3f,
        LoadLatencyMaxSeconds = 1.2f,
        InterstitialFillRate = 0.9,
        RewardedFillRate = 0.9,
        BannerFillRate = 0.95,
        RewardedLengthSeconds = 15,
        InterstitialCloseAfterSeconds = 5,
        Viewer = AdViewerPolicy.Player,
    };

    /// <summary>Plays <paramref name="minutes"/> of game time, then quits as the desktop does.</summary>
    public void Play(double minutes)
    {
        if (!_game.StepUntil(() => AppCore.AppInitialized, 60f))
        {
            _problems.Add("the game did not start within 60 s");
            return;
        }
        QuorventAdvertising.OnAdOpened += OnOpened;
        QuorventAdvertising.OnAdClosed += OnClosed;
        QuorventAdvertising.OnRewardedVideoAdRewarded += OnRewarded;
        Network.RewardReceived += _ => Rewards++;

        var player = new ScriptedPlayer();
        var errors = 0;
        var frames = (long)(minutes * 60 / SoakGame.FrameTime);
        for (var frame = 0L; frame < frames; frame++)
        {
            if (double.IsNaN(_cooldownFrom) && M.Config?.RemoteConfig?.IsLoadConfig.Value == true) _cooldownFrom = Now;
            if (frame % 60 == 0) WatchButtons();
            if (_videoToCheck && Network.Showing == null) CheckGrants();
            if (Network.Showing is { } session) View(session);
            else if (_taps.TryDequeue(out var tap)) _game.Runtime.Input.SetPointer(tap.At, tap.Pressed);
            else if (Now >= _nextAdTap && AdButtonToTap() is { } target)
            {
                // The player takes what a video offers whenever a video button or an offer is there to take.
                _nextAdTap = Now + 3;
                AdTaps++;
                _game.Runtime.Input.SetPointer(target, false);
                _taps.Enqueue((target, true));
                _taps.Enqueue((target, false));
            }
            else if (RateUsBack() is { } back)
            {
                // A new player meets the rating prompt at level 4 and says no for now.
                _game.Runtime.Input.SetPointer(back, frame % 2 == 0);
            }
            else
            {
                var (at, pressed) = player.Next(frame);
                _game.Runtime.Input.SetPointer(at, pressed);
            }
            _game.Step();
            if (frame % 3600 == 0) Trace.Add($"{Minutes:0} min: level {M.Data?.CollectorData.Data.Value}, money {M.Data?.MoneyData.Money.Value}, {Interstitials} interstitials");
            BannerSeen |= Network is { IsBannerVisible: true, Banner: not null };
            for (; errors < _game.Log.Count; errors++) Problem("error logged: " + _game.Log.Since(errors)[0]);
        }
        Level = M.Data?.CollectorData.Data.Value ?? 0;
        QuorventAdvertising.OnAdOpened -= OnOpened;
        QuorventAdvertising.OnAdClosed -= OnClosed;
        QuorventAdvertising.OnRewardedVideoAdRewarded -= OnRewarded;
        _game.Quit();
        Network.Flush();
    }

    private static System.Numerics.Vector2? RateUsBack() =>
        M.Gui?.TryGet<Kelvane.Drovanel.UI.RateUsScreen>() is { } rate && rate.BackButton.IsInteractable() ? ScriptedPlayer.Centre(rate.BackButton) : null;

    private double Now => _game.Runtime.Time.RealtimeSinceStartup;

    // The finger is off the screen while an ad is up; the viewer only closes.
    private void View(AdSession session)
    {
        _game.Runtime.Input.SetPointer(new System.Numerics.Vector2(540f, 960f), false);
        if (!ReferenceEquals(session, _seen))
        {
            _seen = session;
            _skipSeen = session.Format == AdFormat.Rewarded && _viewer.Next(3) == 0;
            if (session.Format == AdFormat.Rewarded)
            {
                RewardedShown++;
                _grantsThisVideo = 0;
                _fullThisVideo = false;
                _videoToCheck = true;
            }
            if (_skipSeen) Skips++;
        }
        if (session.Format == AdFormat.Interstitial)
        {
            if (session.CanClose) Network.Close();
            return;
        }
        if (_skipSeen)
        {
            Network.Close();
            return;
        }
        if (!session.IsCountdownOver) return;
        FullWatches++;
        _fullThisVideo = true;
        Network.Close();
    }

    // The buttons and offers come and go with their screens; each one's grant is counted from the first sight of it.
    private void WatchButtons()
    {
        _buttons.Clear();
        var runtime = _game.Runtime;
        foreach (var b in runtime.FindAll<CAdvertisingPopUpButton>(true)) _buttons.Add((b.Button, b.Video, true));
        foreach (var b in runtime.FindAll<CAdvertisingBuyButton>(true)) _buttons.Add((b.Button, b.Video, true));
        foreach (var b in runtime.FindAll<CAdvertisingOfflineIncomeButton>(true)) _buttons.Add((b.Button, b.Video, true));
        foreach (var b in runtime.FindAll<CAdvertisingBonusLevelButton>(true)) _buttons.Add((b.Button, b.Video, true));
        foreach (var b in runtime.FindAll<CAdvertisingDailyTaskButton>(true)) _buttons.Add((b.Button, b.Video, false));
        foreach (var b in runtime.FindAll<BaseAdvertisingButton>(true)) _buttons.Add((b.Button, b.Video, false));
        foreach (var (_, core, _) in _buttons)
            if (_watchedCores.Add(core)) core.OnFullWatch.Subscribe(this, static (_, play) => play.OnGrant());
    }

    private void OnGrant()
    {
        Grants++;
        _grantsThisVideo++;
    }

    // Once the video's close has settled its outcome: one grant for a full watch, none for a skip.
    private void CheckGrants()
    {
        _videoToCheck = false;
        if (_fullThisVideo && _grantsThisVideo != 1) Problem($"a watched video granted {_grantsThisVideo} times");
        if (!_fullThisVideo && _grantsThisVideo != 0) Problem($"a skipped video granted {_grantsThisVideo} times");
    }

    // The pop-ups', the buy buttons' and the offers' video buttons; not the roulette's or the skins shop's, whose
    // dialogs this player never opens.
    private System.Numerics.Vector2? AdButtonToTap()
    {
        var ui = Sawmill.Engine.UI.UiSystem.Get(_game.Runtime);
        foreach (var (button, core, tapped) in _buttons)
        {
            if (!tapped || core.IsWaiting || !Sawmill.Engine.Component.Alive(button) || !button.SceneObject.ActiveInHierarchy || !button.IsInteractable()) continue;
            var at = ScriptedPlayer.Centre(button);
            if (ui.Raycast(at) == button.TargetGraphic) return at;
        }
        return null;
    }

    private void OnOpened(AdType type)
    {
        if (type != AdType.Interstitial) return;
        Interstitials++;
        var level = M.Data!.CollectorData.Data.Value;
        if (level <= MinLevelForInterstitial) Problem($"an interstitial at level {level}");
        if (double.IsNaN(_cooldownFrom)) Problem("an interstitial before the remote configuration was in");
        else if (Now - _cooldownFrom < InterstitialDelay - 0.05) Problem($"an interstitial {Now - _cooldownFrom:0.00} s after its cool-down started");
    }

    private void OnRewarded() => _rewardedSinceShow = true;

    private void OnClosed(AdType type)
    {
        if (type == AdType.Interstitial) _cooldownFrom = Now;
        // A rewarded video watched to the end restarts the interstitials' cool-down too.
        if (type == AdType.RewardedVideo && _rewardedSinceShow) _cooldownFrom = Now;
        if (type == AdType.RewardedVideo) _rewardedSinceShow = false;
    }

    private void Problem(string what)
    {
        if (_problems.Count < 50) _problems.Add($"{Minutes:0.0} min: {what}");
    }

    /// <summary>The revenue lines of the network's record and of the analytics backend, by ad format.</summary>
    public (Dictionary<string, int> Network, Dictionary<string, int> Analytics) RevenueLines()
    {
        static Dictionary<string, int> Count(string path, string key)
        {
            var counts = new Dictionary<string, int>();
            foreach (var line in RecordReader.Read(path).Lines)
            {
                if (line.Kind != RecordKinds.Revenue) continue;
                var format = line.Params.ValueKind == System.Text.Json.JsonValueKind.Object && line.Params.TryGetProperty(key, out var f)
                    ? f.ToString()
                    : line.Name;
                counts[format] = counts.GetValueOrDefault(format) + 1;
            }
            return counts;
        }
        return (Count(_game.Paths.AdsMediationLog, "format"), Count(Path.Combine(_game.Paths.AnalyticsDir, "game-analytics.jsonl"), "format"));
    }
}
