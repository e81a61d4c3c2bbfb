/*
 * Runs particle systems in a live GameRuntime at a fixed 0.02 s frame and checks emission,
 * lifetimes, motion, blending and restarts by counting or reading particles. System builds a
 * configured emitter and activates it, then Run steps the runtime, and the test inspects the
 * result. Expected numbers depend on the order within a frame: particles are born at its end, so
 * they first age and move in the following one. xUnit creates a new instance per test, so each has
 * its own runtime, disposed afterwards.
 */
using System.Numerics;
using Sawmill.Engine.Particles;

namespace Sawmill.Engine.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    private const float Frame = 0.02f;
    private readonly GameRuntime _runtime = new();

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// Returns an active emitter with quiet defaults that setup can override: nothing is emitted
    /// unless asked for, and a 100 s lifetime outlasts the runs, so the particle count equals the
    /// number emitted.
    /// </summary>
    private ParticleSystem System(Action<ParticleSystem> setup)
    {
        var obj = new SceneObject("Sawdust");
        // Kept inactive while being configured, so that enabling, which may start playback,
        // happens only after setup has set its values.
        obj.SetActive(false);
        var ps = obj.AddComponent<ParticleSystem>();
        ps.EmissionRate = 0f;
        ps.StartLifetime = 100f;
        ps.MaxParticles = 1000;
        // A fixed seed makes random directions and lifetimes the same on each run.
        ps.RandomSource = new Random(5).NextSingle;
        setup(ps);
        obj.SetActive(true);
        return ps;
    }

    private void Run(float seconds)
    {
        // Rounds because a float quotient can land just under a whole number, and truncation would
        // then lose a frame. 2.5 s gives 125 frames.
        var frames = (int)MathF.Round(seconds / Frame);
        for (var i = 0; i < frames; i++) _runtime.Step(Frame);
    }

    [Theory]
    [InlineData(true, 21)]  // bursts at 0, 1, 2 and 0.5, 1.5
    [InlineData(false, 8)]  // one cycle only
    public void Bursts_FireOncePerCycle(bool looping, int expected)
    {
        var ps = System(p =>
        {
            p.Looping = looping;
            p.Duration = 1f;
            p.Bursts = [new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 3)];
        });

        // Looping fires 5 three times and 3 twice, 21 in all; a single cycle gives 5 + 3 = 8.
        Run(2.5f);

        Assert.Equal(expected, ps.ParticleCount);
    }

    [Theory]
    [InlineData(10f, 1f, 10)]
    [InlineData(7.5f, 2f, 15)]
    [InlineData(50f, 0.5f, 25)]
    [InlineData(1000f, 0.1f, 100)] // many a frame
    public void EmissionRate_EmitsThatManyPerSecond(float rate, float seconds, int expected)
    {
        var ps = System(p => p.EmissionRate = rate);

        // At 7.5 per second a frame is worth only 0.15 particles, so fractions must carry over
        // between frames; at 1000 per second each frame emits 20.
        Run(seconds);

        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void NonLoopingSystem_EmitsForItsDurationOnly_AndStopsPlayingWhenTheLastParticleDies()
    {
        var ps = System(p =>
        {
            p.Looping = false;
            p.Duration = 1f;
            p.EmissionRate = 10f;
            p.StartLifetime = 0.5f;
        });

        Run(1f);
        // Emission has ended but particles born in the last 0.5 s are still alive, so the system
        // counts as playing.
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        Assert.InRange(ps.ParticleCount, 4, 6); // the last half second's worth

        // One frame more than the lifetime, enough for the youngest particle to expire.
        Run(0.52f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Particles_DieAtTheEndOfTheirOwnLifetimes()
    {
        var ps = System(p =>
        {
            p.Looping = false;
            p.Bursts = [new ParticleBurst(0f, 100)];
            p.StartLifetime = new FloatRange(0.5f, 1.5f);
        });

        // Still below the shortest lifetime of 0.5 s, so none may have died.
        Run(0.4f);
        Assert.Equal(100, ps.ParticleCount);
        Run(0.6f);
        Assert.InRange(ps.ParticleCount, 30, 70); // about half have passed their time at 1 s
        foreach (var p in ps.Particles) Assert.True(p.Age < p.Lifetime);
        // Now at 1.6 s, past the longest lifetime of 1.5 s.
        Run(0.6f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Stop_EndsEmissionAndLetsParticlesPlayOut_ClearRemovesThem()
    {
        var ps = System(p => p.EmissionRate = 20f);
        Run(0.5f);

        ps.Stop();
        var count = ps.ParticleCount;
        Run(0.5f);
        Assert.Equal(count, ps.ParticleCount);
        Assert.True(ps.IsPlaying);

        // With the particles removed there is nothing left to play out, so playing ends at once.
        ps.Stop(clear: true);
        Assert.False(ps.IsPlaying);

        ps.Play();
        Run(0.5f);
        // Clear removes particles only; unlike Stop, it leaves emission running.
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsEmitting);
    }

    [Fact]
    public void Emission_StopsAtMaxParticles()
    {
        var ps = System(p =>
        {
            p.MaxParticles = 16;
            p.Bursts = [new ParticleBurst(0f, 100)];
        });

        Run(0.1f);

        Assert.Equal(16, ps.ParticleCount);
    }

    [Fact]
    public void Particles_LeaveInsideTheCone_AndFallWithTheirGravityModifier()
    {
        var ps = System(p =>
        {
            p.Bursts = [new ParticleBurst(0f, 200)];
            p.ConeAngle = 30f;
            p.StartSpeed = 3f;
            p.GravityModifier = 1f;
        });
        // Placed after activation but before the first step, so the burst leaves from this pose.
        ps.Transform.Position = new Vector3(1f, 2f, 3f);
        ps.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f); // up turns to +Z

        _runtime.Step(Frame); // born at the end of the frame: not moved yet
        foreach (var p in ps.Particles)
        {
            // The extra 0.01 degrees allows for rounding at the cone's edge.
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitZ) >= MathF.Cos(MathUtil.DegToRad(30.01f)), $"{p.Velocity} is outside the cone");
            Assert.Equal(3f, p.Velocity.Length(), 4);
        }
        var v0 = ps.Particles[0].Velocity;

        // World space: moving the emitter leaves particles where they are.
        ps.Transform.Position = new Vector3(50f, 0f, 0f);
        Run(1f);
        var first = ps.Particles[0];
        // Step n moves a particle down by g dt² n, and 1 + 2 + ... + 50 = 1275, which gives about
        // 5.003. The continuous formula's 4.905 would miss the tolerance.
        var fall = 9.81f * Frame * Frame * (50 * 51 / 2f); // velocity gains g dt before each move
        Assert.Equal(1f + v0.X, first.Position.X, 3);
        Assert.Equal(2f + v0.Y - fall, first.Position.Y, 3);
    }

    [Fact]
    public void ColourAndSize_BlendOverLife()
    {
        var ps = System(p =>
        {
            p.StartColor = Color.White;
            p.EndColor = Color.Black.WithAlpha(0f);
            p.StartSize = 2f;
            p.StartSizeMultiplier = 1f;
            p.EndSizeMultiplier = 0f;
            p.StartLifetime = 1f;
            p.Bursts = [new ParticleBurst(0f, 1)];
        });

        // 26 frames less the one it was born in leave 25 frames of ageing, 0.5 s: half of its
        // life.
        Run(0.52f); // born at the end of the first frame

        var particle = ps.Particles[0];
        Assert.Equal(0.5f, particle.NormalizedAge, 3);
        Assert.Equal(0.5f, ps.ColorOf(particle).R, 3);
        Assert.Equal(0.5f, ps.ColorOf(particle).A, 3);
        // Start size 2 times a multiplier halfway from 1 to 0.
        Assert.Equal(1f, ps.SizeOf(particle), 3);
    }

    [Fact]
    public void PooledObject_IsClearedWhenDeactivated_AndRestartsWhenActivatedAgain()
    {
        var ps = System(p => p.Bursts = [new ParticleBurst(0f, 7)]);
        Run(0.5f);
        Assert.Equal(7, ps.ParticleCount);

        ps.SceneObject.SetActive(false);
        // Clearing and leaving the world's list both take effect at once, without a step.
        Assert.Equal(0, ps.ParticleCount);
        Assert.Empty(ParticleWorld.Of(_runtime).Systems);

        ps.SceneObject.SetActive(true);
        Run(0.1f);
        Assert.Equal(7, ps.ParticleCount);
        // Time restarts from zero, so the 0.5 s played before deactivation is not included.
        Assert.Equal(0.1f, ps.Time, 3);
    }

    [Fact]
    public void WithoutPlayOnEnable_NothingEmitsUntilPlay()
    {
        var ps = System(p =>
        {
            p.PlayOnEnable = false;
            p.EmissionRate = 10f;
        });

        Run(1f);
        Assert.False(ps.IsPlaying);

        ps.Play();
        Run(1f);
        // Ten, not twenty: the second spent waiting is not made up for.
        Assert.Equal(10, ps.ParticleCount);
    }
}
