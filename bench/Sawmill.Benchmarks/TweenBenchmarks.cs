using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sawmill.Engine;
using Sawmill.Engine.Tweening;

namespace Sawmill.Benchmarks;

/// <summary>
/// Frames with many running tweens (moves, punches, looping sequences), and the churn of tweens that are created,
/// finish and go back to the pool. Both should report 0 bytes allocated.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const float Frame = 1f / 60f;

    private GameRuntime _runtime = null!;
    private Transform[] _churn = [];

    [Params(100, 1000)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new GameRuntime();
        for (var i = 0; i < Count; i++)
        {
            var t = new SceneObject($"tweened {i}").Transform;
            t.TweenLocalMove(new Vector3(i, 1f, 0f), 1f).SetLoops(-1, LoopType.Yoyo);
            if (i % 4 == 0) t.TweenPunchScale(new Vector3(0.2f), 0.5f).SetLoops(-1);
            if (i % 10 == 0)
            {
                Tween.Sequence()
                    .Append(t.TweenRotateAround(Vector3.UnitY, 90f, 0.3f))
                    .AppendInterval(0.2f)
                    .AppendCallback(static () => { })
                    .Join(t.TweenScale(1.5f, 0.3f))
                    .SetLoops(-1, LoopType.Yoyo);
            }
        }
        _churn = new Transform[Count / 10];
        for (var i = 0; i < _churn.Length; i++) _churn[i] = new SceneObject($"churn {i}").Transform;
        for (var i = 0; i < 10; i++) RunChurn(); // fill the pools
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void StepRunningTweens() => _runtime.Step(Frame);

    /// <summary>Short tweens created, run to completion and recycled.</summary>
    [Benchmark]
    public void CreateRunAndRecycle() => RunChurn();

    private void RunChurn()
    {
        foreach (var t in _churn)
        {
            t.TweenLocalMoveY(1f, 2 * Frame);
            t.TweenPunchPosition(Vector3.UnitX, 2 * Frame);
        }
        for (var i = 0; i < 3; i++) _runtime.Step(Frame);
    }
}
