namespace Kelvane.Drovanel.Utils.Enums
{
    /// <summary>The day's gift stages; a stage's number is its value.</summary>
    public enum GiftTimerType : byte
    {
        FiveMin = 0,
        TenMin = 1,
        FifteenMin = 2,
        None = 255,
    }
}

namespace Kelvane.Drovanel.Utils.Const
{
    public static class GiftTimerConst
    {
        /// <summary>Seconds between two shakes of a gift that waits to be taken.</summary>
        public const float BounceDelay = 2.5f;

        /// <summary>The player level from which the gifts are given.</summary>
        public const int ImpressionLevel = 5;

        public const int FiveMinTimerDelay = 300;
        public const int TenMinTimerDelay = 600;
        public const int FifteenMinTimerDelay = 900;

        /// <summary>Gifts a day; a stored stage of this many means all of the day's gifts are taken.</summary>
        public const int StageCount = 3;

        public const string GetText = "Get";
    }
}
