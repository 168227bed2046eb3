using System.Numerics;
using Engine.Core;
using Engine.Timing;
using Jitter2;

namespace Engine.Physics;

/// <summary>
/// The simulation behind <see cref="Rigidbody"/>, the colliders and <see cref="Physics"/>: one Jitter2 world,
/// stepped once per fixed step after the behaviours' FixedUpdate, then the trigger and collision hooks.
/// Jitter2 makes the contacts of pairs with a dynamic side; this layer finds the overlaps of triggers and of
/// kinematic or moved static colliders itself (in the broad-phase filter), and keeps each pair's state so an
/// enter is told once per pair and a pair of sleeping bodies is not taken for an exit.
/// </summary>
internal static partial class PhysicsWorld
{
    const float TeleportDistanceSq = 25f;       // a kinematic jump of more than 5 units a step is not a move
    const float PoseEpsilon = 1e-5f;

    internal static World World = null!;
    internal static int StepIndex;
    /// <summary>Counts the worlds made: a body kept from an earlier world is never reused.</summary>
    internal static int WorldVersion;

    static readonly List<PhysicsBody> bodies = new(512);
    static readonly PairFilter filter = new();
    static readonly ContactFilter contactFilter = new();
    static bool verifyContacts;

    static PhysicsWorld() => CreateWorld();

    static void CreateWorld()
    {
        WorldVersion++;
        World = new World { SubstepCount = 2, BroadPhaseFilter = filter, NarrowPhaseFilter = contactFilter, Gravity = Physics.DefaultGravity };
    }

    internal static void Reset()
    {
        foreach (var pb in bodies)
        {
            if (pb.Owner != null) pb.Owner.body = null;
            foreach (var c in pb.Colliders) { c.Body = null; c.Shape = null; c.Enabled = false; c.Collider.sim = null; }
        }
        bodies.Clear();
        presented.Clear();
        ConvexCollider.ForgetHulls();
        nextSerial = 0;
        nextOrder = 0;
        shapes.Clear();
        found.Clear();
        contactEvents.Clear();
        ThreadBuffer<FoundPair>.Clear();
        ThreadBuffer<ContactEvent>.Clear();
        triggerPairs.Clear();
        touchPairs.Clear();
        contactPairs.Clear();
        hooks.Clear();
        ResetSpawning();
        dispatching = false;
        verifyContacts = false;
        StepIndex = 0;
        syncedMoves = Transform.Moves;
        ClearQueryPoses();
        World.Dispose();
        Physics.ResetSettings();
        CreateWorld();
    }

    internal static void NoteTeleport() => verifyContacts = true;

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
        ClearQueryPoses();
        PreStep(dt);
        contactFilter.Prepare(dt, World.SubstepCount, Physics.maxSeparationSpeed);
        // Jitter2's regular order differs from one process to the next (not within one): a replay would drift.
        World.SolveMode = Physics.Multithreaded ? SolveMode.Regular : SolveMode.Deterministic;
        World.Step(dt, Physics.Multithreaded);
        Runtime.FrameProbe.Mark(Runtime.FrameProbe.PhysicsLibrary);
        SeparateSpawned(dt);
        ProbePairs();
        Runtime.FrameProbe.Mark("Physics pairs");
        PostStep();
        // The step's own write-back is what the world already holds: only moves made after it need a sync.
        syncedMoves = Transform.Moves;
        ProcessPairs();
        Runtime.FrameProbe.Mark("Physics contacts");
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
            pb.Waking = false;
            if (rb == null) DriveMovedStatic(pb, dt);
            else if (rb.isKinematic) DriveKinematic(pb, dt);
            else
            {
                if (t.Version != pb.SyncedVersion) pb.TeleportToTransform();
                NoteStepStart(pb);
                ApplyForces(pb, rb, dt);
                pb.ApplyDamping(rb, dt);
                pb.ApplySleep();
                pb.ApplyRollingResistance(dt);
                pb.StepStartVelocity = pb.Body.Data.Velocity;
            }
            var cols = pb.Colliders;
            for (var k = 0; k < cols.Count; k++)
            {
                var c = cols[k];
                var ct = c.Transform;
                c.Layer = ct.Owner.Layer;
                if (ct.Parent != c.PlacedParent)
                {
                    c.PlacedParent = ct.Parent;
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

    /// <summary>Kinematic and static bodies with a query pose from <see cref="SyncTransforms"/>.</summary>
    internal static readonly List<PhysicsBody> QueryPosed = new(32);

    /// <summary>
    /// Takes over moved transforms and changed collider settings now, for queries between steps. Dynamic bodies
    /// jump as they would at the step. Kinematic and code-moved colliders keep their simulated pose, so the
    /// next step still drives them (and pushes) as if no sync had happened; queries see them at their target.
    /// </summary>
    static int syncedMoves;

    /// <summary>A pose queries should see changed without a transform moving (a kinematic body's MovePosition).</summary>
    internal static void PosesMoved() => syncedMoves = Transform.Moves - 1;

    /// <summary>Before a query: syncs when a transform moved since the last step or sync (unless turned off).</summary>
    internal static void SyncBeforeQuery()
    {
        if (!Physics.autoSyncTransforms || Transform.Moves == syncedMoves || bodies.Count == 0) return;
        SyncTransforms();
    }

    internal static void SyncTransforms()
    {
        syncedMoves = Transform.Moves;
        for (var i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            var t = pb.Transform;
            var rb = pb.Owner;
            if (rb != null && !rb.isKinematic)
            {
                if (t.Version != pb.SyncedVersion) pb.TeleportToTransform();
            }
            else if (rb != null ? pb.HasMovePosition || pb.HasMoveRotation || t.Version != pb.SyncedVersion : t.Version != pb.SyncedVersion)
            {
                var pos = rb != null && pb.HasMovePosition ? pb.MovePosition : t.Position;
                var rot = rb != null && pb.HasMoveRotation ? pb.MoveRotation : t.Rotation;
                SetQueryPose(pb, pos, rot);
            }
            var cols = pb.Colliders;
            for (var k = 0; k < cols.Count; k++)
            {
                cols[k].Layer = cols[k].Owner.Layer;
                RefreshShape(cols[k], pb);
            }
        }
    }

    static void SetQueryPose(PhysicsBody pb, Vector3 pos, Quaternion rot)
    {
        var jb = pb.Body;
        if (Near(pos, jb.Position) && MathF.Abs(Quaternion.Dot(rot, jb.Orientation)) > 1 - PoseEpsilon)
        {
            ClearQueryPose(pb);
            return;
        }
        if (!pb.HasQueryPose) QueryPosed.Add(pb);
        pb.HasQueryPose = true;
        pb.QueryPosition = pos;
        pb.QueryRotation = Quaternion.Normalize(rot);
    }

    static void ClearQueryPose(PhysicsBody pb)
    {
        if (!pb.HasQueryPose) return;
        pb.HasQueryPose = false;
        QueryPosed.Remove(pb);
    }

    static void ClearQueryPoses()
    {
        for (var i = 0; i < QueryPosed.Count; i++) QueryPosed[i].HasQueryPose = false;
        QueryPosed.Clear();
    }
}
