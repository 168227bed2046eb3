/*
 * Step calls PostStep after the simulation and before the hooks; it picks the bodies whose pose
 * may have changed, and WriteBack copies each pose to its transform. WriteBack then records the
 * transform's version, by which PreStep and SyncTransforms tell a later move by code from this
 * write. Parented bodies wait in a shared scratch list until their depths are known.
 */
using Engine.Core;

namespace Engine.Physics;

internal static partial class PhysicsWorld
{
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
            // A kinematic body is written only when a move was requested, a dynamic one only while
            // awake.
            if (rb.isKinematic ? !pb.HasMovePosition && !pb.HasMoveRotation : !pb.Body.IsActive) continue;
            if (pb.Transform.Parent != null)
            {
                nested.Add(pb);
                continue;
            }
            WriteBack(pb, rb);
        }
        if (nested.Count == 0) return;
        for (var i = 0; i < nested.Count; i++) nested[i].Depth = DepthOf(nested[i].Transform);
        // Insertion sort in place; the strict comparison keeps equal depths in order, so 2, 1, 1
        // becomes 1, 1, 2.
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
            if (pb.HasMovePosition) t.Position = pb.MovePosition;
            if (pb.HasMoveRotation) t.Rotation = pb.MoveRotation;
            pb.HasMovePosition = pb.HasMoveRotation = false;
        }
        else
        {
            ref var data = ref pb.Body.Data;
            if (t.Parent == null) t.SetLocalPositionAndRotation(data.Position, data.Orientation);
            else t.SetPositionAndRotation(data.Position, data.Orientation);
            pb.SteppedPosition = data.Position;
            pb.SteppedRotation = data.Orientation;
            pb.HasStepPoses = true;
        }
        // Read after the pose writes: an older value would look like a move by code, and PreStep
        // would teleport a dynamic body.
        var v = t.Version;
        pb.SyncedVersion = v;
        var cols = pb.Colliders;
        for (var k = 0; k < cols.Count; k++)
            if (cols[k].Transform == t) cols[k].SeenVersion = v;
    }
}
