/*
 * Two systems drive a roulette wheel through the commands and state held on its component. A Spin
 * command runs a swing back, a per-frame motion and a centring tween in turn, then fires GetReward
 * with the same sector. The second system answers that command, waits for the reward card, grants
 * the prize and counts the spin. IsSpin links them: the first system raises it and the second
 * lowers it, so it spans the whole run from swing to grant.
 */
using System.Numerics;
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Utilities.Logger;
using Ostrel.Core;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Tweening;

namespace Kelvane.Drovanel.Roulette;

/// <summary>
/// Turns a wheel onto its drawn sector: a swing back, the free motion, then the centring with a small overshoot;
/// the glow shows while the wheel is spinning.
/// </summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Meta)]
public sealed class CSUIRouletteSpin : OnComponentSystem<CUIRoulette>
{
    /// <summary>
    /// Positive turns about z are counter-clockwise, so the swing back goes clockwise.
    /// </summary>
    public const float ChargeDegrees = -50f;
    public const float ChargeSeconds = 0.4f;
    public const float CentringDelay = 0.1f;
    public const float CentringSeconds = 0.5f;

    private MConfig? _config;

    protected override async Task OnSystemEnable()
    {
        await base.OnSystemEnable();
        _config = await Managers.ResolveAsync<MConfig>();
    }

    protected override void OnComponentRegistered(CUIRoulette roulette)
    {
        roulette.Spin.Subscribe((System: this, Roulette: roulette), static (sector, s) => s.System.StartSpin(s.Roulette, sector).Forget("a roulette spin"))
            .AddTo(roulette.LifetimeDisposables);
        // Subscribing delivers the current value at once, so an idle wheel has its glow hidden
        // from registration.
        roulette.IsSpin.Subscribe(roulette, static (spin, r) => r.FxSpin?.SetActive(spin)).AddTo(roulette.LifetimeDisposables);
    }

    /// <summary>
    /// The per-frame subscription is not tied to the wheel's lifetime disposables; left undisposed,
    /// it would go on turning the disc of an unregistered wheel.
    /// </summary>
    protected override void OnComponentUnregistered(CUIRoulette roulette)
    {
        roulette.SpinDisposable?.Dispose();
        roulette.SpinDisposable = null;
    }

    private async Task StartSpin(CUIRoulette roulette, CUIWeightedItem sector)
    {
        if (_config?.RouletteScreenConfig is not { } config)
        {
            KvxLog.LogError("[CSUIRouletteSpin]: the roulette's configuration is missing; the wheel does not turn");
            return;
        }
        roulette.IsSpin.OnNext(true);
        roulette.SpinDisposable?.Dispose();
        roulette.SpinDisposable = null;
        var angle = sector.Angle;
        await roulette.SpinTransform.TweenRotateAround(Vector3.UnitZ, ChargeDegrees, ChargeSeconds).SetEase(Ease.OutSine).AwaitCompletion();
        if (!Component.Alive(roulette)) return;
        // With eight sectors a slice spans 45 degrees and the first middle is 22.5, so an offset
        // bound of 20 aims between 2.5 and 42.5, inside the slice.
        var offset = angle + roulette.Runtime.Random.Range(-config.OffsetAngle, config.OffsetAngle);
        var motion = new RouletteMotion(roulette.Angle, offset, config.MinSpeed, config.MaxSpeed, config.MaxTime);
        roulette.SpinDisposable = Observable.EveryUpdate()
            .Subscribe((System: this, Roulette: roulette, Sector: sector, Motion: motion, Angle: angle), static (_, s) =>
            {
                var speed = s.Motion.Step(s.Roulette.Angle, Time.DeltaTime, out var stop);
                Turn(s.Roulette, speed);
                // StopSpin disposes this subscription before its first await, so no further step
                // runs during the centring.
                if (stop) s.System.StopSpin(s.Roulette, s.Sector, s.Angle).Forget("stopping the roulette");
            });
    }

    private static void Turn(CUIRoulette roulette, float degrees)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));
        roulette.SpinTransform.LocalRotation *= turn;
        if (roulette.SawTransform != null) roulette.SawTransform.LocalRotation *= Quaternion.Conjugate(turn);
    }

    private async Task StopSpin(CUIRoulette roulette, CUIWeightedItem sector, float angle)
    {
        roulette.SpinDisposable?.Dispose();
        roulette.SpinDisposable = null;
        // Sector angles run clockwise from the top, so turning the disc counter-clockwise by the
        // same angle brings the middle to the top. The second of eight sectors, at 67.5, rests
        // with the disc at 67.5.
        var rest = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * (MathF.PI / 180f));
        await roulette.SpinTransform.TweenLocalRotate(rest, CentringSeconds).SetDelay(CentringDelay).SetEase(Ease.OutBack).AwaitCompletion();
        if (!Component.Alive(roulette)) return;
        // The prize is the sector handed over with the Spin command; the resting angle is not read
        // back.
        roulette.GetReward.Execute(sector);
    }
}

/// <summary>
/// Grants the sector the wheel came to rest on, once its blink and the reward card have played; then counts the
/// spin and hands the dialog back.
/// </summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Meta)]
public sealed class CSUIRouletteGetReward : OnComponentSystem<CUIRoulette>
{
    private MData? _data;
    private MConfig? _config;
    private MWorld? _world;

    protected override async Task OnSystemEnable()
    {
        await base.OnSystemEnable();
        _data = await Managers.ResolveAsync<MData>();
        _config = await Managers.ResolveAsync<MConfig>();
        _world = await Managers.ResolveAsync<MWorld>();
    }

    protected override void OnComponentRegistered(CUIRoulette roulette) =>
        roulette.GetReward.Subscribe((System: this, Roulette: roulette), static (sector, s) => s.System.GetReward(s.Roulette, sector).Forget("a roulette reward"))
            .AddTo(roulette.LifetimeDisposables);

    private async Task GetReward(CUIRoulette roulette, CUIWeightedItem sector)
    {
        // Type and city are read before the wait, so later changes to the sector cannot alter the
        // grant.
        var type = sector.RouletteRewardType;
        var city = sector.CityType;
        sector.StartBlinkAnimation();
        var card = roulette.RewardElement;
        card.StartBounceAnimation(sector);
        // With the card's default timing this takes 0.4 + 1.2 + 0.5 = 2.1 seconds, longer than the
        // one-second blink.
        await Frames.WaitUntil(() => !card.IsBouncing);
        if (_data == null || _config?.RouletteScreenConfig is not { } config || _world == null)
        {
            KvxLog.LogError($"[CSUIRouletteGetReward]: a manager is missing; {type} is not granted");
        }
        else
        {
            // These two types skip the multiplier lookup, which would log an error for a type
            // without an entry.
            var multiplier = type is RouletteRewardType.SpecialSkin or RouletteRewardType.TimberLevelUp ? 0f : config.GetRewardMultiplier(type);
            RouletteGrants.Grant(_data, _config, _world, type, city, multiplier);
            // Runs before the count goes up, so its subscribers still see the number of earlier
            // spins.
            _world.RouletteService.ReceivedReward.Execute(type);
            _data.CountSpin.Value += 1;
        }
        // Reached after a missing manager too, so a spin without a grant still ends.
        roulette.IsSpin.OnNext(false);
    }
}
