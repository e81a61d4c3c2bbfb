/*
 * Checks Color's hex parsing, hex formatting and interpolation by comparing results with values
 * worked out by hand.
 */
namespace Sawmill.Engine.Tests.Tweening;

public class ColorTests
{
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("ff8000", 255, 128, 0, 255)]
    [InlineData("#11223344", 0x11, 0x22, 0x33, 0x44)]
    [InlineData("f80", 255, 0x88, 0, 255)]
    [InlineData(" #abcd ", 0xAA, 0xBB, 0xCC, 0xDD)]
    public void Hex_forms_parse(string hex, int r, int g, int b, int a)
    {
        // Short forms double each digit, so "f80" gives FF, 88, 00 and " #abcd " gives AA, BB, CC,
        // DD once the spaces are ignored. Without alpha digits the alpha is 255.
        Assert.True(Color.TryParseHex(hex, out var c));
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), c.ToBytes());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#12")]
    [InlineData("#1234567")]
    [InlineData("zzzzzz")]
    [InlineData("#-12345")]
    public void Bad_hex_is_refused(string? hex)
    {
        Assert.False(Color.TryParseHex(hex, out var c));
        // A refused parse must still leave the out value at default. FromHex throws for the same
        // inputs; null is left out of that check.
        Assert.Equal(default, c);
        if (hex != null) Assert.Throws<FormatException>(() => Color.FromHex(hex));
    }

    [Fact]
    public void Hex_round_trips_and_clamps_out_of_range_channels()
    {
        Assert.Equal("#11223344", Color.FromHex("#11223344").ToHex());
        // 1.5 clamps to FF and -0.2 to 00.
        Assert.Equal("#FF0000", new Color(1.5f, -0.2f, 0f).ToHex(withAlpha: false));
    }

    [Fact]
    public void Lerp_clamps_unless_asked_not_to_and_alpha_can_be_replaced()
    {
        var a = new Color(0f, 0f, 0f, 0f);
        var b = new Color(1f, 0.5f, 0.25f, 1f);
        Assert.Equal(new Color(0.5f, 0.25f, 0.125f, 0.5f), Color.Lerp(a, b, 0.5f));
        Assert.Equal(b, Color.Lerp(a, b, 3f));
        // From zero, a factor of 2 doubles b's channels, past 1.
        Assert.Equal(new Color(2f, 1f, 0.5f, 2f), Color.LerpUnclamped(a, b, 2f));
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.3f), b.WithAlpha(0.3f));
    }
}
