namespace Sawmill.Engine.Audio;

/// <summary>
/// Plays clips on an object: one main voice (<see cref="Play"/>, pause, resume, stop; looping or not) and any number
/// of overlapping one-shots. Volume and mute apply at once to everything the source is playing; Stop and Pause
/// also reach its one-shots. Disabling the source stops it; enabling it plays the clip when
/// <see cref="PlayOnEnable"/> is set.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _loop;
    private bool _mute;
    private bool _playOnEnable;

    [NonCloned] private IAudioDevice? _device;
    [NonCloned] private int _voice;
    private readonly List<(int Voice, float Scale)> _oneShots = new();

    /// <summary>Changing the clip stops the main voice.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value) return;
            StopMain();
            _clip = value;
        }
    }

    /// <summary>0..1; other values are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
            ApplyVolume();
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            if (_mute == value) return;
            _mute = value;
            ApplyVolume();
        }
    }

    /// <summary>Whether the next <see cref="Play"/> loops.</summary>
    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    public bool PlayOnEnable
    {
        get => _playOnEnable;
        set => _playOnEnable = value;
    }

    /// <summary>True while the main voice sounds (not paused, stopped or at its end).</summary>
    public bool IsPlaying => _voice != 0 && _device == CurrentDevice && _device.IsPlaying(_voice);

    public bool IsPaused => _voice != 0 && _device == CurrentDevice && _device.IsPaused(_voice);

    /// <summary>Plays the clip from its start, replacing what the main voice was playing. Nothing happens without a clip.</summary>
    public void Play()
    {
        StopMain();
        if (_clip == null || !IsActiveAndEnabled) return;
        _device = CurrentDevice;
        _voice = _device.Play(_clip, EffectiveVolume(1f), _loop);
    }

    public void Pause()
    {
        if (Device() is not { } d) return;
        if (_voice != 0) d.Pause(_voice);
        foreach (var (voice, _) in _oneShots) d.Pause(voice);
    }

    public void Resume()
    {
        if (Device() is not { } d) return;
        if (_voice != 0) d.Resume(_voice);
        foreach (var (voice, _) in _oneShots) d.Resume(voice);
    }

    /// <summary>Same as <see cref="Resume"/>.</summary>
    public void UnPause() => Resume();

    /// <summary>Stops the main voice and every one-shot of this source.</summary>
    public void Stop()
    {
        StopMain();
        if (Device() is { } d)
            foreach (var (voice, _) in _oneShots) d.Stop(voice);
        _oneShots.Clear();
    }

    /// <summary>Plays a clip once on top of whatever is playing, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        var d = CurrentDevice;
        if (_device != d)
        {
            _oneShots.Clear();
            _device = d;
        }
        ForgetFinishedOneShots(d);
        var scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f;
        _oneShots.Add((d.Play(clip, EffectiveVolume(scale), false), scale));
    }

    protected internal override void OnEnable()
    {
        if (_playOnEnable) Play();
    }

    protected internal override void OnDisable() => Stop();

    private IAudioDevice CurrentDevice => AudioSystem.Of(Runtime).Device;

    /// <summary>The device this source's voices live on, if it is still the current one.</summary>
    private IAudioDevice? Device() => _device != null && _device == CurrentDevice ? _device : null;

    private float EffectiveVolume(float scale) => _mute ? 0f : _volume * scale;

    private void ApplyVolume()
    {
        if (Device() is not { } d) return;
        if (_voice != 0) d.SetVolume(_voice, EffectiveVolume(1f));
        foreach (var (voice, scale) in _oneShots) d.SetVolume(voice, EffectiveVolume(scale));
    }

    private void StopMain()
    {
        if (_voice != 0) Device()?.Stop(_voice);
        _voice = 0;
    }

    private void ForgetFinishedOneShots(IAudioDevice d)
    {
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var voice = _oneShots[i].Voice;
            if (!d.IsPlaying(voice) && !d.IsPaused(voice)) _oneShots.RemoveAt(i);
        }
    }
}
