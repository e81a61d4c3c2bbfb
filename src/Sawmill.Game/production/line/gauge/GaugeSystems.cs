/*
 * Turns held input into the saw's heat, and that heat into the saw's acceleration flag, tint and
 * overheat stage, with two systems that meet only in the saw's reactive properties. An accepted
 * tap works out the next step from the current fill and starts a rising tween, whose completion
 * starts a delayed falling one; both publish the fill through OverheatProgress as they run. The
 * gauge system also raises and clears IsOverheated, which the saw system reads before it
 * interprets the progress. A gauge holds one tween at a time, so a tap kills the old one before it
 * starts its own.
 */
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Components.Saw;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.Utils.Const;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Helpers;
using Kelvane.Drovanel.Utils.Interfaces;
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Utilities.Logger;
using Kelvane.Modules.Vibration;
using Ostrel.Core;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Tweening;

namespace Kelvane.Drovanel.Systems;

/// <summary>
/// The tap gauge: holding the screen registers at most one tap per 0.1 s, each raising the gauge one step; the
/// gauge falls back on its own, and a full gauge overheats the saw until it has cooled below 0.3.
/// </summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Line)]
public sealed class CSUIAutoClick : OnComponentSystem<CUIAutoTap>
{
    public const string TapVibration = "UIButtonClick";

    private MWorld? _world;
    private MInput? _input;
    private MData? _data;
    private MConfig? _config;
    private MVibrations? _vibrations;
    private readonly Dictionary<CUIAutoTap, IDisposable> _rewardSubscriptions = new();
    private readonly Dictionary<CUIAutoTap, GaugeCallbacks> _callbacks = new();

    /// <summary>
    /// Each field stays null until its await has finished, and the methods below accept that:
    /// without data or config the gauge gets 20 steps, without world or input it counts no taps,
    /// without vibrations it is silent.
    /// </summary>
    protected override async Task OnSystemEnable()
    {
        _world = await Managers.ResolveAsync<MWorld>();
        _input = await Managers.ResolveAsync<MInput>();
        _data = await Managers.ResolveAsync<MData>();
        _config = await Managers.ResolveAsync<MConfig>();
        _vibrations = await Managers.ResolveAsync<MVibrations>();
    }

    protected override void OnComponentRegistered(CUIAutoTap gauge)
    {
        // Comes before the tap subscription because NextCountTap divides by the step set here.
        CalculateCountMaxTapToFullProgress(gauge);
        SubscribeOnClickRegistration(gauge, _world?.Saw);
        SubscribeOnSpeedBoostBonusLevel(gauge);
    }

    protected override void OnComponentUnregistered(CUIAutoTap gauge)
    {
        // A tween left running would go on writing to this gauge and reporting its fill to the
        // saw.
        gauge.Tween.Kill();
        _callbacks.Remove(gauge);
        // The reward outlives the widget: its subscriptions must not reach a gauge that has gone.
        if (_rewardSubscriptions.Remove(gauge, out var rewards)) rewards.Dispose();
    }

    /// <summary>Steps of a full gauge at an Upgrade level: 20 at level 1 up to 75 at the last row, clamped.</summary>
    public static int MaxTapAt(int upgradeLevel, int upgradeRows) =>
        (int)Mathematics.Remap(1f, upgradeRows, AutoClickConst.MIN_CLICK, AutoClickConst.MAX_CLICK, upgradeLevel);

    /// <summary>The step a tap heads for: the step nearest to the fill (halves to even), plus one.</summary>
    public static int NextCountTap(float fill, float step) => (int)Math.Round(fill / step, MidpointRounding.ToEven) + 1;

    private void CalculateCountMaxTapToFullProgress(CUIAutoTap gauge)
    {
        var rows = _config?.GameConfig?.Upgrade.Count ?? 0;
        if (_data?.ButtonBuy.Data.GetValueOrDefault(ShopType.Upgrade) is not { } upgrade || rows == 0)
        {
            KvxLog.LogError("[CSUIAutoClick]: no Upgrade level or table; the gauge uses its shortest length");
            SetMaxTap(gauge, AutoClickConst.MIN_CLICK);
            return;
        }
        // A new level changes only MaxTap and Step, not the fill. The next tap counts from the
        // fill again, so at fill 0.5 it heads for step 11 of 20, or step 21 of 40.
        upgrade.Subscribe(level => SetMaxTap(gauge, MaxTapAt(level, rows))).AddTo(gauge.LifetimeDisposables);
    }

    private static void SetMaxTap(CUIAutoTap gauge, int maxTap)
    {
        gauge.MaxTap = maxTap;
        gauge.Step = 1f / maxTap;
    }

    /// <summary>
    /// The saw is taken once, at registration, and every tap of this gauge goes to that saw, so it
    /// must exist before the gauge registers.
    /// </summary>
    private void SubscribeOnClickRegistration(CUIAutoTap gauge, ISaw? saw)
    {
        if (_input is not { } input || _world is not { } world || saw == null)
        {
            KvxLog.LogError("[CSUIAutoClick]: the gauge registered before the saw or without input; taps are not counted");
            return;
        }
        var map = world.MapService;
        // The map filter stands before the throttle, so a hold over the open map neither taps nor
        // starts the 0.1 s window.
        input.OnInputHold
            .Where(map, static (_, m) => !m.IsShowMap.Value)
            .ThrottleFirst(TimeSpan.FromSeconds(AutoClickConst.HOLD_DELAY))
            .Subscribe(_ => RegisterTap(gauge, saw))
            .AddTo(gauge.LifetimeDisposables);
    }

    /// <summary>
    /// While the third bonus reward is active RegisterTap ignores taps; with no world or no reward
    /// this is false.
    /// </summary>
    private bool IsStartRewardBonusLevel =>
        _world?.RewardBonusLevel is { IsActive: true, BonusRewardLevelType: BonusRewardLevelType.Third };

    /// <summary>
    /// Ignored taps return before the tween is killed, so holding the screen cannot interrupt the
    /// cooling of a full gauge.
    /// </summary>
    private void RegisterTap(CUIAutoTap gauge, ISaw saw)
    {
        if (gauge.IsFull.Value || IsStartRewardBonusLevel) return;
        _vibrations?.PlayVibration(TapVibration);
        gauge.Tween.Kill();
        // Counted from the fill, not from the last CountTap, since the rise may be cut short or
        // the gauge may have fallen. With step 0.05, fill 0.12 is 2.4 steps, rounds to 2 and heads
        // for 3; a tap at 0.11 heads for 3 as well.
        gauge.CountTap = NextCountTap(gauge.Fill, gauge.Step);
        // The gauge counts as full as soon as its last step is the target, while the fill is still
        // rising. With 20 steps, a tap at fill 0.94 (18.8, rounded to 19) is enough.
        if (gauge.CountTap >= gauge.MaxTap)
        {
            gauge.IsFull.OnNext(true);
            gauge.EnableEffects(true);
            saw.IsOverheated.OnNext(true);
        }
        AddingProgress(gauge, saw);
    }

    private void AddingProgress(CUIAutoTap gauge, ISaw saw)
    {
        var callbacks = Callbacks(gauge, saw);
        // The share of the full gauge: step 3 of 20 gives a target of 0.15.
        var target = Mathematics.Remap(0f, gauge.MaxTap, 0f, 1f, gauge.CountTap);
        gauge.Tween = FillTween(gauge, target, AutoClickConst.SPEED_UP).OnUpdate(callbacks.Rising).OnComplete(callbacks.Fall);
    }

    /// <summary>
    /// The delay is chosen when the rise completes. A full gauge waits 2 s and then needs about 4.7
    /// s to fall from 1 to 0.3 at 0.15 per second; otherwise the wait is 0.15 s, longer than the
    /// 0.1 s between held taps.
    /// </summary>
    private void DecreasingProgress(CUIAutoTap gauge, ISaw saw)
    {
        var delay = gauge.IsFull.Value ? AutoClickConst.OVERHEAT_DELAY : AutoClickConst.FALL_DELAY;
        gauge.Tween = FillTween(gauge, 0f, AutoClickConst.SPEED_DOWN).SetDelay(delay).OnUpdate(Callbacks(gauge, saw).Falling);
    }

    // Made once per gauge, so that a held touch allocates nothing per tap.
    private GaugeCallbacks Callbacks(CUIAutoTap gauge, ISaw saw)
    {
        // The callbacks capture the saw, so a cached set is reused only for the same one.
        if (_callbacks.TryGetValue(gauge, out var callbacks) && callbacks.Saw == saw) return callbacks;
        callbacks = new GaugeCallbacks(
            saw,
            () => ReportFill(gauge, saw),
            () =>
            {
                // The fill is reported first, so the saw still handles the value that crosses 0.3
                // as overheated; only then is the overheat cleared.
                ReportFill(gauge, saw);
                CheckFullProgress(gauge, saw);
            },
            () => DecreasingProgress(gauge, saw));
        _callbacks[gauge] = callbacks;
        return callbacks;
    }

    private sealed record GaugeCallbacks(ISaw Saw, Action Rising, Action Falling, Action Fall);

    private static Tween FillTween(CUIAutoTap gauge, float target, float rate) =>
        Tween.To(gauge, static g => g.Fill, static (g, v) => g.Fill = v, target, rate).SetSpeedBased().SetEase(Ease.Linear);

    private static void ReportFill(CUIAutoTap gauge, ISaw saw)
    {
        saw.OverheatProgress.OnNext(gauge.Fill);
        ScaleProgress(gauge);
    }

    private void CheckFullProgress(CUIAutoTap gauge, ISaw saw)
    {
        // Runs on every falling update but acts once per overheat, on the first fill strictly
        // below 0.3; clearing IsFull also lets taps count again. The fall itself continues to 0.
        if (gauge.Fill >= AutoClickConst.MIN_PERCENT || !gauge.IsFull.Value) return;
        gauge.IsFull.OnNext(false);
        gauge.EnableEffects(false);
        saw.IsOverheated.OnNext(false);
        _vibrations?.PlayVibration(TapVibration);
    }

    private static void ScaleProgress(CUIAutoTap gauge)
    {
        if (gauge.Root is not { } root) return;
        // Grows linearly with the fill, so a half-full gauge has scale 1.125.
        var s = Mathematics.Remap(0f, 1f, 1f, AutoClickConst.MAX_SCALE_PROGRESS, gauge.Fill);
        root.LocalScale = new System.Numerics.Vector3(s, s, 1f);
    }

    private void SubscribeOnSpeedBoostBonusLevel(CUIAutoTap gauge)
    {
        if (_world?.RewardBonusLevel is not { } reward) return;
        var subscriptions = Disposable.Combine(
            reward.Activate
                .Where(reward, static (_, r) => r.BonusRewardLevelType == BonusRewardLevelType.Third)
                .Subscribe(gauge, static (_, g) => g.EnableBoostEffect(true)),
            reward.Deactivate.Subscribe(gauge, static (_, g) => g.EnableBoostEffect(false)));
        // Tied to the system as well as to the gauge's dictionary entry, so whichever ends first
        // drops the subscriptions.
        subscriptions.AddTo(LifetimeDisposables);
        if (_rewardSubscriptions.Remove(gauge, out var old)) old.Dispose();
        _rewardSubscriptions[gauge] = subscriptions;
    }
}

/// <summary>
/// The saw's heat: accelerates it above 0.3 of the gauge, tints it from 0.5 and shows its overheat stages; an
/// overheated saw shows the hard stage and loses its acceleration until the gauge has cooled.
/// </summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Line)]
public sealed class CSSawOverheat : OnComponentSystem<CSaw>
{
    private readonly string _emissionColorId = "_EmissionColor";
    private readonly string _flatRimLightAlignId = "_FlatRimLightAlign";
    private readonly string _flatRimSizeId = "_FlatRimSize";
    /// <summary>
    /// Held by the system, not by the saw: registering a saw replaces it, so it serves one saw at a
    /// time.
    /// </summary>
    private ReactiveProperty<OverheatType> _overheatEffect = new(OverheatType.Easy);
    private bool _isShowOverheatEffect;

    protected override void OnComponentRegistered(CSaw saw)
    {
        SubscribeOnPlayOverheatEffect(saw);
        CalculateOverheatProgress(saw);
    }

    private void SubscribeOnPlayOverheatEffect(CSaw saw)
    {
        _overheatEffect.Dispose();
        _overheatEffect = new ReactiveProperty<OverheatType>(OverheatType.Easy);
        _overheatEffect.AddTo(saw.LifetimeDisposables);
        // A reactive property hands its current value to a new subscriber at once. This
        // subscription therefore replaces the initial Easy before the stage subscription below
        // starts, and a cool saw begins with its effects hidden.
        saw.IsOverheated.Subscribe(overheated =>
        {
            _overheatEffect.Value = overheated ? OverheatType.Hard : OverheatType.None;
            PrintMaterial(saw, overheated ? 1f : 0f);
        }).AddTo(saw.LifetimeDisposables);
        _overheatEffect.Subscribe(stage =>
        {
            saw.SawEffectMediator?.EnableOverheatEffect(stage);
            _isShowOverheatEffect = stage != OverheatType.None;
        }).AddTo(saw.LifetimeDisposables);
    }

    private void CalculateOverheatProgress(CSaw saw) =>
        saw.OverheatProgress.Subscribe(progress => OnProgress(saw, progress)).AddTo(saw.LifetimeDisposables);

    /// <summary>
    /// Overheating takes precedence: until IsOverheated clears, the progress only fades the tint
    /// and the stage stays Hard.
    /// </summary>
    private void OnProgress(CSaw saw, float progress)
    {
        if (saw.IsOverheated.Value)
        {
            if (saw.IsAccelerated.Value) saw.IsAccelerated.OnNext(false);
            // The tint fades over the whole cooling range, from 1 at a full gauge through 0.5 at
            // progress 0.65 to 0 at 0.3.
            PrintMaterial(saw, Mathematics.Remap(AutoClickConst.MIN_PERCENT, 1f, 0f, 1f, progress));
            return;
        }
        SetAccelerateSaw(saw, progress);
        // Between 0.5 and 0.55 the saw is tinted but the stage is left alone: a rising gauge shows
        // none yet, a falling one keeps Easy until it reaches 0.5.
        if (progress > AutoClickConst.MAX_PERCENT)
        {
            PrintMaterial(saw, Mathematics.Remap(AutoClickConst.MAX_PERCENT, 1f, 0f, 1f, progress));
            SetOverheatEffectType(progress);
        }
        else if (_isShowOverheatEffect)
        {
            _overheatEffect.Value = OverheatType.None;
        }
    }

    // Exactly 0.3 keeps the state it has.
    private static void SetAccelerateSaw(CSaw saw, float progress)
    {
        var accelerated = saw.IsAccelerated.Value;
        if (progress > AutoClickConst.MIN_PERCENT && !accelerated) saw.IsAccelerated.OnNext(true);
        else if (progress < AutoClickConst.MIN_PERCENT && accelerated) saw.IsAccelerated.OnNext(false);
    }

    private void SetOverheatEffectType(float progress)
    {
        // Hard is set only through IsOverheated. Assigning the stage it already has notifies
        // nobody, so the effect objects are switched only on a change.
        if (progress > AutoClickConst.NORMAL_OVERHEAT) _overheatEffect.Value = OverheatType.Normal;
        else if (progress > AutoClickConst.EASY_OVERHEAT) _overheatEffect.Value = OverheatType.Easy;
    }

    /// <summary>White at 0 to red at 1; the rim light follows the raw value.</summary>
    private void PrintMaterial(CSaw saw, float value)
    {
        if (saw.SawEffectMediator?.Material is not { } material) return;
        // Only the colour uses the clamped value: 0.25 gives green and blue 0.75, with red staying
        // at 1.
        var a = Math.Clamp(value, 0f, 1f);
        material.SetColor(_emissionColorId, new Color(1f, 1f - a, 1f - a, 1f));
        material.SetFloat(_flatRimLightAlignId, value);
        material.SetFloat(_flatRimSizeId, value);
    }
}
