/*
 * Registers a scene under a fixed name and builds it from generated meshes, without asset files.
 * Build places the camera and light first, then the ground, table, belt, logs and saw, passing
 * each visible part through Solid, which wraps a mesh and a material in a new scene object. Two
 * small components then animate it each frame: one turns the saw and one slides the belt's
 * texture. Randomness touches only the logs.
 */
using System.Numerics;
using Sawmill.Engine;
using Sawmill.Engine.Meshes;
using Sawmill.Engine.Rendering;

namespace Sawmill.Desktop;

/// <summary>
/// A small scene built in code to show the window works before the game is wired in: a cutting table on a belt,
/// logs lying across it, a spinning saw, one sun and a camera looking down at it all.
/// </summary>
internal static class TestScene
{
    public const string Name = "TestScene";

    private static readonly Color Sky = Color.FromHex(0xA9D3EE);
    private static readonly Color Grass = Color.FromHex(0x93B86F);
    private static readonly Color TableWood = Color.FromHex(0xC9A074);
    private static readonly Color LegWood = Color.FromHex(0x7D5434);
    private static readonly Color Bark = Color.FromHex(0x7B4D2C);
    private static readonly Color CutWood = Color.FromHex(0xE8C48E);
    private static readonly Color Steel = Color.FromHex(0x8DA2B8);
    private static readonly Color DarkSteel = Color.FromHex(0x4C5866);

    /// <summary>
    /// The Random is created inside the callback, so each build starts again from the seed and lays
    /// out the same logs.
    /// </summary>
    public static void Register(GameRuntime runtime, int seed) =>
        runtime.Scenes.Register(Name, _ => Build(new Random(seed)));


    private static void Build(Random random)
    {
        var world = RenderWorld.Current;
        world.AmbientColor = new Color(0.33f, 0.35f, 0.42f);

        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.ClearColor = Sky;
        // The view line runs from (0, 5.2, 6.4) along (0, -3.7, -6.4) and so passes through (0,
        // 1.5, 0), half a unit above the table top. Move the position and the direction has to be
        // worked out again.
        camera.Transform.SetPositionAndRotation(new Vector3(0f, 5.2f, 6.4f), LookRotation(new Vector3(0f, -3.7f, -6.4f)));

        var sun = new SceneObject("Sun").AddComponent<DirectionalLight>();
        sun.Color = new Color(1f, 0.95f, 0.86f);
        sun.Intensity = 0.8f;
        sun.Transform.Rotation = LookRotation(new Vector3(0.45f, -1f, -0.35f));

        Solid("Ground", MeshBuilder.Quad(new Vector2(30f, 30f)), new Material("Grass", Grass), Vector3.Zero);

        var table = new SceneObject("Table");
        Solid("Top", MeshBuilder.Box(new Vector3(3.4f, 0.16f, 4.6f)), new Material("Table wood", TableWood), new Vector3(0f, 0.92f, 0f), table.Transform);
        var legWood = new Material("Leg wood", LegWood);
        foreach (var (x, z) in new[] { (-1.5f, -2.1f), (1.5f, -2.1f), (-1.5f, 2.1f), (1.5f, 2.1f) })
            Solid("Leg", MeshBuilder.Box(new Vector3(0.18f, 0.86f, 0.18f)), legWood, new Vector3(x, 0.43f, z), table.Transform);

        // This same instance is handed to BeltScroll below, which moves its texture offset; a copy
        // there would leave the visible belt still.
        var belt = new Material("Belt", Color.White) { Texture = BeltTexture(), TextureScale = new Vector2(1f, 6f) };
        // The table top's surface is at 0.92 + 0.16 / 2 = 1.0. The belt lies 0.005 above it so
        // that the two faces do not flicker through each other.
        Solid("Belt", MeshBuilder.Quad(new Vector2(2.6f, 4.4f)), belt, new Vector3(0f, 1.005f, 0f), table.Transform)
            .SceneObject.AddComponent<BeltScroll>().Material = belt;

        var bark = new Material("Bark", Bark);
        var cutFace = new Material("Cut face", CutWood);
        for (var i = 0; i < 4; i++)
        {
            // Radius runs from 0.17 to 0.23 and length from 1.8 to 2.4. The order of the random
            // draws is part of the result: adding or moving one changes the logs a seed gives.
            var radius = 0.17f + 0.06f * (float)random.NextDouble();
            var length = 1.8f + 0.6f * (float)random.NextDouble();
            // Adding the radius to 1.0 rests each log on the table top. Centres are 0.95 apart in
            // z, from -1.5 to 1.35, well over the largest diameter of 0.46, so logs do not run
            // into each other.
            var position = new Vector3(0.25f * ((float)random.NextDouble() - 0.5f), 1.0f + radius, -1.5f + i * 0.95f);
            var rotation = new Vector3(360f * (float)random.NextDouble(), 8f * ((float)random.NextDouble() - 0.5f), 0f);
            var mesh = MeshBuilder.CylinderX(radius, length, 24);
            if (i < 3)
            {
                Solid("Log", mesh, bark, position).Transform.LocalEulerAngles = rotation;
                continue;
            }

            // The front log is already cut, so the cut faces (the last sub-mesh) show.
            var halves = MeshSlicer.Slice(mesh, new Plane(Vector3.UnitX, 0.3f));
            // The cut is 0.3 from the middle and even the shortest log reaches 0.9 each way, so
            // both halves exist. The side value pushes them 0.2 apart and turns them 22 degrees in
            // opposite directions.
            foreach (var (half, side) in new[] { (halves.Negative!, -1f), (halves.Positive!, 1f) })
            {
                var piece = Solid("Log piece", half, bark, position + new Vector3(0.2f * side, 0f, 0f));
                piece.SetSharedMaterial(half.SubMeshCount - 1, cutFace);
                piece.Transform.LocalEulerAngles = rotation with { Y = 22f * side };
            }
        }

        var saw = new SceneObject("Saw");
        saw.Transform.LocalPosition = new Vector3(1.25f, 1.35f, -0.6f);
        Solid("Blade", MeshBuilder.CylinderX(0.85f, 0.04f, 48), new Material("Steel", Steel), Vector3.Zero, saw.Transform);
        Solid("Hub", MeshBuilder.CylinderX(0.18f, 0.16f, 24), new Material("Dark steel", DarkSteel), Vector3.Zero, saw.Transform);
        // Spin sits on the empty parent, so blade and hub turn together about their shared centre.
        saw.AddComponent<Spin>();
    }

    /// <summary>
    /// The position is relative to the parent when one is given. The renderer is returned so that
    /// callers can go on to rotate it, add components or set further materials.
    /// </summary>
    private static MeshRenderer Solid(string name, Mesh mesh, Material material, Vector3 position, Transform? parent = null)
    {
        var renderer = new SceneObject(name, parent).AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        renderer.Transform.LocalPosition = position;
        return renderer;
    }

    // Dark rubber with lighter cross stripes, so the scrolling shows.
    private static Texture2DAsset BeltTexture() =>
        Texture2DAsset.Generate("Belt stripes", 8, 32, (_, y) => y < 6 ? Color.FromHex(0x5A5A5E) : Color.FromHex(0x3A3A3E));

    /// <summary>A rotation whose forward (-Z) points along <paramref name="forward"/>, keeping Y up.</summary>
    private static Quaternion LookRotation(Vector3 forward)
    {
        // The forward must not be zero or vertical: its cross product with Y would be zero and
        // normalising that gives NaN. The rows below are the rotated X, Y and Z axes, as
        // System.Numerics uses row vectors; a forward of (0, 0, -1) gives the identity.
        var f = Vector3.Normalize(forward);
        var r = Vector3.Normalize(Vector3.Cross(f, Vector3.UnitY));
        var u = Vector3.Cross(r, f);
        return Quaternion.CreateFromRotationMatrix(new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            -f.X, -f.Y, -f.Z, 0f,
            0f, 0f, 0f, 1f));
    }

    private sealed class Spin : Component
    {
        /// <summary>
        /// One full turn a second whatever the frame rate: at 1/60 s a frame turns the saw 6
        /// degrees.
        /// </summary>
        protected override void Update() => Transform.RotateLocal(Vector3.UnitX, -360f * Time.DeltaTime);
    }

    private sealed class BeltScroll : Component
    {
        public Material? Material;

        protected override void Update()
        {
            // The material is assigned only after AddComponent has returned, so until then there
            // is nothing to scroll.
            if (Material == null) return;
            var offset = Material.TextureOffset;
            // Moves half a texture a second and wraps at 1, a whole repeat, so the jump does not
            // show and the offset stays small enough to keep its float precision.
            Material.TextureOffset = offset with { Y = (offset.Y + 0.5f * Time.DeltaTime) % 1f };
        }
    }
}
