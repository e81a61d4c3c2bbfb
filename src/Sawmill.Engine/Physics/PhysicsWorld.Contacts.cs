/*
 * Collects contact changes reported by the physics engine and turns them into calls on component
 * handlers. Record stores a snapshot of the contact in _contacts, and DispatchContacts later swaps
 * the two lists and walks the filled one. Deliver then shapes a record for one side of the pair,
 * and Send picks the trigger or collision interface on the target object's components.
 */
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Sawmill.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private List<ContactRecord> _contacts = new();
    private List<ContactRecord> _dispatching = new();

    private readonly record struct ContactRecord(
        Collider A, Collider B, Rigidbody? BodyA, Rigidbody? BodyB, bool Began, AVector2 Point, AVector2 Normal, AVector2 RelativeVelocity);

    // The simulation is locked while it steps, so contacts are only recorded here and handed out after the step.
    private bool OnBeginContact(Contact contact)
    {
        Record(contact, began: true);
        return true;
    }

    private void OnEndContact(Contact contact) => Record(contact, began: false);

    /// <summary>
    /// Rigidbodies are captured now because a collider may detach before dispatch; Detach removes
    /// fixtures before it clears the attachment, so an exit raised there still records the body.
    /// </summary>
    private void Record(Contact contact, bool began)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b) return;
        AVector2 point = default, normal = default;
        // Sensor contacts have no manifold points, so triggers, like ends, keep a zero point and
        // normal.
        if (began && contact.Manifold.PointCount > 0)
        {
            contact.GetWorldManifold(out normal, out FixedArray2<AVector2> points);
            point = points[0];
        }
        var relative = contact.FixtureA.Body.LinearVelocity - contact.FixtureB.Body.LinearVelocity;
        _contacts.Add(new ContactRecord(a, b, a.AttachedRigidbody, b.AttachedRigidbody, began, point, normal, relative));
    }

    private void DispatchContacts()
    {
        if (_contacts.Count == 0) return;
        // Handlers may end contacts (by disabling objects); those land in the other list for the next step.
        (_contacts, _dispatching) = (_dispatching, _contacts);
        foreach (var r in _dispatching)
        {
            Deliver(r.A, r.B, r.BodyA, r, 1f);
            Deliver(r.B, r.A, r.BodyB, r, -1f);
        }
        _dispatching.Clear();
    }

    /// <summary>
    /// Sign is 1 for A and -1 for B: a recorded velocity of (0, -3) reaches B as (0, 3).
    /// </summary>
    private void Deliver(Collider self, Collider other, Rigidbody? selfBody, in ContactRecord r, float sign)
    {
        // A side that was destroyed or deactivated before dispatch hears nothing, its rigidbody's
        // object included, while the other side is still told.
        if (!self.IsAlive || !self.SceneObject.ActiveInHierarchy) return;
        var x = self.Transform.Position.X;
        var collision = new Collision(self, other, PlaneMath.FromPlane(r.Point, x), PlaneMath.FromPlane(r.Normal * sign),
            PlaneMath.FromPlane(r.RelativeVelocity * sign));
        var trigger = self.IsTrigger || other.IsTrigger;
        Send(self.SceneObject, collision, trigger, r.Began);
        if (selfBody is { IsAlive: true } && selfBody.SceneObject != self.SceneObject)
            Send(selfBody.SceneObject, collision, trigger, r.Began);
    }

    private void Send(SceneObject target, in Collision collision, bool trigger, bool began)
    {
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Checked per component, since an earlier handler in this loop may have disabled this
            // one.
            if (!c.IsActiveAndEnabled) continue;
            // Caught per handler, so one failure neither starves the remaining handlers nor skips
            // clearing the dispatched list.
            try
            {
                if (trigger && c is ITriggerHandler t)
                {
                    if (began) t.OnTriggerEnter(collision.Collider);
                    else t.OnTriggerExit(collision.Collider);
                }
                else if (!trigger && c is ICollisionHandler h)
                {
                    if (began) h.OnCollisionEnter(in collision);
                    else h.OnCollisionExit(in collision);
                }
            }
            catch (Exception ex)
            {
                _runtime.ReportException(ex, $"contact handler of {c}");
            }
        }
    }
}
