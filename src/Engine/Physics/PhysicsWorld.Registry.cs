using System.Numerics;
using Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>Which body each rigid body and collider lives on, and moving colliders between bodies.</summary>
internal static partial class PhysicsWorld
{
    static readonly Dictionary<ulong, ColliderState> shapes = new(1024);
    static readonly List<Collider> scratchColliders = new(64);
    static readonly List<ColliderState> scratchStates = new(64);

    static readonly Action<Arbiter> onBegin = a => OnContactEvent(a, true);
    static readonly Action<Arbiter> onEnd = a => OnContactEvent(a, false);

    static int nextSerial;
    static int nextOrder;

    static void StampOrder(ColliderState c)
    {
        if (c.OrderWorld == WorldVersion) return;
        c.OrderWorld = WorldVersion;
        c.Order = nextOrder++;
    }

    static void AddBody(PhysicsBody pb)
    {
        pb.Serial = nextSerial++;
        pb.Index = bodies.Count;
        bodies.Add(pb);
        pb.Body.BeginCollide += onBegin;
        pb.Body.EndCollide += onEnd;
    }

    /// <summary>Takes the body out of the step's list; the Jitter body stays in the world (see <see cref="ParkBody"/>).</summary>
    static void UnlistBody(PhysicsBody pb)
    {
        ClearQueryPose(pb);
        var last = bodies.Count - 1;
        var moved = bodies[last];
        bodies[pb.Index] = moved;
        moved.Index = pb.Index;
        bodies.RemoveAt(last);
        pb.Index = -1;
        pb.Body.BeginCollide -= onBegin;
        pb.Body.EndCollide -= onEnd;
    }

    /// <summary>
    /// Out of the simulation but kept, so an object disabled and enabled again (a pool's take-back and spawn)
    /// makes no new Jitter body. Its shapes must already be off it.
    /// </summary>
    static void ParkBody(PhysicsBody pb)
    {
        UnlistBody(pb);
        pb.Park();
    }

    /// <summary>Removes a parked body from the world for good (its owner is destroyed).</summary>
    static void ReleaseParked(PhysicsBody? pb)
    {
        if (pb == null || !pb.Reusable) return;
        pb.Parked = false;
        Runtime.FrameProbe.Mark("Physics registry");
        NoteBodyRemoved();   // its constraints go with it
        World.Remove(pb.Body);
        Runtime.FrameProbe.Mark(Runtime.FrameProbe.PhysicsLibrary);
    }

    internal static void DestroyRigidbody(Rigidbody rb)
    {
        ReleaseParked(rb.parked);
        rb.parked = null;
    }

    internal static void DestroyCollider(Collider collider)
    {
        var c = collider.sim;
        if (c == null) return;
        ReleaseParked(c.SpareBody);
        c.SpareBody = null;
        c.Spare = null;
    }

    internal static void AddRigidbody(Rigidbody rb)
    {
        if (rb.body != null) return;
        var t = rb.Transform;
        PhysicsBody pb;
        if (rb.parked is { Reusable: true } kept)
        {
            pb = kept;
            pb.Unpark(StepIndex);
        }
        else
        {
            var made = World.CreateRigidBody();
            made.Position = t.Position;
            made.Orientation = t.Rotation;
            pb = new PhysicsBody(made, rb, t) { SyncedVersion = t.Version, CreatedStep = StepIndex };
        }
        rb.parked = null;
        var jb = pb.Body;
        rb.body = pb;
        jb.AffectedByGravity = rb.useGravity;
        pb.ApplyMotionType();
        pb.ApplyConstraints();
        AddBody(pb);
        rb.TakePending(out var v, out var w, out pb.Forces);
        if (!rb.isKinematic)
        {
            jb.Velocity = v;
            jb.AngularVelocity = w;
        }

        // Colliders below that now belong to this body move over to it.
        scratchColliders.Clear();
        rb.Owner.GetComponentsInChildren(scratchColliders);
        foreach (var collider in scratchColliders)
        {
            var c = collider.sim;
            if (c == null || c.Body == null || c.Body == pb || !c.Enabled) continue;
            if (FindRigidbody(c) == rb) Rehome(c);
        }
        scratchColliders.Clear();
    }

    internal static void RemoveRigidbody(Rigidbody rb)
    {
        var pb = rb.body;
        if (pb == null) return;
        if (rb.isKinematic) rb.KeepPending(Vector3.Zero, Vector3.Zero, pb.Forces);
        else rb.KeepPending(pb.Body.Velocity, pb.Body.AngularVelocity, pb.Forces);
        rb.body = null;
        scratchStates.Clear();
        scratchStates.AddRange(pb.Colliders);
        foreach (var c in scratchStates)
        {
            var shape = Unhook(c);
            if (shape != null) pb.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }
        ParkBody(pb);
        rb.parked = pb;
        // Colliders still live fall to the next rigid body up, or become static.
        foreach (var c in scratchStates)
        {
            if (!c.Enabled) continue;
            Place(c);
            c.VerifyContacts = true;
        }
        scratchStates.Clear();
        verifyContacts = true;
    }

    internal static void AddCollider(Collider collider)
    {
        var c = collider.sim ??= new ColliderState(collider);
        if (c.Body != null) return;
        StampOrder(c);
        c.Enabled = true;
        c.Layer = c.Owner.Layer;
        Place(c);
    }

    internal static void RemoveCollider(Collider collider)
    {
        var c = collider.sim;
        if (c == null) return;
        c.Enabled = false;
        if (c.Body == null) return;
        DropPairs(c);
        Detach(c);
    }

    /// <summary>
    /// Forgets the collider's shape in the maps and returns it; the caller removes it from the Jitter body. The
    /// shape is kept as the collider's spare, taken up again when it is placed with the same settings and scale.
    /// </summary>
    static RigidBodyShape? Unhook(ColliderState c)
    {
        var pb = c.Body!;
        var shape = c.Shape;
        if (shape != null) shapes.Remove(shape.ShapeId);
        pb.Colliders.Remove(c);
        c.Shape = null;
        c.Body = null;
        c.Spare = shape;
        return shape;
    }

    /// <summary>Takes the collider off its body: a static body goes with it, a rigid body keeps the rest of its shapes.</summary>
    static void Detach(ColliderState c)
    {
        var pb = c.Body!;
        var shape = Unhook(c);
        if (shape != null) pb.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        if (pb.Owner == null)
        {
            // The static body was the collider's own: kept for it, unless it already keeps another.
            ParkBody(pb);
            if (c.SpareBody is { Reusable: true } other && other != pb) ReleaseParked(other);
            c.SpareBody = pb;
        }
        else pb.ApplyMass();
    }

    static void Rehome(ColliderState c)
    {
        Detach(c);
        Place(c);
        c.VerifyContacts = true;
        verifyContacts = true;
    }

    static Rigidbody? FindRigidbody(ColliderState c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.Owner.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.live && rb.body != null) return rb;
        }
        return null;
    }

    internal static ColliderState? ColliderOf(IDynamicTreeProxy? proxy) =>
        proxy is RigidBodyShape s && s.RigidBody?.Tag is PhysicsBody pb ? pb.ColliderFor(s) : null;
}
