/*
 * Tests AudioSource through the calls it makes on a recording device, so no sound hardware is
 * involved. Source creates a speaker in the test's runtime, Run advances that runtime in fixed
 * frames, and assertions read the device's event list and its count of active voices. Clip lengths
 * matter: the music lasts four seconds and the coin half a second, and the run times are chosen to
 * fall before or after those ends.
 */
using Sawmill.Engine.Audio;

namespace Sawmill.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private const float Frame = 0.02f;
    private readonly GameRuntime _runtime = new();
    private readonly RecordingAudioDevice _device;
    private readonly AudioClip _music = new("music", new float[44100 * 4], 44100);
    private readonly AudioClip _coin = new("coin", new float[22050 / 2], 22050); // half a second

    /// <summary>
    /// The cast relies on a new runtime starting with a recording device; with another default,
    /// construction of the test class would throw.
    /// </summary>
    public AudioSourceTests() => _device = (RecordingAudioDevice)AudioSystem.Of(_runtime).Device;

    public void Dispose() => _runtime.Dispose();

    private AudioSource Source(AudioClip? clip = null, bool loop = false)
    {
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        return source;
    }

    private void Run(float seconds)
    {
        // Adding 0.02 repeatedly drifts in float, so the tolerance stops a sum just short of the
        // target from causing an extra frame. One second is 50 steps.
        for (var t = 0f; t < seconds - 1e-4f; t += Frame) _runtime.Step(Frame);
    }

    private IEnumerable<(AudioEventKind, string, float)> Calls() => _device.Events.Select(e => (e.Kind, e.Clip, e.Volume));

    [Fact]
    public void Music_PlaysPausesResumesAndMutes_AsRecorded()
    {
        var music = Source(_music, loop: true);
        music.Volume = 0.8f;

        music.Play();
        Run(1f);
        music.Pause();
        Assert.False(music.IsPlaying);
        Assert.True(music.IsPaused);
        Run(1f);
        music.Resume();
        music.Mute = true;
        Run(10f); // past the clip's length: it loops
        Assert.True(music.IsPlaying);
        music.Mute = false;

        // Muting shows up as a volume change to 0, not as a pause, and unmuting restores the
        // source's own 0.8. Looping past the clip's end adds no event.
        Assert.Equal(
        [
            (AudioEventKind.Play, "music", 0.8f),
            (AudioEventKind.Pause, "music", 0.8f),
            (AudioEventKind.Resume, "music", 0.8f),
            (AudioEventKind.Volume, "music", 0f),
            (AudioEventKind.Volume, "music", 0.8f),
        ], Calls());
        Assert.True(_device.Events[0].Loop);
        Assert.Equal(1.0, _device.Events[1].Time - _device.Events[0].Time, 3);
    }

    [Fact]
    public void OneShots_OverlapWithTheirOwnVolumes_AndEndOnTheirOwn()
    {
        var sfx = Source();
        sfx.Volume = 0.5f;

        sfx.PlayOneShot(_coin);
        Run(0.2f);
        sfx.PlayOneShot(_coin, 0.5f);
        Assert.Equal(2, _device.CountPlaying(_coin));
        // A one-shot's volume is multiplied by the source's: 0.5 alone, then 0.5 × 0.5 = 0.25.
        Assert.Equal([(AudioEventKind.Play, "coin", 0.5f), (AudioEventKind.Play, "coin", 0.25f)], Calls());

        Run(0.4f);
        Assert.Equal(1, _device.CountPlaying(_coin)); // the first has run its half second
        // The second coin started at 0.2 s and ends at 0.7 s, so it still sounds at 0.6 s and is
        // gone by 0.8 s.
        Run(0.2f);
        Assert.Equal(0, _device.ActiveVoiceCount);
    }

    [Fact]
    public void NonLoopingClip_StopsPlayingAtItsEnd()
    {
        var source = Source(_coin);

        source.Play();
        Run(0.4f);
        Assert.True(source.IsPlaying);
        Run(0.2f);

        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_RestartsTheMainVoice_StopAndDisableEndEverything()
    {
        var source = Source(_music, loop: true);
        source.Play();
        source.PlayOneShot(_coin);
        source.Play();
        // The second Play replaces the main voice and leaves the one-shot running, which makes two
        // voices rather than three.
        Assert.Equal(2, _device.ActiveVoiceCount);

        source.Stop();
        Assert.Equal(0, _device.ActiveVoiceCount);

        source.Play();
        source.PlayOneShot(_coin);
        source.SceneObject.SetActive(false);
        Assert.Equal(0, _device.ActiveVoiceCount);
        Assert.False(source.IsPlaying);

        source.Play(); // inactive: nothing
        Assert.Equal(0, _device.ActiveVoiceCount);
    }

    [Fact]
    public void PlayOnEnable_RestartsEachTimeTheObjectComesBack()
    {
        var obj = new SceneObject("Saw");
        // The object is inactive while the component is set up; otherwise it would be enabled
        // before its clip and PlayOnEnable were assigned.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = _music;
        source.Loop = true;
        source.PlayOnEnable = true;

        obj.SetActive(true);
        Run(0.5f);
        obj.SetActive(false);
        obj.SetActive(true);

        Assert.True(source.IsPlaying);
        Assert.Equal([AudioEventKind.Play, AudioEventKind.Stop, AudioEventKind.Play], _device.Events.Select(e => e.Kind));
    }

    [Fact]
    public void ChangingTheDevice_DisposesTheOld_AndSourcesPlayOnTheNew()
    {
        var source = Source(_music, loop: true);
        source.Play();
        var next = new RecordingAudioDevice(() => 0);
        // Set before the swap, so that the new device has to take the volume over from the system.
        AudioSystem.Of(_runtime).MasterVolume = 0.3f;

        AudioSystem.Of(_runtime).Device = next;

        Assert.Equal(0, _device.ActiveVoiceCount);
        // Playback does not move across to the new device: the source stops and needs another
        // Play.
        Assert.False(source.IsPlaying);
        Assert.Equal(0.3f, next.MasterVolume);
        source.Play();
        Assert.Equal(1, next.ActiveVoiceCount);
    }
}
