/*
 * Pins down what RichText.StripColorTags removes: well-formed colour tags go, in upper or lower
 * case, nested or unpaired, while other markup and malformed tags stay. One theory compares the
 * resulting text, and the other checks that input with nothing to remove comes back as the same
 * string object.
 */
using Sawmill.Engine.Diagnostics;

namespace Sawmill.Engine.Tests.Diagnostics;

public class RichTextTests
{
    [Theory]
    [InlineData("<color=#FF8800>Money: 5</color>", "Money: 5")]
    [InlineData("<color=#ff880080>half</color>", "half")]
    [InlineData("<color=red>named</color>", "named")]
    [InlineData("<COLOR=#AABBCC>upper</Color>", "upper")]
    [InlineData("a <color=#112233>b <color=blue>c</color> d</color> e", "a b c d e")]
    [InlineData("<color=#aabbcc></color>", "")]
    [InlineData("<<color=red>>x", "<>x")]
    [InlineData("[Ads] <color=yellow>shown</color> id=<b>3</b>", "[Ads] shown id=<b>3</b>")]
    [InlineData("stray </color> close", "stray  close")]
    public void Removes_colour_tags_and_keeps_everything_else(string input, string expected)
    {
        Assert.Equal(expected, RichText.StripColorTags(input));
    }

    /// <summary>
    /// Assert.Same compares references, so an equal copy would fail. Hex colours depend on their
    /// digit count: six and eight are stripped above, five and seven are left alone here.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("no tags at all")]
    [InlineData("a < b > c")]
    [InlineData("<b>bold</b> <i>it</i> <size=12>s</size>")]
    [InlineData("<color=#12345>five digits")]
    [InlineData("<color=#1234567>seven digits")]
    [InlineData("<color=#GGHHII>not hex")]
    [InlineData("<color=>empty")]
    [InlineData("<color=light blue>space")]
    [InlineData("<color=#112233 unterminated")]
    [InlineData("</colour> and </color")]
    public void Returns_the_same_instance_when_there_is_no_colour_tag(string input)
    {
        Assert.Same(input, RichText.StripColorTags(input));
    }
}
