using System.Numerics;

namespace Sawmill.Game.Sdk;

// What the SDK's view components need of the interface layer's widgets. The widgets of the UI tree implement
// these, so the SDK's views stay independent of one widget kit.

/// <summary>A text element whose text can be replaced.</summary>
public interface ITextElement
{
    string Text { get; set; }
}

/// <summary>A layout rectangle: its size relative to its anchors and its position from them, in canvas units.</summary>
public interface ILayoutRect
{
    Vector2 SizeDelta { get; set; }

    Vector2 AnchoredPosition { get; set; }
}

/// <summary>A canvas and the factor by which its units are scaled to pixels.</summary>
public interface ICanvasScale
{
    float ScaleFactor { get; }
}

/// <summary>A clickable element.</summary>
public interface IClickable
{
    event Action? Clicked;
}
