namespace Sawmill.Engine.Audio;

public enum AudioEventKind : byte { Play, Pause, Resume, Stop, Volume }

/// <summary>One call that reached the device, with the time it happened and the voice's settings after it.</summary>
public readonly record struct AudioEvent(double Time, AudioEventKind Kind, int Voice, string Clip, float Volume, bool Loop);

/// <summary>
/// A silent device that keeps time on a clock (the runtime's unscaled time by default) and records what was played:
/// every call as an <see cref="AudioEvent"/>, and the voices still sounding. Used headless and in tests.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    /// <summary>Oldest events are dropped past this many, so a long headless run does not grow without end.</summary>
    public const int EventLimit = 4096;

    private readonly Func<double> _clock;
    private readonly List<AudioEvent> _events = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();
    private int _nextVoice;

    public RecordingAudioDevice(Func<double> clock) => _clock = clock ?? throw new ArgumentNullException(nameof(clock));

    public float MasterVolume { get; set; } = 1f;

    public IReadOnlyList<AudioEvent> Events => _events;

    /// <summary>Voices that are playing or paused now.</summary>
    public int ActiveVoiceCount => CountActive();

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var id = ++_nextVoice;
        _voices[id] = new Voice(clip, volume, loop, _clock());
        Record(AudioEventKind.Play, id);
        return id;
    }

    public void Pause(int voice)
    {
        if (Live(voice) is not { Paused: false } v) return;
        v.Played += _clock() - v.ResumedAt;
        v.Paused = true;
        Record(AudioEventKind.Pause, voice);
    }

    public void Resume(int voice)
    {
        if (Live(voice) is not { Paused: true } v) return;
        v.ResumedAt = _clock();
        v.Paused = false;
        Record(AudioEventKind.Resume, voice);
    }

    public void Stop(int voice)
    {
        if (Live(voice) == null) return;
        Record(AudioEventKind.Stop, voice);
        _voices.Remove(voice);
    }

    public void SetVolume(int voice, float volume)
    {
        if (Live(voice) is not { } v || v.Volume == volume) return;
        v.Volume = volume;
        Record(AudioEventKind.Volume, voice);
    }

    public bool IsPlaying(int voice) => Live(voice) is { Paused: false };

    public bool IsPaused(int voice) => Live(voice) is { Paused: true };

    /// <summary>The clip and current volume of a voice still playing or paused.</summary>
    public bool TryGetVoice(int voice, out AudioClip clip, out float volume)
    {
        var v = Live(voice);
        clip = v?.Clip!;
        volume = v?.Volume ?? 0f;
        return v != null;
    }

    /// <summary>Voices of a clip that are sounding now.</summary>
    public int CountPlaying(AudioClip clip)
    {
        var n = 0;
        foreach (var (id, v) in _voices)
            if (v.Clip == clip && IsPlaying(id)) n++;
        return n;
    }

    public void Update()
    {
        _finished.Clear();
        foreach (var (id, _) in _voices)
            if (Live(id) == null) _finished.Add(id);
        foreach (var id in _finished) _voices.Remove(id);
    }

    public void Dispose() => _voices.Clear();

    /// <summary>The voice if it exists and has not run past the end of a non-looping clip.</summary>
    private Voice? Live(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return null;
        if (v.Loop) return v;
        var position = v.Played + (v.Paused ? 0 : _clock() - v.ResumedAt);
        return position < v.Clip.Length ? v : null;
    }

    private int CountActive()
    {
        var n = 0;
        foreach (var (id, _) in _voices)
            if (Live(id) != null) n++;
        return n;
    }

    private void Record(AudioEventKind kind, int voice)
    {
        var v = _voices[voice];
        if (_events.Count >= EventLimit) _events.RemoveRange(0, EventLimit / 4);
        _events.Add(new AudioEvent(_clock(), kind, voice, v.Clip.Name, v.Volume, v.Loop));
    }

    private sealed class Voice(AudioClip clip, float volume, bool loop, double now)
    {
        public readonly AudioClip Clip = clip;
        public readonly bool Loop = loop;
        public float Volume = volume;
        public bool Paused;
        public double Played;
        public double ResumedAt = now;
    }
}
