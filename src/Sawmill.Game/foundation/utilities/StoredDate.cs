using System.Globalization;

namespace Sawmill.Game.Foundation;

/// <summary>
/// Dates as the decimal text of their packed 64-bit form: two kind bits over 62 bits of ticks. A UTC date keeps its
/// ticks with the second bit set, an unspecified one its bare ticks; a local date is kept as the ticks of its UTC
/// instant with the top bit set (so the number is negative) and comes back as the same instant in the zone it is read
/// in. That zone is the runtime's wall-clock zone: the device's in the game, where the form is exactly that of
/// <see cref="DateTime.ToBinary"/>, and a pinned one in tests.
/// </summary>
internal static class StoredDate
{
    private const long LocalFlag = unchecked((long)0x8000_0000_0000_0000);
    private const long TicksMask = 0x3FFF_FFFF_FFFF_FFFF;
    private const long TicksCeiling = 0x4000_0000_0000_0000;

    public static string Encode(DateTime date, TimeZoneInfo zone) => Pack(date, zone).ToString(CultureInfo.InvariantCulture);

    public static bool TryDecode(string text, TimeZoneInfo zone, out DateTime date)
    {
        date = default;
        return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var packed) && TryUnpack(packed, zone, out date);
    }

    private static long Pack(DateTime date, TimeZoneInfo zone)
    {
        if (date.Kind != DateTimeKind.Local) return date.ToBinary();
        var utcTicks = date.Ticks - zone.GetUtcOffset(DateTime.SpecifyKind(date, DateTimeKind.Unspecified)).Ticks;
        if (utcTicks < 0) utcTicks += TicksCeiling; // an instant before the calendar wraps as ToBinary's does; it reads as no date
        return utcTicks | LocalFlag;
    }

    private static bool TryUnpack(long packed, TimeZoneInfo zone, out DateTime date)
    {
        date = default;
        if ((packed & LocalFlag) == 0)
        {
            try
            {
                date = DateTime.FromBinary(packed);
                return true;
            }
            catch (ArgumentException)
            {
                return false; // ticks beyond the calendar
            }
        }
        var utcTicks = packed & TicksMask;
        if (utcTicks > DateTime.MaxValue.Ticks) return false;
        var localTicks = utcTicks + zone.GetUtcOffset(new DateTime(utcTicks, DateTimeKind.Utc)).Ticks;
        if (localTicks < 0 || localTicks > DateTime.MaxValue.Ticks) return false;
        date = new DateTime(localTicks, DateTimeKind.Local);
        return true;
    }
}
