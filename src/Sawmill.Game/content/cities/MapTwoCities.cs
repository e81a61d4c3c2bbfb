/*
 * Builds the city designs of the second map. Each public method makes its materials and returns a
 * CityDesign whose buildings and scenery are lambdas that add parts to a StagedMesh when called. A
 * building adds its foundation, then sets Stage to 1, 2 and 3 with parts after each, so moving a
 * line past an assignment changes the stage it belongs to. The private helpers join several parts
 * into a pencil, a puff or a striped pillar. They measure from the centre of the base and leave
 * Stage alone, so everything they add falls into the caller's current stage.
 */
using System.Numerics;
using Kelvane.Drovanel.Utils.Enums;
using Sawmill.Engine.Meshes;
using Sawmill.Engine.Rendering;
using static Kelvane.Drovanel.Content.ContentKit;

namespace Kelvane.Drovanel.Content;

/// <summary>The cities of the second map: a stationery town, a block world, a marshmallow village and a candy land.</summary>
internal static class MapTwoCities
{
    /// <summary>
    /// This overload without parameters is the city; the calls inside its lambdas that pass a mesh
    /// go to the helper of the same name. Money rises with each building from 50000 here to 760000
    /// at the end of Candy. MaxBar rises only within a city: this one ends at 3800 and the next
    /// starts at 3300.
    /// </summary>
    public static CityDesign Pencil()
    {
        var yellow = Flat("Pencil paint", 0xF6C744);
        var wood = Flat("Pencil wood", 0xF0CFA0);
        var graphite = Flat("Graphite", 0x3A3A3A);
        var eraser = Flat("Eraser", 0xF29CB7);
        var ferrule = Flat("Ferrule", 0xB8BCC2);
        var red = Flat("Crayon red", 0xE0473C);
        var blue = Flat("Crayon blue", 0x3D7FD6);
        var green = Flat("Crayon green", 0x4CAF50);
        var paper = Flat("Paper", 0xFFFFFF);
        var window = Flat("Pencil window", 0x9ED0F0, 0x14222C);
        return new CityDesign(CityType.Pencil, BuildSpeed: 6, Ground: 0xF5F1E6, Plot: 0x9EC5E8, Accent: 0xF6C744, Sky: 0xE4F0FA,
        [
            new("Eraser house", MaxBar: 2600, Money: 50000, Height: 3.3f, m =>
            {
                m.Block(blue, new(2.4f, 0.2f, 2.2f), Vector3.Zero);
                m.Stage = 1;
                m.Block(eraser, new(1.9f, 1.2f, 1.4f), new(0f, 0.2f, 0f));
                // The band is 0.06 wider and deeper than the eraser, so it stands out by 0.03 on
                // each side and shares no face with it.
                m.Block(ferrule, new(1.96f, 0.22f, 1.46f), new(0f, 1.15f, 0f));
                m.Stage = 2;
                m.Add(MeshBuilder.PrismX(Polygon(3, 0.75f), 2.1f), yellow, new(0f, 1.72f, 0f), null, new(1f, 0.8f, 1.35f));
                m.Block(graphite, new(0.45f, 0.7f, 0.08f), new(0f, 0.2f, 0.72f));
                m.Stage = 3;
                Pencil(m, red, wood, graphite, 0.16f, 1.2f, new(0.55f, 1.8f, -0.35f));
            }),
            new("Pencil tower", MaxBar: 2800, Money: 60000, Height: 4.8f, m =>
            {
                m.Prism(ferrule, 6, 0.95f, 0.3f, Vector3.Zero, 30f);
                m.Cylinder(eraser, 0.85f, 0.32f, new(0f, 0.3f, 0f), 18);
                m.Stage = 1;
                // This tower is a large pencil written out by hand, because the helper would add
                // body, wood and point in a single stage. The six-sided parts need the same 30
                // degree turn for their edges to meet.
                m.Prism(yellow, 6, 0.78f, 2.4f, new(0f, 0.62f, 0f), 30f);
                // The flat front of the hexagon is 0.78 * cos 30°, about 0.675, from the axis. The
                // boxes are centred at 0.7, so they are partly sunk into the wall and still stand
                // out.
                foreach (var y in new[] { 1.1f, 2.0f }) m.Box(window, new(0.34f, 0.4f, 0.08f), new(0f, y, 0.7f));
                m.Stage = 2;
                m.Cone(wood, 0.78f, 1.15f, new(0f, 3.02f, 0f), 6, 30f);
                m.Stage = 3;
                // At 3.77 the wood has narrowed to 0.78 * (1 - 0.75 / 1.15), about 0.27. A radius
                // of 0.3 therefore wraps around it, and the point ends at 4.22, just above the
                // wood's 4.17.
                m.Cone(graphite, 0.3f, 0.45f, new(0f, 3.77f, 0f), 6, 30f);
            }),
            new("Crayon school", MaxBar: 3200, Money: 72000, Height: 3.4f, m =>
            {
                m.Block(blue, new(2.5f, 0.2f, 2.2f), Vector3.Zero);
                m.Stage = 1;
                m.Block(paper, new(2.2f, 1.4f, 1.4f), new(0f, 0.2f, -0.25f));
                foreach (var x in new[] { -0.6f, 0.6f }) m.Box(window, new(0.45f, 0.45f, 0.08f), new(x, 1.05f, 0.47f));
                m.Stage = 2;
                m.Add(MeshBuilder.PrismX(Polygon(3, 0.8f), 2.4f), red, new(0f, 1.98f, -0.25f), null, new(1f, 0.75f, 1.2f));
                m.Stage = 3;
                // Each crayon takes one of the city's own materials. Its body ends at 0.2 + 0.8 =
                // 1.0, where a cone with the same radius and ten sides carries on.
                foreach (var (x, colour) in new[] { (-0.9f, red), (-0.3f, yellow), (0.3f, green), (0.9f, blue) })
                {
                    m.Cylinder(colour, 0.13f, 0.8f, new(x, 0.2f, 0.85f), 10);
                    m.Cone(colour, 0.13f, 0.25f, new(x, 1.0f, 0.85f), 10);
                }
            }),
            new("Sharpener hall", MaxBar: 3800, Money: 86000, Height: 2.8f, m =>
            {
                m.Block(blue, new(2.5f, 0.2f, 2.3f), Vector3.Zero);
                m.Stage = 1;
                m.Block(red, new(2.1f, 1.5f, 1.7f), new(0f, 0.2f, -0.1f));
                // The hole is a dark disc laid on the front, not an opening. The block's face is
                // at -0.1 + 0.85 = 0.75 and the disc ends at 0.81, so it shows.
                m.Add(MeshBuilder.CylinderX(0.42f, 0.08f, 16), graphite, new(-0.35f, 0.95f, 0.77f), StagedMesh.TurnY(90f));
                m.Stage = 2;
                m.Block(ferrule, new(1.4f, 0.1f, 0.5f), new(0.1f, 1.7f, 0.35f));
                m.Block(ferrule, new(0.12f, 0.12f, 0.12f), new(0.55f, 1.8f, 0.35f));
                m.Stage = 3;
                // A giant pencil pushed into the sharpener's hole.
                var turn = StagedMesh.TurnY(-90f);
                // Has the same X and Y as the dark disc and must move with it. Turned to point
                // forward, it runs from z = 0.75, the block's face, to 1.35. Its radius of 0.3
                // leaves a dark rim inside the disc's 0.42.
                m.Add(MeshBuilder.PrismX(Polygon(6, 0.3f), 0.6f), yellow, new(-0.35f, 0.95f, 1.05f), turn);
            }),
        ], m =>
        {
            Pencil(m, green, wood, graphite, 0.14f, 1.2f, Vector3.Zero);
            Pencil(m, red, wood, graphite, 0.12f, 0.8f, new(0.35f, 0f, 0.15f));
            Pencil(m, blue, wood, graphite, 0.12f, 1.0f, new(-0.3f, 0f, 0.2f));
        });
    }

    /// <summary>
    /// The buildings here are made of blocks and boxes only, with no helper. Heights mostly fall on
    /// steps of a half or a quarter, so keep to that grid when changing a part, or the ones above
    /// it will float or overlap.
    /// </summary>
    public static CityDesign Minecraft()
    {
        var grass = Flat("Block grass", 0x6DAA45);
        var dirt = Flat("Block dirt", 0x8B5A2B);
        var stone = Flat("Block stone", 0x8E8E8E);
        var cobble = Flat("Block cobble", 0x6E6E6E);
        var plank = Flat("Block plank", 0xB8894D);
        var log = Flat("Block log", 0x6B4A2B);
        var leaves = Flat("Block leaves", 0x3F8F2F);
        var glass = Flat("Block glass", 0xBFE8F5, 0x18262C);
        var gold = Flat("Block gold", 0xF5D442, 0x2A2200);
        var brick = Flat("Block brick", 0xA5503A);
        return new CityDesign(CityType.Minecraft, BuildSpeed: 8, Ground: 0x9BCF63, Plot: 0x8B5A2B, Accent: 0x5DBB3F, Sky: 0x9FD4FF,
        [
            new("Plank hut", MaxBar: 3300, Money: 100000, Height: 2.75f, m =>
            {
                m.Block(cobble, new(2.5f, 0.5f, 2.5f), Vector3.Zero);
                m.Stage = 1;
                m.Block(plank, new(2f, 1f, 2f), new(0f, 0.5f, 0f));
                // The wall's face is at 1.0 and the door is centred at 1.02, so it is partly sunk
                // in and its front stands out by 0.07.
                m.Block(log, new(0.5f, 1f, 0.1f), new(0f, 0.5f, 1.02f));
                m.Stage = 2;
                m.Block(log, new(2f, 0.5f, 2f), new(0f, 1.5f, 0f));
                foreach (var x in new[] { -0.5f, 0.5f }) m.Box(glass, new(0.5f, 0.5f, 0.08f), new(x, 1.75f, 1.02f));
                m.Stage = 3;
                // Three shrinking slabs of 0.25 make the stepped roof. They start at 2, 2.25 and
                // 2.5 and end at 2.75, the Height given for this building.
                m.Block(log, new(2.5f, 0.25f, 2.5f), new(0f, 2f, 0f));
                m.Block(plank, new(1.8f, 0.25f, 1.8f), new(0f, 2.25f, 0f));
                m.Block(plank, new(1.1f, 0.25f, 1.1f), new(0f, 2.5f, 0f));
            }),
            new("Stone house", MaxBar: 3600, Money: 120000, Height: 3f, m =>
            {
                m.Block(stone, new(2.5f, 0.5f, 2f), Vector3.Zero);
                m.Stage = 1;
                m.Block(cobble, new(2f, 1.5f, 1.5f), new(0f, 0.5f, -0.1f));
                m.Block(plank, new(0.5f, 1f, 0.1f), new(-0.5f, 0.5f, 0.67f));
                m.Box(glass, new(0.5f, 0.5f, 0.08f), new(0.5f, 1.25f, 0.67f));
                m.Stage = 2;
                m.Block(brick, new(2.5f, 0.5f, 2f), new(0f, 2f, -0.1f));
                m.Stage = 3;
                m.Block(brick, new(1.5f, 0.5f, 1f), new(0f, 2.5f, -0.1f));
                m.Block(cobble, new(0.5f, 1f, 0.5f), new(0.75f, 2.5f, -0.6f));
            }),
            new("Block tree", MaxBar: 3900, Money: 140000, Height: 4.5f, m =>
            {
                m.Block(dirt, new(2.5f, 0.3f, 2.5f), Vector3.Zero);
                // Dirt of 0.3 and grass of 0.2 make up the 0.5 from which the trunk starts.
                m.Block(grass, new(2.5f, 0.2f, 2.5f), new(0f, 0.3f, 0f));
                m.Stage = 1;
                m.Block(log, new(0.5f, 2f, 0.5f), new(0f, 0.5f, 0f));
                m.Stage = 2;
                m.Block(leaves, new(2.5f, 1f, 2.5f), new(0f, 2.5f, 0f));
                m.Stage = 3;
                m.Block(leaves, new(1.5f, 1f, 1.5f), new(0f, 3.5f, 0f));
                // Hangs under the crown: it ends at 2.2 + 0.3 = 2.5, exactly where the lower
                // leaves begin, and has no other support.
                m.Block(gold, new(0.3f, 0.3f, 0.3f), new(0.6f, 2.2f, 0.9f));
            }),
            new("Watchtower", MaxBar: 4200, Money: 165000, Height: 5f, m =>
            {
                m.Block(cobble, new(2f, 0.5f, 2f), Vector3.Zero);
                m.Stage = 1;
                // With a width of 0.5, posts at 0.75 reach out to 1.0, flush with the edge of the
                // base. They end at 3.5, where the platform starts.
                foreach (var (x, z) in new[] { (-0.75f, -0.75f), (0.75f, -0.75f), (-0.75f, 0.75f), (0.75f, 0.75f) })
                    m.Block(log, new(0.5f, 3f, 0.5f), new(x, 0.5f, z));
                m.Stage = 2;
                m.Block(plank, new(2.5f, 0.5f, 2.5f), new(0f, 3.5f, 0f));
                m.Stage = 3;
                // The platform is wider than the base, so the corner blocks move out to 1 and end
                // at 1.25, flush with its edge.
                foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
                    m.Block(plank, new(0.5f, 0.5f, 0.5f), new(x, 4f, z));
                m.Block(gold, new(0.5f, 0.5f, 0.5f), new(0f, 4f, 0f));
            }),
            new("Gold castle", MaxBar: 4500, Money: 190000, Height: 4.5f, m =>
            {
                m.Block(stone, new(2.5f, 0.5f, 2.5f), Vector3.Zero);
                m.Stage = 1;
                m.Block(stone, new(2f, 2f, 1.5f), new(0f, 0.5f, -0.2f));
                m.Block(log, new(0.5f, 1f, 0.1f), new(0f, 0.5f, 0.57f));
                m.Stage = 2;
                foreach (var x in new[] { -1f, 1f }) m.Block(cobble, new(0.5f, 3f, 0.5f), new(x, 0.5f, 0f));
                m.Stage = 3;
                // These two end at z = 0.3 + 0.25 = 0.55, flush with the front of the hall, and
                // the next one is flush with the back at -0.95. In X they fill the space up to the
                // towers' inner sides at 0.75.
                foreach (var x in new[] { -0.5f, 0.5f }) m.Block(gold, new(0.5f, 0.5f, 0.5f), new(x, 2.5f, 0.3f));
                m.Block(gold, new(0.5f, 0.5f, 0.5f), new(0f, 2.5f, -0.7f));
                foreach (var x in new[] { -1f, 1f }) m.Block(gold, new(0.5f, 0.5f, 0.5f), new(x, 3.5f, 0f));
            }),
        ], m =>
        {
            m.Block(log, new(0.4f, 1.2f, 0.4f), Vector3.Zero);
            m.Block(leaves, new(1.2f, 0.8f, 1.2f), new(0f, 1.2f, 0f));
            m.Block(leaves, new(0.6f, 0.4f, 0.6f), new(0f, 2f, 0f));
        });
    }

    public static CityDesign Marshmallow()
    {
        var pink = Flat("Marshmallow pink", 0xF7B8CF);
        var white = Flat("Marshmallow white", 0xFFF7FA);
        var blue = Flat("Marshmallow blue", 0xBFE3F5);
        var yellow = Flat("Marshmallow yellow", 0xFFF1B5);
        var mint = Flat("Marshmallow mint", 0xC9F2DC);
        var toast = Flat("Toasted", 0xD9A066);
        var cocoa = Flat("Cocoa", 0x6B3E26);
        var stick = Flat("Skewer", 0xE8D3B0);
        var door = Flat("Marshmallow door", 0xB07A9A);
        return new CityDesign(CityType.Marshmallow, BuildSpeed: 10, Ground: 0xB9D3F2, Plot: 0xFFFFFF, Accent: 0xFF9EC4, Sky: 0xFFEEF5,
        [
            new("Puff house", MaxBar: 5400, Money: 230000, Height: 3.1f, m =>
            {
                m.Cylinder(white, 1.3f, 0.25f, Vector3.Zero, 24);
                m.Stage = 1;
                Puff(m, pink, 1f, 1.3f, new(0f, 0.25f, 0f));
                m.Block(door, new(0.45f, 0.75f, 0.12f), new(0f, 0.25f, 0.98f));
                m.Stage = 2;
                Puff(m, white, 0.7f, 0.7f, new(0f, 1.8f, 0f));
                m.Stage = 3;
                Puff(m, toast, 0.38f, 0.35f, new(0f, 2.7f, 0f));
            }),
            new("Skewer tower", MaxBar: 6000, Money: 270000, Height: 4.9f, m =>
            {
                m.Cylinder(white, 1f, 0.25f, Vector3.Zero, 24);
                // Added before Stage is set, so the skewer belongs to the foundation and the puffs
                // follow in later stages. It ends at 4.85, above the highest puff at 4.15, and the
                // puffs must stay on its axis to look threaded.
                m.Cylinder(stick, 0.1f, 4.6f, new(0f, 0.25f, 0f), 8);
                m.Stage = 1;
                Puff(m, pink, 0.8f, 0.9f, new(0f, 0.3f, 0f));
                m.Stage = 2;
                Puff(m, blue, 0.7f, 0.8f, new(0f, 1.55f, 0f));
                m.Stage = 3;
                Puff(m, yellow, 0.6f, 0.7f, new(0f, 2.65f, 0f));
                Puff(m, mint, 0.5f, 0.55f, new(0f, 3.6f, 0f));
            }),
            new("Cocoa cafe", MaxBar: 6600, Money: 320000, Height: 2.8f, m =>
            {
                m.Cylinder(white, 1.35f, 0.2f, Vector3.Zero, 24);
                m.Stage = 1;
                m.Cylinder(blue, 1.05f, 1.6f, new(0f, 0.2f, 0f), 24);
                m.Add(MeshBuilder.CylinderX(0.45f, 0.18f, 16), blue, new(1.15f, 1f, 0f), null, new(1f, 1f, 0.5f));
                m.Stage = 2;
                m.Cylinder(cocoa, 0.95f, 1.56f, new(0f, 0.2f, 0f), 24);
                m.Stage = 3;
                // The turn is taken from the position to vary the pieces: x = 0.3 gives 18 degrees
                // and -0.35 gives -21. They start at 1.6, below the cup's top at 1.8, so only
                // their upper half shows.
                foreach (var (x, z, mat) in new[] { (0.3f, 0.2f, white), (-0.35f, -0.1f, pink), (0.05f, -0.45f, white) })
                    m.Block(mat, new(0.45f, 0.4f, 0.45f), new(x, 1.6f, z), x * 60f);
            }),
            new("Cloud palace", MaxBar: 7200, Money: 380000, Height: 4.2f, m =>
            {
                m.Cylinder(white, 1.4f, 0.25f, Vector3.Zero, 24);
                m.Stage = 1;
                Puff(m, white, 0.95f, 1.4f, new(0f, 0.25f, -0.2f));
                m.Block(door, new(0.5f, 0.8f, 0.12f), new(0f, 0.25f, 0.72f));
                m.Stage = 2;
                // The side towers and their cones in stage 3 are placed by separate loops, because
                // a part's stage is fixed by when it is added. Both loops use the same X values
                // and z = 0.35 and have to be changed together.
                foreach (var x in new[] { -0.9f, 0.9f }) Puff(m, pink, 0.42f, 2.1f, new(x, 0.25f, 0.35f));
                m.Stage = 3;
                foreach (var x in new[] { -0.9f, 0.9f }) m.Cone(blue, 0.45f, 0.7f, new(x, 2.45f, 0.35f), 16);
                Puff(m, blue, 0.55f, 0.6f, new(0f, 1.8f, -0.2f));
                m.Cone(yellow, 0.45f, 0.9f, new(0f, 2.55f, -0.2f), 16);
            }),
        ], m =>
        {
            Puff(m, pink, 0.35f, 0.45f, Vector3.Zero);
            Puff(m, white, 0.3f, 0.4f, new(0f, 0.5f, 0f));
            Puff(m, blue, 0.3f, 0.4f, new(0.55f, 0f, 0.2f));
        });
    }

    public static CityDesign Candy()
    {
        var red = Flat("Candy red", 0xE8283C);
        var white = Flat("Candy white", 0xFFFFFF);
        var choc = Flat("Chocolate", 0x5A3520);
        var chocLight = Flat("Milk chocolate", 0x8B5A3C);
        var pink = Flat("Candy pink", 0xFF7AA8);
        var yellow = Flat("Candy yellow", 0xFFD23F);
        var green = Flat("Candy green", 0x5CC96B);
        var blue = Flat("Candy blue", 0x4FB3F2);
        var purple = Flat("Candy purple", 0xA070E0);
        var cream = Flat("Candy cream", 0xFFF3D6);
        return new CityDesign(CityType.Candy, BuildSpeed: 12, Ground: 0xA8E6CF, Plot: 0xFFD1DC, Accent: 0xFF4F7B, Sky: 0xFFE3EE,
        [
            new("Gumdrop house", MaxBar: 6000, Money: 450000, Height: 2.7f, m =>
            {
                m.Cylinder(cream, 1.3f, 0.2f, Vector3.Zero, 24);
                m.Stage = 1;
                m.Cylinder(green, 1.1f, 0.9f, new(0f, 0.2f, 0f), 24);
                // Centred on the top of the cylinder, so the upper half forms the dome, ending at
                // 1.1 + 1.07 * 0.8, about 1.96. The radius is 0.03 smaller than the cylinder's,
                // which keeps the two side walls apart.
                m.Ball(green, 1.07f, new(0f, 1.1f, 0f), new(1f, 0.8f, 1f));
                m.Stage = 2;
                m.Block(choc, new(0.5f, 0.75f, 0.12f), new(0f, 0.2f, 1.06f));
                // The centres are placed by hand just under the dome's surface, so beads of radius
                // 0.1 show only in part. They need new positions if the dome changes.
                foreach (var (x, y, z) in new[] { (0.55f, 1.5f, 0.7f), (-0.6f, 1.2f, 0.8f), (0.2f, 1.85f, 0.3f), (-0.3f, 1.7f, -0.55f) })
                    m.Ball(white, 0.1f, new(x, y, z));
                m.Stage = 3;
                m.Ball(red, 0.25f, new(0f, 2.08f, 0f));
                m.Cylinder(choc, 0.04f, 0.35f, new(0.05f, 2.25f, 0f), 6);
            }),
            new("Lollipop tower", MaxBar: 6600, Money: 520000, Height: 4.9f, m =>
            {
                m.Cylinder(pink, 0.9f, 0.25f, Vector3.Zero, 24);
                m.Stage = 1;
                // The stick ends at 3.35, well inside the first disc, which reaches down to 2.9.
                // Its radius of 0.13 is less than half that disc's thickness of 0.3, so it does
                // not break through the face.
                m.Cylinder(white, 0.13f, 3.1f, new(0f, 0.25f, 0f), 10);
                m.Stage = 2;
                // Rings of growing thickness, so every face stands clear of the one behind it.
                var face = StagedMesh.TurnY(90f);
                m.Add(MeshBuilder.CylinderX(1f, 0.3f, 28), pink, new(0f, 3.9f, 0f), face);
                m.Add(MeshBuilder.CylinderX(0.72f, 0.34f, 28), white, new(0f, 3.9f, 0f), face);
                m.Stage = 3;
                m.Add(MeshBuilder.CylinderX(0.48f, 0.38f, 28), purple, new(0f, 3.9f, 0f), face);
                m.Add(MeshBuilder.CylinderX(0.22f, 0.42f, 20), white, new(0f, 3.9f, 0f), face);
            }),
            new("Chocolate factory", MaxBar: 7200, Money: 600000, Height: 3.4f, m =>
            {
                m.Block(choc, new(2.6f, 0.25f, 2.3f), Vector3.Zero);
                m.Stage = 1;
                m.Block(choc, new(2.3f, 1.5f, 1.6f), new(0f, 0.25f, -0.15f));
                m.Stage = 2;
                // Six tiles in three columns and two rows. The steps of 0.75 and 0.65 exceed the
                // tile's 0.6 by 0.5 by the same 0.15, so the grooves are equally wide both ways.
                foreach (var x in new[] { -0.75f, 0f, 0.75f })
                    foreach (var y in new[] { 0.5f, 1.15f }) m.Block(chocLight, new(0.6f, 0.5f, 0.1f), new(x, y, 0.68f));
                m.Stage = 3;
                // Each chimney stands on the roof at 0.25 + 1.5 = 1.75 and falls wholly into stage
                // 3, stripes included.
                foreach (var x in new[] { -0.7f, 0.7f })
                    CandyStripes(m, red, white, 0.16f, 1.6f, new(x, 1.75f, -0.5f));
            }),
            new("Cupcake hall", MaxBar: 7800, Money: 680000, Height: 3.6f, m =>
            {
                m.Cylinder(cream, 1.35f, 0.2f, Vector3.Zero, 24);
                m.Stage = 1;
                // The fourteen points alternate between radius 1.15 and 1.02, which gives the cup
                // its pleats. It ends at 1.2.
                m.StarPrism(blue, 14, 1.15f, 1.02f, 1f, new(0f, 0.2f, 0f));
                m.Stage = 2;
                // The frosting is three flattened balls that must overlap to leave no gap. They
                // span about 0.73 to 1.88, 1.42 to 2.38 and 2.14 to 2.86, and the cherry dips into
                // the last one from 2.77.
                m.Ball(pink, 1.15f, new(0f, 1.3f, 0f), new(1f, 0.5f, 1f));
                m.Ball(pink, 0.8f, new(0f, 1.9f, 0f), new(1f, 0.6f, 1f));
                m.Ball(pink, 0.45f, new(0f, 2.5f, 0f), new(1f, 0.8f, 1f));
                m.Stage = 3;
                m.Ball(red, 0.28f, new(0f, 3.05f, 0f));
                // The sprinkles get their turn from X, so they do not lie parallel: 0.7 gives 49
                // degrees and -0.6 gives -42.
                foreach (var (x, y, z, mat) in new[] { (0.7f, 1.75f, 0.55f, yellow), (-0.6f, 1.8f, 0.6f, green), (0.1f, 2.3f, 0.5f, blue), (-0.8f, 1.6f, -0.3f, yellow) })
                    m.Box(mat, new(0.22f, 0.07f, 0.07f), new(x, y, z), x * 70f);
            }),
            new("Candy castle", MaxBar: 8400, Money: 760000, Height: 5.2f, m =>
            {
                m.Block(cream, new(2.7f, 0.3f, 2.3f), Vector3.Zero);
                m.Stage = 1;
                m.Block(pink, new(1.8f, 1.7f, 1.4f), new(0f, 0.3f, -0.1f));
                m.Block(choc, new(0.6f, 0.9f, 0.1f), new(0f, 0.3f, 0.65f));
                m.Stage = 2;
                foreach (var x in new[] { -0.95f, 0.95f }) CandyStripes(m, red, white, 0.36f, 2.6f, new(x, 0.3f, 0.1f));
                m.Stage = 3;
                // The cones start at 0.3 + 2.6 = 2.9, the top of the pillars. A radius of 0.42
                // covers even the wider stripes, which reach 0.36 * 1.03, about 0.37.
                foreach (var x in new[] { -0.95f, 0.95f }) m.Cone(purple, 0.42f, 0.9f, new(x, 2.9f, 0.1f), 16);
                m.Cone(yellow, 0.75f, 1.2f, new(0f, 2f, -0.1f), 4, 45f);
                // Reaches down to 3.13 and so swallows the tip of the yellow cone at 3.2.
                m.Ball(pink, 0.22f, new(0f, 3.35f, -0.1f));
            }),
        ], m =>
        {
            m.Cylinder(white, 0.06f, 1.3f, Vector3.Zero, 8);
            var face = StagedMesh.TurnY(90f);
            m.Add(MeshBuilder.CylinderX(0.45f, 0.12f, 20), pink, new(0f, 1.6f, 0f), face);
            m.Add(MeshBuilder.CylinderX(0.25f, 0.16f, 16), yellow, new(0f, 1.6f, 0f), face);
            m.Ball(green, 0.3f, new(0.45f, 0.25f, 0.2f), new(1f, 0.8f, 1f));
        });
    }

    /// <summary>A pencil standing on its eraser, its painted body, wood tip and graphite point.</summary>
    private static void Pencil(StagedMesh m, Material paint, Material wood, Material graphite, float radius, float length, Vector3 baseCentre)
    {
        // The body takes 0.72 of the length and the tip the rest: 1.2 gives 0.864 and 0.336.
        // Taking the tip as the remainder keeps the sum right if the share is changed.
        var body = length * 0.72f;
        var tip = length - body;
        m.Prism(paint, 6, radius, body, baseCentre, 30f);
        m.Cone(wood, radius, tip, baseCentre + new Vector3(0f, body, 0f), 6, 30f);
        // Set on the tip a little wider than its slope, so the two never share a face.
        m.Cone(graphite, radius * 0.4f, tip * 0.38f, baseCentre + new Vector3(0f, body + tip * 0.64f, 0f), 6, 30f);
    }

    /// <summary>A marshmallow: a cylinder with a soft rounded top.</summary>
    private static void Puff(StagedMesh m, Material material, float radius, float height, Vector3 baseCentre)
    {
        // The cylinder takes 0.8 of the height and the dome above it the remaining 0.2, so the
        // whole puff is as tall as asked.
        var side = height * 0.8f;
        m.Cylinder(material, radius, side, baseCentre, 24);
        // The ball sits on the cylinder's top with its lower half hidden inside. Dividing by the
        // ball's own radius makes the dome exactly 0.2 of the height: radius 1 and height 1.3 give
        // a factor of about 0.268, and 0.97 * 0.268 is 0.26. The radius must be above zero. The
        // 0.97 keeps the ball inside the cylinder's wall.
        m.Ball(material, radius * 0.97f, baseCentre + new Vector3(0f, side, 0f), new(1f, height * 0.2f / radius / 0.97f, 1f));
    }

    /// <summary>A candy-cane pillar of alternating bands, each a little wider than the last so no side is shared.</summary>
    private static void CandyStripes(StagedMesh m, Material first, Material second, float radius, float height, Vector3 baseCentre)
    {
        // An even count makes the pillar start with the first colour and end with the second. The
        // bands share the height equally, so 2.6 gives about 0.433 each.
        const int bands = 6;
        var band = height / bands;
        // Even bands use the plain radius and odd ones 1.03 times it, so the width alternates and
        // does not grow with height. Each band starts where the last one ended.
        for (var i = 0; i < bands; i++)
            m.Cylinder(i % 2 == 0 ? first : second, radius * (i % 2 == 0 ? 1f : 1.03f), band, baseCentre + new Vector3(0f, band * i, 0f), 16);
    }
}
