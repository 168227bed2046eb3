using System.Numerics;
using Engine.Core;
using Jitter2.Dynamics;

namespace Engine.Physics;

internal static partial class PhysicsWorld
{
    static void DriveKinematic(PhysicsBody pb, float dt)
    {
        var t = pb.Transform;
        var target = pb.HasMovePosition ? pb.MovePosition : t.Position;
        var targetRot = pb.HasMoveRotation ? pb.MoveRotation : t.Rotation;
        DriveTo(pb, target, targetRot, dt);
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
}
