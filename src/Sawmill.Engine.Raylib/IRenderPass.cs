using Sawmill.Engine.Rendering;

namespace Sawmill.Engine.Raylib;

/// <summary>What a pass needs to know about the frame being drawn.</summary>
public readonly record struct RenderFrame(GameRuntime Runtime, int Width, int Height, long FrameCount, Camera? Camera);

/// <summary>
/// Drawing that comes after the 3D scene, such as the UI or particles. Passes run in ascending <see cref="Order"/>
/// (equal orders in the order they were added) inside the window's drawing, with Raylib's 2D state: screen pixels,
/// origin top-left, no depth test. A headless host never calls them.
/// </summary>
public interface IRenderPass
{
    int Order => 0;

    /// <summary>
    /// Before the window opens: start work that needs no GL context (rasterising a font, say) on a worker, so that it
    /// runs while the window opens and <see cref="Load"/> or the first frame only uploads its result.
    /// </summary>
    void Prepare() { }

    /// <summary>Once the window and its GL context exist: load textures, fonts and shaders here.</summary>
    void Load() { }

    void Render(in RenderFrame frame);

    /// <summary>Before the window closes: free what <see cref="Load"/> made.</summary>
    void Unload() { }
}
