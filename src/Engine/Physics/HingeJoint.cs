using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Engine.Physics;

/// <summary>
/// A hinge: the bodies share the anchor and turn only about <see cref="axis"/>, within <see cref="limits"/>
/// (degrees from the pose the joint was made in) when <see cref="useLimits"/> is set. A door, a gate, an elbow.
/// </summary>
public sealed class HingeJoint : Joint
{
    /// <summary>The hinge's axis in the own object's local space.</summary>
    public Vector3 axis = Vector3.UnitX;
    public bool useLimits;
    /// <summary>Lowest and highest angle about the axis in degrees (used with <see cref="useLimits"/>).</summary>
    public Vector2 limits = new(-90f, 90f);

    internal override void Build(JointState state, Vector3 worldAnchor)
    {
        var world = PhysicsWorld.World;
        var (b1, b2) = Socket(state, worldAnchor);
        var limit = useLimits
            ? AngularLimit.FromDegree(Math.Clamp(MathF.Min(limits.X, limits.Y), -180f, 180f), Math.Clamp(MathF.Max(limits.X, limits.Y), -180f, 180f))
            : AngularLimit.Full;
        var angle = world.CreateConstraint<HingeAngle>(b1, b2);
        angle.Initialize(JointState.WorldAxis(Transform, axis), limit);
        state.Add(angle, holds: false);
    }
}
