/*
 * Builds the city designs of the first map. Each public method makes its materials and returns a
 * new CityDesign with colours, a build speed, a list of buildings and, last, a lambda for a small
 * piece of scenery. The lambdas capture those materials and add shapes only when they are called
 * with a StagedMesh. Order matters inside them: the foundation comes first, then Stage is set
 * before the parts that belong to it. Y is up and doors face +Z. Parts are stacked by absolute
 * heights, so changing one height means moving whatever stands on it.
 */
using System.Numerics;
using Kelvane.Drovanel.Utils.Enums;
using Sawmill.Engine.Meshes;
using Sawmill.Engine.Rendering;
using static Kelvane.Drovanel.Content.ContentKit;

namespace Kelvane.Drovanel.Content;

/// <summary>
/// The cities of the first map: a gold-rush town, an orchard of fruit houses, a sushi harbour and crystal caves.
/// The first building is priced to be affordable with the bars the truck has brought by the time the map opens.
/// </summary>
internal static class MapOneCities
{
    /// <summary>
    /// Money rises through this list from 600 to 2000 and goes on rising through Fruit, Sushi and
    /// Gem up to 42000, so a building added here needs a value between its neighbours to keep that
    /// order. BuildSpeed steps up by one per city, from 1 here to 4 in Gem.
    /// </summary>
    public static CityDesign Gold()
    {
        var stone = Flat("Gold stone", 0xA89274);
        var wood = Flat("Gold wood", 0x8A5A33);
        var dark = Flat("Gold dark wood", 0x4E3220);
        var gold = Flat("Gold", 0xF5C518, 0x3A2A00);
        var roof = Flat("Gold roof", 0xB5452F);
        var white = Flat("Gold marble", 0xF3EDE0);
        return new CityDesign(CityType.Gold, BuildSpeed: 1, Ground: 0xE3C48A, Plot: 0xC9A66B, Accent: 0xF2C232, Sky: 0xF7E3B5,
        [
            new("Gold mine", MaxBar: 450, Money: 600, Height: 2.6f, m =>
            {
                m.Block(stone, new(2.4f, 0.4f, 2.4f), Vector3.Zero);
                // The slab above is added before Stage is first set, so it keeps the mesh's
                // starting stage. This building ends at stage 2 while the others of this map go on
                // to 3, so the number of stages is not fixed.
                m.Stage = 1;
                // A ball is centred on its position, so this one reaches down to 0.9 - 0.9 = 0 and
                // its foot is hidden in the slab. Its front is at z = -0.4 + 0.9 = 0.5, which
                // leaves the dark opening's face at 0.55 just clear of it.
                m.Ball(stone, 1f, new(0f, 0.9f, -0.4f), new(1.2f, 0.9f, 0.9f));
                m.Block(dark, new(1.2f, 1.3f, 0.2f), new(0f, 0.4f, 0.45f));
                foreach (var x in new[] { -0.75f, 0.75f }) m.Block(wood, new(0.25f, 1.8f, 0.25f), new(x, 0.4f, 0.6f));
                // The posts start at 0.4 and are 1.8 tall, so the beam has to start at 2.2.
                m.Block(wood, new(1.9f, 0.25f, 0.35f), new(0f, 2.2f, 0.6f));
                m.Stage = 2;
                m.Block(dark, new(0.8f, 0.4f, 0.55f), new(0.55f, 0.4f, 0.9f));
                foreach (var (x, z) in new[] { (0.4f, 0.85f), (0.7f, 1.0f), (0.55f, 0.75f), (-0.7f, 0.95f), (-0.45f, 1.05f) })
                    m.Ball(gold, 0.2f, new(x, 0.85f, z));
            }),
            new("Gold bank", MaxBar: 520, Money: 900, Height: 3.2f, m =>
            {
                m.Block(white, new(2.5f, 0.35f, 2.2f), Vector3.Zero);
                m.Block(white, new(1.6f, 0.18f, 0.4f), new(0f, 0f, 1.1f));
                m.Stage = 1;
                m.Block(stone, new(2.1f, 1.8f, 1.5f), new(0f, 0.35f, -0.25f));
                // The columns share the hall's foot and height, 0.35 and 1.8, so both end at 2.15,
                // where the slab of the next stage lies across them.
                foreach (var x in new[] { -0.9f, -0.3f, 0.3f, 0.9f }) m.Cylinder(white, 0.14f, 1.8f, new(x, 0.35f, 0.8f), 12);
                m.Stage = 2;
                m.Block(white, new(2.4f, 0.2f, 2.1f), new(0f, 2.15f, 0f));
                // The last vector scales the prism: the triangle is flattened to 0.55 and deepened
                // by 1.25, while the factor 1 keeps its length of 2.3 along X.
                m.Add(MeshBuilder.PrismX(Polygon(3, 0.8f), 2.3f), roof, new(0f, 2.57f, 0f), null, new(1f, 0.55f, 1.25f));
                m.Stage = 3;
                // CylinderX has its axis along X, so the disc needs a quarter turn about Y to show
                // its flat face to the front.
                m.Add(MeshBuilder.CylinderX(0.32f, 0.1f, 20), gold, new(0f, 2.6f, 0.62f), StagedMesh.TurnY(90f));
                foreach (var x in new[] { -0.45f, 0.45f }) m.Block(gold, new(0.4f, 0.16f, 0.22f), new(x, 0.35f, 1.0f));
            }),
            new("Saloon", MaxBar: 600, Money: 1300, Height: 3.0f, m =>
            {
                m.Block(dark, new(2.5f, 0.25f, 2.3f), Vector3.Zero);
                m.Stage = 1;
                m.Block(wood, new(2.2f, 1.6f, 1.7f), new(0f, 0.25f, -0.2f));
                foreach (var x in new[] { -1.0f, 1.0f }) m.Block(dark, new(0.15f, 1.4f, 0.15f), new(x, 0.25f, 0.95f));
                m.Block(dark, new(2.4f, 0.12f, 0.75f), new(0f, 1.65f, 0.75f));
                m.Stage = 2;
                m.Block(roof, new(2.3f, 1.0f, 0.16f), new(0f, 1.85f, 0.6f));
                // The hall's front is at -0.2 + 0.85 = 0.65, and the door spans 0.65 to 0.71, so
                // its back lies on the wall. The gold sign meets the roof board in the same way at
                // 0.68.
                m.Block(dark, new(0.55f, 0.85f, 0.06f), new(0f, 0.25f, 0.68f));
                foreach (var x in new[] { -0.65f, 0.65f }) m.Block(white, new(0.4f, 0.4f, 0.06f), new(x, 0.75f, 0.68f));
                m.Stage = 3;
                m.Block(gold, new(1.5f, 0.35f, 0.08f), new(0f, 2.15f, 0.72f));
            }),
            new("Gold vault", MaxBar: 720, Money: 2000, Height: 4.6f, m =>
            {
                // 22.5 degrees is half the angle between neighbouring corners of an octagon. The
                // cone and the prisms of the vault all take this same turn, which keeps their
                // edges in line from bottom to top.
                m.Prism(stone, 8, 1.25f, 0.6f, Vector3.Zero, 22.5f);
                m.Stage = 1;
                m.Prism(white, 8, 0.95f, 2.2f, new(0f, 0.6f, 0f), 22.5f);
                m.Prism(gold, 8, 1.0f, 0.2f, new(0f, 1.5f, 0f), 22.5f);
                m.Stage = 2;
                m.Prism(stone, 8, 1.12f, 0.3f, new(0f, 2.8f, 0f), 22.5f);
                m.Stage = 3;
                m.Cone(gold, 0.9f, 1.3f, new(0f, 3.1f, 0f), 8, 22.5f);
                m.Ball(gold, 0.2f, new(0f, 4.45f, 0f));
            }),
        ], m =>
        {
            // Made inside the lambda, so Flat runs for it on each call, unlike stone, which is
            // captured from the method.
            var cactus = Flat("Cactus", 0x4E9A4A);
            m.Cylinder(cactus, 0.22f, 1.5f, Vector3.Zero, 10);
            m.Cylinder(cactus, 0.13f, 0.6f, new(0.35f, 0.6f, 0f), 8);
            // Joins the arm to the trunk. The arm's near side is at 0.35 - 0.13 = 0.22, exactly
            // the trunk's radius, so without this block the two would only touch.
            m.Block(cactus, new(0.3f, 0.2f, 0.2f), new(0.2f, 0.55f, 0f));
            m.Block(stone, new(0.5f, 0.3f, 0.4f), new(-0.45f, 0f, 0.1f), 25f);
        });
    }

    /// <summary>
    /// The orange, apple and pear share one recipe: a cream disc, the fruit's body, then FruitFront
    /// and Stalk. Neither helper knows the body's size, so the numbers passed to them must follow
    /// when a ball is moved or resized.
    /// </summary>
    public static CityDesign Fruit()
    {
        var orange = Flat("Orange", 0xFF8C1A);
        var apple = Flat("Apple", 0xD92B2B);
        var pear = Flat("Pear", 0xC7D84A);
        var leaf = Flat("Leaf", 0x3E9B3A);
        var stem = Flat("Stem", 0x6B4226);
        var melon = Flat("Melon rind", 0x2F7D32);
        var flesh = Flat("Melon flesh", 0xF0505A);
        var cream = Flat("Fruit cream", 0xFFF4DC);
        var door = Flat("Fruit door", 0x7A4A2A);
        var window = Flat("Fruit window", 0xBFE6FF, 0x1A2630);
        return new CityDesign(CityType.Fruit, BuildSpeed: 2, Ground: 0x8CCB5E, Plot: 0xB8865B, Accent: 0xFF7F2A, Sky: 0xD8F3C0,
        [
            new("Orange house", MaxBar: 750, Money: 3000, Height: 2.9f, m =>
            {
                m.Cylinder(cream, 1.2f, 0.25f, Vector3.Zero, 20);
                m.Stage = 1;
                m.Ball(orange, 1.1f, new(0f, 1.3f, 0f));
                m.Stage = 2;
                FruitFront(m, door, window, 0.25f, 1.02f, 1.45f, 0.55f);
                m.Stage = 3;
                // The ball ends at 1.3 + 1.1 = 2.4, and the stalk starts at 2.35 so that its foot
                // is buried in the curved top.
                Stalk(m, stem, leaf, new(0f, 2.35f, 0f));
            }),
            new("Apple hall", MaxBar: 900, Money: 4000, Height: 3.2f, m =>
            {
                m.Cylinder(cream, 1.3f, 0.25f, Vector3.Zero, 20);
                m.Stage = 1;
                // The height factor of 0.93 puts the top at 1.42 + 1.25 * 0.93, about 2.58, and
                // the stalk's 2.5 is set against that.
                m.Ball(apple, 1.25f, new(0f, 1.42f, 0f), new(1.05f, 0.93f, 1.05f));
                m.Stage = 2;
                FruitFront(m, door, window, 0.25f, 1.18f, 1.55f, 0.6f);
                m.Stage = 3;
                Stalk(m, stem, leaf, new(0f, 2.5f, 0f));
            }),
            new("Pear tower", MaxBar: 1000, Money: 5500, Height: 3.9f, m =>
            {
                m.Cylinder(cream, 1.05f, 0.25f, Vector3.Zero, 20);
                m.Stage = 1;
                m.Ball(pear, 0.95f, new(0f, 1.15f, 0f));
                m.Stage = 2;
                m.Ball(pear, 0.68f, new(0f, 2.15f, 0f));
                m.Ball(pear, 0.45f, new(0f, 2.85f, 0f));
                // A windowX of 0 asks for a single window. It lands at a depth of 0.86 * 0.8 =
                // 0.69, right at the front of the middle ball with its radius of 0.68.
                FruitFront(m, door, window, 0.25f, 0.86f, 2.2f, 0f);
                m.Stage = 3;
                Stalk(m, stem, leaf, new(0f, 3.25f, 0f));
            }),
            new("Melon market", MaxBar: 1200, Money: 7000, Height: 2.8f, m =>
            {
                m.Block(cream, new(2.6f, 0.25f, 2.2f), Vector3.Zero);
                m.Stage = 1;
                // Scaled to 0.8 in height, the lying cylinder reaches down to 1.05 - 0.8 = 0.25,
                // the top of the slab.
                m.Add(MeshBuilder.CylinderX(1f, 2.2f, 24), melon, new(0f, 1.05f, -0.1f), null, new(1f, 0.8f, 1f));
                m.Stage = 2;
                // Narrower than the rind but 0.1 longer, so the flesh sticks out by 0.05 at each
                // end and shows there as the cut face. Both need the same centre and scale to stay
                // concentric.
                m.Add(MeshBuilder.CylinderX(0.86f, 2.3f, 24), flesh, new(0f, 1.05f, -0.1f), null, new(1f, 0.8f, 1f));
                foreach (var y in new[] { 0.8f, 1.3f })
                    foreach (var z in new[] { -0.45f, 0.25f }) m.Box(door, new(0.04f, 0.12f, 0.08f), new(1.16f, y, z));
                m.Stage = 3;
                foreach (var (x, colour) in new[] { (-0.8f, orange), (0f, apple), (0.8f, pear) })
                    m.Ball(colour, 0.28f, new(x, 0.53f, 0.85f));
                m.Block(leaf, new(2.5f, 0.1f, 0.6f), new(0f, 1.25f, 0.95f));
            }),
        ], m =>
        {
            m.Cylinder(stem, 0.16f, 1.0f, Vector3.Zero, 8);
            m.Ball(leaf, 0.7f, new(0f, 1.45f, 0f));
            // The centres lie 0.60 to 0.70 from the middle of the crown, whose radius is 0.7, so
            // fruits of radius 0.14 stay attached and still bulge out of the leaves.
            foreach (var (x, y, z) in new[] { (0.45f, 1.3f, 0.4f), (-0.5f, 1.6f, 0.3f), (0.1f, 1.1f, 0.6f) })
                m.Ball(orange, 0.14f, new(x, y, z));
        });
    }

    public static CityDesign Sushi()
    {
        var rice = Flat("Rice", 0xFBF8F0);
        var nori = Flat("Nori", 0x1E2B22);
        var salmon = Flat("Salmon", 0xF27A4E);
        var stripe = Flat("Salmon stripe", 0xFFD0B8);
        var egg = Flat("Egg", 0xF7D046, 0x201800);
        var red = Flat("Lacquer", 0xC9302C);
        var wood = Flat("Sushi board", 0x9C6B3C);
        var roof = Flat("Sushi roof", 0x3A3F4B);
        var cucumber = Flat("Cucumber", 0x6DBE45);
        return new CityDesign(CityType.Sushi, BuildSpeed: 3, Ground: 0xE9DCC0, Plot: 0x9C7B56, Accent: 0xE8543A, Sky: 0xFDE8E0,
        [
            new("Maki house", MaxBar: 1200, Money: 9000, Height: 2.3f, m =>
            {
                m.Block(wood, new(2.4f, 0.2f, 2.4f), Vector3.Zero);
                m.Stage = 1;
                m.Cylinder(nori, 1.05f, 1.6f, new(0f, 0.2f, 0f), 24);
                m.Block(roof, new(0.45f, 0.8f, 0.12f), new(0f, 0.2f, 1.02f));
                m.Stage = 2;
                // The roll is made of solid cylinders inside each other, all starting at 0.2. Each
                // filling must be taller than the layer around it to be seen: the tops are at 1.8
                // for nori, 1.86 for rice, 1.90 for cucumber and 1.92 for salmon.
                m.Cylinder(rice, 0.9f, 1.66f, new(0f, 0.2f, 0f), 24);
                m.Stage = 3;
                m.Cylinder(salmon, 0.4f, 1.72f, new(0f, 0.2f, 0f), 16);
                foreach (var (x, z) in new[] { (0.6f, 0.1f), (-0.55f, 0.3f), (0.05f, -0.6f) })
                    m.Cylinder(cucumber, 0.14f, 1.7f, new(x, 0.2f, z), 8);
            }),
            new("Nigiri hall", MaxBar: 1400, Money: 11000, Height: 2.2f, m =>
            {
                m.Block(wood, new(2.5f, 0.2f, 2.2f), Vector3.Zero);
                m.Stage = 1;
                m.Block(rice, new(1.8f, 0.9f, 1.2f), new(0f, 0.2f, 0f));
                m.Stage = 2;
                m.Block(salmon, new(2.1f, 0.35f, 1.45f), new(0f, 1.1f, 0f));
                // Each stripe is 0.01 higher in position and in size than the salmon and 0.02
                // deeper, so its faces stand clear of the slice.
                foreach (var x in new[] { -0.6f, 0f, 0.6f }) m.Block(stripe, new(0.12f, 0.36f, 1.47f), new(x, 1.11f, 0f), 15f);
                m.Stage = 3;
                m.Block(nori, new(0.55f, 0.06f, 1.52f), new(0f, 1.45f, 0f));
                m.Block(nori, new(0.55f, 1.2f, 0.06f), new(0f, 0.25f, 0.77f));
            }),
            new("Pagoda", MaxBar: 1500, Money: 14000, Height: 4.3f, m =>
            {
                m.Block(roof, new(2.4f, 0.3f, 2.4f), Vector3.Zero);
                m.Stage = 1;
                m.Block(red, new(1.6f, 1.0f, 1.6f), new(0f, 0.3f, 0f));
                // Four sides turn the cone into a pyramid. The three roofs share the 45 degree
                // turn, and each ends exactly where the next red block starts: 1.8 and 3.0 for the
                // lower two.
                m.Cone(roof, 1.6f, 0.5f, new(0f, 1.3f, 0f), 4, 45f);
                m.Stage = 2;
                m.Block(red, new(1.15f, 0.75f, 1.15f), new(0f, 1.8f, 0f));
                m.Cone(roof, 1.25f, 0.45f, new(0f, 2.55f, 0f), 4, 45f);
                m.Stage = 3;
                m.Block(red, new(0.75f, 0.55f, 0.75f), new(0f, 3.0f, 0f));
                m.Cone(roof, 0.9f, 0.4f, new(0f, 3.55f, 0f), 4, 45f);
                // Starts 0.03 below the roof's tip at 3.95, so the thin rod does not balance on a
                // point.
                m.Cylinder(egg, 0.05f, 0.4f, new(0f, 3.92f, 0f), 8);
            }),
            new("Torii shrine", MaxBar: 1600, Money: 17000, Height: 3.3f, m =>
            {
                m.Block(wood, new(2.4f, 0.2f, 2.4f), Vector3.Zero);
                m.Stage = 1;
                foreach (var x in new[] { -0.95f, 0.95f }) m.Cylinder(red, 0.15f, 2.6f, new(x, 0.2f, 0.75f), 12);
                m.Block(wood, new(1.4f, 1.1f, 1.0f), new(0f, 0.2f, -0.55f));
                m.Stage = 2;
                m.Block(red, new(2.1f, 0.16f, 0.22f), new(0f, 2.3f, 0.75f));
                // Rests on the pillars, which end at 0.2 + 2.6 = 2.8; the beam before it runs
                // between them at 2.3.
                m.Block(red, new(2.5f, 0.22f, 0.3f), new(0f, 2.8f, 0.75f));
                m.Block(nori, new(2.7f, 0.1f, 0.36f), new(0f, 3.02f, 0.75f));
                m.Stage = 3;
                m.Cone(roof, 1.15f, 0.6f, new(0f, 1.3f, -0.55f), 4, 45f);
                foreach (var x in new[] { -0.55f, 0.55f }) m.Ball(egg, 0.17f, new(x, 0.55f, 0.2f));
            }),
        ], m =>
        {
            var bamboo = Flat("Bamboo", 0x7DB84A);
            foreach (var (x, z, h) in new[] { (0f, 0f, 2.2f), (0.35f, 0.15f, 1.6f), (-0.25f, 0.3f, 1.9f) })
            {
                m.Cylinder(bamboo, 0.09f, h, new(x, 0f, z), 8);
                // A ring around the middle of each cane, 0.02 wider in radius so that it shows.
                m.Cylinder(cucumber, 0.11f, 0.06f, new(x, h * 0.5f, z), 8);
            }
        });
    }

    public static CityDesign Gem()
    {
        var rock = Flat("Gem rock", 0x5A5068);
        var light = Flat("Gem stone", 0x8A7FA0);
        var emerald = Flat("Emerald", 0x2ECC71, 0x0B3D20);
        var ruby = Flat("Ruby", 0xE23A4A, 0x3D0A10);
        var sapphire = Flat("Sapphire", 0x3A8EEA, 0x0A2140);
        var amethyst = Flat("Amethyst", 0xA55EEA, 0x2A0F40);
        var diamond = Flat("Diamond", 0xE6FBFF, 0x1E3540);
        var gold = Flat("Gem gold", 0xE8C04A);
        var door = Flat("Gem door", 0x2A2238);
        return new CityDesign(CityType.Gem, BuildSpeed: 4, Ground: 0x6B5B8C, Plot: 0x4A3F63, Accent: 0x7FE3FF, Sky: 0x3A2F5C,
        [
            new("Emerald hut", MaxBar: 1500, Money: 20000, Height: 3.1f, m =>
            {
                m.Prism(rock, 7, 1.3f, 0.45f, Vector3.Zero);
                m.Stage = 1;
                m.Prism(light, 6, 0.95f, 1.2f, new(0f, 0.45f, 0f), 30f);
                // A hexagon's flat side is nearer to the axis than its corners: 0.95 * cos 30° is
                // about 0.82, so the door is half sunk into the wall at that depth.
                m.Block(door, new(0.45f, 0.75f, 0.1f), new(0f, 0.45f, 0.82f));
                m.Stage = 2;
                foreach (var x in new[] { -0.95f, 0.95f }) Crystal(m, emerald, 0.22f, 0.9f, new(x, 0.45f, 0.55f));
                m.Stage = 3;
                Crystal(m, emerald, 0.7f, 1.45f, new(0f, 1.65f, 0f));
            }),
            new("Ruby forge", MaxBar: 1600, Money: 24000, Height: 3.2f, m =>
            {
                m.Block(rock, new(2.5f, 0.4f, 2.2f), Vector3.Zero);
                m.Stage = 1;
                m.Block(light, new(2.0f, 1.3f, 1.5f), new(0f, 0.4f, -0.2f));
                m.Block(light, new(0.45f, 1.9f, 0.45f), new(0.65f, 1.7f, -0.55f));
                m.Block(ruby, new(0.7f, 0.5f, 0.06f), new(-0.3f, 0.6f, 0.56f));
                m.Stage = 2;
                // Tying the height to r * 4 keeps the crystals in proportion: radius 0.2 gives
                // 0.8, and 0.25 gives 1.0.
                foreach (var (x, z, r) in new[] { (-0.85f, 0.8f, 0.2f), (0.75f, 0.85f, 0.25f), (0.2f, 0.9f, 0.16f) })
                    Crystal(m, ruby, r, r * 4f, new(x, 0.4f, z));
                m.Stage = 3;
                Crystal(m, ruby, 0.45f, 1.4f, new(-0.35f, 1.7f, -0.2f));
            }),
            new("Sapphire tower", MaxBar: 1800, Money: 29000, Height: 4.7f, m =>
            {
                m.Prism(rock, 8, 1.2f, 0.4f, Vector3.Zero, 22.5f);
                m.Stage = 1;
                m.Prism(light, 8, 0.8f, 2.4f, new(0f, 0.4f, 0f), 22.5f);
                m.Block(door, new(0.4f, 0.7f, 0.1f), new(0f, 0.4f, 0.75f));
                m.Stage = 2;
                m.Prism(sapphire, 8, 0.95f, 0.25f, new(0f, 2.8f, 0f), 22.5f);
                foreach (var x in new[] { -0.6f, 0.6f }) Crystal(m, sapphire, 0.16f, 0.7f, new(x, 3.05f, 0.3f));
                m.Stage = 3;
                Crystal(m, sapphire, 0.5f, 1.6f, new(0f, 3.05f, 0f));
            }),
            new("Amethyst dome", MaxBar: 2000, Money: 35000, Height: 2.9f, m =>
            {
                m.Prism(rock, 9, 1.35f, 0.4f, Vector3.Zero);
                m.Stage = 1;
                m.Cylinder(light, 1.15f, 0.8f, new(0f, 0.4f, 0f), 20);
                m.Block(door, new(0.5f, 0.7f, 0.1f), new(0f, 0.4f, 1.12f));
                m.Stage = 2;
                m.Ball(amethyst, 1.05f, new(0f, 1.2f, 0f), new(1f, 0.85f, 1f));
                m.Stage = 3;
                // Three crystals 120 degrees apart. Angle 0 is +Z, where the door is, because sine
                // feeds X and cosine feeds Z; starting at 40 keeps the doorway free.
                foreach (var angle in new[] { 40f, 160f, 280f })
                {
                    var a = angle * MathF.PI / 180f;
                    Crystal(m, amethyst, 0.18f, 0.8f, new(MathF.Sin(a) * 1.2f, 0.4f, MathF.Cos(a) * 1.2f));
                }
                // The flattened dome ends at 1.2 + 1.05 * 0.85, about 2.09, so a foot at 2.05 is
                // set into it.
                Crystal(m, diamond, 0.18f, 0.6f, new(0f, 2.05f, 0f));
            }),
            new("Diamond palace", MaxBar: 2100, Money: 42000, Height: 4.9f, m =>
            {
                m.Block(rock, new(2.8f, 0.4f, 2.3f), Vector3.Zero);
                m.Stage = 1;
                m.Block(light, new(1.6f, 1.5f, 1.4f), new(0f, 0.4f, 0f));
                foreach (var x in new[] { -0.95f, 0.95f }) m.Prism(light, 6, 0.42f, 2.2f, new(x, 0.4f, 0.1f), 30f);
                m.Block(door, new(0.5f, 0.8f, 0.1f), new(0f, 0.4f, 0.72f));
                m.Stage = 2;
                foreach (var x in new[] { -0.95f, 0.95f }) Crystal(m, diamond, 0.36f, 1.1f, new(x, 2.6f, 0.1f));
                m.Prism(gold, 8, 0.72f, 0.18f, new(0f, 1.9f, 0f), 22.5f);
                m.Stage = 3;
                Crystal(m, diamond, 0.6f, 2.8f, new(0f, 2.08f, 0f));
            }),
        ], m =>
        {
            Crystal(m, amethyst, 0.25f, 1.3f, Vector3.Zero);
            Crystal(m, sapphire, 0.16f, 0.8f, new(0.35f, 0f, 0.2f));
            Crystal(m, emerald, 0.14f, 0.6f, new(-0.3f, 0f, 0.25f));
            // Starts at ground level like the crystals, so their feet stand in the rock and not on
            // it.
            m.Prism(rock, 6, 0.5f, 0.2f, new(0f, 0f, 0f));
        });
    }

    /// <summary>A six-sided crystal: a prism with a pointed tip, standing on <paramref name="baseCentre"/>.</summary>
    private static void Crystal(StagedMesh m, Material material, float radius, float height, Vector3 baseCentre)
    {
        // The prism takes 0.72 of the height and the cone 0.28, so together they give the full
        // height: 1.45 splits into 1.044 and 0.406. The cone needs the same radius, six sides and
        // no turn, or the faces stop meeting. Both parts go into the stage the caller has set.
        m.Prism(material, 6, radius, height * 0.72f, baseCentre);
        m.Cone(material, radius, height * 0.28f, baseCentre + new Vector3(0f, height * 0.72f, 0f), 6);
    }

    /// <summary>A door on the ground and two round-about windows on the front of a fruit.</summary>
    private static void FruitFront(StagedMesh m, Material door, Material window, float groundY, float frontZ, float windowY, float windowX)
    {
        m.Block(door, new(0.5f, 0.75f, 0.12f), new(0f, groundY, frontZ));
        // Zero or less means one central window; mirroring an offset of 0 would put two boxes in
        // the same place.
        if (windowX <= 0f)
        {
            m.Box(window, new(0.32f, 0.32f, 0.1f), new(0f, windowY, frontZ * 0.8f));
            return;
        }
        // Off the centre line a round body curves back, so the windows are drawn in to 0.88 of the
        // door's depth: 1.02 becomes about 0.90.
        foreach (var x in new[] { -windowX, windowX }) m.Box(window, new(0.32f, 0.32f, 0.1f), new(x, windowY, frontZ * 0.88f));
    }

    /// <summary>
    /// Adds a stem rising 0.45 from the given point and one leaf. Callers pass a point slightly
    /// below the top of the fruit so that no gap shows under the stem.
    /// </summary>
    private static void Stalk(StagedMesh m, Material stem, Material leaf, Vector3 baseCentre)
    {
        m.Cylinder(stem, 0.08f, 0.45f, baseCentre, 8);
        // Scaling turns the ball into a flat leaf 0.45 to each side of its centre. With the centre
        // 0.32 off the axis, its inner end still passes through the stem.
        m.Ball(leaf, 0.3f, baseCentre + new Vector3(0.32f, 0.3f, 0f), new(1.5f, 0.35f, 0.8f));
    }
}
