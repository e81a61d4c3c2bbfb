using Ostrel.Core;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Tweening;

namespace Kelvane.Drovanel.Components.UI;

/// <summary>
/// The multiplier bar of a reward pop-up: a pointer sweeps over five zones (x2, x3, x4, x3, x2) while the component
/// is enabled, and the zone under it multiplies a video reward. Disabled, it holds the last zone.
/// </summary>
public sealed class CUIRewardMultiplier : EntityComponent<CUIRewardMultiplier>
{
    private static readonly int[] Multipliers = [2, 3, 4, 3, 2];
    private static readonly float[] Weights = [0.1f, 0.2f, 0.4f, 0.2f, 0.1f];

    // The upper end of each zone, each the float nearest its exact share of the bar: a float running sum drifts to
    // 0.70000005 and 0.90000004, which would hand 0.7 and 0.9 to the zones on their left.
    private static readonly float[] UpperEnds = ExactUpperEnds(Weights);

    public RewardMultiplierView View { get; set; } = null!;

    /// <summary>The bar's backdrop, shown and hidden by the video button.</summary>
    public SceneObject Background { get; set; } = null!;

    /// <summary>Seconds of one sweep from one end to the other.</summary>
    public float CycleDuration { get; set; } = 1.25f;

    public Ease Ease { get; set; } = Ease.InOutCubic;

    public IReadOnlyList<int> RewardMultipliers => Multipliers;

    public IReadOnlyList<float> RewardMultipliersWeights => Weights;

    public float RewardsWeightsSum { get; } = (float)Weights.Sum(static w => (decimal)w);

    /// <summary>The zone under the pointer.</summary>
    public ReactiveProperty<int> CurrentMultiplierIndex { get; } = new(0);

    /// <summary>Where the pointer is: 0 at the left end, 1 at the right.</summary>
    public ReactiveProperty<float> Progress { get; } = new(0f);

    /// <summary>The running sweep.</summary>
    public Tween Tween { get; set; }

    /// <summary>The multiplier of the zone under the pointer; 2 on a bar that never swept.</summary>
    public int CurrentRewardMultiplier => Multipliers[Math.Clamp(CurrentMultiplierIndex.Value, 0, Multipliers.Length - 1)];

    /// <summary>The zone at a pointer position: a position on a boundary belongs to the zone on its right.</summary>
    public static int ZoneAt(float value)
    {
        for (var i = 0; i < UpperEnds.Length; i++)
            if (value < UpperEnds[i]) return i;
        return UpperEnds.Length - 1;
    }

    private static float[] ExactUpperEnds(float[] weights)
    {
        // A float turned into a decimal keeps the digits it was written with, so 0.1f counts as exactly 0.1.
        var sum = weights.Sum(static w => (decimal)w);
        var ends = new float[weights.Length];
        var running = 0m;
        for (var i = 0; i < weights.Length; i++)
        {
            running += (decimal)weights[i];
            ends[i] = (float)(running / sum);
        }
        return ends;
    }
}

public static class RewardMultiplierConst
{
    /// <summary>Seconds the video button waits before it shows itself and the bar.</summary>
    public const float DelayToShow = 0.5f;

    /// <summary>Seconds between a tap on the video button and the start of the video.</summary>
    public const float DelayToClose = 0.5f;
}
