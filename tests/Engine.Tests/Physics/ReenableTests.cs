/*
 * Takes objects out of the simulation and brings them back, then compares bodies, shapes,
 * velocities, contacts, hook calls and query results with what a fresh start would give. TakeOut
 * removes an object in one of three ways and returns the action that undoes it, so a test can step
 * or change things in between. Ball makes the object to match and, for the pooled way, sets the
 * pool field that TakeOut releases into, so it has to run first. JitterBodies counts the bodies in
 * the shared physics world; tests compare it with a count they took earlier themselves.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Pooling;
using Phys = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// Colliders and rigid bodies disabled and enabled again (a deactivated object, a pool's take-back and spawn) take up
/// the body and shape they had: nothing of their last life may leak into the next one.
/// </summary>
public class ReenableTests : PhysicsTestBase
{
    public enum Off { ObjectInactive, ComponentsDisabled, Pooled }

    /// <summary>
    /// Set by Ball for the pooled way and null until then; TakeOut's pooled case relies on it.
    /// </summary>
    ObjectPool? pool;

    /// <summary>Takes the object out of the simulation the given way; the returned action brings it back.</summary>
    Action TakeOut(SceneObject so, Off how, Vector3 backAt)
    {
        switch (how)
        {
            case Off.ObjectInactive:
                so.SetActive(false);
                // Moved before it is activated, so that it wakes at the new place and not at the
                // old one.
                return () => { so.Transform.Position = backAt; so.SetActive(true); };
            case Off.ComponentsDisabled:
                // The returned action enables this same array. It enables every behaviour in it,
                // including one that was already disabled before.
                var behaviours = so.GetComponents<Behaviour>();
                foreach (var b in behaviours) b.Enabled = false;
                return () => { so.Transform.Position = backAt; foreach (var b in behaviours) b.Enabled = true; };
            default:
                // The returned action holds this pool, not the field, so a later change of the
                // field does not redirect it.
                var from = pool!;
                Assert.True(from.Release(so));
                // The pool has to hand back the very object just released, not a new clone, or the
                // checks on the kept body would mean nothing.
                return () => Assert.Same(so, from.Spawn(backAt));
        }
    }

    /// <summary>A ball with a rigid body, made the given way (a pool's clone is spawned at <paramref name="at"/>).</summary>
    SphereCollider Ball(Off how, Vector3 at, float radius = 0.5f)
    {
        if (how != Off.Pooled)
        {
            var ball = Shape<SphereCollider>("ball", at, s => s.radius = radius);
            Body(ball);
            return ball;
        }
        var original = new SceneObject("ball");
        // Deactivated before its components are added, so the pattern itself does not join the
        // simulation; only its clones do.
        original.SetActive(false);
        original.AddComponent<SphereCollider>().radius = radius;
        original.AddComponent<Rigidbody>();
        pool = new SceneObject("pool").AddComponent<ObjectPool>();
        pool.original = original;
        return pool.Spawn(at)!.GetComponent<SphereCollider>()!;
    }

    static int JitterBodies => PhysicsWorld.World.RigidBodies.Count;

    [Theory]
    [InlineData(Off.ObjectInactive)]
    [InlineData(Off.ComponentsDisabled)]
    [InlineData(Off.Pooled)]
    public void ABodyTakenOutAndBackKeepsItsJitterBodyAndShapeAndStartsStillWhereItIsPut(Off how)
    {
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var ball = Ball(how, new Vector3(0, 3, 0));
        var rb = ball.GetComponent<Rigidbody>()!;
        Steps(2);
        // Velocity and spin that must not survive the break: 10 along Z and 5 about X, both on
        // axes where the later checks expect nothing.
        rb.velocity = new Vector3(0, 0, 10);
        rb.angularVelocity = new Vector3(5, 0, 0);
        Steps(3);
        // Kept to compare by reference after the return, which tells reuse from an equal
        // replacement.
        var jitter = rb.body!.Body;
        var shape = ball.sim!.Shape;
        var count = JitterBodies;

        var back = TakeOut(ball.Owner, how, new Vector3(10, 3, 0));
        // A pooled clone is given no velocity, as it has to come back at rest by itself; start
        // below is zero for it and (1, 0, 0) for the others.
        if (how != Off.Pooled)
        {
            // A velocity set while out is what it starts with, not added to the one it had.
            rb.velocity = new Vector3(1, 0, 0);
            rb.angularVelocity = Vector3.Zero;
        }
        Steps(2);
        back();

        Assert.Same(jitter, rb.body!.Body);
        Assert.Same(shape, ball.sim.Shape);
        // An unchanged count shows that no second body was made beside the reused one.
        Assert.Equal(count, JitterBodies);
        var start = how == Off.Pooled ? Vector3.Zero : new Vector3(1, 0, 0);
        Assert.Equal(start, rb.velocity);
        Assert.Equal(Vector3.Zero, rb.angularVelocity);
        Assert.False(rb.IsSleeping);
        // As a new body: its first step without gravity, then on with what it was given and gravity, nothing else.
        Steps(1);
        // One step at speed 1 moves it 0.02 in X, and Y is still 3 because gravity has not acted
        // yet.
        Assert.Equal(new Vector3(10, 3, 0) + start * 0.02f, ball.Transform.Position, new Vec3Comparer(1e-4f));
        Steps(5);
        var moved = ball.Transform.Position - new Vector3(10, 3, 0);
        // Six steps by now, 6 * 0.02 s at speed 1, make 0.12. Any Z movement would be left over
        // from the old velocity of 10.
        Assert.Equal(start.X * 0.12f, moved.X, 3);
        Assert.Equal(0f, moved.Z, 4);
        Assert.True(moved.Y < -0.01f, $"it falls again: {moved}");
        Assert.True(rb.angularVelocity.Length() < 1e-3f, $"spin {rb.angularVelocity} carried over");
    }

    [Theory]
    [InlineData(Off.ObjectInactive)]
    [InlineData(Off.ComponentsDisabled)]
    [InlineData(Off.Pooled)]
    public void ASleepingBodyTakenOutAndBackIsAwakeAndLeavesNoContactBehind(Off how)
    {
        var ground = Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var groundLog = Listen(ground);
        var ball = Ball(how, new Vector3(0, 0.5f, 0));
        var rb = ball.GetComponent<Rigidbody>()!;
        var ballLog = Listen(ball);
        // The ball starts just touching the ground; 200 steps are 4 s, for it to come to rest and
        // fall asleep.
        Steps(200);
        Assert.True(rb.IsSleeping);
        Assert.Equal(new[] { "CollisionEnter ball" }, groundLog.Calls);

        // Put back in the air elsewhere: no stale contact holds it, and no exit is told for the silent end.
        var back = TakeOut(ball.Owner, how, new Vector3(10, 3, 0));
        // Back at once, with no step in between, so the world gets no step in which to drop the
        // old contact by itself.
        back();
        Steps(10);
        Assert.False(rb.IsSleeping);
        // Still the one old enter: the ball is in the air, and its removal was not reported as an
        // exit.
        Assert.Equal(new[] { "CollisionEnter ball" }, groundLog.Calls);
        Assert.True(ball.Transform.Position.Y < 2.9f, "held up by its old contact");

        // It lands again: a fresh enter, with a point.
        Steps(100);
        Assert.Equal(new[] { "CollisionEnter ball", "CollisionEnter ball" }, groundLog.Calls);
        Assert.Equal(new[] { "CollisionEnter ground", "CollisionEnter ground" }, ballLog.Calls);
        Assert.True(ballLog.Enters[1].ContactCount > 0);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(ball.Transform.Position.X, 9.5f, 10.5f);

        // Out and back in the same frame, where it lies: one enter again, then quiet while it rests.
        TakeOut(ball.Owner, how, ball.Transform.Position)();
        Steps(100);
        // Three enters in all: the first rest, the landing at x = 10 and this return in place. A
        // fourth call would mean that the contact was told twice or that it ended.
        Assert.Equal(3, groundLog.Calls.Count);
        Assert.Equal("CollisionEnter ball", groundLog.Calls[2]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATriggerOrItsVisitorEnabledAgainEntersOnceAndThenStaysQuiet(bool toggleTheTrigger)
    {
        var zone = Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var zoneLog = Listen(zone);
        var visitor = Box("visitor", Vector3.Zero, Vector3.One);
        Body(visitor, kinematic: true);
        Steps(2);
        Assert.Equal(new[] { "TriggerEnter visitor" }, zoneLog.Calls);

        // The pair must behave alike whichever side goes out, the trigger or the body inside it.
        var toggled = toggleTheTrigger ? zone.Owner : visitor.Owner;
        for (var round = 0; round < 3; round++)
        {
            toggled.SetActive(false);
            Steps(1);
            toggled.SetActive(true);
            // Twenty steps, though the enter needs far fewer, so that a repeated enter would show
            // up in the log.
            Steps(20);
        }
        // Back in the same frame as out: the pair began anew, once.
        toggled.SetActive(false);
        toggled.SetActive(true);
        Steps(20);

        // One enter at the start, three from the rounds and one from the switch within a frame
        // make five, with no exit among them.
        Assert.Equal(Enumerable.Repeat("TriggerEnter visitor", 5), zoneLog.Calls);
        // The zone ends at z = 2, so at 10 the visitor has really left. This is the only exit
        // told, which makes six calls.
        visitor.Transform.Position = new Vector3(0, 0, 10);
        Steps(2);
        Assert.Equal("TriggerExit visitor", zoneLog.Calls[^1]);
        Assert.Equal(6, zoneLog.Calls.Count);
    }

    /// <summary>
    /// Each change lifts the top from 0.5 to 1: size and scale double the height about the centre,
    /// and center raises the unit box by 0.5. One expected height therefore serves all three.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>> ShapeChanges => new()
    {
        { "size", so => so.GetComponent<BoxCollider>()!.size = new Vector3(4, 2, 4) },
        { "center", so => so.GetComponent<BoxCollider>()!.center = new Vector3(0, 0.5f, 0) },
        { "scale", so => so.Transform.LocalScale = new Vector3(4, 2, 4) },
    };

    [Theory]
    [MemberData(nameof(ShapeChanges))]
    public void AShapeChangedWhileDisabledTakesEffectWhenEnabledAgain(string what, Action<SceneObject> change)
    {
        // A block with a rigid body (kinematic, so it stays) and a static one: both kinds of body.
        foreach (var onBody in new[] { true, false })
        {
            var x = onBody ? 0f : 20f;
            var block = Box("block", new Vector3(x, 0, 0), Vector3.One);
            if (onBody) Body(block, kinematic: true);
            Steps(1);
            Assert.True(Phys.Raycast(new Vector3(x, 5, 0), -Vector3.UnitY, out var before));
            Assert.Equal(0.5f, before.point.Y, 3);

            block.Owner.SetActive(false);
            change(block.Owner);
            block.Owner.SetActive(true);
            Steps(1);

            Assert.True(Phys.Raycast(new Vector3(x, 5, 0), -Vector3.UnitY, out var after), what);
            Assert.True(MathF.Abs(after.point.Y - 1f) < 1e-3f, $"{what}, {(onBody ? "rigid body" : "static")}: top at {after.point.Y}");
            Assert.Same(block, after.collider);
            var reach = what == "center" ? 0.6f : 1.9f;   // the centre moves it up, not out
            // With the centre moved the block still reaches only 0.5 sideways, so a ray at 0.6
            // must miss. Size and scale widen it to 2, so a ray at 1.9 must hit.
            Assert.Equal(what != "center", Phys.Raycast(new Vector3(x + reach, 5, 0), -Vector3.UnitY, 10f));
            // Removed before the next round, so that each round tests only its own block.
            SceneObject.DestroyImmediate(block.Owner);
        }
    }

    [Fact]
    public void ALayerChangedWhileDisabledIsTheOneTheCollidersMeetBy()
    {
        // Ignoring 8 against 9 changes nothing yet: the visitor is not on layer 9 at first, so the
        // first enter is told.
        Phys.IgnoreLayerCollision(8, 9);
        var zone = Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        zone.Owner.Layer = 8;
        var zoneLog = Listen(zone);
        var visitor = Box("visitor", Vector3.Zero, Vector3.One);
        Body(visitor, kinematic: true);
        Steps(2);
        Assert.Single(zoneLog.Calls);

        visitor.Owner.SetActive(false);
        visitor.Owner.Layer = 9;
        visitor.Owner.SetActive(true);
        Steps(10);
        Assert.Single(zoneLog.Calls);   // ignored now
        var found = new Collider[4];
        // Queries have to see the new layer too: the visitor is gone from mask 0 and found under
        // mask 9. The zone is on layer 8, so neither mask counts it.
        Assert.Equal(0, Phys.OverlapSphere(Vector3.Zero, 0.1f, found, 1 << 0));
        Assert.Equal(1, Phys.OverlapSphere(Vector3.Zero, 0.1f, found, 1 << 9));

        visitor.Owner.SetActive(false);
        visitor.Owner.Layer = 0;
        visitor.Owner.SetActive(true);
        Steps(2);
        // Back on its first layer the visitor meets the zone anew, which gives the second enter.
        Assert.Equal(new[] { "TriggerEnter visitor", "TriggerEnter visitor" }, zoneLog.Calls);
        Assert.Equal(1, Phys.OverlapSphere(Vector3.Zero, 0.1f, found, 1 << 0));
        Assert.Same(visitor, found[0]);
    }

    public static TheoryData<string, Action<SceneObject>> Destroys => new()
    {
        { "active object", so => SceneObject.DestroyImmediate(so) },
        { "inactive object", so => { so.SetActive(false); SceneObject.DestroyImmediate(so); } },
        { "deferred, inactive", so => { so.SetActive(false); SceneObject.Destroy(so); Frames(1, 0.02f); } },
        { "components, disabled", so =>
            {
                // All are disabled before any is destroyed, so each component is already out of
                // the simulation when it goes.
                foreach (var b in so.GetComponents<Behaviour>()) b.Enabled = false;
                foreach (var b in so.GetComponents<Behaviour>()) SceneObject.DestroyImmediate(b);
            } },
        { "rigid body gone, then collider", so =>
            {
                // The step lets the collider live on without its rigid body before it is removed
                // in turn.
                SceneObject.DestroyImmediate(so.GetComponent<Rigidbody>()!);
                Steps(1);
                so.SetActive(false);
                SceneObject.DestroyImmediate(so.GetComponent<SphereCollider>()!);
            } },
    };

    [Theory]
    [MemberData(nameof(Destroys))]
    public void ADestroyedBodyLeavesNothingInTheWorld(string how, Action<SceneObject> destroy)
    {
        pool = null;
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        Steps(1);
        // Taken after a step with the ground in place, so the ground's own body is part of the
        // baseline.
        var empty = JitterBodies;
        var ball = Ball(Off.ObjectInactive, new Vector3(0, 2, 0));
        Steps(2);
        // Out and back a few times, so it has a parked body to let go of too.
        for (var i = 0; i < 3; i++)
        {
            ball.Owner.SetActive(false);
            ball.Owner.SetActive(true);
            Steps(1);
        }
        destroy(ball.Owner);
        Steps(2);
        // Equality catches both a body left behind and one removed too many, such as the ground's.
        Assert.True(empty == JitterBodies, $"{how}: {JitterBodies - empty} Jitter bodies left");
    }

    [Fact]
    public void APooledPassengerDestroyedWhileWaitingLetsGoOfItsBody()
    {
        var original = new SceneObject("passenger");
        original.SetActive(false);
        original.AddComponent<CapsuleCollider>().height = 1f;
        original.AddComponent<Rigidbody>();
        var pool = new SceneObject("pool").AddComponent<ObjectPool>();
        pool.original = original;
        // Counted before the first spawn, so the clone's body is not in the baseline.
        var empty = JitterBodies;
        var so = pool.Spawn(Vector3.Zero)!;
        Steps(1);
        pool.Release(so);
        // The released clone keeps its body while it waits; without that, the final check would
        // prove nothing.
        Assert.True(JitterBodies > empty);
        // Destroying the pool's object has to take the waiting clone and its body with it at once,
        // as no step follows before the count.
        SceneObject.DestroyImmediate(pool.Owner);
        Assert.Equal(empty, JitterBodies);
    }

    [Fact]
    public void AKinematicBodySwitchedToDynamicWhileOutFallsWhenBack()
    {
        var block = Box("block", new Vector3(0, 5, 0), Vector3.One);
        var rb = Body(block, kinematic: true);
        Steps(2);
        // One unit within a single 0.02 s step amounts to 50 units a second, a leftover that would
        // be plain to see.
        block.Transform.Position = new Vector3(0, 5, 1);   // it moves, so it has a velocity of its own
        Steps(1);
        block.Owner.SetActive(false);
        rb.isKinematic = false;
        block.Owner.SetActive(true);
        Assert.Equal(Vector3.Zero, rb.velocity);
        Steps(10);
        Assert.True(block.Transform.Position.Y < 4.9f);
        // Z has stayed at 1, so the block falls straight down and the kinematic motion has not
        // carried over.
        Assert.Equal(1f, block.Transform.Position.Z, 3);

        // The other way round: a falling body made kinematic while out has to stop where it is.
        block.Owner.SetActive(false);
        rb.isKinematic = true;
        block.Owner.SetActive(true);
        var y = block.Transform.Position.Y;
        Steps(10);
        Assert.Equal(y, block.Transform.Position.Y, 4);   // no gravity, no leftover fall
        Assert.Equal(Vector3.Zero, rb.velocity);
    }

    [Fact]
    public void SpawningAndTakingBackPassengersAllocatesNothingOnceWarm()
    {
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var original = new SceneObject("passenger");
        original.SetActive(false);
        original.AddComponent<CapsuleCollider>().height = 1f;
        original.AddComponent<Rigidbody>();
        // A collider on a child object, so each clone brings two shapes but only one rigid body.
        new SceneObject("hat", original.Transform).AddComponent<SphereCollider>().radius = 0.2f;
        var pool = new SceneObject("pool").AddComponent<ObjectPool>();
        pool.original = original;
        // All ten clones exist before the first cycle, which takes ten at a time, so the pool
        // never has to make another.
        pool.Prewarm(10);
        var taken = new SceneObject[10];
        void Cycle(bool step)
        {
            // Spawned 2 units apart, so that the passengers do not touch each other.
            for (var i = 0; i < taken.Length; i++) taken[i] = pool.Spawn(new Vector3(i * 2, 1, 0))!;
            if (step) Steps(1);
            for (var i = 0; i < taken.Length; i++) pool.Release(taken[i]);
        }
        // Four cycles with a step each let buffers and lists grow to their full size before
        // anything is measured.
        for (var i = 0; i < 4; i++) Cycle(step: true);
        var bodies = JitterBodies;

        // Measured without stepping, so the zero covers spawning and releasing alone.
        Assert.Equal(0, Allocations.Least(() => { for (var i = 0; i < 5; i++) Cycle(step: false); }));
        Assert.Equal(bodies, JitterBodies);
        // Still the ten from Prewarm: each spawn reused a waiting clone.
        Assert.Equal(10, ObjectPool.ClonesMade);
    }
}
