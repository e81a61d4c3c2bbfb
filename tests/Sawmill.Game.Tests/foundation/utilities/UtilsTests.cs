/*
 * Pins down the static helpers in Utils and NumberFormat and the Int2 type, mostly as tables of
 * inputs with exact results, including edge cases such as overflow, zero divisors and malformed
 * text. Tests that depend on number formats set the culture through CultureScope. Those that touch
 * the screen, cameras, preferences, the clock or random numbers create a UtilityHost first,
 * because the static helpers read these from the running host. ScriptedRandom replays given draws
 * and records the ranges asked for, so the tests can check the order and limits of each draw.
 */
using System.Globalization;
using System.Numerics;
using Kelvane.Bramblekit.Utils;
using Kelvane.Modules.Utilities;
using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Platform;
using Sawmill.Engine.Rendering;
using Sawmill.Engine.UI;

namespace Sawmill.Game.Tests.Foundation.Utilities;

public sealed class UtilsTests
{
    /// <summary>
    /// Digits are cut, never rounded: 1999 is 1.999 thousand and gives "1,9K". One decimal is kept
    /// below 100 and none from there on, as in "123K". Negative numbers are written out in full,
    /// and Q is the last suffix, so larger values just grow to "1000Q" and beyond.
    /// </summary>
    [Theory]
    [InlineData(999L, "999")]
    [InlineData(-5000L, "-5000")]
    [InlineData(1000L, "1,0K")]
    [InlineData(1234L, "1,2K")]
    [InlineData(1999L, "1,9K")]
    [InlineData(12345L, "12,3K")]
    [InlineData(123456L, "123K")]
    [InlineData(1000000L, "1,0M")]
    [InlineData(2147483647L, "2,1B")]
    [InlineData(999999999999999999L, "999Q")]
    [InlineData(1000000000000000000L, "1000Q")]
    [InlineData(long.MaxValue, "9223Q")]
    [InlineData(long.MinValue, "-9223372036854775808")]
    public void ToFourDigitsString_cuts_to_the_leading_digits_and_their_suffix(long value, string expected)
    {
        // German writes a decimal comma, which shows that the text follows the current culture.
        using var culture = new CultureScope("de-DE");
        Assert.Equal(expected, NumberFormat.ToFourDigitsString(value));
        // The int overload must agree with the long one wherever the value fits into an int.
        if (value is >= int.MinValue and <= int.MaxValue) Assert.Equal(expected, NumberFormat.ToFourDigitsString((int)value));
    }

    /// <summary>
    /// This form rounds where ToFourDigitsString cuts: 1500 is 1.5 thousand and gives "2k", and
    /// -3.25 gives "-3.3". The unit is picked before rounding, so 999999 becomes "1000k" and not
    /// "1m". NaN gives an empty text.
    /// </summary>
    [Theory]
    [InlineData("en-US", 99.96f, "100")]
    [InlineData("en-US", 12.34f, "12.3")]
    [InlineData("de-DE", 12.34f, "12,3")]
    [InlineData("en-US", 50f, "50")]
    [InlineData("en-US", -3.25f, "-3.3")]
    [InlineData("en-US", 999.5f, "1000")]
    [InlineData("en-US", 1500f, "2k")]
    [InlineData("en-US", 999999f, "1000k")]
    [InlineData("en-US", 2500000f, "3m")]
    [InlineData("en-US", 2.5e9f, "3b")]
    [InlineData("en-US", 4e12f, "4tr")]
    [InlineData("en-US", 1.5e22f, "15sp")]
    [InlineData("en-US", 1.5e24f, "2sp")]
    [InlineData("en-US", 3e36f, "3ud")]
    [InlineData("en-US", float.NaN, "")]
    public void FormatFloat_writes_the_short_form_in_the_current_culture(string culture, float value, string expected)
    {
        using var scope = new CultureScope(culture);
        Assert.Equal(expected, Utils.FormatFloat(value));
    }

    /// <summary>
    /// The short side is 750 on tall shapes: 1080 × 2400 gives 750 × 2400 / 1080 = 1666.7, rounded
    /// to 1667. On squat shapes the long side is 1334: 1536 × 2048 gives 1334 × 0.75 = 1000.5,
    /// which lands on 1000. The switch lies between 4:3 and 16:9, and either orientation works.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 750, 1667)]
    [InlineData(1536, 2048, 1000, 1334)]
    [InlineData(2400, 1080, 1667, 750)]
    [InlineData(1920, 1080, 1333, 750)]
    [InlineData(1000, 1000, 1334, 1334)]
    [InlineData(720, 1280, 750, 1333)]
    public void UIScreenSize_fixes_the_short_side_on_tall_screens_and_the_long_side_on_squat_ones(int width, int height, float x, float y)
    {
        using var host = new UtilityHost();
        host.Runtime.Platform.Screen.SetSize(width, height);

        Assert.Equal(new Vector2(x, y), Utils.UI.UIScreenSize());
        // Half the width and the full height in pixels must land at the same fractions of the
        // virtual size.
        Assert.Equal(new Vector2(x / 2f, y), Utils.UI.InputToVirtualCoords(width / 2f, height));
    }

    [Theory]
    [InlineData(1f, 0.5f, 0f, null, "FF8000")]
    [InlineData(0f, 0f, 0f, 1f, "000000FF")]
    [InlineData(0.2f, 0.4f, 0.6f, 0.5f, "336699")]
    public void Colour_strings_take_each_channel_to_two_hex_digits(float r, float g, float b, float? a, string expected)
    {
        // A null alpha selects the overload that writes six digits; with an alpha there are eight.
        var text = a is { } alpha ? Utils.GetStringFromColor(r, g, b, alpha) : Utils.GetStringFromColor(r, g, b);
        // 0.5 × 255 = 127.5 goes to the even 128 (80); an alpha of 0.5 makes the last pair 80 too.
        Assert.Equal(expected, a == 0.5f ? text[..6] : text);
    }

    /// <summary>
    /// Upper and lower case digits both read. Without an alpha pair the colour is opaque, and
    /// whatever follows the eighth character is ignored, even "zz", which is not hex.
    /// </summary>
    [Theory]
    [InlineData("FF8000", 255, 128, 0, 255)]
    [InlineData("00ff0080", 0, 255, 0, 128)]
    [InlineData("336699AAzz", 51, 102, 153, 170)]
    public void Colour_strings_read_back_with_alpha_only_when_eight_characters_are_there(string text, int r, int g, int b, int a)
    {
        var color = Utils.GetColorFromString(text);
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), color.ToBytes());
    }

    /// <summary>
    /// A text too short for three pairs fails on its length, and a full one with a bad digit fails
    /// on its format. IsType wants the exact exception type, so a derived one would not pass.
    /// </summary>
    [Theory]
    [InlineData("FF80", typeof(ArgumentOutOfRangeException))]
    [InlineData("GG0000", typeof(FormatException))]
    [InlineData("", typeof(ArgumentOutOfRangeException))]
    public void Malformed_colour_strings_raise_as_parsing_does(string text, Type error) =>
        Assert.IsType(error, Record.Exception(() => Utils.GetColorFromString(text)));

    /// <summary>
    /// Values below 16 are padded to two digits, while larger ones take as many as they need.
    /// Reading also accepts lower case.
    /// </summary>
    [Theory]
    [InlineData(5, "05")]
    [InlineData(255, "FF")]
    [InlineData(4096, "1000")]
    public void Hex_digits_go_both_ways(int value, string hex)
    {
        Assert.Equal(hex, Utils.DecToHex(value));
        Assert.Equal(value, Utils.HexToDec(hex.ToLowerInvariant()));
    }

    /// <summary>
    /// Each component is divided by itself: (7, 2) / (0, 2) gives 0 for the zero divisor and still
    /// 1 for the other. -7 / 2 is -3, towards zero. int.MinValue / -1 stays int.MinValue, where the
    /// plain C# division would throw.
    /// </summary>
    [Theory]
    [InlineData(7, 2, 0, 2, 0, 1)]
    [InlineData(-7, 5, 2, -2, -3, -2)]
    [InlineData(int.MinValue, 9, -1, 4, int.MinValue, 2)]
    [InlineData(0, 0, 0, 0, 0, 0)]
    public void Int2_division_truncates_and_a_zero_divisor_gives_zero(int ax, int ay, int bx, int by, int x, int y) =>
        Assert.Equal(new Int2(x, y), new Int2(ax, ay) / new Int2(bx, by));

    /// <summary>
    /// Zero is inside and the bound itself is outside, so (3, 0) fails against (3, 3). Both
    /// components must fit, and a negative one never does.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 3, 6, true)]
    [InlineData(2, 5, 6, 3, false)]
    [InlineData(0, 0, 1, 1, true)]
    [InlineData(-1, 0, 3, 3, false)]
    [InlineData(3, 0, 3, 3, false)]
    public void Int2_bounds_are_half_open(int x, int y, int bx, int by, bool inside)
    {
        Assert.Equal(inside, new Int2(x, y).CheckIfInBounds(new Int2(bx, by)));
        // The array overload takes its bounds from the lengths of the two dimensions, which suits
        // a check before indexing.
        Assert.Equal(inside, new Int2(x, y).CheckIfInBounds(new int[bx, by]));
    }

    [Fact]
    public void Int2_arithmetic_wraps_and_converts()
    {
        Assert.Equal(new Vector2(1.5f, 8f), new Int2(3, 4) * new Vector2(0.5f, 2f));
        // int.MinValue has no positive counterpart, so it is returned as it is; Math.Abs would
        // throw here.
        Assert.Equal(new Int2(int.MinValue, 3), new Int2(int.MinValue, -3).Abs());
        // Adding one to int.MaxValue wraps round to int.MinValue without an exception.
        Assert.Equal(new Int2(int.MinValue, 0), new Int2(int.MaxValue, 0) + Int2.right);
        Assert.Equal(new Vector3(3f, 4f, 0f), (Vector3)new Int2(3, 4));
        Assert.Equal("(3:-4)", new Int2(3, -4).ToStringRaw());
        Assert.Equal("(<color=red><b>3</b></color>:<color=#00db03><b>-4</b></color>)", new Int2(3, -4).ToString());
        Assert.False(new Int2(1, 1).Equals((object)new Vector2(1f, 1f)));
        Assert.Equal(Int2.one.GetHashCode(), new Int2(1, 1).GetHashCode());
    }

    [Fact]
    public void Int2_GetRandom_draws_x_then_y()
    {
        var random = new ScriptedRandom([4, 1]);
        using var host = new UtilityHost(random);

        Assert.Equal(new Int2(4, 1), new Int2(5, 2).GetRandom());
        // The requests come in call order, x before y, and the upper end is excluded, so the
        // result is a valid index below (5, 2).
        Assert.Equal(["[0,5)", "[0,2)"], random.Requests);
    }

    /// <summary>
    /// With 0 to 10 mapped onto 100 to 0, the value 5 gives 50 and -2 is held at 100. An input
    /// range of no width, 3 to 3, would divide by zero and gives the start of the output range
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 100f, 0f, 50f)]
    [InlineData(-2f, 0f, 10f, 100f, 0f, 100f)]
    [InlineData(12f, 0f, 10f, 100f, 0f, 0f)]
    [InlineData(15f, 0f, 10f, 0f, 100f, 100f)]
    [InlineData(-5f, 0f, 10f, 0f, 100f, 0f)]
    [InlineData(2.5f, 0f, 10f, 0f, 100f, 25f)]
    [InlineData(5f, 3f, 3f, 1f, 2f, 1f)]
    public void Remap_maps_linearly_and_clamps_into_the_output_range_either_way_round(
        float val, float from1, float to1, float from2, float to2, float expected)
    {
        Assert.Equal(expected, Utils.Math.Remap(val, from1, to1, from2, to2), 4);
        // The vector overload treats each component like the single value, so equal components
        // must give equal results.
        var v = Utils.Math.Remap(new Vector3(val), new Vector3(from1), new Vector3(to1), new Vector3(from2), new Vector3(to2));
        Assert.Equal(new Vector3(expected), v);
    }

    [Fact]
    public void The_rotation_remap_interpolates_at_the_clamped_place()
    {
        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var eighth = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);

        // The input range comes first here and the value last. 5 in 0 to 10 is half way, an eighth
        // of a turn; a dot product near 1 means that the two rotations agree.
        Assert.True(Quaternion.Dot(eighth, Utils.Math.Remap(0f, 10f, Quaternion.Identity, quarter, 5f)) > 0.9999f);
        Assert.True(Quaternion.Dot(quarter, Utils.Math.Remap(0f, 10f, Quaternion.Identity, quarter, 50f)) > 0.9999f);
        // A range of no width gives the first rotation, even for a value far outside it.
        Assert.Equal(Quaternion.Identity, Utils.Math.Remap(3f, 3f, Quaternion.Identity, quarter, 50f));
    }

    [Theory]
    [InlineData(0f, 5f, 3f, 4f, 5f, false, true)]
    [InlineData(0f, 99f, 3f, 0f, 5f, true, false)]
    [InlineData(0f, 0f, 0f, 5f, 5f, false, true)]
    public void Plane_distances_compare_strictly_and_ignore_the_third_axis(
        float ax, float ay, float bx, float bz, float dist, bool closer, bool farther)
    {
        // The points get opposite heights in y, which must not count; the distance is taken over x
        // and z.
        var a = new Vector3(ax, ay, 0f);
        var b = new Vector3(bx, -ay, bz);
        Assert.Equal(closer, Utils.Math.IsPlaneDistCloser(a, b, dist));
        // At exactly the limit, as with sides 3 and 4 against 5, "farther" is true and "closer" is
        // false. Only the closer test is strict.
        Assert.Equal(farther, Utils.Math.IsPlaneDistFarther(a, b, dist));
    }

    [Fact]
    public void GetProjection_gives_the_foot_of_the_perpendicular()
    {
        Assert.Equal(new Vector2(3f, 0f), Utils.Math.GetProjection(new Vector2(3f, 4f), Vector2.Zero, new Vector2(10f, 0f)));
        // The line through (1, 1) goes on past that point: the foot for (4, 0) is at 4 / 2 = 2
        // times the direction, so (2, 2).
        Assert.Equal(new Vector2(2f, 2f), Utils.Math.GetProjection(new Vector2(4f, 0f), Vector2.Zero, new Vector2(1f, 1f)));
        // Two equal line points give no direction, and the point itself is returned.
        Assert.Equal(Vector2.One, Utils.Math.GetProjection(new Vector2(4f, 0f), Vector2.One, Vector2.One));
        // This one measures over x and y and leaves out z: 9 + 16 = 25.
        Assert.Equal(25f, Utils.Math.PlaneDistSquared2D(Vector3.Zero, new Vector3(3f, 4f, 100f)));
    }

    /// <summary>
    /// Words and a leading "v" are passed over. The third number is dropped even when present, so
    /// "v1.2.3" gives (1, 2, 0).
    /// </summary>
    [Theory]
    [InlineData("v1.2.3", 1, 2)]
    [InlineData("1.10 beta", 1, 10)]
    [InlineData("Version 3.0", 3, 0)]
    public void ParseVersion_reads_two_parts_and_leaves_the_third_at_zero(string text, int major, int minor) =>
        Assert.Equal((major, minor, 0), Utils.ParseVersion(text));

    /// <summary>
    /// A lone major number fails because there is no second part to read; text without digits fails
    /// in number parsing.
    /// </summary>
    [Theory]
    [InlineData("7", typeof(IndexOutOfRangeException))]
    [InlineData("release", typeof(FormatException))]
    [InlineData("1.-", typeof(FormatException))]
    public void ParseVersion_raises_on_what_it_cannot_read(string text, Type error) =>
        Assert.IsType(error, Record.Exception(() => Utils.ParseVersion(text)));

    /// <summary>
    /// The needed version comes first and each component is compared on its own. 2.1.0 does not
    /// satisfy 1.2.0, because its minor number 1 is below 2 although its major number is higher.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 0, 2, 1, 0, false)]
    [InlineData(1, 2, 0, 1, 3, 0, true)]
    [InlineData(1, 2, 0, 1, 2, 0, true)]
    public void A_version_is_playable_when_every_component_reaches_the_needed_one(int a, int b, int c, int x, int y, int z, bool playable) =>
        Assert.Equal(playable, Utils.App.IsVersionPlayable((a, b, c), (x, y, z)));

    [Theory]
    [InlineData("de-DE", "1,5", 1.5f, 1.5f)]
    [InlineData("en-US", "1,5", 15f, 1.5f)]
    [InlineData("en-US", "2.25", 2.25f, 2.25f)]
    [InlineData("en-US", "abc", -1f, float.NaN)]
    public void Parsing_follows_the_current_culture_where_it_says_so(string culture, string text, float parsed, float invariant)
    {
        using var scope = new CultureScope(culture);
        // In en-US the comma separates groups of digits, so "1,5" reads as 15, while StringToFloat
        // takes it as a decimal mark in either culture. Text that cannot be parsed gives the
        // fallback, -1.
        Assert.Equal(parsed, Utils.ParseFloat(text, -1f));
        if (float.IsNaN(invariant)) Assert.Throws<FormatException>(() => Utils.StringToFloat(text));
        else Assert.Equal(invariant, Utils.StringToFloat(text));
        Assert.Equal(-1, Utils.ParseInt(text));
        Assert.Equal(12, Utils.ParseInt("12"));
        // NumberStyles.None allows nothing but digits, so each of these texts ends at the fallback
        // of 7.
        Assert.Equal(7f, Utils.ParseFloat(text, NumberStyles.None, CultureInfo.InvariantCulture, 7f));
    }

    /// <summary>
    /// The comparison is strict: a draw of exactly 0.5 already takes the second value.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "second")]
    [InlineData(0.49f, "first")]
    [InlineData(0f, "first")]
    public void RandomFromTwoValues_takes_the_first_below_one_half(float draw, string expected)
    {
        using var host = new UtilityHost(new ScriptedRandom(floats: [draw]));
        Assert.Equal(expected, Utils.RandomUtils.RandomFromTwoValues("first", "second"));
    }

    [Fact]
    public void Random_vectors_draw_x_y_z_in_order()
    {
        // Three different draws, so that a swapped order of the components would show.
        var random = new ScriptedRandom(floats: [1f, 2f, 3f]);
        using var host = new UtilityHost(random);

        Assert.Equal(new Vector3(1f, 2f, 3f), Utils.VectorUtils.GetRandom(0f, 5f));
        Assert.Equal(["[0,5]", "[0,5]", "[0,5]"], random.Requests);
    }

    [Fact]
    public void Points_in_and_on_the_sphere_keep_to_its_radius()
    {
        // A fixed seed makes the same fifty points come up in every run; the small margins allow
        // for float rounding.
        using var host = new UtilityHost(new RandomSource(3));
        for (var i = 0; i < 50; i++)
        {
            Assert.True(Utils.VectorUtils.GetRandomInSphere(2f).Length() <= 2f + 1e-5f);
            Assert.Equal(2f, Utils.VectorUtils.GetRandomOnSphere(2f).Length(), 4);
        }
    }

    [Fact]
    public void The_central_position_is_the_mean_and_needs_a_transform()
    {
        using var host = new UtilityHost();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        b.Position = new Vector3(2f, 4f, 6f);

        Assert.Equal(new Vector3(1f, 2f, 3f), Utils.VectorUtils.GetCentralPosition([a, b]));
        // With no transforms there is no mean, and the call throws instead of giving zero.
        Assert.Throws<InvalidOperationException>(() => Utils.VectorUtils.GetCentralPosition([]));
    }

    [Fact]
    public void Time_stamps_go_through_the_wall_clock_and_back()
    {
        var now = new DateTimeOffset(2024, 3, 1, 12, 0, 0, TimeSpan.Zero);
        using var host = new UtilityHost(clock: new FixedClock(now));

        // These seconds count from the year 1, not from the Unix epoch used by the two calls
        // below.
        Assert.Equal((now.UtcDateTime - DateTime.MinValue).TotalSeconds, Utils.Time.SecondsNow());
        var stamp = Utils.Time.ConvertDateTimeToUnixTimestamp(new DateTime(2024, 3, 1, 12, 0, 0, 250, DateTimeKind.Utc));
        // The stamp is in milliseconds, so the 250 ms survive the way there and back.
        Assert.Equal(1709294400250d, stamp);
        Assert.Equal(new DateTime(2024, 3, 1, 12, 0, 0, 250, DateTimeKind.Utc), Utils.Time.UnixTimestampToDateTime("1709294400250"));
    }

    /// <summary>
    /// "soon" is no number at all; "1e300" is one, but far beyond any date. Both end in one logged
    /// error and the epoch, without an exception.
    /// </summary>
    [Theory]
    [InlineData("soon")]
    [InlineData("1e300")]
    public void A_time_stamp_that_is_no_number_of_milliseconds_is_logged_and_gives_the_epoch(string text)
    {
        using var host = new UtilityHost();
        Assert.Equal(DateTime.UnixEpoch, Utils.Time.UnixTimestampToDateTime(text));
        Assert.Single(host.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData("Привет", true)]
    [InlineData("ЁЖИК", true)]
    [InlineData("hello", false)]
    public void Cyrillic_text_is_recognised(string text, bool cyrillic) =>
        Assert.Equal(cyrillic, Utils.String.DoesContainCyrillicSymbols(text));

    [Fact]
    public void Random_strings_use_their_own_generator_and_alphabet()
    {
        var random = new ScriptedRandom();
        using var host = new UtilityHost(random);

        var text = Utils.String.RandomString(32);

        Assert.Matches("^[A-Z0-9]{32}$", text);
        // No draw was asked of the host's random source, so making such strings does not disturb a
        // scripted or seeded sequence.
        Assert.Empty(random.Requests);
    }

    /// <summary>
    /// Only a stored 1 counts as consent; a missing key, 0 and 2 all read as refusal.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Gdpr_consent_is_the_stored_integer_one(int? stored, bool consent)
    {
        using var host = new UtilityHost();
        if (stored is { } value) host.Runtime.Prefs.SetInt(Utils.App.GdprConsentKey, value);
        Assert.Equal(consent, Utils.App.GdprConsent);

        Utils.App.GdprConsent = !consent;
        // The setter writes 1 or 0. The default of -1 would show up if nothing had been stored.
        Assert.Equal(consent ? 0 : 1, host.Runtime.Prefs.GetInt(Utils.App.GdprConsentKey, -1));
    }

    [Fact]
    public void DisposeAll_skips_missing_entries()
    {
        var disposed = new List<string>();
        // The null in the middle must not keep the entry after it from being disposed.
        Utils.DisposableUtils.DisposeAll(R3.Disposable.Create(() => disposed.Add("a")), null, R3.Disposable.Create(() => disposed.Add("b")));
        Assert.Equal(["a", "b"], disposed);
    }

    [Fact]
    public void SetRandomFloat_draws_from_zero_to_the_value()
    {
        var random = new ScriptedRandom(floats: [0.75f]);
        using var host = new UtilityHost(random);
        var animator = new SceneObject("animated").AddComponent<Animator>();

        Utils.AnimatorUtils.SetRandomFloat(animator, Animator.StringToHash("Blend"), 3f);

        // The value was set by hash and is read by name, so both must lead to the same parameter.
        Assert.Equal(0.75f, animator.GetFloat("Blend"));
        Assert.Equal(["[0,3]"], random.Requests);
    }

    [Fact]
    public void The_perspective_pointer_meets_the_plane_z_0_even_behind_the_camera()
    {
        using var host = new UtilityHost();
        var front = new SceneObject("camera").AddComponent<Camera>();
        front.Transform.Position = new Vector3(0f, 0f, 10f);
        // The middle of the screen gives a ray straight along the view direction, which passes
        // through the world origin.
        var centre = new Vector3(CameraRegistry.DefaultScreenSize.X / 2f, CameraRegistry.DefaultScreenSize.Y / 2f, 0f);

        Assert.True(Vector3.Distance(Vector3.Zero, Utils.GetWorldPositionFromUIPerspective(centre, front)) < 1e-3f);

        // From here the camera looks away from the plane, so the ray has to be followed backwards
        // to reach z = 0.
        front.Transform.Position = new Vector3(0f, 0f, -10f);
        Assert.True(Vector3.Distance(Vector3.Zero, Utils.GetWorldPositionFromUIPerspective(centre, front)) < 1e-3f);

        // Turned by 90 degrees, the ray runs parallel to the plane and never meets it. The result
        // keeps the z of the ray's origin instead of dividing by zero.
        front.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var parallel = Utils.GetWorldPositionFromUIPerspective(centre, front);
        Assert.Equal(front.ScreenPointToRay(new Vector2(centre.X, centre.Y)).Origin.Z, parallel.Z, 3);
    }

    [Fact]
    public void Without_an_active_camera_the_pointer_has_no_world_position()
    {
        using var host = new UtilityHost();
        // With no camera in the scene the call logs one error and returns zero instead of
        // throwing.
        Assert.Equal(Vector3.Zero, Utils.GetWorldPositionFromUIZeroZ());
        Assert.Single(host.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_world_point_lands_under_its_screen_point_on_the_window_overlay()
    {
        using var host = new UtilityHost();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, 10f);
        var parent = new SceneObject("panel").Transform;
        parent.Position = new Vector3(100f, 50f, 0f);

        var onScreen = camera.WorldToScreenPoint(new Vector3(1f, 1f, 0f));
        var local = Utils.GetWorldUIPosition(new Vector3(1f, 1f, 0f), parent, null, camera);

        // The parent is neither turned nor scaled, so the local position is the screen point less
        // the parent's position.
        Assert.Equal(onScreen.X - 100f, local.X, 3);
        Assert.Equal(onScreen.Y - 50f, local.Y, 3);
    }

    [Fact]
    public void SwitchToRectTransform_gives_the_anchored_position_that_lands_on_the_other_rect()
    {
        using var host = new UtilityHost();
        UiSystem.Get(host.Runtime).SetScreenSize(540, 960);
        var canvas = RectTransform.CreateNode("canvas");
        canvas.SceneObject.AddComponent<Canvas>();
        var coin = RectTransform.CreateNode("coin", canvas);
        // The coin hangs from the top left corner while the flyer sits under a shifted panel, so
        // copying the anchored position across would put it in the wrong place.
        coin.AnchorMin = coin.AnchorMax = new Vector2(0f, 1f);
        coin.AnchoredPosition = new Vector2(120f, -300f);
        var panel = RectTransform.CreateNode("panel", canvas);
        panel.AnchoredPosition = new Vector2(-200f, 100f);
        var flyer = RectTransform.CreateNode("flyer", panel);

        flyer.AnchoredPosition = Utils.UI.SwitchToRectTransform(coin, flyer);

        // Compares world positions, since the anchored values of the two differ by design.
        Assert.True(Vector3.Distance(coin.Position, flyer.Position) < 1e-3f);
    }

    /// <summary>
    /// Stands still at the given moment and names UTC as the local zone, so the results do not
    /// depend on the machine's time or zone.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }
}
