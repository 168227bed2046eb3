using System.Numerics;
using Engine.Timing;

namespace Engine.Physics;

internal static partial class PhysicsWorld
{
    // Bodies whose transforms hold a drawn (interpolated) pose until the next frame begins.
    static readonly List<PhysicsBody> presented = new(64);

    /// <summary>
    /// Before drawing (the first row of the camera stage, so cameras frame what is drawn): each interpolated dynamic
    /// body's transform is put between its last two step poses, by how far the frame is into the next step.
    /// Update and the physics never see these poses: <see cref="Unpresent"/> puts the stepped pose back first thing
    /// next frame.
    /// </summary>
    internal static void Present()
    {
        if (bodies.Count == 0) return;
        var alpha = Time.FixedStepFraction;
        for (var i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            var rb = pb.Owner;
            if (rb == null || rb.interpolation != RigidbodyInterpolation.Interpolate || rb.isKinematic || !pb.HasStepPoses) continue;
            var t = pb.Transform;
            // Moved by code since the step (a teleport): drawn where it was put.
            if (t.Version != pb.SyncedVersion) continue;
            Place(t, Vector3.Lerp(pb.PreviousPosition, pb.SteppedPosition, alpha), Quaternion.Slerp(pb.PreviousRotation, pb.SteppedRotation, alpha));
            MarkSynced(pb);
            presented.Add(pb);
        }
    }

    /// <summary>First thing in a frame: drawn poses go back, then the driven bodies take their frame poses.</summary>
    internal static void BeginFrame()
    {
        Unpresent();
        TakeFramePoses();
    }

    /// <summary>First thing in a frame: the stepped poses go back, so behaviours and the physics see the simulation's.</summary>
    internal static void Unpresent()
    {
        for (var i = 0; i < presented.Count; i++)
        {
            var pb = presented[i];
            if (pb.Index < 0) continue;
            var t = pb.Transform;
            if (t.Version != pb.SyncedVersion) continue;   // moved by code since: its own pose stands
            Place(t, pb.SteppedPosition, pb.SteppedRotation);
            MarkSynced(pb);
        }
        presented.Clear();
    }

    static void Place(Core.Transform t, Vector3 position, Quaternion rotation)
    {
        if (t.Parent == null) t.SetLocalPositionAndRotation(position, rotation);
        else t.SetPositionAndRotation(position, rotation);
    }

    static void MarkSynced(PhysicsBody pb)
    {
        var v = pb.Transform.Version;
        pb.SyncedVersion = v;
        var cols = pb.Colliders;
        for (var k = 0; k < cols.Count; k++)
            if (cols[k].Transform == pb.Transform) cols[k].SeenVersion = v;
    }

    /// <summary>Before the library steps a dynamic body: where it starts from, for drawing between.</summary>
    static void NoteStepStart(PhysicsBody pb)
    {
        ref var data = ref pb.Body.Data;
        pb.PreviousPosition = data.Position;
        pb.PreviousRotation = data.Orientation;
        // A body that has not stepped yet (or was moved by code) starts where it is, with nothing to draw between.
        if (!pb.HasStepPoses || pb.Teleported)
        {
            pb.SteppedPosition = pb.PreviousPosition;
            pb.SteppedRotation = pb.PreviousRotation;
        }
    }
}
