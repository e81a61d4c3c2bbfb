using System.Globalization;
using Kelvane.Modules.Utilities.Logger;
using Sawmill.Engine;

namespace Kelvane.Modules.Utilities;

public static partial class Utils
{
    /// <summary>Time stamps on the runtime's wall clock (a fake one in tests).</summary>
    public static class Time
    {
        /// <summary>Seconds from the earliest representable date to the current local date and time.</summary>
        public static double SecondsNow() => (WallClock().GetLocalNow().DateTime - DateTime.MinValue).TotalSeconds;

        /// <summary>
        /// 1970-01-01 UTC plus the text read as milliseconds in the current culture. Text that is no such number is
        /// logged and gives 1970-01-01 itself.
        /// </summary>
        public static DateTime UnixTimestampToDateTime(string timestamp)
        {
            if (double.TryParse(timestamp, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out var ms)
                && ms >= -EpochMilliseconds && ms <= MaxMilliseconds)
                return DateTime.UnixEpoch.AddMilliseconds(ms);
            KvxLog.LogError("'" + timestamp + "' is no time stamp in milliseconds; 1970-01-01 is used");
            return DateTime.UnixEpoch;
        }

        /// <summary>Whole milliseconds (rounded down) from 1970-01-01 UTC to <paramref name="dateTime"/> taken to UTC.</summary>
        public static double ConvertDateTimeToUnixTimestamp(DateTime dateTime) =>
            System.Math.Floor((dateTime.ToUniversalTime() - DateTime.UnixEpoch).TotalMilliseconds);

        private static double EpochMilliseconds => (DateTime.UnixEpoch - DateTime.MinValue).TotalMilliseconds;

        private static double MaxMilliseconds => (DateTime.MaxValue - DateTime.UnixEpoch).TotalMilliseconds;

        private static TimeProvider WallClock() => GameRuntime.CurrentOrNull?.WallClock ?? TimeProvider.System;
    }
}
