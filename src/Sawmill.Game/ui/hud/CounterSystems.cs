using System.Numerics;
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.Utils.Helpers;
using Kelvane.Modules.Architecture;
using Ostrel.Core;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Tweening;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.HUD;

/// <summary>The text and the bounce shared by the two counters of the top panel.</summary>
public static class CounterDisplay
{
    public const float BounceDuration = 0.25f;
    private static readonly Vector3 BounceAmplitude = new(0.25f);

    /// <summary>Shows the value in its short form at once and bounces the frame unless a bounce still runs.</summary>
    public static Tween Show(Label text, Transform background, Tween running, long value)
    {
        text.Text = FormatNumbers.Trim(value);
        // The frame around the text must fit the new width in this same frame.
        if (text.Transform is RectTransform rect) LayoutRebuilder.ForceRebuildImmediate(rect);
        if (running.IsActive) return running;
        return background.TweenPunchScale(BounceAmplitude, BounceDuration, vibrato: 1, elasticity: 0.5f).SetEase(Ease.InSine);
    }
}

[RegisterAutomatically]
[SystemTags(GameSystemTags.Hud)]
public sealed class CSUIMoneyUpdate : OnComponentSystem<CUIMoneyUpdate>
{
    private MData? _data;

    protected override async Task OnSystemEnable() => _data = await Managers.ResolveAsync<MData>();

    protected override void OnComponentRegistered(CUIMoneyUpdate counter)
    {
        if (_data == null) return;
        _data.MoneyData.Money
            .Subscribe(counter, static (money, c) => c.Tween = CounterDisplay.Show(c.MoneyText, c.Background, c.Tween, money))
            .AddTo(counter.LifetimeDisposables);
    }

    protected override void OnComponentUnregistered(CUIMoneyUpdate counter) => counter.Tween.Kill();
}

[RegisterAutomatically]
[SystemTags(GameSystemTags.Hud)]
public sealed class CSUIBarUpdate : OnComponentSystem<CUIBarUpdate>
{
    private MData? _data;

    protected override async Task OnSystemEnable() => _data = await Managers.ResolveAsync<MData>();

    protected override void OnComponentRegistered(CUIBarUpdate counter)
    {
        if (_data == null) return;
        _data.Bar
            .Subscribe(counter, static (bars, c) => c.Tween = CounterDisplay.Show(c.BarText, c.Background, c.Tween, bars))
            .AddTo(counter.LifetimeDisposables);
    }

    protected override void OnComponentUnregistered(CUIBarUpdate counter) => counter.Tween.Kill();
}
