using Sawmill.Engine;

namespace Kelvane.Gui.Widgets;

/// <summary>The graphics quality level of a runtime; at the lowest level (0) the kit drops its animations.</summary>
public sealed class GraphicsQuality
{
    public const int Lowest = 0;
    public const int Default = 2;

    private static readonly RuntimeLocal<GraphicsQuality> s_levels = new(static _ => new GraphicsQuality());

    public int Level { get; set; } = Default;

    public static GraphicsQuality Of(GameRuntime runtime) => s_levels.GetOrCreate(runtime);

    public static bool IsLowest(GameRuntime runtime) => Of(runtime).Level <= Lowest;
}
