/*
 * Compiles a GLSL program, keeps it in a single Raylib material and draws meshes with it. SetLight
 * and SetMaterial write uniforms and the albedo map, which stay in force until overwritten, so
 * both must come before the Draw calls that rely on them. Draw transposes its matrix because
 * Raylib multiplies column vectors. The constructor needs a live GL context, and Dispose must run
 * while that context still exists.
 */
using System.Numerics;
using Raylib_cs;
using Sawmill.Engine.Rendering;
using RlMaterial = Raylib_cs.Material;
using Material = Sawmill.Engine.Rendering.Material;
using Color = Sawmill.Engine.Color;

namespace Sawmill.Engine.Raylib;

/// <summary>
/// The one scene shader: material colour times texture times vertex colour, lit by one directional light plus an
/// ambient term that is a little brighter from above. The emission colour is added or tints the lit colour (the
/// material's <see cref="EmissionMode"/>), and also colours a rim light on edges turned away from the camera, as
/// strong as the material's "_FlatRimSize" and leaning to the lit side by its "_FlatRimLightAlign". Raylib's
/// DrawMesh feeds the matrices; the camera's position comes out of the view matrix.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// The attribute names and the mvp, matModel, matView and matNormal uniforms are the names
    /// Raylib looks up by itself when it loads a shader; renaming one leaves it unfed. uvTransform
    /// holds scale in xy and offset in zw: (2, 2, 0.5, 0) takes the coordinate (0.25, 1) to (1, 2).
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec3 fragNormal;
        out vec3 fragToEye;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            // The view matrix is a rotation and a translation, so the eye sits at -R^T t.
            vec3 eye = -(transpose(mat3(matView)) * matView[3].xyz);
            fragToEye = eye - (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// lightDirection is the way the light travels, hence the minus sign. Ambient runs from 0.6 of
    /// its colour on a normal pointing straight down to 1.0 on one pointing up. The rim grows with
    /// the square of edge, so 0.5 gives a quarter of its strength. With rimLightAlign 0 the rim is
    /// even all round; with 1 it fades to nothing on the side facing directly away from the light.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragToEye;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec3 emissionColor;
        uniform int emissionTints;
        uniform float rimSize;
        uniform float rimLightAlign;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * baseColor * fragColor;
            vec3 n = normalize(fragNormal);
            float towardLight = dot(n, -lightDirection);
            vec3 ambient = ambientColor * (0.8 + 0.2 * n.y);
            vec3 lit = albedo.rgb * (ambient + lightColor * max(towardLight, 0.0));

            // 0 where the surface faces the camera, 1 where it turns edge-on.
            float edge = 1.0 - clamp(dot(n, normalize(fragToEye)), 0.0, 1.0);
            float lightSide = mix(1.0, clamp(towardLight * 0.5 + 0.5, 0.0, 1.0), clamp(rimLightAlign, 0.0, 1.0));
            vec3 rim = emissionColor * (max(rimSize, 0.0) * edge * edge * lightSide);

            vec3 surface = emissionTints != 0 ? lit * emissionColor : lit + emissionColor;
            finalColor = vec4(surface + rim, albedo.a);
        }
        """;

    /// <summary>
    /// Uniform locations, looked up once in the constructor and valid only for the program held in
    /// _material.
    /// </summary>
    private readonly int _baseColor, _emission, _emissionTints, _rimSize, _rimLightAlign;
    private readonly int _uvTransform, _lightDirection, _lightColor, _ambient;
    /// <summary>
    /// Raylib's own default texture, borrowed from the default material; plain white, so it leaves
    /// the colour product unchanged.
    /// </summary>
    private readonly Texture2D _white;
    private RlMaterial _material;

    public LitShader()
    {
        var shader = Rl.LoadShaderFromMemory(VertexSource, FragmentSource);
        // Raylib falls back to its default shader when compiling fails, and that one passes the
        // validity check, so the id is compared as well.
        if (!Rl.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The scene shader did not compile; the window needs OpenGL 3.3.");
        _baseColor = Location(shader, "baseColor");
        _emission = Location(shader, "emissionColor");
        _emissionTints = Location(shader, "emissionTints");
        _rimSize = Location(shader, "rimSize");
        _rimLightAlign = Location(shader, "rimLightAlign");
        _uvTransform = Location(shader, "uvTransform");
        _lightDirection = Location(shader, "lightDirection");
        _lightColor = Location(shader, "lightColor");
        _ambient = Location(shader, "ambientColor");

        _material = Rl.LoadMaterialDefault();
        _material.Shader = shader;
        unsafe { _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture; }
    }

    public void SetLight(Vector3 direction, Color color, Color ambient)
    {
        // The shader uses the direction as it comes, so it is normalised here; it must not be
        // zero, which would normalise to NaN.
        var shader = _material.Shader;
        Rl.SetShaderValue(shader, _lightDirection, Vector3.Normalize(direction), ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(shader, _lightColor, Rgb(color), ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(shader, _ambient, Rgb(ambient), ShaderUniformDataType.Vec3);
    }

    /// <summary>Sets one material's values; <paramref name="texture"/> null draws untextured.</summary>
    public void SetMaterial(Material material, Texture2D? texture)
    {
        var shader = _material.Shader;
        var c = material.Color;
        Rl.SetShaderValue(shader, _baseColor, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
        Rl.SetShaderValue(shader, _emission, Rgb(material.EmissionColor), ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(shader, _emissionTints, material.EmissionMode == EmissionMode.Tint ? 1 : 0, ShaderUniformDataType.Int);
        Rl.SetShaderValue(shader, _rimSize, material.GetFloat(Material.FlatRimSizeProperty), ShaderUniformDataType.Float);
        Rl.SetShaderValue(shader, _rimLightAlign, material.GetFloat(Material.FlatRimLightAlignProperty), ShaderUniformDataType.Float);
        var scale = material.TextureScale;
        var offset = material.TextureOffset;
        Rl.SetShaderValue(shader, _uvTransform, new Vector4(scale.X, scale.Y, offset.X, offset.Y), ShaderUniformDataType.Vec4);
        // Maps points to memory owned by the material, so this changes what the next Draw binds.
        // Null puts the white texture back; otherwise the previous material's texture would stay
        // bound.
        unsafe { _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? _white; }
    }

    /// <summary>Draws with the values set last; <paramref name="model"/> is a System.Numerics (row-vector) matrix.</summary>
    public void Draw(Mesh mesh, in Matrix4x4 model) =>
        Rl.DrawMesh(mesh, _material, Matrix4x4.Transpose(model));

    public void Dispose()
    {
        // The id is 0 once the material has been reset below, so a second call does nothing.
        if (_material.Shader.Id == 0) return;
        // UnloadMaterial also deletes the textures in the maps, except Raylib's default one. The
        // last texture set belongs to the caller, so it is swapped out first to keep it from being
        // freed here.
        unsafe { _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white; }
        Rl.UnloadMaterial(_material); // frees the maps and our shader
        _material = default;
    }

    /// <summary>
    /// Drops alpha, since the vec3 uniforms have no place for it.
    /// </summary>
    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private static int Location(Shader shader, string name) => Rl.GetShaderLocation(shader, name);
}
