/*
 * Compares the easing functions and EaseCurve with numbers computed independently of the engine.
 * The named eases go through Eases.Evaluate at five points each, while the curve tests build small
 * key sets whose values can be checked by hand. The tests need no runtime and share no state,
 * since an ease or curve is evaluated directly from a time.
 */
using System.Numerics;
using Sawmill.Engine.Tweening;

namespace Sawmill.Engine.Tests.Tweening;

public class EaseTests
{
    // Worked out separately from Penner's (t, b, c, d) equations with b = 0, c = 1, d = 1.
    [Theory]
    [InlineData(Ease.Linear, 0, 0.25, 0.5, 0.75, 1)]
    [InlineData(Ease.InSine, 0, 0.07612047, 0.2928932, 0.6173166, 1)]
    [InlineData(Ease.OutSine, 0, 0.3826834, 0.7071068, 0.9238795, 1)]
    [InlineData(Ease.InOutSine, 0, 0.1464466, 0.5, 0.8535534, 1)]
    [InlineData(Ease.InQuad, 0, 0.0625, 0.25, 0.5625, 1)]
    [InlineData(Ease.OutQuad, 0, 0.4375, 0.75, 0.9375, 1)]
    [InlineData(Ease.InOutQuad, 0, 0.125, 0.5, 0.875, 1)]
    [InlineData(Ease.InCubic, 0, 0.015625, 0.125, 0.421875, 1)]
    [InlineData(Ease.OutCubic, 0, 0.578125, 0.875, 0.984375, 1)]
    [InlineData(Ease.InOutCubic, 0, 0.0625, 0.5, 0.9375, 1)]
    [InlineData(Ease.InQuart, 0, 0.00390625, 0.0625, 0.3164062, 1)]
    [InlineData(Ease.OutQuart, 0, 0.6835938, 0.9375, 0.9960938, 1)]
    [InlineData(Ease.InOutQuart, 0, 0.03125, 0.5, 0.96875, 1)]
    [InlineData(Ease.InQuint, 0, 0.0009765625, 0.03125, 0.2373047, 1)]
    [InlineData(Ease.OutQuint, 0, 0.7626953, 0.96875, 0.9990234, 1)]
    [InlineData(Ease.InOutQuint, 0, 0.015625, 0.5, 0.984375, 1)]
    [InlineData(Ease.InExpo, 0, 0.005524272, 0.03125, 0.1767767, 1)]
    [InlineData(Ease.OutExpo, 0, 0.8232233, 0.96875, 0.9944757, 1)]
    [InlineData(Ease.InOutExpo, 0, 0.015625, 0.5, 0.984375, 1)]
    [InlineData(Ease.InCirc, 0, 0.03175416, 0.1339746, 0.3385622, 1)]
    [InlineData(Ease.OutCirc, 0, 0.6614378, 0.8660254, 0.9682458, 1)]
    [InlineData(Ease.InOutCirc, 0, 0.0669873, 0.5, 0.9330127, 1)]
    [InlineData(Ease.InBack, 0, -0.06413656, -0.0876975, 0.1825903, 1)]
    [InlineData(Ease.OutBack, 0, 0.8174097, 1.087697, 1.064137, 1)]
    [InlineData(Ease.InOutBack, 0, -0.09968184, 0.5, 1.099682, 1)]
    [InlineData(Ease.InElastic, 0, -0.005524272, -0.015625, 0.08838835, 1)]
    [InlineData(Ease.OutElastic, 0, 0.9116117, 1.015625, 1.005524, 1)]
    [InlineData(Ease.InOutElastic, 0, 0.01196944, 0.5, 0.9880306, 1)]
    [InlineData(Ease.InBounce, 0, 0.02734375, 0.234375, 0.5273438, 1)]
    [InlineData(Ease.OutBounce, 0, 0.4726562, 0.765625, 0.9726562, 1)]
    [InlineData(Ease.InOutBounce, 0, 0.1171875, 0.5, 0.8828125, 1)]
    public void Ease_matches_the_reference_values(Ease ease, float at0, float at25, float at50, float at75, float at100)
    {
        float[] t = [0f, 0.25f, 0.5f, 0.75f, 1f];
        float[] expected = [at0, at25, at50, at75, at100];
        // The tolerance is absolute, because the table is rounded to about seven digits and the
        // engine works in floats. Results are not limited to 0..1: InBack is about -0.088 at 0.5
        // and OutBack about 1.088.
        for (var i = 0; i < t.Length; i++)
            Assert.True(MathF.Abs(Eases.Evaluate(ease, t[i]) - expected[i]) < 2e-6f,
                $"{ease}({t[i]}) = {Eases.Evaluate(ease, t[i])}, expected {expected[i]}");
    }

    [Fact]
    public void Back_overshoot_is_adjustable()
    {
        // With no overshoot OutBack is OutCubic: 1 - (1 - 0.5)^3.
        Assert.Equal(0.875f, Eases.Evaluate(Ease.OutBack, 0.5f, overshoot: 0f), 6);
    }

    [Fact]
    public void Curve_of_points_is_piecewise_linear_and_holds_its_ends()
    {
        // Sorted by time the keys are (0, 0), (0.5, 1), (1, 0), a tent. Times 0.25 and 0.75 lie
        // half way up and half way down, so both give 0.5; unsorted keys would break this.
        var curve = EaseCurve.Linear(new Vector2(1f, 0f), new Vector2(0f, 0f), new Vector2(0.5f, 1f)); // any order
        Assert.Equal(0.5f, curve.Evaluate(0.25f), 6);
        Assert.Equal(1f, curve.Evaluate(0.5f), 6);
        Assert.Equal(0.5f, curve.Evaluate(0.75f), 6);
        // Outside the keys the nearest end value holds. A curve that extended its outer segments
        // would give -2 at both times instead of 0.
        Assert.Equal(0f, curve.Evaluate(-1f));
        Assert.Equal(0f, curve.Evaluate(2f));
    }

    [Fact]
    public void Curve_keys_with_tangents_are_joined_by_hermite_segments()
    {
        // Flat tangents at both ends give smoothstep 3s^2 - 2s^3; a slope of 2 at both ends adds
        // 2 * (s^3 - 2s^2 + s) + 2 * (s^3 - s^2) = 0.1875 at s = 0.25, on top of smoothstep's 0.15625.
        var flat = new EaseCurve(new EaseKey(0f, 0f), new EaseKey(1f, 1f));
        // The last two arguments are the incoming and outgoing slopes. Only the slopes facing the
        // segment count here: 2 leaving the first key and 2 entering the second. The sum at 0.25
        // is 0.34375.
        var steep = new EaseCurve(new EaseKey(0f, 0f, 0f, 2f), new EaseKey(1f, 1f, 2f, 0f));
        Assert.Equal(0.15625f, flat.Evaluate(0.25f), 6);
        Assert.Equal(0.15625f + 0.1875f, steep.Evaluate(0.25f), 6);
    }

    [Fact]
    public void Curve_drops_bad_keys_and_without_keys_is_the_identity()
    {
        var curve = new EaseCurve(new EaseKey(float.NaN, 1f), new EaseKey(0f, 0f), new EaseKey(1f, float.PositiveInfinity));
        // A key is dropped if its time or its value is not finite, which leaves only (0, 0). One
        // key makes a constant curve, hence 0 at 0.7, whereas no keys at all return the input
        // time.
        Assert.Single(curve.Keys);
        Assert.Equal(0f, curve.Evaluate(0.7f));
        Assert.Equal(0.3f, new EaseCurve().Evaluate(0.3f));
    }
}
