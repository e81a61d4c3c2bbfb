/*
 * Pins the exact results of small number, time, geometry and transform helpers, mostly as tables
 * of input and expected value. The pure functions are called directly, and the Remap and point
 * results are compared to five decimals. Tests that touch scene objects create a CoreHost first
 * and keep it until the end, because the punch animation only advances while the host steps
 * frames.
 */
using System.Numerics;
using Kelvane.Drovanel.Utils.Extensions;
using Kelvane.Drovanel.Utils.Helpers;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Sawmill.Game.Tests.Core;

public sealed class HelperTests
{
    /// <summary>
    /// One decimal is shown while the whole part has one or two digits and dropped from three on:
    /// 12345 gives 12,3K, 123456 gives 123K. Negative values come back as plain digits, which also
    /// covers long.MinValue, whose absolute value does not fit a long.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,0K")]
    [InlineData(1234, "1,2K")]
    [InlineData(1999, "1,9K")] // the next digit is cut, never rounded
    [InlineData(10000, "10,0K")]
    [InlineData(12345, "12,3K")]
    [InlineData(123456, "123K")]
    [InlineData(999999, "999K")]
    [InlineData(1000000, "1,0M")]
    [InlineData(1234567, "1,2M")]
    [InlineData(100000000, "100M")]
    [InlineData(9223372036854775807, "9,2S")]
    [InlineData(-5000, "-5000")]
    [InlineData(long.MinValue, "-9223372036854775808")]
    public void Trim_gives_the_short_form(long value, string expected) => Assert.Equal(expected, FormatNumbers.Trim(value));

    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(59, "00:00:59")]
    [InlineData(3661, "01:01:01")]
    [InlineData(86399, "23:59:59")]
    [InlineData(86400, "24:00:00")] // a whole day is not lost to the clock-face hours
    [InlineData(89999, "24:59:59")]
    [InlineData(90000, "25:00:00")]
    [InlineData(360000, "100:00:00")]
    [InlineData(-5, "00:00:00")]
    public void SecondsToDate_shows_total_hours(int seconds, string expected) => Assert.Equal(expected, FormatTime.SecondsToDate(seconds));

    /// <summary>
    /// 2.5 lies a quarter of the way from 0 to 10, so 100 to 200 gives 125 and the inverted target
    /// 1 to 0 gives 0.75. A source range of no width, 5 to 5, returns the start of the target.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 100f, 200f, 15f, 200f)]
    [InlineData(0f, 10f, 100f, 200f, -3f, 100f)]
    [InlineData(0f, 10f, 100f, 200f, 2.5f, 125f)]
    [InlineData(5f, 5f, 1f, 2f, 7f, 1f)]
    [InlineData(10f, 0f, 0f, 1f, 2.5f, 0.75f)] // inverted source
    [InlineData(0f, 10f, 1f, 0f, 2.5f, 0.75f)] // inverted target
    [InlineData(0f, 4f, 0f, 1f, 9f, 1f)]
    public void Remap_maps_and_clamps(float iMin, float iMax, float oMin, float oMax, float value, float expected) =>
        Assert.Equal(expected, Mathematics.Remap(iMin, iMax, oMin, oMax, value), 5);

    [Theory]
    [InlineData(0, 4, 2f, 0f, 2f)]
    [InlineData(1, 4, 2f, 2f, 0f)]
    [InlineData(2, 4, 2f, 0f, -2f)]
    [InlineData(3, 4, 2f, -2f, 0f)]
    [InlineData(1, 8, 1f, 0.70710677f, 0.70710677f)]
    public void Points_around_an_object_run_clockwise_from_the_top(int index, int count, float radius, float x, float y)
    {
        var point = Mathematics.GenerateExactPointAroundObject(index, count, radius);
        Assert.Equal(x, point.X, 5);
        Assert.Equal(y, point.Y, 5);
    }

    [Fact]
    public void A_punched_button_is_back_at_scale_one_after_the_punch_and_the_settle()
    {
        using var host = new CoreHost();
        var button = new SceneObject("button").Transform;
        button.PunchTransform();
        // Three steps of 0.05 s stop at 0.15 s, in mid-animation. Six more reach 0.45 s, by which
        // time the scale must be exactly one, not merely close.
        host.Step(3, 0.05f);
        Assert.NotEqual(Vector3.One, button.LocalScale);
        host.Step(6, 0.05f);
        Assert.Equal(Vector3.One, button.LocalScale);
        Assert.Empty(host.Unhandled);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0.25f)]
    public void SetSize_keeps_the_pivot_point_in_place(float pivotX, float pivotY)
    {
        using var host = new CoreHost();
        var rect = RectTransform.CreateNode("rect");
        rect.Pivot = new Vector2(pivotX, pivotY);
        rect.SizeDelta = new Vector2(100f, 40f);
        var before = rect.LocalPosition;

        rect.SetSize(new Vector2(300f, 80f));

        Assert.Equal(new Vector2(300f, 80f), rect.GetSize());
        Assert.Equal(before, rect.LocalPosition);
    }
}
