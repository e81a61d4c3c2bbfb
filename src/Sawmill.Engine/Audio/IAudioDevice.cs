namespace Sawmill.Engine.Audio;

/// <summary>
/// What plays sound: the window's audio backend, or a silent recorder headless and in tests. A voice is one playing
/// instance of a clip, named by a positive id; ids of finished or stopped voices are simply not playing any more,
/// and every call with them is harmless.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Multiplies every voice's volume.</summary>
    float MasterVolume { get; set; }

    /// <summary>Starts the clip from its beginning; many voices of one clip may overlap.</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void Pause(int voice);
    void Resume(int voice);
    void Stop(int voice);
    void SetVolume(int voice, float volume);

    /// <summary>True while the voice sounds: started, not paused, stopped or finished.</summary>
    bool IsPlaying(int voice);

    bool IsPaused(int voice);

    /// <summary>Called once a frame: feeds streams and retires finished voices.</summary>
    void Update();
}
