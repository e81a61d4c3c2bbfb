/*
 * Checks how colliders and rigidbodies enter, leave and move in the physics world, and what ray,
 * line and circle queries report about them. Each test builds its own PhysicsScene, adds a table
 * or logs, steps time if needed, and reads positions or query results. The table's top is at Y = 0
 * and a log's radius is 0.25, which most expected numbers build on. The simulation works in the
 * Y-Z plane, so outline points are (Y, Z). Activation changes show at once, while moved or resized
 * colliders are queried after a step.
 */
using System.Numerics;
using Sawmill.Engine.Physics;

namespace Sawmill.Engine.Tests.Physics;

public class ColliderTests
{
    /// <summary>
    /// Ways to set up the layers: untouched, log on the deactivate layer from the start, the pair
    /// switched off in the matrix, or the log moved to the deactivate layer once it rests.
    /// </summary>
    public enum LayerSetup { Default, Deactivate, MatrixOff, DeactivateAfterLanding }

    [Theory]
    [InlineData(LayerSetup.Default, false)]
    [InlineData(LayerSetup.Deactivate, true)]
    [InlineData(LayerSetup.MatrixOff, true)]
    [InlineData(LayerSetup.DeactivateAfterLanding, true)]
    public void LayersDecideWhetherALogLandsOnTheTable(LayerSetup setup, bool fallsThrough)
    {
        using var s = new PhysicsScene();
        var table = s.Table();
        var log = s.Log(new Vector3(0f, 1f, 0f));
        switch (setup)
        {
            case LayerSetup.Deactivate:
                log.SceneObject.LayerName = PhysicsWorld.DeactivateLayerName;
                break;
            case LayerSetup.MatrixOff:
                table.Layer = Layers.Define("TestTable");
                log.SceneObject.Layer = Layers.Define("TestLogs");
                s.World.CollisionMatrix.Set("TestTable", "TestLogs", false);
                break;
            case LayerSetup.DeactivateAfterLanding:
                s.Run(1.5f);
                // Makes sure the log really rests on the table, so the later fall is due to the
                // layer change and not to an earlier miss.
                Assert.True(log.Transform.Position.Y > 0.2f);
                // The log is already in contact and may be asleep, so the change must also end
                // existing support.
                log.SceneObject.Layer = s.World.DeactivateLayer;
                break;
        }

        s.Run(1.5f);

        // A log that lands stays near Y = 0.25, while one falling freely for 1.5 s drops about 11
        // units, so -1 separates the two clearly.
        Assert.Equal(fallsThrough, log.Transform.Position.Y < -1f);
    }

    [Fact]
    public void DeactivateLayer_CannotBeSwitchedBackOn()
    {
        using var s = new PhysicsScene();
        var matrix = s.World.CollisionMatrix;

        // The request is ignored rather than rejected, whereas an unknown layer name throws.
        matrix.Set(PhysicsWorld.DeactivateLayerName, "Default", true);

        Assert.False(matrix.Collides(PhysicsWorld.DeactivateLayerName, "Default"));
        Assert.True(matrix.Collides("Default", "Default"));
        Assert.Throws<ArgumentException>(() => matrix.Set("No Such Layer", "Default", false));
    }

    [Fact]
    public void BodiesLeaveTheWorld_WhenTheirObjectIsDeactivatedOrDestroyed()
    {
        using var s = new PhysicsScene();
        s.Table();
        var log = s.Log(new Vector3(0f, 0.26f, 0f));
        s.Run(0.2f);
        Assert.Equal(2, s.World.BodyCount);

        log.SceneObject.SetActive(false);
        Assert.Equal(1, s.World.BodyCount);
        // The ray ends at Y = 0.5, above the table top, so it can hit only the log and must miss
        // while the log is inactive.
        Assert.False(s.World.Raycast(new Vector3(0f, 2f, 0f), -Vector3.UnitY, out var hit, 1.5f));

        log.SceneObject.SetActive(true);
        Assert.Equal(2, s.World.BodyCount);
        Assert.True(s.World.Raycast(new Vector3(0f, 2f, 0f), -Vector3.UnitY, out hit, 1.5f));
        Assert.Same(log.SceneObject, hit.SceneObject);

        SceneObject.Destroy(log.SceneObject);
        // Destruction is checked after a step, unlike deactivation, which is checked immediately.
        s.Runtime.Step(PhysicsScene.Step);
        Assert.Equal(1, s.World.BodyCount);
        Assert.Equal(1, s.World.ColliderCount);
        Assert.Equal(0, s.World.RigidbodyCount);
    }

    [Fact]
    public void DisablingTheRigidbody_LeavesItsColliderAsAStaticBody()
    {
        using var s = new PhysicsScene();
        var log = s.Log(new Vector3(0f, 1f, 0f));

        log.Enabled = false;
        s.Run(1f);

        // Compared exactly: a static body must not move at all.
        Assert.Equal(1f, log.Transform.Position.Y);
        Assert.Null(log.GetComponent<CircleCollider>()!.AttachedRigidbody);
        Assert.True(s.World.Linecast(new Vector3(0f, 3f, 0f), new Vector3(0f, 0f, 0f), out var hit));
        // The log's centre at 1 plus its radius of 0.25.
        Assert.Equal(1.25f, hit.Point.Y, 2);
    }

    [Fact]
    public void StaticCollider_FollowsItsTransformWhenMoved()
    {
        using var s = new PhysicsScene();
        var table = s.Table();

        table.Transform.Position = new Vector3(0f, -0.1f, 20f);
        // The step lets the world pick up the new transform before it is queried.
        s.Runtime.Step(PhysicsScene.Step);

        // The old place must be empty as well, or the table would exist twice.
        Assert.False(s.World.Raycast(new Vector3(0f, 1f, 0f), -Vector3.UnitY, out _, 3f));
        Assert.True(s.World.Raycast(new Vector3(0f, 1f, 20f), -Vector3.UnitY, out var hit, 3f));
        Assert.Equal(0f, hit.Point.Y, 3);
    }

    [Fact]
    public void Linecast_ReportsTheNearestHit_WithPointNormalAndDistance()
    {
        using var s = new PhysicsScene();
        s.Table();
        // No step is run before the cast, so a newly added body must already be visible to
        // queries.
        var log = s.Log(new Vector3(0f, 1f, 2f), kinematic: true);

        var found = s.World.Linecast(new Vector3(4f, 1f, -1f), new Vector3(4f, 1f, 5f), out var hit);

        Assert.True(found);
        Assert.Same(log.GetComponent<CircleCollider>(), hit.Collider);
        Assert.Same(log, hit.Rigidbody);
        // The log's centre is at Z = 2, so its near side is at 1.75, a distance of 2.75 from the
        // start at -1. The hit keeps the line's X of 4, although the log is centred at X = 0.
        Assert.Equal(0f, Vector3.Distance(new Vector3(4f, 1f, 1.75f), hit.Point), 4);
        Assert.Equal(0f, Vector3.Distance(new Vector3(0f, 0f, -1f), hit.Normal), 4);
        Assert.Equal(2.75f, hit.Distance, 4);
    }

    [Fact]
    public void Queries_SkipMaskedLayersAndTriggersUnlessAsked()
    {
        using var s = new PhysicsScene();
        var zone = new SceneObject("Zone");
        zone.Transform.Position = new Vector3(0f, 1f, 0f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        var hidden = s.Log(new Vector3(0f, 1f, 3f), kinematic: true);
        hidden.SceneObject.LayerName = "Ignore Raycast";
        var from = new Vector3(0f, 1f, -2f);
        var to = new Vector3(0f, 1f, 5f);

        // The line passes through both objects, but the trigger and the log's layer are each
        // skipped by default.
        Assert.False(s.World.Linecast(from, to, out _));
        Assert.True(s.World.Linecast(from, to, out var hit, triggers: QueryTriggers.Collide));
        Assert.Same(trigger, hit.Collider);
        // A mask with all bits set brings in the log's layer but not triggers, so the nearer zone
        // is still passed over.
        Assert.True(s.World.Linecast(from, to, out hit, layerMask: ~0));
        Assert.Same(hidden.SceneObject, hit.SceneObject);
    }

    [Fact]
    public void OverlapCircle_FillsTheCallersBuffer_EachColliderOnce()
    {
        using var s = new PhysicsScene();
        var table = s.Table();
        var notched = new SceneObject("Notched");
        var outline = notched.AddComponent<PolygonCollider>(); // an L: two convex pieces
        outline.Points = [new(0f, 0f), new(2f, 0f), new(2f, 1f), new(1f, 1f), new(1f, 2f), new(0f, 2f)];
        notched.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var farLog = s.Log(new Vector3(0f, 0.3f, 4f), kinematic: true);
        var buffer = new Collider[8];

        // Centred on the inner corner of the L, at Y = 1.5 and Z = 1, so it touches both convex
        // pieces, yet the collider must be listed once.
        var count = s.World.OverlapCircle(new Vector3(0f, 1.5f, 1f), 0.2f, buffer);
        Assert.Equal(1, count);
        Assert.Same(outline, buffer[0]);

        // The notch of the L is empty.
        Assert.Equal(0, s.World.OverlapCircle(new Vector3(0f, 2.1f, 1.6f), 0.3f, buffer));

        // Spans Y from -0.2 to 0.8, reaching the table top at 0 and the underside of the L at 0.5,
        // but not the log at Z = 4.
        count = s.World.OverlapCircle(new Vector3(0f, 0.3f, 1f), 0.5f, buffer);
        Assert.Equal(2, count);
        Assert.Contains(table.GetComponent<BoxCollider>(), buffer.Take(count));

        var small = new Collider[1];
        // Two colliders overlap here, but the count is limited to the buffer's length, so it can
        // be used directly to read the buffer.
        Assert.Equal(1, s.World.OverlapCircle(new Vector3(0f, 0.3f, 1f), 0.5f, small));
        Assert.DoesNotContain(farLog.GetComponent<Collider>(), buffer.Take(count));
    }

    [Fact]
    public void ConcaveOutline_RestsOnTheTableWithoutSinking()
    {
        using var s = new PhysicsScene();
        s.Table();
        var piece = new SceneObject("Piece");
        piece.Transform.Position = new Vector3(0f, 1f, 0f);
        // A block 1 high (Y) and 2 long (Z) with a V cut into its top; points are (Y, Z).
        piece.AddComponent<PolygonCollider>().Points = [new(-0.5f, -1f), new(-0.5f, 1f), new(0.5f, 1f), new(0.5f, 0.8f), new(-0.2f, 0f), new(0.5f, -0.8f), new(0.5f, -1f)];
        var rb = piece.AddComponent<Rigidbody>();

        s.Run(3f);

        // The block's underside is 0.5 below its origin, so resting on the table puts the origin
        // at Y = 0.5.
        Assert.InRange(piece.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(rb.IsSleeping || rb.Velocity.Length() < 0.01f);
        Assert.True(s.World.Linecast(new Vector3(0f, 3f, 0f), new Vector3(0f, 0f, 0f), out var hit));
        // The V's lowest point is 0.2 below the origin. A convex hull over the outline would be
        // hit at 0.5 above it instead.
        Assert.Equal(piece.Transform.Position.Y - 0.2f, hit.Point.Y, 2); // down into the V
    }

    [Fact]
    public void UnusableShape_IsReported_AndCollidesWithNothing()
    {
        using var s = new PhysicsScene();
        var flat = new SceneObject("Flat");
        // Three points on one line enclose no area, so no solid shape can be made from them; the
        // box below has no size.
        flat.AddComponent<PolygonCollider>().Points = [new(0f, 0f), new(1f, 0f), new(2f, 0f)];
        var empty = new SceneObject("Empty");
        empty.AddComponent<BoxCollider>().Size = Vector3.Zero;

        s.Runtime.Step(PhysicsScene.Step);

        // One error for each unusable shape; the step itself must not throw.
        Assert.Equal(2, s.Errors.Count);
        Assert.False(s.World.Linecast(new Vector3(0f, 1f, 0.5f), new Vector3(0f, -1f, 0.5f), out _));
    }

    [Fact]
    public void ScaleAndLocalPlacementShapeTheCollider()
    {
        using var s = new PhysicsScene();
        var root = new SceneObject("Root");
        root.Transform.Position = new Vector3(0f, 0f, 10f);
        root.Transform.LocalScale = new Vector3(1f, 2f, 2f);
        var child = new SceneObject("Child", root.Transform);
        child.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var box = child.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0f, 0.5f);

        // The child's local Y of 1 is doubled by the root's scale, so the line at Y = 2 runs
        // through the box's middle.
        Assert.True(s.World.Linecast(new Vector3(0f, 2f, 5f), new Vector3(0f, 2f, 20f), out var hit));
        Assert.Equal(10f, hit.Point.Z, 3); // centre z 10 + 0.5 * 2, half size 1

        box.Size = new Vector3(1f, 1f, 3f);
        s.Runtime.Step(PhysicsScene.Step);
        Assert.True(s.World.Linecast(new Vector3(0f, 2f, 5f), new Vector3(0f, 2f, 20f), out hit));
        // The centre stays at Z = 11, and the half size is now 1.5 * 2 = 3, so the near side moves
        // to 8.
        Assert.Equal(8f, hit.Point.Z, 3);
    }
}
