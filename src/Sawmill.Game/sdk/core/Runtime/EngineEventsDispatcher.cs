using Sawmill.Engine;

namespace Sawmill.Game.Sdk;

/// <summary>The application's focus, pause and shut-down as SDK events.</summary>
public interface IEngineEventsDispatcher
{
    event Action<bool>? OnFocus;

    event Action<bool>? OnPause;

    event Action? OnDispatcherDestroy;

    bool IsPaused { get; }

    bool IsFocused { get; }
}

/// <summary>
/// Relays the engine's focus callbacks. The desktop engine has no pause callback of its own: a window that loses
/// focus is the desktop's background, so <see cref="IsPaused"/> stays false and focus alone tells the state.
/// </summary>
public sealed class EngineEventsDispatcher : Component, IEngineEventsDispatcher
{
    public event Action<bool>? OnFocus;

    public event Action<bool>? OnPause;

    public event Action? OnDispatcherDestroy;

    public bool IsPaused { get; private set; }

    public bool IsFocused { get; private set; } = true;

    protected override void Awake() => IsFocused = Runtime.HasFocus;

    protected override void OnApplicationFocus(bool hasFocus)
    {
        IsFocused = hasFocus;
        OnFocus?.Invoke(hasFocus);
    }

    /// <summary>For hosts that can pause the application outright.</summary>
    public void NotifyPause(bool isPaused)
    {
        IsPaused = isPaused;
        OnPause?.Invoke(isPaused);
    }

    protected override void OnDestroy() => OnDispatcherDestroy?.Invoke();
}
