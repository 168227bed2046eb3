using System.Numerics;
using System.Text.Json.Serialization;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// Holds the <see cref="Rigidbody"/> on its own object to <see cref="connectedBody"/> (or to the world when that is
/// empty) at <see cref="anchor"/>, on Jitter2's own constraints. The joint is made at the first physics step in which
/// both bodies are simulated, from their poses then: the anchor is in the own object's space, and the connected
/// side keeps the point where the anchor was at that moment. It goes when either body leaves the simulation
/// (disabled, destroyed, or the world reset) and comes back, from the poses of that moment, when both are back;
/// a joint whose connected body was destroyed is destroyed with it. The two bodies' colliders do not meet unless
/// <see cref="enableCollision"/> is set. A joint that has to hold more than <see cref="breakForce"/> newtons for a
/// step breaks: it lets go for good and says so in <see cref="broken"/>.
/// </summary>
public abstract class Joint : Behaviour
{
    /// <summary>The other body; none holds the own body to a fixed point in the world.</summary>
    public Rigidbody? connectedBody;
    /// <summary>Where the joint sits, in the own object's local space.</summary>
    public Vector3 anchor;
    /// <summary>The force (newtons) above which the joint breaks; infinity never breaks.</summary>
    public float breakForce = float.PositiveInfinity;
    /// <summary>Whether the two bodies' colliders still meet each other.</summary>
    public bool enableCollision;

    /// <summary>Made and written by <see cref="PhysicsWorld"/> while the joint is simulated.</summary>
    internal JointState? sim;

    /// <summary>Broke under a force above <see cref="breakForce"/>; never made again.</summary>
    [JsonIgnore]
    public bool broken { get; internal set; }

    /// <summary>The force the joint held its bodies together with in the last step (0 when it is not simulated).</summary>
    [JsonIgnore]
    public float currentForce => sim is { Built: true } s ? s.CurrentForce(Timing.Time.FixedDeltaTime / PhysicsWorld.World.SubstepCount) : 0f;

    /// <summary>True while the joint's constraints are in the simulation.</summary>
    [JsonIgnore]
    public bool IsSimulated => sim is { Built: true };

    /// <summary>The anchor in world space.</summary>
    [JsonIgnore]
    public Vector3 worldAnchor => Transform.TransformPoint(anchor);

    internal abstract void Build(JointState state, Vector3 worldAnchor);

    /// <summary>The ball socket every joint holds its anchor with; returns the two bodies for the limits that follow.</summary>
    internal static (Jitter2.Dynamics.RigidBody, Jitter2.Dynamics.RigidBody) Socket(JointState state, Vector3 worldAnchor)
    {
        var (b1, b2) = state.Pair();
        var socket = PhysicsWorld.World.CreateConstraint<Jitter2.Dynamics.Constraints.BallSocket>(b1, b2);
        socket.Initialize(worldAnchor);
        state.Add(socket, holds: true);
        return (b1, b2);
    }

    internal override void EngineEnable() => PhysicsWorld.AddJoint(this);
    internal override void EngineDisable() => PhysicsWorld.RemoveJoint(this);
}
