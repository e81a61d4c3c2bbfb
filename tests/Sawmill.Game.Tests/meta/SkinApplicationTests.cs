/*
 * Checks which models the truck, the table and the environment wear, and how a worn model moves,
 * on a started host with the skin systems added. Started fills an in-memory preference store,
 * builds the host on it and steps two frames; Changer then finds an object's skin changer under
 * the truck's parent, and Worn turns its live models into a string of names. A test picks a look
 * through the stored JSON or through calls on ShopSkinData, then compares the changer with what is
 * expected. The wheel and belt tests drive the look already worn through the saw and the table.
 */
using System.Numerics;
using Kelvane.Drovanel.Components.Truck;
using Kelvane.Drovanel.Skins;
using Kelvane.Drovanel.Utils.Enums;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Physics;
using Sawmill.Engine.Rendering;
using Sawmill.Engine.Storage;
using Sawmill.Game.Tests.Production;

namespace Sawmill.Game.Tests.Meta;

public sealed class SkinApplicationTests
{
    private static readonly IReadOnlyList<Type> SkinSystems = [typeof(CSSkinTruck), typeof(CSSkinTable), typeof(CSSkinEnvironment)];

    /// <summary>
    /// The selection goes into the store before the host is built on it, so that it counts from the
    /// first frame. With null nothing is written and the None looks are worn. The caller disposes
    /// the host.
    /// </summary>
    private static ProductionHost Started(string? storedSkins = null)
    {
        var prefs = new MemoryPreferenceStore();
        if (storedSkins != null) prefs.SetString("ShopSkinData", storedSkins);
        var host = new ProductionHost(prefs);
        host.Start(alsoSystems: SkinSystems);
        host.Step(2);
        return host;
    }

    /// <summary>The level's one changer of the class; the level is the truck's parent.</summary>
    private static T Changer<T>(ProductionHost host) where T : SkinChangerBase =>
        ((CTruck)host.World.Truck!).Transform.Parent!.SceneObject.GetComponentsInChildren<T>(includeInactive: true).Single();

    /// <summary>
    /// Live models are joined with commas, so an old model left beside the new one gives two names
    /// and fails a comparison with one. Destroyed models are filtered out because the search may
    /// still return them.
    /// </summary>
    private static string Worn<T>(SkinChanger<T> changer) where T : SkinBase, ISkin<T> =>
        string.Join(",", changer.SceneObject.GetComponentsInChildren<T>(includeInactive: true).Where(m => !m.SceneObject.IsDestroyed).Select(m => m.SceneObject.Name));

    /// <summary>
    /// State 2 marks the element worn and state 1 one that is owned but not selected. A stored None
    /// leaves the model already placed in the level, named "Truck skin", whereas a later return to
    /// None gives "Truck None".
    /// </summary>
    [Theory]
    [InlineData("""{"Truck":{"None":{"State":1},"Fruit":{"State":2}},"Table":{"None":{"State":2}},"Environment":{"None":{"State":2}}}""", "Truck Fruit", "Table skin", "Environment skin")]
    [InlineData("""{"Truck":{"None":{"State":2}},"Table":{"None":{"State":1},"Sushi":{"State":2}},"Environment":{"None":{"State":1},"Fruit":{"State":2}}}""", "Truck skin", "Table Sushi", "Environment Fruit")]
    [InlineData("""{"Truck":{"None":{"State":1},"RouletteSpecial":{"State":2}},"Table":{"None":{"State":2}},"Environment":{"None":{"State":1},"Sushi":{"State":2}}}""", "Truck RouletteSpecial", "Table skin", "Environment Sushi")]
    public void Each_object_wears_the_stored_selection_from_the_start(string stored, string truck, string table, string environment)
    {
        using var host = Started(stored);

        Assert.Equal(truck, Worn(Changer<CSkinTruck>(host)));
        Assert.Equal(table, Worn(Changer<CSkinTable>(host)));
        Assert.Equal(environment, Worn(Changer<CSkinEnvironment>(host)));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_selection_swaps_the_model_once_and_a_return_to_none_uses_the_template()
    {
        using var host = Started();
        var skins = host.Data.ShopSkinData;
        var truck = Changer<CSkinTruck>(host);
        var placed = truck.CurrentSkin;

        // What is worn already, and an owned element left unselected (a roulette win), change nothing.
        skins.Activate(SkinType.Truck, SkinElementType.None);
        skins.Buy(SkinType.Truck, SkinElementType.RouletteSpecial);
        host.Step();
        Assert.Same(placed, truck.CurrentSkin);

        skins.Buy(SkinType.Truck, SkinElementType.Fruit);
        skins.Activate(SkinType.Truck, SkinElementType.Fruit);
        // Read with no step after Activate, so the swap must happen inside that call: were it put
        // off a frame, this would still be the placed model and the Same check below would fail.
        // The second Activate must not build another copy.
        var fruit = truck.CurrentSkin;
        skins.Activate(SkinType.Truck, SkinElementType.Fruit);
        host.Step();
        Assert.Same(fruit, truck.CurrentSkin);
        Assert.Equal(SkinElementType.Fruit, truck.CurrentSkinElementType);
        Assert.Equal("Truck Fruit", Worn(truck));

        skins.Activate(SkinType.Truck, SkinElementType.None);
        host.Step();
        Assert.Equal("Truck None", Worn(truck));
        Assert.True(placed!.SceneObject.IsDestroyed);
        // The look rides with the moving body.
        Assert.Same(((CTruck)host.World.Truck!).BaseTransform, truck.CurrentSkin!.SceneObject.Transform.Parent);
    }

    [Fact]
    public void The_colliders_stay_on_the_truck_body_and_the_table_and_no_look_draws_or_holds_one()
    {
        using var host = Started("""{"Truck":{"None":{"State":1},"Sushi":{"State":2}},"Table":{"None":{"State":1},"Fruit":{"State":2}},"Environment":{"None":{"State":2}}}""");

        foreach (var changer in new SkinChangerBase[] { Changer<CSkinTruck>(host), Changer<CSkinTable>(host) })
        {
            // The search covers the worn look as well, so a collider inside a look would break the
            // count of three or the parent check. Hanging directly on the changer, the colliders
            // outlive a swap of the look.
            var colliders = changer.SceneObject.GetComponentsInChildren<BoxCollider>(includeInactive: true);
            Assert.Equal(3, colliders.Count);
            Assert.All(colliders, c =>
            {
                Assert.Same(changer.Transform, c.Transform.Parent);
                Assert.Null(c.GetComponent<MeshRenderer>());
            });
        }
    }

    [Fact]
    public void A_look_without_a_template_is_logged_and_the_worn_model_stays()
    {
        using var host = Started();
        var table = Changer<CSkinTable>(host);
        var placed = table.CurrentSkin;

        host.Data.ShopSkinData.Buy(SkinType.Table, SkinElementType.RouletteSpecial);
        host.Data.ShopSkinData.Activate(SkinType.Table, SkinElementType.RouletteSpecial);
        host.Step();

        Assert.Same(placed, table.CurrentSkin);
        // The element type must stay with the model: recording RouletteSpecial here while the None
        // model is still worn would make the two disagree.
        Assert.Equal(SkinElementType.None, table.CurrentSkinElementType);
        Assert.Contains(host.Errors, e => e.Contains("no Table template for RouletteSpecial"));
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1440f)]
    public void The_wheels_turn_four_times_in_a_second_only_when_the_full_truck_leaves(bool leaves, float degrees)
    {
        using var host = Started();
        var wheels = Changer<CSkinTruck>(host).CurrentSkin!.GetSkin().Wheels;
        Assert.Equal(8, wheels.Count);
        var truck = host.World.Truck!;
        // Both cases complete the same saw cycle, so this flag alone decides whether the wheels
        // turn.
        truck.IsCanMove = leaves;

        host.World.Saw!.CycleCompleted.Execute(Unit.Default);
        // Four whole turns end where they began, so comparing the first and last rotation would
        // show nothing. The turn is summed frame by frame instead: 1440 degrees over 60 frames
        // averages 24 a frame.
        var turned = new float[wheels.Count];
        var last = wheels.Select(w => w.LocalRotation).ToArray();
        for (var frame = 0; frame < 60; frame++)
        {
            host.Step();
            for (var i = 0; i < wheels.Count; i++)
            {
                turned[i] += TurnAboutX(last[i], wheels[i].LocalRotation);
                last[i] = wheels[i].LocalRotation;
            }
        }
        var atOneSecond = wheels.Select(w => w.LocalRotation).ToArray();
        // Half a second more shows that the wheels have stopped, not merely passed the expected
        // angle.
        host.Step(30);

        Assert.All(turned, t => Assert.Equal(degrees, t, 0.5f));
        for (var i = 0; i < wheels.Count; i++) Assert.Equal(atOneSecond[i], wheels[i].LocalRotation);
    }

    [Fact]
    public void Every_move_of_the_logs_scrolls_the_belt_toward_the_saw_by_eight_tenths_kept_within_one_repeat()
    {
        using var host = Started();
        var model = Changer<CSkinTable>(host).CurrentSkin!.GetSkin();
        var belt = model.Belt!;
        // The offsets checked below are read from this material, so it must be the very one the
        // renderer draws the belt with, not a copy.
        Assert.Same(belt, model.Renderer!.SharedMaterials[SkinTable.BeltMaterialIndex]);
        Assert.NotNull(belt.Texture);
        // v is world x in units: a rise of v shows the stripes further toward the saw at small x.
        var mesh = model.Renderer.Mesh!;
        var positions = mesh.Positions;
        var uvs = mesh.Uvs;
        foreach (var index in mesh.GetIndices(SkinTable.BeltMaterialIndex)) Assert.Equal(positions[index].X, uvs[index].Y, 0.0001f);

        var moves = host.World.Table!.MoveTransporter;
        moves.Execute(Unit.Default);
        host.StepSeconds(0.25f);
        Assert.Equal(0.8f, belt.TextureOffset.Y, 0.0001f);

        // Two moves close together: the first finishes before the second starts, nothing is lost.
        moves.Execute(Unit.Default);
        host.Step();
        moves.Execute(Unit.Default);
        host.StepSeconds(0.25f);
        Assert.Equal(0.4f, belt.TextureOffset.Y, 0.0001f);
        // Three moves add up to 3 × 0.8 = 2.4, which is 0.4 within one repeat; a lost move would
        // leave 1.6, shown as 0.6. The belt never shifts sideways.
        Assert.Equal(0f, belt.TextureOffset.X);
    }

    /// <summary>The signed turn about local x, in degrees, from one rotation to the next (less than half a turn a frame).</summary>
    private static float TurnAboutX(Quaternion from, Quaternion to)
    {
        var delta = Quaternion.Inverse(from) * to;
        // Atan2 doubled can reach a full turn either way, as a quaternion and its negative are the
        // same rotation. A 24 degree turn given as the negative comes out as -336, and adding 360
        // brings back 24.
        var angle = 2f * MathF.Atan2(delta.X, delta.W) * 180f / MathF.PI;
        if (angle > 180f) angle -= 360f;
        if (angle < -180f) angle += 360f;
        return angle;
    }
}
