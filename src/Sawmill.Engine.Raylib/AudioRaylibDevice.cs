using Raylib_cs;
using Sawmill.Engine.Audio;
using RL = Raylib_cs.Raylib;

namespace Sawmill.Engine.Raylib;

/// <summary>
/// Plays clips through Raylib's audio device. A clip that plays once is uploaded as a sound with a few aliases, so
/// that many of it overlap (the oldest is cut when all are busy); a looping clip plays on a stream fed from the
/// clip every frame, wrapping sample-exactly, so loops have no gap. Streams are reused between voices.
/// </summary>
public sealed unsafe class AudioRaylibDevice : IAudioDevice
{
    private const int VoicesPerClip = 4;
    private const int StreamFrames = 8192; // at least the device period, which Raylib makes the minimum buffer

    private readonly Dictionary<AudioClip, SoundBank> _banks = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<Stream> _idleStreams = new();
    private readonly List<int> _retired = new();
    private readonly float[] _feed = new float[StreamFrames];
    private float _masterVolume = 1f;
    private int _nextVoice;
    private bool _disposed;

    private AudioRaylibDevice()
    {
        RL.SetAudioStreamBufferSizeDefault(StreamFrames);
    }

    /// <summary>
    /// Opens the sound device, or, when there is none (or the native library is missing), warns and returns a
    /// silent <see cref="RecordingAudioDevice"/> on <paramref name="clock"/> so the game runs on without sound.
    /// </summary>
    public static IAudioDevice CreateOrSilent(Func<double> clock, Action<string>? warn = null)
    {
        warn ??= message => Console.Error.WriteLine($"[Warning] {message}");
        try
        {
            RL.InitAudioDevice();
            if (RL.IsAudioDeviceReady()) return new AudioRaylibDevice();
            warn("Audio: no sound device could be opened; the game plays silently.");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or TypeInitializationException)
        {
            warn($"Audio: the native audio library could not be loaded ({ex.Message}); the game plays silently.");
        }
        return new RecordingAudioDevice(clock);
    }

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Math.Clamp(value, 0f, 1f);
            RL.SetMasterVolume(_masterVolume);
        }
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var id = ++_nextVoice;
        var voice = new Voice(id);
        if (loop)
        {
            var stream = RentStream(clip.SampleRate);
            stream.Clip = clip;
            stream.Position = 0;
            Feed(stream);
            RL.SetAudioStreamVolume(stream.Handle, volume);
            RL.PlayAudioStream(stream.Handle);
            voice.Stream = stream;
        }
        else
        {
            var bank = BankFor(clip);
            var slot = bank.Take(id, out var stolen);
            if (stolen != 0) _voices.Remove(stolen);
            var sound = bank.Sounds[slot];
            RL.StopSound(sound);
            RL.SetSoundVolume(sound, volume);
            RL.PlaySound(sound);
            voice.Bank = bank;
            voice.Slot = slot;
        }
        _voices.Add(id, voice);
        return id;
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused || !Sounding(v)) return;
        v.Paused = true;
        if (v.Stream != null)
        {
            RL.PauseAudioStream(v.Stream.Handle);
            return;
        }
        v.Bank!.Paused[v.Slot] = true;
        RL.PauseSound(v.Bank.Sounds[v.Slot]);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.Paused) return;
        v.Paused = false;
        if (v.Stream != null)
        {
            RL.ResumeAudioStream(v.Stream.Handle);
            return;
        }
        v.Bank!.Paused[v.Slot] = false;
        RL.ResumeSound(v.Bank.Sounds[v.Slot]);
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v)) Release(v);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.Stream != null) RL.SetAudioStreamVolume(v.Stream.Handle, volume);
        else RL.SetSoundVolume(v.Bank!.Sounds[v.Slot], volume);
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && !v.Paused && Sounding(v);

    public bool IsPaused(int voice) => _voices.TryGetValue(voice, out var v) && v.Paused;

    public void Update()
    {
        if (_disposed) return;
        _retired.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.Paused) continue;
            if (v.Stream != null) Feed(v.Stream);
            else if (!Sounding(v)) _retired.Add(id);
        }
        foreach (var id in _retired)
            if (_voices.Remove(id, out var v)) Release(v);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var s in _idleStreams) RL.UnloadAudioStream(s.Handle);
        _idleStreams.Clear();
        foreach (var bank in _banks.Values) bank.Unload();
        _banks.Clear();
        RL.CloseAudioDevice();
    }

    /// <summary>Streams loop until stopped; a sound sounds while its slot is still its own and playing (or paused).</summary>
    private static bool Sounding(Voice v) =>
        v.Stream != null || (v.Bank!.Owner[v.Slot] == v.Id && (v.Paused || RL.IsSoundPlaying(v.Bank.Sounds[v.Slot])));

    private void Release(Voice v)
    {
        if (v.Stream is { } stream)
        {
            RL.StopAudioStream(stream.Handle);
            stream.Clip = null;
            _idleStreams.Add(stream);
        }
        else if (v.Bank!.Owner[v.Slot] == v.Id)
        {
            RL.StopSound(v.Bank.Sounds[v.Slot]);
            v.Bank.Free(v.Slot);
        }
    }

    /// <summary>Fills every buffer the stream has finished with the next frames of its clip, wrapping at the end.</summary>
    private void Feed(Stream stream)
    {
        var samples = stream.Clip!.Samples;
        while (RL.IsAudioStreamProcessed(stream.Handle))
        {
            var position = stream.Position;
            for (var i = 0; i < _feed.Length; i++)
            {
                _feed[i] = samples[position];
                if (++position == samples.Length) position = 0;
            }
            stream.Position = position;
            fixed (float* data = _feed) RL.UpdateAudioStream(stream.Handle, data, _feed.Length);
        }
    }

    private Stream RentStream(int sampleRate)
    {
        for (var i = 0; i < _idleStreams.Count; i++)
        {
            if (_idleStreams[i].SampleRate != sampleRate) continue;
            var idle = _idleStreams[i];
            _idleStreams.RemoveAt(i);
            return idle;
        }
        return new Stream(RL.LoadAudioStream((uint)sampleRate, 32, 1), sampleRate);
    }

    private SoundBank BankFor(AudioClip clip)
    {
        if (_banks.TryGetValue(clip, out var bank)) return bank;
        Sound sound;
        fixed (float* data = clip.Samples)
        {
            // Raylib copies the samples into its own buffer, so they need to stay pinned only for this call.
            var wave = new Wave { SampleCount = (uint)clip.SampleCount, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = data };
            sound = RL.LoadSoundFromWave(wave);
        }
        bank = new SoundBank(sound);
        _banks.Add(clip, bank);
        return bank;
    }

    private sealed class Voice(int id)
    {
        public readonly int Id = id;
        public SoundBank? Bank;
        public int Slot;
        public Stream? Stream;
        public bool Paused;
    }

    private sealed class Stream(AudioStream handle, int sampleRate)
    {
        public readonly AudioStream Handle = handle;
        public readonly int SampleRate = sampleRate;
        public AudioClip? Clip;
        public int Position;
    }

    /// <summary>A clip's sound and its aliases: one slot per overlapping voice.</summary>
    private sealed class SoundBank
    {
        public readonly Sound[] Sounds = new Sound[VoicesPerClip];
        public readonly int[] Owner = new int[VoicesPerClip];
        public readonly bool[] Paused = new bool[VoicesPerClip];
        private readonly long[] _startedAt = new long[VoicesPerClip];
        private long _plays;

        public SoundBank(Sound sound)
        {
            Sounds[0] = sound;
            for (var i = 1; i < Sounds.Length; i++) Sounds[i] = RL.LoadSoundAlias(sound);
        }

        /// <summary>A free slot, else the one started longest ago; <paramref name="stolen"/> is the voice cut off.</summary>
        public int Take(int voice, out int stolen)
        {
            var pick = -1;
            for (var i = 0; i < Sounds.Length && pick < 0; i++)
                if (Owner[i] == 0 || (!Paused[i] && !RL.IsSoundPlaying(Sounds[i]))) pick = i;
            if (pick < 0)
            {
                pick = 0;
                for (var i = 1; i < Sounds.Length; i++)
                    if (_startedAt[i] < _startedAt[pick]) pick = i;
            }
            stolen = Owner[pick];
            Owner[pick] = voice;
            Paused[pick] = false;
            _startedAt[pick] = ++_plays;
            return pick;
        }

        public void Free(int slot)
        {
            Owner[slot] = 0;
            Paused[slot] = false;
        }

        public void Unload()
        {
            for (var i = 1; i < Sounds.Length; i++) RL.UnloadSoundAlias(Sounds[i]);
            RL.UnloadSound(Sounds[0]);
        }
    }
}
