/*
 * Puts colliders on bodies and keeps their Jitter2 shapes in line with transform and settings.
 * Place chooses the body, and AttachShape computes the pose relative to it, reuses or builds the
 * shape, and registers it. PreStep and SyncTransforms call RefreshShape for each listed collider,
 * which does the least work that fits the change: nothing, a new offset, or taking the shape off
 * and attaching again. The Built values on the collider record what its shape was last made from,
 * and those checks compare against them.
 */
using System.Numerics;
using Engine.Core;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Building a collider's shape and placing it on its body, and rebuilding it when its pose or settings change.</summary>
internal static partial class PhysicsWorld
{
    static void Place(ColliderState c)
    {
        var rb = FindRigidbody(c);
        PhysicsBody pb;
        if (rb != null) pb = rb.body!;
        else if (c.SpareBody is { Reusable: true } kept)
        {
            // The spare is cleared as it is taken up, so the body is either listed or kept as a
            // spare, not both.
            pb = kept;
            c.SpareBody = null;
            pb.Unpark(StepIndex);
            AddBody(pb);
        }
        else
        {
            var t = c.Transform;
            var jb = World.CreateRigidBody();
            jb.MotionType = MotionType.Static;
            jb.Position = t.Position;
            jb.Orientation = t.Rotation;
            // Starts level with the transform's version, so SyncTransforms does not take the new
            // body for a moved one.
            pb = new PhysicsBody(jb, null, t) { SyncedVersion = t.Version, CreatedStep = StepIndex };
            AddBody(pb);
        }
        AttachShape(c, pb);
    }

    /// <summary>
    /// An index of -1, or one past the end, appends the collider to the body's list.
    /// </summary>
    static void AttachShape(ColliderState c, PhysicsBody pb, int index = -1)
    {
        ComputePose(c, pb, out var pos, out var rot, out var scale);
        // A W within 0.00001 of 1 is a turn under about half a degree; Abs is there because q and
        // -q are the same rotation.
        var identity = pos.LengthSquared() < PoseEpsilon * PoseEpsilon && MathF.Abs(rot.W) > 1 - PoseEpsilon;
        var spare = c.Spare;
        c.Spare = null;
        RigidBodyShape shape;
        // The spare must already be off its old body, so callers run RemoveShape between Unhook
        // and this.
        if (spare != null && spare.RigidBody == null && !c.Collider.SettingsChanged() && Near(scale, c.BuiltScale))
        {
            // Built from the same settings at the same scale: the same shape, placed anew.
            if (spare is TransformedShape moved)
            {
                // A wrapped shape stays wrapped even if its new pose is identity; only the offset
                // changes.
                moved.Translation = pos;
                moved.Transformation = JMatrix.CreateFromQuaternion(rot);
                shape = moved;
            }
            else shape = identity ? spare : new TransformedShape(spare, pos, JMatrix.CreateFromQuaternion(rot));
        }
        else
        {
            var raw = c.Collider.BuildShape(scale);
            c.Collider.KeepSettings();
            shape = identity ? raw : new TransformedShape(raw, pos, JMatrix.CreateFromQuaternion(rot));
            c.BuiltScale = scale;
            c.TakeCore(raw);
        }
        c.BuiltPosition = pos;
        c.BuiltRotation = rot;
        // RoundContact reads the core in body space instead of the shape, so it must follow each
        // change of pose.
        c.PlaceCore(pos, rot);
        c.SeenVersion = c.Transform.Version;
        c.PlacedParent = c.Transform.Parent;
        c.Shape = shape;
        c.Body = pb;
        if (index >= 0 && index <= pb.Colliders.Count) pb.Colliders.Insert(index, c);
        else pb.Colliders.Add(c);
        shapes[shape.ShapeId] = c;
        // Preserve leaves the mass alone here; ApplyMass settles it once the shape is on.
        pb.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        pb.ApplyMass();
    }

    static void ComputePose(ColliderState c, PhysicsBody pb, out Vector3 pos, out Quaternion rot, out Vector3 scale)
    {
        var ct = c.Transform;
        var bt = pb.Transform;
        scale = ct.LossyScale;
        if (ct == bt)
        {
            // On the body's own transform the rotation cancels out, leaving only the scaled
            // centre.
            pos = c.Collider.center * scale;
            rot = c.Collider.ShapeRotation;
        }
        else
        {
            // World pose brought into the body's frame: an unrotated body at x = 10 with a
            // collider centre at x = 12 gives an offset of 2.
            var inv = Quaternion.Conjugate(bt.Rotation);
            pos = Vector3.Transform(ct.TransformPoint(c.Collider.center) - bt.Position, inv);
            rot = Quaternion.Normalize(inv * ct.Rotation * c.Collider.ShapeRotation);
        }
    }

    static void RefreshShape(ColliderState c, PhysicsBody pb)
    {
        var v = c.Transform.Version;
        var settings = c.Collider.SettingsChanged();
        if (v == c.SeenVersion && !settings) return;
        c.SeenVersion = v;
        ComputePose(c, pb, out var pos, out var rot, out var scale);
        // A child carried along by its body gets a new version but the same relative pose, and
        // stops here. Small drifts add up against the built pose until they count.
        if (!settings && Near(pos, c.BuiltPosition) && Near(scale, c.BuiltScale)
            && MathF.Abs(Quaternion.Dot(rot, c.BuiltRotation)) > 1 - PoseEpsilon) return;
        if (!settings && Near(scale, c.BuiltScale) && c.Shape is TransformedShape moved)
        {
            // A child collider that moved on its body: place the same shape anew.
            moved.Translation = pos;
            moved.Transformation = JMatrix.CreateFromQuaternion(rot);
            c.BuiltPosition = pos;
            c.BuiltRotation = rot;
            c.PlaceCore(pos, rot);
            pb.ApplyMass();
            return;
        }
        // Removing and appending would shift the later colliders and make the caller's loop skip
        // one.
        var index = pb.Colliders.IndexOf(c);   // keep its place: the per-step loop is walking the list
        var old = Unhook(c);
        if (old != null) pb.Body.RemoveShape(old, MassInertiaUpdateMode.Preserve);
        AttachShape(c, pb, index);
        c.VerifyContacts = true;
        verifyContacts = true;
    }

    static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < PoseEpsilon * PoseEpsilon;
}
