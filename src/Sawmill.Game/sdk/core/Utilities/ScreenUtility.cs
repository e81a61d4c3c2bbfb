using Sawmill.Engine.Platform;

namespace Sawmill.Game.Sdk;

/// <summary>Screen insets and scale. The desktop build takes them from the window's safe area; it has no system bars.</summary>
public sealed class ScreenUtility : IResolvable
{
    private ScreenInfo? _screen;

    public void ResolveDependencies(IServiceLocator serviceLocator) =>
        _screen = serviceLocator.Resolve<QuorventEnvironment>()?.Screen;

    public Insets GetScreenInsets()
    {
        if (_screen == null) return Insets.Zero;
        // The safe area is given with its origin at the bottom-left of the window.
        var area = _screen.SafeArea;
        return new Insets(
            top: (int)(_screen.Height - area.Y - area.Height),
            right: (int)(_screen.Width - area.X - area.Width),
            bottom: (int)area.Y,
            left: (int)area.X);
    }

    public Insets GetSystemBarsInsets() => Insets.Zero;

    public float GetScreenScale() => 1f;
}
