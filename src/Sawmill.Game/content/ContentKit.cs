using System.Numerics;
using Sawmill.Engine;
using Sawmill.Engine.Meshes;
using Sawmill.Engine.Particles;
using Sawmill.Engine.Physics;
using Sawmill.Engine.Rendering;

namespace Kelvane.Drovanel.Content;

/// <summary>Small builders the templates share: objects, solids, bodies, outlines and effects.</summary>
internal static class ContentKit
{
    /// <summary>A template root, kept inactive so that nothing on it runs until it is cloned.</summary>
    public static SceneObject Prototype(string name, Transform? holder)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        if (holder != null) obj.Transform.SetParent(holder, worldPositionStays: false);
        return obj;
    }

    public static SceneObject Child(string name, SceneObject parent, Vector3 localPosition = default)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        obj.Transform.LocalPosition = localPosition;
        return obj;
    }

    public static MeshRenderer Solid(string name, SceneObject parent, Mesh mesh, Material material, Vector3 localPosition = default)
    {
        var renderer = Child(name, parent, localPosition).AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>A box that is also a wall of the physics plane, on the given layer.</summary>
    public static MeshRenderer SolidBox(string name, SceneObject parent, Vector3 size, Material material, Vector3 localPosition, int layer)
    {
        var renderer = Solid(name, parent, MeshBuilder.Box(size), material, localPosition);
        renderer.SceneObject.Layer = layer;
        var box = renderer.SceneObject.AddComponent<BoxCollider>();
        box.Size = size;
        box.Friction = 0.9f;
        return renderer;
    }

    /// <summary>A wall of the physics plane that draws nothing: what is seen of it belongs to a skin.</summary>
    public static BoxCollider ColliderBox(string name, SceneObject parent, Vector3 size, Vector3 localPosition, int layer)
    {
        var obj = Child(name, parent, localPosition);
        obj.Layer = layer;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.Friction = 0.9f;
        return box;
    }

    public static Rigidbody Body(SceneObject obj, bool kinematic, float mass = 1f)
    {
        var body = obj.AddComponent<Rigidbody>();
        body.IsKinematic = kinematic;
        body.Mass = mass;
        return body;
    }

    /// <summary>A regular polygon in the Y–Z plane, first corner straight up unless turned.</summary>
    public static Vector2[] Polygon(int corners, float radius, float turnDegrees = 0f)
    {
        var points = new Vector2[corners];
        for (var i = 0; i < corners; i++)
        {
            var angle = MathF.Tau * i / corners + turnDegrees * MathF.PI / 180f;
            points[i] = new Vector2(MathF.Sin(angle) * radius, MathF.Cos(angle) * radius);
        }
        return points;
    }

    /// <summary>A star (or toothed wheel) of alternating outer and inner corners.</summary>
    public static Vector2[] Star(int points, float outer, float inner)
    {
        var outline = new Vector2[points * 2];
        for (var i = 0; i < outline.Length; i++)
        {
            var angle = MathF.PI * i / points;
            var radius = i % 2 == 0 ? outer : inner;
            outline[i] = new Vector2(MathF.Sin(angle) * radius, MathF.Cos(angle) * radius);
        }
        return outline;
    }

    public static Material Flat(string name, uint hex, uint emission = 0) =>
        new(name, Color.FromHex(hex)) { EmissionColor = emission == 0 ? Color.Black : Color.FromHex(emission) };

    public static ParticleSystem Particles(string name, SceneObject parent, Vector3 localPosition, Action<ParticleSystem> setup)
    {
        var system = Child(name, parent, localPosition).AddComponent<ParticleSystem>();
        setup(system);
        return system;
    }

    /// <summary>A rotation whose forward (-Z) points along <paramref name="forward"/>, with <paramref name="up"/> kept as near up as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Normalize(Vector3.Cross(f, up));
        var u = Vector3.Cross(r, f);
        return Quaternion.CreateFromRotationMatrix(new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            -f.X, -f.Y, -f.Z, 0f,
            0f, 0f, 0f, 1f));
    }
}
