/*
 * Exercises Rigidbody through whole simulations: settling, kinematic and dynamic motion, cloning,
 * mass, forces, sleep and rejected values. Each test builds its own PhysicsScene, so no bodies or
 * errors carry over, and Run or Runtime.Step moves time forward by 1/50 s per step. The simulation
 * works in the YZ plane, which is why tests pass X components that must have no effect and expect
 * X positions to stay put. Velocity changes and impulses can be read back at once, while plain
 * forces and transform writes are checked after a step.
 */
using System.Numerics;
using Sawmill.Engine.Physics;

namespace Sawmill.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void LogsDroppedAtOnePoint_SpreadAlongTheTable_AndComeToRest()
    {
        using var s = new PhysicsScene();
        s.Table(length: 12f);
        var random = new Random(7);
        var logs = new List<Rigidbody>();
        for (var i = 0; i < 10; i++)
        {
            // Shifts each log by at most 0.01 along Z, since circles stacked exactly in line have
            // nothing to push them sideways. The fixed seed repeats the same offsets on every run.
            var jitter = (random.NextSingle() - 0.5f) * 0.02f;
            var log = s.Log(new Vector3(0.5f, 1.5f, jitter));
            log.AngularDamping = 3f; // stands in for rolling resistance, which the solver lacks
            logs.Add(log);
            s.Run(0.3f);
        }
        s.Run(10f);

        var zs = logs.Select(l => l.Transform.Position.Z).ToList();
        // Ten logs lying in one row would span 9 × 0.5 = 4.5 between the outer centres. Asking for
        // just 1.5 leaves room for some to rest on others.
        Assert.True(zs.Max() - zs.Min() > 6 * 0.25f, $"logs stayed in a heap: {string.Join(", ", zs)}");
        foreach (var log in logs)
        {
            var p = log.Transform.Position;
            Assert.Equal(0.5f, p.X);
            // A log lying on the table has its centre at the radius, 0.25. The lower bound allows
            // 0.01 of sinking, and the upper one allows stacked logs.
            Assert.InRange(p.Y, 0.24f, 1.2f);
            Assert.InRange(p.Z, -6f, 6f);
            Assert.True(log.IsSleeping || log.Velocity.Length() < 0.01f, $"log at {p} still moves at {log.Velocity}");
        }
        // Starting j at i + 1 compares each pair once. Touching logs are 0.5 apart, so 0.48
        // tolerates a small solver overlap.
        for (var i = 0; i < logs.Count; i++)
            for (var j = i + 1; j < logs.Count; j++)
                Assert.True(Vector3.Distance(logs[i].Transform.Position, logs[j].Transform.Position) > 0.48f, "two logs overlap");
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void IsKinematic_CanBeSwitchedBackAndForth()
    {
        using var s = new PhysicsScene();
        var log = s.Log(new Vector3(0f, 5f, 0f), kinematic: true);

        s.Run(1f);
        Assert.Equal(5f, log.Transform.Position.Y);

        log.IsKinematic = false;
        s.Run(0.5f);
        var fallen = log.Transform.Position.Y;
        // Half a second is 25 steps: about 1.2 of fall, which leaves y near 3.75, and a speed near
        // 4.9.
        Assert.InRange(fallen, 3.6f, 4.0f); // about g t² / 2
        Assert.True(log.Velocity.Y < -4f);

        log.IsKinematic = true;
        // The log is still falling when it becomes kinematic. The exact comparisons below fail if
        // any of that speed survives or gravity still acts.
        log.Transform.Position = new Vector3(0f, 2f, 1f);
        s.Run(1f);
        Assert.Equal(new Vector3(0f, 2f, 1f), log.Transform.Position);
        Assert.Equal(Vector3.Zero, log.Velocity);
    }

    [Fact]
    public void KinematicChild_FollowsItsMovingParent_AndCarriesWhatRestsOnIt()
    {
        using var s = new PhysicsScene();
        var carriage = new SceneObject("Carriage");
        var platform = new SceneObject("Platform", carriage.Transform);
        platform.AddComponent<Rigidbody>().IsKinematic = true;
        var deck = new SceneObject("Deck", platform.Transform); // the shape sits on a child of the body
        // The deck's top is at -0.1 + 0.2 = 0.1 and the crate is 0.5 high, so a crate centred at
        // 0.35 starts just touching it. Along Z the deck covers -1.7 to 2.3.
        deck.Transform.LocalPosition = new Vector3(0f, -0.1f, 0.3f);
        deck.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.4f, 4f);
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(0f, 0.35f, 0f);
        crate.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.5f, 0.5f);
        crate.AddComponent<Rigidbody>().Mass = 2f;
        var landings = crate.AddComponent<LandingCounter>();
        // Lets the crate settle before the carriage moves, so its one landing is already counted.
        s.Run(1f);

        // The carriage has no body of its own: the platform follows it because it is its parent.
        var speed = 1f;
        // 100 steps of 0.02 move the carriage by 2. The transform is written before each step so
        // that the step sees the new parent pose.
        for (var i = 0; i < 100; i++)
        {
            carriage.Transform.Position += new Vector3(0f, 0f, speed * PhysicsScene.Step);
            s.Runtime.Step(PhysicsScene.Step);
        }

        var platformBody = platform.GetComponent<Rigidbody>()!;
        // Nobody sets this velocity: it has to follow from the parent's displacement, 0.02 per
        // step of 0.02 s, which is 1.
        Assert.Equal(speed, platformBody.Velocity.Z, 3);
        // The line runs upward from below, so it meets the deck's underside at y = -0.3 before the
        // crate standing on top. The deck now covers Z from 0.3 to 4.3.
        Assert.True(s.World.Linecast(new Vector3(0f, -1f, 1.9f), new Vector3(0f, 1f, 1.9f), out var hit));
        Assert.Same(deck, hit.SceneObject);
        Assert.InRange(crate.Transform.Position.Z, 1.8f, 2.05f); // it slips a little while it catches up
        Assert.InRange(crate.Transform.Position.Y, 0.3f, 0.4f);
        Assert.Equal(1, landings.Count); // moving the body does not rebuild its shapes (which would reset contacts)
    }

    /// <summary>
    /// Counts enters alone, so a contact that is lost and made again during the ride shows up as 2.
    /// </summary>
    private sealed class LandingCounter : Component, ICollisionHandler
    {
        public int Count;
        public void OnCollisionEnter(in Collision collision) => Count++;
        public void OnCollisionExit(in Collision collision) { }
    }

    [Fact]
    public void DynamicBody_WritesPlanePoseBack_AndKeepsXAndTheOtherRotation()
    {
        using var s = new PhysicsScene();
        s.Table();
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
        var log = s.Log(new Vector3(0.75f, 1f, 0f));
        log.Transform.Rotation = yaw;
        // The X part of 5 lies outside the plane and must be lost: X is still exactly 0.75 after
        // the run.
        log.Velocity = new Vector3(5f, 0f, 2f);

        s.Run(1f);

        var t = log.Transform;
        Assert.Equal(0.75f, t.Position.X);
        Assert.True(t.Position.Z > 1f);
        var angle = PlaneMath.AngleAboutX(t.Rotation);
        // The body's rotation keeps adding up as the log rolls, while an angle read from a
        // quaternion stays within one turn, so the first is wrapped before comparing.
        Assert.Equal(PlaneMath.WrapPi(log.Body()!.Rotation), angle, 3);
        Assert.True(log.AngularVelocity > 1f, "rolling toward +Z on a floor turns +Y toward +Z");
        var rest = PlaneMath.WithAngleAboutX(t.Rotation, 0f);
        // With the roll about X taken out, what remains must be the yaw set at the start, up to
        // the quaternion's sign.
        Assert.True(MathF.Abs(Quaternion.Dot(rest, yaw)) > 0.9999f);
    }

    [Fact]
    public void SettingTheTransformOfADynamicBody_TeleportsIt()
    {
        using var s = new PhysicsScene();
        s.Table();
        var log = s.Log(new Vector3(0f, 0.3f, 0f));
        s.Run(1f);

        // The log has had a second to settle on the table. The step must take this pose as the new
        // start instead of overwriting it with the body's old one.
        log.Transform.Position = new Vector3(0f, 3f, 2f);
        s.Runtime.Step(PhysicsScene.Step);

        var p = log.Transform.Position;
        Assert.Equal(2f, p.Z, 3);
        // One step of gravity lowers the log by only about 0.004, so it must still be close to 3.
        Assert.InRange(p.Y, 2.9f, 3f);
        Assert.False(log.IsSleeping);
    }

    [Fact]
    public void ClonedLog_GetsABodyOfItsOwn()
    {
        using var s = new PhysicsScene();
        var log = s.Log(new Vector3(0f, 5f, 0f));
        log.Mass = 3f;
        log.UseGravity = false;

        // Mass and gravity are set before cloning because the clone is expected to take them over.
        // Position and velocity are then changed on the clone alone.
        var clone = SceneObject.Instantiate(log.SceneObject).GetComponent<Rigidbody>()!;
        clone.Position = new Vector3(0f, 5f, 3f);
        clone.Velocity = new Vector3(0f, 0f, 2f);
        s.Run(1f);

        Assert.Equal(2, s.World.BodyCount);
        Assert.Equal(3f, clone.Mass);
        // Were the body shared, the clone's motion would move the original too. The clone itself
        // travels 2 for one second, from 3 to 5.
        Assert.Equal(0f, log.Transform.Position.Z);
        Assert.Equal(5f, clone.Transform.Position.Z, 3);
    }

    [Theory]
    [InlineData(1f, 0.25f)]
    [InlineData(4f, 0.25f)]
    [InlineData(4f, 1f)]
    public void Mass_IsTheTotalWhateverTheShapes(float mass, float radius)
    {
        using var s = new PhysicsScene();
        var log = s.Log(new Vector3(0f, 0f, 0f), radius);
        // Neither this large trigger nor the knot on the child may add to the mass: Mass is the
        // total for the body, not a density per shape.
        var trigger = log.SceneObject.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(1f, 3f, 3f);
        var child = new SceneObject("Knot", log.Transform);
        child.Transform.LocalPosition = new Vector3(0f, radius, 0f);
        child.AddComponent<CircleCollider>().Radius = radius / 2f;
        log.UseGravity = false;
        log.Mass = mass;

        log.AddForce(new Vector3(0f, 0f, 2f), ForceMode.Impulse);

        // An impulse changes velocity by impulse over mass without waiting for a step: 2 / 4 = 0.5
        // for the heavier cases.
        Assert.Equal(2f / mass, log.Velocity.Z, 4);
        // The child has no Rigidbody, so its collider must join the log's body and not create a
        // second one.
        Assert.Equal(1, s.World.BodyCount);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ContinuousCollision_DecidesWhetherAFastChipPassesAThinWall(bool continuous, bool passes)
    {
        using var s = new PhysicsScene();
        s.World.ContinuousCollision = continuous;
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 10f, 0.05f);
        var chip = s.Log(Vector3.Zero, radius: 0.05f);
        chip.UseGravity = false;
        // At 90 the chip moves 1.8 per step, from 3.6 to 5.4, and so skips the 0.05 thick wall at
        // 5 unless the path between the steps is tested.
        chip.Velocity = new Vector3(0f, 0f, 90f);

        s.Run(0.2f);

        Assert.Equal(passes, chip.Transform.Position.Z > 5f);
    }

    [Fact]
    public void ForceModes_ChangeVelocityAsNamed()
    {
        using var s = new PhysicsScene();
        var log = s.Log(Vector3.Zero);
        log.UseGravity = false;
        log.Mass = 2f;

        // VelocityChange ignores the mass of 2, and the X part is dropped, so just the 4 along Z
        // arrives.
        log.AddForce(new Vector3(9f, 0f, 4f), ForceMode.VelocityChange);
        Assert.Equal(new Vector3(0f, 0f, 4f), log.Velocity);

        log.AddForce(new Vector3(0f, 10f, 0f)); // 10 N on 2 kg for one step
        s.Runtime.Step(PhysicsScene.Step);
        // 10 / 2 = 5 of acceleration over 0.02 s adds 0.1.
        Assert.Equal(5f * PhysicsScene.Step, log.Velocity.Y, 4);

        log.AngularDamping = 0f;
        // Only the X component turns a body in the YZ plane, so both sevens must be ignored.
        log.AddTorque(new Vector3(3f, 7f, 7f), ForceMode.VelocityChange);
        Assert.Equal(3f, log.AngularVelocity, 4);
    }

    [Fact]
    public void Spin_IsClampedToMaxAngularVelocity()
    {
        using var s = new PhysicsScene();
        var log = s.Log(Vector3.Zero);
        log.UseGravity = false;
        log.MaxAngularVelocity = 2f;
        // Without damping, the drop from 50 to 2 can come from the limit alone.
        log.AngularDamping = 0f;

        log.AddTorque(50f, ForceMode.VelocityChange);
        s.Runtime.Step(PhysicsScene.Step);

        Assert.Equal(2f, log.AngularVelocity, 3);
    }

    [Fact]
    public void ExplosionForce_PushesAwayFromTheCentre_AndNotBeyondItsRadius()
    {
        using var s = new PhysicsScene();
        var near = s.Log(new Vector3(0f, 0f, 1f));
        var far = s.Log(new Vector3(0f, 0f, 5f));
        near.UseGravity = far.UseGravity = false;

        // The near log is 1 from the centre, inside the radius of 3, and the far one is 5 away.
        // Both are level with the centre, so the push has no Y part.
        near.AddExplosionForce(10f, Vector3.Zero, 3f, mode: ForceMode.Impulse);
        far.AddExplosionForce(10f, Vector3.Zero, 3f, mode: ForceMode.Impulse);

        Assert.True(near.Velocity.Z > 0f);
        Assert.Equal(0f, near.Velocity.Y, 4);
        Assert.Equal(Vector3.Zero, far.Velocity);
    }

    [Fact]
    public void SleepingBody_WakesForAForce()
    {
        using var s = new PhysicsScene();
        s.Table();
        // Starts 0.01 above its resting height, so two seconds are enough to settle and fall
        // asleep.
        var log = s.Log(new Vector3(0f, 0.26f, 0f));
        s.Run(2f);
        Assert.True(log.IsSleeping);

        log.AddForce(new Vector3(0f, 0f, 1f), ForceMode.VelocityChange);
        s.Runtime.Step(PhysicsScene.Step);

        Assert.False(log.IsSleeping);
        Assert.True(log.Transform.Position.Z > 0f);
    }

    [Fact]
    public void BadValues_AreReported_AndTheOldValueStays()
    {
        using var s = new PhysicsScene();
        var log = s.Log(Vector3.Zero);

        log.Mass = 0f;
        log.LinearDamping = float.NaN;

        // The setters do not throw here: each bad value adds one entry to the scene's error list,
        // and the property keeps its default.
        Assert.Equal(1f, log.Mass);
        Assert.Equal(0f, log.LinearDamping);
        Assert.Equal(2, s.Errors.Count);
    }
}

internal static class RigidbodyTestExtensions
{
    /// <summary>
    /// Without parentheses, rb.Body reads the rigidbody's own member, so this does not call itself.
    /// The result can be null, so callers must expect that.
    /// </summary>
    public static nkast.Aether.Physics2D.Dynamics.Body? Body(this Rigidbody rb) => rb.Body;
}
