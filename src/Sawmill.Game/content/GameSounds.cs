using System.Runtime.CompilerServices;
using Sawmill.Engine.Audio;
using static Sawmill.Engine.Audio.AudioSynth;
using static Sawmill.Engine.Audio.SynthTools;

namespace Sawmill.Game.Content;

/// <summary>The game's sounds, made in code at start-up.</summary>
public sealed record GameSounds(AudioClip Theme, AudioClip BuildClick, AudioClip BuyChime, AudioClip Coin, AudioClip SawBuzz)
{
    public static GameSounds Create() =>
        new(GameSoundSynth.Theme(), GameSoundSynth.BuildClick(), GameSoundSynth.BuyChime(), GameSoundSynth.Coin(), GameSoundSynth.SawBuzz());
}

/// <summary>
/// The game's clips: a cheerful theme loop (lead, bass and light drums over I–vi–IV–V), a build click, a buy
/// chime, a coin and a loopable saw buzz. Everything is deterministic (fixed noise seeds) and the loops are
/// seamless: the theme is rendered with wrap-around so tails ring into the start, the buzz is cross-faded over its
/// end.
/// </summary>
public static class GameSoundSynth
{
    /// <summary>The theme has nothing above 8 kHz, so it is made at half rate: half the memory and start-up time.</summary>
    public const int ThemeSampleRate = 22050;

    private const double Tau = 2.0 * Math.PI;
    private const float Eighth = 0.25f; // 120 beats a minute

    /// <summary>Four bars at 120 bpm, eight seconds, made to loop.</summary>
    public static AudioClip Theme()
    {
        const int rate = ThemeSampleRate;
        var eighth = (int)(Eighth * rate);
        var length = 4 * 8 * eighth;
        var lead = new float[length];
        var bass = new float[length];
        var drums = new float[length];

        // (MIDI note, length in eighths) over C, Am, F, G; the last D leads back to the first E.
        (int Note, int Eighths)[] melody =
        [
            (76, 1), (79, 1), (84, 1), (79, 1), (81, 1), (79, 1), (76, 2),
            (72, 1), (76, 1), (81, 1), (76, 1), (79, 1), (76, 1), (72, 2),
            (77, 1), (81, 1), (84, 1), (81, 1), (79, 1), (77, 1), (76, 1), (74, 1),
            (74, 1), (79, 1), (83, 1), (79, 1), (77, 1), (76, 1), (74, 2),
        ];
        var at = 0;
        foreach (var (note, eighths) in melody)
        {
            LeadNote(lead, rate, at * eighth, eighths * Eighth, MidiToHz(note));
            at += eighths;
        }
        AddEcho(lead, 3 * eighth);

        int[] roots = [48, 45, 41, 43];
        int[] pattern = [0, 12, 7, 12];
        for (var bar = 0; bar < 4; bar++)
            for (var beat = 0; beat < 4; beat++)
                BassNote(bass, rate, (bar * 8 + beat * 2) * eighth, 2 * Eighth, MidiToHz(roots[bar] + pattern[beat]));

        var noise = new Random(1);
        for (var e = 0; e < 32; e++)
        {
            var start = e * eighth;
            if (e % 4 == 0) Kick(drums, rate, start);
            if (e % 4 == 2) Clap(drums, rate, start, noise);
            if (e % 2 == 1) HiHat(drums, rate, start, noise);
        }

        var mix = new float[length];
        for (var i = 0; i < length; i++) mix[i] = lead[i] + 0.8f * bass[i] + drums[i];
        Normalize(mix, 0.6f);
        return new AudioClip("theme", mix, rate);
    }

    /// <summary>A short woody tick for placing and building.</summary>
    public static AudioClip BuildClick()
    {
        var data = new float[(int)(0.06f * SampleRate)];
        var noise = new Random(2);
        var lp = LowPassCoefficient(5000, SampleRate);
        var filtered = 0f;
        for (var i = 0; i < data.Length; i++)
        {
            var t = i / (float)SampleRate;
            filtered += lp * ((float)noise.NextDouble() * 2f - 1f - filtered);
            data[i] = 0.6f * MathF.Sin((float)(Tau * 1700 * t)) * MathF.Exp(-t / 0.006f)
                      + 0.3f * MathF.Sin((float)(Tau * 3900 * t)) * MathF.Exp(-t / 0.003f)
                      + 0.4f * MathF.Sin((float)(Tau * 180 * t)) * MathF.Exp(-t / 0.012f)
                      + 0.5f * filtered * MathF.Exp(-t / 0.002f);
        }
        FadeEnds(data, SampleRate, 0.0005f, 0.008f);
        Normalize(data, 0.8f);
        return new AudioClip("build", data, SampleRate);
    }

    /// <summary>A rising four-note bell arpeggio for purchases.</summary>
    public static AudioClip BuyChime()
    {
        var data = new float[(int)(1.1f * SampleRate)];
        int[] notes = [84, 88, 91, 96];
        for (var n = 0; n < notes.Length; n++)
            Bell(data, SampleRate, (int)(n * 0.07f * SampleRate), MidiToHz(notes[n]), n == notes.Length - 1 ? 0.5f : 0.3f);
        FadeEnds(data, SampleRate, 0.001f, 0.06f);
        Normalize(data, 0.8f);
        return new AudioClip("buy", data, SampleRate);
    }

    /// <summary>The two-note "ding" of a coin: a short B then a ringing E.</summary>
    public static AudioClip Coin()
    {
        var data = new float[(int)(0.45f * SampleRate)];
        var split = 0.075f;
        var low = Spectrum(MidiToHz(83), 9000, k => k % 2 == 1 ? 1f / k : 0f);
        var high = Spectrum(MidiToHz(88), 9000, k => k % 2 == 1 ? 1f / k : 0f);
        var phase = 0.0;
        for (var i = 0; i < data.Length; i++)
        {
            var t = i / (float)SampleRate;
            var first = t < split;
            phase += Tau * MidiToHz(first ? 83 : 88) / SampleRate; // one running phase: the jump in pitch does not click
            var env = first ? 1f : MathF.Exp(-(t - split) / 0.12f);
            data[i] = 0.4f * env * Harmonics(phase, first ? low : high);
        }
        FadeEnds(data, SampleRate, 0.002f, 0.02f);
        Normalize(data, 0.7f);
        return new AudioClip("coin", data, SampleRate);
    }

    /// <summary>One second of blade buzz made to loop: motor hum, blade whine and chattering noise, lightly driven.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip SawBuzz()
    {
        var loop = SampleRate;
        var render = new float[loop + (int)(0.05f * SampleRate)];
        // Whole-hertz tones repeat exactly each second, so only the noise needs the cross-fade.
        var hum = Spectrum(120, 4500, k => 1f / k);
        var noise = new Random(3);
        var lowCut = LowPassCoefficient(600, SampleRate);
        var highCut = LowPassCoefficient(4000, SampleRate);
        float low = 0f, high = 0f;
        for (var i = 0; i < render.Length; i++)
        {
            var t = i / (double)SampleRate;
            var white = (float)noise.NextDouble() * 2f - 1f;
            high += highCut * (white - high);
            low += lowCut * (white - low);
            var band = high - low;
            var tone = 0.35f * Harmonics(Tau * 120 * t, hum) * (0.85f + 0.15f * (float)Math.Sin(Tau * 60 * t));
            var whine = 0.15f * (float)Math.Sin(Tau * 1500 * t) * (1f + 0.3f * (float)Math.Sin(Tau * 30 * t));
            var chatter = 0.6f * band * (0.75f + 0.25f * (float)Math.Sin(Tau * 15 * t));
            render[i] = MathF.Tanh(1.5f * (tone + whine + chatter));
        }
        var data = LoopWithCrossfade(render, loop);
        Normalize(data, 0.6f);
        return new AudioClip("saw", data, SampleRate);
    }
}
