using System.Numerics;

namespace Sawmill.Engine.Particles;

/// <summary>
/// Emits particles from its object in world space: bursts at set times of each cycle and a steady rate, within a
/// cone around the object's up or forward axis. Particles fall with the world's gravity times
/// <see cref="GravityModifier"/>, blend from <see cref="StartColor"/> to <see cref="EndColor"/> and scale from
/// <see cref="StartSizeMultiplier"/> to <see cref="EndSizeMultiplier"/> over their life. The buffer holds at most
/// <see cref="MaxParticles"/>, made once, so stepping allocates nothing; emission past it is dropped.
/// Enabling the object restarts the system when <see cref="PlayOnEnable"/> is set; disabling clears it, so it
/// works with pooled objects.
/// </summary>
public sealed class ParticleSystem : Component
{
    private const double TimeSlack = 1e-5;

    [NonCloned] private Particle[] _particles = [];
    [NonCloned] private int _count;
    [NonCloned] private double _time;
    [NonCloned] private long _emittedByRate;
    [NonCloned] private bool _emitting;
    [NonCloned] private ParticleWorld? _world;
    [NonCloned] internal int WorldIndex = -1;

    /// <summary>Seconds in one cycle; bursts repeat every cycle, and a non-looping system emits for one.</summary>
    public float Duration { get; set; } = 1f;

    public bool Looping { get; set; } = true;
    public bool PlayOnEnable { get; set; } = true;

    public FloatRange StartLifetime { get; set; } = 1f;
    public FloatRange StartSpeed { get; set; } = 2f;
    public FloatRange StartSize { get; set; } = 0.1f;

    /// <summary>Particles a second, emitted evenly while the system emits.</summary>
    public float EmissionRate { get; set; } = 10f;

    public ParticleBurst[] Bursts { get; set; } = [];

    public EmitAxis Axis { get; set; } = EmitAxis.Up;

    /// <summary>Half-angle of the emission cone in degrees: 0 is a straight jet, 180 every direction.</summary>
    public float ConeAngle { get; set; } = 25f;

    public float GravityModifier { get; set; }

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public float StartSizeMultiplier { get; set; } = 1f;
    public float EndSizeMultiplier { get; set; } = 1f;

    /// <summary>Takes effect at the next <see cref="Play"/> or <see cref="Emit"/>.</summary>
    public int MaxParticles { get; set; } = 256;

    /// <summary>Numbers in [0, 1); null uses the world's shared source.</summary>
    public Func<float>? RandomSource { get; set; }

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);
    public int ParticleCount => _count;
    public bool IsEmitting => _emitting;

    /// <summary>True while it emits or any particle is alive.</summary>
    public bool IsPlaying => _emitting || _count > 0;

    /// <summary>Seconds since <see cref="Play"/>.</summary>
    public float Time => (float)_time;

    /// <summary>Starts emitting from the beginning of a cycle; live particles stay. Nothing happens while it already emits.</summary>
    public void Play()
    {
        if (_emitting) return;
        EnsureBuffer();
        _emitting = true;
        _time = 0;
        _emittedByRate = 0;
    }

    /// <summary>Stops emitting; live particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits now, whether or not the system is playing.</summary>
    public void Emit(int count)
    {
        EnsureBuffer();
        var origin = Transform.Position;
        var axis = Axis == EmitAxis.Up ? Transform.Up : Transform.Forward;
        for (var i = 0; i < count && _count < _particles.Length; i++) Spawn(origin, axis);
    }

    /// <summary>The colour a particle has now.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, p.NormalizedAge);

    /// <summary>The size a particle has now.</summary>
    public float SizeOf(in Particle p) => p.StartSize * MathUtil.Lerp(StartSizeMultiplier, EndSizeMultiplier, p.NormalizedAge);

    /// <summary>Ages, moves and retires particles, then emits what this stretch of time calls for. The world calls it every frame.</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0f)) return;
        Advance(dt, World.Gravity * GravityModifier);
        if (_emitting) EmitOver(dt);
    }

    protected internal override void OnEnable()
    {
        World.Register(this);
        if (!PlayOnEnable) return;
        Clear();
        _emitting = false;
        Play();
    }

    protected internal override void OnDisable()
    {
        _world?.Unregister(this);
        Stop(clear: true);
    }

    private void Advance(float dt, Vector3 gravity)
    {
        var dv = gravity * dt;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i--] = _particles[--_count];
                continue;
            }
            p.Velocity += dv;
            p.Position += p.Velocity * dt;
        }
    }

    private void EmitOver(float dt)
    {
        var start = _time;
        var end = start + dt;
        var duration = Math.Max(Duration, 1e-3f);
        // Frame times are floats: within a whisker of the end of a one-shot cycle counts as the end.
        if (!Looping && end >= duration - TimeSlack) end = duration;

        var byRate = (long)Math.Floor(Math.Max(0f, EmissionRate) * end + 1e-3);
        var count = (int)Math.Min(byRate - _emittedByRate, int.MaxValue);
        _emittedByRate = byRate;

        foreach (var burst in Bursts) count += BurstsWithin(burst, start, end, duration);
        if (count > 0) Emit(count);

        _time = end;
        if (!Looping && end >= duration) _emitting = false;
    }

    /// <summary>
    /// How often a burst falls in [start, end): once a cycle when looping; once at most otherwise, where the last
    /// stretch of the cycle also takes a burst at its very end.
    /// </summary>
    private int BurstsWithin(ParticleBurst burst, double start, double end, double duration)
    {
        var t = (double)burst.Time;
        if (burst.Count <= 0 || t < 0) return 0;
        if (!Looping)
            return t >= start && t <= duration && (t < end || end >= duration) ? burst.Count : 0;
        var first = Math.Max(0, Math.Ceiling((start - t) / duration));
        var last = Math.Ceiling((end - t) / duration) - 1;
        return last >= first ? (int)Math.Min((last - first + 1) * burst.Count, int.MaxValue) : 0;
    }

    private void Spawn(Vector3 origin, Vector3 axis)
    {
        ref var p = ref _particles[_count++];
        p.Position = origin;
        p.Velocity = RandomDirection(axis) * StartSpeed.Lerp(Next());
        p.Age = 0f;
        p.Lifetime = Math.Max(StartLifetime.Lerp(Next()), 1e-4f);
        p.StartSize = StartSize.Lerp(Next());
    }

    /// <summary>Uniform over the spherical cap of half-angle <see cref="ConeAngle"/> around the axis.</summary>
    private Vector3 RandomDirection(Vector3 axis)
    {
        var cosMax = MathF.Cos(MathUtil.DegToRad(Math.Clamp(ConeAngle, 0f, 180f)));
        var cos = 1f - Next() * (1f - cosMax);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var (s, c) = MathF.SinCos(2f * MathF.PI * Next());
        var helper = MathF.Abs(axis.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        var u = Vector3.Normalize(Vector3.Cross(axis, helper));
        var v = Vector3.Cross(axis, u);
        return axis * cos + (u * c + v * s) * sin;
    }

    private ParticleWorld World => _world ??= ParticleWorld.Of(Runtime);

    private float Next() => (RandomSource ?? World.Random)();

    private void EnsureBuffer()
    {
        var max = Math.Max(0, MaxParticles);
        if (_particles.Length == max) return;
        var next = new Particle[max];
        _count = Math.Min(_count, max);
        Array.Copy(_particles, next, _count);
        _particles = next;
    }
}
