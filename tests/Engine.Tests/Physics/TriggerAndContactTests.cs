/*
 * Pins down which trigger and collision hooks the physics step raises, how often, on which objects
 * and with what contact data. Most tests build colliders with the inherited Box and Shape helpers,
 * attach a recorder with Listen, advance the world by Steps or Drive, and compare the recorded
 * call names with an exact list, so a missing, repeated or extra hook fails. Kinematic and static
 * colliders are moved by writing their transform before a step, which is when the world takes up
 * the new pose. Listeners go on before the steps that matter, because hooks raised earlier are not
 * recorded.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// A fixed step is 0.02 s, so a transform moved by 0.1 a step travels at 5 u/s; the limits on
/// relative velocity rest on this.
/// </summary>
public class TriggerAndContactTests : PhysicsTestBase
{
    /// <summary>A kinematic collider carried by its transform along +Z, 0.1 a step, from z = 0 to z = 10.</summary>
    static (BoxCollider mover, Rigidbody body) Mover(string tag = "Player")
    {
        // The unit cube's faces lie 0.5 from its centre, so it meets a face at z = 4.5 when its
        // own position reaches 4. This method only builds it; Drive does the moving.
        var c = Box("train", Vector3.Zero, Vector3.One);
        c.Tag = tag;
        return (c, Body(c, kinematic: true));
    }

    /// <summary>
    /// The transform is moved first and stepped second, so the callback sees the world after it has
    /// dealt with the new position.
    /// </summary>
    static void Drive(Transform t, int steps, float perStep = 0.1f, Action<int>? after = null)
    {
        for (var i = 0; i < steps; i++)
        {
            t.Position += new Vector3(0, 0, perStep);
            Steps(1);
            after?.Invoke(i);
        }
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("Enemy")]
    public void KinematicMovedIntoStaticTriggerEntersOnceAndIsNotPushed(string tag)
    {
        // The gate fills z from 4.5 to 5.5. The mover's front reaches it at z = 4 and its back
        // leaves at z = 6, so 100 steps of 0.1 cover both the enter and the exit.
        var gate = Box("gate", new Vector3(0, 0, 5), new Vector3(3, 3, 1), trigger: true);
        var gateLog = Listen(gate);
        var tags = new List<string>();
        gateLog.OnEnter = _ => { };
        var (mover, _) = Mover(tag);
        var moverLog = Listen(mover);
        var tagProbe = gate.Owner.AddComponent<TagProbe>();

        var expected = Vector3.Zero;
        Drive(mover.Transform, 100, after: _ =>
        {
            // The expected position is built from the same additions as the real one, so rounding
            // grows alike in both and any push shows up at the step where it happens.
            expected += new Vector3(0, 0, 0.1f);
            Assert.True(Vector3.Distance(expected, mover.Transform.Position) < 1e-4f, "the kinematic body was pushed");
        });

        Assert.Equal(new[] { "TriggerEnter train", "TriggerExit train" }, gateLog.Calls);
        Assert.Equal(new[] { "TriggerEnter gate", "TriggerExit gate" }, moverLog.Calls);
        Assert.Equal(new Vector3(0, 0, 5), gate.Transform.Position);
        // Exactly one of the two counters must be 1, which checks both that the hook came once and
        // that the tag was readable inside it.
        Assert.Equal(tag == "Player" ? 1 : 0, tagProbe.PlayerHits);
        Assert.Equal(tag == "Player" ? 0 : 1, tagProbe.OtherHits);
    }

    /// <summary>
    /// Sits on the gate beside the recorder, so it also shows that two behaviours on one object
    /// both get the hook.
    /// </summary>
    sealed class TagProbe : Behaviour
    {
        public int PlayerHits, OtherHits;
        protected internal override void OnTriggerEnter(Collider other)
        {
            if (other.CompareTag("Player")) PlayerHits++;
            else OtherHits++;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void KinematicMovedIntoSolidStaticColliderRaisesOneCollisionEnter(bool wallFirst)
    {
        // Each case creates the wall on a different side of the mover, because the result must not
        // depend on which collider joined the world first.
        BoxCollider wall = null!;
        if (wallFirst) wall = Box("wall", new Vector3(0, 0, 5), new Vector3(3, 3, 1));
        var (mover, _) = Mover();
        if (!wallFirst) wall = Box("wall", new Vector3(0, 0, 5), new Vector3(3, 3, 1));
        var wallLog = Listen(wall);
        var moverLog = Listen(mover);

        Drive(mover.Transform, 45);   // front face passes z = 4.5 at step 40 and stays inside the wall

        Assert.Equal(new[] { "CollisionEnter train" }, wallLog.Calls);
        Assert.Equal(new[] { "CollisionEnter wall" }, moverLog.Calls);
        // 45 steps of 0.1 give 4.5, half a unit into the wall: a solid static collider does not
        // hold back a kinematic body.
        Assert.Equal(new Vector3(0, 0, 4.5f), mover.Transform.Position, new Vec3Comparer(1e-4f));
        var hit = moverLog.Enters[0];
        Assert.Same(wall, hit.Collider);
        Assert.True(hit.ContactCount > 0);
        Assert.True(hit.GetContact(0).normal.Z < -0.9f, $"normal {hit.GetContact(0).normal} should point from the wall to the train");
        // Velocity is given as the other side's minus the receiver's: a still wall minus a train
        // at 5 u/s is about -5 along Z.
        Assert.True(hit.RelativeVelocity.Z < -4f, $"relative velocity {hit.RelativeVelocity}");
        // The same contact is told to the wall with the opposite normal, since each receiver gets
        // it pointing towards itself.
        Assert.True(wallLog.Enters[0].GetContact(0).normal.Z > 0.9f, "the wall is told the normal towards itself");

        // The move goes on from 4.5 to 10.5, past the point at z = 6 where the back face leaves
        // the wall, so the exit must follow.
        Drive(mover.Transform, 60);
        Assert.Equal(new[] { "CollisionEnter train", "CollisionExit train" }, wallLog.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FallingBallTouchesGroundOnceAndSleepingIsNoExit(bool groundFirst)
    {
        BoxCollider ground = null!;
        // As with the wall, the ground comes first in one case and after the ball's body in the
        // other.
        if (groundFirst) ground = Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ball = Shape<SphereCollider>("ball", new Vector3(0, 2, 0));
        var rb = Body(ball);
        if (!groundFirst) ground = Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var groundLog = Listen(ground);
        var ballLog = Listen(ball);

        Steps(400);   // long enough to come to rest and fall asleep

        // The lists hold no exit although the body has fallen asleep; sleeping must not be taken
        // for parting.
        Assert.Equal(new[] { "CollisionEnter ground" }, ballLog.Calls);
        Assert.Equal(new[] { "CollisionEnter ball" }, groundLog.Calls);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(rb.IsSleeping);
        var contact = ballLog.Enters[0];
        Assert.True(contact.GetContact(0).normal.Y > 0.9f, $"normal {contact.GetContact(0).normal} should point up into the ball");
        // A ball already stopped by the ground would report almost nothing, so the velocity has to
        // be the one from before the impact was resolved. It points up because the receiver's
        // falling speed is subtracted.
        Assert.True(contact.RelativeVelocity.Y > 1f, $"relative velocity {contact.RelativeVelocity}");
        Assert.True(groundLog.Enters[0].GetContact(0).normal.Y < -0.9f);
        Assert.Same(rb, groundLog.Enters[0].Rigidbody);
    }

    [Fact]
    public void DynamicBodyResting_InStaticTrigger_StaysInsideWhileAsleep()
    {
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // The zone reaches from y = -1 to 3, so the ball is inside it from the first step and
        // stays inside when it lands.
        var zone = Box("zone", new Vector3(0, 1, 0), new Vector3(4, 4, 4), trigger: true);
        var zoneLog = Listen(zone);
        var ball = Shape<SphereCollider>("ball", new Vector3(0, 1, 0));
        var rb = Body(ball);

        Steps(400);
        Assert.True(rb.IsSleeping);
        Assert.Equal(new[] { "TriggerEnter ball" }, zoneLog.Calls);

        // Setting a velocity has to wake the sleeping body. At 20 u/s it would cover 12 units in
        // 30 steps, and the zone ends at z = 2.
        rb.velocity = new Vector3(0, 0, 20);
        Steps(30);
        Assert.Equal(new[] { "TriggerEnter ball", "TriggerExit ball" }, zoneLog.Calls);
    }

    [Fact]
    public void KinematicBodyPushesDynamicAndIsNotPushed()
    {
        var ball = Shape<SphereCollider>("ball", new Vector3(0, 0, 3));
        Body(ball, gravity: false);
        var (mover, _) = Mover();

        // The mover's front reaches the ball's near side at z = 2.5 after 20 steps and ends at
        // 3.5, so the ball's centre must have been driven beyond that.
        Drive(mover.Transform, 30);

        Assert.Equal(new Vector3(0, 0, 3f), mover.Transform.Position, new Vec3Comparer(1e-4f));
        Assert.True(ball.Transform.Position.Z > 3.5f, $"ball at {ball.Transform.Position}");

        // A heavy body thrown at the resting kinematic body is stopped by it; the kinematic body stays put.
        var rock = Shape<SphereCollider>("rock", new Vector3(0, 0, -3));
        // The mass makes the point: if the kinematic body yielded to any impulse, 1000 units of
        // mass at 20 u/s would show it.
        var rockBody = Body(rock, mass: 1000f, gravity: false);
        rockBody.velocity = new Vector3(0, 0, 20);
        Steps(30);
        Assert.Equal(new Vector3(0, 0, 3f), mover.Transform.Position, new Vec3Comparer(1e-4f));
        Assert.True(rockBody.velocity.Z < 1f, $"rock velocity {rockBody.velocity}");
        // Unstopped, the rock would travel 12 units and reach z = 9. The mover's back face is at
        // 2.5, so a rock of radius 0.5 stops near 2; the range allows some bounce and overlap.
        Assert.InRange(rock.Transform.Position.Z, 1f, 2.6f);
    }

    [Fact]
    public void DisablingAColliderEndsItsPairsWithoutNewEnters()
    {
        // The gate spans -1.5 to 1.5 and the mover starts at its centre, so the two overlap from
        // the start and the small moves below never part them.
        var gate = Box("gate", new Vector3(0, 0, 0), new Vector3(3, 3, 3), trigger: true);
        var gateLog = Listen(gate);
        var (mover, _) = Mover();
        Steps(2);
        Assert.Equal(new[] { "TriggerEnter train" }, gateLog.Calls);

        // Switching the collider off ends the pair silently: the list stays at one enter, with no
        // exit added.
        gate.Enabled = false;
        Drive(mover.Transform, 5, perStep: 0.01f);
        Assert.Equal(new[] { "TriggerEnter train" }, gateLog.Calls);

        // The old pair was forgotten, so switching the collider on again counts as a new overlap
        // and brings a second enter.
        gate.Enabled = true;
        Drive(mover.Transform, 5, perStep: 0.01f);
        Assert.Equal(new[] { "TriggerEnter train", "TriggerEnter train" }, gateLog.Calls);
    }

    [Fact]
    public void DisablingOwnColliderInsideTheHookActsOnce()
    {
        var passenger = Box("passenger", new Vector3(0, 0, 3), Vector3.One, trigger: true);
        var log = Listen(passenger);
        // The hook changes the world while hooks are being delivered. The mover must still get its
        // own enter for the same pair, whichever side is told first.
        log.OnEnter = r => r.GetComponent<BoxCollider>()!.Enabled = false;
        var (mover, _) = Mover();
        var moverLog = Listen(mover);

        // 60 steps carry the mover from 0 to 6, right through the passenger at 3, so a late exit
        // or second enter would have been recorded.
        Drive(mover.Transform, 60);

        Assert.Equal(new[] { "TriggerEnter train" }, log.Calls);
        Assert.Equal(new[] { "TriggerEnter passenger" }, moverLog.Calls);
    }

    [Fact]
    public void ObjectDestroyedMidContactRaisesNoFurtherHooks()
    {
        var ground = Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var groundLog = Listen(ground);
        // The zone fills y from 0 to 1 and the ball starts at 0.6, so it is inside the zone at
        // once and only 0.1 above the ground.
        var zone = Box("zone", new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4), trigger: true);
        var zoneLog = Listen(zone);
        var ball = Shape<SphereCollider>("ball", new Vector3(0, 0.6f, 0));
        Body(ball);
        var ballLog = Listen(ball);
        // Counting to two makes the ball go once it has met both the zone and the ground, in
        // whichever order the hooks arrive.
        ballLog.OnEnter = r => { if (r.Calls.Count == 2) SceneObject.Destroy(r.Owner); };

        Steps(60);

        Assert.False(ball.IsAlive);
        // Neither partner is told of an exit when the ball is destroyed; their lists keep the
        // single enter.
        Assert.Equal(new[] { "CollisionEnter ball" }, groundLog.Calls);
        Assert.Equal(new[] { "TriggerEnter ball" }, zoneLog.Calls);
        Assert.Equal(2, ballLog.Calls.Count);
    }

    [Fact]
    public void IgnoredLayersNeitherTouchNorTrigger()
    {
        Engine.Physics.Physics.IgnoreLayerCollision(8, 9);
        var ground = Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        ground.Owner.Layer = 8;
        // The zone lies below the ground, from y = -4 to -2. A ball that falls through must pass
        // into it, which gives the empty log its meaning.
        var zone = Box("zone", new Vector3(0, -3, 0), new Vector3(4, 2, 4), trigger: true);
        zone.Owner.Layer = 8;
        var zoneLog = Listen(zone);
        var ball = Shape<SphereCollider>("ball", new Vector3(0, 1, 0));
        ball.Owner.Layer = 9;
        Body(ball);

        Steps(60);

        Assert.True(ball.Transform.Position.Y < -2f, $"ball at {ball.Transform.Position} should have fallen through");
        Assert.Empty(zoneLog.Calls);
        // The pair was set as (8, 9) and is asked for as (9, 8), so the rule must hold in both
        // orders.
        Assert.True(Engine.Physics.Physics.GetIgnoreLayerCollision(9, 8));
    }

    [Fact]
    public void StaticColliderFollowsItsTransform()
    {
        var trap = Box("trap", new Vector3(0, 0, 10), new Vector3(1, 1, 1));
        var trapLog = Listen(trap);
        var (mover, _) = Mover();
        Steps(2);
        Assert.Empty(trapLog.Calls);

        // The trap comes closer by 0.5 a step and the loop ends at the first hook. Their faces
        // meet when the trap is at z = 1, after 18 moves, so 20 are enough.
        for (var i = 0; i < 20 && trapLog.Calls.Count == 0; i++)
        {
            trap.Transform.Position -= new Vector3(0, 0, 0.5f);
            Steps(1);
        }
        Assert.Equal(new[] { "CollisionEnter train" }, trapLog.Calls);
        Assert.Equal(Vector3.Zero, mover.Transform.Position);
        // The ray comes from behind the mover and meets its face at z = -0.5 before it could reach
        // the trap, so the query must return the mover.
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out var hit));
        Assert.Same(mover, hit.collider);
    }

    [Fact]
    public void ChildCollidersReportToTheRigidbodysObjectToo()
    {
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // The root has a body but no collider of its own; the wheel, 0.5 lower, is the only shape
        // that can touch the ground.
        var root = SceneObject.Create("cart", new Vector3(0, 2, 0));
        var rb = root.AddComponent<Rigidbody>();
        var rootLog = root.AddComponent<Recorder>();
        var wheel = SceneObject.Create("wheel", new Vector3(0, 1.5f, 0), root.Transform);
        var wheelCollider = wheel.AddComponent<SphereCollider>();
        var wheelLog = wheel.AddComponent<Recorder>();

        Steps(120);

        // The collider was added to the child after the body was added to the root, and must still
        // find that body through its parent.
        Assert.Same(rb, wheelCollider.attachedRigidbody);
        Assert.Equal(new[] { "CollisionEnter ground" }, wheelLog.Calls);
        Assert.Equal(new[] { "CollisionEnter ground" }, rootLog.Calls);
        Assert.InRange(wheel.Transform.Position.Y, 0.45f, 0.55f);
        // The root keeps its height of 0.5 above the wheel: with the wheel's centre at rest at
        // 0.5, the root stands at 1.
        Assert.InRange(root.Transform.Position.Y, 0.95f, 1.05f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APileThroughATriggerReportsEveryBodyOnce(bool multithreaded)
    {
        Engine.Physics.Physics.Multithreaded = multithreaded;
        var ground = Box("ground", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        var groundLog = Listen(ground);
        // The zone fills y from 1.5 to 2.5, below the lowest ball at 4, so each ball has to fall
        // in from above and out again.
        var zone = Box("zone", new Vector3(0, 2, 0), new Vector3(30, 1, 30), trigger: true);
        var counter = zone.Owner.AddComponent<Counter>();
        for (var i = 0; i < 64; i++)
        {
            // Integer division makes eight rows of eight, each 0.6 higher than the last: ball 10
            // starts at x = -1.5, y = 4.6, z = -2.5. Neighbours are at least 1 apart and 0.5 wide,
            // so none start in contact.
            var c = Shape<SphereCollider>("b" + i, new Vector3(i % 8 - 3.5f, 4 + i / 8 * 0.6f, i / 8 % 8 - 3.5f), s => s.radius = 0.25f);
            Body(c);
        }

        Steps(200);

        Assert.Equal(64, counter.Enters.Count);
        // With 64 entries in total, 64 different names mean that no ball was missed and none was
        // reported twice.
        Assert.Equal(64, counter.Enters.Distinct().Count());
        Assert.Equal(64, counter.Exits.Count);
        // Repeats are dropped here because a ball may bounce and touch the ground again; what
        // counts is that each one was reported.
        Assert.Equal(64, groundLog.Calls.Where(c => c.StartsWith("CollisionEnter")).Distinct().Count());
    }

    /// <summary>
    /// Lists are used instead of sets so that a repeated hook stays visible to the test.
    /// </summary>
    sealed class Counter : Behaviour
    {
        public readonly List<string> Enters = new(), Exits = new();
        protected internal override void OnTriggerEnter(Collider other) => Enters.Add(other.Name);
        protected internal override void OnTriggerExit(Collider other) => Exits.Add(other.Name);
    }

    [Fact]
    public void AMovingStaticColliderPushesWhatIsInItsWay()
    {
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var ball = Shape<SphereCollider>("ball", new Vector3(0, 0.5f, 2));
        var ballLog = Listen(ball);
        Body(ball);
        var wall = Box("wall", new Vector3(0, 1, 0), new Vector3(4, 2, 0.5f));
        Steps(20);   // the ball settles on the ground
        // Drops what was recorded while the ball landed, so the later check covers only the wall's
        // advance.
        ballLog.Calls.Clear();

        for (var i = 0; i < 100; i++)
        {
            wall.Transform.Position += new Vector3(0, 0, 0.05f);   // 2.5 units a second, moved by code
            Steps(1);
        }

        Assert.Equal(new Vector3(0, 1, 5), wall.Transform.Position, new Vec3Comparer(1e-3f));
        // The wall ends at z = 5 with its front at 5.25. A ball fully clear of it would have its
        // centre at 5.75, so 5.2 leaves room for some overlap.
        Assert.True(ball.Transform.Position.Z > 5.2f, $"ball at {ball.Transform.Position} should be ahead of the wall");
        Assert.Equal(new[] { "CollisionEnter wall" }, ballLog.Calls.Where(c => c.EndsWith("wall")));
        // The wall has no rigidbody, so the push came from moving a static collider's transform.
        Assert.Null(wall.attachedRigidbody);
    }

    /// <summary>
    /// The names are matched as text in the test below. "loose cabin" has no branch of its own: its
    /// boxes just drop, turned at random.
    /// </summary>
    public static TheoryData<string> DynamicLandings => new() { "spinning", "loose cabin", "thrown at wall", "onto kinematic", "round crowd" };

    [Theory]
    [MemberData(nameof(DynamicLandings))]
    public void EveryCollisionEnterWithADynamicSideCarriesAPointAndANormal(string kind)
    {
        var ground = Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var groundLog = Listen(ground);
        var logs = new List<Recorder> { groundLog };
        var rng = new Random(3);
        for (var i = 0; i < 12; i++)
        {
            // A grid of four by three, 3 apart: body 7 stands at x = 4.5, z = 0, far enough from
            // the others to land on its own.
            var at = new Vector3(i % 4 * 3 - 4.5f, 1.5f, i / 4 * 3 - 3);
            // The crowd: capsules and balls born at one point, landing on each other.
            Collider c = kind == "round crowd"
                ? i % 2 == 0
                    ? Shape<CapsuleCollider>("b" + i, new Vector3(0, 1.5f + i * 0.3f, 0), k => { k.radius = 0.25f; k.height = 1f; })
                    : Shape<SphereCollider>("b" + i, new Vector3(0.1f, 1.5f + i * 0.3f, 0), k => k.radius = 0.3f)
                : Box("b" + i, at, new Vector3(1, 0.6f, 1.4f));
            // Each of x, y and z lies within 0.5 of zero while w is 1, so the length cannot be
            // zero and the tilt stays below about 82 degrees. The seed makes the poses repeat.
            c.Transform.Rotation = Quaternion.Normalize(new Quaternion((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, 1));
            var rb = Body(c, gravity: kind != "thrown at wall");
            logs.Add(Listen(c));
            switch (kind)
            {
                case "spinning":
                    rb.AddForce(new Vector3(0, 7, 0), ForceMode.VelocityChange);
                    rb.AddTorque(new Vector3(0, 30, 0), ForceMode.VelocityChange);
                    break;
                case "thrown at wall":
                    // Raised to the wall's middle height and without gravity, the boxes fly level.
                    // From z = -3 the wall's face at 7.5 is 10.5 away, about 44 steps at 12 u/s.
                    c.Transform.Position = at with { Y = 3 };
                    rb.velocity = new Vector3(0, 0, 12);
                    break;
                case "onto kinematic":
                    // Each body gets its own pad, whose top at y = 0.4 is above the ground, so it
                    // meets a kinematic collider first.
                    var pad = Box("pad" + i, at with { Y = 0.3f }, new Vector3(1.5f, 0.2f, 1.5f));
                    Body(pad, kinematic: true);
                    logs.Add(Listen(pad));
                    break;
            }
        }
        if (kind == "thrown at wall") logs.Add(Listen(Box("wall", new Vector3(0, 3, 8), new Vector3(20, 3, 1))));

        Steps(150);

        var enters = logs.SelectMany(l => l.Enters).ToList();
        // Guards the loop below, which would pass without checking anything if no hooks had come.
        Assert.True(enters.Count >= 12, $"{enters.Count} enters");
        // The ground is a box, so a round collider on the other side proves that some contact was
        // between members of the crowd or was told to the ground.
        if (kind == "round crowd") Assert.Contains(enters, e => e.Collider is not BoxCollider);   // round pairs' own contacts
        foreach (var e in enters)
        {
            Assert.True(e.ContactCount > 0, $"{e.Collider.Name}: no contact point");
            for (var k = 0; k < e.ContactCount; k++)
                Assert.InRange(e.GetContact(k).normal.Length(), 0.99f, 1.01f);
            // This matches only the bodies' own entries; in the ground's log the other side is the
            // body, and the normal there points the opposite way.
            if (e.Collider == ground)   // the receiver is told the normal from the ground towards itself
                Assert.True(e.GetContact(0).normal.Y > 0.5f, $"normal {e.GetContact(0).normal} from the ground");
        }
    }
}
