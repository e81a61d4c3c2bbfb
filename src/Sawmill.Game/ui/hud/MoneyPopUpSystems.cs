/*
 * Shows two short HUD effects: money amounts rising from cut pieces and bar icons jumping to a
 * building. Each system resolves its managers when enabled, subscribes on registration to a source
 * of events, and drops an event while something it needs is missing. For an event it converts
 * world or widget positions to the local space of the component's root, takes a widget from the
 * pool through the current SpawnUI factory, and animates it. When the tween completes, the widget
 * goes back to the pool. MoneyPopUp holds the amount, colour and text rules for the money effect.
 */
using System.Numerics;
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.Configs;
using Kelvane.Drovanel.UI;
using Kelvane.Drovanel.Utils.Const;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Helpers;
using Kelvane.Drovanel.Utils.Interfaces;
using Kelvane.Drovanel.Utils.Structs;
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Architecture.Pool;
using Kelvane.Modules.Utilities.Logger;
using Kelvane.Modules.Vibration;
using Ostrel.Core;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Tweening;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.HUD;

/// <summary>The amount a money pop-up shows for one piece.</summary>
public static class MoneyPopUp
{
    /// <summary>
    /// The Add multiplier of the piece's level times the Income multiplier of the shop's Income level (both clamped,
    /// single precision), doubled while an ad-paid bonus runs, then rounded half to even.
    /// </summary>
    public static long CalculateAmountMoney(GameConfig tables, int pieceLevel, int incomeLevel, bool isBonusActive)
    {
        var m = ReadGameDataConfig.GetMultiply(tables.Add, pieceLevel) * ReadGameDataConfig.GetMultiply(tables.Income, incomeLevel);
        // Doubling comes before rounding, so the fraction counts: multipliers 1.5 and 3 give 4.5,
        // which rounds to 4 without the bonus but becomes 9 with it, not 8.
        if (isBonusActive) m *= 2f;
        return (long)MathF.Round(m, MidpointRounding.ToEven);
    }

    /// <summary>The gold pop-up belongs to the doubled-income bonus only.</summary>
    public static bool IsGold(IRewardBonusLevel bonus) => bonus.IsActive && bonus.BonusRewardLevelType == BonusRewardLevelType.First;

    public static string Text(long amount) => FormatNumbers.Trim(amount) + UIConst.MONEY_SIGN;
}

/// <summary>A pop-up of the money each regular piece earns rises from where it was cut.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Hud)]
public sealed class CSUIMoneyManagement : OnComponentSystem<CUIMoneyManagement>
{
    public const float RiseDuration = 1.25f;
    public const float FadeDuration = 1.75f;

    private MWorld? _world;
    private MConfig? _config;
    private MCamera? _camera;
    private MPool? _pool;
    private MData? _data;

    protected override async Task OnSystemEnable()
    {
        _world = await Managers.ResolveAsync<MWorld>();
        _config = await Managers.ResolveAsync<MConfig>();
        _camera = await Managers.ResolveAsync<MCamera>();
        _pool = await Managers.ResolveAsync<MPool>();
        _data = await Managers.ResolveAsync<MData>();
    }

    protected override void OnComponentRegistered(CUIMoneyManagement management)
    {
        // The truck is reached through the world, so without it there is nothing to subscribe to.
        // The inner subscription is made once a truck is handed over, and it shares the
        // component's lifetime with the wait itself.
        if (_world == null) return;
        TruckAwait.WhenTruck(_world, management.LifetimeDisposables, truck => truck.UpdateProgress
            .Subscribe((this, management), static (piece, s) => s.Item1.ShowPopUp(s.Item2, piece))
            .AddTo(management.LifetimeDisposables));
    }

    private void ShowPopUp(CUIMoneyManagement management, ObjectInTruck piece)
    {
        if (_world == null || _config?.GameConfig is not { } tables || _camera == null || _pool == null || _data == null) return;
        var factory = SpawnUI.Current;
        // The piece's object may already be destroyed when the event arrives, and its position is
        // read just below.
        if (factory == null || !SceneObject.Alive(piece.GameObject)) return;

        var piecePosition = piece.GameObject.Transform.Position;
        // The pop-up lines up with the saw along X when there is one, and takes Y and Z from the
        // piece. Without a saw the piece's own X is used.
        var x = _world.Saw?.Position.X ?? piecePosition.X;
        var pixel = CanvasPoints.WorldToPixel(_camera.MainCamera, new Vector3(x, piecePosition.Y, piecePosition.Z));
        var root = management.RootTransform;
        // The root is both the parent of the pop-up and the space of its position, so the pixel
        // has to be converted against this same transform.
        var local = CanvasPoints.PixelToLocal(root, pixel);

        var bonus = _world.RewardBonusLevel;
        var popUp = MoneyPopUp.IsGold(bonus) ? factory.CreateGoldMoney(_pool, local, root) : factory.CreateMoney(_pool, local, root);
        if (popUp == null) return;
        var income = _data.ButtonBuy.Data[ShopType.Income].Value;
        popUp.Text.Text = MoneyPopUp.Text(MoneyPopUp.CalculateAmountMoney(tables, piece.Level, income, bonus.IsActive));
        // The scale is that of the stacked frame: a 1920 by 1080 window has a canvas 607.5 units
        // tall, which against 1400 gives about 0.43.
        StartAnimation(popUp, _pool, HudFit.ScaleFor(UiSystem.Get(Runtime)));
    }

    // Rises by a fixed distance in canvas units, so it looks the same at every window width; in a short window it
    // shrinks with the HUD, as its root spans the whole window rather than the fitted content.
    private static void StartAnimation(CUIMoney popUp, MPool pool, float scale)
    {
        // Pop-ups are reused and the last run faded this one to 0, so alpha must be restored
        // before the new fade starts.
        popUp.CanvasGroup.Alpha = 1f;
        popUp.Transform.LocalScale = new Vector3(scale, scale, 1f);
        // The rise and the fade start together, but the fade is longer. The pop-up therefore
        // stands still at the top for its last 0.5 while it finishes fading, and the sequence
        // completes after 1.75.
        Tween.Sequence()
            .Append(popUp.Transform.TweenLocalMoveBy(new Vector3(0f, UIConst.MONEY_POP_UP_RISE * scale, 0f), RiseDuration).SetEase(Ease.OutSine))
            .Join(Tween.To(popUp.CanvasGroup, static g => g.Alpha, static (g, a) => g.Alpha = a, 0f, FadeDuration).SetEase(Ease.OutSine))
            .OnComplete(() =>
            {
                // The pop-up can be destroyed while the sequence runs, so only a live one is
                // returned to the pool.
                if (Component.Alive(popUp)) pool.Despawn(popUp);
            });
    }
}

/// <summary>A bar icon jumps from the build button to the building that takes the bars.</summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Hud)]
public sealed class CSUIBarManagement : OnComponentSystem<CUIBarManagement>
{
    public const float JumpDuration = 0.5f;
    public const string Vibration = "UIButtonClick";

    private MPool? _pool;
    private MCamera? _camera;
    private MVibrations? _vibrations;

    protected override async Task OnSystemEnable()
    {
        _pool = await Managers.ResolveAsync<MPool>();
        _camera = await Managers.ResolveAsync<MCamera>();
        _vibrations = await Managers.ResolveAsync<MVibrations>();
    }

    protected override void OnComponentRegistered(CUIBarManagement management)
    {
        management.Create
            .Subscribe((this, management), static (target, s) => s.Item1.Jump(s.Item2, target))
            .AddTo(management.LifetimeDisposables);
    }

    private void Jump(CUIBarManagement management, Vector3 target)
    {
        // Played ahead of the checks, so the vibration does not depend on whether an icon can be
        // created.
        _vibrations?.PlayVibration(Vibration);
        if (_pool == null || _camera == null || SpawnUI.Current is not { } factory) return;
        var root = management.RootTransform;
        // The start comes from a widget and the end from a point in the world, but both become
        // local positions under the root, because the jump tween moves the icon in local space.
        var start = CanvasPoints.PixelToLocal(root, CanvasPoints.PixelOf(management.From));
        var icon = factory.CreateBar(_pool, start, root);
        if (icon == null) return;
        // Sets full size whatever scale the pooled icon was left with.
        icon.LocalScale = Vector3.One;
        var end = CanvasPoints.PixelToLocal(root, CanvasPoints.WorldToPixel(_camera.MainCamera, target));
        // The completion callback captures this local, so the icon returns to the same pool it was
        // taken from.
        var pool = _pool;
        icon.TweenLocalJump(end, UIConst.BAR_JUMP_HEIGHT, 1, JumpDuration).SetEase(Ease.InSine).OnComplete(() =>
        {
            if (Component.Alive(icon)) pool.Despawn(icon);
        });
    }
}
