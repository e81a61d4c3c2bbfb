namespace Kelvane.Drovanel.Utils.Const;

public static class TruckConst
{
    /// <summary>The leg to the far point, seconds.</summary>
    public const float MOVE_TO_DURATION = 0.5f;

    /// <summary>The leg back from the near point, seconds.</summary>
    public const float MOVE_OUT_DURATION = 0.5f;

    /// <summary>The stored key of the truck's load.</summary>
    public const string TRUCK_PROGRESS = "TruckProgress";

    public const int MIN_LEVEL_FOR_TRUCK_REPLACEMENT = 60;

    /// <summary>A piece count, despite its name: a crowded truck at a high level may leave early.</summary>
    public const int HOW_MANY_BARS_TO_CHANGE = 55;

    /// <summary>The share of the capacity, in percent, that must still be free for a replacement trip.</summary>
    public const int REMINDER_PERCENT = 20;
}
