using System.Globalization;
using System.Numerics;

namespace Sawmill.Engine;

/// <summary>
/// A colour as four floats, normally 0..1. Values outside that range are kept (tweens may overshoot);
/// <see cref="Clamped"/> and <see cref="ToBytes"/> bring them back when a colour is drawn.
/// </summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f);
    public static Color Green => new(0f, 1f, 0f);
    public static Color Blue => new(0f, 0f, 1f);
    public static Color Yellow => new(1f, 0.92156863f, 0.015686275f);
    public static Color Cyan => new(0f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    public Color Clamped() => new(MathUtil.Clamp01(R), MathUtil.Clamp01(G), MathUtil.Clamp01(B), MathUtil.Clamp01(A));

    /// <summary>Interpolates with <paramref name="t"/> clamped to 0..1.</summary>
    public static Color Lerp(Color from, Color to, float t) => LerpUnclamped(from, to, MathUtil.Clamp01(t));

    public static Color LerpUnclamped(Color from, Color to, float t) => new(
        from.R + (to.R - from.R) * t,
        from.G + (to.G - from.G) * t,
        from.B + (to.B - from.B) * t,
        from.A + (to.A - from.A) * t);

    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color operator *(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A * k);

    public Vector4 ToVector4() => new(R, G, B, A);
    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>From 0xRRGGBB (opaque), the way colours are written in code.</summary>
    public static Color FromHex(uint rgb) => FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Channels clamped and rounded to 0..255, for drawing.</summary>
    public (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>"#RRGGBBAA", or "#RRGGBB" without alpha.</summary>
    public string ToHex(bool withAlpha = true)
    {
        var (r, g, b, a) = ToBytes();
        return withAlpha
            ? string.Create(CultureInfo.InvariantCulture, $"#{r:X2}{g:X2}{b:X2}{a:X2}")
            : string.Create(CultureInfo.InvariantCulture, $"#{r:X2}{g:X2}{b:X2}");
    }

    /// <summary>Parses RGB, RGBA, RRGGBB or RRGGBBAA hex digits, with or without a leading '#'. Use for data.</summary>
    public static bool TryParseHex(string? hex, out Color color)
    {
        color = default;
        if (string.IsNullOrWhiteSpace(hex)) return false;
        var s = hex.AsSpan().Trim();
        if (s[0] == '#') s = s[1..];
        if (!uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        switch (s.Length)
        {
            case 3:
                color = FromBytes(Nibble(v >> 8), Nibble(v >> 4), Nibble(v));
                return true;
            case 4:
                color = FromBytes(Nibble(v >> 12), Nibble(v >> 8), Nibble(v >> 4), Nibble(v));
                return true;
            case 6:
                color = FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v);
                return true;
            case 8:
                color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Parses a hex colour written in code; data read from files goes through <see cref="TryParseHex"/>.</summary>
    public static Color FromHex(string hex) =>
        TryParseHex(hex, out var c) ? c : throw new FormatException($"'{hex}' is not a hex colour (RGB, RGBA, RRGGBB or RRGGBBAA).");

    private static byte Nibble(uint v) => (byte)((v & 0xF) * 17);

    /// <summary>Channel clamped to 0..1 and rounded to a byte (NaN counts as 0).</summary>
    public static byte ToByte(float v) => float.IsNaN(v) ? (byte)0 : (byte)MathF.Round(MathUtil.Clamp01(v) * 255f);
}
