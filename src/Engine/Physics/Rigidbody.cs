using System.Numerics;
using System.Text.Json.Serialization;
using Engine.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Puts its object under the simulation: dynamic (pushed by contacts, gravity and forces) or kinematic
/// (moved by its transform or <see cref="MovePosition"/>, never pushed). Colliders on the object and on
/// children without a nearer rigid body move with it. The object's transform and the body stay in step
/// both ways: the simulation writes dynamic bodies back after each step, and a transform moved by code
/// is taken over at the next step.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    float massValue = 1f;
    bool kinematic, gravity = true;
    int constraintBits;
    Vector3 pendingVelocity, pendingAngularVelocity;

    PhysicsBody.ForceSums pendingForces;   // forces added while there is no body, applied at its first step

    /// <summary>Made and written by <see cref="PhysicsWorld"/> while the rigid body is simulated.</summary>
    internal PhysicsBody? body;
    /// <summary>Its body while disabled, out of the simulation, taken up again at the next enable.</summary>
    internal PhysicsBody? parked;

    /// <summary>Linear drag per second (0: none).</summary>
    public float drag;
    /// <summary>Drawn between steps (dynamic bodies): what players watch fly should interpolate.</summary>
    public RigidbodyInterpolation interpolation;
    /// <summary>Angular drag per second.</summary>
    public float angularDrag = 0.05f;

    public float mass
    {
        get => massValue;
        set
        {
            massValue = value > 1e-7f && float.IsFinite(value) ? value : 1e-7f;
            body?.ApplyMass();
        }
    }

    /// <summary>Moved only by its transform or <see cref="MovePosition"/>; pushes dynamic bodies, is never pushed.</summary>
    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            body?.ApplyMotionType();
        }
    }

    public bool useGravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (body != null) body.Body.AffectedByGravity = value;
        }
    }

    /// <summary>Bit mask of frozen axes (see <see cref="RigidbodyConstraints"/>); 0 none, 126 all.</summary>
    public int constraints
    {
        get => constraintBits;
        set
        {
            value &= RigidbodyConstraints.FreezeAll;
            if (constraintBits == value) return;
            constraintBits = value;
            body?.ApplyConstraints();
        }
    }

    /// <summary>World-space velocity. A kinematic body reports the velocity of its last move.</summary>
    [JsonIgnore]   // run-time state, not a setting: scene files and clones leave it alone
    public Vector3 velocity
    {
        get
        {
            if (body == null) return pendingVelocity;
            return kinematic ? body.DriveVelocity : (Vector3)body.Body.Velocity;
        }
        set
        {
            if (body == null) { pendingVelocity = value; return; }
            if (kinematic) return;
            body.Body.Velocity = value;
            body.Body.SetActivationState(true);
        }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    [JsonIgnore]
    public Vector3 angularVelocity
    {
        get
        {
            if (body == null) return pendingAngularVelocity;
            return kinematic ? body.DriveAngularVelocity : (Vector3)body.Body.AngularVelocity;
        }
        set
        {
            if (body == null) { pendingAngularVelocity = value; return; }
            if (kinematic) return;
            body.Body.AngularVelocity = value;
            body.Body.SetActivationState(true);
        }
    }

    /// <summary>The body's world position (a kinematic body's is its transform's); setting it teleports body and transform at once.</summary>
    [JsonIgnore]
    public Vector3 position
    {
        get => body is { HasMovePosition: true } ? body.MovePosition : body != null && !kinematic ? body.Body.Position : Transform.Position;
        set
        {
            Transform.Position = value;
            body?.TeleportToTransform();
        }
    }

    [JsonIgnore]
    public Quaternion rotation
    {
        get => body is { HasMoveRotation: true } ? body.MoveRotation : body != null && !kinematic ? body.Body.Orientation : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            body?.TeleportToTransform();
        }
    }

    public bool IsSleeping => body != null && !kinematic && !body.Waking && !body.Body.IsActive;

    public void WakeUp() => body?.Body.SetActivationState(true);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (kinematic) return;
        ref var sums = ref body != null ? ref body.Forces : ref pendingForces;
        switch (mode)
        {
            case ForceMode.Force: sums.Force += force; break;
            case ForceMode.Acceleration: sums.Acceleration += force; break;
            case ForceMode.Impulse: AddVelocity(force / massValue); break;
            default: AddVelocity(force); break;
        }
        body?.Body.SetActivationState(true);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a torque (world space); impulse and force modes go through the body's inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (kinematic) return;
        ref var sums = ref body != null ? ref body.Forces : ref pendingForces;
        switch (mode)
        {
            case ForceMode.Force: sums.Torque += torque; break;
            case ForceMode.Acceleration: sums.AngularAcceleration += torque; break;
            case ForceMode.Impulse: AddAngularVelocity(ApplyInverseInertia(torque)); break;
            default: AddAngularVelocity(torque); break;
        }
        body?.Body.SetActivationState(true);
    }

    /// <summary>
    /// Moves through the simulation to <paramref name="target"/> during the next step (pushing what is in the way).
    /// Until then <see cref="position"/> reads the target, so moves made frame by frame add up. A dynamic body jumps.
    /// </summary>
    public void MovePosition(Vector3 target)
    {
        if (body == null || !kinematic) { position = target; return; }
        body.MovePosition = target;
        body.HasMovePosition = true;
        PhysicsWorld.PosesMoved();
    }

    public void MoveRotation(Quaternion target)
    {
        if (body == null || !kinematic) { rotation = target; return; }
        body.MoveRotation = Quaternion.Normalize(target);
        body.HasMoveRotation = true;
        PhysicsWorld.PosesMoved();
    }

    internal Vector3 ApplyInverseInertia(Vector3 torque)
    {
        if (body == null) return torque / massValue;
        ref var data = ref body.Body.Data;
        return JVector.Transform(torque, data.InverseInertiaWorld);
    }

    void AddVelocity(Vector3 dv)
    {
        if (body == null) { pendingVelocity += dv; return; }
        body.Body.Velocity = body.Body.Velocity + (JVector)dv;
    }

    void AddAngularVelocity(Vector3 dw)
    {
        if (body == null) { pendingAngularVelocity += dw; return; }
        body.Body.AngularVelocity = body.Body.AngularVelocity + (JVector)dw;
    }

    internal void TakePending(out Vector3 v, out Vector3 w, out PhysicsBody.ForceSums forces)
    {
        v = pendingVelocity;
        w = pendingAngularVelocity;
        forces = pendingForces;
        pendingVelocity = pendingAngularVelocity = Vector3.Zero;
        pendingForces = default;
    }

    internal void KeepPending(Vector3 v, Vector3 w, in PhysicsBody.ForceSums forces)
    {
        pendingVelocity = v;
        pendingAngularVelocity = w;
        pendingForces = forces;
    }

    internal override void EngineEnable() => PhysicsWorld.AddRigidbody(this);
    internal override void EngineDisable() => PhysicsWorld.RemoveRigidbody(this);
    internal override void EngineDestroy() => PhysicsWorld.DestroyRigidbody(this);
}
