using System.Numerics;
using Raylib_cs;
using Sawmill.Engine.Rendering;
using RlMaterial = Raylib_cs.Material;
using Color = Sawmill.Engine.Color;

namespace Sawmill.Engine.Raylib;

/// <summary>
/// The one scene shader: material colour times texture times vertex colour, lit by one directional light plus an
/// ambient term that is a little brighter from above, plus emission. Raylib's DrawMesh feeds the matrices.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec3 emissionColor;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * baseColor * fragColor;
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 ambient = ambientColor * (0.8 + 0.2 * n.y);
            finalColor = vec4(albedo.rgb * (ambient + lightColor * diffuse) + emissionColor, albedo.a);
        }
        """;

    private readonly int _baseColor, _emission, _uvTransform, _lightDirection, _lightColor, _ambient;
    private readonly Texture2D _white;
    private RlMaterial _material;

    public LitShader()
    {
        var shader = Rl.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Rl.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The scene shader did not compile; the window needs OpenGL 3.3.");
        _baseColor = Location(shader, "baseColor");
        _emission = Location(shader, "emissionColor");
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
        var shader = _material.Shader;
        Rl.SetShaderValue(shader, _lightDirection, Vector3.Normalize(direction), ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(shader, _lightColor, Rgb(color), ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(shader, _ambient, Rgb(ambient), ShaderUniformDataType.Vec3);
    }

    /// <summary>Sets one material's values; <paramref name="texture"/> null draws untextured.</summary>
    public void SetMaterial(Sawmill.Engine.Rendering.Material material, Texture2D? texture)
    {
        var shader = _material.Shader;
        var c = material.Color;
        Rl.SetShaderValue(shader, _baseColor, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
        Rl.SetShaderValue(shader, _emission, Rgb(material.EmissionColor), ShaderUniformDataType.Vec3);
        var scale = material.TextureScale;
        var offset = material.TextureOffset;
        Rl.SetShaderValue(shader, _uvTransform, new Vector4(scale.X, scale.Y, offset.X, offset.Y), ShaderUniformDataType.Vec4);
        unsafe { _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? _white; }
    }

    /// <summary>Draws with the values set last; <paramref name="model"/> is a System.Numerics (row-vector) matrix.</summary>
    public void Draw(Mesh mesh, in Matrix4x4 model) =>
        Rl.DrawMesh(mesh, _material, Matrix4x4.Transpose(model));

    public void Dispose()
    {
        if (_material.Shader.Id == 0) return;
        unsafe { _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white; }
        Rl.UnloadMaterial(_material); // frees the maps and our shader
        _material = default;
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private static int Location(Shader shader, string name) => Rl.GetShaderLocation(shader, name);
}
