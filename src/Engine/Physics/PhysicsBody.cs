using System.Numerics;
using Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>One simulated body: a <see cref="Rigidbody"/>'s, or a static collider's own.</summary>
internal sealed class PhysicsBody
{
    static readonly TimeSpan KinematicNeverSleeps = TimeSpan.FromDays(3650);

    public readonly RigidBody Body;
    /// <summary>Null for a static collider's body.</summary>
    public readonly Rigidbody? Owner;
    /// <summary>The transform the body follows: the rigid body's object, or the static collider's.</summary>
    public readonly Transform Transform;
    public readonly List<ColliderState> Colliders = new(1);
    public int Index = -1;
    /// <summary>Order of making in this world (restarts with it): picks directions where geometry gives none.</summary>
    public int Serial;
    public int SyncedVersion = -1;
    public bool Teleported;
    public Vector3 StepStartVelocity;
    /// <summary>Set before each step for the broad-phase filter's fast path: see <see cref="RefreshFlags"/>.</summary>
    public int Flags;
    public int Depth;
    /// <summary>A static collider's body that code has moved: simulated as kinematic since.</summary>
    public bool MovedStatic;
    /// <summary>A static collider's body that code has never moved: two of these never meet.</summary>
    public bool Fixed => Owner == null && !MovedStatic;
    /// <summary>The world's step count when the body was made: a move before its first step is a placement.</summary>
    public int CreatedStep;
    /// <summary>
    /// Set by <see cref="PhysicsWorld.SyncTransforms"/> for a kinematic or static body whose transform moved since
    /// the step: where queries see it until the next step drives it there.
    /// </summary>
    public bool HasQueryPose;
    public Vector3 QueryPosition;
    public Quaternion QueryRotation;
    /// <summary>Velocities a kinematic body was given to reach its target; what its rigid body reports.</summary>
    public Vector3 DriveVelocity, DriveAngularVelocity;
    /// <summary>Forces and accelerations added since the last step (mass-scaled or not, per second).</summary>
    public ForceSums Forces;
    /// <summary>A kinematic body's target from <see cref="Rigidbody.MovePosition"/>, taken at the next step.</summary>
    public bool HasMovePosition, HasMoveRotation;
    /// <summary>A dynamic body's pose before and after its last step, drawn between when it interpolates.</summary>
    public Vector3 PreviousPosition, SteppedPosition;
    public Quaternion PreviousRotation = Quaternion.Identity, SteppedRotation = Quaternion.Identity;
    public bool HasStepPoses;
    public Vector3 MovePosition;
    public Quaternion MoveRotation = Quaternion.Identity;
    /// <summary>
    /// A kinematic or moved static body's path: its transform's pose as each of the last frames left it, by the scaled
    /// time of that frame (a ring, <see cref="PathCount"/> of <see cref="PathLength"/> used, newest at <see cref="PathHead"/>).
    /// Its steps follow this path a fixed time behind, so it moves and meets at its transform's speed at any frame
    /// rate. <see cref="FrameVersion"/> is the transform's version when the newest was taken.
    /// </summary>
    public PathPose[]? Path;
    public int PathHead, PathCount;
    public int FrameVersion = -1;
    public const int PathLength = 8;
    public bool HasFramePoses => PathCount > 0;
    /// <summary>Dynamic since moments ago: deep overlaps with other dynamic bodies are parted by the world.</summary>
    public bool Spawning;
    /// <summary>The last step it was parted from another body in.</summary>
    public int DeepStep = -1;
    /// <summary>This step's way out of the bodies it is inside (summed, depth-weighted) and its deepest overlap.</summary>
    public Vector3 Push;
    public float PushDepth;
    public const int Plain = 1, Dynamic = 2, Spawn = 4;
    float dampedDt = -1, dampedDrag = -1, dampedAngularDrag = -1;
    int sleepVersion = -1;

    /// <summary>The world it was made in (<see cref="PhysicsWorld.WorldVersion"/>).</summary>
    public readonly int WorldVersion = PhysicsWorld.WorldVersion;
    /// <summary>Out of the simulation, shapeless and static, kept for its owner's next enable.</summary>
    public bool Parked;
    /// <summary>Taken up again since the last step: Jitter2 wakes it only at the next, but it is not asleep.</summary>
    public bool Waking;

    public PhysicsBody(RigidBody body, Rigidbody? owner, Transform transform)
    {
        Body = body;
        Owner = owner;
        Transform = transform;
        body.Tag = this;
        // Made with the body: a static collider first moved in play (a trap set off) takes up its path allocating nothing.
        if (owner == null || owner.isKinematic) Path = new PathPose[PathLength];
    }

    /// <summary>A parked body of this world that can be taken up again.</summary>
    public bool Reusable => Parked && WorldVersion == PhysicsWorld.WorldVersion;

    /// <summary>
    /// Takes a parked body out of the simulation's way: still, static (nothing integrates it), its shapes already
    /// removed (so it is in no tree, no contact and no query). What it knew of its last life is forgotten.
    /// </summary>
    public void Park()
    {
        if (Body.MotionType != MotionType.Static)
        {
            Body.Velocity = JVector.Zero;   // a static body's velocity cannot be set
            Body.AngularVelocity = JVector.Zero;
            Body.MotionType = MotionType.Static;
        }
        Parked = true;
        Forget();
    }

    /// <summary>Brings a parked body back at its transform's pose, as fresh as a new one.</summary>
    public void Unpark(int step)
    {
        Parked = false;
        Forget();
        Body.Position = Transform.Position;
        Body.Orientation = Transform.Rotation;
        SyncedVersion = Transform.Version;
        CreatedStep = step;
        Waking = true;
    }

    void Forget()
    {
        Teleported = false;
        Waking = false;
        MovedStatic = false;
        StepStartVelocity = Vector3.Zero;
        DriveVelocity = DriveAngularVelocity = Vector3.Zero;
        Forces = default;
        HasMovePosition = HasMoveRotation = false;
        MoveRotation = Quaternion.Identity;
        PathCount = 0;
        DeepStep = -1;
        Push = Vector3.Zero;
        PushDepth = 0;
        Flags = 0;
    }

    /// <summary>Thread-safe: called from the broad-phase filter.</summary>
    public ColliderState? ColliderFor(RigidBodyShape shape)
    {
        var list = Colliders;
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i].Shape, shape)) return list[i];
        return null;
    }

    public void ApplyMass()
    {
        if (Owner == null || Body.MotionType == MotionType.Static) return;
        Body.SetMassInertia(Owner.mass);
    }

    public void ApplyMotionType()
    {
        if (Owner == null) return;
        if (Owner.isKinematic)
        {
            Body.MotionType = MotionType.Kinematic;
            Body.DeactivationTime = KinematicNeverSleeps;
            Body.Velocity = JVector.Zero;          // from here on its moves give its velocity
            Body.AngularVelocity = JVector.Zero;
            DriveVelocity = DriveAngularVelocity = Vector3.Zero;
        }
        else
        {
            // A kinematic body's last move is not a velocity the dynamic body keeps; where code put the transform is.
            var wasKinematic = Body.MotionType == MotionType.Kinematic;
            Body.MotionType = MotionType.Dynamic;
            sleepVersion = -1;
            ApplySleep();
            if (wasKinematic)
            {
                Body.Velocity = JVector.Zero;
                Body.AngularVelocity = JVector.Zero;
                DriveVelocity = DriveAngularVelocity = Vector3.Zero;
            }
            if (Transform.Version != SyncedVersion) TeleportToTransform();
            PhysicsWorld.BeginSpawn(this);
        }
        ApplyMass();
        Body.SetActivationState(true);
    }

    public void ApplyConstraints()
    {
        if (Owner == null) return;
        var bits = Owner.constraints;
        var axes = MotionAxes.All;
        if ((bits & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((bits & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((bits & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((bits & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((bits & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((bits & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        Body.AllowedMotion = axes;
        Body.SetActivationState(true);
    }

    /// <summary>
    /// Plain: one enabled solid collider on a layer that meets every layer and ignoring no collider, so a pair of plain bodies with a
    /// dynamic side needs no other test.
    /// </summary>
    public void RefreshFlags()
    {
        var f = Owner != null && !Owner.isKinematic ? Dynamic : 0;
        if (Spawning) f |= Spawn;
        if (Colliders.Count == 1)
        {
            var c = Colliders[0];
            if (c.Enabled && !c.IsTrigger && Physics.MeetsAllLayers(c.Layer) && c.Collider.ignored.Length == 0) f |= Plain;
        }
        Flags = f;
    }

    /// <summary>Takes the world's sleep thresholds when they changed (dynamic bodies only).</summary>
    public void ApplySleep()
    {
        if (sleepVersion == Physics.SleepVersion) return;
        sleepVersion = Physics.SleepVersion;
        Body.DeactivationThreshold = (Physics.sleepAngularThreshold, Physics.sleepThreshold);
        Body.DeactivationTime = TimeSpan.FromSeconds(Physics.sleepTime);
    }

    /// <summary>Takes spin off a dynamic body that touches something, <see cref="Physics.rollingResistance"/> per second.</summary>
    public void ApplyRollingResistance(float dt)
    {
        var k = Physics.rollingResistance;
        if (k <= 0 || !Body.IsActive || Body.Contacts.Count == 0) return;
        var w = Body.AngularVelocity;
        // Below the sleep threshold the body is left alone: touching its velocity would keep it awake.
        var floor = Physics.sleepAngularThreshold;
        if (w.LengthSquared() <= floor * floor) return;
        Body.AngularVelocity = w * (1f / (1f + k * dt));
    }

    /// <summary>Turns drag per second into Jitter2's loss per step, when the step or the drag changed.</summary>
    public void ApplyDamping(Rigidbody rb, float dt)
    {
        if (dt == dampedDt && rb.drag == dampedDrag && rb.angularDrag == dampedAngularDrag) return;
        dampedDt = dt;
        dampedDrag = rb.drag;
        dampedAngularDrag = rb.angularDrag;
        var linear = Math.Clamp(rb.drag * dt / (1 + rb.drag * dt), 0f, 1f);
        var angular = Math.Clamp(rb.angularDrag * dt / (1 + rb.angularDrag * dt), 0f, 1f);
        Body.Damping = (float.IsFinite(linear) ? linear : 1f, float.IsFinite(angular) ? angular : 1f);
    }

    /// <summary>Jumps the body to its transform's pose (contacts are rebuilt by the next step).</summary>
    public void TeleportToTransform()
    {
        Body.Position = Transform.Position;
        Body.Orientation = Transform.Rotation;
        SyncedVersion = Transform.Version;
        Teleported = true;
        PhysicsWorld.NoteTeleport();
    }

    public struct ForceSums
    {
        public Vector3 Force, Torque, Acceleration, AngularAcceleration;
    }
}

/// <summary>Where a driven body's transform was at a frame's time.</summary>
internal struct PathPose
{
    public double Time;
    public Vector3 Position;
    public Quaternion Rotation;
}
