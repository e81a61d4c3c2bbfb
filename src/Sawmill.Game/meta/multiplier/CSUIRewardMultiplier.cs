using Kelvane.Drovanel.Components.UI;
using Kelvane.Modules.Architecture;
using Ostrel.Core;
using R3;
using Sawmill.Engine.Tweening;

namespace Kelvane.Drovanel.HUD;

/// <summary>
/// Sweeps the pointer of every enabled multiplier bar from end to end and back, in the late phase, and keeps its
/// zone; a bar enabled again starts at the left end.
/// </summary>
[RegisterAutomatically]
[SystemTags(GameSystemTags.Meta)]
public sealed class CSUIRewardMultiplier : OnComponentSystem<CUIRewardMultiplier>
{
    protected override void OnComponentRegistered(CUIRewardMultiplier bar)
    {
        var view = bar.View;
        bar.Progress.Skip(1).Subscribe(view, static (value, v) => v.OnVirtualUpdate(value)).AddTo(bar.LifetimeDisposables);
        bar.CurrentMultiplierIndex.Skip(1).Subscribe(view, static (index, v) => v.MultiplierChanged(index)).AddTo(bar.LifetimeDisposables);
        StartComponentUpdate(bar);
        view.SetupMultipliers(bar.RewardMultipliers, bar.RewardMultipliersWeights, bar.RewardsWeightsSum);
        view.SetupPointerPoints();
    }

    protected override void OnComponentUnregistered(CUIRewardMultiplier bar) => StopComponentUpdate(bar);

    public static void StartComponentUpdate(CUIRewardMultiplier bar)
    {
        bar.Tween.Kill();
        bar.Tween = Tween.Virtual(0f, 1f, bar.CycleDuration, value => UpdateMultiplierIndex(bar, value))
            .SetEase(bar.Ease)
            .SetLoops(-1, LoopType.Yoyo)
            .SetUpdate(TweenPhase.LateUpdate);
    }

    /// <summary>Stops the sweep where it is; the zone and the position stay.</summary>
    public static void StopComponentUpdate(CUIRewardMultiplier bar) => bar.Tween.Kill();

    public static void UpdateMultiplierIndex(CUIRewardMultiplier bar, float value)
    {
        bar.Progress.Value = value;
        var zone = Math.Clamp(CUIRewardMultiplier.ZoneAt(value), 0, bar.RewardMultipliers.Count - 1);
        if (zone != bar.CurrentMultiplierIndex.Value) bar.CurrentMultiplierIndex.Value = zone;
    }
}
