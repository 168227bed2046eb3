using System.Numerics;
using Engine.Core;
using Engine.Timing;
using Jitter2.Dynamics;

namespace Engine.Physics;

internal static partial class PhysicsWorld
{
    static void DriveKinematic(PhysicsBody pb, float dt)
    {
        var (target, targetRot) = FrameTarget(pb);
        if (pb.HasMovePosition) target = pb.MovePosition;
        if (pb.HasMoveRotation) targetRot = pb.MoveRotation;
        DriveTo(pb, target, targetRot, dt);
    }

    /// <summary>
    /// How far behind its transform a body driven by it moves: one frame at 60 frames a second. The same at every
    /// frame rate, so steps see the same points of the path; at 30 the last half frame is carried on from the frame
    /// before, above 60 it is between frames.
    /// </summary>
    internal const double DriveLag = 1.0 / 60.0;

    /// <summary>
    /// First thing in a frame: each kinematic or moved static body notes its transform's pose as the last frame left
    /// it, at that frame's time, on the path its steps follow.
    /// </summary>
    internal static void TakeFramePoses()
    {
        var frameTime = Time.TimeSinceStart - Time.DeltaTime;
        for (var i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            if (pb.Owner is { isKinematic: false }) continue;
            var t = pb.Transform;
            if (pb.Fixed && t.Version == pb.SyncedVersion)
            {
                pb.PathCount = 0;   // never moved: its first move starts from where the world has it
                continue;
            }
            var path = pb.Path ??= new PathPose[PhysicsBody.PathLength];
            if (pb.PathCount == 0)
            {
                // Where the world has it, a frame before: a first move is a move from there.
                path[0] = new PathPose { Time = frameTime - Time.DeltaTime, Position = pb.Body.Position, Rotation = pb.Body.Orientation };
                pb.PathHead = 0;
                pb.PathCount = 1;
            }
            var head = path[pb.PathHead];
            var pose = t.Version == pb.FrameVersion ? head : new PathPose { Position = t.Position, Rotation = t.Rotation };
            pb.FrameVersion = t.Version;
            pose.Time = frameTime;
            if (frameTime <= head.Time)
            {
                path[pb.PathHead] = pose with { Time = head.Time };   // no time passed: the newer pose stands
                continue;
            }
            pb.PathHead = (pb.PathHead + 1) % PhysicsBody.PathLength;
            path[pb.PathHead] = pose;
            if (pb.PathCount < PhysicsBody.PathLength) pb.PathCount++;
        }
    }

    /// <summary>
    /// Where a body driven by its transform should be at the end of the running step: on its path,
    /// <see cref="DriveLag"/> behind the step's time. Moved again since this frame began (in a fixed update, a start),
    /// or stepped outside the frame's fixed steps, it goes straight to its transform; across a jump, to the far side.
    /// </summary>
    static (Vector3, Quaternion) FrameTarget(PhysicsBody pb)
    {
        var t = pb.Transform;
        // A step run by hand (Physics.Simulate) belongs to no frame: its bodies go to their transforms.
        if (!Time.InFixedStep || !pb.HasFramePoses || t.Version != pb.FrameVersion) return (t.Position, t.Rotation);
        var path = pb.Path!;
        var at = Time.FixedStepEndTime - DriveLag;
        var newer = path[pb.PathHead];
        if (pb.PathCount == 1) return (newer.Position, newer.Rotation);
        // The two poses around the time (or the newest two, carried on past the newest by at most the lag).
        var k = pb.PathHead;
        for (var n = 1; n < pb.PathCount; n++)
        {
            var j = (k + PhysicsBody.PathLength - 1) % PhysicsBody.PathLength;
            var older = path[j];
            if (older.Time <= at || n == pb.PathCount - 1)
            {
                if (Vector3.DistanceSquared(older.Position, newer.Position) > TeleportDistanceSq) return (newer.Position, newer.Rotation);
                var span = newer.Time - older.Time;
                var u = (float)Math.Clamp((at - older.Time) / span, 0, k == pb.PathHead ? 1 + DriveLag / span : 1);
                if (u == 1f) return (newer.Position, newer.Rotation);
                var rot = u <= 1f ? Quaternion.Slerp(older.Rotation, newer.Rotation, u) : Quaternion.Lerp(older.Rotation, newer.Rotation, u);
                return (Vector3.Lerp(older.Position, newer.Position, u), rot);
            }
            newer = older;
            k = j;
        }
        return (newer.Position, newer.Rotation);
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
            if (pb.CreatedStep == StepIndex - 1)
            {
                pb.TeleportToTransform();   // placed before its first step: not a move
                return;
            }
            pb.MovedStatic = true;
            pb.Body.MotionType = MotionType.Kinematic;
        }
        pb.SyncedVersion = t.Version;
        var (target, targetRot) = FrameTarget(pb);
        DriveTo(pb, target, targetRot, dt);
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
}
