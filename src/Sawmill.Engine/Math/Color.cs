using System.Globalization;

namespace Sawmill.Engine;

/// <summary>Linear RGBA colour with float channels, nominally 0..1 (values outside are kept, for HDR tints).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Blue = new(0f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 0.92f, 0.016f);
    public static readonly Color Cyan = new(0f, 1f, 1f);
    public static readonly Color Magenta = new(1f, 0f, 1f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, MathUtil.Clamp01(t));

    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    /// <summary>Channel as a byte, clamped and rounded.</summary>
    public static byte ToByte(float v) => (byte)(MathUtil.Clamp01(v) * 255f + 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static bool TryFromHex(string? hex, out Color color)
    {
        color = White;
        if (string.IsNullOrWhiteSpace(hex)) return false;
        var s = hex.AsSpan().Trim();
        if (s.Length > 0 && s[0] == '#') s = s[1..];
        if (s.Length == 3)
        {
            if (!TryNibble(s[0], out var r) || !TryNibble(s[1], out var g) || !TryNibble(s[2], out var b)) return false;
            color = FromBytes((byte)(r * 17), (byte)(g * 17), (byte)(b * 17));
            return true;
        }
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>Parses a hex colour written in code; a malformed one is a programming error.</summary>
    public static Color FromHex(string hex) =>
        TryFromHex(hex, out var c) ? c : throw new FormatException($"'{hex}' is not a hex colour (#RGB, #RRGGBB or #RRGGBBAA).");

    /// <summary>"#RRGGBBAA", or "#RRGGBB" when <paramref name="includeAlpha"/> is false.</summary>
    public string ToHex(bool includeAlpha = true) => includeAlpha
        ? string.Create(CultureInfo.InvariantCulture, $"#{ToByte(R):X2}{ToByte(G):X2}{ToByte(B):X2}{ToByte(A):X2}")
        : string.Create(CultureInfo.InvariantCulture, $"#{ToByte(R):X2}{ToByte(G):X2}{ToByte(B):X2}");

    private static bool TryNibble(char c, out int v)
    {
        v = c switch
        {
            >= '0' and <= '9' => c - '0',
            >= 'a' and <= 'f' => c - 'a' + 10,
            >= 'A' and <= 'F' => c - 'A' + 10,
            _ => -1,
        };
        return v >= 0;
    }
}
