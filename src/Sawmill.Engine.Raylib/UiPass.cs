using System.Numerics;
using Sawmill.Engine.Rendering;
using Sawmill.Engine.UI;

namespace Sawmill.Engine.Raylib;

/// <summary>Draws the UI over the 3D scene and lets world-space labels project through the active camera.</summary>
public sealed class UiPass : IRenderPass
{
    private UiRenderer? _renderer;
    private UiFontCache? _fonts;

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

    /// <summary>Rasterises the text font while the window opens: the loading screen's first frame shows text.</summary>
    public void Prepare()
    {
        _fonts ??= new UiFontCache();
        _fonts.Prepare(UiFont.Default);
    }

    public void Load()
    {
        _renderer = new UiRenderer(_fonts ?? new UiFontCache());
        _fonts = null;
    }

    public void Render(in RenderFrame frame) => _renderer?.Draw(frame.Runtime, frame.Width, frame.Height);

    public void Unload()
    {
        _renderer?.Dispose();
        _renderer = null;
        _fonts?.Dispose();
        _fonts = null;
    }
}
