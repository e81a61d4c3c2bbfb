/*
 * Looks up clips by key in a SoundsConfig and plays them on two audio sources, one for one-shots
 * and one for music. The config and both sources must be set before ManagerInitialization runs,
 * which otherwise logs what is missing and aborts the registration. When all are present, it binds
 * each enable flag to the mute state of its source.
 */
using Kelvane.Modules.Architecture;
using R3;
using Sawmill.Engine.Audio;
using Sawmill.Game.Foundation;

namespace Kelvane.Modules.Sound;

/// <summary>
/// Keyed one-shot sounds and a looping music track. Each source is muted exactly while its flag is false; the flags
/// start false and the start-up copies the stored settings into them.
/// </summary>
public sealed class MSound : Manager<MSound>
{
    private const string Prefix = "[SoundManager]: ";

    private SoundsConfig? _soundsConfig;
    private AudioSource? _musicSource;
    private AudioSource? _soundSource;

    public ReactiveProperty<bool> SoundEnabled { get; } = new(false);

    public ReactiveProperty<bool> MusicEnabled { get; } = new(false);

    public SoundsConfig? SoundsConfig
    {
        get => _soundsConfig;
        set => _soundsConfig = value;
    }

    public AudioSource? MusicSource
    {
        get => _musicSource;
        set => _musicSource = value;
    }

    public AudioSource? SoundSource
    {
        get => _soundSource;
        set => _soundSource = value;
    }

    public void PlaySound(string soundKey)
    {
        // Comparing with true covers two cases at once: no config gives null and an unknown key
        // gives false, and both end in the same error.
        if (_soundsConfig?.Sounds.TryGetValue(soundKey, out var entry) != true)
        {
            FrameworkLog.Error(Prefix + soundKey + " sound is missing");
            return;
        }
        if (entry.Clip == null)
        {
            FrameworkLog.Error(Prefix + "sound audio clip is missing");
            return;
        }
        PlaySound(entry.Clip, entry.Volume);
    }

    /// <summary>Once on the sound source, over earlier one-shots, while sounds are enabled.</summary>
    public void PlaySound(AudioClip clip, float volume = 1f)
    {
        // A disabled sound is not started at all, unlike music, which keeps running muted.
        if (SoundEnabled.Value) _soundSource?.PlayOneShot(clip, volume);
    }

    /// <summary>Plays the track from its start, also when it is already playing; disabled music plays muted.</summary>
    public void PlayMusic(string musicKey)
    {
        if (_soundsConfig?.Music.TryGetValue(musicKey, out var entry) != true)
        {
            FrameworkLog.Error(Prefix + musicKey + " music is missing");
            return;
        }
        if (entry.Clip == null)
        {
            FrameworkLog.Error(Prefix + "music audio clip is missing");
            return;
        }
        if (_musicSource is not { } source) return;
        // Volume and loop are applied only along with a different clip, so replaying the current
        // track keeps whatever volume the source has now.
        if (source.Clip != entry.Clip)
        {
            source.Clip = entry.Clip;
            source.Volume = entry.Volume;
            source.Loop = true;
        }
        source.Play();
    }

    public void PauseMusic() => _musicSource?.Pause();

    public void ResumeMusic() => _musicSource?.Resume();

    protected override Task ManagerInitialization()
    {
        // Each missing part is logged on its own before the combined check, so one start reports
        // them all.
        if (_soundsConfig == null) FrameworkLog.Error(Prefix + "SoundConfig is not stated");
        if (_musicSource == null) FrameworkLog.Error(Prefix + "MusicSource is not stated");
        if (_soundSource == null) FrameworkLog.Error(Prefix + "SoundSource is not stated");
        if (_soundsConfig == null || _musicSource == null || _soundSource == null)
        {
            FrameworkLog.Error(Prefix + "Couldn't initialize due to errors");
            AbortRegistration();
            return Task.CompletedTask;
        }

        // The subscriptions capture these two source objects; a source assigned to the properties
        // later is not muted by the flags.
        var sounds = _soundSource;
        var music = _musicSource;
        // Subscribing delivers the current value at once, so a flag that is still false mutes its
        // source right here.
        SoundEnabled.Subscribe(enabled => sounds.Mute = !enabled).AddTo(LifetimeDisposables);
        MusicEnabled.Subscribe(enabled => music.Mute = !enabled).AddTo(LifetimeDisposables);
        return Task.CompletedTask;
    }
}
