using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

internal static partial class PhysicsWorld
{
    static bool warmed;

    /// <summary>
    /// Runs the physics library's contact code once in a scratch world, so the first contact in play does not pay
    /// for compiling it (a 20 ms frame at the first crate hit otherwise). Every kind of shape the colliders make
    /// meets every other, resting and sliding; the library's narrow phase is shared by all shape types, and the
    /// solver and the islands come along. Once per process, single-threaded as the game steps; the game's own world is not touched.
    /// </summary>
    internal static void WarmUp()
    {
        if (warmed) return;
        warmed = true;
        using var world = new World { SubstepCount = 2 };
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(40, 1, 40));
        ground.Position = new JVector(0, -0.5f, 0);
        ground.MotionType = MotionType.Static;
        var hull = new JVector[8];
        for (var i = 0; i < 8; i++) hull[i] = new JVector((i & 1) != 0 ? 0.5f : -0.5f, (i & 2) != 0 ? 0.5f : -0.5f, (i & 4) != 0 ? 0.5f : -0.5f);
        RigidBodyShape[] kinds =
        {
            new BoxShape(1), new SphereShape(0.5f), new CapsuleShape(0.4f, 0.6f), new PointCloudShape(hull),
            new TransformedShape(new BoxShape(1), new JVector(0, 0.2f, 0), JMatrix.Identity),
        };
        // A stack of each kind on the ground, and each kind thrown at the next.
        for (var i = 0; i < kinds.Length; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(kinds[i]);
            body.Position = new JVector(i * 1.6f, 0.45f, 0);
            var other = world.CreateRigidBody();
            other.AddShape(Copy(kinds[(i + 1) % kinds.Length]));
            other.Position = new JVector(i * 1.6f + 0.3f, 1.3f, 0.2f);
            other.Velocity = new JVector(-1, -2, 0);
            var kinematic = world.CreateRigidBody();
            kinematic.AddShape(Copy(kinds[i]));
            kinematic.Position = new JVector(i * 1.6f, 0.5f, 1.2f);
            kinematic.MotionType = MotionType.Kinematic;
            kinematic.Velocity = new JVector(0, 0, -2);
        }
        world.SolveMode = SolveMode.Deterministic;
        for (var step = 0; step < 8; step++) world.Step(0.02f, multiThread: false);
    }

    static RigidBodyShape Copy(RigidBodyShape shape) => shape switch
    {
        BoxShape b => new BoxShape(b.Size),
        SphereShape s => new SphereShape(s.Radius),
        CapsuleShape c => new CapsuleShape(c.Radius, c.Length),
        PointCloudShape p => p.Clone(),
        TransformedShape t => new TransformedShape(new BoxShape(1), t.Translation, t.Transformation),
        _ => new SphereShape(0.5f),
    };
}
