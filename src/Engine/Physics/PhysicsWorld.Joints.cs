using Engine.Core;
using Engine.Logging;

namespace Engine.Physics;

/// <summary>
/// Joints: made before a step once both of their bodies are simulated, taken out when either leaves, checked for
/// breaking after the step. The list is walked once a step; a joint whose bodies stay as they were costs a few
/// reference checks.
/// </summary>
internal static partial class PhysicsWorld
{
    static readonly List<JointState> joints = new(64);
    /// <summary>A body went out of the world since the last check: joints look whether their constraints went with it.</summary>
    static bool bodyRemoved;

    internal static int JointCount => joints.Count;

    internal static void AddJoint(Joint joint)
    {
        var s = joint.sim ??= new JointState(joint);
        if (s.Index >= 0) return;
        s.Index = joints.Count;
        joints.Add(s);
    }

    internal static void RemoveJoint(Joint joint)
    {
        var s = joint.sim;
        if (s == null) return;
        s.Release();
        UnlistJoint(s);
    }

    static void UnlistJoint(JointState s)
    {
        if (s.Index < 0) return;
        var last = joints.Count - 1;
        var moved = joints[last];
        joints[s.Index] = moved;
        moved.Index = s.Index;
        joints.RemoveAt(last);
        s.Index = -1;
    }

    /// <summary>Before the step: each listed joint holds the bodies it should, or none.</summary>
    static void SyncJoints()
    {
        var removedBody = bodyRemoved;
        bodyRemoved = false;
        for (var i = 0; i < joints.Count; i++)
        {
            var s = joints[i];
            var j = s.Joint;
            var connected = j.connectedBody;
            var lost = removedBody && s.Built && !s.Intact;
            if (connected is { IsAlive: false } || (lost && s.Other != null && s.Other.Owner is { IsAlive: false }))
            {
                // The connected body is gone: so is the joint.
                s.Release();
                UnlistJoint(s);
                i--;
                SceneObject.Destroy(j);
                continue;
            }
            var own = OwnBody(s);
            var other = connected != null && connected.live ? connected.body : null;
            var wanted = j.broken || own == null || (connected != null && other == null) || own == other ? null : own;
            if (s.Built && (wanted == null || s.Own != own || s.Other != other || s.WorldVersion != WorldVersion || lost)) s.Release();
            if (wanted != null && !s.Built) Make(s, own!, other);
            if (s.Built) s.SetEnabled(Moves(own!) || (other != null && Moves(other)));
        }
    }

    static PhysicsBody? OwnBody(JointState s)
    {
        var rb = s.OwnRigidbody;
        if (rb == null || !rb.IsAlive)
        {
            rb = null;
            var comps = s.Joint.Owner.Components;
            for (var i = 0; i < comps.Count && rb == null; i++)
                if (comps[i] is Rigidbody found) rb = found;
            s.OwnRigidbody = rb;
        }
        return rb != null && rb.live ? rb.body : null;
    }

    /// <summary>A body the solver can move: dynamic with at least one free axis. Two held bodies leave their joint idle.</summary>
    static bool Moves(PhysicsBody pb) =>
        pb.Owner is { isKinematic: false } rb && rb.constraints != RigidbodyConstraints.FreezeAll;

    internal static void NoteBodyRemoved() => bodyRemoved = true;

    static void Make(JointState s, PhysicsBody own, PhysicsBody? other)
    {
        s.Own = own;
        s.Other = other;
        s.WorldVersion = WorldVersion;
        s.Built = true;
        var j = s.Joint;
        var anchor = j.worldAnchor;
        if (!float.IsFinite(anchor.X) || !float.IsFinite(anchor.Y) || !float.IsFinite(anchor.Z))
        {
            Log.Warning($"Joint on '{j.Owner.Name}': its anchor is not a finite point; the joint is left out.");
            s.Release();
            j.broken = true;
            return;
        }
        j.Build(s, anchor);
        if (!j.enableCollision && other != null) IgnorePair(own, other);
    }

    static void IgnorePair(PhysicsBody a, PhysicsBody b)
    {
        for (var i = 0; i < a.Colliders.Count; i++)
            for (var k = 0; k < b.Colliders.Count; k++)
                Physics.IgnoreCollision(a.Colliders[i].Collider, b.Colliders[k].Collider);
    }

    /// <summary>After the step: a joint that held more than its break force lets go.</summary>
    static void CheckJointBreaks(float dt)
    {
        var substep = dt / World.SubstepCount;
        for (var i = 0; i < joints.Count; i++)
        {
            var s = joints[i];
            if (!s.Built || !(s.Joint.breakForce < float.PositiveInfinity)) continue;
            if (!(s.ReadForce(substep) > s.Joint.breakForce)) continue;
            s.Joint.broken = true;
            s.Release();
        }
    }

    static void ResetJoints()
    {
        foreach (var s in joints)
        {
            s.Index = -1;
            s.Built = false;
            s.Own = s.Other = null;
            s.Joint.sim = null;
        }
        joints.Clear();
        bodyRemoved = false;
    }
}
