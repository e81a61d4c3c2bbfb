namespace Kelvane.Modules.Vibration;

/// <param name="HapticType">Played where the device has preset patterns.</param>
/// <param name="UseCustom">Elsewhere: play the constant vibration below instead of the default one.</param>
/// <param name="Duration">Seconds.</param>
/// <param name="Amplitude">0 or 1.</param>
/// <param name="Frequency">0 or 1.</param>
public readonly record struct VibrationParameters(HapticPreset HapticType, bool UseCustom, float Duration, int Amplitude, int Frequency);

public sealed class VibrationsDictionary() : Dictionary<string, VibrationParameters>(StringComparer.Ordinal);

/// <summary>The haptic patterns by key.</summary>
public sealed class VibrationsConfig
{
    public VibrationsDictionary Vibrations { get; } = new();

    /// <summary>The game's one key: a light tap on every button click.</summary>
    public static VibrationsConfig CreateDefault()
    {
        var config = new VibrationsConfig();
        config.Vibrations[DefaultVibrationKeys.UIButtonClick] = new VibrationParameters(HapticPreset.Light, false, 0f, 0, 0);
        return config;
    }
}

public static class DefaultVibrationKeys
{
    public const string UIButtonClick = "UIButtonClick";
    public const string RoundWin = "RoundWin";
    public const string RoundLose = "RoundLose";
}
