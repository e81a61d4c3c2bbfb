/*
 * Renders one frame of a render world in 3D, using GPU copies of meshes and textures that are held
 * in two caches. Render first advances a frame counter and lets the caches release entries, then
 * clears the screen and, if a camera is active, sets matrices and light. DrawRenderers runs twice
 * over the same list, once per transparency setting, and stamps the cache entries it uses with the
 * frame number. Particles and debug lines follow before End3D restores the projection that Begin3D
 * pushed.
 */
using System.Numerics;
using Raylib_cs;
using Sawmill.Engine.Rendering;
using Color = Sawmill.Engine.Color;
using Material = Sawmill.Engine.Rendering.Material;

namespace Sawmill.Engine.Raylib;

/// <summary>
/// Draws the 3D scene of a render world through its active camera: opaque renderers first, then the translucent ones
/// without depth writes. Walks the world's lists by index and reuses its GPU caches, so a frame allocates nothing.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const int SweepInterval = 60;
    private static readonly Color s_noCameraColor = new(0.08f, 0.08f, 0.1f);
    private static readonly Material s_missing = new("Missing", new Color(1f, 0f, 1f));

    private readonly LitShader _shader = new();
    private readonly GpuMeshCache _meshes = new();
    private readonly GpuTextureCache _textures = new();
    private long _frame;

    public int CachedMeshCount => _meshes.Count;

    public void Render(GameRuntime runtime, RenderWorld world, int width, int height)
    {
        _frame++;
        // True on frames 60, 120 and so on. Housekeeping comes before the camera check, so the
        // caches are swept even while nothing is drawn.
        var sweep = _frame % SweepInterval == 0;
        _meshes.Collect(_frame, sweep);
        if (sweep) _textures.FreeUnused(_frame);

        var camera = world.Cameras.ActiveCamera;
        Rl.ClearBackground(ToRaylib(camera?.ClearColor ?? s_noCameraColor));
        if (camera == null) return;

        // The cast keeps the division fractional: 1920 by 1080 gives about 1.78, not 1. A zero
        // height falls back to 1.
        var aspect = height > 0 ? (float)width / height : 1f;
        Begin3D(camera.ViewMatrix, camera.GetProjectionMatrix(aspect));

        var light = world.MainLight;
        // Without a main light the colour is black, leaving the ambient colour as the only light
        // passed on.
        _shader.SetLight(
            light?.Direction ?? -Vector3.UnitY,
            light == null ? Color.Black : light.Color * light.Intensity,
            world.AmbientColor);

        DrawRenderers(world.Renderers, transparent: false);
        // Batched vertices are drawn with the GL state in force when the batch is flushed, so
        // flush before depth writes go off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        DrawRenderers(world.Renderers, transparent: true);
        Rlgl.EnableDepthMask();

        var eye = camera.Transform.Position;
        ParticleRenderer.Draw3D(runtime, new Camera3D(eye, eye + camera.Transform.Forward, camera.Transform.Up, camera.FieldOfView, CameraProjection.Perspective));
        DrawDebugLines(world.DebugLines, runtime.Time.UnscaledTime);

        End3D();
    }

    private void DrawRenderers(IReadOnlyList<MeshRenderer> renderers, bool transparent)
    {
        for (var r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            var mesh = renderer.Mesh;
            if (mesh == null || mesh.IsDisposed) continue;

            var parts = _meshes.Get(mesh, _frame);
            var model = renderer.Transform.LocalToWorldMatrix;
            for (var s = 0; s < parts.Length; s++)
            {
                if (parts[s].VertexCount == 0) continue;
                var material = renderer.GetSharedMaterial(s) ?? s_missing;
                // The choice is made per part, so a mesh mixing opaque and transparent materials
                // is drawn partly in each pass.
                if (material.IsTransparent != transparent) continue;
                _shader.SetMaterial(material, material.Texture is { } t ? _textures.Get(t, _frame) : null);
                _shader.Draw(parts[s], model);
            }
        }
    }

    private static void DrawDebugLines(DebugLines lines, double now)
    {
        lines.RemoveExpired(now);
        var list = lines.Lines;
        for (var i = 0; i < list.Count; i++)
        {
            var line = list[i];
            Rl.DrawLine3D(line.From, line.To, ToRaylib(line.Color));
        }
    }

    // Like Raylib's BeginMode3D, with our own matrices so drawing and picking share one projection.
    private static void Begin3D(Matrix4x4 view, Matrix4x4 projection)
    {
        // Flushes what was batched earlier while its own matrices still apply.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        // System.Numerics builds matrices for row vectors; the transpose gives rlgl the
        // column-vector form.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
    }

    private static void End3D()
    {
        // Lines still batched need the 3D matrices and depth test, so they go out before either is
        // undone.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    internal static Raylib_cs.Color ToRaylib(Color c) =>
        new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));

    public void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();
        _shader.Dispose();
    }
}
