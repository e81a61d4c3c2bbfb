/*
 * Tests the sound and vibration managers through recording devices that keep what would have been
 * played. A manager is spawned with its references set in the configure callback, its enabled
 * flags are then switched, and the assertions read the recorded events or requests. The audio
 * device comes from the current AudioSystem, while the haptics recorder is handed to the manager
 * by the test. Vibration spacing depends on game time, which moves only when the host is stepped.
 */
using Kelvane.Modules.Architecture;
using Kelvane.Modules.Sound;
using Kelvane.Modules.Vibration;
using Sawmill.Engine;
using Sawmill.Engine.Audio;

namespace Sawmill.Game.Tests.Foundation;

public sealed class SoundAndVibrationTests
{
    private static readonly AudioClip Coin = new("coin", new float[4410], 44100);
    private static readonly AudioClip Theme = new("theme", new float[44100], 44100);

    /// <summary>
    /// Looked up on each use, because AudioSystem.Current belongs to the host of the running test;
    /// a cached device could be that of an earlier one.
    /// </summary>
    private static RecordingAudioDevice Device => (RecordingAudioDevice)AudioSystem.Current.Device;

    /// <summary>
    /// Silent and Empty are present as keys but have no clip, which separates a missing clip from a
    /// missing key.
    /// </summary>
    private static SoundsConfig Sounds()
    {
        var config = new SoundsConfig();
        config.Sounds["GetMoney"] = new AudioClipParameters(Coin, 1.5f);
        config.Sounds["Silent"] = new AudioClipParameters(null, 1f);
        config.Music["MainTheme"] = new AudioClipParameters(Theme, 0.5f);
        config.Music["Empty"] = new AudioClipParameters(null, 1f);
        return config;
    }

    private static MSound SpawnSound(bool config = true, bool music = true, bool sound = true) =>
        FrameworkHost.SpawnConfigured<MSound>("MSound", m =>
        {
            m.SoundsConfig = config ? Sounds() : null;
            m.MusicSource = music ? FrameworkHost.Spawn<AudioSource>("music") : null;
            m.SoundSource = sound ? FrameworkHost.Spawn<AudioSource>("sounds") : null;
        });

    private static MVibrations SpawnVibrations(RecordingHaptics haptics, bool config = true) =>
        FrameworkHost.SpawnConfigured<MVibrations>("MVibrations", m =>
        {
            m.Haptics = haptics;
            if (!config) return;
            m.VibrationsConfig = VibrationsConfig.CreateDefault();
            // Without presets this entry reaches the device as duration 0.2, amplitude 1 and
            // frequency 0; with presets it is requested as Heavy.
            m.VibrationsConfig.Vibrations["Custom"] = new VibrationParameters(HapticPreset.Heavy, true, 0.2f, 1, 0);
        });

    /// <summary>
    /// References are reported in the order config, music source, sound source, followed by a
    /// single closing line. With both sources missing that makes three errors: MusicSource,
    /// SoundSource, then the initialization failure.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, true, "SoundConfig")]
    [InlineData(true, false, false, "MusicSource", "SoundSource")]
    [InlineData(false, false, false, "SoundConfig", "MusicSource", "SoundSource")]
    public void The_sound_manager_reports_each_missing_reference_and_then_gives_up(bool config, bool music, bool sound, params string[] missing)
    {
        using var host = new FrameworkHost();

        var manager = SpawnSound(config, music, sound);

        var expected = missing.Select(m => $"[SoundManager]: {m} is not stated").ToList();
        if (missing.Length > 0) expected.Add("[SoundManager]: Couldn't initialize due to errors");
        Assert.Equal(expected, host.Errors);
        Assert.Equal(missing.Length == 0 ? manager : null, Managers.Resolve<MSound>());
    }

    [Fact]
    public void Sources_are_muted_exactly_while_their_flags_are_false()
    {
        using var host = new FrameworkHost();
        var manager = SpawnSound();
        // Both flags start out false, so the sources are muted as soon as the manager is up.
        Assert.True(manager.SoundSource!.Mute && manager.MusicSource!.Mute);

        manager.SoundEnabled.Value = true;
        Assert.Equal((false, true), (manager.SoundSource.Mute, manager.MusicSource.Mute));
        manager.MusicEnabled.Value = true;
        manager.SoundEnabled.Value = false;
        Assert.Equal((true, false), (manager.SoundSource.Mute, manager.MusicSource.Mute));
    }

    [Fact]
    public void Sounds_play_once_at_their_volume_only_while_enabled_and_overlap()
    {
        using var host = new FrameworkHost();
        var manager = SpawnSound();

        // The flag is still false, so a valid key leaves no event at all; music differs here,
        // since disabled music does play, at volume 0.
        manager.PlaySound("GetMoney");
        Assert.Empty(Device.Events);

        manager.SoundEnabled.Value = true;
        manager.PlaySound("GetMoney");
        manager.PlaySound("GetMoney");

        Assert.Equal([("coin", 1.5f, false), ("coin", 1.5f, false)], Device.Events.Select(e => (e.Clip, e.Volume, e.Loop)));
        // The second play does not cut off the first: no time has passed, and both voices of the
        // same clip count as playing.
        Assert.Equal(2, Device.CountPlaying(Coin));
    }

    [Fact]
    public void Music_restarts_on_every_play_and_disabled_music_plays_muted()
    {
        using var host = new FrameworkHost();
        var manager = SpawnSound();

        manager.PlayMusic("MainTheme");
        host.Step(0.3f);
        // The same track is already playing, yet it is stopped and started again. The last two
        // events are therefore Stop and Play, which is why the stop is looked for at the second
        // place from the end.
        manager.PlayMusic("MainTheme");

        var plays = Device.Events.Where(e => e.Kind == AudioEventKind.Play).ToList();
        Assert.Equal(2, plays.Count);
        Assert.All(plays, e => Assert.Equal(("theme", 0f, true), (e.Clip, e.Volume, e.Loop)));
        Assert.Equal(AudioEventKind.Stop, Device.Events[^2].Kind);
        // Muting changes only the volume that reaches the device. The source keeps its configured
        // 0.5, so enabling music can bring it back without another PlayMusic.
        Assert.Equal(0.5f, manager.MusicSource!.Volume);

        manager.MusicEnabled.Value = true;
        Assert.Equal(0.5f, Device.Events[^1].Volume);
        manager.PauseMusic();
        Assert.False(manager.MusicSource.IsPlaying);
        manager.ResumeMusic();
        Assert.True(manager.MusicSource.IsPlaying);
    }

    /// <summary>
    /// Sound and music look up the key and clip before they test their flag, so their errors appear
    /// although both flags stay false here. A missing clip is reported by kind and not by key:
    /// Silent gives "sound audio clip is missing".
    /// </summary>
    [Theory]
    [InlineData("sound", "Nope", "[SoundManager]: Nope sound is missing")]
    [InlineData("sound", "Silent", "[SoundManager]: sound audio clip is missing")]
    [InlineData("music", "Nope", "[SoundManager]: Nope music is missing")]
    [InlineData("music", "Empty", "[SoundManager]: music audio clip is missing")]
    [InlineData("vibration", "Nope", "[Vibrations] Nope vibration is missing")]
    public void A_missing_key_or_clip_is_reported_and_plays_nothing_even_while_disabled(string kind, string key, string error)
    {
        using var host = new FrameworkHost();
        var sound = SpawnSound();
        var haptics = new RecordingHaptics();
        var vibrations = SpawnVibrations(haptics);
        vibrations.VibrationsEnabled.Value = true; // vibrations test the flag first: a disabled one says nothing

        switch (kind)
        {
            case "sound": sound.PlaySound(key); break;
            case "music": sound.PlayMusic(key); break;
            default: vibrations.PlayVibration(key); break;
        }

        Assert.Equal([error], host.Errors);
        Assert.Empty(Device.Events);
        // Initialize is sent when the manager starts up, so it is the one request expected even
        // though nothing was played.
        Assert.Equal([HapticRequestKind.Initialize], haptics.Requests.Select(r => r.Kind));
    }

    [Fact]
    public void A_disabled_vibration_is_silent_even_for_a_missing_key()
    {
        using var host = new FrameworkHost();
        var haptics = new RecordingHaptics();
        var vibrations = SpawnVibrations(haptics);

        // The flag is tested before the key is looked up, so neither the unknown key nor the valid
        // one leaves a trace.
        vibrations.PlayVibration("Nope");
        vibrations.PlayVibration(DefaultVibrationKeys.UIButtonClick);

        Assert.Empty(host.Errors);
        Assert.Equal([HapticRequestKind.Initialize], haptics.Requests.Select(r => r.Kind));
    }

    // Script: keys to play, with the seconds of game time between them; result: what reached the device.
    [Theory]
    [InlineData(false, "click 0.03 click", "default")]
    [InlineData(false, "click 0.04 click 0.04 click 0.04 click", "default")] // every request renews the wait
    [InlineData(false, "click 0.06 click", "default default")]
    [InlineData(false, "click 0.06 click 0.06 click", "default default default")]
    [InlineData(false, "custom 0.01 custom", "custom custom")]             // custom ones are not held back
    [InlineData(false, "custom 0.03 click", "custom")]                     // but they renew the wait too
    [InlineData(true, "click 0.01 click 0.01 custom", "Light Light Heavy")] // presets: never held back
    public void Vibrations_without_presets_are_spaced_by_game_time(bool presets, string script, string expected)
    {
        using var host = new FrameworkHost();
        var haptics = new RecordingHaptics(presets);
        var vibrations = SpawnVibrations(haptics);
        vibrations.VibrationsEnabled.Value = true;
        // A second passes before the script begins, which keeps the opening request well clear of
        // start-up.
        host.Step(1f);

        // Spacing is measured from the last request, whether or not it was played. Four clicks
        // 0.04 apart come at 0, 0.04, 0.08 and 0.12; each gap is too short, so only the first
        // plays. Measured from the last played one, the click at 0.08 would get through, since a
        // gap of 0.06 is enough.
        foreach (var token in script.Split(' '))
        {
            if (token == "click") vibrations.PlayVibration(DefaultVibrationKeys.UIButtonClick);
            else if (token == "custom") vibrations.PlayVibration("Custom");
            else host.Step(float.Parse(token, System.Globalization.CultureInfo.InvariantCulture));
        }

        // Skip(1) drops the Initialize request. A request that fits no known shape is written out
        // in full, so a failed comparison shows what was really sent.
        var played = haptics.Requests.Skip(1).Select(r => r switch
        {
            { Kind: HapticRequestKind.Preset } => r.Preset.ToString(),
            { Kind: HapticRequestKind.Constant, Amplitude: 0.1f, Frequency: 0.1f, Duration: 0.1f } => "default",
            { Kind: HapticRequestKind.Constant, Amplitude: 1f, Frequency: 0f, Duration: 0.2f } => "custom",
            _ => r.ToString(),
        });
        Assert.Equal(expected, string.Join(" ", played));
    }

    [Fact]
    public void Played_vibrations_are_logged_when_asked_also_when_held_back()
    {
        using var host = new FrameworkHost();
        var vibrations = SpawnVibrations(new RecordingHaptics());
        vibrations.VibrationsEnabled.Value = true;
        vibrations.EnableLog = true;
        host.Step(1f);

        vibrations.PlayVibration(DefaultVibrationKeys.UIButtonClick);
        // This second request follows with no time between and is held back from the device, but
        // it is logged all the same: the log records requests, not what was felt.
        vibrations.PlayVibration(DefaultVibrationKeys.UIButtonClick);

        Assert.Equal(["[Vibrations] Played UIButtonClick vibration", "[Vibrations] Played UIButtonClick vibration"], host.Infos);
    }

    [Fact]
    public void The_vibration_manager_needs_its_configuration_and_resets_the_device_when_disabled()
    {
        using var host = new FrameworkHost();
        var missing = SpawnVibrations(new RecordingHaptics(), config: false);
        Assert.Equal(["[Vibrations] VibrationsConfig is not stated", "[Vibrations] Couldn't initialize due to errors"], host.Errors);
        Assert.Null(Managers.Resolve<MVibrations>());
        // Removes the manager that failed to start, so the rest of the test deals with a single
        // one.
        SceneObject.DestroyImmediate(missing.SceneObject);

        var haptics = new RecordingHaptics();
        var vibrations = SpawnVibrations(haptics);
        Assert.Same(vibrations, Managers.Resolve<MVibrations>());
        // Disabling the manager is what sends Reset to the device.
        vibrations.Enabled = false;

        Assert.Equal([HapticRequestKind.Initialize, HapticRequestKind.Reset], haptics.Requests.Select(r => r.Kind));
    }

    [Fact]
    public void The_synthesised_configuration_holds_the_game_keys()
    {
        var config = SoundsConfig.CreateSynthesized();

        Assert.Equal(["MainTheme"], config.Music.Keys);
        // The keys are sorted before the comparison, so the expected names must be kept in
        // alphabetical order.
        Assert.Equal(["BuildButton", "BuyButton", "GetMoney", "Sawing"], config.Sounds.Keys.Order());
        Assert.All(config.Sounds.Values.Concat(config.Music.Values), p => Assert.NotNull(p.Clip));
    }
}
