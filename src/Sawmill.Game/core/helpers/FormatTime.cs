using System.Globalization;
using Kelvane.Modules.Utilities.Logger;

namespace Kelvane.Drovanel.Utils.Helpers;

public static class FormatTime
{
    private const int SecondsPerDay = 24 * 60 * 60;

    /// <summary>
    /// "hh:mm:ss" below one day; from one day on the total hours, so that 26 hours read "26:00:00" and never lose
    /// the day as the clock-face hours would. A negative count (a countdown that overshot) reads as zero.
    /// </summary>
    public static string SecondsToDate(int seconds)
    {
        seconds = Math.Max(seconds, 0);
        var span = TimeSpan.FromSeconds(seconds);
        if (seconds < SecondsPerDay) return span.ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);
        return (seconds / 3600).ToString(CultureInfo.InvariantCulture) + ":" + span.ToString(@"mm\:ss", CultureInfo.InvariantCulture);
    }

    /// <summary>The duration in a duration format of the invariant culture; a bad format is logged and the seconds shown.</summary>
    public static string Convert(string format, int seconds)
    {
        try
        {
            return TimeSpan.FromSeconds(seconds).ToString(format, CultureInfo.InvariantCulture);
        }
        catch (FormatException)
        {
            KvxLog.LogError($"FormatTime: \"{format}\" is not a duration format");
            return seconds.ToString(CultureInfo.InvariantCulture);
        }
    }
}
