using System.Globalization;
using System.Numerics;
using Sawmill.Engine;
using Sawmill.Engine.Tweening;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.Components.UI;

/// <summary>What the multiplier bar draws: the zone backs sized by their share, the labels and the pointer.</summary>
public sealed class RewardMultiplierView : Component
{
    public const float BlinkStep = 0.1f;
    public const int BlinkLoops = 10;

    private Color[] _backColors = [];
    private Tween[] _blinks = [];

    /// <summary>The bar's area, split among the zones.</summary>
    public RectTransform Container { get; set; } = null!;

    public Label[] TextFields { get; set; } = [];

    /// <summary>The bounce on the middle zone's label.</summary>
    public CBounceAnimation MainMultiplier { get; set; } = null!;

    public float MultiplierTextScale { get; set; } = 1.3f;

    public float MultiplierTextScaleTime { get; set; } = 0.15f;

    public Image[] MultiplierBacks { get; set; } = [];

    public RectTransform RewardPointer { get; set; } = null!;

    public Vector3 PointerOffset { get; set; }

    public Vector3 From { get; private set; }

    public Vector3 To { get; private set; }

    protected override void Awake()
    {
        // The template's colours, which every blink returns to.
        _backColors = MultiplierBacks.Select(static back => back.Color).ToArray();
        _blinks = new Tween[MultiplierBacks.Length];
    }

    /// <summary>Labels each zone with its multiplier and gives its back its share of the bar's width.</summary>
    public void SetupMultipliers(IReadOnlyList<int> rewards, IReadOnlyList<float> weights, float sum)
    {
        for (var i = 0; i < TextFields.Length && i < rewards.Count; i++)
            TextFields[i].Text = string.Format(CultureInfo.InvariantCulture, "x{0}", rewards[i]);
        var width = Container.Rect.Width;
        for (var i = 0; i < MultiplierBacks.Length && i < weights.Count; i++)
        {
            var back = (RectTransform)MultiplierBacks[i].Transform;
            back.SetSizeWithCurrentAnchors(RectAxis.Horizontal, sum > 0f ? width * weights[i] / sum : 0f);
        }
    }

    /// <summary>The pointer's ends: the middle of the bar's left and right edges.</summary>
    public void SetupPointerPoints()
    {
        var rect = Container.Rect;
        var middle = rect.Y + rect.Height / 2f;
        From = new Vector3(rect.X, middle, 0f);
        To = new Vector3(rect.X + rect.Width, middle, 0f);
    }

    public void OnVirtualUpdate(float value) =>
        RewardPointer.LocalPosition = PointerOffset + Vector3.Lerp(From, To, Math.Clamp(value, 0f, 1f));

    /// <summary>The pointer entered zone <paramref name="index"/>: the middle one bounces afresh, the others swell once.</summary>
    public void MultiplierChanged(int index)
    {
        if (index == TextFields.Length / 2)
        {
            MainMultiplier.Animate();
            return;
        }
        if (index < 0 || index >= TextFields.Length) return;
        var label = TextFields[index].Transform;
        label.TweenScale(MultiplierTextScale, MultiplierTextScaleTime);
        label.TweenScale(1f, MultiplierTextScaleTime).SetDelay(MultiplierTextScaleTime);
    }

    /// <summary>The chosen zone flashes white and keeps its own colour afterwards.</summary>
    public void StartBlinkAnimation(int index)
    {
        if (index < 0 || index >= MultiplierBacks.Length) return;
        var back = MultiplierBacks[index];
        var color = _backColors[index];
        // A blink cut short would leave its half-white colour for the next one to remember.
        _blinks[index].Kill();
        back.Color = color;
        _blinks[index] = Tween.To(back, static b => b.Color, static (b, c) => b.Color = c, Color.White, BlinkStep)
            .SetLoops(BlinkLoops, LoopType.Yoyo)
            .SetEase(Ease.InBounce)
            .OnComplete(() => back.Color = color);
    }
}
