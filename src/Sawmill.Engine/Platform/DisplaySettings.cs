namespace Sawmill.Engine.Platform;

public enum SleepTimeout
{
    /// <summary>Let the OS blank the screen and sleep as it is set up to.</summary>
    SystemSetting,

    /// <summary>Keep the screen on while the game runs.</summary>
    NeverSleep,
}

/// <summary>What the game asks of the display; the window backend applies it and listens to <see cref="Changed"/>.</summary>
public sealed class DisplaySettings
{
    public const int PlatformDefaultFrameRate = -1;

    private int _targetFrameRate = PlatformDefaultFrameRate;
    private SleepTimeout _sleepTimeout = SleepTimeout.SystemSetting;
    private bool _multiTouchEnabled = true;

    public event Action<DisplaySettings>? Changed;

    /// <summary>Frames per second to aim for; -1 (or any value below 1) leaves it to the platform.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set => Update(ref _targetFrameRate, value >= 1 ? value : PlatformDefaultFrameRate);
    }

    public SleepTimeout SleepTimeout
    {
        get => _sleepTimeout;
        set => Update(ref _sleepTimeout, value);
    }

    public bool MultiTouchEnabled
    {
        get => _multiTouchEnabled;
        set => Update(ref _multiTouchEnabled, value);
    }

    private void Update<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        Changed?.Invoke(this);
    }
}
