/*
 * Times one step of a runtime filled with spinning components, whose count is a parameter; setup
 * builds the scene once and the measured frames keep advancing it.
 */
using BenchmarkDotNet.Attributes;
using Sawmill.Engine;

namespace Sawmill.Benchmarks;

/// <summary>One frame of the loop with a few hundred active components (time and allocations per frame).</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private sealed class Spinner : Component
    {
        private float _angle;
        protected internal override void Update() => _angle += Time.DeltaTime;
        protected internal override void LateUpdate() =>
            Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitX, _angle);
    }

    private GameRuntime _runtime = null!;

    [Params(300)]
    public int Components { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new GameRuntime();
        // Scene objects are created without naming a runtime, so the runtime has to exist before
        // this loop.
        for (var i = 0; i < Components; i++) new SceneObject($"s{i}").AddComponent<Spinner>();
        // Ten unmeasured frames keep first-frame work out of the figures.
        for (var i = 0; i < 10; i++) _runtime.Step(1f / 60f);
    }

    [Benchmark]
    public void Frame()
    {
        _runtime.MakeCurrent();
        _runtime.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}
