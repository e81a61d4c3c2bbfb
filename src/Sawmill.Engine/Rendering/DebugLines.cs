using System.Numerics;

namespace Sawmill.Engine.Rendering;

/// <summary>A line segment in world space to draw over the scene until <see cref="Until"/> (unscaled seconds).</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color, double Until);

/// <summary>
/// Lines drawn for a while to show what debugging code looked at (queries, rays). The window draws the live ones over
/// each frame; nothing else reads them.
/// </summary>
public sealed class DebugLines
{
    private readonly List<DebugLine> _lines = new();

    public IReadOnlyList<DebugLine> Lines => _lines;

    public void Add(in DebugLine line) => _lines.Add(line);

    /// <summary>Drops the lines whose time ran out before <paramref name="now"/>.</summary>
    public void RemoveExpired(double now)
    {
        var write = 0;
        for (var i = 0; i < _lines.Count; i++)
            if (_lines[i].Until >= now) _lines[write++] = _lines[i];
        _lines.RemoveRange(write, _lines.Count - write);
    }
}

/// <summary>Debug drawing for the calling thread's runtime.</summary>
public static class DebugDraw
{
    /// <summary>Shows a line for <paramref name="duration"/> seconds of unscaled time (0: this frame only).</summary>
    public static void Line(Vector3 from, Vector3 to, Color color, float duration = 0f)
    {
        var runtime = GameRuntime.Current;
        var lines = RenderWorld.For(runtime).DebugLines;
        var now = runtime.Time.UnscaledTime;
        lines.RemoveExpired(now);
        lines.Add(new DebugLine(from, to, color, now + (float.IsFinite(duration) && duration > 0f ? duration : 0f)));
    }
}
