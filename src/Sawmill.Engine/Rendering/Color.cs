using System.Numerics;

namespace Sawmill.Engine.Rendering;

/// <summary>A linear RGBA colour with float channels; values above 1 are allowed (emission).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    public static Color Clear => new(0f, 0f, 0f, 0f);

    /// <summary>From 8-bit channels, the way colours are usually written down.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) =>
        new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From 0xRRGGBB (opaque).</summary>
    public static Color FromHex(uint rgb) =>
        FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = MathUtil.Clamp01(t);
        return new Color(
            MathUtil.Lerp(a.R, b.R, t), MathUtil.Lerp(a.G, b.G, t),
            MathUtil.Lerp(a.B, b.B, t), MathUtil.Lerp(a.A, b.A, t));
    }

    public static Color operator *(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>Channel clamped to 0..1 and rounded to a byte (NaN counts as 0).</summary>
    public static byte ToByte(float channel) =>
        float.IsNaN(channel) ? (byte)0 : (byte)MathF.Round(MathUtil.Clamp01(channel) * 255f);
}
