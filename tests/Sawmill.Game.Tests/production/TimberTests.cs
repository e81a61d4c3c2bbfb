/*
 * Checks what happens to a log when the blade cuts it, from the slice made at a worker to the
 * piece in the truck, and what happens if the log is merged, removed or destroyed in between. The
 * usual path is ParkedSaw, Hold, then Cut, which returns once the slice is back. The log now
 * stands in saw.CuttingObjects and its piece hangs on until the blade's centre comes near.
 * Delivery puts the piece into the truck, raises CountCuts and takes the log out of
 * CuttingObjects. The tests move the saw by hand, so the distance between blade and log decides
 * which step is reached.
 */
using System.Numerics;
using Kelvane.Drovanel.Components.Saw;
using Kelvane.Drovanel.Components.Timber;
using Kelvane.Drovanel.Content;
using Kelvane.Drovanel.Utils.Enums;
using Sawmill.Engine;
using Sawmill.Engine.Slicing;

namespace Sawmill.Game.Tests.Production;

/// <summary>
/// Helpers are internal because the table tests use them too. Logs made by Hold are not entered in
/// the progress counts, so a test that needs a count sets it itself.
/// </summary>
public sealed class TimberTests
{
    // A log at positive Z tosses its piece towards negative Z and the other way round; at 0 towards negative Z.
    [Theory]
    [InlineData(3f, -1)]
    [InlineData(-3f, 1)]
    [InlineData(0f, -1)]
    public void A_cut_piece_flies_to_the_truck_once_the_blade_centre_reaches_the_log(float z, int direction)
    {
        using var host = new ProductionHost();
        host.Start();
        // At 1.1 from the log's centre the blade touches the log but has not cut through, so the
        // piece must stay; 0.2 further down is near enough to release it.
        var saw = ParkedSaw(host, z + 1.1f);
        var log = Hold(host, new Vector3(LineLayout.SawX, 0.4f, z), level: 4);
        var truck = host.World.Truck!;

        Cut(host, log, saw);
        Assert.Equal([log], saw.CuttingObjects.Cast<SliceBase>());
        Assert.Equal(SliceObject.RestName, log.SliceObject!.Name);
        // Time alone must not release the piece, so a few frames pass with the blade in place.
        host.Step(5);
        Assert.Empty(truck.ObjectsInTruck);

        saw.Transform.Position = saw.Position with { Z = z + 0.2f };
        host.Step(2);

        var piece = Assert.Single(truck.ObjectsInTruck);
        Assert.Equal(4, piece.Level);
        Assert.Equal(SliceObject.PieceName, piece.GameObject.Name);
        Assert.Same(truck.BaseTransform, piece.GameObject.Transform.Parent);
        Assert.False(piece.Rigidbody.IsKinematic);
        // Only the sign matters: the log at 3 throws its piece towards negative Z, the one at -3
        // towards positive Z.
        Assert.Equal(direction, MathF.Sign(piece.Rigidbody.Velocity.Z));
        Assert.Equal(1, log.CountCuts.Value);
        Assert.Empty(saw.CuttingObjects);
    }

    // A log the blade came back to is already under it when its next cut comes back; a second entry outlived that
    // cut and held the saw at the slow speed of a hard cut for good.
    [Fact]
    public void A_blade_that_turns_away_lets_the_log_go_takes_it_back_and_after_a_recut_runs_at_its_base_speed_again()
    {
        using var host = new ProductionHost();
        host.Start();
        var saw = ParkedSaw(host, 1f);
        var log = Hold(host, new Vector3(LineLayout.SawX, 0.4f, 0f), level: 2);
        Cut(host, log, saw);

        // At a distance of 4 the blade has left the log, which drops out of the cut without
        // delivering its piece.
        saw.Transform.Position = saw.Position with { Z = 4f };
        host.Step();
        Assert.Empty(saw.CuttingObjects);
        saw.Transform.Position = saw.Position with { Z = 1.1f };
        host.Step();
        Assert.Single(saw.CuttingObjects);
        Assert.Empty(host.World.Truck!.ObjectsInTruck);

        // The next sweep end pushes the log one slice further and the blade cuts it again.
        log.MoveTransform.LocalPosition = new Vector3(-1.6f, 0f, 0f);
        Cut(host, log, saw);
        // One entry and not two, although the log was already in the list when the second cut came
        // back.
        Assert.Equal([log], saw.CuttingObjects.Cast<SliceBase>());
        // The log of level 2 must slow the saw first, or the return to base speed below would
        // prove nothing.
        Assert.NotEqual(saw.BaseSpeed, saw.CurSpeed);
        saw.Transform.Position = saw.Position with { Z = 0.2f };
        host.Step(2);

        Assert.Empty(saw.CuttingObjects);
        Assert.Equal((saw.BaseSpeed, 0f), (saw.CurSpeed, saw.RotateSpeed));
        // Two cuts were made but only one piece was released, and the count follows the release.
        Assert.Equal(1, log.CountCuts.Value);
    }

    [Fact]
    public void A_log_merged_while_its_piece_hangs_on_delivers_it_at_once_without_counting_the_cut()
    {
        using var host = new ProductionHost();
        host.Start();
        var saw = ParkedSaw(host, 1f);
        var log = Hold(host, new Vector3(LineLayout.SawX, 0.4f, 0f), level: 3);
        Cut(host, log, saw);

        log.IsMerged = true;
        host.Step();

        Assert.Single(host.World.Truck!.ObjectsInTruck);
        // The piece is delivered although the blade is still 1 away, but a merged log no longer
        // counts its cuts.
        Assert.Equal(0, log.CountCuts.Value);
    }

    // The cut comes back from its worker after the log has left the table: both halves go, nothing is delivered.
    [Theory]
    [InlineData("merged")]
    [InlineData("taken off the table")]
    [InlineData("destroyed")]
    public void A_slice_result_that_finds_its_log_gone_is_dropped_and_both_halves_freed(string fate)
    {
        using var host = new ProductionHost();
        host.Start();
        var saw = ParkedSaw(host, 0.2f);
        var log = Hold(host, new Vector3(LineLayout.SawX, 0.4f, 0f), level: 2);
        // Kept in a variable because the test has to watch this mesh after its log is gone.
        var mesh = log.SliceObject!;
        var meshesBefore = MeshLibrary.Of(host.Runtime).OwnedCount;

        log.Cut.Execute(saw);
        switch (fate)
        {
            case "merged": log.IsMerged = true; break;
            case "taken off the table": host.World.Sliced.Remove(log); break;
            default:
                host.World.Sliced.Remove(log);
                SceneObject.Destroy(log.SceneObject);
                // Steps the runtime directly, since the host's Step would first wait for the cut.
                // This way the destruction is carried out without waiting for the result.
                host.Runtime.Step(ProductionHost.FrameTime);
                break;
        }
        // StepUntil tests its condition before each frame, so it adds none if the cut is already
        // back.
        host.StepUntil(() => !mesh.IsSlicing, "the cut comes back");
        host.Step(2);

        Assert.Empty(host.World.Truck!.ObjectsInTruck);
        Assert.Empty(saw.CuttingObjects);
        Assert.Null(log.CuttingDisposable);
        Assert.True(mesh.SceneObject.IsDestroyed);
        Assert.DoesNotContain(host.Runtime.FindAll<SliceObject>(includeInactive: true), s => s.Name == SliceObject.PieceName);
        // Back at the number from before the cut, which shows that neither half is still held.
        Assert.Equal(meshesBefore, MeshLibrary.Of(host.Runtime).OwnedCount);
        Assert.Empty(host.Unhandled);
    }

    // A push can make a log cuttable again before its last cut came back; a second cut of the same mesh would cut
    // the flying piece in two.
    [Fact]
    public void A_mesh_whose_cut_is_still_away_is_not_cut_again()
    {
        using var host = new ProductionHost();
        host.Start();
        var saw = ParkedSaw(host, 0.2f);
        var log = Hold(host, new Vector3(LineLayout.SawX, 0.4f, 0f), level: 2);
        var mesh = log.SliceObject!;

        // Both commands run within one frame, so the second finds the first cut still away and
        // must be ignored.
        log.Cut.Execute(saw);
        log.Cut.Execute(saw);
        host.StepUntil(() => !mesh.IsSlicing, "the cut comes back");
        host.Step(2);

        Assert.Single(host.World.Truck!.ObjectsInTruck);
        Assert.Equal(1, log.CountCuts.Value);
        Assert.Single(host.Runtime.FindAll<SliceObject>(), s => s.Name == SliceObject.PieceName);
    }

    [Fact]
    public void The_twelfth_cut_replaces_a_log_by_a_fresh_one_of_its_level_in_its_place()
    {
        using var host = new ProductionHost();
        host.Start();
        var log = Hold(host, new Vector3(LineLayout.SawX, 0.4f, 2f), level: 7);
        // Hold does not count its log, so the count is set by hand; it must still be 1 at the end,
        // as a replacement is neither a gain nor a loss.
        host.Data.Progress.Data[7] = 1;

        // Eleven cuts are the last that keep the log. Setting the counter spares the test eleven
        // real cuts.
        log.CountCuts.Value = 11;
        Assert.Contains(log, host.World.Sliced);
        log.CountCuts.Value = 12;
        host.Step();

        var fresh = Assert.IsType<CTimber>(Assert.Single(host.World.Sliced), exactMatch: false);
        Assert.NotSame(log, fresh);
        Assert.Equal(7, fresh.Level);
        Assert.Equal(log.Position, fresh.Position);
        // The fresh log waits for a push before the blade may cut it.
        Assert.False(fresh.IsCanSlice);
        Assert.True(log.SceneObject.IsDestroyed);
        Assert.Equal(1, host.Data.Progress.Data[7]);
    }

    [Fact]
    public void Bonus_pieces_go_to_the_bonus_progress_with_level_one_and_a_bonus_log_is_never_replaced()
    {
        using var host = new ProductionHost();
        host.Start();
        var saw = ParkedSaw(host, 0.2f);
        // Built here step by step because Hold makes only ordinary timber; the offset and the
        // kinematic body match what Hold does.
        var log = (CTimberBonus)host.Assets.SliceObject.CreateTimberBonus(CityType.Gem, new Vector3(LineLayout.SawX, 0.4f, 0f), Quaternion.Identity, null, 6)!;
        log.Rigidbody.IsKinematic = true;
        log.MoveTransform.LocalPosition = new Vector3(-0.8f, 0f, 0f);
        host.World.Sliced.Add(log);
        host.Step();
        var truck = host.World.Truck!;

        Cut(host, log, saw);
        host.Step(2);
        // The count that replaces an ordinary log must leave this one on the table.
        log.CountCuts.Value = 12;
        host.Step();

        Assert.Equal(6, log.Level);
        Assert.Empty(truck.ObjectsInTruck);
        // The piece has level 1 although its log has level 6, and it lands in the truck's separate
        // bonus list.
        Assert.Equal(1, Assert.Single(truck.BonusObjectsInTruck).Level);
        Assert.Equal(1, truck.BonusProgress.Value);
        Assert.Same(log, Assert.Single(host.World.Sliced));
    }

    [Fact]
    public void The_factory_makes_each_level_and_each_city_from_its_own_templates_and_nothing_for_others()
    {
        // The factory comes with the host's content, so no level has to be started.
        using var host = new ProductionHost();
        var factory = host.Assets.SliceObject;

        Assert.Null(factory.CreateTimber(Vector3.Zero, Quaternion.Identity, null, 31));
        Assert.Null(factory.CreateTimberBonus(CityType.None, Vector3.Zero, Quaternion.Identity, null, 1));
        Assert.All(Enumerable.Range(1, 30), level => Assert.Equal(level, factory.CreateTimber(Vector3.Zero, Quaternion.Identity, null, level)!.Level));
        // Each city's bonus log comes from that city's own templates.
        CityType[] cities = [CityType.Gold, CityType.Fruit, CityType.Sushi, CityType.Gem, CityType.Pencil, CityType.Minecraft, CityType.Marshmallow, CityType.Candy];
        Assert.Equal(
            ["Gold", "Fruit", "Sushi", "Gem", "Pencil", "Minecraft", "Marshmallow", "Candy"],
            cities.Select(city => factory.CreateTimberBonus(city, Vector3.Zero, Quaternion.Identity, null, 1)!.GameObject.Name.Split(' ')[2]));
    }

    /// <summary>The saw held still at a Z of the test's choosing.</summary>
    internal static CSaw ParkedSaw(ProductionHost host, float z)
    {
        // Stopping the saw keeps the sweep from carrying it away between steps. Only Z changes, so
        // the blade stays in its cutting plane and at its height.
        var saw = (CSaw)host.World.Saw!;
        saw.IsStopped = true;
        saw.Transform.Position = saw.Position with { Z = z };
        return saw;
    }

    /// <summary>A log on the table, held still so that only the test moves it, pushed once past the blade's plane.</summary>
    internal static SliceBase Hold(ProductionHost host, Vector3 position, int level)
    {
        // The offset of -0.8 equals one push at a sweep end, so the log can be cut without waiting
        // for one. The log joins World.Sliced before the frame runs, so it has lived through one
        // frame when the caller gets it.
        var log = (SliceBase)host.Assets.SliceObject.CreateTimber(position, Quaternion.Identity, null, level)!;
        log.Rigidbody.IsKinematic = true;
        log.MoveTransform.LocalPosition = new Vector3(-0.8f, 0f, 0f);
        host.World.Sliced.Add(log);
        host.Step();
        return log;
    }

    /// <summary>Fires the log's cut and waits for the slice to come back.</summary>
    internal static void Cut(ProductionHost host, SliceBase log, CSaw saw)
    {
        // Fetched before the command, so that the wait follows the mesh the cut was started on.
        // The log is marked as not cuttable before its cut is fired.
        var mesh = log.SliceObject!;
        log.SetCanSlice(false);
        log.Cut.Execute(saw);
        host.StepUntil(() => !mesh.IsSlicing, "the slice comes back");
    }
}
