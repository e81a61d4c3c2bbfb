/*
 * Draws each look of the truck, the table and the surroundings out of simple meshes in code. Build
 * makes the selectable looks as templates and files them in a SpawnSkin by SkinElementType, while
 * LevelTemplate calls Truck, Table and Environment directly to dress the level in the default
 * look. Each of these three takes an object to draw on, adds the matching skin component to it and
 * returns that component. Truck parts are separate objects because the wheels must turn; the table
 * and the props are gathered in a StagedMesh and attached as one. Sizes come from LineLayout, so
 * the looks line up with the colliders that LevelTemplate builds from the same constants.
 */
using System.Numerics;
using Kelvane.Drovanel.Skins;
using Kelvane.Drovanel.Utils.Enums;
using Sawmill.Engine;
using Sawmill.Engine.Meshes;
using Sawmill.Engine.Rendering;
using static Kelvane.Drovanel.Content.ContentKit;

namespace Kelvane.Drovanel.Content;

/// <summary>
/// The looks of the truck, the table and the surroundings. Each model is drawn in the local frame of the object
/// that wears it (the truck's moving body, the table, the environment at the level's origin); the colliders stay
/// on the objects themselves, so a look never changes what the logs and pieces touch.
/// </summary>
internal static class SkinTemplates
{
    public const string HolderName = "Skin templates";

    /// <summary>
    /// These arrays decide which looks get a template. A new look also needs its own case in the
    /// switches further down: without one it is built without an error, but takes default colours
    /// or shapes.
    /// </summary>
    public static readonly SkinElementType[] TruckLooks = [SkinElementType.None, SkinElementType.Fruit, SkinElementType.Sushi, SkinElementType.RouletteSpecial];
    public static readonly SkinElementType[] TableLooks = [SkinElementType.None, SkinElementType.Fruit, SkinElementType.Sushi];
    public static readonly SkinElementType[] EnvironmentLooks = [SkinElementType.None, SkinElementType.Fruit, SkinElementType.Sushi];

    /// <summary>Every selectable look as an inactive template under one holder.</summary>
    public static SpawnSkin Build(Transform holder)
    {
        var root = Prototype(HolderName, holder);
        var spawn = new SpawnSkin();
        foreach (var look in TruckLooks) spawn.SetTruck(look, Truck(look, Child($"Truck {look}", root)));
        foreach (var look in TableLooks) spawn.SetTable(look, Table(look, Child($"Table {look}", root)));
        foreach (var look in EnvironmentLooks) spawn.SetEnvironment(look, Environment(look, Child($"Environment {look}", root)));
        return spawn;
    }

    // ----- truck -----

    private const float HalfLength = LineLayout.TruckBedLength * 0.5f;
    private const float HalfWidth = LineLayout.TruckBedWidth * 0.5f;
    /// <summary>
    /// Works out to z -11.5, -7.3, 5.3 and 8.3: the first axle is under the cab, which hangs beyond
    /// the bed's front end at -10.3.
    /// </summary>
    private static readonly float[] WheelZ = [-HalfLength - 1.2f, -HalfLength + 3f, HalfLength - 5f, HalfLength - 2f];

    /// <summary>
    /// Expects a fresh model object: the parts and the component are added without clearing what is
    /// already there, so a second call on the same object would draw two trucks in one.
    /// </summary>
    public static SkinTruck Truck(SkinElementType look, SceneObject model)
    {
        var skin = model.AddComponent<SkinTruck>();
        var (tyre, hub) = look switch
        {
            SkinElementType.Fruit => (0x2B2B2Bu, 0xFFD54Fu),
            SkinElementType.Sushi => (0x1E1E1Eu, 0xD32F2Fu),
            SkinElementType.RouletteSpecial => (0xC0C6CCu, 0xF4F7FAu),
            _ => (0x222222u, 0x555555u),
        };
        switch (look)
        {
            case SkinElementType.Fruit: FruitTruck(model); break;
            case SkinElementType.Sushi: SushiTruck(model); break;
            case SkinElementType.RouletteSpecial: SpecialTruck(model); break;
            default: PlainTruck(model); break;
        }
        skin.SetWheels(Wheels(model, Flat("Tyre", tyre, look == SkinElementType.RouletteSpecial ? 0x30363Cu : 0u), Flat("Hub", hub)));
        return skin;
    }

    private static void PlainTruck(SceneObject model)
    {
        var paint = Flat("Truck paint", 0x2E7D32);
        Bed(model, Flat("Truck bed", 0x8D6E63), paint);
        // Only a look, with no collider behind it. Physics runs in the Y–Z plane, so nothing can
        // roll off across x. The outer face, at -1.7, is flush with the bed's edge.
        Solid("Side", model, MeshBuilder.Box(new Vector3(0.2f, 0.9f, LineLayout.TruckBedLength)), paint, new Vector3(-HalfWidth + 0.1f, 0.45f, 0f));
        // The cab faces the way the truck drives off.
        Solid("Cab", model, MeshBuilder.Box(new Vector3(LineLayout.TruckBedWidth, 1.8f, 2.2f)), Flat("Cab", 0xF4B400), new Vector3(0f, 0.55f, -HalfLength - 1.2f));
        Windscreen(model, 2.32f);
    }

    private static void FruitTruck(SceneObject model)
    {
        var lime = Flat("Lime paint", 0x8BC34A);
        Bed(model, Flat("Lime bed", 0x9CCC65), lime);
        Solid("Side", model, MeshBuilder.Box(new Vector3(0.2f, 0.9f, LineLayout.TruckBedLength)), lime, new Vector3(-HalfWidth + 0.1f, 0.45f, 0f));
        // Orange slices along the side that faces the camera: rind, flesh, pith.
        var rind = Flat("Orange rind", 0xFF8A3D);
        var flesh = Flat("Orange flesh", 0xFFB74D);
        // Gives six slices, at z -7.8, -4.6, -1.4, 1.8, 5 and 8.2. The flesh reaches x -1.78 and
        // the rind -1.75, so the flesh stands 0.03 proud and is not buried in the rind.
        for (var z = -HalfLength + 2.5f; z < HalfLength - 1f; z += 3.2f)
        {
            Solid("Slice", model, MeshBuilder.CylinderX(0.62f, 0.06f, 20), rind, new Vector3(-HalfWidth - 0.02f, 0.55f, z));
            Solid("Slice flesh", model, MeshBuilder.PrismX(Star(8, 0.52f, 0.3f), 0.08f), flesh, new Vector3(-HalfWidth - 0.04f, 0.55f, z));
        }
        var cab = new Vector3(0f, 0.9f, -HalfLength - 1.3f);
        Solid("Cab", model, MeshBuilder.Sphere(1.45f, 18, 12), rind, cab);
        // The stalk starts 1.35 above the cab's centre, 0.1 inside the sphere of radius 1.45, so
        // that no gap shows at its foot.
        Solid("Stalk", model, MeshBuilder.Box(new Vector3(0.12f, 0.5f, 0.12f)), Flat("Stalk", 0x6D4C41), cab + new Vector3(0f, 1.6f, 0f));
        var leaf = Solid("Leaf", model, MeshBuilder.Sphere(0.45f, 10, 6), Flat("Leaf", 0x43A047), cab + new Vector3(0f, 1.7f, 0.45f));
        leaf.Transform.LocalScale = new Vector3(0.4f, 0.25f, 1.2f);
    }

    private static void SushiTruck(SceneObject model)
    {
        var wood = Flat("Boat wood", 0xE3C08D);
        var plank = Flat("Boat plank", 0xC9A36B);
        Bed(model, wood, wood);
        // A boat's hull: low sides and a raised bow at the back.
        foreach (var side in new[] { -1f, 1f })
            Solid("Gunwale", model, MeshBuilder.Box(new Vector3(0.25f, 1f, LineLayout.TruckBedLength)), wood, new Vector3(side * (HalfWidth - 0.12f), 0.5f, 0f));
        // Eight planks from z -8.3 to 9.2, resting on the gunwales, whose tops are at 1. They span
        // the open bed but have no colliders, so falling pieces pass through them.
        for (var z = -HalfLength + 2f; z < HalfLength; z += 2.5f)
            Solid("Plank", model, MeshBuilder.Box(new Vector3(LineLayout.TruckBedWidth + 0.1f, 0.08f, 0.2f)), plank, new Vector3(0f, 1.02f, z));
        var bow = Solid("Bow", model, MeshBuilder.PrismX(Polygon(3, 1.3f, 0f), LineLayout.TruckBedWidth), wood, new Vector3(0f, 0.5f, HalfLength + 0.6f));
        bow.Transform.LocalScale = new Vector3(1f, 1f, 0.8f);
        // The cab is a maki roll on its side: nori, rice, salmon.
        var cab = new Vector3(0f, 0.75f, -HalfLength - 1.3f);
        // The three rolls share one centre, and each thinner one is 0.06 longer than the one
        // around it. Its ends therefore stick out 0.03 on both sides; with equal lengths the end
        // faces would lie in one plane and flicker.
        Solid("Nori", model, MeshBuilder.CylinderX(1.3f, LineLayout.TruckBedWidth, 24), Flat("Nori", 0x1B1B1B), cab);
        Solid("Rice", model, MeshBuilder.CylinderX(1.05f, LineLayout.TruckBedWidth + 0.06f, 24), Flat("Rice", 0xF7F7F2), cab);
        Solid("Salmon", model, MeshBuilder.CylinderX(0.5f, LineLayout.TruckBedWidth + 0.12f, 16), Flat("Salmon", 0xFF7F6E), cab);
    }

    private static void SpecialTruck(SceneObject model)
    {
        var gold = Flat("Special gold", 0xFFC928, 0x2A1C00);
        var purple = Flat("Special purple", 0x7E57C2, 0x140A30);
        Bed(model, Flat("Special bed", 0xE0A800, 0x1A1000), gold);
        Solid("Side", model, MeshBuilder.Box(new Vector3(0.2f, 0.9f, LineLayout.TruckBedLength)), gold, new Vector3(-HalfWidth + 0.1f, 0.45f, 0f));
        // Stripes across the floor and along the side's top, where the camera looking down sees them.
        for (var z = -HalfLength + 1.5f; z < HalfLength - 1f; z += 2.4f)
            Solid("Stripe", model, MeshBuilder.Box(new Vector3(LineLayout.TruckBedWidth - 0.1f, 0.02f, 0.5f)), purple, new Vector3(0f, 0.16f, z));
        Solid("Side stripe", model, MeshBuilder.Box(new Vector3(0.24f, 0.06f, LineLayout.TruckBedLength)), purple, new Vector3(-HalfWidth + 0.1f, 0.92f, 0f));
        var cab = new Vector3(0f, 0.55f, -HalfLength - 1.2f);
        Solid("Cab", model, MeshBuilder.Box(new Vector3(LineLayout.TruckBedWidth, 1.8f, 2.2f)), gold, cab);
        // Larger than the cab by 0.04 in x and z, so the band stands 0.02 proud on all four sides.
        Solid("Cab stripe", model, MeshBuilder.Box(new Vector3(LineLayout.TruckBedWidth + 0.04f, 0.3f, 2.24f)), purple, cab + new Vector3(0f, -0.3f, 0f));
        Windscreen(model, 2.32f);
        // Its face looks along x, toward the camera's side.
        Solid("Roof star", model, MeshBuilder.PrismX(Star(5, 0.9f, 0.4f), 0.2f), Flat("Star", 0xFFE36B, 0xC08A00), cab + new Vector3(0f, 1.75f, 0f));
    }

    /// <summary>The bed and the two tailboards, drawn where the truck's colliders are.</summary>
    private static void Bed(SceneObject model, Material bed, Material boards)
    {
        // The sizes and offsets here and in the tailboards repeat those of the colliders in
        // LevelTemplate.BuildTruck. Change both together, or pieces will seem to float above the
        // bed or sink into it.
        Solid("Bed", model, MeshBuilder.Box(new Vector3(LineLayout.TruckBedWidth, 0.3f, LineLayout.TruckBedLength)), bed);
        foreach (var side in new[] { -1f, 1f })
            Solid("Tailboard", model, MeshBuilder.Box(new Vector3(LineLayout.TruckBedWidth, 1.2f, 0.25f)), boards, new Vector3(0f, 0.6f, side * (HalfLength - 0.12f)));
    }

    /// <summary>
    /// inFront is measured from the bed's front end to the middle of the glass. The box cabs end at
    /// 1.2 + 1.1 = 2.3, so 2.32 leaves the 0.05 thick pane standing 0.045 out of the cab, with its
    /// back just inside.
    /// </summary>
    private static void Windscreen(SceneObject model, float inFront) =>
        Solid("Windscreen", model, MeshBuilder.Box(new Vector3(LineLayout.TruckBedWidth - 0.5f, 0.7f, 0.05f)), Flat("Glass", 0x9FD3F0, 0x10202A), new Vector3(0f, 0.95f, -HalfLength - inFront));

    /// <summary>Eight wheels, each its own object turning about its axle (local x), with an off-centre hub mark to show the turn.</summary>
    private static Transform[] Wheels(SceneObject model, Material tyre, Material hub)
    {
        var wheels = new List<Transform>();
        foreach (var z in WheelZ)
            foreach (var side in new[] { -1f, 1f })
            {
                var wheel = Solid("Wheel", model, MeshBuilder.CylinderX(0.55f, 0.4f, 18), tyre, new Vector3(side * (HalfWidth + 0.1f), -0.55f, z));
                // Hub and spoke are children of the wheel, so turning the wheel's transform
                // carries them along. At 0.44 and 0.46 they are wider than the 0.4 tyre and show
                // on both its faces.
                Solid("Hub", wheel.SceneObject, MeshBuilder.CylinderX(0.24f, 0.44f, 12), hub);
                // A round tyre and hub look the same at every angle; this bar, reaching 0.35 from
                // the axle past the hub's 0.24, is what makes the turning visible.
                Solid("Spoke", wheel.SceneObject, MeshBuilder.Box(new Vector3(0.46f, 0.12f, 0.7f)), hub);
                wheels.Add(wheel.Transform);
            }
        return [.. wheels];
    }

    // ----- table -----

    private const float TableLength = LineLayout.TableEndX - LineLayout.TableStartX;
    private const float TableCentreX = (LineLayout.TableStartX + LineLayout.TableEndX) * 0.5f;
    private const float TableWidth = LineLayout.TableHalfWidth * 2f;

    /// <summary>
    /// Colours of one table look. Trim is read only for looks other than the default, which is
    /// drawn without a trim.
    /// </summary>
    private sealed record TableLook(uint Top, uint Rail, uint Leg, uint BeltBase, uint BeltMark, uint Trim, BeltPattern Pattern);

    private enum BeltPattern { Slats, Stripes, Plates }

    private static TableLook LookOf(SkinElementType look) => look switch
    {
        SkinElementType.Fruit => new TableLook(0xF25C6B, 0x2E7D32, 0x1B5E20, 0xC5E1A5, 0xFFEB3B, 0xF1F8E9, BeltPattern.Stripes),
        SkinElementType.Sushi => new TableLook(0xB71C1C, 0x141414, 0x141414, 0x37474F, 0xFAFAFA, 0xD4AF37, BeltPattern.Plates),
        _ => new TableLook(0xB98E5E, 0x6E4B30, 0x6E4B30, 0x7A6048, 0x5A4632, 0x6E4B30, BeltPattern.Slats),
    };

    /// <summary>One renderer: the top first, the belt second (its material scrolls), then rails, trim and legs.</summary>
    public static SkinTable Table(SkinElementType look, SceneObject model)
    {
        var colours = LookOf(look);
        var mesh = new StagedMesh();
        var topY = LineLayout.TableTopY - 0.2f;
        mesh.Box(Flat("Table top", colours.Top), new Vector3(TableLength, 0.4f, TableWidth), new Vector3(TableCentreX, topY, 0f));
        // Keep this the second part added: a part put in before it would take the place of the
        // scrolling belt material. The 0.01 lift keeps the belt from flickering against the table
        // top.
        mesh.Add(BeltMesh(), BeltMaterial(look, colours), new Vector3(TableCentreX, LineLayout.TableTopY + 0.01f, 0f));
        var rail = Flat("Table rail", colours.Rail);
        foreach (var side in new[] { -1f, 1f })
            mesh.Box(rail, new Vector3(TableLength, 1.6f, 0.3f), new Vector3(TableCentreX, LineLayout.TableTopY + 0.6f, side * (LineLayout.TableHalfWidth + 0.15f)));
        if (look != SkinElementType.None)
        {
            var trim = Flat("Table trim", colours.Trim, look == SkinElementType.Sushi ? 0x3A2A00u : 0u);
            // Caps the rail: it runs from 1.35 to 1.49 over the rail's top at 1.4 and overhangs it
            // by 0.03 on each side.
            foreach (var side in new[] { -1f, 1f })
                mesh.Box(trim, new Vector3(TableLength + 0.1f, 0.14f, 0.36f), new Vector3(TableCentreX, LineLayout.TableTopY + 1.42f, side * (LineLayout.TableHalfWidth + 0.15f)));
        }
        if (look == SkinElementType.Fruit)
        {
            // Seeds on the melon flesh at the table's far edge, beyond the belt.
            var seed = Flat("Seed", 0x111111);
            // Ten steps from x -2.25 to 7.65, a seed at both edges each time, so 20 in all. Each
            // ball is flattened to a half height of 0.048 and so rises to 0.068, above the belt's
            // 0.01.
            for (var x = LineLayout.TableStartX + 0.6f; x < LineLayout.TableEndX; x += 1.1f)
                foreach (var z in new[] { -9.55f, 9.55f })
                    mesh.Ball(seed, 0.12f, new Vector3(x, LineLayout.TableTopY + 0.02f, z), new Vector3(1f, 0.4f, 1.6f));
        }
        var leg = Flat("Table leg", colours.Leg);
        // The near pair stands 2 units in from the table's start, at x -0.85, clear of the truck's
        // tyres, which reach x -2.1. The tops end inside the table's slab.
        foreach (var (x, z) in new[] { (LineLayout.TableStartX + 2f, -9f), (LineLayout.TableStartX + 2f, 9f), (LineLayout.TableEndX - 0.4f, -9f), (LineLayout.TableEndX - 0.4f, 9f) })
            mesh.Box(leg, new Vector3(0.4f, 2.4f, 0.4f), new Vector3(x, LineLayout.TableTopY - 1.4f, z));
        var skin = model.AddComponent<SkinTable>();
        skin.SetRenderer(mesh.Attach($"Table {look}", model, staged: false));
        return skin;
    }

    /// <summary>
    /// The belt's quad on the table top: u across the table, v along world X in units, so the texture repeats
    /// once a unit and a rise of v moves the stripes toward the saw, the way the logs go.
    /// </summary>
    private static Mesh BeltMesh()
    {
        var quad = MeshBuilder.Quad(new Vector2(TableLength, TableWidth - 0.4f));
        var positions = quad.Positions.ToArray();
        var uvs = new Vector2[positions.Length];
        // The quad is centred on its own origin and moved to TableCentreX later, so that offset is
        // added here to make v the real x: -5.425 + 2.575 = -2.85, the table's start, up to 8 at
        // its end. Across, z from -9.8 to 9.8 becomes u from 0 to 1.
        for (var i = 0; i < positions.Length; i++)
            uvs[i] = new Vector2(positions[i].Z / (TableWidth - 0.4f) + 0.5f, positions[i].X + TableCentreX);
        quad.SetVertices(positions, quad.Normals, uvs);
        return quad;
    }

    private static Material BeltMaterial(SkinElementType look, TableLook colours)
    {
        var baseColour = Color.FromHex(colours.BeltBase);
        var mark = Color.FromHex(colours.BeltMark);
        const int size = 32;
        // Each texture covers one unit along the belt. Stripes split it in half; slats mark the
        // first 5 of 32 rows, as 32 / 6 rounds down to 5. Neither varies across, so 4 pixels of
        // width are enough.
        var texture = colours.Pattern switch
        {
            BeltPattern.Plates => Texture2DAsset.Generate($"Belt {look}", size, size, (x, y) =>
            {
                // Measures from the pixel's middle, so that x from 0 to 31 gives -15.5 to 15.5 and
                // the plate is symmetric. Within 8 pixels of the centre lies the mark colour, from
                // there to 11 the pale rim, and beyond it the belt.
                var dx = x - size * 0.5f + 0.5f;
                var dy = y - size * 0.5f + 0.5f;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                return r < 11f && r > 8f ? Color.FromHex(0xE0E0E0) : r <= 8f ? mark : baseColour;
            }),
            BeltPattern.Stripes => Texture2DAsset.Generate($"Belt {look}", 4, size, (_, y) => y < size / 2 ? baseColour : mark),
            _ => Texture2DAsset.Generate($"Belt {look}", 4, size, (_, y) => y < size / 6 ? mark : baseColour),
        };
        // White leaves the texture's own colours unchanged. For plates, u is scaled by the belt's
        // width of 19.6, so a tile measures one unit both ways and the plates stay round.
        var material = new Material($"Belt {look}", Color.White) { Texture = texture };
        // Plates sit in a grid across the belt; the stripes fill it across.
        if (colours.Pattern == BeltPattern.Plates) material.TextureScale = new Vector2(TableWidth - 0.4f, 1f);
        return material;
    }

    // ----- environment -----

    public static SkinEnvironment Environment(SkinElementType look, SceneObject model)
    {
        var (grass, lane) = look switch
        {
            SkinElementType.Fruit => (0x7CCB5Au, 0xC08A55u),
            SkinElementType.Sushi => (0xD9D2C3u, 0x4A4E54u),
            _ => (0x9DBF7Au, 0x6B6B6Bu),
        };
        // The view's horizontal runs along x, away from the camera, so a wide window looks far along it: the
        // ground reaches out that way, well short of the city maps at x 400.
        Solid("Ground", model, MeshBuilder.Quad(new Vector2(320f, 240f)), Flat("Ground", grass), new Vector3(120f, -2.9f, 0f));
        // The slab's underside is 0.01 above the ground, which keeps the two from flickering. It
        // is centred on TruckX because the truck drives along z.
        Solid("Road", model, MeshBuilder.Box(new Vector3(5.5f, 0.02f, 80f)), Flat("Road", lane), new Vector3(LineLayout.TruckX, -2.88f, 0f));
        if (look != SkinElementType.None)
        {
            // The default look has no props. Fruit gets the orchard, and any other look reaching
            // this point gets the garden, so a new look needs its own branch.
            var props = new StagedMesh();
            if (look == SkinElementType.Fruit) Orchard(props);
            else Garden(props);
            props.Attach("Props", model, staged: false);
        }
        return model.AddComponent<SkinEnvironment>();
    }

    // Prop spots: left of the road (x below it) and right of the table, in the band between the HUD's rows.
    private static readonly Vector3[] LeftSpots = [new(-8.5f, -2.9f, -8f), new(-8f, -2.9f, -1f), new(-8.8f, -2.9f, 6f)];
    /// <summary>
    /// The y of -2.9 is the ground's height, and props are stacked upward from it; if the ground
    /// moves, these spots must move too.
    /// </summary>
    private static readonly Vector3[] RightSpots = [new(11f, -2.9f, -8f), new(12.5f, -2.9f, -1.5f), new(11f, -2.9f, 5f), new(14f, -2.9f, 9f)];

    private static void Orchard(StagedMesh props)
    {
        var trunk = Flat("Orchard trunk", 0x6D4C41);
        var crown = Flat("Orchard crown", 0x388E3C);
        var orange = Flat("Orchard fruit", 0xFF8A3D);
        var crate = Flat("Fruit crate", 0xB07A45);
        foreach (var spot in RightSpots)
        {
            props.Cylinder(trunk, 0.3f, 1.6f, spot, 8);
            props.Ball(crown, 1.4f, spot + new Vector3(0f, 2.6f, 0f));
            // Offsets are from the tree's foot, the crown's centre being 2.6 up. The first lies
            // 1.22 from that centre, so with its radius of 0.28 the fruit shows 0.1 outside the
            // crown's 1.4; anything nearer than 1.12 stays hidden inside.
            foreach (var (dx, dy, dz) in new[] { (-0.9f, 2.4f, 0.8f), (0.7f, 3.2f, -0.6f), (-0.4f, 2.0f, -1.1f), (1f, 2.2f, 0.7f) })
                props.Ball(orange, 0.28f, spot + new Vector3(dx, dy, dz));
        }
        foreach (var spot in LeftSpots)
        {
            props.Block(crate, new Vector3(1.3f, 0.8f, 1.3f), spot);
            props.Ball(orange, 0.3f, spot + new Vector3(-0.3f, 0.9f, 0.2f));
            props.Ball(Flat("Orchard lime", 0x8BC34A), 0.3f, spot + new Vector3(0.3f, 0.9f, -0.2f));
        }
    }

    private static void Garden(StagedMesh props)
    {
        var moss = Flat("Moss", 0x6B8E4E);
        var stone = Flat("Lantern stone", 0x9E9E9E);
        var torii = Flat("Torii", 0xC62828);
        var trunk = Flat("Cherry trunk", 0x4E342E);
        var blossom = Flat("Cherry blossom", 0xF8BBD0);
        foreach (var spot in RightSpots)
        {
            props.Cylinder(trunk, 0.25f, 1.8f, spot, 8);
            // Flattened to a half height of 1.04, the crown starts at 1.66 and so still covers the
            // top of the 1.8 trunk.
            props.Ball(blossom, 1.3f, spot + new Vector3(0f, 2.7f, 0f), new Vector3(1.2f, 0.8f, 1.2f));
            props.Cylinder(moss, 1.1f, 0.05f, spot, 12);
        }
        // The torii stands over the road's side, by the first lantern.
        var gate = LeftSpots[1] + new Vector3(-0.5f, 0f, 0f);
        foreach (var dz in new[] { -1.3f, 1.3f }) props.Cylinder(torii, 0.18f, 3.2f, gate + new Vector3(0f, 0f, dz), 10);
        // The posts stand at z ±1.3 and are 3.2 high. This beam covers their tops from 3.1 to 3.4
        // and overhangs them by 0.6; the lower one, at 2.6, overhangs by 0.25.
        props.Box(torii, new Vector3(0.35f, 0.3f, 3.8f), gate + new Vector3(0f, 3.25f, 0f));
        props.Box(torii, new Vector3(0.25f, 0.2f, 3.1f), gate + new Vector3(0f, 2.6f, 0f));
        // The gate has the middle spot, so the lanterns take the outer two. The indexes are fixed:
        // a spot added to LeftSpots gets a crate in the orchard but nothing here.
        foreach (var spot in new[] { LeftSpots[0], LeftSpots[2] })
        {
            // Each part begins where the one below ends: a post 1 high, the light from 1 to 1.5,
            // then the roof. A change to one height shifts the offsets of those above.
            props.Block(stone, new Vector3(0.5f, 1f, 0.5f), spot);
            props.Block(Flat("Lantern light", 0xFFF3C4, 0x8A6A20), new Vector3(0.7f, 0.5f, 0.7f), spot + new Vector3(0f, 1f, 0f));
            props.Prism(stone, 4, 0.75f, 0.35f, spot + new Vector3(0f, 1.5f, 0f), 45f);
            props.Cylinder(moss, 0.8f, 0.05f, spot, 10);
        }
    }
}
