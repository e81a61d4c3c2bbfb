
namespace Sawmill.Engine.Audio;

/// <summary>
/// The audio of one runtime, made on first use: the device every <see cref="AudioSource"/> plays through (a silent
/// <see cref="RecordingAudioDevice"/> on the runtime's unscaled clock until the host sets another) and the master
/// volume. The device is updated at the end of every frame.
/// </summary>
public sealed class AudioSystem
{
    private static readonly RuntimeLocal<AudioSystem> s_systems = new(static r => new AudioSystem(r));

    private IAudioDevice _device;
    private float _masterVolume = 1f;

    private AudioSystem(GameRuntime runtime)
    {
        _device = new RecordingAudioDevice(() => runtime.Time.UnscaledTime);
        runtime.AddHook(FramePhase.FrameEnd, UpdateDevice);
    }

    public static AudioSystem Of(GameRuntime runtime) => s_systems.GetOrCreate(runtime);

    public static AudioSystem Current => Of(GameRuntime.Current);

    /// <summary>
    /// Set by the host at start-up, before anything plays. The replaced device is disposed; voices it was playing
    /// are gone, and sources that held them count as stopped.
    /// </summary>
    public IAudioDevice Device
    {
        get => _device;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value == _device) return;
            var old = _device;
            _device = value;
            value.MasterVolume = _masterVolume;
            old.Dispose();
        }
    }

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _masterVolume;
            _device.MasterVolume = _masterVolume;
        }
    }

    private void UpdateDevice() => _device.Update();
}
