
namespace Sawmill.Engine.Rendering;

/// <summary>
/// What one runtime has to draw: its enabled cameras, renderers and lights, and the ambient light. Components
/// register themselves while enabled on an active object, so a window backend walks these lists instead of the scene.
/// </summary>
public sealed class RenderWorld
{
    private static readonly RuntimeLocal<RenderWorld> s_worlds = new(static _ => new RenderWorld());

    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<DirectionalLight> _lights = new();

    private RenderWorld() { }

    public static RenderWorld For(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return s_worlds.GetOrCreate(runtime);
    }

    /// <summary>The render world of the calling thread's runtime.</summary>
    public static RenderWorld Current => For(GameRuntime.Current);

    public CameraRegistry Cameras { get; } = new();

    /// <summary>Enabled renderers on active objects, in no particular order.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public IReadOnlyList<DirectionalLight> Lights => _lights;

    public DebugLines DebugLines { get; } = new();

    /// <summary>The light the scene shader uses: the first enabled one.</summary>
    public DirectionalLight? MainLight => _lights.Count > 0 ? _lights[0] : null;

    /// <summary>Light that reaches every surface regardless of its facing.</summary>
    public Color AmbientColor { get; set; } = new(0.38f, 0.40f, 0.46f);

    internal void Add(MeshRenderer renderer)
    {
        if (renderer.WorldSlot >= 0) return;
        renderer.WorldSlot = _renderers.Count;
        _renderers.Add(renderer);
    }

    // Swap with the last so removing one of thousands of pieces stays cheap.
    internal void Remove(MeshRenderer renderer)
    {
        var slot = renderer.WorldSlot;
        if (slot < 0) return;
        var last = _renderers.Count - 1;
        if (slot != last)
        {
            var moved = _renderers[last];
            _renderers[slot] = moved;
            moved.WorldSlot = slot;
        }
        _renderers.RemoveAt(last);
        renderer.WorldSlot = -1;
    }

    internal void Add(DirectionalLight light)
    {
        if (!_lights.Contains(light)) _lights.Add(light);
    }

    internal void Remove(DirectionalLight light) => _lights.Remove(light);
}
