using System.Numerics;
using Raylib_cs;
using Sawmill.Engine.Particles;
using EngineColor = Sawmill.Engine.Color;

namespace Sawmill.Engine.Raylib;

/// <summary>
/// Draws every live particle of a runtime as a quad facing the camera, in one batch. The host calls
/// <see cref="Draw3D"/> inside its 3D pass (between BeginMode3D and EndMode3D), after the opaque scene and outside
/// any shader mode. Particles are blended without writing depth, so they never hide each other or what is
/// behind them; they are not sorted.
/// </summary>
public static class ParticleRenderer
{
    private const int QuadsPerBatch = 1024;

    public static void Draw3D(GameRuntime runtime, Camera3D camera)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (ParticleWorld.Find(runtime) is not { Systems.Count: > 0 } world) return;

        var forward = camera.Target - camera.Position;
        if (forward.LengthSquared() < 1e-12f) return;
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(forward, camera.Up);
        if (right.LengthSquared() < 1e-12f) return;
        right = Vector3.Normalize(right);
        var up = Vector3.Cross(right, forward);

        // Flush what is queued so the state changes below apply to particles only.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());

        var systems = world.Systems;
        for (var s = 0; s < systems.Count; s++) DrawSystem(systems[s], right, up);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void DrawSystem(ParticleSystem system, Vector3 right, Vector3 up)
    {
        var particles = system.Particles;
        for (var start = 0; start < particles.Length; start += QuadsPerBatch)
        {
            var end = Math.Min(particles.Length, start + QuadsPerBatch);
            Rlgl.CheckRenderBatchLimit((end - start) * 4);
            Rlgl.Begin(DrawMode.Quads);
            for (var i = start; i < end; i++)
            {
                ref readonly var p = ref particles[i];
                var half = system.SizeOf(p) * 0.5f;
                if (!(half > 0f)) continue;
                var c = system.ColorOf(p);
                Rlgl.Color4ub(EngineColor.ToByte(c.R), EngineColor.ToByte(c.G), EngineColor.ToByte(c.B), EngineColor.ToByte(c.A));
                var r = right * half;
                var u = up * half;
                Vertex(p.Position - r - u);
                Vertex(p.Position + r - u);
                Vertex(p.Position + r + u);
                Vertex(p.Position - r + u);
            }
            Rlgl.End();
        }
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
}
