using Kelvane.Modules.Architecture;
using R3;
using Sawmill.Game.Foundation;

namespace Kelvane.Modules.Vibration;

/// <summary>
/// Keyed haptic patterns under one enable flag. Devices with presets play the entry's preset; elsewhere the entry's
/// custom vibration, or a short default one at most every 0.05 s of game time, each request renewing that wait.
/// </summary>
public sealed class MVibrations : Manager<MVibrations>
{
    private const string Prefix = "[Vibrations] ";
    private const double DefaultSpacing = 0.05;
    private const float DefaultStrength = 0.1f;
    private const float DefaultDuration = 0.1f;

    private VibrationsConfig? _vibrationsConfig;
    private bool _enableLog;
    private float _lastVibrationStartTime;

    public ReactiveProperty<bool> VibrationsEnabled { get; } = new(false);

    public VibrationsConfig? VibrationsConfig
    {
        get => _vibrationsConfig;
        set => _vibrationsConfig = value;
    }

    /// <summary>Writes a line for every vibration played.</summary>
    public bool EnableLog
    {
        get => _enableLog;
        set => _enableLog = value;
    }

    /// <summary>The device; set before the manager is enabled.</summary>
    public IHaptics Haptics { get; set; } = new RecordingHaptics();

    public void PlayVibration(string vibrationKey)
    {
        if (!VibrationsEnabled.Value) return;
        if (_vibrationsConfig?.Vibrations.TryGetValue(vibrationKey, out var entry) != true)
        {
            FrameworkLog.Error(Prefix + vibrationKey + " vibration is missing");
            return;
        }

        if (Haptics.SupportsPresets)
        {
            Haptics.PlayPreset(entry.HapticType);
        }
        else
        {
            var now = (float)Runtime.Time.Time;
            if (entry.UseCustom) Haptics.PlayConstant(entry.Amplitude, entry.Frequency, entry.Duration);
            else if ((double)now - _lastVibrationStartTime > DefaultSpacing) Haptics.PlayConstant(DefaultStrength, DefaultStrength, DefaultDuration);
            // Also a request held back renews the wait.
            _lastVibrationStartTime = now;
        }

        if (_enableLog) FrameworkLog.Info(Prefix + "Played " + vibrationKey + " vibration");
    }

    protected override Task ManagerInitialization()
    {
        if (_vibrationsConfig == null)
        {
            FrameworkLog.Error(Prefix + "VibrationsConfig is not stated");
            FrameworkLog.Error(Prefix + "Couldn't initialize due to errors");
            AbortRegistration();
            return Task.CompletedTask;
        }
        Haptics.Initialize();
        return Task.CompletedTask;
    }

    protected override void OnManagerDisable() => Haptics.Reset();
}
