using System.Runtime.CompilerServices;

namespace Sawmill.Engine.Audio;

/// <summary>Building blocks of the start-up synthesiser: pitches, envelopes, band-limited tones, filters.</summary>
public static class SynthTools
{
    public static double MidiToHz(int note) => 440.0 * Math.Pow(2.0, (note - 69) / 12.0);

    /// <summary>Σ amps[k]·sin((k+1)·phase), by the Chebyshev recurrence: one sine and one cosine however many harmonics.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Harmonics(double phase, ReadOnlySpan<float> amps)
    {
        var twoCos = 2.0 * Math.Cos(phase);
        double previous = 0.0, current = Math.Sin(phase), sum = 0.0;
        for (var k = 0; k < amps.Length; k++)
        {
            sum += amps[k] * current;
            var next = twoCos * current - previous;
            previous = current;
            current = next;
        }
        return (float)sum;
    }

    /// <summary>Harmonic amplitudes for a tone, cut below <paramref name="ceilingHz"/> so nothing aliases.</summary>
    public static float[] Spectrum(double fundamentalHz, double ceilingHz, Func<int, float> amplitudeOfHarmonic)
    {
        var count = Math.Max(1, (int)(ceilingHz / fundamentalHz));
        var amps = new float[count];
        for (var k = 0; k < count; k++) amps[k] = amplitudeOfHarmonic(k + 1);
        return amps;
    }

    /// <summary>
    /// Linear attack from silence, exponential decay toward the sustain level, and a linear release that reaches
    /// silence exactly at <paramref name="length"/>; zero outside 0..length, so notes never click.
    /// </summary>
    public static float Envelope(float t, float length, float attack, float decay, float sustain, float release)
    {
        if (t < 0f || t >= length) return 0f;
        var a = t < attack ? t / attack : sustain + (1f - sustain) * MathF.Exp(-(t - attack) / decay);
        var untilEnd = length - t;
        return untilEnd < release ? a * untilEnd / release : a;
    }

    /// <summary>A short fade in and out at the clip's ends, for one-shot sounds.</summary>
    public static void FadeEnds(float[] data, int sampleRate, float fadeIn, float fadeOut)
    {
        var nIn = Math.Max(1, (int)(fadeIn * sampleRate));
        var nOut = Math.Max(1, (int)(fadeOut * sampleRate));
        for (var i = 0; i < nIn && i < data.Length; i++) data[i] *= i / (float)nIn;
        for (var i = 0; i < nOut && i < data.Length; i++) data[data.Length - 1 - i] *= i / (float)nOut;
    }

    public static void Normalize(float[] data, float peak)
    {
        var max = 0f;
        foreach (var s in data) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return;
        var k = peak / max;
        for (var i = 0; i < data.Length; i++) data[i] *= k;
    }

    /// <summary>
    /// Makes a seamless loop of <paramref name="loopLength"/> samples from a longer render: the tail past the loop
    /// is faded into the start, so the last sample runs straight into the first.
    /// </summary>
    public static float[] LoopWithCrossfade(float[] render, int loopLength)
    {
        var fade = render.Length - loopLength;
        var loop = new float[loopLength];
        Array.Copy(render, loop, loopLength);
        for (var i = 0; i < fade; i++)
        {
            var w = i / (float)fade;
            loop[i] = render[i] * w + render[loopLength + i] * (1f - w);
        }
        return loop;
    }

    /// <summary>One-pole low-pass coefficient for a cut-off frequency.</summary>
    public static float LowPassCoefficient(double cutoffHz, int sampleRate) =>
        (float)(1.0 - Math.Exp(-2.0 * Math.PI * cutoffHz / sampleRate));
}
