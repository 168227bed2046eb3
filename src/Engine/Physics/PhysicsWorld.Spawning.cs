using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Calm spawning: a dynamic body that starts inside another dynamic body is parted from it by this layer, at no
/// more than <see cref="Physics.maxSeparationSpeed"/>, until the two only graze; Jitter2 takes the pair from there.
/// Jitter2's own answer to a deep overlap costs tens of microseconds a pair (its depth search crawls over round
/// shapes) and throws the bodies apart at many units a second, so a burst of bodies from one point used to
/// cost many frames and scatter them across the level.
/// </summary>
internal static partial class PhysicsWorld
{
    /// <summary>
    /// How deep two stand-ins must overlap for this layer to part them: Jitter2's cost climbs steeply past a few
    /// hundredths (0.05 deep costs about twice a graze), and small shapes use half their radius.
    /// </summary>
    const float DeepDepth = 0.05f, DeepShare = 0.5f;

    static readonly List<PhysicsBody> spawning = new(64);
    static readonly List<SpawnPair> spawnPairs = new(256);
    static readonly Comparison<SpawnPair> bySerial = (x, y) => x.Order != y.Order ? x.Order.CompareTo(y.Order) : x.Key.CompareTo(y.Key);

    internal struct SpawnPair
    {
        public PhysicsBody A, B;
        public Vector3 Normal;   // from A towards B
        public float Depth;
        public long Order;   // the pair by the bodies' order of making
        public long Key;     // then by its colliders, for bodies of several
    }

    /// <summary>The body has just become dynamic: deep overlaps with other dynamic bodies are parted gently.</summary>
    internal static void BeginSpawn(PhysicsBody pb)
    {
        if (pb.Spawning) return;
        pb.Spawning = true;
        spawning.Add(pb);
    }

    /// <summary>
    /// For the broad-phase filter (any thread), given two dynamic bodies one of which is spawning: true, and the
    /// pair noted for parting, when their stand-ins overlap deeply and Jitter2 has no contact for them yet.
    /// </summary>
    internal static bool TakeDeepSpawnPair(PhysicsBody pa, PhysicsBody pb, ColliderState? ca, ColliderState? cb)
    {
        if (ca == null || cb == null || ca.CoreRadius <= 0 || cb.CoreRadius <= 0) return false;
        var ja = pa.Body;
        var jb = pb.Body;
        Quaternion qa = ja.Orientation, qb = jb.Orientation;
        Vector3 xa = ja.Position, xb = jb.Position;
        ClosestOnSegments(xa + Vector3.Transform(ca.CoreA, qa), xa + Vector3.Transform(ca.CoreB, qa),
            xb + Vector3.Transform(cb.CoreA, qb), xb + Vector3.Transform(cb.CoreB, qb), out var onA, out var onB);
        var d = onB - onA;
        var dist = d.Length();
        var depth = ca.CoreRadius + cb.CoreRadius - dist;
        if (depth <= MathF.Min(DeepDepth, DeepShare * MathF.Min(ca.CoreRadius, cb.CoreRadius))) return false;
        var key = Key(ca, cb);
        if (contactPairs.ContainsKey(key)) return false;   // already touching in Jitter2: stays there
        Vector3 normal;
        if (dist > 1e-5f) normal = d / dist;
        else normal = BornTogether(pa, pb);
        int lo = pa.Serial, hi = pb.Serial;
        if (lo > hi) (lo, hi) = (hi, lo);
        ThreadBuffer<SpawnPair>.Add(new SpawnPair { A = pa, B = pb, Normal = normal, Depth = depth, Order = ((long)lo << 32) | (uint)hi, Key = key });
        return true;
    }

    /// <summary>
    /// Sends each body of the step's deep pairs away from the bodies it is inside, at the cap: a body's own speed
    /// along the way out, not the pair's, so a crowd spreads from its edge at that speed instead of every layer
    /// adding to the next one's. Bodies with no deep pair left become ordinary.
    /// </summary>
    static void SeparateSpawned(float dt)
    {
        if (spawning.Count == 0) return;
        ThreadBuffer<SpawnPair>.DrainInto(spawnPairs);
        // In the order of the bodies' making: the broad phase's order varies from run to run, and the sums with it.
        if (spawnPairs.Count > 1) spawnPairs.Sort(bySerial);
        var step = StepIndex;
        for (var i = 0; i < spawnPairs.Count; i++)
        {
            var p = spawnPairs[i];
            Away(p.A, -p.Normal, p.Depth, step);
            Away(p.B, p.Normal, p.Depth, step);
        }
        spawnPairs.Clear();
        var cap = Physics.maxSeparationSpeed;
        for (var i = 0; i < pushed.Count; i++)
        {
            var pb = pushed[i];
            var push = pb.Push;
            pb.Push = Vector3.Zero;
            var len = push.Length();
            if (!(len > 1e-6f)) continue;   // held from every side alike: waits for its neighbours to leave
            var dir = push / len;
            var speed = MathF.Min(cap, pb.PushDepth / dt);
            var jb = pb.Body;
            Vector3 v = jb.Velocity;
            var along = Vector3.Dot(v, dir);
            if (along < speed)
            {
                // Out at the cap, and never faster than the cap or than the body already went.
                var next = v + dir * (speed - along);
                var limit = MathF.Max(speed, v.Length());
                var len2 = next.LengthSquared();
                if (len2 > limit * limit) next *= limit / MathF.Sqrt(len2);
                jb.Velocity = next;
            }
            if (!jb.IsActive) jb.SetActivationState(true);
        }
        pushed.Clear();
        for (var i = spawning.Count - 1; i >= 0; i--)
        {
            var pb = spawning[i];
            if (pb.Index >= 0 && pb.DeepStep == step) continue;
            pb.Spawning = false;
            spawning[i] = spawning[^1];
            spawning.RemoveAt(spawning.Count - 1);
        }
    }

    static readonly List<PhysicsBody> pushed = new(128);

    static void Away(PhysicsBody pb, Vector3 dir, float depth, int step)
    {
        if (pb.DeepStep != step)
        {
            pb.DeepStep = step;
            pb.PushDepth = 0;
            pushed.Add(pb);
        }
        pb.Push += dir * depth;
        pb.PushDepth = MathF.Max(pb.PushDepth, depth);
    }

    static void ResetSpawning()
    {
        foreach (var pb in spawning) pb.Spawning = false;
        spawning.Clear();
        spawnPairs.Clear();
        foreach (var pb in pushed) pb.Push = Vector3.Zero;
        pushed.Clear();
        ThreadBuffer<SpawnPair>.Clear();
    }

    /// <summary>Closest points of segments p0–p1 and q0–q1 (either may be a point).</summary>
    internal static void ClosestOnSegments(Vector3 p0, Vector3 p1, Vector3 q0, Vector3 q1, out Vector3 onP, out Vector3 onQ)
    {
        var d1 = p1 - p0;
        var d2 = q1 - q0;
        var r = p0 - q0;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        if (a <= eps && e <= eps) { s = t = 0; }
        else if (a <= eps) { s = 0; t = Math.Clamp(f / e, 0, 1); }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= eps) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // Parallel segments: any s will do; the middle keeps side-by-side capsules' normal level.
                s = denom > eps * a * e ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0.5f;
                t = (b * s + f) / e;
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0, 1); }
            }
        }
        onP = p0 + d1 * s;
        onQ = q0 + d2 * t;
    }
}
