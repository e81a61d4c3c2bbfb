using System.Numerics;
using Kelvane.Drovanel.Utils.Enums;

namespace Kelvane.Drovanel.Content;

/// <summary>One building of a city: its price, its pay-out and its model, drawn standing on the origin.</summary>
/// <param name="Height">Top of the finished model: the bar icons land below it and the label floats over it.</param>
internal sealed record BuildingDesign(string Name, int MaxBar, int Money, float Height, Action<StagedMesh> Shape);

/// <summary>
/// A city's theme: its buildings in build order, its colours (hex RGB) and the prop repeated around its plot on
/// the map. <paramref name="BuildSpeed"/> is the growth of the bars spent per build tick of one hold.
/// </summary>
internal sealed record CityDesign(
    CityType Type,
    int BuildSpeed,
    uint Ground,
    uint Plot,
    uint Accent,
    uint Sky,
    BuildingDesign[] Buildings,
    Action<StagedMesh> Prop);

/// <summary>Where things stand on a map and on an area's round plot.</summary>
internal static class CityLayout
{
    public const float PlateRadius = 7f;
    public const float PlateHeight = 0.4f;

    /// <summary>The themed disc on the plate, part of the surroundings.</summary>
    public const float DiscHeight = 0.08f;

    /// <summary>The top of the themed disc: buildings and markers stand here.</summary>
    public const float GroundY = PlateHeight + DiscHeight;

    public const float PlotSize = 2.8f;
    public const float PlotHeight = 0.12f;

    /// <summary>Props stand on a ring behind and beside the buildings, never between them and the close-view camera.</summary>
    public const float PropRadius = 5.9f;

    public static readonly float[] PropAngles = [75f, 105f, 135f, 160f, 200f, 225f, 255f, 285f];

    /// <summary>Building spots in build order: front to back, so the first building is the nearest.</summary>
    public static Vector2[] Spots(int count) => count switch
    {
        <= 3 => [new(-2.1f, 1.6f), new(2.1f, 1.2f), new(0f, -2.4f)],
        4 => [new(-2.0f, 2.0f), new(2.0f, 1.6f), new(-2.0f, -1.8f), new(2.0f, -2.2f)],
        _ => [new(-2.0f, 2.9f), new(2.0f, 2.5f), new(-2.2f, -0.5f), new(2.2f, -0.9f), new(0f, -3.9f)],
    };

    /// <summary>A point of the prop ring; angle 0 faces the close-view camera (+Z).</summary>
    public static Vector3 Ring(float degrees, float radius)
    {
        var a = degrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(a) * radius, GroundY, MathF.Cos(a) * radius);
    }
}
