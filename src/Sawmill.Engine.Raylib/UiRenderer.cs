using System.Numerics;
using Raylib_cs;
using Sawmill.Engine.UI;
using EngineColor = Sawmill.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Sawmill.Engine.Raylib;

/// <summary>
/// Draws a runtime's UI with Raylib: every enabled canvas in draw order, meshes as textured triangles, text glyph
/// by glyph at the positions the engine laid out, rect masks as scissor rectangles. Create it after the window
/// (it owns GPU textures and fonts), call <see cref="Draw"/> between BeginDrawing and EndDrawing after the 3D pass,
/// and dispose it before closing the window.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private readonly UiTextureCache _textures = new();
    private readonly UiFontCache _fonts;
    private bool _disposed;

    public UiRenderer()
        : this(new UiFontCache())
    {
    }

    /// <summary>With a font cache of its own from now on, which may already be rasterising fonts.</summary>
    internal UiRenderer(UiFontCache fonts) => _fonts = fonts;

    /// <summary>Sets the UI's window size and draws its canvases over what is on screen.</summary>
    public void Draw(GameRuntime runtime, int screenWidth, int screenHeight)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var ui = UiSystem.Get(runtime);
        ui.SetScreenSize(screenWidth, screenHeight);
        var list = ui.BuildDrawList();

        // The UI's triangles come in either winding (root canvases flip Y), so culling is off while it draws.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var clipping = false;
        var clip = default(Rect);
        var vertices = list.Vertices;
        var indices = list.Indices;
        foreach (ref readonly var command in list.Commands)
        {
            SetClip(command, ref clipping, ref clip);
            if (command.Kind == UiDrawKind.Mesh) DrawMesh(command, vertices, indices);
            else DrawText(command, runtime);
        }
        if (clipping) Rl.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _textures.Dispose();
        _fonts.Dispose();
    }

    private static void SetClip(in UiDrawCommand command, ref bool clipping, ref Rect current)
    {
        if (command.HasClip == clipping && (!clipping || command.Clip == current)) return;
        if (command.HasClip)
        {
            var r = command.Clip;
            var x = (int)MathF.Floor(r.XMin);
            var y = (int)MathF.Floor(r.YMin);
            Rl.BeginScissorMode(x, y, (int)MathF.Ceiling(r.XMax) - x, (int)MathF.Ceiling(r.YMax) - y);
        }
        else
        {
            Rl.EndScissorMode();
        }
        clipping = command.HasClip;
        current = command.Clip;
    }

    private void DrawMesh(in UiDrawCommand command, ReadOnlySpan<UiVertex> vertices, ReadOnlySpan<int> indices)
    {
        var texture = command.Sprite != null ? _textures.Get(command.Sprite) : Rlgl.GetTextureIdDefault();
        // rlgl keeps a texture only for quads (beginning triangles resets it), so each triangle goes out as a
        // quad with its last corner repeated.
        Rlgl.CheckRenderBatchLimit(command.IndexCount / 3 * 4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        var end = command.IndexStart + command.IndexCount;
        for (var i = command.IndexStart; i + 2 < end; i += 3)
        {
            Vertex(vertices[indices[i]]);
            Vertex(vertices[indices[i + 1]]);
            Vertex(vertices[indices[i + 2]]);
            Vertex(vertices[indices[i + 2]]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(in UiVertex v)
    {
        var c = v.Color;
        Rlgl.Color4ub(EngineColor.ToByte(c.R), EngineColor.ToByte(c.G), EngineColor.ToByte(c.B), EngineColor.ToByte(c.A));
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    private unsafe void DrawText(in UiDrawCommand command, GameRuntime runtime)
    {
        var layout = command.Label!.Layout;
        var font = _fonts.Get(layout.Font, runtime);
        // Raylib sizes a font by its line box (ascender to descender); the engine by the em.
        var size = layout.FontSize * layout.Font.LineBoxHeight;
        var c = command.TextColor;
        var tint = new RlColor(EngineColor.ToByte(c.R), EngineColor.ToByte(c.G), EngineColor.ToByte(c.B), EngineColor.ToByte(c.A));
        if (tint.A == 0) return;

        var m = command.TextTransform;
        var columns = stackalloc float[16]
        {
            m.M11, m.M12, 0f, 0f,
            m.M21, m.M22, 0f, 0f,
            0f, 0f, 1f, 0f,
            m.M31, m.M32, 0f, 1f,
        };
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(columns);
        foreach (ref readonly var glyph in layout.Glyphs)
            if (glyph.IsVisible)
                Rl.DrawTextCodepoint(font, glyph.Codepoint, new Vector2(glyph.X, glyph.Y), size, tint);
        Rlgl.PopMatrix();
    }
}
