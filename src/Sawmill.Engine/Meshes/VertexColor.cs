using System.Runtime.InteropServices;

namespace Sawmill.Engine.Meshes;

/// <summary>An 8-bit RGBA vertex colour, laid out as four bytes in R, G, B, A order for direct upload.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public readonly record struct VertexColor(byte R, byte G, byte B, byte A)
{
    public static VertexColor White => new(255, 255, 255, 255);

    /// <summary>Packed as 0xRRGGBBAA.</summary>
    public uint Rgba => ((uint)R << 24) | ((uint)G << 16) | ((uint)B << 8) | A;

    public static VertexColor FromRgba(uint rgba) =>
        new((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);

    /// <summary>Per-channel linear blend; <paramref name="t"/> is clamped to 0..1.</summary>
    public static VertexColor Lerp(VertexColor from, VertexColor to, float t)
    {
        t = float.IsNaN(t) ? 0f : Math.Clamp(t, 0f, 1f);
        return new VertexColor(
            LerpChannel(from.R, to.R, t),
            LerpChannel(from.G, to.G, t),
            LerpChannel(from.B, to.B, t),
            LerpChannel(from.A, to.A, t));
    }

    private static byte LerpChannel(byte from, byte to, float t) => (byte)MathF.Round(from + ((to - from) * t));
}
