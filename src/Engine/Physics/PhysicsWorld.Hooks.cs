/*
 * Turns the pair changes queued in hooks into trigger and collision calls on scene objects.
 * ProcessPairs queues and sorts them; Dispatch then walks the list in order and clears it. For a
 * collision enter that a side listens to, DispatchAll first fills in velocities and, if Jitter2
 * made the contact, its points. A hook goes to A first and then to B, and all stored normals are
 * kept from A's point of view until Deliver flips them for B.
 */
using System.Numerics;
using Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Delivering the step's trigger and collision hooks, with contact points and velocities filled in only for listeners.</summary>
internal static partial class PhysicsWorld
{
    static readonly List<PendingHook> hooks = new(256);

    /// <summary>
    /// The points of Jitter2's contact: those valid now, else those the step solved with (a body that bounced off
    /// in the same step has let go of them), else the closest points of the two shapes where they are.
    /// </summary>
    static void FillContacts(ref PendingHook h, ulong key1, ulong key2)
    {
        if (!World.GetArbiter(key1, key2, out var arbiter)) { ContactFromShapes(ref h); return; }
        ref var cd = ref arbiter.Handle.Data;
        // The receiver A must be told a normal that points towards itself.
        var aIsFirst = h.A.Shape != null && h.A.Shape.ShapeId == key1;
        var p1 = cd.Body1.Data.Position;
        var mask = cd.UsageMask & ContactData.MaskContactAll;
        // With only bits 4 and 5 set, the low four give 0, so the shift yields 0b0011 and contacts
        // 0 and 1 are used.
        if (mask == 0) mask = (cd.UsageMask >> 4) & ContactData.MaskContactAll;
        var n = 0;
        Span<ContactPoint> tmp = stackalloc ContactPoint[4];
        if ((mask & ContactData.MaskContact0) != 0) tmp[n++] = Point(cd.Contact0, p1, aIsFirst);
        if ((mask & ContactData.MaskContact1) != 0) tmp[n++] = Point(cd.Contact1, p1, aIsFirst);
        if ((mask & ContactData.MaskContact2) != 0) tmp[n++] = Point(cd.Contact2, p1, aIsFirst);
        if ((mask & ContactData.MaskContact3) != 0) tmp[n++] = Point(cd.Contact3, p1, aIsFirst);
        if (n == 0) { ContactFromShapes(ref h); return; }
        h.PointCount = n;
        // Points are packed: if only contacts 0 and 2 are valid, they land in P0 and P1 with
        // PointCount 2.
        h.P0 = tmp[0];
        if (n > 1) h.P1 = tmp[1];
        if (n > 2) h.P2 = tmp[2];
        if (n > 3) h.P3 = tmp[3];
    }

    static void ContactFromShapes(ref PendingHook h)
    {
        var sa = h.A.Shape;
        var sb = h.B.Shape;
        // Without both shapes the hook keeps zero points but is still delivered.
        if (sa == null || sb == null) return;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        NarrowPhase.Collision(sa, sb, ba.Orientation, bb.Orientation, ba.Position, bb.Position,
            out var pointA, out var pointB, out var normal, out var penetration);
        Vector3 towardsA = -normal;   // Jitter2's normal points from A to B
        // Written as a negated comparison so that a NaN normal fails it too, as a zero one does.
        // The direction between the body positions stands in, or straight up when they coincide.
        if (!(towardsA.LengthSquared() > 0.5f))
        {
            towardsA = (Vector3)(ba.Position - bb.Position);
            towardsA = towardsA.LengthSquared() > 1e-12f ? Vector3.Normalize(towardsA) : Vector3.UnitY;
        }
        // One point midway between the two surfaces; an overlap of 0.02 gives separation -0.02.
        h.PointCount = 1;
        h.P0 = new ContactPoint((Vector3)(pointA + pointB) * 0.5f, towardsA, -penetration);
    }

    static ContactPoint Point(in ContactData.Contact c, JVector body1Position, bool receiverIsFirst)
    {
        Vector3 normal = c.Normal;
        Vector3 point = body1Position + c.RelativePosition1;
        // Jitter2's normal points from body 1 to body 2, so it is flipped when the receiver is
        // body 1.
        return new ContactPoint(point, receiverIsFirst ? -normal : normal, 0f);
    }

    static void FillVelocities(ref PendingHook h)
    {
        h.VelA = VelocityOf(h.A);
        h.VelB = VelocityOf(h.B);
    }

    static Vector3 VelocityOf(ColliderState c)
    {
        var pb = c.Body;
        if (pb == null) return Vector3.Zero;
        if (pb.Owner == null) return pb.DriveVelocity;
        // A dynamic body reports its velocity from before the contact, since the solver has
        // changed the current one by now.
        return pb.Owner.isKinematic ? pb.DriveVelocity : pb.StepStartVelocity;
    }

    static bool dispatching;

    static void Dispatch()
    {
        if (hooks.Count == 0 || dispatching) return;   // a hook that steps the world leaves its hooks to this loop
        dispatching = true;
        try { DispatchAll(); }
        finally
        {
            // Runs even when a hook throws; otherwise the flag would stay set and every later
            // dispatch would return at once.
            hooks.Clear();
            dispatching = false;
        }
    }

    static void DispatchAll()
    {
        // Count is read again each round, so hooks queued by a nested step are reached too.
        for (var i = 0; i < hooks.Count; i++)
        {
            // A copy, because delivery can grow the list and move its storage.
            var h = hooks[i];
            // Checked here, not when queued: an earlier hook may have disabled or destroyed either
            // side.
            if (!Deliverable(h.A) || !Deliverable(h.B)) continue;
            if (h.Kind == HookKind.CollisionEnter && (ListensToCollisions(h.A) || ListensToCollisions(h.B)))
            {
                if (h.FromJitter) FillContacts(ref h, h.Key1, h.Key2);
                FillVelocities(ref h);
            }
            Deliver(h, h.A, h.B, 1f);
            // A's hook may have destroyed B, hence the second check; if it only disabled B, B is
            // still told.
            if (Receivable(h.B)) Deliver(h, h.B, h.A, -1f);
        }
    }

    static bool Deliverable(ColliderState c) => c.Enabled && Receivable(c);

    static bool Receivable(ColliderState c) => !c.Collider.destroyed && !c.Collider.destroyPending && !c.Owner.destroyed && !c.Owner.destroyPending;

    static void Deliver(in PendingHook h, ColliderState receiver, ColliderState other, float sign)
    {
        var so = receiver.Owner;
        var rbObject = receiver.Body?.Owner?.Owner;
        // A collider on the rigid body's own object would otherwise be told twice.
        if (rbObject == so) rbObject = null;
        switch (h.Kind)
        {
            case HookKind.TriggerEnter:
                Lifecycle.SendTriggerEnter(so, other.Collider);
                if (rbObject != null) Lifecycle.SendTriggerEnter(rbObject, other.Collider);
                break;
            case HookKind.TriggerExit:
                Lifecycle.SendTriggerExit(so, other.Collider);
                if (rbObject != null) Lifecycle.SendTriggerExit(rbObject, other.Collider);
                break;
            default:
                var enter = h.Kind == HookKind.CollisionEnter;
                if (!Listens(so, enter) && (rbObject == null || !Listens(rbObject, enter))) return;
                var collision = new Collision { Collider = other.Collider };
                if (enter)
                {
                    // The other side's velocity minus the receiver's: with A at 3 and B at 0 along
                    // x, A reads -3 and B reads 3.
                    collision.RelativeVelocity = sign > 0 ? h.VelB - h.VelA : h.VelA - h.VelB;
                    collision.pointCount = h.PointCount;
                    for (var i = 0; i < h.PointCount; i++)
                    {
                        var p = i switch { 0 => h.P0, 1 => h.P1, 2 => h.P2, _ => h.P3 };
                        collision.points[i] = sign > 0 ? p : new ContactPoint(p.point, -p.normal, p.separation);
                    }
                    Lifecycle.SendCollisionEnter(so, collision);
                    if (rbObject != null && !so.destroyed) Lifecycle.SendCollisionEnter(rbObject, collision);
                }
                else
                {
                    Lifecycle.SendCollisionExit(so, collision);
                    if (rbObject != null) Lifecycle.SendCollisionExit(rbObject, collision);
                }
                break;
        }
    }

    /// <summary>
    /// Looks at the same two objects Deliver would tell, so points and velocities are filled
    /// whenever an enter is sent.
    /// </summary>
    static bool ListensToCollisions(ColliderState c)
    {
        var rb = c.Body?.Owner;
        return Listens(c.Owner, true) || (rb != null && rb.Owner != c.Owner && Listens(rb.Owner, true));
    }

    static bool Listens(SceneObject so, bool enter)
    {
        var comps = so.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.live && (enter ? b.Hooks.CollisionEnter : b.Hooks.CollisionExit)) return true;
        return false;
    }
}
