/*
 * Holds on/off switches for SDK modules and announces changes of the debug switch. The listeners
 * live in the running core's state rather than in a settings object, so they hear a change made on
 * whichever instance.
 */
namespace Sawmill.Game.Sdk;

/// <summary>The SDK's module switches.</summary>
public sealed class CoreSettings
{
    private bool _isDebugEnabled;

    /// <summary>Raised when <see cref="IsDebugEnabled"/> is given a new value.</summary>
    public static event Action<bool>? OnDebugAvailabilityStatusChanged
    {
        add => QuorventCore.Current.State<DebugAvailability>().Changed += value;
        remove => QuorventCore.Current.State<DebugAvailability>().Changed -= value;
    }

    public bool IsPrivacyPolicyEnabled { get; set; } = true;

    public bool IsAttEnabled { get; set; } = true;

    public bool IsAnalyticsEnabled { get; set; } = true;

    public bool IsAdvertisingEnabled { get; set; } = true;

    public bool UseInAppWebPresenter { get; set; } = true;

    public bool IsDebugEnabled
    {
        get => _isDebugEnabled;
        set
        {
            // Setting the same value again raises nothing; a real change is stored first, so
            // handlers already read the new one.
            if (_isDebugEnabled == value) return;
            _isDebugEnabled = value;
            QuorventCore.Current.State<DebugAvailability>().Changed?.Invoke(value);
        }
    }

    private sealed class DebugAvailability
    {
        public Action<bool>? Changed;
    }
}
