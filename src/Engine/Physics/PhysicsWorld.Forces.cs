/*
 * Spends the forces a body gathered since the last step as changes to its linear and angular
 * velocity.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Engine.Physics;

internal static partial class PhysicsWorld
{
    /// <summary>Turns the forces and accelerations added since the last step into velocity changes for this one.</summary>
    static void ApplyForces(PhysicsBody pb, Rigidbody rb, float dt)
    {
        // By reference, so the clearing below reaches the body and no force counts twice.
        ref var f = ref pb.Forces;
        if (f.Force != Vector3.Zero || f.Acceleration != Vector3.Zero)
        {
            // Mass 2, force 10, acceleration 1, dt 0.02: (10 / 2 + 1) * 0.02 = 0.12.
            var dv = (f.Force / rb.mass + f.Acceleration) * dt;
            pb.Body.Velocity = pb.Body.Velocity + (JVector)dv;
            f.Force = f.Acceleration = Vector3.Zero;
        }
        if (f.Torque != Vector3.Zero || f.AngularAcceleration != Vector3.Zero)
        {
            var dw = (rb.ApplyInverseInertia(f.Torque) + f.AngularAcceleration) * dt;
            pb.Body.AngularVelocity = pb.Body.AngularVelocity + (JVector)dw;
            f.Torque = f.AngularAcceleration = Vector3.Zero;
        }
    }
}
