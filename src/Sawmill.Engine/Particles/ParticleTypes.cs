using System.Numerics;

namespace Sawmill.Engine.Particles;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}

/// <summary><paramref name="Count"/> particles at once, <paramref name="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>A value picked uniformly between Min and Max for each particle.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value) : this(value, value) { }

    public float Lerp(float t) => Min + (Max - Min) * t;

    public static implicit operator FloatRange(float value) => new(value);
}

/// <summary>The axis the emission cone opens around.</summary>
public enum EmitAxis : byte
{
    /// <summary>The object's up (+Y).</summary>
    Up,
    /// <summary>The object's forward (-Z).</summary>
    Forward,
}
