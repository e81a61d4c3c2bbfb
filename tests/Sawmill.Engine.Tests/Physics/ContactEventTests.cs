/*
 * Drops simple shapes through a stepped physics scene and checks which contact events reach which
 * object. Each test builds a PhysicsScene, attaches a ContactLog to the objects of interest, lets
 * Run advance the world in fixed steps of 1/50 s, then compares the recorded strings as an ordered
 * list. That comparison also fails on a repeated or extra event, so a shape that bounces and
 * touches again would show. Handlers are called while the runtime steps, so assertions come after
 * Run.
 */
using System.Numerics;
using Sawmill.Engine.Physics;

namespace Sawmill.Engine.Tests.Physics;

public class ContactEventTests
{
    /// <summary>
    /// Records the name of the other party, not of the object it sits on: the copy on the log reads
    /// "enter Table". LastEnter is overwritten by each enter.
    /// </summary>
    private sealed class ContactLog : Component, ICollisionHandler, ITriggerHandler
    {
        public readonly List<string> Events = new();
        public Collision LastEnter;

        public void OnCollisionEnter(in Collision collision)
        {
            LastEnter = collision;
            Events.Add($"enter {collision.SceneObject.Name}");
        }

        public void OnCollisionExit(in Collision collision) => Events.Add($"exit {collision.SceneObject.Name}");
        public void OnTriggerEnter(Collider other) => Events.Add($"trigger enter {other.SceneObject.Name}");
        public void OnTriggerExit(Collider other) => Events.Add($"trigger exit {other.SceneObject.Name}");
    }

    [Fact]
    public void LandingOnTheTable_RaisesOneEnterOnBothSides_WithPointNormalAndImpactSpeed()
    {
        using var s = new PhysicsScene();
        var table = s.Table();
        var tableLog = table.AddComponent<ContactLog>();
        var log = s.Log(new Vector3(0.3f, 1f, 0f));
        var logLog = log.SceneObject.AddComponent<ContactLog>();

        s.Run(2f);

        Assert.Equal(["enter Table"], logLog.Events);
        Assert.Equal(["enter Log"], tableLog.Events);
        var c = logLog.LastEnter;
        Assert.Same(log.GetComponent<CircleCollider>(), c.ThisCollider);
        // The normal points from the receiving object toward the other one, so the log gets -1 and
        // the table, for the same contact, +1.
        Assert.Equal(-1f, c.Normal.Y, 3);
        Assert.Equal(0.3f, c.Point.X);
        Assert.Equal(0f, c.Point.Y, 1);
        // The centre falls from 1 to 0.25, the radius, so gravity near 9.8 gives about 3.8 m/s.
        // The speed must be the one before the contact stopped the log.
        Assert.True(c.RelativeVelocity.Y < -3f, $"impact speed {c.RelativeVelocity}");
        Assert.Equal(1f, tableLog.LastEnter.Normal.Y, 3);
    }

    [Fact]
    public void TriggerZone_ReportsEnterAndExit_AndDoesNotStopTheLog()
    {
        using var s = new PhysicsScene();
        var zone = new SceneObject("Zone");
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1f, 0.5f, 2f);
        var zoneLog = zone.AddComponent<ContactLog>();
        var log = s.Log(new Vector3(0f, 2f, 0f));

        s.Run(2f);

        Assert.Equal(["trigger enter Log", "trigger exit Log"], zoneLog.Events);
        // Two seconds of free fall end near y = -17, so -5 is out of reach for a log held up by
        // the zone.
        Assert.True(log.Transform.Position.Y < -5f);
    }

    [Fact]
    public void EventsReachTheRigidbodysObject_FromCollidersOnItsChildren()
    {
        using var s = new PhysicsScene();
        s.Table();
        var cart = new SceneObject("Cart");
        cart.Transform.Position = new Vector3(0f, 1f, 0f);
        var wheel = new SceneObject("Wheel", cart.Transform);
        wheel.AddComponent<CircleCollider>().Radius = 0.2f;
        cart.AddComponent<Rigidbody>();
        var cartLog = cart.AddComponent<ContactLog>();

        s.Run(2f);

        Assert.Equal(["enter Table"], cartLog.Events);
        // The cart gets the event, and ThisCollider still tells which child shape touched.
        Assert.Same(wheel.GetComponent<CircleCollider>(), cartLog.LastEnter.ThisCollider);
    }

    [Fact]
    public void ThrowingHandler_IsReported_AndOthersStillHearIt()
    {
        using var s = new PhysicsScene();
        var table = s.Table();
        table.AddComponent<Thrower>();
        var tableLog = table.AddComponent<ContactLog>();
        s.Log(new Vector3(0f, 1f, 0f));

        s.Run(2f);

        Assert.Equal(["enter Log"], tableLog.Events);
        // The table has a single enter, so one throw and one entry in the error list.
        Assert.Single(s.Errors);
    }

    private sealed class Thrower : Component, ICollisionHandler
    {
        public void OnCollisionEnter(in Collision collision) => throw new InvalidOperationException("boom");
        public void OnCollisionExit(in Collision collision) { }
    }
}
