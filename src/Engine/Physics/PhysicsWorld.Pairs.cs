using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>The pair tables: overlaps this layer finds, contacts Jitter2 makes, and when each pair begins and ends.</summary>
internal static partial class PhysicsWorld
{
    static readonly List<FoundPair> found = new(256);            // drained from the step's threads
    static readonly List<ContactEvent> contactEvents = new(256); // drained from the step's threads

    static readonly Dictionary<long, PairState> triggerPairs = new(256);
    static readonly Dictionary<long, PairState> touchPairs = new(256);   // contacts this layer finds
    static readonly Dictionary<long, PairState> contactPairs = new(1024); // contacts Jitter2 makes
    static readonly List<long> dropKeys = new(64);

    /// <summary>Ends the collider's pairs without telling anyone.</summary>
    static void DropPairs(ColliderState c)
    {
        DropPairs(triggerPairs, c);
        DropPairs(touchPairs, c);
        DropPairs(contactPairs, c);
    }

    static void DropPairs(Dictionary<long, PairState> table, ColliderState c)
    {
        if (table.Count == 0) return;
        dropKeys.Clear();
        foreach (var kv in table)
            if (kv.Value.A == c || kv.Value.B == c) dropKeys.Add(kv.Key);
        foreach (var k in dropKeys) table.Remove(k);
        dropKeys.Clear();
    }

    static long Key(ColliderState a, ColliderState b)
    {
        int lo = a.Id, hi = b.Id;
        if (lo > hi) (lo, hi) = (hi, lo);
        return ((long)lo << 32) | (uint)hi;
    }

    static readonly List<IDynamicTreeProxy> probeCandidates = new(64);

    /// <summary>
    /// Tests the pairs Jitter2 leaves alone at the poses the step reached. Every such pair has a side that is a
    /// trigger or on a kinematic or code-moved body (<see cref="Probes"/>), so only those sides ask the tree for what
    /// they touch: a heap of dynamic bodies, whose pairs Jitter2 handles, costs nothing here. A pair with two such
    /// sides is tested from the one made first.
    /// </summary>
    static void ProbePairs()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            var moves = MovesItself(pb);
            var cols = pb.Colliders;
            for (var k = 0; k < cols.Count; k++)
            {
                var c = cols[k];
                if (c.Shape is not { } shape || !c.Enabled || !(moves || c.IsTrigger)) continue;
                probeCandidates.Clear();
                var sink = new CandidateSink(probeCandidates);
                World.DynamicTree.Query(ref sink, shape.WorldBoundingBox);
                for (var n = 0; n < probeCandidates.Count; n++)
                {
                    var other = probeCandidates[n];
                    if (ReferenceEquals(other, shape)) continue;
                    if (ColliderOf(other) is { } oc && oc.Id < c.Id && Probes(oc)) continue;
                    ProbePair(shape, other);
                }
            }
        }
        probeCandidates.Clear();
    }

    /// <summary>A kinematic body or a static one code has moved: Jitter2 makes no contacts of its pairs with the still world.</summary>
    static bool MovesItself(PhysicsBody pb) => pb.Body.MotionType != MotionType.Dynamic && !pb.Fixed;

    static bool Probes(ColliderState c) => c.Shape != null && c.Enabled && c.Body != null && (c.IsTrigger || MovesItself(c.Body));

    readonly struct CandidateSink : ISink<IDynamicTreeProxy>
    {
        readonly List<IDynamicTreeProxy> list;
        public CandidateSink(List<IDynamicTreeProxy> list) => this.list = list;
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    static void ProbePair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        var verdict = PairFilter.Classify(a, b, out var ca, out var cb);
        if (verdict >= PairFilter.Verdict.Probe) Probe(ca!, cb!, (RigidBodyShape)a, (RigidBodyShape)b, verdict == PairFilter.Verdict.ProbeTrigger);
    }

    /// <summary>A trigger, kinematic or moved-static pair whose shapes overlap is recorded. Any thread.</summary>
    static void Probe(ColliderState ca, ColliderState cb, RigidBodyShape sa, RigidBodyShape sb, bool trigger)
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

        var first = hooks.Count;

        // Overlaps found by this layer.
        for (var i = 0; i < found.Count; i++)
        {
            var f = found[i];
            if (f.A.Order > f.B.Order && StableOrder)
            {
                // The earlier-made collider is told first, whichever side the tree offered first.
                (f.A, f.B) = (f.B, f.A);
                f.Normal = -f.Normal;
            }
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
                AddHook(h, 0);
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
            if (a.Order > b.Order && StableOrder) (a, b) = (b, a);   // contact points are matched to the sides by shape id at dispatch
            var key = Key(a, b);
            if (e.Begin)
            {
                ref var st = ref CollectionsMarshal.GetValueRefOrAddDefault(contactPairs, key, out var exists);
                if (exists) continue;
                st.A = a;
                st.B = b;
                // Contact points and velocities are read at dispatch, and only when someone listens.
                AddHook(new PendingHook { Kind = HookKind.CollisionEnter, A = a, B = b, Key1 = e.Key1, Key2 = e.Key2, FromJitter = true }, 3);
            }
            else
            {
                if (!contactPairs.Remove(key, out var st)) continue;
                AddHook(new PendingHook { Kind = HookKind.CollisionExit, A = st.A, B = st.B }, 3);
            }
        }
        contactEvents.Clear();

        if (verifyContacts) VerifyContacts();
        SortHooks(first);
    }

    /// <summary>
    /// Puts the step's hooks in an order the scene alone decides: Jitter2 lays out its pair table by the proxies'
    /// identity hash codes, so the tree's overlaps and its contacts come in an order that differs between processes
    /// (a replay would cut the train at another cabin). Phases keep their order; within one, pairs go by their
    /// colliders' order of making.
    /// </summary>
    /// <summary>Off only to measure the order's cost against the order Jitter2's tables give (benchmarks).</summary>
    internal static bool StableOrder = true;

    static void SortHooks(int first)
    {
        var n = hooks.Count - first;
        if (n < 2 || !StableOrder) return;
        var span = CollectionsMarshal.AsSpan(hooks).Slice(first, n);
        for (var i = 1; i < span.Length; i++)
        {
            if (HookOrder.Compare(span[i - 1], span[i]) <= 0) continue;
            span.Sort(byHookOrder);
            return;
        }
    }

    static void AddHook(in PendingHook hook, byte phase)
    {
        var h = hook;
        h.Phase = phase;
        int lo = h.A.Order, hi = h.B.Order;
        if (lo > hi) (lo, hi) = (hi, lo);
        h.PairOrder = ((long)lo << 32) | (uint)hi;
        h.Arrival = hooks.Count;
        hooks.Add(h);
    }

    // A cached delegate: sorting with a comparer object makes a delegate per call.
    static readonly Comparison<PendingHook> byHookOrder = (x, y) => HookOrder.Compare(x, y);

    static class HookOrder
    {
        public static int Compare(in PendingHook x, in PendingHook y)
        {
            if (x.Phase != y.Phase) return x.Phase < y.Phase ? -1 : 1;
            if (x.PairOrder != y.PairOrder) return x.PairOrder < y.PairOrder ? -1 : 1;
            return x.Arrival.CompareTo(y.Arrival);   // one pair's own hooks keep the order they happened in
        }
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
            AddHook(new PendingHook { Kind = trigger ? HookKind.TriggerExit : HookKind.CollisionExit, A = st.A, B = st.B }, trigger ? (byte)1 : (byte)2);
        }
    }

    static bool StillTouching(ColliderState a, ColliderState b, bool trigger)
    {
        if (a.Shape == null || b.Shape == null || !a.Enabled || !b.Enabled) return false;
        if (a.IsTrigger || b.IsTrigger) { if (!trigger) return false; }
        else if (trigger) return false;
        var ja = a.Shape.RigidBody;
        var jb = b.Shape.RigidBody;
        if (a.Body == null || b.Body == null || (a.Body.Fixed && b.Body.Fixed)) return false;  // two unmoved static colliders never meet
        if (ja.IsActive && jb.IsActive) return false;  // both awake and not offered: the boxes parted
        if (!Physics.LayersCollide(a.Layer, b.Layer) || a.Collider.Ignores(b.Collider)) return false;
        return NarrowPhase.Overlap(a.Shape, b.Shape, ja.Orientation, jb.Orientation, ja.Position, jb.Position);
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
                if (st.A.Shape != null && st.B.Shape != null
                    && (World.GetArbiter(st.A.Shape.ShapeId, st.B.Shape.ShapeId, out _) || World.GetArbiter(st.B.Shape.ShapeId, st.A.Shape.ShapeId, out _)))
                    continue;
                contactPairs.Remove(kv.Key);
                AddHook(new PendingHook { Kind = HookKind.CollisionExit, A = st.A, B = st.B }, 4);
            }
        }
        for (var i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            pb.Teleported = false;
            var cols = pb.Colliders;
            for (var k = 0; k < cols.Count; k++) cols[k].VerifyContacts = false;
        }
    }

    static bool NeedsVerify(ColliderState c) => c.VerifyContacts || (c.Body != null && c.Body.Teleported) || c.Shape == null;
}
