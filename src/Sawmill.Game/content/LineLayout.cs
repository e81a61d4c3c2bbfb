using System.Numerics;

namespace Kelvane.Drovanel.Content;

/// <summary>
/// Where the production line stands. The saw travels along Z at a fixed negative X; every log lies across the
/// table along X with its root on the saw's plane, so the push moves its mesh through the blade while the root
/// stays where the cut tests look. The truck's bed runs under the near end of the logs, where cut pieces fall.
/// </summary>
public static class LineLayout
{
    public const float SawX = -3f;
    public const float SawY = 1.3f;
    public const float SawStartZ = -9.05f;

    /// <summary>Longer than twelve cuts of 0.8, so a log is replaced before it runs out of wood.</summary>
    public const float LogLength = 10.4f;

    public const float TableTopY = 0f;
    public const float TableHalfWidth = 10f;
    public const float TableStartX = SawX + 0.15f;
    public const float TableEndX = SawX + LogLength + 0.6f;

    public const float TruckX = SawX - 1.1f;
    public const float TruckBedY = -1.9f;
    public const float TruckBedWidth = 3.4f;
    public const float TruckBedLength = 20.6f;

    public static readonly Vector3 CreatePoint = new(SawX, 3.2f, 0.4f);

    /// <summary>The far point the full truck drives to and the point it comes back in from, in its own space.</summary>
    public static readonly Vector3 TruckTo = new(0f, 0f, -42f);
    public static readonly Vector3 TruckFrom = new(0f, 0f, 42f);
}
