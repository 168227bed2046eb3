using System.Numerics;
using Engine.Core;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Engine.Physics;

/// <summary>A joint's Jitter2 constraints and the bodies they were made between.</summary>
internal sealed class JointState
{
    public readonly Joint Joint;
    /// <summary>The own body and the connected one (null: the world) the constraints hold.</summary>
    public PhysicsBody? Own, Other;
    public int WorldVersion;
    public bool Built;
    /// <summary>Index in the world's joint list, -1 when not listed.</summary>
    public int Index = -1;
    /// <summary>What the anchor held in the last step a break was checked in (see <see cref="ReadForce"/>).</summary>
    public float Force;
    /// <summary>The rigid body on the joint's object, found once.</summary>
    public Rigidbody? OwnRigidbody;
    bool enabled = true;
    readonly List<Constraint> parts = new(3);
    BallSocket? holder;

    public JointState(Joint joint) => Joint = joint;

    public (RigidBody, RigidBody) Pair() => (Own!.Body, Other?.Body ?? PhysicsWorld.World.NullBody);

    /// <summary>The force the anchor took in the last substep, read now.</summary>
    public float CurrentForce(float substep)
    {
        if (holder == null || !holder.IsValid || substep <= 0) return 0f;
        Vector3 impulse = holder.Impulse;
        return impulse.Length() / substep;
    }

    public void Add(Constraint c, bool holds)
    {
        parts.Add(c);
        if (holds) holder = c as BallSocket;
    }

    /// <summary>The force the anchor took in the last substep: its impulse over the substep's time.</summary>
    public float ReadForce(float substep) => Force = CurrentForce(substep);

    /// <summary>Takes the constraints out of the world; those gone with a removed body are only forgotten.</summary>
    public void Release()
    {
        if (WorldVersion == PhysicsWorld.WorldVersion)
            for (var i = 0; i < parts.Count; i++)
                if (parts[i].IsValid) PhysicsWorld.World.Remove(parts[i]);
        parts.Clear();
        holder = null;
        enabled = true;
        Own = Other = null;
        Built = false;
        Force = 0f;
    }

    /// <summary>False once a body it holds was removed from the world (destroyed): its constraints went with it.</summary>
    public bool Intact
    {
        get
        {
            for (var i = 0; i < parts.Count; i++) if (!parts[i].IsValid) return false;
            return true;
        }
    }

    public void SetEnabled(bool on)
    {
        if (enabled == on) return;
        enabled = on;
        for (var i = 0; i < parts.Count; i++)
            if (parts[i].IsValid && parts[i].IsEnabled != on) parts[i].IsEnabled = on;
    }

    public static Vector3 WorldAxis(Transform t, Vector3 localAxis)
    {
        var a = localAxis.LengthSquared() > 1e-12f ? Vector3.Normalize(localAxis) : Vector3.UnitY;
        return Vector3.Normalize(Vector3.Transform(a, t.Rotation));
    }
}
