/*
 * Builds the level prototype in code: a ground, and a table made of a top, four legs and a belt,
 * under one root that carries the level data. Create switches the root off, gives its LevelData
 * the city order, then adds each visible part through a helper that joins a mesh to a material.
 * Each call makes a separate hierarchy, reached through the returned component.
 */
using System.Numerics;
using Kelvane.Drovanel.DataContainers;
using Kelvane.Drovanel.Utils.Enums;
using Sawmill.Engine;
using Sawmill.Engine.Meshes;
using Sawmill.Engine.Rendering;

namespace Sawmill.Game.Content;

/// <summary>
/// The level template: the ground and the cutting table with its belt, and the order of the cities. It is a
/// prototype kept inactive; the world manager loads a copy of it.
/// </summary>
public static class LevelTemplate
{
    public static readonly CityType[] CityOrder =
    [
        CityType.Gold, CityType.Fruit, CityType.Sushi, CityType.Gem,
        CityType.Pencil, CityType.Minecraft, CityType.Marshmallow, CityType.Candy,
    ];

    private static readonly Color Grass = Color.FromHex(0x93B86F);
    private static readonly Color TableWood = Color.FromHex(0xC9A074);
    private static readonly Color LegWood = Color.FromHex(0x7D5434);
    private static readonly Color Belt = Color.FromHex(0x4A4A4E);

    public static LevelData Create()
    {
        var root = new SceneObject("Level");
        // Switched off before any component or child is added, so the prototype is not active
        // while it is put together.
        root.SetActive(false);
        var level = root.AddComponent<LevelData>();
        level.SetCityTypesOrder(CityOrder);

        Solid("Ground", MeshBuilder.Quad(new Vector2(30f, 30f)), new Material("Grass", Grass), Vector3.Zero, root.Transform);
        var table = new SceneObject("Table", root.Transform);
        Solid("Top", MeshBuilder.Box(new Vector3(3.4f, 0.16f, 4.6f)), new Material("Table wood", TableWood), new Vector3(0f, 0.92f, 0f), table.Transform);
        var legWood = new Material("Leg wood", LegWood);
        // Centred at half their 0.86 height, the legs stand on y = 0 and reach 0.02 into the top,
        // leaving no gap.
        foreach (var (x, z) in new[] { (-1.5f, -2.1f), (1.5f, -2.1f), (-1.5f, 2.1f), (1.5f, 2.1f) })
            Solid("Leg", MeshBuilder.Box(new Vector3(0.18f, 0.86f, 0.18f)), legWood, new Vector3(x, 0.43f, z), table.Transform);
        // The top ends at y = 1.00 (0.92 + 0.08), so the belt lies 0.005 above it; at equal height
        // the two surfaces would flicker.
        Solid("Belt", MeshBuilder.Quad(new Vector2(2.6f, 4.4f)), new Material("Belt", Belt), new Vector3(0f, 1.005f, 0f), table.Transform);
        return level;
    }

    private static void Solid(string name, Mesh mesh, Material material, Vector3 position, Transform parent)
    {
        var renderer = new SceneObject(name, parent).AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        renderer.Transform.LocalPosition = position;
    }
}
