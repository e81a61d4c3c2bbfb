using Kelvane.Drovanel.AppManagers;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.UI;
using Sawmill.Game.Sdk.Advertising;

namespace Kelvane.Drovanel.Advertising;

/// <summary>
/// What every rewarded-video button shares: its placement, the subscription to the facade's static events while it
/// waits for its video, the outcome of that video, the click throttle and the availability poll. A button component
/// owns one and hands it its own outcome commands; the button's system drives it.
/// </summary>
/// <remarks>
/// The facade reports outcomes to everyone subscribed, so a button stays subscribed only while it waits: every
/// rewarded close takes it off, and so does a show the network refuses or fails to open (that raises no close),
/// otherwise the next video of any button would pay this one as well.
/// </remarks>
public sealed class RewardedVideoButtonCore
{
    /// <summary>A passed click drops every further click for this long.</summary>
    public static readonly TimeSpan ClickInterval = TimeSpan.FromSeconds(1);

    private readonly Action<AdType> _adClosed;
    private readonly Action _adRewarded;
    private readonly Action<AdActionResultType> _showResult;
    private bool _isShowFull;
    private bool _subscribed;

    private IDisposable? _poll;
    private MAdvertising? _pollAdvertising;
    private Button? _pollButton;
    private Action? _onAvailable;

    /// <param name="onFullWatch">Executed once for every video of this button watched to the end.</param>
    /// <param name="onClosedWithoutReward">Executed for a video closed early or a show that never opened; null for a
    /// button that has no such outcome and simply returns to idle.</param>
    public RewardedVideoButtonCore(ReactiveCommand onFullWatch, ReactiveCommand? onClosedWithoutReward = null)
    {
        OnFullWatch = onFullWatch;
        OnClosedWithoutReward = onClosedWithoutReward;
        _adClosed = AdClosed;
        _adRewarded = AdRewarded;
        _showResult = OnShowResult;
    }

    /// <summary>The rewarded-video placement passed to the advertising manager.</summary>
    public string Placement { get; set; } = string.Empty;

    public ReactiveCommand OnFullWatch { get; }

    public ReactiveCommand? OnClosedWithoutReward { get; }

    /// <summary>Subscribed to the facade: between a passed click and its video's outcome.</summary>
    public bool IsWaiting => _subscribed;

    /// <summary>The reward event of the awaited video has arrived and its close has not.</summary>
    public bool IsRewarded => _isShowFull;

    public bool IsPolling => _poll != null;

    /// <summary>Starts waiting for a video; false, with nothing changed, when the button already waits.</summary>
    public bool Subscribe()
    {
        if (_subscribed) return false;
        _subscribed = true;
        _isShowFull = false;
        QuorventAdvertising.OnAdClosed += _adClosed;
        QuorventAdvertising.OnRewardedVideoAdRewarded += _adRewarded;
        return true;
    }

    /// <summary>Stops waiting; harmless when not waiting.</summary>
    public void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        QuorventAdvertising.OnAdClosed -= _adClosed;
        QuorventAdvertising.OnRewardedVideoAdRewarded -= _adRewarded;
    }

    public void AdRewarded()
    {
        if (_subscribed) _isShowFull = true;
    }

    /// <summary>
    /// A full-screen ad closed. An interstitial changes nothing; a rewarded close ends the wait, then runs the
    /// full-watch outcome when the reward came first and the close-without-reward outcome otherwise.
    /// </summary>
    public void AdClosed(AdType type)
    {
        if (type != AdType.RewardedVideo || !_subscribed) return;
        var full = _isShowFull;
        _isShowFull = false;
        Unsubscribe();
        if (full) OnFullWatch.Execute(Unit.Default);
        else OnClosedWithoutReward?.Execute(Unit.Default);
    }

    /// <summary>Asks for this button's video; the button should be waiting already.</summary>
    public void RequestVideo(MAdvertising advertising) => advertising.ShowRewardVideo(Placement, _showResult);

    /// <summary>Subscribes, then asks for the video, so the events of this very video reach the button.</summary>
    public bool SubscribeAndRequest(MAdvertising advertising)
    {
        if (!Subscribe()) return false;
        RequestVideo(advertising);
        return true;
    }

    /// <summary>
    /// The clicks of <paramref name="clicks"/> that should start a video: none while the button waits, and of the
    /// rest the first one and then one a second at most, on the runtime's unscaled clock (an ad on screen stops
    /// the scaled one).
    /// </summary>
    public IDisposable BindClicks<TState>(Observable<Unit> clicks, GameRuntime runtime, TState state, Action<TState> onClick) =>
        clicks
            .Where(this, static (_, core) => !core._subscribed)
            .ThrottleFirst(ClickInterval, runtime.UnscaledTime)
            .Subscribe((state, onClick), static (_, s) => s.onClick(s.state));

    /// <summary>
    /// Makes <paramref name="button"/> non-interactable and asks every frame whether a video can be shown; on the
    /// first yes the button becomes interactable, <paramref name="onAvailable"/> runs and the poll ends. A button
    /// has one poll at most: a new one ends the running one.
    /// </summary>
    public void StartPoll(MAdvertising advertising, Button button, Action? onAvailable = null)
    {
        StopPoll();
        button.Interactable = false;
        _pollAdvertising = advertising;
        _pollButton = button;
        _onAvailable = onAvailable;
        _poll = Observable.EveryUpdate().Subscribe(this, static (_, core) => core.Poll());
    }

    public void StopPoll()
    {
        _poll?.Dispose();
        _poll = null;
        _pollAdvertising = null;
        _pollButton = null;
        _onAvailable = null;
    }

    private void Poll()
    {
        if (!Component.Alive(_pollButton) || _pollAdvertising == null)
        {
            StopPoll();
            return;
        }
        if (!_pollAdvertising.IsRewardedVideoAvailable(Placement)) return;
        var button = _pollButton!;
        var onAvailable = _onAvailable;
        StopPoll();
        button.Interactable = true;
        onAvailable?.Invoke();
    }

    // A refused or failed show raises no close, so the wait ends here. Success and Skip come after the close,
    // which has settled the outcome already.
    private void OnShowResult(AdActionResultType result)
    {
        if (!_subscribed || result is AdActionResultType.Success or AdActionResultType.Skip) return;
        _isShowFull = false;
        Unsubscribe();
        OnClosedWithoutReward?.Execute(Unit.Default);
    }
}
