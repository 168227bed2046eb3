/*
 * Checks that a pair of colliders set to ignore each other neither collides nor triggers, that the
 * pair can be restored, and that other pairs are untouched. Each test builds its scene with the
 * base class's helpers, sets the pair through IgnoreCollision, steps the world and reads positions
 * or the calls a Recorder wrote.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Phys = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

public class IgnoreCollisionTests : PhysicsTestBase
{
    [Theory]
    [InlineData(false, false)]   // lands on the floor
    [InlineData(true, true)]     // falls through it
    public void AnIgnoredPairNeverTouches(bool ignore, bool fallsThrough)
    {
        var floor = Box("floor", Vector3.Zero, new Vector3(10, 1, 10));
        var ball = Shape<SphereCollider>("ball", new Vector3(0, 2, 0));
        Body(ball);
        var seen = Listen(ball);
        if (ignore) Phys.IgnoreCollision(floor, ball);
        // Set as floor and ball but asked as ball and floor: the order of the two must not matter.
        Assert.Equal(ignore, Phys.GetIgnoreCollision(ball, floor));
        Steps(60);
        // The floor spans -0.5..0.5 in Y, so a ball below -1 has passed right through it.
        Assert.Equal(fallsThrough, ball.Transform.Position.Y < -1f);
        Assert.Equal(!ignore, seen.Calls.Contains("CollisionEnter floor"));
    }

    [Fact]
    public void IgnoredTriggersAreNotToldAndUnignoringRestoresThePair()
    {
        var zone = Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var mover = Box("mover", new Vector3(0, 0, -6), Vector3.One);
        Body(mover, kinematic: true);
        var seen = Listen(zone);
        Phys.IgnoreCollision(zone, mover);
        mover.Transform.Position = Vector3.Zero;
        Steps(3);
        Assert.Empty(seen.Calls);
        Phys.IgnoreCollision(mover, zone, ignore: false);
        Assert.False(Phys.GetIgnoreCollision(zone, mover));
        // The mover has not moved since it was ignored inside the zone; the enter must come from
        // the overlap that already exists.
        Steps(2);
        Assert.Equal(new[] { "TriggerEnter mover" }, seen.Calls);
    }

    [Fact]
    public void OtherPairsOfAnIgnoringColliderStillMeet()
    {
        var floor = Box("floor", Vector3.Zero, new Vector3(10, 1, 10));
        var ghost = Box("ghost", new Vector3(0, 3, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var ball = Shape<SphereCollider>("ball", new Vector3(0, 2, 0));
        Body(ball);
        Phys.IgnoreCollision(ghost, ball);   // not the floor
        Steps(60);
        // The floor's top is at 0.5, so the resting ball's centre is near 1.
        Assert.InRange(ball.Transform.Position.Y, 0.9f, 1.1f);
        SceneObject.DestroyImmediate(ghost.Owner);
        Phys.IgnoreCollision(ball, floor, ignore: false);   // a write drops the destroyed partner
        Assert.Empty(ball.ignored);
    }
}
