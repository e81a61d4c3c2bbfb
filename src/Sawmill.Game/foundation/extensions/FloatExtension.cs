namespace Kelvane.Modules.Utilities.Extensions;

public static class FloatExtension
{
    /// <summary>Rounded to hundredths in single precision, halves to even: 1.005 gives 1 (100.5 goes to 100).</summary>
    public static float RoundTo2Decimals(this float num) => MathF.Round(num * 100f) / 100f;

    /// <summary>
    /// <paramref name="value"/>'s place in [from1, to1], clamped into 0..1, laid onto [from2, to2]:
    /// (15, 10, 20, 0, 1) gives 0.5. An input range of no width maps everything onto from2.
    /// </summary>
    public static float ShiftRange(this float value, float from1, float to1, float from2, float to2)
    {
        var t = to1 == from1 ? 0f : Math.Clamp((value - from1) / (to1 - from1), 0f, 1f);
        return from2 + (to2 - from2) * t;
    }
}
