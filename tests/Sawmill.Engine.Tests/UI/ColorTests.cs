/*
 * Checks hex parsing, refusal of malformed text, interpolation and alpha replacement for colours.
 */
namespace Sawmill.Engine.Tests.UI;

public class ColorTests
{
    /// <summary>
    /// In the three-digit form each digit is doubled: "f80" reads as FF 88 00, so green is 136, not
    /// the 128 of "FF8000". Six digits imply alpha 255.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("ff800080", 255, 128, 0, 128)]
    [InlineData("#f80", 255, 136, 0, 255)]
    [InlineData("  #000000  ", 0, 0, 0, 255)]
    public void Hex_colours_parse(string hex, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParseHex(hex, out var c));
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)a), c);
        Assert.Equal(c, Color.FromHex(c.ToHex()));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData("#-12345")]
    public void Malformed_hex_is_refused(string? hex)
    {
        Assert.False(Color.TryParseHex(hex, out var c));
        // A refused string must also leave the out value at its default. Null is skipped in the
        // throwing check below.
        Assert.Equal(default, c);
        if (hex != null) Assert.Throws<FormatException>(() => Color.FromHex(hex));
    }

    [Fact]
    public void Lerp_clamps_and_with_alpha_keeps_the_rest()
    {
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), Color.Lerp(Color.Black, Color.White, 0.5f));
        // A factor of 3 is clamped to 1, which yields the end colour exactly.
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 3f));
        Assert.Equal(new Color(1f, 0f, 0f, 0.25f), Color.Red.WithAlpha(0.25f));
        Assert.Equal("#FF0000", Color.Red.ToHex(withAlpha: false));
    }
}
