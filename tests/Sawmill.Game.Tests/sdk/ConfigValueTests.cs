/*
 * Checks how a ConfigValue turns a remote text into numbers, flags, enum values, bytes and
 * strings. Text that does not fit the requested type gives zero, false, null or an empty array
 * instead of throwing, and bad base64 is also logged.
 */
using Sawmill.Game.Sdk.RemoteConfig;

namespace Sawmill.Game.Tests.Sdk;

public class ConfigValueTests
{
    /// <summary>
    /// Whole-number reads treat a comma as a group separator wherever it stands, but float and
    /// double reads treat it as a decimal point: "1,5" is 15 or 1.5, and "1,000" is 1000 or 1. A
    /// fraction is not cut off, so "12.5" gives 0 as an int, as does 3000000000, which fits only a
    /// long. "1" is not true.
    /// </summary>
    [Theory]
    [InlineData("12", 12, 12L, 12f, 12d, false)]
    [InlineData("12.0", 12, 12L, 12f, 12d, false)]
    [InlineData("12.5", 0, 0L, 12.5f, 12.5d, false)]
    [InlineData("1e3", 1000, 1000L, 1000f, 1000d, false)]
    [InlineData("1,000", 1000, 1000L, 1f, 1d, false)]
    [InlineData("1,5", 15, 15L, 1.5f, 1.5d, false)]
    [InlineData(" -7 ", -7, -7L, -7f, -7d, false)]
    [InlineData("abc", 0, 0L, 0f, 0d, false)]
    [InlineData("", 0, 0L, 0f, 0d, false)]
    [InlineData("True", 0, 0L, 0f, 0d, true)]
    [InlineData("false", 0, 0L, 0f, 0d, false)]
    [InlineData("TRUE", 0, 0L, 0f, 0d, true)]
    [InlineData("1", 1, 1L, 1f, 1d, false)]
    [InlineData("3000000000", 0, 3000000000L, 3e9f, 3e9d, false)]
    public void Texts_read_as_numbers_and_flags_by_the_invariant_rules(
        string text, int asInt, long asLong, float asFloat, double asDouble, bool asBool)
    {
        var value = new ConfigValue(text);
        Assert.Equal(asInt, value.IntValue);
        Assert.Equal(asLong, value.LongValue);
        Assert.Equal(asFloat, value.FloatValue, 3);
        Assert.Equal(asDouble, value.DoubleValue, 3);
        Assert.Equal(asBool, value.BoolValue);
        Assert.Equal(text, value.StringValue);
    }

    /// <summary>
    /// The members count from 0, so the text "1" reads as One. Names are case-sensitive, and "two"
    /// gives null.
    /// </summary>
    public enum Mode
    {
        Zero,
        One,
        Two,
    }

    [Theory]
    [InlineData("Two", Mode.Two)]
    [InlineData("1", Mode.One)]
    [InlineData("two", null)]
    [InlineData("", null)]
    public void Enumerations_read_by_name_or_number(string text, Mode? expected)
    {
        Assert.Equal(expected, (Mode?)new ConfigValue(text).GetEnum(typeof(Mode)));
    }

    [Fact]
    public void Bytes_read_as_base64_and_a_bad_text_logs_and_gives_nothing()
    {
        using var host = new SdkHost();
        Assert.Equal([1, 2, 3], new ConfigValue("AQID").BytesValue);
        Assert.Empty(new ConfigValue("").BytesValue);
        Assert.Empty(new ConfigValue("not base64!").BytesValue);
        // Only the bad text is quoted in an error line; the valid one decodes to its bytes.
        Assert.Single(host.SdkLines("Quorvent:E: \"not base64!\" cannot be parsed to BytesArray, returning empty array"));
    }

    [Fact]
    public void An_object_value_reads_through_its_invariant_text_and_nothing_reads_as_empty()
    {
        // The cast picks the constructor that takes an object. The decimal point must not depend
        // on the machine's culture.
        Assert.Equal("1.5", new ConfigValue((object)1.5).StringValue);
        Assert.Equal("", new ConfigValue((object?)null).StringValue);
        // A default value never ran a constructor, and must still read as an empty string, not
        // null.
        Assert.Equal("", default(ConfigValue).StringValue);
    }
}
