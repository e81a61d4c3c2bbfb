using System.Numerics;
using Kelvane.Drovanel.Components.Timber;
using Kelvane.Drovanel.Utils.Const;
using Kelvane.Drovanel.Utils.Enums;
using Sawmill.Engine;
using Sawmill.Engine.Meshes;
using Sawmill.Engine.Physics;
using Sawmill.Engine.Rendering;
using static Kelvane.Drovanel.Content.ContentKit;

namespace Kelvane.Drovanel.Content;

/// <summary>
/// The logs. Ten woods repeat over the thirty levels, each decade with its own bark: smooth round logs for 1 to 10,
/// rough faceted logs with a gold band for 11 to 20, glowing hexagonal logs with two bands for 21 to 30; a log grows
/// with its level. Each city's bonus log is extruded from that city's outline.
/// </summary>
internal static class TimberTemplates
{
    private const float MinDiameter = 0.6f;
    private const float DiameterPerLevel = 0.024f;
    private const float BonusDiameter = 0.9f;

    private static readonly (string Name, uint Bark, uint Wood)[] s_woods =
    [
        ("Birch", 0xE6DFCB, 0xF7EED6), ("Pine", 0xC8A070, 0xF3DDB0), ("Oak", 0x8C5B35, 0xE9C996),
        ("Cherry", 0x9E3B2A, 0xE8A88A), ("Walnut", 0x4E3424, 0xB58A62), ("Moss", 0x6B7A3A, 0xD9D3A0),
        ("Ash", 0x8A8A84, 0xEDE6D6), ("Cedar", 0xC26A2B, 0xF2B982), ("Spruce", 0x4F6478, 0xE3DCC8),
        ("Plum", 0x6E4A7E, 0xE2C6D8),
    ];

    private static readonly uint[] s_bandColours = [0, 0xD4AF37, 0xF2F2F2];

    public static float DiameterOf(int level) => MinDiameter + (level - 1) * DiameterPerLevel;

    public static CTimber[] BuildRegular(Transform holder)
    {
        var timbers = new CTimber[SlicedConst.MAX_MERGE_LEVEL];
        for (var level = 1; level <= timbers.Length; level++) timbers[level - 1] = BuildRegular(level, holder);
        return timbers;
    }

    public static CTimber BuildRegular(int level, Transform holder)
    {
        var decade = (level - 1) / 10;
        var wood = s_woods[(level - 1) % s_woods.Length];
        var diameter = DiameterOf(level);
        var radius = diameter * 0.5f;
        var segments = decade switch { 0 => 20, 1 => 9, _ => 6 };
        var bark = Flat($"{wood.Name} bark {level}", wood.Bark, decade == 2 ? Dim(wood.Bark) : 0);
        var cut = Flat($"{wood.Name} wood {level}", wood.Wood, 0x1A140C);

        var root = Prototype($"Timber {level}", holder);
        var (slice, body, pivot) = BuildLog(root, MeshBuilder.CylinderX(radius, LineLayout.LogLength, segments), bark, cut, radius);
        // Bands sit at the far end, so they stay on the log until its last cuts.
        for (var band = 0; band < decade; band++)
        {
            Solid($"Band {band + 1}", slice.SceneObject, MeshBuilder.CylinderX(radius * 1.07f, 0.22f, segments),
                Flat("Band", s_bandColours[decade]), new Vector3(LineLayout.LogLength * 0.5f - 0.5f - band * 0.45f, 0f, 0f));
        }
        var timber = root.AddComponent<CTimber>();
        timber.SetTemplateLevel(level);
        timber.Configure(slice, body, pivot, diameter);
        return timber;
    }

    public static CTimberBonus BuildBonus(CityType city, Transform holder)
    {
        var (outline, bark, wood) = BonusLook(city);
        var root = Prototype($"Bonus timber {city}", holder);
        var (slice, body, pivot) = BuildLog(root, MeshBuilder.PrismX(outline, LineLayout.LogLength), bark, wood, BonusDiameter * 0.5f);
        var timber = root.AddComponent<CTimberBonus>();
        timber.Configure(slice, body, pivot, BonusDiameter);
        return timber;
    }

    // Root (the body the table sees) → pivot (moved by the push) → the cuttable mesh, whose near end starts on the
    // saw's plane. The mesh keeps a body of its own, kinematic until its slice flies off as a piece.
    private static (SliceObject Slice, Rigidbody Body, Transform Pivot) BuildLog(SceneObject root, Mesh mesh, Material bark, Material cut, float radius)
    {
        root.Layer = ProductionPhysics.Timber;
        var body = Body(root, kinematic: true, mass: 2f);
        body.AngularDamping = 3f;
        body.LinearDamping = 0.4f;
        body.MaxAngularVelocity = 5f;
        var collider = root.AddComponent<CircleCollider>();
        collider.Radius = radius;
        collider.Friction = 0.9f;

        var pivot = Child("Pivot", root);
        var renderer = Solid(SliceObject.RestName, pivot, mesh, bark, new Vector3(LineLayout.LogLength * 0.5f, 0f, 0f));
        var sliceObject = renderer.SceneObject;
        sliceObject.Layer = ProductionPhysics.Piece;
        Body(sliceObject, kinematic: true, mass: 0.5f).AngularDamping = 1f;
        sliceObject.AddComponent<CircleCollider>().Radius = radius;
        var slice = sliceObject.AddComponent<SliceObject>();
        slice.CutFaceMaterial = cut;
        return (slice, body, pivot.Transform);
    }

    private static (Vector2[] Outline, Material Bark, Material Wood) BonusLook(CityType city)
    {
        var r = BonusDiameter * 0.5f;
        return city switch
        {
            CityType.Gold => ([new(-r * 0.7f, -r), new(-r * 0.7f, r), new(r * 0.55f, r * 0.6f), new(r * 0.55f, -r * 0.6f)],
                Flat("Gold bar", 0xF2C230, 0x3A2A00), Flat("Gold inside", 0xFFE27A, 0x2A2000)),
            CityType.Fruit => (Polygon(18, r), Flat("Melon rind", 0x2F8F3A), Flat("Melon flesh", 0xF0607A, 0x200808)),
            CityType.Sushi => (Polygon(10, r), Flat("Nori", 0x1F3B2A), Flat("Rice and fish", 0xF4F1E8, 0x101010)),
            CityType.Gem => (Polygon(6, r, 30f), Flat("Gem", 0x38C6E0, 0x0E3A44), Flat("Gem core", 0xB8F4FF, 0x1A3A40)),
            CityType.Pencil => (Polygon(6, r), Flat("Pencil paint", 0xF5C518), Flat("Pencil wood", 0xE8C39A)),
            CityType.Minecraft => (Polygon(4, r * 1.2f, 45f), Flat("Grass block", 0x5DA130), Flat("Dirt", 0x8B5A2B)),
            CityType.Marshmallow => (Polygon(8, r, 22.5f), Flat("Marshmallow", 0xF7B8D2), Flat("Marshmallow inside", 0xFFF6FA, 0x141014)),
            _ => (Star(5, r * 1.15f, r * 0.55f), Flat("Candy", 0xE23B4E), Flat("Candy inside", 0xFFFFFF, 0x141414)),
        };
    }

    private static uint Dim(uint hex) => ((hex >> 2) & 0x3F3F3F);
}
