using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Engine.Physics;

/// <summary>
/// A ball-and-socket joint: the bodies share the anchor and turn freely about it, within two optional limits
/// measured from the pose the joint was made in. <see cref="swingLimit"/> keeps <see cref="axis"/> within a cone
/// of that half-angle around where it pointed; <see cref="twistLimit"/> bounds the turn about the axis itself.
/// A shoulder, a hip or a neck is this joint with both limits.
/// </summary>
public sealed class BallSocketJoint : Joint
{
    /// <summary>The limbs' axis, in the own object's local space: the cone's middle and the twist's axis.</summary>
    public Vector3 axis = Vector3.UnitY;
    /// <summary>Half-angle of the swing cone in degrees; 180 or more leaves the swing free.</summary>
    public float swingLimit = 180f;
    /// <summary>Lowest and highest twist about the axis in degrees; a span of 360 or more leaves the twist free.</summary>
    public Vector2 twistLimit = new(-180f, 180f);

    internal override void Build(JointState state, Vector3 worldAnchor)
    {
        var world = PhysicsWorld.World;
        var (b1, b2) = Socket(state, worldAnchor);
        var worldAxis = JointState.WorldAxis(Transform, axis);
        var swing = Math.Clamp(swingLimit, 0f, 180f);
        if (swing < 179.9f)
        {
            var cone = world.CreateConstraint<ConeLimit>(b1, b2);
            // A cone of zero would pin the axis: Jitter2 asks for a tilt strictly above it.
            cone.Initialize(worldAxis, AngularLimit.FromDegree(0f, MathF.Max(swing, 0.5f)));
            state.Add(cone, holds: false);
        }
        var lo = MathF.Min(twistLimit.X, twistLimit.Y);
        var hi = MathF.Max(twistLimit.X, twistLimit.Y);
        if (hi - lo < 359.9f)
        {
            var twist = world.CreateConstraint<TwistAngle>(b1, b2);
            twist.Initialize(worldAxis, worldAxis, AngularLimit.FromDegree(Math.Clamp(lo, -180f, 180f), Math.Clamp(hi, -180f, 180f)));
            state.Add(twist, holds: false);
        }
    }
}
