using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Mathematics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Scene queries (sphere overlaps, ray casts) and the world's settings: gravity, the layer collision table,
/// whether queries see triggers. Query results go into the caller's buffers; nothing is allocated.
/// </summary>
public static class Physics
{
    public const int AllLayers = -1;
    public const int DefaultRaycastLayers = AllLayers;
    internal static readonly Vector3 DefaultGravity = new(0, -9.81f, 0);

    static readonly uint[] layerMasks = new uint[32];
    static readonly List<IDynamicTreeProxy> candidates = new(256);
    static readonly List<ColliderState> overlapHits = new(64);

    // A cached delegate: sorting with a comparer object makes a delegate per call.
    static readonly Comparison<ColliderState> byOrder = (x, y) => x.Order.CompareTo(y.Order);

    // Ray-cast state for the cached filters (queries run on the main thread only).
    static int rayMask;
    static bool rayTriggers;
    static RaycastHit[]? rayBuffer;
    static int rayCount;
    static Vector3 rayOrigin, rayDirection;
    static readonly DynamicTree.RayCastFilterPre rayPre = RayPre;
    static readonly DynamicTree.RayCastFilterPost rayPostNearest = RayPostNearest;
    static readonly DynamicTree.RayCastFilterPost rayPostAll = RayPostAll;

    static Physics() => ResetSettings();

    /// <summary>Whether overlap and ray queries report trigger colliders (default true).</summary>
    public static bool queriesHitTriggers = true;

    /// <summary>
    /// Queries see transforms where code has put them: when any transform moved since the last step or sync, a
    /// query runs <see cref="SyncTransforms"/> first (on by default). Turn off only where many queries between
    /// many moves cost too much; then queries see the last step's poses until synced by hand.
    /// </summary>
    public static bool autoSyncTransforms = true;

    /// <summary>
    /// The fastest that overlapping bodies are pushed apart, in units per second (default 2): bodies spawned
    /// inside each other part gently. Infinity leaves Jitter2's own push (a fifth of the depth per substep,
    /// many units a second for a deep overlap).
    /// </summary>
    public static float maxSeparationSpeed
    {
        get => separationSpeed;
        set => separationSpeed = value >= 0 ? value : 0;   // NaN and negatives: no push beyond the solver's slop
    }

    /// <summary>
    /// Per second, the spin a dynamic body loses while it touches something (default 1): a capsule or a ball
    /// on the ground rolls to a stop instead of rolling for ever. 0 turns it off.
    /// </summary>
    public static float rollingResistance
    {
        get => rolling;
        set => rolling = value > 0 && float.IsFinite(value) ? value : 0;
    }

    /// <summary>A dynamic body slower than this (units per second) and <see cref="sleepAngularThreshold"/> for <see cref="sleepTime"/> falls asleep (default 0.3).</summary>
    public static float sleepThreshold
    {
        get => sleepLinear;
        set { sleepLinear = Math.Max(0, float.IsFinite(value) ? value : 0); SleepVersion++; }
    }

    /// <summary>Spin in radians per second below which a dynamic body may fall asleep (default 0.3).</summary>
    public static float sleepAngularThreshold
    {
        get => sleepAngular;
        set { sleepAngular = Math.Max(0, float.IsFinite(value) ? value : 0); SleepVersion++; }
    }

    /// <summary>Seconds a dynamic body must stay below both thresholds to fall asleep (default 0.5, at most an hour).</summary>
    public static float sleepTime
    {
        get => sleepSeconds;
        set { sleepSeconds = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 3600); SleepVersion++; }
    }

    /// <summary>Contact and joint solver passes per substep (default 6); more is stiffer piles, at a cost.</summary>
    public static int solverIterations
    {
        get => PhysicsWorld.World.SolverIterations.solver;
        set => PhysicsWorld.World.SolverIterations = (Math.Clamp(value, 1, 64), PhysicsWorld.World.SolverIterations.relaxation);
    }

    /// <summary>Passes per substep that take out the velocity the solver added to push bodies apart (default 4).</summary>
    public static int relaxationIterations
    {
        get => PhysicsWorld.World.SolverIterations.relaxation;
        set => PhysicsWorld.World.SolverIterations = (PhysicsWorld.World.SolverIterations.solver, Math.Clamp(value, 0, 64));
    }

    internal const float DefaultMaxSeparationSpeed = 2f, DefaultRollingResistance = 1f;
    internal const float DefaultSleepThreshold = 0.3f, DefaultSleepTime = 0.5f;
    static float separationSpeed, rolling, sleepLinear, sleepAngular, sleepSeconds;
    /// <summary>Bumped when a sleep setting changes: bodies take the new values at the next step.</summary>
    internal static int SleepVersion;

    /// <summary>Steps the world on worker threads (faster; contact order then varies between runs).</summary>
    public static bool Multithreaded { get; set; }

    public static Vector3 gravity
    {
        get => PhysicsWorld.World.Gravity;
        set => PhysicsWorld.World.Gravity = value;
    }

    internal static void ResetSettings()
    {
        Array.Fill(layerMasks, uint.MaxValue);
        queriesHitTriggers = true;
        autoSyncTransforms = true;
        Multithreaded = false;
        separationSpeed = DefaultMaxSeparationSpeed;
        rolling = DefaultRollingResistance;
        sleepLinear = sleepAngular = DefaultSleepThreshold;
        sleepSeconds = DefaultSleepTime;
        SleepVersion++;
        // The solver passes live on the world, which a reset makes anew with Jitter2's defaults (6 and 4).
    }

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> ignore each other (no contacts, no triggers).</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(nameof(a), "Layers are 0 to 31.");
        if (ignore)
        {
            layerMasks[a] &= ~(1u << b);
            layerMasks[b] &= ~(1u << a);
        }
        else
        {
            layerMasks[a] |= 1u << b;
            layerMasks[b] |= 1u << a;
        }
    }

    public static bool GetIgnoreLayerCollision(int a, int b) => !LayersCollide(a, b);

    /// <summary>
    /// Whether two colliders ignore each other (no contacts, no triggers), whatever their layers: pieces of a
    /// broken object and the object's own collider, a carried item and its carrier. Takes effect at the next step.
    /// </summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (ReferenceEquals(a, b)) return;
        SetIgnored(a, b, ignore);
        SetIgnored(b, a, ignore);
    }

    public static bool GetIgnoreCollision(Collider a, Collider b) => a.Ignores(b);

    // Copy on write: the filter may be reading the old array on a worker thread.
    static void SetIgnored(Collider c, Collider other, bool ignore)
    {
        var list = c.ignored;
        var dead = 0;
        foreach (var x in list) if (!x.IsAlive) dead++;
        if (c.Ignores(other) == ignore && dead == 0) return;
        var next = new List<Collider>(list.Length + 1);
        foreach (var x in list) if (x.IsAlive && !ReferenceEquals(x, other)) next.Add(x);
        if (ignore) next.Add(other);
        c.ignored = next.ToArray();
    }

    internal static bool MeetsAllLayers(int layer) => layerMasks[layer & 31] == uint.MaxValue;

    internal static bool LayersCollide(int a, int b) => (layerMasks[a & 31] & (1u << (b & 31))) != 0;

    /// <summary>Runs one physics step of <paramref name="dt"/> seconds now, hooks included (tools and tests).</summary>
    public static void Simulate(float dt)
    {
        PhysicsWorld.Step(dt);
    }

    /// <summary>
    /// Makes queries see transforms moved and collider settings changed since the last step. Dynamic bodies jump
    /// there; kinematic bodies and colliders moved by code are seen there by queries while the simulation still
    /// drives them through the next step, so syncing never changes what the step does.
    /// </summary>
    public static void SyncTransforms()
    {
        PhysicsWorld.SyncTransforms();
    }

    /// <summary>
    /// Compiles the physics library's contact code ahead of play (once per process, in a scratch world), so the
    /// first contact of a level costs what every later one does. A host calls it before its first level.
    /// </summary>
    public static void WarmUp() => PhysicsWorld.WarmUp();

    static bool Accept(ColliderState? c, int layerMask, bool triggers) =>
        c != null && c.Enabled && (!c.IsTrigger || triggers) && (layerMask & (1 << c.Owner.Layer)) != 0;

    // ---- sphere overlap ----

    /// <summary>
    /// Fills <paramref name="results"/> with colliders touching the sphere and returns how many (at most the buffer's length).
    /// </summary>
    public static int OverlapSphere(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0) return 0;
        return Overlap(position, radius, results, layerMask);
    }

    /// <summary>Null <paramref name="results"/>: whether anything touches (1 or 0), stopping at the first.</summary>
    static int Overlap(Vector3 position, float radius, Collider[]? results, int layerMask)
    {
        if (!(radius >= 0)) return 0;
        PhysicsWorld.SyncBeforeQuery();
        var any = results == null;
        var world = PhysicsWorld.World;
        candidates.Clear();
        var sink = new ProxySink(candidates);
        var extent = new JVector(radius);
        var box = new JBoundingBox((JVector)position - extent, (JVector)position + extent);
        world.DynamicTree.Query(ref sink, box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var triggers = queriesHitTriggers;
        var hits = overlapHits;
        hits.Clear();
        for (var i = 0; i < candidates.Count && !(any && hits.Count > 0); i++)
        {
            if (candidates[i] is not RigidBodyShape shape) continue;
            var c = PhysicsWorld.ColliderOf(shape);
            if (!Accept(c, layerMask, triggers) || c!.Body!.HasQueryPose) continue;
            var body = shape.RigidBody;
            if (NarrowPhase.Overlap(sphere, shape, JQuaternion.Identity, body.Orientation, (JVector)position, body.Position))
                hits.Add(c);
        }
        candidates.Clear();
        // Bodies synced to a new pose since the step: tested where their transforms are.
        var posed = PhysicsWorld.QueryPosed;
        for (var i = 0; i < posed.Count && !(any && hits.Count > 0); i++)
        {
            var pb = posed[i];
            var cols = pb.Colliders;
            for (var k = 0; k < cols.Count; k++)
            {
                var c = cols[k];
                if (c.Shape == null || !Accept(c, layerMask, triggers)) continue;
                if (NarrowPhase.Overlap(sphere, c.Shape, JQuaternion.Identity, pb.QueryRotation, (JVector)position, pb.QueryPosition))
                    hits.Add(c);
            }
        }
        // The tree's order follows identity hash codes and its history: colliders in their order of making instead,
        // and the earliest made when the buffer is short, so a replay sees the same list.
        var span = CollectionsMarshal.AsSpan(hits);
        if (results == null)
        {
            hits.Clear();
            return span.Length > 0 ? 1 : 0;
        }
        if (span.Length > 1 && PhysicsWorld.StableOrder) span.Sort(byOrder);
        var count = Math.Min(span.Length, results.Length);
        for (var i = 0; i < count; i++) results[i] = span[i].Collider;
        hits.Clear();
        return count;
    }

    /// <summary>Whether any collider touches the sphere.</summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers)
    {
        return Overlap(position, radius, null, layerMask) > 0;
    }

    // ---- ray casts ----

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>; <paramref name="hit"/> is empty on a miss.
    /// Colliders that contain the origin are not hit.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        if (!BeginRay(origin, direction, layerMask, out var dir)) return false;
        var max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!(max > 0)) return false;
        var found = PhysicsWorld.World.DynamicTree.RayCast(origin, dir, max, rayPre, rayPostNearest, out var proxy, out var normal, out var lambda);
        var c = found ? PhysicsWorld.ColliderOf(proxy) : null;
        if (c == null) lambda = max;
        var posed = PhysicsWorld.QueryPosed;
        for (var i = 0; i < posed.Count; i++)
        {
            var cols = posed[i].Colliders;
            for (var k = 0; k < cols.Count; k++)
            {
                if (!RayPosed(cols[k], origin, dir, out var l, out var n) || l > lambda || (l == lambda && c != null && cols[k].Order > c.Order)) continue;
                c = cols[k];
                lambda = l;
                normal = n;
            }
        }
        if (c == null) return false;
        hit.point = origin + (Vector3)dir * lambda;
        hit.normal = normal;
        hit.distance = lambda;
        hit.collider = c.Collider;
        return true;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    public static int RaycastAll(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        RaycastAll(ray.Origin, ray.Direction, results, maxDistance, layerMask);

    /// <summary>
    /// Every hit along the ray within <paramref name="maxDistance"/>, nearest first, into <paramref name="results"/>;
    /// returns how many (at most the buffer's length: the nearest are kept).
    /// </summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !BeginRay(origin, direction, layerMask, out var dir)) return 0;
        var max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!(max > 0)) return 0;
        rayBuffer = results;
        rayCount = 0;
        rayOrigin = origin;
        rayDirection = dir;
        try
        {
            PhysicsWorld.World.DynamicTree.RayCast(origin, dir, max, rayPre, rayPostAll, out _, out _, out _);
            var posed = PhysicsWorld.QueryPosed;
            for (var i = 0; i < posed.Count; i++)
            {
                var cols = posed[i].Colliders;
                for (var k = 0; k < cols.Count; k++)
                    if (RayPosed(cols[k], origin, dir, out var l, out var n) && l < max) InsertHit(cols[k], l, n);
            }
            return rayCount;
        }
        finally { rayBuffer = null; }
    }

    static bool BeginRay(Vector3 origin, Vector3 direction, int layerMask, out JVector dir)
    {
        dir = default;
        var len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        PhysicsWorld.SyncBeforeQuery();
        dir = direction / len;
        rayMask = layerMask;
        rayTriggers = queriesHitTriggers;
        return true;
    }

    static bool RayPre(IDynamicTreeProxy proxy)
    {
        var c = PhysicsWorld.ColliderOf(proxy);
        return Accept(c, rayMask, rayTriggers) && !c!.Body!.HasQueryPose;
    }

    /// <summary>A ray against a collider of a body synced to a new pose; an origin inside it is no hit.</summary>
    static bool RayPosed(ColliderState c, Vector3 origin, JVector dir, out float lambda, out JVector normal)
    {
        lambda = 0;
        normal = default;
        if (c.Shape == null || !Accept(c, rayMask, rayTriggers)) return false;
        var pb = c.Body!;
        JQuaternion rot = pb.QueryRotation;
        JVector pos = pb.QueryPosition, o = origin;
        return NarrowPhase.RayCast(c.Shape, rot, pos, o, dir, out lambda, out normal) && (lambda > 0 || normal.LengthSquared() > 0);
    }

    // A ray that starts inside a shape reports lambda 0 with no normal: not a hit.
    static bool RayPostNearest(DynamicTree.RayCastResult result) => result.Lambda > 0 || result.Normal.LengthSquared() > 0;

    static bool RayPostAll(DynamicTree.RayCastResult result)
    {
        if (!RayPostNearest(result)) return false;
        var c = PhysicsWorld.ColliderOf(result.Entity);
        if (c != null) InsertHit(c, result.Lambda, result.Normal);
        return false;
    }

    static bool Before(float d, int order, in RaycastHit hit) =>
        d < hit.distance || (d == hit.distance && PhysicsWorld.StableOrder && order < (hit.collider!.sim?.Order ?? int.MaxValue));

    static void InsertHit(ColliderState c, float d, JVector normal)
    {
        var buffer = rayBuffer;
        if (buffer == null) return;
        // Insert sorted by distance, equal distances by order of making (not the tree's); when full, the farthest falls off.
        var n = rayCount;
        if (n == buffer.Length)
        {
            if (!Before(d, c.Order, buffer[n - 1])) return;
            n--;
        }
        var at = n;
        while (at > 0 && Before(d, c.Order, buffer[at - 1]))
        {
            buffer[at] = buffer[at - 1];
            at--;
        }
        buffer[at] = new RaycastHit { point = rayOrigin + rayDirection * d, normal = normal, distance = d, collider = c.Collider };
        rayCount = n + 1;
    }

    struct ProxySink : ISink<IDynamicTreeProxy>
    {
        readonly List<IDynamicTreeProxy> list;
        public ProxySink(List<IDynamicTreeProxy> list) => this.list = list;
        public readonly void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
