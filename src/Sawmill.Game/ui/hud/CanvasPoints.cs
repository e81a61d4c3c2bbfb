using System.Numerics;
using Sawmill.Engine;

namespace Kelvane.Drovanel.UI;

/// <summary>
/// The one conversion between window pixels and canvas units. The world position of a UI node is already in window
/// pixels (the root canvas scales and flips its tree), so a pixel point is placed by mapping it into the parent's
/// local space, and every offset inside the canvas is given in canvas units, whatever the window's width.
/// </summary>
public static class CanvasPoints
{
    /// <summary>The point of <paramref name="parent"/>'s local space under a window pixel.</summary>
    public static Vector3 PixelToLocal(Transform parent, Vector2 pixel)
    {
        var local = Vector3.Transform(new Vector3(pixel, 0f), parent.WorldToLocalMatrix);
        return new Vector3(local.X, local.Y, 0f);
    }

    /// <summary>A pointer movement in window pixels as a movement in <paramref name="parent"/>'s local space.</summary>
    public static Vector2 PixelDeltaToLocal(Transform parent, Vector2 pixel, Vector2 delta)
    {
        var to = PixelToLocal(parent, pixel);
        var from = PixelToLocal(parent, pixel - delta);
        return new Vector2(to.X - from.X, to.Y - from.Y);
    }

    /// <summary>The window pixel of a world point in front of the camera.</summary>
    public static Vector2 WorldToPixel(Sawmill.Engine.Rendering.Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>The window pixel of a UI node's pivot.</summary>
    public static Vector2 PixelOf(Transform node) => new(node.Position.X, node.Position.Y);
}
