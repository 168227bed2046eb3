using System.Numerics;
using Engine.Core;

namespace Engine.Rigging;

/// <summary>
/// Makes <see cref="constrainedObject"/> trail <see cref="sourceObject"/>: it keeps the offset to the source it
/// had when the constraint first ran, and closes the gap to that pose with damping. A damping of 0 follows
/// rigidly, 1 never moves; in between, the share of the gap left after t seconds is damping^(60 t), so the motion
/// is the same at any frame rate (the value reads as "kept per 1/60 s"). <see cref="weight"/> scales the pull.
/// Solved by <see cref="RigConstraints"/> after every LateUpdate and before the cameras, parents first.
/// </summary>
public sealed class DampedTransform : Behaviour
{
    /// <summary>The object that is moved; its own object when unset.</summary>
    public Transform? constrainedObject;
    /// <summary>The object followed; without one the constraint does nothing.</summary>
    public Transform? sourceObject;
    public float weight = 1f;
    /// <summary>0 (rigid) to 1 (never moves).</summary>
    public float dampPosition = 0.5f;
    /// <summary>0 (rigid) to 1 (never turns).</summary>
    public float dampRotation = 0.5f;

    bool bound;
    Transform? boundSource, boundTarget;
    Vector3 offsetPosition;
    Quaternion offsetRotation = Quaternion.Identity;

    public Transform Constrained => constrainedObject != null && constrainedObject.IsAlive ? constrainedObject : Transform;

    /// <summary>Takes the current offset to the source as the rest pose (done by itself on the first solve or after a change of objects).</summary>
    public void Bind()
    {
        var src = sourceObject;
        if (src == null || !src.IsAlive) { bound = false; return; }
        var target = Constrained;
        var inv = Quaternion.Inverse(src.Rotation);
        offsetPosition = Vector3.Transform(target.Position - src.Position, inv);
        offsetRotation = inv * target.Rotation;
        boundSource = src;
        boundTarget = target;
        bound = true;
    }

    /// <summary>The pose the constrained object would take with no damping.</summary>
    public void GetRestPose(out Vector3 position, out Quaternion rotation)
    {
        var src = sourceObject!;
        var r = src.Rotation;
        position = src.Position + Vector3.Transform(offsetPosition, r);
        rotation = r * offsetRotation;
    }

    /// <summary>Share of the gap closed over <paramref name="dt"/> seconds for a damping value.</summary>
    public static float Pull(float damping, float dt)
    {
        if (!(dt > 0f)) return 0f;
        var d = Math.Clamp(damping, 0f, 1f);
        if (d <= 0f) return 1f;
        if (d >= 1f) return 0f;
        return 1f - MathF.Pow(d, dt * 60f);
    }

    internal void Solve(float dt)
    {
        var src = sourceObject;
        if (src == null || !src.IsAlive) return;
        var target = Constrained;
        if (!bound || !ReferenceEquals(boundSource, src) || !ReferenceEquals(boundTarget, target)) { Bind(); return; }
        var w = Math.Clamp(weight, 0f, 1f);
        if (w <= 0f) return;
        GetRestPose(out var goalPos, out var goalRot);
        var tp = w * Pull(dampPosition, dt);
        var tr = w * Pull(dampRotation, dt);
        var pos = tp >= 1f ? goalPos : Vector3.Lerp(target.Position, goalPos, tp);
        var rot = tr >= 1f ? goalRot : Quaternion.Slerp(target.Rotation, goalRot, tr);
        target.SetPositionAndRotation(pos, rot);
    }

    internal override void EngineEnable() => RigConstraints.Add(this);
    internal override void EngineDisable() => RigConstraints.Remove(this);
}
