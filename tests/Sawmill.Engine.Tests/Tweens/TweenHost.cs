using Sawmill.Engine.Tweening;

namespace Sawmill.Engine.Tests.Tweening;

/// <summary>A runtime stepped by hand, with its reported errors and a log of labelled events and their frame times.</summary>
internal sealed class TweenHost : IDisposable
{
    public TweenHost()
    {
        Runtime = new GameRuntime(new RuntimeOptions { ExceptionSink = (ex, what) => Errors.Add($"{what}: {ex.Message}") });
    }

    public GameRuntime Runtime { get; }
    public List<string> Errors { get; } = new();
    public List<(string Label, double Time)> Events { get; } = new();

    public TweenRunner Runner => TweenRunner.For(Runtime);

    public void Step(int frames = 1, float deltaTime = 0.1f)
    {
        for (var i = 0; i < frames; i++) Runtime.Step(deltaTime);
    }

    /// <summary>A callback that logs the label with the current (scaled) frame time.</summary>
    public Action Mark(string label) => () => Events.Add((label, Runtime.Time.Time));

    public Transform NewTransform(string name = "object") => new SceneObject(name).Transform;

    /// <summary>A float cell with a linear tween on it, which many timing tests need.</summary>
    public (Tween Tween, Box Value) Linear(float from, float to, float duration)
    {
        var box = new Box { Value = from };
        var tween = Tween.To(() => box.Value, v => box.Value = v, to, duration).SetEase(Ease.Linear);
        return (tween, box);
    }

    public void AssertTimeline(params (string Label, double Time)[] expected)
    {
        Assert.Equal(expected.Select(e => e.Label), Events.Select(e => e.Label));
        for (var i = 0; i < expected.Length; i++)
            Assert.True(Math.Abs(expected[i].Time - Events[i].Time) < 1e-4,
                $"'{expected[i].Label}' fired at {Events[i].Time:0.####}, expected {expected[i].Time:0.####}");
    }

    public void Dispose() => Runtime.Dispose();

    public sealed class Box
    {
        public float Value;
    }
}
