using System.Globalization;
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.Configs;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Extensions;
using Kelvane.Drovanel.Utils.Helpers;
using Kelvane.Drovanel.Utils.Interfaces;
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Utilities.Logger;
using Ostrel.Core;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Tweening;

namespace Kelvane.Drovanel.Advertising;

/// <summary>
/// What every offer window shares: the one cool-down of all offers, opening an offer, the tap that asks for the
/// video and its two outcomes, and the map visit that hides an open offer and holds its ring.
/// </summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Ads)]
public sealed class CSAdvertisingBonusLevelBase : OnComponentSystem<CAdvertisingBonusLevelButton>
{
    private MWorld? _world;
    private MAdvertising? _advertising;
    private MConfig? _config;
    private IDisposable? _coolDown;
    private bool _coolDownEnded;

    protected override async Task OnSystemEnable()
    {
        _world = await Managers.ResolveAsync<MWorld>();
        _advertising = await Managers.ResolveAsync<MAdvertising>();
        _config = await Managers.ResolveAsync<MConfig>();
        if (_world == null || _advertising == null || _config?.RemoteConfig is not { } remote)
        {
            KvxLog.LogError("[CSAdvertisingBonusLevelBase]: a manager is missing; no bonus is ever offered");
            return;
        }
        remote.IsLoadConfig
            .Where(static loaded => loaded)
            .Take(1)
            .Subscribe(this, static (_, s) => s.StartTimer())
            .AddTo(LifetimeDisposables);
    }

    protected override void OnSystemDisable()
    {
        _coolDown?.Dispose();
        _coolDown = null;
    }

    protected override void OnComponentRegistered(CAdvertisingBonusLevelButton window)
    {
        if (_world == null || _advertising == null || _config == null) return;
        // A window that comes after the cool-down ended may offer at once.
        window.IsTimerFinished = _coolDownEnded;
        var bindings = window.LifetimeDisposables;
        window.Video
            .BindClicks(window.Button.OnClick, Runtime, (System: this, Window: window), static s => s.Window.Video.SubscribeAndRequest(s.System._advertising!))
            .AddTo(bindings);
        window.OnShowFullRewardVideo.Subscribe((System: this, Window: window), static (_, s) => s.System.Rewarded(s.Window)).AddTo(bindings);
        window.OnCanceledRewardVideo.Subscribe(this, static (_, s) => s.StartTimer()).AddTo(bindings);
        window.OnShowRewardBonusLevel.Subscribe((System: this, Window: window), static (_, s) => s.System.OpenOffer(s.Window)).AddTo(bindings);
        var bonus = _world.RewardBonusLevel;
        bonus.Show.Subscribe(window, static (_, w) => BackFromMap(w)).AddTo(bindings);
        bonus.Hide.Subscribe(window, static (_, w) => OffToMap(w)).AddTo(bindings);
    }

    /// <summary>
    /// A window that leaves takes what it runs with it: its video's wait, its timed bonus (which would otherwise
    /// never end) and its place on screen, so that it comes back hidden and blocks no later offer.
    /// </summary>
    protected override void OnComponentUnregistered(CAdvertisingBonusLevelButton window)
    {
        window.TimerTween.Kill();
        window.KillBounce();
        window.SlideTween.Kill();
        window.Video.Unsubscribe();
        if (window.IsBonusRunning)
        {
            window.IsBonusRunning = false;
            _world?.RewardBonusLevel.Deactivate.Execute(Unit.Default);
            BonusOfferRules.SetActive(window.Effect, false);
        }
        window.IsTimerStartShow.Value = false;
        window.IsShowRewardButton = false;
        if (Alive(window.Background))
        {
            var position = window.Background.LocalPosition;
            window.Background.LocalPosition = position with { X = 0f };
        }
    }

    /// <summary>Starts the shared cool-down afresh; until it ends no window offers, and no open offer hides for the map.</summary>
    public void StartTimer()
    {
        foreach (var window in AffectedComponents)
        {
            window.IsTimerStartShow.OnNext(false);
            window.IsTimerFinished = false;
        }
        _coolDownEnded = false;
        _coolDown?.Dispose();
        _coolDown = null;
        var seconds = BonusOfferRules.Seconds(_config!.RemoteConfig!.ValuesConfig.BonusRewardActivate, nameof(ValuesConfig.BonusRewardActivate));
        if (seconds <= 0)
        {
            EndTimer();
            return;
        }
        _coolDown = Observable.Timer(TimeSpan.FromSeconds(seconds)).Subscribe(this, static (_, s) => s.EndTimer());
    }

    private void EndTimer()
    {
        _coolDown = null;
        _coolDownEnded = true;
        foreach (var window in AffectedComponents) window.IsTimerFinished = true;
    }

    private void OpenOffer(CAdvertisingBonusLevelButton window)
    {
        BonusOfferRules.SetActive(window.AdReward, true);
        BonusOfferRules.SetActive(window.FreeReward, false);
        window.TimerTween.Kill();
        window.KillBounce();
        BonusOfferRules.SetActive(window.TimerStartObject, true);
        BonusOfferRules.SetActive(window.TimerLeftObject, false);
        window.TimerStart.FillAmount = 1f;
        window.ButtonImage.RaycastTarget = true;
        window.IsTimerStartShow.OnNext(true);
        window.Show();
        // The ring and the bounce start once the window is in; held back by the slide's time rather than waiting on
        // the slide itself, so that a map visit during the slide holds them too.
        window.BounceWindow(CAdvertisingBonusLevelButton.SlideDuration);
        var seconds = BonusOfferRules.Seconds(_config!.RemoteConfig!.ValuesConfig.BonusOfferTime, nameof(ValuesConfig.BonusOfferTime));
        window.TimerTween = Tween.To(window.TimerStart, static i => i.FillAmount, static (i, f) => i.FillAmount = f, 0f, seconds)
            .SetEase(Ease.Linear)
            .SetDelay(CAdvertisingBonusLevelButton.SlideDuration)
            .OnComplete(() => RanOut(window));
    }

    private void RanOut(CAdvertisingBonusLevelButton window)
    {
        if (!Alive(window)) return;
        StartTimer();
        window.Hide();
        window.KillBounce();
    }

    private void Rewarded(CAdvertisingBonusLevelButton window)
    {
        window.Button.Transform.PunchTransform();
        window.ActivateBonus.Execute(Unit.Default);
        StartTimer();
    }

    private static void OffToMap(CAdvertisingBonusLevelButton window)
    {
        if (!window.IsTimerStartShow.Value) return;
        window.Hide();
        window.TimerTween.Pause();
    }

    private static void BackFromMap(CAdvertisingBonusLevelButton window)
    {
        if (!window.IsTimerStartShow.Value) return;
        window.Show();
        window.TimerTween.Play();
    }
}

/// <summary>
/// The rotation of the offers: the bonuses whose remote switch is on, in the entry order of the facade's map; a
/// level-up offers the one in line when its window may offer, and only then does the next come in line.
/// </summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Ads)]
public sealed class CSAdvertisingBonusLevelButtonsFacade : OnComponentSystem<CAdvertisingBonusLevelsButtonsFacade>
{
    private readonly Dictionary<CAdvertisingBonusLevelsButtonsFacade, BonusOfferRotation> _rotations = new();
    private MAdvertising? _advertising;
    private MWorld? _world;
    private MConfig? _config;

    protected override async Task OnSystemEnable()
    {
        _advertising = await Managers.ResolveAsync<MAdvertising>();
        _world = await Managers.ResolveAsync<MWorld>();
        _config = await Managers.ResolveAsync<MConfig>();
        if (_advertising == null || _world == null || _config?.RemoteConfig == null)
            KvxLog.LogError("[CSAdvertisingBonusLevelButtonsFacade]: a manager is missing; no bonus is ever offered");
    }

    protected override void OnComponentRegistered(CAdvertisingBonusLevelsButtonsFacade facade)
    {
        if (_advertising == null || _world == null || _config?.RemoteConfig is not { } remote) return;
        if (facade.BonusLevelButtonsTypeObjects is not { } windows || !Alive(windows))
        {
            KvxLog.LogError("[CSAdvertisingBonusLevelButtonsFacade]: the HUD has no offer windows; no bonus is offered");
            return;
        }
        remote.IsLoadConfig
            .Where(static loaded => loaded)
            .Take(1)
            .Subscribe((System: this, Facade: facade, Windows: windows), static (_, s) => s.System.BuildRotation(s.Facade, s.Windows))
            .AddTo(facade.LifetimeDisposables);
    }

    protected override void OnComponentUnregistered(CAdvertisingBonusLevelsButtonsFacade facade) => _rotations.Remove(facade);

    /// <summary>The position in the rotation of <paramref name="facade"/>: the index of the bonus next in line.</summary>
    public int Stage(CAdvertisingBonusLevelsButtonsFacade facade) => _rotations.TryGetValue(facade, out var r) ? r.Stage : 0;

    private void BuildRotation(CAdvertisingBonusLevelsButtonsFacade facade, BonusLevelButtonsTypeObjects windows)
    {
        var switches = _config!.RemoteConfig!.AdvertisingConfig;
        for (var i = 0; i < windows.Count; i++)
        {
            if (windows.ValueAt(i) is { } window && Alive(window))
                window.IsCanShowRewardFromRemoteConfig = BonusOfferRules.IsSwitchedOn(switches, windows.KeyAt(i));
            else
                KvxLog.LogError($"[CSAdvertisingBonusLevelButtonsFacade]: the {windows.KeyAt(i)} bonus has no window; it is never offered");
        }
        var rotation = new BonusOfferRotation();
        for (var i = 0; i < windows.Count; i++)
        {
            if (windows.ValueAt(i) is not { IsCanShowRewardFromRemoteConfig: true } window || !Alive(window)) continue;
            rotation.Types.Add(window.BonusRewardLevelType);
            if (!windows.TryGetValue(window.BonusRewardLevelType, out _))
                KvxLog.LogError($"[CSAdvertisingBonusLevelButtonsFacade]: the window under {windows.KeyAt(i)} offers {window.BonusRewardLevelType}, which has no window; the rotation stops there");
        }
        _rotations[facade] = rotation;
        facade.OnShowRewardBonusLevel
            .Subscribe((System: this, Facade: facade, Windows: windows, Rotation: rotation), static (_, s) => s.System.Step(s.Windows, s.Rotation))
            .AddTo(facade.LifetimeDisposables);
    }

    // The checks run in this order: the availability question comes only once the cool-down and the running bonus allow.
    private void Step(BonusLevelButtonsTypeObjects windows, BonusOfferRotation rotation)
    {
        if (!rotation.TryPeek(out var type)) return;
        if (!windows.TryGetValue(type, out var window)) return;
        if (!window.IsTimerFinished || _world!.RewardBonusLevel.IsActive || !_advertising!.IsRewardedVideoAvailable(window.Placement)) return;
        for (var i = 0; i < windows.Count; i++)
            if (windows.ValueAt(i) is { IsShowRewardButton: true } other && Alive(other)) return;
        window.OnShowRewardBonusLevel.Execute(Unit.Default);
        rotation.Advance();
    }
}

/// <summary>A bonus that runs 30 s for a video watched to the end: its window's placement and its grant.</summary>
public abstract class CSAdvertisingTimedBonus : OnComponentSystem<CAdvertisingBonusLevelButton>
{
    private MWorld? _world;

    protected abstract BonusRewardLevelType Type { get; }

    protected abstract string Placement { get; }

    protected override async Task OnSystemEnable() => _world = await Managers.ResolveAsync<MWorld>();

    protected override void OnComponentRegistered(CAdvertisingBonusLevelButton window)
    {
        if (window.BonusRewardLevelType != Type) return;
        window.Placement = Placement;
        BonusOfferRules.SetActive(window.Effect, false);
        if (_world == null) return;
        window.ActivateBonus
            .Subscribe((Bonus: _world.RewardBonusLevel, Window: window, Type), static (_, s) => BonusOfferRules.RunTimedBonus(s.Window, s.Bonus, s.Type))
            .AddTo(window.LifetimeDisposables);
    }
}

/// <summary>The doubled income: 30 s of it for a video watched to the end.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Ads)]
public sealed class CSAdvertisingBonusLevelFirst : CSAdvertisingTimedBonus
{
    protected override BonusRewardLevelType Type => BonusRewardLevelType.First;

    protected override string Placement => AdPlacements.BonusX2Reward;
}

/// <summary>The saw's boosted speed: 30 s of it for a video watched to the end.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Ads)]
public sealed class CSAdvertisingBonusLevelThird : CSAdvertisingTimedBonus
{
    protected override BonusRewardLevelType Type => BonusRewardLevelType.Third;

    protected override string Placement => AdPlacements.BonusSpeedReward;
}

/// <summary>
/// Money at once: half the saw's upgrade price, fixed when the offer opens, so the amount shown is the amount paid
/// even when the saw is upgraded while the video plays.
/// </summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Ads)]
public sealed class CSAdvertisingBonusLevelSecond : OnComponentSystem<CAdvertisingBonusLevelButton>
{
    private MWorld? _world;
    private MConfig? _config;
    private MData? _data;
    private int _money;

    protected override async Task OnSystemEnable()
    {
        _world = await Managers.ResolveAsync<MWorld>();
        _config = await Managers.ResolveAsync<MConfig>();
        _data = await Managers.ResolveAsync<MData>();
    }

    /// <summary>What the open money offer pays.</summary>
    public int Money => _money;

    protected override void OnComponentRegistered(CAdvertisingBonusLevelButton window)
    {
        if (window.BonusRewardLevelType != BonusRewardLevelType.Second) return;
        window.Placement = AdPlacements.BonusMoneyReward;
        if (_world == null || _config?.GameConfig == null || _data == null)
        {
            KvxLog.LogError("[CSAdvertisingBonusLevelSecond]: a manager is missing; the money offer pays nothing");
            return;
        }
        var bindings = window.LifetimeDisposables;
        window.IsTimerStartShow
            .Where(static open => open)
            .Subscribe((System: this, Window: window), static (_, s) => s.System.Price(s.Window))
            .AddTo(bindings);
        window.ActivateBonus.Subscribe((System: this, Window: window), static (_, s) => s.System.Pay(s.Window)).AddTo(bindings);
    }

    private void Price(CAdvertisingBonusLevelButton window)
    {
        var sawLevel = _world!.Saw?.Level ?? 1;
        _money = BonusOfferRules.MoneyOffer(_config!.GameConfig!, sawLevel);
        if (Alive(window.CountMoney)) window.CountMoney!.Text = "+" + FormatNumbers.Trim(_money);
    }

    private void Pay(CAdvertisingBonusLevelButton window)
    {
        var bonus = _world!.RewardBonusLevel;
        bonus.BonusRewardLevelType = BonusRewardLevelType.Second;
        if (_world.UIMediator?.FlightMoneys is { } flight && Alive(flight)) flight.FlightMoneyAnimation.Execute(Unit.Default);
        _data!.MoneyData.Money.Value += _money;
        BonusOfferRules.SetActive(window.FreeReward, false);
        window.TimerTween.Kill();
        window.KillBounce();
        BonusOfferRules.SetActive(window.TimerStartObject, false);
        BonusOfferRules.SetActive(window.TimerLeftObject, true);
        window.TimerLeft.FillAmount = 1f;
        window.ButtonImage.RaycastTarget = false;
        window.Hide();
    }
}

/// <summary>The rules the offer systems share.</summary>
public static class BonusOfferRules
{
    /// <summary>How long the doubled income and the saw's boost run.</summary>
    public const int BonusSeconds = 30;

    private static readonly string[] SecondTexts = Enumerable.Range(0, BonusSeconds + 1).Select(static s => s.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The remote switch of a bonus: the doubled income is on by default, the other two off.</summary>
    public static bool IsSwitchedOn(AdvertisingConfig config, BonusRewardLevelType type) => type switch
    {
        BonusRewardLevelType.First => config.IsBonusX2Reward,
        BonusRewardLevelType.Second => config.IsBonusSoftReward,
        BonusRewardLevelType.Third => config.IsBonusBoostReward,
        _ => false,
    };

    /// <summary>The money offer at saw level <paramref name="sawLevel"/>: half its upgrade price, rounded down.</summary>
    public static int MoneyOffer(GameConfig tables, int sawLevel) => ReadGameDataConfig.GetCost(tables.Upgrade, sawLevel) / 2;

    /// <summary>A remote number of seconds; one below 0 is an error and, like 0, ends at once.</summary>
    public static int Seconds(int value, string name)
    {
        if (value >= 0) return value;
        KvxLog.LogError($"[BonusOffers]: the remote {name} is {value}; it ends at once");
        return 0;
    }

    /// <summary>The seconds shown for a ring at <paramref name="share"/> of the bonus: to the nearest, halves to even.</summary>
    public static int SecondsLeft(float share) => (int)Math.Round(share * BonusSeconds, MidpointRounding.ToEven);

    /// <summary>Grants the doubled income or the boost: 30 s of it, counted down on the window, which then slides out.</summary>
    public static void RunTimedBonus(CAdvertisingBonusLevelButton window, IRewardBonusLevel bonus, BonusRewardLevelType type)
    {
        bonus.BonusRewardLevelType = type;
        bonus.Activate.Execute(Unit.Default);
        window.Show();
        SetActive(window.FreeReward, false);
        SetActive(window.AdReward, false);
        window.TimerTween.Kill();
        window.KillBounce();
        SetActive(window.TimerStartObject, false);
        SetActive(window.TimerLeftObject, true);
        if (SceneObject.Alive(window.TimerLeftObject)) window.TimerLeftObject.Transform.PunchTransform();
        window.TimerLeft.FillAmount = 1f;
        SetActive(window.Effect, true);
        window.ButtonImage.RaycastTarget = false;
        window.ShownSecond = -1;
        window.IsBonusRunning = true;
        ShowLeft(window, 1f);
        window.TimerTween = Tween.Virtual(1f, 0f, BonusSeconds, share => ShowLeft(window, share))
            .SetEase(Ease.Linear)
            .OnComplete(() =>
            {
                window.IsBonusRunning = false;
                bonus.Deactivate.Execute(Unit.Default);
                SetActive(window.Effect, false);
                if (Component.Alive(window)) window.Hide();
            });
    }

    // The text changes once a second, from strings made once, so a running bonus allocates nothing per frame.
    private static void ShowLeft(CAdvertisingBonusLevelButton window, float share)
    {
        if (!Component.Alive(window)) return;
        window.TimerLeft.FillAmount = share;
        var seconds = Math.Clamp(SecondsLeft(share), 0, BonusSeconds);
        if (seconds == window.ShownSecond) return;
        window.ShownSecond = seconds;
        window.TextLeft.Text = SecondTexts[seconds];
    }

    internal static void SetActive(SceneObject? node, bool active)
    {
        if (SceneObject.Alive(node)) node!.SetActive(active);
    }
}

/// <summary>The bonuses in line and the position of the next.</summary>
public sealed class BonusOfferRotation
{
    public List<BonusRewardLevelType> Types { get; } = new();

    public int Stage { get; private set; }

    public bool TryPeek(out BonusRewardLevelType type)
    {
        type = default;
        if (Types.Count == 0) return false;
        type = Types[Stage];
        return true;
    }

    /// <summary>The next bonus comes in line, the first again after the last.</summary>
    public void Advance() => Stage = Stage + 1 >= Types.Count ? 0 : Stage + 1;
}
