using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Timing;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The simulation behind <see cref="Rigidbody"/>, the colliders and <see cref="Physics"/>: one Jitter2 world,
/// stepped once per fixed step after the behaviours' FixedUpdate, then the trigger and collision hooks.
/// Jitter2 makes the contacts of pairs with a dynamic side; this layer finds the overlaps of triggers and of
/// kinematic or moved static colliders itself (in the broad-phase filter), and keeps each pair's state so an
/// enter is told once per pair and a pair of sleeping bodies is not taken for an exit.
/// </summary>
internal static class PhysicsWorld
{
    const float TeleportDistanceSq = 25f;       // a kinematic jump of more than 5 units a step is not a move
    const float PoseEpsilon = 1e-5f;

    internal static World World = null!;
    internal static int StepIndex;

    static readonly List<PhysicsBody> bodies = new(512);
    static readonly Dictionary<ulong, Collider> shapes = new(1024);
    static readonly PairFilter filter = new();

    static readonly List<FoundPair> found = new(256);            // drained from the step's threads
    static readonly List<ContactEvent> contactEvents = new(256); // drained from the step's threads

    static readonly Dictionary<long, PairState> triggerPairs = new(256);
    static readonly Dictionary<long, PairState> touchPairs = new(256);   // contacts this layer finds
    static readonly Dictionary<long, PairState> contactPairs = new(1024); // contacts Jitter2 makes
    static readonly List<long> dropKeys = new(64);
    static readonly List<PendingHook> hooks = new(256);
    static readonly List<Collider> scratchColliders = new(64);
    static bool verifyContacts;

    static readonly Action<Arbiter> onBegin = a => OnContactEvent(a, true);
    static readonly Action<Arbiter> onEnd = a => OnContactEvent(a, false);

    static PhysicsWorld() => CreateWorld();

    static void CreateWorld()
    {
        World = new World { SubstepCount = 2, BroadPhaseFilter = filter, Gravity = Physics.DefaultGravity };
    }

    internal static void Reset()
    {
        foreach (var pb in bodies)
        {
            if (pb.Owner != null) pb.Owner.body = null;
            foreach (var c in pb.Colliders) { c.body = null; c.shape = null; c.simEnabled = false; }
        }
        bodies.Clear();
        shapes.Clear();
        found.Clear();
        contactEvents.Clear();
        ThreadBuffer<FoundPair>.Clear();
        ThreadBuffer<ContactEvent>.Clear();
        triggerPairs.Clear();
        touchPairs.Clear();
        contactPairs.Clear();
        hooks.Clear();
        dispatching = false;
        verifyContacts = false;
        StepIndex = 0;
        World.Dispose();
        Physics.ResetSettings();
        CreateWorld();
    }

    internal static void NoteTeleport() => verifyContacts = true;

    // ---- bodies and colliders ----

    static void AddBody(PhysicsBody pb)
    {
        pb.Index = bodies.Count;
        bodies.Add(pb);
        pb.Body.BeginCollide += onBegin;
        pb.Body.EndCollide += onEnd;
    }

    static void RemoveBody(PhysicsBody pb)
    {
        var last = bodies.Count - 1;
        var moved = bodies[last];
        bodies[pb.Index] = moved;
        moved.Index = pb.Index;
        bodies.RemoveAt(last);
        pb.Index = -1;
        pb.Body.BeginCollide -= onBegin;
        pb.Body.EndCollide -= onEnd;
        World.Remove(pb.Body);
    }

    internal static void AddRigidbody(Rigidbody rb)
    {
        if (rb.body != null) return;
        var t = rb.Transform;
        var jb = World.CreateRigidBody();
        jb.Position = t.Position;
        jb.Orientation = t.Rotation;
        var pb = new PhysicsBody(jb, rb, t) { SyncedVersion = t.Version };
        rb.body = pb;
        jb.AffectedByGravity = rb.useGravity;
        pb.ApplyMotionType();
        pb.ApplyConstraints();
        AddBody(pb);
        rb.TakePending(out var v, out var w);
        if (!rb.isKinematic)
        {
            jb.Velocity = v;
            jb.AngularVelocity = w;
        }

        // Colliders below that now belong to this body move over to it.
        scratchColliders.Clear();
        rb.Owner.GetComponentsInChildren(scratchColliders);
        foreach (var c in scratchColliders)
        {
            if (c.body == null || c.body == pb || !c.simEnabled) continue;
            if (FindRigidbody(c) == rb) Rehome(c);
        }
        scratchColliders.Clear();
    }

    internal static void RemoveRigidbody(Rigidbody rb)
    {
        var pb = rb.body;
        if (pb == null) return;
        if (!rb.isKinematic) rb.KeepPending(pb.Body.Velocity, pb.Body.AngularVelocity);
        rb.body = null;
        scratchColliders.Clear();
        scratchColliders.AddRange(pb.Colliders);
        foreach (var c in scratchColliders) Unhook(c);
        RemoveBody(pb);
        // Colliders still live fall to the next rigid body up, or become static.
        foreach (var c in scratchColliders)
        {
            if (!c.simEnabled) continue;
            Place(c);
            c.verifyContacts = true;
        }
        scratchColliders.Clear();
        verifyContacts = true;
    }

    internal static void AddCollider(Collider c)
    {
        if (c.body != null) return;
        c.tf = c.Transform;
        c.simEnabled = true;
        c.simLayer = c.Owner.Layer;
        Place(c);
    }

    internal static void RemoveCollider(Collider c)
    {
        c.simEnabled = false;
        if (c.body == null) return;
        DropPairs(c);
        Detach(c);
    }

    /// <summary>Forgets the collider's shape in the maps and returns it; the caller removes it from the Jitter body.</summary>
    static RigidBodyShape? Unhook(Collider c)
    {
        var pb = c.body!;
        var shape = c.shape;
        if (shape != null) shapes.Remove(shape.ShapeId);
        pb.Colliders.Remove(c);
        c.shape = null;
        c.body = null;
        return shape;
    }

    /// <summary>Takes the collider off its body: a static body goes with it, a rigid body keeps the rest of its shapes.</summary>
    static void Detach(Collider c)
    {
        var pb = c.body!;
        var shape = Unhook(c);
        if (pb.Owner == null) RemoveBody(pb);
        else
        {
            if (shape != null) pb.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            pb.ApplyMass();
        }
    }

    static void Rehome(Collider c)
    {
        Detach(c);
        Place(c);
        c.verifyContacts = true;
        verifyContacts = true;
    }

    static Rigidbody? FindRigidbody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.Owner.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.live && rb.body != null) return rb;
        }
        return null;
    }

    static void Place(Collider c)
    {
        var rb = FindRigidbody(c);
        PhysicsBody pb;
        if (rb != null) pb = rb.body!;
        else
        {
            var t = c.Transform;
            var jb = World.CreateRigidBody();
            jb.MotionType = MotionType.Static;
            jb.Position = t.Position;
            jb.Orientation = t.Rotation;
            pb = new PhysicsBody(jb, null, t) { SyncedVersion = t.Version };
            AddBody(pb);
        }
        AttachShape(c, pb);
    }

    static void AttachShape(Collider c, PhysicsBody pb, int index = -1)
    {
        ComputePose(c, pb, out var pos, out var rot, out var scale);
        var raw = c.BuildShape(scale);
        c.KeepSettings();
        RigidBodyShape shape = pos.LengthSquared() < PoseEpsilon * PoseEpsilon && MathF.Abs(rot.W) > 1 - PoseEpsilon
            ? raw
            : new TransformedShape(raw, pos, JMatrix.CreateFromQuaternion(rot));
        c.builtPosition = pos;
        c.builtRotation = rot;
        c.builtScale = scale;
        c.seenVersion = c.Transform.Version;
        c.placedParent = c.Transform.Parent;
        c.shape = shape;
        c.body = pb;
        if (index >= 0 && index <= pb.Colliders.Count) pb.Colliders.Insert(index, c);
        else pb.Colliders.Add(c);
        shapes[shape.ShapeId] = c;
        pb.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        pb.ApplyMass();
    }

    static void ComputePose(Collider c, PhysicsBody pb, out Vector3 pos, out Quaternion rot, out Vector3 scale)
    {
        var ct = c.Transform;
        var bt = pb.Transform;
        scale = ct.LossyScale;
        if (ct == bt)
        {
            pos = c.center * scale;
            rot = c.ShapeRotation;
        }
        else
        {
            var inv = Quaternion.Conjugate(bt.Rotation);
            pos = Vector3.Transform(ct.TransformPoint(c.center) - bt.Position, inv);
            rot = Quaternion.Normalize(inv * ct.Rotation * c.ShapeRotation);
        }
    }

    static void RefreshShape(Collider c, PhysicsBody pb)
    {
        var v = c.tf.Version;
        var settings = c.SettingsChanged();
        if (v == c.seenVersion && !settings) return;
        c.seenVersion = v;
        ComputePose(c, pb, out var pos, out var rot, out var scale);
        if (!settings && Near(pos, c.builtPosition) && Near(scale, c.builtScale)
            && MathF.Abs(Quaternion.Dot(rot, c.builtRotation)) > 1 - PoseEpsilon) return;
        if (!settings && Near(scale, c.builtScale) && c.shape is TransformedShape moved)
        {
            // A child collider that moved on its body: place the same shape anew.
            moved.Translation = pos;
            moved.Transformation = JMatrix.CreateFromQuaternion(rot);
            c.builtPosition = pos;
            c.builtRotation = rot;
            pb.ApplyMass();
            return;
        }
        var index = pb.Colliders.IndexOf(c);   // keep its place: the per-step loop is walking the list
        var old = Unhook(c);
        if (old != null) pb.Body.RemoveShape(old, MassInertiaUpdateMode.Preserve);
        AttachShape(c, pb, index);
        c.verifyContacts = true;
        verifyContacts = true;
    }

    static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < PoseEpsilon * PoseEpsilon;

    /// <summary>Ends the collider's pairs without telling anyone.</summary>
    static void DropPairs(Collider c)
    {
        DropPairs(triggerPairs, c);
        DropPairs(touchPairs, c);
        DropPairs(contactPairs, c);
    }

    static void DropPairs(Dictionary<long, PairState> table, Collider c)
    {
        if (table.Count == 0) return;
        dropKeys.Clear();
        foreach (var kv in table)
            if (kv.Value.A == c || kv.Value.B == c) dropKeys.Add(kv.Key);
        foreach (var k in dropKeys) table.Remove(k);
        dropKeys.Clear();
    }

    internal static Collider? ColliderOf(IDynamicTreeProxy? proxy) =>
        proxy is RigidBodyShape s && s.RigidBody?.Tag is PhysicsBody pb ? pb.ColliderFor(s) : null;

    // ---- the step ----

    internal static void FixedStep()
    {
        if (bodies.Count == 0) return;
        Step(Time.FixedDeltaTime);
    }

    /// <summary>One physics step of <paramref name="dt"/> seconds and its hooks.</summary>
    internal static void Step(float dt)
    {
        if (dt <= 0) return;
        StepIndex++;
        PreStep(dt);
        World.Step(dt, Physics.Multithreaded);
        PostStep();
        ProcessPairs();
        Dispatch();
    }

    /// <summary>Takes over transforms moved by code: static colliders and dynamic bodies jump, kinematic bodies move.</summary>
    static void PreStep(float dt)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            var t = pb.Transform;
            var rb = pb.Owner;
            if (rb == null) DriveMovedStatic(pb, dt);
            else if (rb.isKinematic) DriveKinematic(pb, rb, dt);
            else
            {
                if (t.Version != pb.SyncedVersion) pb.TeleportToTransform();
                ApplyForces(pb, rb, dt);
                pb.ApplyDamping(rb, dt);
                pb.StepStartVelocity = pb.Body.Data.Velocity;
            }
            var cols = pb.Colliders;
            for (var k = 0; k < cols.Count; k++)
            {
                var c = cols[k];
                var ct = c.tf;
                c.simLayer = ct.Owner.Layer;
                if (ct.Parent != c.placedParent)
                {
                    c.placedParent = ct.Parent;
                    if (FindRigidbody(c) != pb.Owner)
                    {
                        Rehome(c);   // re-parented under another rigid body, or away from its own
                        k--;
                        continue;
                    }
                }
                RefreshShape(c, pb);
            }
            if (pb.Index < 0) { i--; continue; }  // a static body whose collider moved away is gone
            pb.RefreshFlags();
        }
    }

    /// <summary>Takes over moved transforms and changed collider settings now, for queries between steps.</summary>
    internal static void SyncTransforms()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            if (pb.Owner == null || !pb.Owner.isKinematic)
            {
                if (pb.Transform.Version != pb.SyncedVersion) pb.TeleportToTransform();
            }
            var cols = pb.Colliders;
            for (var k = 0; k < cols.Count; k++)
            {
                cols[k].simLayer = cols[k].Owner.Layer;
                RefreshShape(cols[k], pb);
            }
        }
    }

    static void DriveKinematic(PhysicsBody pb, Rigidbody rb, float dt)
    {
        var t = pb.Transform;
        var target = rb.hasMovePosition ? rb.movePosition : t.Position;
        var targetRot = rb.hasMoveRotation ? rb.moveRotation : t.Rotation;
        DriveTo(pb, target, targetRot, dt);
        rb.kinematicVelocity = pb.DriveVelocity;
        rb.kinematicAngularVelocity = pb.DriveAngularVelocity;
    }

    /// <summary>
    /// A static collider whose transform code moves is simulated as kinematic from its first move on, so it
    /// pushes dynamic bodies out of its way (and keeps their contacts) instead of jumping into them.
    /// </summary>
    static void DriveMovedStatic(PhysicsBody pb, float dt)
    {
        var t = pb.Transform;
        if (!pb.MovedStatic)
        {
            if (t.Version == pb.SyncedVersion) return;
            pb.MovedStatic = true;
            pb.Body.MotionType = MotionType.Kinematic;
        }
        pb.SyncedVersion = t.Version;
        DriveTo(pb, t.Position, t.Rotation, dt);
    }

    /// <summary>Gives a kinematic body the velocities that reach the target pose in one step; a large jump is a teleport.</summary>
    static void DriveTo(PhysicsBody pb, Vector3 target, Quaternion targetRot, float dt)
    {
        var jb = pb.Body;
        Vector3 current = jb.Position;
        var d = target - current;
        var v = Vector3.Zero;
        if (d.LengthSquared() > TeleportDistanceSq)
        {
            jb.Position = target;
            pb.Teleported = true;
            verifyContacts = true;
        }
        else v = d / dt;
        if (v != Vector3.Zero || pb.DriveVelocity != Vector3.Zero) jb.Velocity = v;
        pb.DriveVelocity = v;

        Quaternion currentRot = jb.Orientation;
        var dq = targetRot * Quaternion.Conjugate(currentRot);
        if (dq.W < 0) dq = Quaternion.Negate(dq);
        var sinHalf = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
        var w = Vector3.Zero;
        if (sinHalf > 1e-7f)
        {
            var angle = 2 * MathF.Atan2(sinHalf, dq.W);
            if (angle > MathF.PI / 2)
            {
                jb.Orientation = targetRot;
                pb.Teleported = true;
                verifyContacts = true;
            }
            else w = new Vector3(dq.X, dq.Y, dq.Z) * (angle / (sinHalf * dt));
        }
        if (w != Vector3.Zero || pb.DriveAngularVelocity != Vector3.Zero) jb.AngularVelocity = w;
        pb.DriveAngularVelocity = w;
    }

    static void ApplyForces(PhysicsBody pb, Rigidbody rb, float dt)
    {
        if (rb.forceSum != Vector3.Zero || rb.accelSum != Vector3.Zero)
        {
            var dv = (rb.forceSum / rb.mass + rb.accelSum) * dt;
            pb.Body.Velocity = pb.Body.Velocity + (JVector)dv;
            rb.forceSum = rb.accelSum = Vector3.Zero;
        }
        if (rb.torqueSum != Vector3.Zero || rb.angularAccelSum != Vector3.Zero)
        {
            var dw = (rb.ApplyInverseInertia(rb.torqueSum) + rb.angularAccelSum) * dt;
            pb.Body.AngularVelocity = pb.Body.AngularVelocity + (JVector)dw;
            rb.torqueSum = rb.angularAccelSum = Vector3.Zero;
        }
    }

    /// <summary>
    /// Writes the simulated poses back to the transforms. Bodies under another transform are written after the
    /// roots, shallow before deep, so a body nested under another body keeps the pose it was simulated to.
    /// </summary>
    static void PostStep()
    {
        nested.Clear();
        for (var i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            var rb = pb.Owner;
            if (rb == null) continue;
            if (rb.isKinematic ? !rb.hasMovePosition && !rb.hasMoveRotation : !pb.Body.IsActive) continue;
            if (pb.Transform.Parent != null)
            {
                nested.Add(pb);
                continue;
            }
            WriteBack(pb, rb);
        }
        if (nested.Count == 0) return;
        for (var i = 0; i < nested.Count; i++) nested[i].Depth = DepthOf(nested[i].Transform);
        for (var i = 1; i < nested.Count; i++)
        {
            var x = nested[i];
            var j = i - 1;
            while (j >= 0 && nested[j].Depth > x.Depth) { nested[j + 1] = nested[j]; j--; }
            nested[j + 1] = x;
        }
        for (var i = 0; i < nested.Count; i++) WriteBack(nested[i], nested[i].Owner!);
        nested.Clear();
    }

    static readonly List<PhysicsBody> nested = new(16);

    static int DepthOf(Transform t)
    {
        var d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    static void WriteBack(PhysicsBody pb, Rigidbody rb)
    {
        var t = pb.Transform;
        if (rb.isKinematic)
        {
            if (rb.hasMovePosition) t.Position = rb.movePosition;
            if (rb.hasMoveRotation) t.Rotation = rb.moveRotation;
            rb.hasMovePosition = rb.hasMoveRotation = false;
        }
        else
        {
            ref var data = ref pb.Body.Data;
            if (t.Parent == null) t.SetLocalPositionAndRotation(data.Position, data.Orientation);
            else t.SetPositionAndRotation(data.Position, data.Orientation);
        }
        var v = t.Version;
        pb.SyncedVersion = v;
        var cols = pb.Colliders;
        for (var k = 0; k < cols.Count; k++)
            if (cols[k].tf == t) cols[k].seenVersion = v;
    }

    // ---- pairs ----

    static long Key(Collider a, Collider b)
    {
        int lo = a.colliderId, hi = b.colliderId;
        if (lo > hi) (lo, hi) = (hi, lo);
        return ((long)lo << 32) | (uint)hi;
    }

    /// <summary>Broad-phase filter: a trigger, kinematic or moved-static pair whose shapes overlap. Any thread.</summary>
    internal static void Probe(Collider ca, Collider cb, RigidBodyShape sa, RigidBodyShape sb, bool trigger)
    {
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        JQuaternion oa = ba.Orientation, ob = bb.Orientation;
        JVector pa = ba.Position, pbPos = bb.Position;
        var rec = new FoundPair { A = ca, B = cb, Trigger = trigger };
        if (trigger)
        {
            if (!NarrowPhase.Overlap(sa, sb, oa, ob, pa, pbPos)) return;
        }
        else
        {
            if (!NarrowPhase.Collision(sa, sb, oa, ob, pa, pbPos, out var pointA, out var pointB, out var normal, out var penetration)) return;
            rec.Point = (Vector3)(pointA + pointB) * 0.5f;
            rec.Normal = normal;
            rec.Separation = -penetration;
        }
        ThreadBuffer<FoundPair>.Add(rec);
    }

    static void OnContactEvent(Arbiter arbiter, bool begin)
    {
        ref var cd = ref arbiter.Handle.Data;
        var e = new ContactEvent { Key1 = cd.Key.Key1, Key2 = cd.Key.Key2, Begin = begin };
        ThreadBuffer<ContactEvent>.Add(e);
    }

    static void ProcessPairs()
    {
        var step = StepIndex;
        ThreadBuffer<FoundPair>.DrainInto(found);
        ThreadBuffer<ContactEvent>.DrainInto(contactEvents);

        // Overlaps found by this layer.
        for (var i = 0; i < found.Count; i++)
        {
            var f = found[i];
            var table = f.Trigger ? triggerPairs : touchPairs;
            ref var st = ref CollectionsMarshal.GetValueRefOrAddDefault(table, Key(f.A, f.B), out var exists);
            if (!exists)
            {
                st.A = f.A;
                st.B = f.B;
                var h = new PendingHook { Kind = f.Trigger ? HookKind.TriggerEnter : HookKind.CollisionEnter, A = f.A, B = f.B };
                if (!f.Trigger)
                {
                    // Jitter2's normal points from A to B; the receiver A is told the direction towards itself.
                    h.PointCount = 1;
                    h.P0 = new ContactPoint(f.Point, -f.Normal, f.Separation);
                }
                hooks.Add(h);
            }
            st.Seen = step;
        }
        found.Clear();
        Sweep(triggerPairs, true, step);
        Sweep(touchPairs, false, step);

        // Contacts made by Jitter2.
        for (var i = 0; i < contactEvents.Count; i++)
        {
            var e = contactEvents[i];
            if (!shapes.TryGetValue(e.Key1, out var a) || !shapes.TryGetValue(e.Key2, out var b)) continue;
            var key = Key(a, b);
            if (e.Begin)
            {
                ref var st = ref CollectionsMarshal.GetValueRefOrAddDefault(contactPairs, key, out var exists);
                if (exists) continue;
                st.A = a;
                st.B = b;
                // Contact points and velocities are read at dispatch, and only when someone listens.
                hooks.Add(new PendingHook { Kind = HookKind.CollisionEnter, A = a, B = b, Key1 = e.Key1, Key2 = e.Key2, FromJitter = true });
            }
            else
            {
                if (!contactPairs.Remove(key, out var st)) continue;
                hooks.Add(new PendingHook { Kind = HookKind.CollisionExit, A = st.A, B = st.B });
            }
        }
        contactEvents.Clear();

        if (verifyContacts) VerifyContacts();
    }

    /// <summary>Pairs not offered this step: gone, unless a side sleeps (then the overlap is tested here).</summary>
    static void Sweep(Dictionary<long, PairState> table, bool trigger, int step)
    {
        if (table.Count == 0) return;
        foreach (var kv in table)
        {
            var st = kv.Value;
            if (st.Seen == step) continue;
            if (StillTouching(st.A, st.B, trigger))
            {
                CollectionsMarshal.GetValueRefOrNullRef(table, kv.Key).Seen = step;
                continue;
            }
            table.Remove(kv.Key);
            hooks.Add(new PendingHook { Kind = trigger ? HookKind.TriggerExit : HookKind.CollisionExit, A = st.A, B = st.B });
        }
    }

    static bool StillTouching(Collider a, Collider b, bool trigger)
    {
        if (a.shape == null || b.shape == null || !a.simEnabled || !b.simEnabled) return false;
        if (a.isTrigger || b.isTrigger) { if (!trigger) return false; }
        else if (trigger) return false;
        var ja = a.shape.RigidBody;
        var jb = b.shape.RigidBody;
        if (a.body?.Owner == null && b.body?.Owner == null) return false;  // two static colliders never meet
        if (ja.IsActive && jb.IsActive) return false;  // both awake and not offered: the boxes parted
        if (!Physics.LayersCollide(a.simLayer, b.simLayer)) return false;
        return NarrowPhase.Overlap(a.shape, b.shape, ja.Orientation, jb.Orientation, ja.Position, jb.Position);
    }

    /// <summary>Shapes that jumped or were rebuilt lose Jitter2's contact without an end event: check those pairs.</summary>
    static void VerifyContacts()
    {
        verifyContacts = false;
        if (contactPairs.Count > 0)
        {
            foreach (var kv in contactPairs)
            {
                var st = kv.Value;
                if (!NeedsVerify(st.A) && !NeedsVerify(st.B)) continue;
                if (st.A.shape != null && st.B.shape != null
                    && (World.GetArbiter(st.A.shape.ShapeId, st.B.shape.ShapeId, out _) || World.GetArbiter(st.B.shape.ShapeId, st.A.shape.ShapeId, out _)))
                    continue;
                contactPairs.Remove(kv.Key);
                hooks.Add(new PendingHook { Kind = HookKind.CollisionExit, A = st.A, B = st.B });
            }
        }
        for (var i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            pb.Teleported = false;
            var cols = pb.Colliders;
            for (var k = 0; k < cols.Count; k++) cols[k].verifyContacts = false;
        }
    }

    static bool NeedsVerify(Collider c) => c.verifyContacts || (c.body != null && c.body.Teleported) || c.shape == null;

    static void FillContacts(ref PendingHook h, ulong key1, ulong key2)
    {
        if (!World.GetArbiter(key1, key2, out var arbiter)) return;
        ref var cd = ref arbiter.Handle.Data;
        // The receiver A must be told a normal that points towards itself.
        var aIsFirst = h.A.shape != null && h.A.shape.ShapeId == key1;
        var p1 = cd.Body1.Data.Position;
        var mask = cd.UsageMask;
        var n = 0;
        Span<ContactPoint> tmp = stackalloc ContactPoint[4];
        if ((mask & ContactData.MaskContact0) != 0) tmp[n++] = Point(cd.Contact0, p1, aIsFirst);
        if ((mask & ContactData.MaskContact1) != 0) tmp[n++] = Point(cd.Contact1, p1, aIsFirst);
        if ((mask & ContactData.MaskContact2) != 0) tmp[n++] = Point(cd.Contact2, p1, aIsFirst);
        if ((mask & ContactData.MaskContact3) != 0) tmp[n++] = Point(cd.Contact3, p1, aIsFirst);
        h.PointCount = n;
        if (n > 0) h.P0 = tmp[0];
        if (n > 1) h.P1 = tmp[1];
        if (n > 2) h.P2 = tmp[2];
        if (n > 3) h.P3 = tmp[3];
    }

    static ContactPoint Point(in ContactData.Contact c, JVector body1Position, bool receiverIsFirst)
    {
        Vector3 normal = c.Normal;
        Vector3 point = body1Position + c.RelativePosition1;
        return new ContactPoint(point, receiverIsFirst ? -normal : normal, 0f);
    }

    static void FillVelocities(ref PendingHook h)
    {
        h.VelA = VelocityOf(h.A);
        h.VelB = VelocityOf(h.B);
    }

    static Vector3 VelocityOf(Collider c)
    {
        var pb = c.body;
        if (pb == null) return Vector3.Zero;
        if (pb.Owner == null) return pb.DriveVelocity;
        return pb.Owner.isKinematic ? pb.Owner.kinematicVelocity : pb.StepStartVelocity;
    }

    // ---- hooks ----

    static bool dispatching;

    static void Dispatch()
    {
        if (hooks.Count == 0 || dispatching) return;   // a hook that steps the world leaves its hooks to this loop
        dispatching = true;
        try { DispatchAll(); }
        finally
        {
            hooks.Clear();
            dispatching = false;
        }
    }

    static void DispatchAll()
    {
        for (var i = 0; i < hooks.Count; i++)
        {
            var h = hooks[i];
            if (!Deliverable(h.A) || !Deliverable(h.B)) continue;
            if (h.Kind == HookKind.CollisionEnter && (ListensToCollisions(h.A) || ListensToCollisions(h.B)))
            {
                if (h.FromJitter) FillContacts(ref h, h.Key1, h.Key2);
                FillVelocities(ref h);
            }
            Deliver(h, h.A, h.B, 1f);
            if (Receivable(h.B)) Deliver(h, h.B, h.A, -1f);
        }
    }

    static bool Deliverable(Collider c) => c.simEnabled && Receivable(c);

    static bool Receivable(Collider c) => !c.destroyed && !c.destroyPending && !c.Owner.destroyed && !c.Owner.destroyPending;

    static void Deliver(in PendingHook h, Collider receiver, Collider other, float sign)
    {
        var so = receiver.Owner;
        var rbObject = receiver.attachedRigidbody?.Owner;
        if (rbObject == so) rbObject = null;
        switch (h.Kind)
        {
            case HookKind.TriggerEnter:
                Lifecycle.SendTriggerEnter(so, other);
                if (rbObject != null) Lifecycle.SendTriggerEnter(rbObject, other);
                break;
            case HookKind.TriggerExit:
                Lifecycle.SendTriggerExit(so, other);
                if (rbObject != null) Lifecycle.SendTriggerExit(rbObject, other);
                break;
            default:
                var enter = h.Kind == HookKind.CollisionEnter;
                if (!Listens(so, enter) && (rbObject == null || !Listens(rbObject, enter))) return;
                var collision = new Collision { Collider = other };
                if (enter)
                {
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

    static bool ListensToCollisions(Collider c)
    {
        var rb = c.attachedRigidbody;
        return Listens(c.Owner, true) || (rb != null && rb.Owner != c.Owner && Listens(rb.Owner, true));
    }

    static bool Listens(SceneObject so, bool enter)
    {
        var comps = so.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.live && (enter ? b.Hooks.CollisionEnter : b.Hooks.CollisionExit)) return true;
        return false;
    }

    // ---- records ----

    enum HookKind : byte { TriggerEnter, TriggerExit, CollisionEnter, CollisionExit }

    internal struct FoundPair
    {
        public Collider A, B;
        public bool Trigger;
        public Vector3 Point, Normal;
        public float Separation;
    }

    internal struct ContactEvent
    {
        public ulong Key1, Key2;
        public bool Begin;
    }

    struct PairState
    {
        public Collider A, B;
        public int Seen;
    }

    struct PendingHook
    {
        public HookKind Kind;
        public Collider A, B;
        public int PointCount;
        public ContactPoint P0, P1, P2, P3;
        public Vector3 VelA, VelB;
        public ulong Key1, Key2;
        public bool FromJitter;
    }
}
