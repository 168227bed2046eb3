using System.Numerics;
using Jitter2.LinearMath;

namespace Engine.Physics;

internal static partial class PhysicsWorld
{
    static void ApplyForces(PhysicsBody pb, Rigidbody rb, float dt)
    {
        if (rb.forceSum != Vector3.Zero || rb.accelSum != Vector3.Zero)
        {
            var dv = (rb.forceSum / rb.mass + rb.accelSum) * dt;
            pb.Body.Velocity = pb.Body.Velocity + (JVector)dv;
            rb.forceSum = rb.accelSum = Vector3.Zero;
        }
        if (rb.torqueSum != Vector3.Zero || rb.angularAccelSum != Vector3.Zero)
        {
            var dw = (rb.ApplyInverseInertia(rb.torqueSum) + rb.angularAccelSum) * dt;
            pb.Body.AngularVelocity = pb.Body.AngularVelocity + (JVector)dw;
            rb.torqueSum = rb.angularAccelSum = Vector3.Zero;
        }
    }
}
