using System.Globalization;

namespace Kelvane.Bramblekit.Utils;

/// <summary>Counts in at most four significant characters with a thousands suffix: 1234 is "1,2K", 123456 "123K".</summary>
public static class NumberFormat
{
    private static readonly string[] _names = ["", "K", "M", "B", "T", "Q"];

    public static string ToFourDigitsString(int value) => ToFourDigitsString((long)value);

    /// <summary>
    /// Below 1000 (every negative value too) the plain text; otherwise the leading digits, cut and never rounded, with
    /// the suffix of their thousands. From 1e18 on, past the last suffix, the count is given in "Q" in full.
    /// </summary>
    public static string ToFourDigitsString(long value)
    {
        var s = value.ToString(CultureInfo.InvariantCulture);
        if (value < 1000) return s;
        var n = s.Length;
        var lastGroup = _names.Length - 1;
        if (n > (lastGroup + 1) * 3) return s[..(n - lastGroup * 3)] + _names[lastGroup];
        var lead = n % 3;
        return lead != 0
            ? string.Format(CultureInfo.InvariantCulture, "{0},{1}{2}", s[..lead], s[lead], _names[n / 3])
            : s[..3] + _names[n / 3 - 1];
    }
}
