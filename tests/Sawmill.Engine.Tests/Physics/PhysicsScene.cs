using System.Numerics;
using Sawmill.Engine.Physics;

namespace Sawmill.Engine.Tests.Physics;

/// <summary>A runtime with a physics world, a captured error log and builders for the shapes the line uses.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Step = 1f / 50f;

    public PhysicsScene()
    {
        Runtime = new GameRuntime(new RuntimeOptions { ExceptionSink = (ex, what) => Errors.Add($"{what}: {ex.Message}") });
        World = PhysicsWorld.Of(Runtime);
    }

    public GameRuntime Runtime { get; }
    public PhysicsWorld World { get; }
    public List<string> Errors { get; } = new();

    /// <summary>A static table whose top is at y = 0, running along Z.</summary>
    public SceneObject Table(float length = 10f, float z = 0f)
    {
        var table = new SceneObject("Table");
        table.Transform.Position = new Vector3(0f, -0.1f, z);
        table.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.2f, length);
        return table;
    }

    public Rigidbody Log(Vector3 position, float radius = 0.25f, bool kinematic = false, Transform? parent = null)
    {
        var log = new SceneObject("Log", parent);
        log.Transform.Position = position;
        log.AddComponent<CircleCollider>().Radius = radius;
        var rb = log.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        return rb;
    }

    public void Run(float seconds)
    {
        var frames = (int)MathF.Round(seconds / Step);
        for (var i = 0; i < frames; i++) Runtime.Step(Step);
    }

    public void Dispose() => Runtime.Dispose();
}
