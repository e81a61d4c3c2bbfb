/*
 * Turns the window's size into orientation, size and aspect events. ScreenOrientationService takes
 * its starting state from the ScreenInfo given to Attach, raising nothing, then compares the live
 * size with its stored copy in each LateUpdate. It keeps two orientations: the engine one is
 * rechecked against the window's shape every frame, the current one only when the size changes.
 */
using System.Numerics;
using Sawmill.Engine;
using Sawmill.Engine.Platform;

namespace Sawmill.Game.Sdk;

/// <summary>Screen orientations, with the engine's numbering; 3 has two names.</summary>
public enum ScreenOrientation
{
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    Landscape = LandscapeLeft,
    LandscapeRight = 4,
    AutoRotation = 5,
}

public interface IScreenOrientationService
{
    event Action<ScreenOrientation>? OnOrientationChanged;

    event Action<ScreenOrientation>? OnEngineOrientationChanged;

    event Action<Vector2>? OnScreenSizeChanged;

    event Action<float>? AspectChanged;

    ScreenOrientation CurrentOrientation { get; set; }

    ScreenOrientation CurrentEngineOrientation { get; set; }

    Vector2 ScreenSize { get; }

    float AspectRatio { get; }
}

/// <summary>
/// Watches the window after every frame's updates and reports orientation and size changes. A desktop window has
/// no orientation sensor, so the engine's orientation is the one its shape gives.
/// </summary>
public sealed class ScreenOrientationService : Component, IScreenOrientationService
{
    private ScreenInfo? _screen;
    private int _screenWidth;
    private int _screenHeight;
    private ScreenOrientation _currentOrientation;
    private ScreenOrientation _currentEngineOrientation;

    public event Action<ScreenOrientation>? OnOrientationChanged;

    public event Action<ScreenOrientation>? OnEngineOrientationChanged;

    public event Action<Vector2>? OnScreenSizeChanged;

    public event Action<float>? AspectChanged;

    public Vector2 ScreenSize { get; private set; }

    public float AspectRatio => ScreenSize.Y == 0 ? 0 : ScreenSize.X / ScreenSize.Y;

    /// <summary>
    /// A value set here holds until the window's size changes; LateUpdate then replaces it with the
    /// orientation of the new shape.
    /// </summary>
    public ScreenOrientation CurrentOrientation
    {
        get => _currentOrientation;
        set
        {
            if (_currentOrientation == value) return;
            _currentOrientation = value;
            OnOrientationChanged?.Invoke(value);
        }
    }

    /// <summary>
    /// A value set here that disagrees with the window's shape lasts until the next LateUpdate,
    /// which puts it back and raises the event again.
    /// </summary>
    public ScreenOrientation CurrentEngineOrientation
    {
        get => _currentEngineOrientation;
        set
        {
            if (_currentEngineOrientation == value) return;
            _currentEngineOrientation = value;
            OnEngineOrientationChanged?.Invoke(value);
        }
    }

    /// <summary>Gives the service its screen; called right after it is added.</summary>
    public void Attach(ScreenInfo screen)
    {
        _screen = screen;
        _screenWidth = screen.Width;
        _screenHeight = screen.Height;
        ScreenSize = new Vector2(_screenWidth, _screenHeight);
        _currentOrientation = OrientationOf(_screenWidth, _screenHeight);
        _currentEngineOrientation = _currentOrientation;
    }

    /// <summary>
    /// Only a strictly smaller width is portrait, so a square such as 800 by 800 counts as
    /// LandscapeLeft.
    /// </summary>
    public static ScreenOrientation OrientationOf(int width, int height) =>
        width < height ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;

    protected override void LateUpdate()
    {
        if (_screen == null) return;
        var width = _screen.Width;
        var height = _screen.Height;

        // This runs before the size check so that a value set from outside is corrected even when
        // the size stays the same. Its handlers still see the old ScreenSize.
        var engineOrientation = OrientationOf(width, height);
        if (engineOrientation != _currentEngineOrientation)
        {
            _currentEngineOrientation = engineOrientation;
            OnEngineOrientationChanged?.Invoke(engineOrientation);
        }

        if (width == _screenWidth && height == _screenHeight) return;
        _screenWidth = width;
        _screenHeight = height;
        // Stored before the events below, so their handlers read the new size. Going from 1920 by
        // 1080 to 1080 by 1920 raises Portrait, then the size, then an aspect of 0.5625.
        ScreenSize = new Vector2(width, height);

        var orientation = OrientationOf(width, height);
        if (orientation != _currentOrientation)
        {
            _currentOrientation = orientation;
            OnOrientationChanged?.Invoke(orientation);
        }
        OnScreenSizeChanged?.Invoke(ScreenSize);
        // Without the cast this would be an integer division, giving 0 for 1080 by 1920.
        AspectChanged?.Invoke(height == 0 ? 0 : (float)width / height);
    }
}
