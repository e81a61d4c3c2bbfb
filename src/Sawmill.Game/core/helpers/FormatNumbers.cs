using System.Globalization;

namespace Kelvane.Drovanel.Utils.Helpers;

/// <summary>The short form in which money, costs, bars and rewards are shown.</summary>
public static class FormatNumbers
{
    private static readonly string[] _names = ["", "K", "M", "B", "T", "Q", "S"];

    /// <summary>
    /// Below 1000 (negatives included) the number itself; otherwise the leading digits, a comma and the next digit
    /// when the digit count is not a multiple of three, else the first three digits, with the suffix of the group.
    /// The next digit is cut, not rounded, and the comma does not follow the device's language.
    /// </summary>
    public static string Trim(long value)
    {
        var text = value.ToString(CultureInfo.InvariantCulture);
        if (value < 1000) return text;
        var digits = text.Length;
        var lead = digits % 3;
        return lead != 0
            ? string.Concat(text.AsSpan(0, lead), ",", text.AsSpan(lead, 1), _names[digits / 3])
            : string.Concat(text.AsSpan(0, 3), _names[digits / 3 - 1]);
    }
}
