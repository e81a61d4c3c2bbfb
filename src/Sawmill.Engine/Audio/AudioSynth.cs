using System.Runtime.CompilerServices;
using static Sawmill.Engine.Audio.SynthTools;

namespace Sawmill.Engine.Audio;

/// <summary>
/// The voices of the start-up synthesiser: each adds one note or hit to a buffer at a start sample. Notes have
/// envelopes that start and end in silence, noise comes from the caller's seeded source so a clip is the same on
/// every run, and the looping voices write with wrap-around, so a loop rendered from them has no seam: tails ring
/// into its start. The building blocks (pitches, envelopes, tones, filters) are in <see cref="SynthTools"/>.
/// </summary>
public static class AudioSynth
{
    public const int SampleRate = 44100;

    private const double Tau = 2.0 * Math.PI;

    /// <summary>A bright lead note whose vibrato sets in over its first 0.15 s.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void LeadNote(float[] buffer, int rate, int start, float duration, double hz)
    {
        var amps = Spectrum(hz, Math.Min(8000, 12 * hz), k => (k % 2 == 1 ? 1f : 0.3f) / k * MathF.Exp(-k / 7f));
        var length = duration * 0.9f + 0.06f;
        var count = (int)(length * rate);
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)rate;
            var vibrato = 1.0 + 0.004 * Math.Sin(Tau * 5.5 * t) * Math.Min(1f, t / 0.15f);
            phase += Tau * hz * vibrato / rate;
            var env = Envelope(t, length, 0.005f, 0.12f, 0.55f, 0.06f);
            buffer[(start + i) % buffer.Length] += 0.32f * env * Harmonics(phase, amps);
        }
    }

    /// <summary>A round bass note, cut just before its length so repeated notes stay apart.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void BassNote(float[] buffer, int rate, int start, float duration, double hz)
    {
        var amps = Spectrum(hz, 10 * hz, k => k % 2 == 1 ? 1f / (k * k) : 0.1f / k);
        var length = duration * 0.9f;
        var count = (int)(length * rate);
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)rate;
            var env = Envelope(t, length, 0.004f, 0.25f, 0.35f, 0.05f);
            buffer[(start + i) % buffer.Length] += 0.5f * env * Harmonics(Tau * hz * t, amps);
        }
    }

    /// <summary>A quarter-second kick drum: a sine falling from 110 Hz to 45 Hz.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Kick(float[] buffer, int rate, int start)
    {
        var count = (int)(0.25f * rate);
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)rate;
            phase += Tau * (45 + 65 * Math.Exp(-t / 0.04)) / rate;
            var env = Envelope(t, 0.25f, 0.002f, 0.09f, 0f, 0.02f);
            buffer[(start + i) % buffer.Length] += 0.45f * env * (float)Math.Sin(phase);
        }
    }

    /// <summary>A band of noise over a low thump.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Clap(float[] buffer, int rate, int start, Random noise)
    {
        var count = (int)(0.18f * rate);
        var lowCut = LowPassCoefficient(800, rate);
        var highCut = LowPassCoefficient(3000, rate);
        float low = 0f, high = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)rate;
            var white = (float)noise.NextDouble() * 2f - 1f;
            high += highCut * (white - high);
            low += lowCut * (white - low);
            var env = Envelope(t, 0.18f, 0.001f, 0.05f, 0f, 0.02f);
            var body = 0.3f * MathF.Sin((float)(Tau * 190 * t)) * MathF.Exp(-t / 0.04f);
            buffer[(start + i) % buffer.Length] += 0.35f * env * (high - low) + body * env;
        }
    }

    /// <summary>A short tick of high noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void HiHat(float[] buffer, int rate, int start, Random noise)
    {
        var count = (int)(0.06f * rate);
        var lp = LowPassCoefficient(7000, rate);
        var smooth = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)rate;
            var white = (float)noise.NextDouble() * 2f - 1f;
            smooth += lp * (white - smooth);
            var env = Envelope(t, 0.06f, 0.001f, 0.015f, 0f, 0.01f);
            buffer[(start + i) % buffer.Length] += 0.12f * env * (white - smooth);
        }
    }

    /// <summary>Two quieter repeats, wrapped around the loop like everything else.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddEcho(float[] buffer, int delay)
    {
        var dry = (float[])buffer.Clone();
        var n = buffer.Length;
        for (var i = 0; i < n; i++)
            buffer[i] += 0.3f * dry[(i - delay + n) % n] + 0.1f * dry[(i - 2 * delay + 2 * n) % n];
    }

    /// <summary>A struck bell of four partials, ringing to the end of the buffer (no wrap-around).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bell(float[] buffer, int rate, int start, double hz, float decay)
    {
        float[] ratios = [1f, 2f, 3f, 4.2f];
        float[] levels = [1f, 0.35f, 0.12f, 0.08f];
        float[] decays = [decay, decay * 0.5f, decay * 0.3f, decay * 0.18f];
        for (var i = start; i < buffer.Length; i++)
        {
            var t = (i - start) / (float)rate;
            var attack = MathF.Min(1f, t / 0.003f);
            var s = 0f;
            for (var p = 0; p < ratios.Length; p++)
                if (hz * ratios[p] < rate * 0.45)
                    s += levels[p] * MathF.Exp(-t / decays[p]) * MathF.Sin((float)(Tau * hz * ratios[p]) * t);
            buffer[i] += 0.3f * attack * s;
        }
    }
}
