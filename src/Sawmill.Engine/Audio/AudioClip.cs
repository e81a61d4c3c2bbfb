namespace Sawmill.Engine.Audio;

/// <summary>
/// A sound held in memory: mono float samples in -1..1 at 44100 or 22050 Hz. Clips are shared by every source and
/// clone that plays them; a backend uploads each clip once.
/// </summary>
public sealed class AudioClip : ISharedAsset
{
    private readonly float[] _samples;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate is not (44100 or 22050))
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Clips are 44100 or 22050 Hz.");
        if (samples.Length == 0) throw new ArgumentException("A clip needs at least one sample.", nameof(samples));
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels => 1;

    /// <summary>Number of sample frames (one sample each, as clips are mono).</summary>
    public int SampleCount => _samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Length => _samples.Length / (float)SampleRate;

    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>The samples as signed 16-bit PCM, for backends that want it.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[_samples.Length];
        for (var i = 0; i < pcm.Length; i++) pcm[i] = (short)MathF.Round(Math.Clamp(_samples[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
