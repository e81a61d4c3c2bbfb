using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Kelvane.Drovanel.Advertising;
using Kelvane.Drovanel.Utils.Enums;
using Ostrel.Core;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Tweening;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.Components.UI;

/// <summary>
/// The ad-paid bonus buttons of the HUD; <see cref="OnShowRewardBonusLevel"/> offers the next bonus of the
/// rotation, whose order is the entry order of <see cref="BonusLevelButtonsTypeObjects"/>.
/// </summary>
public sealed class CAdvertisingBonusLevelsButtonsFacade : EntityComponent<CAdvertisingBonusLevelsButtonsFacade>
{
    public ReactiveCommand OnShowRewardBonusLevel { get; } = new();

    /// <summary>One window per bonus; none in a HUD without the offers.</summary>
    public BonusLevelButtonsTypeObjects? BonusLevelButtonsTypeObjects { get; set; }
}

/// <summary>
/// The offer window of each bonus, in the order they were entered. Two parallel arrays, so that a cloned HUD maps
/// them to its own windows.
/// </summary>
public sealed class BonusLevelButtonsTypeObjects : Component
{
    private BonusRewardLevelType[] _keys = [];
    private CAdvertisingBonusLevelButton?[] _values = [];

    public int Count => _keys.Length;

    public BonusRewardLevelType KeyAt(int index) => _keys[index];

    public CAdvertisingBonusLevelButton? ValueAt(int index) => _values[index];

    /// <summary>Adds the bonus's window at the end, or replaces it in its place; set while the template is built.</summary>
    public void Set(BonusRewardLevelType type, CAdvertisingBonusLevelButton? window)
    {
        var index = Array.IndexOf(_keys, type);
        if (index >= 0)
        {
            _values[index] = window;
            return;
        }
        _keys = [.. _keys, type];
        _values = [.. _values, window];
    }

    public bool TryGetValue(BonusRewardLevelType type, [NotNullWhen(true)] out CAdvertisingBonusLevelButton? window)
    {
        var index = Array.IndexOf(_keys, type);
        window = index >= 0 ? _values[index] : null;
        return window != null && Alive(window);
    }
}

/// <summary>
/// The window that offers one ad-paid bonus: it slides in from the right edge, drains its ring over the offer's
/// time and, once the video paid, shows the seconds the bonus still runs.
/// </summary>
public sealed class CAdvertisingBonusLevelButton : EntityComponent<CAdvertisingBonusLevelButton>
{
    public CAdvertisingBonusLevelButton() => Video = new RewardedVideoButtonCore(OnShowFullRewardVideo, OnCanceledRewardVideo);

    /// <summary>Local X of the window in view; 0 is its place beyond the edge.</summary>
    public const float ShownX = -265f;
    public const float SlideDuration = 0.25f;

    public BonusRewardLevelType BonusRewardLevelType { get; set; }

    /// <summary>The rewarded-video placement, set by the bonus's system.</summary>
    public string Placement
    {
        get => Video.Placement;
        set => Video.Placement = value;
    }

    /// <summary>The wait for this window's video and its outcome.</summary>
    public RewardedVideoButtonCore Video { get; }

    public Button Button { get; set; } = null!;

    /// <summary>The image that takes the window's touches.</summary>
    public Image ButtonImage { get; set; } = null!;

    /// <summary>The sliding part.</summary>
    public Transform Background { get; set; } = null!;

    /// <summary>The offer's ring.</summary>
    public Image TimerStart { get; set; } = null!;

    /// <summary>The ring of a running bonus.</summary>
    public Image TimerLeft { get; set; } = null!;

    public Label TextLeft { get; set; } = null!;

    /// <summary>The amount of a money offer; none on the other windows.</summary>
    public Label? CountMoney { get; set; }

    public SceneObject TimerStartObject { get; set; } = null!;

    public SceneObject TimerLeftObject { get; set; } = null!;

    /// <summary>What shows while the doubled income runs; none on the other windows.</summary>
    public SceneObject? Effect { get; set; }

    /// <summary>The video mark, shown with every offer.</summary>
    public SceneObject AdReward { get; set; } = null!;

    /// <summary>The free mark, hidden with every offer.</summary>
    public SceneObject FreeReward { get; set; } = null!;

    /// <summary>The window is in view: set as it starts sliding in, cleared once it has slid out.</summary>
    public bool IsShowRewardButton { get; set; }

    /// <summary>The shared cool-down has ended.</summary>
    public bool IsTimerFinished { get; set; }

    /// <summary>The bonus's remote switch is on.</summary>
    public bool IsCanShowRewardFromRemoteConfig { get; set; }

    /// <summary>An offer of this window is open.</summary>
    public ReactiveProperty<bool> IsTimerStartShow { get; } = new(false);

    public ReactiveCommand ActivateBonus { get; } = new();

    /// <summary>Opens an offer in this window now, without any check.</summary>
    public ReactiveCommand OnShowRewardBonusLevel { get; } = new();

    /// <summary>A video of this window was watched to the end.</summary>
    public ReactiveCommand OnShowFullRewardVideo { get; } = new();

    /// <summary>A video of this window closed without its reward, or was refused.</summary>
    public ReactiveCommand OnCanceledRewardVideo { get; } = new();

    /// <summary>The ring's tween: the offer's time, or the running bonus.</summary>
    public Tween TimerTween { get; set; }

    public Tween BounceTween { get; set; }

    public Tween SlideTween { get; set; }

    /// <summary>The bounce's next round, made once so that bouncing allocates nothing.</summary>
    internal Action? BounceAgain { get; set; }

    /// <summary>A timed bonus of this window runs.</summary>
    internal bool IsBonusRunning { get; set; }

    /// <summary>The last whole second shown by <see cref="TextLeft"/>; -1 for none.</summary>
    internal int ShownSecond { get; set; } = -1;

    public Tween Show()
    {
        IsShowRewardButton = true;
        return Slide(ShownX, Ease.OutCirc);
    }

    public Tween Hide()
    {
        var slide = Slide(0f, Ease.InCirc);
        HideAfterSlide ??= () => IsShowRewardButton = false;
        return slide.OnComplete(HideAfterSlide);
    }

    private Action? HideAfterSlide { get; set; }

    /// <summary>
    /// A short punch of the window's scale 5 s from now (<paramref name="extraDelay"/> later for the first), and
    /// again 5 s after each punch ends, until <see cref="KillBounce"/>.
    /// </summary>
    public void BounceWindow(float extraDelay = 0f)
    {
        KillBounce();
        BounceAgain ??= () =>
        {
            if (Alive(this) && Alive(Background)) BounceTween = Bounce(0f);
        };
        BounceTween = Bounce(extraDelay);
    }

    public void KillBounce()
    {
        BounceTween.Kill();
        if (Alive(Background)) Background.LocalScale = Vector3.One;
    }

    public const float BounceDelay = 5f;
    public const float BounceDuration = 0.5f;
    private static readonly Vector3 BounceAmplitude = new(0.1f);

    private Tween Bounce(float extraDelay) =>
        Background.TweenPunchScale(BounceAmplitude, BounceDuration, vibrato: 1, elasticity: 1f)
            .SetEase(Ease.Linear)
            .SetDelay(BounceDelay + extraDelay)
            .OnComplete(BounceAgain);

    // A new slide takes over from the one under way, so a slide out never clears the flag of a window sliding back in.
    private Tween Slide(float x, Ease ease)
    {
        SlideTween.Kill();
        SlideTween = Background.TweenLocalMoveX(x, SlideDuration).SetEase(ease);
        return SlideTween;
    }
}
