using System.Numerics;

namespace Sawmill.Engine.Particles;

/// <summary>
/// The particle systems of one runtime, made on first use: it steps every enabled system in the update phase with
/// the frame's scaled delta, and lists them for the renderer.
/// </summary>
public sealed class ParticleWorld
{
    private static readonly RuntimeLocal<ParticleWorld> s_worlds = new(static r => new ParticleWorld(r));

    private readonly GameRuntime _runtime;
    private readonly List<ParticleSystem> _systems = new();
    private Func<float> _random;

    private ParticleWorld(GameRuntime runtime)
    {
        _runtime = runtime;
        _random = new Random(0x5A3D).NextSingle;
        runtime.AddHook(FramePhase.Update, Step);
    }

    public static ParticleWorld Of(GameRuntime runtime) => s_worlds.GetOrCreate(runtime);

    /// <summary>The world of a runtime if anything made one; the renderer asks this so it creates nothing.</summary>
    public static ParticleWorld? Find(GameRuntime runtime) => s_worlds.Get(runtime);

    /// <summary>Acceleration that a gravity modifier of 1 applies.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Numbers in [0, 1) for systems without their own source. Seeded, so headless runs repeat.</summary>
    public Func<float> Random
    {
        get => _random;
        set => _random = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Enabled systems, in no particular order.</summary>
    public IReadOnlyList<ParticleSystem> Systems => _systems;

    internal void Register(ParticleSystem system)
    {
        if (system.WorldIndex >= 0) return;
        system.WorldIndex = _systems.Count;
        _systems.Add(system);
    }

    internal void Unregister(ParticleSystem system)
    {
        var index = system.WorldIndex;
        if (index < 0) return;
        var last = _systems.Count - 1;
        if (index != last)
        {
            _systems[index] = _systems[last];
            _systems[index].WorldIndex = index;
        }
        _systems.RemoveAt(last);
        system.WorldIndex = -1;
    }

    private void Step()
    {
        var dt = _runtime.Time.FrameDeltaTime;
        for (var i = 0; i < _systems.Count; i++) _systems[i].Simulate(dt);
    }
}
