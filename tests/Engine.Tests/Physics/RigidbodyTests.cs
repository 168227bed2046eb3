/*
 * Checks how Rigidbody turns forces, velocities, constraints and Transform changes into motion,
 * and how colliders join and leave bodies. A test builds a scene with the PhysicsTestBase helpers,
 * sets the body up, advances with Steps or with Frames, which goes through engine time, and
 * compares the pose with a hand-worked one. The expected numbers rest on a default step of 0.02 s:
 * ten steps are 0.2 s, fifty are one second. Some changes show at once and others wait for a step,
 * so where a Steps call stands between a change and its assertion is part of what is tested.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Timing;

namespace Engine.Tests.Physics;

public class RigidbodyTests : PhysicsTestBase
{
    /// <summary>
    /// The same vector applied in two modes: VelocityChange adds it as it is, Impulse divides it by
    /// the mass. With mass 0.1 the impulse gives 70, with mass 250 it gives 0.028.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f)]
    [InlineData(250f)]
    public void VelocityChangeIsIndependentOfMass_ImpulseIsNot(float mass)
    {
        var a = Body(Shape<SphereCollider>("a", Vector3.Zero), mass: mass, gravity: false);
        var b = Body(Shape<SphereCollider>("b", new Vector3(10, 0, 0)), mass: mass, gravity: false);

        a.AddForce(new Vector3(0, 7, 0), ForceMode.VelocityChange);
        b.AddForce(new Vector3(0, 7, 0), ForceMode.Impulse);

        // Read before any step, so these modes must change the velocity immediately.
        Assert.Equal(new Vector3(0, 7, 0), a.velocity, new Vec3Comparer(1e-4f));
        // The tolerance grows with the expected speed, since a fixed one would be too strict for
        // 70 or too loose for 0.028.
        Assert.Equal(new Vector3(0, 7 / mass, 0), b.velocity, new Vec3Comparer(1e-3f * (1 + 7 / mass)));
        Steps(5);
        Assert.Equal(new Vector3(0, 7, 0), a.velocity, new Vec3Comparer(1e-4f));
        // 7 units a second over five steps of 0.02 s is 0.7.
        Assert.Equal(0.7f, a.Transform.Position.Y, 3);
    }

    [Fact]
    public void ForceAndAccelerationActOverTheStep()
    {
        var a = Body(Shape<SphereCollider>("a", Vector3.Zero), mass: 2f, gravity: false);
        var b = Body(Shape<SphereCollider>("b", new Vector3(10, 0, 0)), mass: 2f, gravity: false);

        a.AddForce(new Vector3(10, 0, 0));                            // 5 m/s² for one step
        b.AddForce(new Vector3(10, 0, 0), ForceMode.Acceleration);    // 10 m/s² for one step
        Steps(1);

        // Acceleration times 0.02 s: 5 gives 0.1 for the force divided by mass 2, and 10 gives 0.2
        // for the mode that ignores mass.
        Assert.Equal(0.1f, a.velocity.X, 4);
        Assert.Equal(0.2f, b.velocity.X, 4);
        Steps(1);
        // The force was used up by the first step; were it kept, the speed would now be 0.2.
        Assert.Equal(0.1f, a.velocity.X, 4);
    }

    /// <summary>
    /// A VelocityChange torque sets the spin at once. Ten steps at 3 rad/s turn the ball about 0.6
    /// rad, or 34 degrees, so the 10 degree bar is a loose one.
    /// </summary>
    [Fact]
    public void TorqueModes()
    {
        var a = Body(Shape<SphereCollider>("a", Vector3.Zero), gravity: false);
        a.AddTorque(new Vector3(0, 3, 0), ForceMode.VelocityChange);
        Assert.Equal(new Vector3(0, 3, 0), a.angularVelocity, new Vec3Comparer(1e-4f));
        Steps(10);
        Assert.True(MathF.Abs(a.Transform.EulerAngles.Y) > 10f, $"rotation {a.Transform.EulerAngles}");
    }

    /// <summary>
    /// Covers the pattern of saving the constraints, holding a falling body still, then putting the
    /// saved flags back.
    /// </summary>
    [Fact]
    public void FreezingEverythingThenRestoringTheSavedFlagsRestoresTheMotion()
    {
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(50, 1, 50));
        var rb = Body(Shape<SphereCollider>("ball", new Vector3(0, 10, 0)));
        rb.constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        Steps(5);
        var saved = rb.constraints;

        // From here neither gravity nor the velocity written below may move the ball. The value is
        // assigned as a plain integer, so constraints must accept one as well as the named flags.
        rb.constraints = 126;
        var held = rb.Transform.Position;
        rb.velocity = new Vector3(3, 3, 3);
        Steps(30);
        Assert.Equal(held, rb.Transform.Position, new Vec3Comparer(1e-5f));
        // The written velocity must be discarded, not merely blocked, or it would come back when
        // the flags are restored.
        Assert.Equal(Vector3.Zero, rb.velocity);

        rb.constraints = saved;
        Assert.Equal(RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ, rb.constraints);
        // 40 steps are 0.8 s of falling, enough to drop well past one unit. A body left asleep or
        // still frozen would fail.
        Steps(40);
        Assert.True(rb.Transform.Position.Y < held.Y - 1f, $"ball at {rb.Transform.Position} should fall again");
    }

    /// <summary>
    /// Gravity and an upward speed of 5 both act on the frozen Y axis, and a spin acts on the
    /// frozen rotation, while X must still travel 1 * 0.2 = 0.2. The rotation is compared exactly,
    /// so not even slight drift is allowed.
    /// </summary>
    [Fact]
    public void FrozenAxesHoldWhileOthersMove()
    {
        var rb = Body(Shape<SphereCollider>("ball", Vector3.Zero));
        rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        rb.velocity = new Vector3(1, 5, 0);
        rb.angularVelocity = new Vector3(0, 4, 0);
        Steps(10);
        Assert.Equal(0f, rb.Transform.Position.Y, 5);
        Assert.Equal(0.2f, rb.Transform.Position.X, 3);
        Assert.Equal(Quaternion.Identity, rb.Transform.Rotation);
    }

    [Fact]
    public void TransformAndBodyStayInStepBothWays()
    {
        var rb = Body(Shape<SphereCollider>("ball", new Vector3(0, 5, 0)), gravity: false);
        rb.velocity = new Vector3(1, 0, 0);
        Steps(10);
        Assert.Equal(new Vector3(0.2f, 5, 0), rb.Transform.Position, new Vec3Comparer(1e-4f));
        Assert.Equal(rb.Transform.Position, rb.position, new Vec3Comparer(1e-5f));

        rb.Transform.Position = new Vector3(-3, 1, 0);   // moved by code: taken over at the next step
        Steps(1);
        // The step starts from the new place and keeps the old velocity: -3 plus 1 * 0.02 is
        // -2.98.
        Assert.Equal(new Vector3(-2.98f, 1, 0), rb.Transform.Position, new Vec3Comparer(1e-4f));

        // Setting rotation on the body must reach the Transform without a step in between.
        rb.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        Assert.Equal(rb.rotation, rb.Transform.Rotation);
    }

    /// <summary>
    /// A kinematic body must arrive at its target in each step, even against the ball, and push the
    /// ball along on its way.
    /// </summary>
    [Fact]
    public void MovePositionCarriesAKinematicBodyThroughThePhysics()
    {
        var ball = Shape<SphereCollider>("ball", new Vector3(0, 0, 2));
        Body(ball, gravity: false);
        var pusher = Box("pusher", Vector3.Zero, Vector3.One);
        var rb = Body(pusher, kinematic: true);

        for (var i = 1; i <= 20; i++)
        {
            rb.MovePosition(new Vector3(0, 0, i * 0.1f));
            Steps(1);
            Assert.Equal(new Vector3(0, 0, i * 0.1f), pusher.Transform.Position, new Vec3Comparer(1e-4f));
        }
        // The pusher's front face ends at z = 2.5, so a ball it had passed through would still be
        // near its start at 2.
        Assert.True(ball.Transform.Position.Z > 2.4f, $"ball at {ball.Transform.Position}");
        // A kinematic body's velocity comes from its moves: 0.1 per 0.02 s step is 5.
        Assert.Equal(new Vector3(0, 0, 5), rb.velocity, new Vec3Comparer(1e-3f));
    }

    /// <summary>
    /// Takes one collider from static to dynamic and back by adding and destroying a Rigidbody.
    /// </summary>
    [Fact]
    public void RigidbodyAddedToAStaticColliderTakesItOver()
    {
        var box = Box("obstacle", new Vector3(0, 1, 0), Vector3.One);
        Steps(2);
        Assert.Null(box.attachedRigidbody);

        var rb = box.Owner.AddComponent<Rigidbody>();
        rb.velocity = new Vector3(10, 10, 10);
        rb.angularVelocity = new Vector3(0, 0, 30);
        // Attachment is checked before stepping: adding the component must take the collider over
        // at once, and the velocities already written must survive it.
        Assert.Same(rb, box.attachedRigidbody);
        Steps(10);

        Assert.True(box.Transform.Position.X > 1.5f, $"obstacle at {box.Transform.Position}");
        // A ray dropped at the box's new place shows that queries follow the collider after the
        // change of body, and not only its Transform.
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(box.Transform.Position.X, 20, box.Transform.Position.Z), -Vector3.UnitY, out var hit));
        Assert.Same(box, hit.collider);

        // Destroying the body drops its motion too: the box must stay exactly where it is, with no
        // fall and no leftover velocity.
        SceneObject.DestroyImmediate(rb);
        Assert.Null(box.attachedRigidbody);
        var at = box.Transform.Position;
        Steps(5);
        Assert.Equal(at, box.Transform.Position);
    }

    [Fact]
    public void TheStepFollowsTheEngineFixedStep()
    {
        var rb = Body(Shape<SphereCollider>("ball", Vector3.Zero), gravity: false);
        rb.velocity = new Vector3(1, 0, 0);
        Frames(1, 0.02f);
        Assert.Equal(0.02f, rb.Transform.Position.X, 5);

        Time.FixedDeltaTime = 0.01f;   // scaled physics time, as a slow-motion effect sets it
        Frames(1, 0.02f);              // two steps of 0.01
        // Two steps of 0.01 add 0.02. A step length fixed at 0.02 would have given 0.06 here.
        Assert.Equal(0.04f, rb.Transform.Position.X, 5);

        Time.TimeScale = 0.5f;
        Time.FixedDeltaTime = 0.5f * 0.02f;
        Frames(2, 0.02f);              // 0.02 s of scaled time in two steps
        // Two frames of 0.02 at half speed make 0.02 of scaled time, so the ball again gains 0.02.
        Assert.Equal(0.06f, rb.Transform.Position.X, 5);
    }

    [Fact]
    public void CapsuleDirectionAndCenterShapeTheCollider()
    {
        // Direction 0 lays the capsule along X. The height of 4 includes the round ends, so it
        // spans -2..2 at y = 1, and a ray from x = -5 hits after 3.
        var cap = Shape<CapsuleCollider>("cap", Vector3.Zero, c => { c.radius = 0.5f; c.height = 4f; c.direction = 0; c.center = new Vector3(0, 1, 0); });
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(-5, 1, 0), Vector3.UnitX, out var hit));
        Assert.Equal(3f, hit.distance, 3);
        // The lowest point is at y = 0.5, so a ray along y = 0 passes beneath; it would hit if the
        // centre were ignored.
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out _));
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(1.8f, 5, 0), -Vector3.UnitY, out hit));
        Assert.Same(cap, hit.collider);

        cap.height = 2f;   // settings changes are picked up at the next step
        Steps(1);
        // With height 2 the capsule spans -1..1, so x = 1.8 is now outside.
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(1.8f, 5, 0), -Vector3.UnitY, out _));
    }

    /// <summary>
    /// Changing a collider's parent changes which body owns it, and here the change is looked for
    /// after the next step.
    /// </summary>
    [Fact]
    public void ReparentedColliderMovesToTheNewBody()
    {
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(50, 1, 50));
        var cart = SceneObject.Create("cart", new Vector3(0, 3, 0));
        var rb = cart.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var part = Box("part", new Vector3(2, 3, 0), Vector3.One);
        Steps(1);
        Assert.Null(part.attachedRigidbody);

        part.Transform.SetParent(cart.Transform);
        Steps(1);
        Assert.Same(rb, part.attachedRigidbody);
        rb.velocity = new Vector3(0, 0, 1);
        Steps(10);
        // The part keeps its offset of 2 from the cart and rides along: 1 * 0.2 on Z.
        Assert.Equal(new Vector3(2, 3, 0.2f), part.Transform.Position, new Vec3Comparer(1e-3f));

        part.Transform.SetParent(null);   // cut off: static where it was left
        Steps(1);
        Assert.Null(part.attachedRigidbody);
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(2, 10, 0.2f), -Vector3.UnitY, out var hit));
        Assert.Same(part, hit.collider);
    }

    /// <summary>
    /// Switching must neither lose the latest Transform write nor turn the earlier moves into
    /// speed.
    /// </summary>
    [Fact]
    public void SwitchingKinematicToDynamicStartsFromTheTransform()
    {
        var box = Box("obstacle", new Vector3(0, 5, 0), Vector3.One);
        var rb = Body(box, kinematic: true);
        // One unit per 0.02 s step amounts to 50 units a second, which would throw the box far off
        // if it were carried over.
        for (var i = 0; i < 5; i++)
        {
            box.Transform.Position += new Vector3(1, 0, 0);
            Steps(1);
        }
        // No step runs between this move and the switch, so the body has to take its start from
        // the Transform; z = 1 in the final pose proves it did.
        box.Transform.Position += new Vector3(0, 0, 1);
        rb.isKinematic = false;
        rb.useGravity = false;
        Assert.Equal(Vector3.Zero, rb.velocity);
        Steps(3);
        Assert.Equal(new Vector3(5, 5, 1), box.Transform.Position, new Vec3Comparer(1e-3f));
    }

    [Fact]
    public void ForcesOnAKinematicBodyAreDroppedAndAVelocitySetAfterTheSwitchIsKept()
    {
        var box = Box("cabin", new Vector3(0, 5, 0), Vector3.One);
        var rb = Body(box, kinematic: true, gravity: false);
        rb.AddForce(new Vector3(0, 0, 50), ForceMode.VelocityChange);   // dropped, not saved for later
        rb.velocity = new Vector3(9, 0, 0);                              // a kinematic body's velocity is its moves'
        Steps(2);
        rb.isKinematic = false;
        Steps(2);
        // Neither the 50 from AddForce nor the 9 from velocity may reappear once the body is
        // dynamic.
        Assert.Equal(Vector3.Zero, rb.velocity, new Vec3Comparer(1e-4f));
        rb.velocity = new Vector3(0, 0, 3);   // set after the switch: kept
        Steps(10);
        Assert.Equal(new Vector3(0, 0, 3), rb.velocity, new Vec3Comparer(0.02f));
        // Ten steps at 3 units a second cover 0.6, with a small margin.
        Assert.InRange(box.Transform.Position.Z, 0.55f, 0.65f);
    }

    /// <summary>
    /// Cloning an inactive object must not put a body into the simulation; activating the clone
    /// must, without waking the template.
    /// </summary>
    [Fact]
    public void ACloneOfAnInactiveTemplateIsInactiveUntilActivated()
    {
        var template = Shape<CapsuleCollider>("passenger", new Vector3(0, 5, 0));
        Body(template);
        template.Owner.SetActive(false);
        var clone = Engine.SceneData.SceneCloner.Instantiate(template.Owner, position: new Vector3(3, 5, 0));
        Steps(10);
        Assert.False(clone.ActiveSelf);
        Assert.Equal(5f, clone.Transform.Position.Y);   // not simulated: it does not fall
        Assert.Null(clone.GetComponent<CapsuleCollider>()!.attachedRigidbody);

        clone.SetActive(true);
        // The push is given right after activation, before any step, and must not be lost. 30
        // steps at 1 unit a second take X from 3 to about 3.6.
        clone.GetComponent<Rigidbody>()!.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        Steps(30);
        Assert.True(clone.Transform.Position.Y < 4f, $"at {clone.Transform.Position}");
        Assert.InRange(clone.Transform.Position.X, 3.55f, 3.65f);
        Assert.Equal(5f, template.Transform.Position.Y);
    }

    /// <summary>
    /// A nested body is simulated in world space, so its parent's motion must not be added on top.
    /// </summary>
    [Fact]
    public void BodiesNestedUnderBodiesKeepTheirSimulatedPoses()
    {
        // Two free-flying bodies, one a child of the other (as a ragdoll's limbs are).
        var torso = Body(Shape<SphereCollider>("torso", new Vector3(0, 10, 0)), gravity: false);
        var arm = SceneObject.Create("arm", new Vector3(3, 10, 0), torso.Transform);
        arm.AddComponent<SphereCollider>();
        var armBody = arm.AddComponent<Rigidbody>();
        armBody.useGravity = false;
        torso.velocity = new Vector3(1, 0, 0);
        armBody.velocity = new Vector3(0, 0, -1);

        Steps(50);

        Assert.Equal(new Vector3(1, 10, 0), torso.Transform.Position, new Vec3Comparer(1e-3f));
        // X must stay 3: if the torso's travel were passed down to its child, the arm would end at
        // x = 4.
        Assert.Equal(new Vector3(3, 10, -1), arm.Transform.Position, new Vec3Comparer(1e-3f));
    }

    /// <summary>
    /// A clone must get a body of its own at the requested place, with the same mass and
    /// constraints but without the original's velocity.
    /// </summary>
    [Fact]
    public void AClonedBodyIsItsOwnBodyWhereItWasPlaced()
    {
        var original = Body(Shape<BoxCollider>("crate", new Vector3(0, 5, 0)), mass: 3f);
        original.constraints = RigidbodyConstraints.FreezeRotation;
        original.velocity = new Vector3(0, 0, 4);
        Steps(5);

        var copy = Engine.SceneData.SceneCloner.Instantiate(original, position: new Vector3(10, 5, 0));
        Steps(1);

        Assert.NotSame(original.GetComponent<BoxCollider>()!.attachedRigidbody, copy.GetComponent<BoxCollider>()!.attachedRigidbody);
        Assert.Same(copy, copy.GetComponent<BoxCollider>()!.attachedRigidbody);
        Assert.Equal(3f, copy.mass);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, copy.constraints);
        Assert.InRange(copy.Transform.Position.X, 9.99f, 10.01f);
        Assert.InRange(copy.Transform.Position.Z, -0.01f, 0.01f);   // a setting is copied, the motion is not
        // Six steps at 4 units a second make 0.48, so the original has kept moving while its copy
        // stands still on Z.
        Assert.True(original.Transform.Position.Z > 0.4f);
    }

    /// <summary>
    /// Frames of 1/60 s are shorter than the 0.02 s step, so some frames run no step. rb.position
    /// must then return the pending target, or the next move would start from the old pose and one
    /// would be lost.
    /// </summary>
    [Fact]
    public void FrameByFrameMovesAddUpBetweenSteps()
    {
        var rb = Body(Box("platform", Vector3.Zero, Vector3.One), kinematic: true);
        for (var frame = 0; frame < 60; frame++)
        {
            rb.MovePosition(rb.position + new Vector3(0, 0, 1f / 60f));   // one unit a second, moved each frame
            Frames(1, 1f / 60f);
        }
        // Applies a target that may still be pending after the last frame; 60 moves of 1/60 then
        // make exactly one unit.
        Steps(1);
        Assert.Equal(new Vector3(0, 0, 1), rb.Transform.Position, new Vec3Comparer(1e-4f));
    }

    /// <summary>
    /// Determinism within one process: a reset followed by the same setup must give the same poses.
    /// </summary>
    [Fact]
    public void TheSameSceneRunsTheSameTwice()
    {
        static List<Vector3> Run()
        {
            Engine.Runtime.EngineLoop.Reset();
            Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            var bodies = new List<Transform>();
            // Alternating spheres and capsules with staggered X and Z offsets fall onto one
            // another, so the outcome depends on many contacts and a change in their order would
            // likely show.
            for (var i = 0; i < 40; i++)
            {
                var c = i % 2 == 0
                    ? (Collider)Shape<SphereCollider>("s" + i, new Vector3(i % 4 * 0.3f, 1 + i * 0.4f, i % 3 * 0.3f))
                    : Shape<CapsuleCollider>("c" + i, new Vector3(i % 4 * 0.3f, 1 + i * 0.4f, i % 3 * 0.3f), k => k.height = 1.2f);
                Body(c);
                bodies.Add(c.Transform);
            }
            Steps(150);
            return bodies.Select(t => t.Position).ToList();
        }

        var first = Run();
        var second = Run();
        // Exact comparison on purpose, as a tolerance would hide small differences that grow over
        // a longer run.
        Assert.Equal(first, second);
    }

    /// <summary>The warm-up runs in a world of its own: a pile stepped after it moves exactly as one stepped before.</summary>
    [Fact]
    public void WarmingUpLeavesTheSimulationAsItIs()
    {
        Vector3[] Pile()
        {
            Engine.Runtime.EngineLoop.Reset();
            Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            var shapes = new Collider[]
            {
                Box("crate", new Vector3(0, 0.6f, 0), Vector3.One),
                Shape<SphereCollider>("ball", new Vector3(0.3f, 2f, 0.1f)),
                Shape<CapsuleCollider>("pill", new Vector3(-0.2f, 3.4f, 0)),
            };
            foreach (var s in shapes) Body(s);
            Steps(60);
            return shapes.Select(s => s.Transform.Position).ToArray();
        }

        // Pile resets the engine before building, so the comparison looks for anything WarmUp
        // leaves behind that outlasts a reset. The second WarmUp call checks that repeating it
        // changes nothing either.
        var before = Pile();
        Engine.Physics.Physics.WarmUp();
        Engine.Physics.Physics.WarmUp();
        Assert.Equal(before, Pile());
    }
}
