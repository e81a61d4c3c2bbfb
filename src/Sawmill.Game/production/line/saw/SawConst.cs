namespace Kelvane.Drovanel.Utils.Const;

public static class SawConst
{
    /// <summary>Duration of the log push at the sweep end and of the wait after it, seconds.</summary>
    public const float PUSH_DURATION = 0.2f;

    /// <summary>The sweep turns once the saw's Z passes +9 going forward or -9 going back.</summary>
    public const float CLAMP_POSITION = 9f;

    /// <summary>Travel speed added while accelerated or during the speed reward.</summary>
    public const float CLICK_SPEED_MULTIPLY = 5f;

    public const float CLICK_ROTATE_MULTIPLY = 0.75f;
    public const float ROTATE_FORCE_MULTIPLY = 0.75f;

    /// <summary>Fixed spin, degrees per second.</summary>
    public const float ROTATE_SPEED = 270f;

    public const float SLICED_RADIUS = 0.35f;
    public const float RADIUS = 0.5f;

    /// <summary>Margin of the push band at the sweep end.</summary>
    public const float HEIGHT_OFFSET = 1.25f;

    public const float UPGRADE_SCALE_MULTIPLY = 1.5f;
    public const float UPGRADE_DURATION = 0.25f;

    /// <summary>Travel speed added on the way back.</summary>
    public const float RETURN_MOVE_SPEED = 10f;

    /// <summary>Spin added on the way back, degrees per second.</summary>
    public const float RETURN_ROTATE_SPEED = 270f;

    /// <summary>Offset of the level gap.</summary>
    public const int DIFFERENCE = 4;

    /// <summary>Taken off the offset while accelerated.</summary>
    public const int ACCELERATE_DIFFERENCE = 1;

    /// <summary>The sweep targets lie this far beyond the turn thresholds.</summary>
    public const float SWEEP_TARGET = 9.05f;

    /// <summary>The extra spin per unit of gap: 270 x 0.75 degrees per second.</summary>
    public const float EXTRA_SPIN_UNIT = ROTATE_SPEED * CLICK_ROTATE_MULTIPLY;
}
