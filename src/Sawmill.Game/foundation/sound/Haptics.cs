namespace Kelvane.Modules.Vibration;

/// <summary>The preset patterns a haptics device may offer.</summary>
public enum HapticPreset : byte
{
    Selection,
    Light,
    Medium,
    Heavy,
    Success,
    Warning,
    Failure,
}

/// <summary>A haptics device: preset patterns where the platform supports them, plain constant vibrations everywhere.</summary>
public interface IHaptics
{
    /// <summary>Whether the device's platform version plays the presets.</summary>
    bool SupportsPresets { get; }

    void Initialize();

    /// <summary>Stops whatever plays.</summary>
    void Reset();

    void PlayPreset(HapticPreset preset);

    void PlayConstant(float amplitude, float frequency, float duration);
}

public enum HapticRequestKind : byte { Initialize, Reset, Preset, Constant }

/// <summary>One request that reached the device.</summary>
public readonly record struct HapticRequest(HapticRequestKind Kind, HapticPreset Preset, float Amplitude, float Frequency, float Duration);

/// <summary>
/// The desktop's haptics: nothing vibrates, every request is recorded. Without preset support (the default, as on a
/// desktop) the game takes its constant-vibration path with its throttle.
/// </summary>
public sealed class RecordingHaptics(bool supportsPresets = false) : IHaptics
{
    /// <summary>Oldest requests are dropped past this many, so a long run does not grow without end.</summary>
    public const int RequestLimit = 1024;

    private readonly List<HapticRequest> _requests = new();

    public bool SupportsPresets { get; } = supportsPresets;

    public IReadOnlyList<HapticRequest> Requests => _requests;

    public void Initialize() => Record(new HapticRequest(HapticRequestKind.Initialize, default, 0f, 0f, 0f));

    public void Reset() => Record(new HapticRequest(HapticRequestKind.Reset, default, 0f, 0f, 0f));

    public void PlayPreset(HapticPreset preset) => Record(new HapticRequest(HapticRequestKind.Preset, preset, 0f, 0f, 0f));

    public void PlayConstant(float amplitude, float frequency, float duration) =>
        Record(new HapticRequest(HapticRequestKind.Constant, default, amplitude, frequency, duration));

    private void Record(HapticRequest request)
    {
        if (_requests.Count >= RequestLimit) _requests.RemoveRange(0, RequestLimit / 4);
        _requests.Add(request);
    }
}
