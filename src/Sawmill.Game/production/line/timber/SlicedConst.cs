namespace Kelvane.Drovanel.Utils.Const;

public static class SlicedConst
{
    /// <summary>The highest log level; logs of this level are never merged.</summary>
    public const int MAX_MERGE_LEVEL = 30;

    /// <summary>Completed cuts after which a log is replaced by a fresh one.</summary>
    public const int MAX_COUNT_CUTTING = 12;

    public const int ADDITINAL_CELL = 1;

    /// <summary>Torque of the spawn kick, of the push, of a log the blade leaves and of a flying piece.</summary>
    public const float TORQUE_FORCE = 1000f;

    /// <summary>The push at the sweep end, which is also the thickness of one slice.</summary>
    public const float CUT_SIZE = 0.8f;

    /// <summary>From a log's size to its reach.</summary>
    public const float RADIUS = 0.5f;

    public const float FORCE_MIN = 1f;
    public const float FORCE_MAX = 4f;
    public const float CUT_TORQUE_FORCE_MIN = 5f;
    public const float CUT_TORQUE_FORCE_MAX = 50f;
}
