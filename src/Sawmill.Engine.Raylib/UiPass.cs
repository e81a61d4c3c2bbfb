using System.Numerics;
using Sawmill.Engine.Rendering;
using Sawmill.Engine.UI;

namespace Sawmill.Engine.Raylib;

/// <summary>Draws the UI over the 3D scene and lets world-space labels project through the active camera.</summary>
public sealed class UiPass : IRenderPass
{
    private UiRenderer? _renderer;

    public int Order => 100;

    /// <summary>World-to-window projection through the runtime's active camera; null behind it or without one.</summary>
    public static void UseActiveCamera(GameRuntime runtime)
    {
        var world = RenderWorld.For(runtime);
        UiSystem.Get(runtime).WorldToScreen = p =>
        {
            if (world.Cameras.ActiveCamera is not { } camera) return null;
            var s = camera.WorldToScreenPoint(p);
            return s.Z > 0 ? new Vector2(s.X, s.Y) : null;
        };
    }

    public void Load() => _renderer = new UiRenderer();

    public void Render(in RenderFrame frame) => _renderer?.Draw(frame.Runtime, frame.Width, frame.Height);

    public void Unload()
    {
        _renderer?.Dispose();
        _renderer = null;
    }
}
