using System.Globalization;
using System.Numerics;
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.Flow;
using Kelvane.Drovanel.UI;
using Kelvane.Drovanel.Utils.Const;
using Kelvane.Drovanel.Utils.Data;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Helpers;
using Kelvane.Gui;
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Utilities.Logger;
using Ostrel.Core;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Tweening;

namespace Kelvane.Drovanel.HUD;

/// <summary>
/// Runs the day's three gifts on the HUD widget from player level 5: a countdown of 5, then 10, then 15 minutes of
/// play, each ending in a gift to take through the gift pop-up. Stages and seconds left are stored, so a restart
/// resumes; the day is reset when the timer starts on a later local date.
/// </summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Meta)]
public sealed class CSUIGiftTimer : OnComponentSystem<CUIGiftTimer>
{
    private static readonly int[] StageSeconds =
        [GiftTimerConst.FiveMinTimerDelay, GiftTimerConst.TenMinTimerDelay, GiftTimerConst.FifteenMinTimerDelay];

    // "mm:ss" of every second a stage can count, made once, so the countdown's text costs nothing per second.
    private static readonly string[] Countdowns = Enumerable.Range(0, GiftTimerConst.FifteenMinTimerDelay + 1)
        .Select(static s => string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", s / 60, s % 60))
        .ToArray();

    private MData? _data;
    private MGui? _gui;
    private MConfig? _config;
    private MWorld? _world;

    /// <summary>
    /// The gift of stage <paramref name="type"/>: the add cost c times 4(k + 1), in 64 bits, plus the Upgrade price u
    /// divided by 3 − k in whole numbers; another type gives nothing.
    /// </summary>
    public static long GiftAmount(GiftTimerType type, long addCost, int upgradePrice)
    {
        var k = (int)type;
        if (k is < 0 or >= GiftTimerConst.StageCount) return 0;
        return addCost * 4L * (k + 1) + upgradePrice / (3 - k);
    }

    /// <summary>Seconds as two-digit minutes and seconds.</summary>
    public static string FormatCountdown(int seconds) =>
        seconds >= 0 && seconds < Countdowns.Length
            ? Countdowns[seconds]
            : string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", Math.Max(seconds, 0) / 60, Math.Max(seconds, 0) % 60);

    protected override async Task OnSystemEnable()
    {
        await base.OnSystemEnable();
        _data = await Managers.ResolveAsync<MData>();
        _gui = await Managers.ResolveAsync<MGui>();
        _config = await Managers.ResolveAsync<MConfig>();
        _world = await Managers.ResolveAsync<MWorld>();
    }

    protected override void OnComponentRegistered(CUIGiftTimer widget)
    {
        if (_data is not { } data || _world is not { } world)
        {
            KvxLog.LogError("[CSUIGiftTimer]: a manager is missing; no gifts are given");
            return;
        }
        var level = data.CollectorData.Data;
        if (level.Value >= GiftTimerConst.ImpressionLevel) StartTimer(widget);
        else
            level.Where(static l => l >= GiftTimerConst.ImpressionLevel).Take(1)
                .Subscribe((System: this, Widget: widget), static (_, s) => s.System.StartTimer(s.Widget))
                .AddTo(widget.LifetimeDisposables);
        widget.Next.Subscribe((System: this, Widget: widget), static (_, s) => s.System.NextStage(s.Widget)).AddTo(widget.LifetimeDisposables);
        // The map takes the widget out of view and brings it back, but only while a stage runs.
        world.MapService.IsShowMap.Skip(1).Subscribe(widget, static (shown, w) =>
        {
            if (!w.IsTimerVisible) return;
            if (shown) w.Hide();
            else w.Show();
        }).AddTo(widget.LifetimeDisposables);
    }

    protected override void OnComponentUnregistered(CUIGiftTimer widget)
    {
        widget.ButtonDisposable?.Dispose();
        widget.ButtonDisposable = null;
        widget.ShakeTween.Kill();
        widget.TimerTween.Kill();
    }

    /// <summary>Resets a new day's stages, then runs the stored stage unless the day's gifts are all taken.</summary>
    private void StartTimer(CUIGiftTimer widget)
    {
        var data = _data!;
        var now = GameClock.LocalNow;
        if (data.GiftTimerShowDate.Value.Date != now.Date)
        {
            data.GiftTimerShowDate.OnNext(now);
            data.GiftTimerStage.OnNext(0);
            data.GiftTime.OnNext(0);
            data.GiftTimerIsComplete.OnNext(false);
        }
        var stage = data.GiftTimerStage.Value;
        if (stage < 0)
        {
            KvxLog.LogError($"[CSUIGiftTimer]: the stored gift stage {stage} is below the first; the day's gifts start from the first");
            data.GiftTimerStage.OnNext(0);
            stage = 0;
        }
        if (stage < GiftTimerConst.StageCount) RunStage(widget, stage).Forget("a gift stage");
    }

    private void NextStage(CUIGiftTimer widget)
    {
        var data = _data!;
        var stage = data.GiftTimerStage.Value + 1;
        data.GiftTimerStage.Value = stage;
        data.GiftTimerIsComplete.OnNext(false);
        if (stage < GiftTimerConst.StageCount) RunStage(widget, stage).Forget("a gift stage");
    }

    private async Task RunStage(CUIGiftTimer widget, int stage)
    {
        var type = (GiftTimerType)stage;
        widget.IsTimerVisible = true;
        widget.Button.Interactable = false;
        widget.SetBackgroundColor(false);
        widget.SetActiveMark(false);
        widget.SetGiftTimerType(type);
        await widget.Show().AwaitCompletion();
        await CountDown(widget, StageSeconds[stage]);
        if (!Alive(widget) || !AffectedComponents.Contains(widget)) return;

        _data!.GiftTimerIsComplete.OnNext(true);
        widget.Text.Text = GiftTimerConst.GetText;
        widget.Button.Interactable = true;
        widget.SetBackgroundColor(true);
        widget.SetActiveMark(true);
        widget.ShakeTween.Kill();
        widget.ShakeTween = Tween.DelayedCall(GiftTimerConst.BounceDelay, _ => Shake(widget), -1).SetUpdate(true);
        widget.ButtonDisposable?.Dispose();
        widget.ButtonDisposable = widget.Button.OnClick.Take(1)
            .Subscribe((System: this, Widget: widget, Type: type), static (_, s) => s.System.TakeGift(s.Widget, s.Type).Forget("taking a gift"));
    }

    /// <summary>Ends when the stored seconds have run out, at once for a stage already complete, or when stopped from outside.</summary>
    private async Task CountDown(CUIGiftTimer widget, int seconds)
    {
        var data = _data!;
        var time = data.GiftTime;
        if (data.GiftTimerIsComplete.Value)
        {
            time.Value = 0;
            return;
        }
        if (time.Value <= 0)
        {
            time.OnNext(seconds);
        }
        else if (time.Value > seconds)
        {
            KvxLog.LogError($"[CSUIGiftTimer]: {time.Value} stored seconds are more than the stage's {seconds}; the stage counts {seconds}");
            time.OnNext(seconds);
        }
        widget.Text.Text = FormatCountdown(time.Value);
        widget.TimerTween.Kill();
        widget.TimerTween = Tween.DelayedCall(1f, _ => Tick(widget), time.Value).SetUpdate(true);
        await widget.TimerTween.AwaitCompletion();
    }

    private void Tick(CUIGiftTimer widget)
    {
        var time = _data!.GiftTime;
        time.Value -= 1;
        if (Alive(widget)) widget.Text.Text = FormatCountdown(time.Value);
    }

    private static void Shake(CUIGiftTimer widget)
    {
        if (Alive(widget.Gift)) widget.Gift.TweenShakeRotation(1f, new Vector3(0f, 0f, 10f), 7, 0.5f).SetEase(Ease.Linear);
    }

    private async Task TakeGift(CUIGiftTimer widget, GiftTimerType type)
    {
        widget.IsTimerVisible = false;
        widget.ButtonDisposable?.Dispose();
        widget.ButtonDisposable = null;
        widget.ShakeTween.Kill();
        var money = GetMoney(type);
        await widget.Hide().AwaitCompletion();
        if (_gui?.Show<PopUpGiftTimerScreen>(DisplayMode.DialogAddFront) is { } popUp) popUp.ShowScreen(type, money);
        else KvxLog.LogError("[CSUIGiftTimer]: the gift pop-up could not open; the gift waits for the next run");
    }

    private long GetMoney(GiftTimerType type)
    {
        if (_data is not { } data || _config?.GameConfig is not { } tables) return 0;
        var upgrade = data.ButtonBuy.Data.TryGetValue(ShopType.Upgrade, out var level) ? level.Value : ButtonBuyData.StartLevel;
        return GiftAmount(type, ReadGameDataConfig.GetCostFormula(tables.Add, LevelUpFlow.AddLevel(data)), ReadGameDataConfig.GetCost(tables.Upgrade, upgrade));
    }
}
