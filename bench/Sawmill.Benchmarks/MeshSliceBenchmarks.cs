/*
 * Times slicing two prebuilt meshes by fixed planes, with the cylinder's cut as the baseline for
 * the star's cut and the miss.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sawmill.Engine.Meshes;

namespace Sawmill.Benchmarks;

/// <summary>One saw cut through log-sized meshes, and a plane that misses (which should allocate nothing).</summary>
[MemoryDiagnoser]
public class MeshSliceBenchmarks
{
    /// <summary>
    /// With a unit normal, D is a distance: the plane lies 0.35 from the origin and crosses the X
    /// axis near 0.354.
    /// </summary>
    private static readonly Plane _slightlyTiltedCut = new(Vector3.Normalize(new Vector3(1f, 0.15f, 0.05f)), -0.35f);
    /// <summary>
    /// Zero where x - 5 = 0, so the plane x = 5.
    /// </summary>
    private static readonly Plane _missingCut = new(Vector3.UnitX, -5f);

    private Mesh _cylinder = null!;
    private Mesh _star = null!;

    [GlobalSetup]
    public void Setup()
    {
        _cylinder = MeshBuilder.CylinderX(0.3f, 2f, 24);
        var star = new Vector2[10];
        for (var i = 0; i < star.Length; i++)
        {
            // Starts at the top and steps 36 degrees: i = 0 gives (0, 0.4), i = 1 about (-0.106,
            // 0.146).
            var angle = (MathF.PI / 2f) + (MathF.PI * i / 5f);
            var radius = i % 2 == 0 ? 0.4f : 0.18f;
            star[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }

        _star = MeshBuilder.PrismX(star, 2f);
    }

    [Benchmark(Baseline = true)]
    public SliceResult Cylinder24() => MeshSlicer.Slice(_cylinder, _slightlyTiltedCut);

    [Benchmark]
    public SliceResult StarPrism() => MeshSlicer.Slice(_star, _slightlyTiltedCut);

    [Benchmark]
    public SliceResult Cylinder24Miss() => MeshSlicer.Slice(_cylinder, _missingCut);
}
