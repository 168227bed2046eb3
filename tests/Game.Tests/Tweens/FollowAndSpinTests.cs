/*
 * Checks the components that keep an object on its target's position or rotation, those that spin
 * or shift it, and the singleton that is made on first use. A test builds scene objects, fills in
 * the component's fields, steps the engine with the inherited Frames and then compares the
 * transform or the live tweens with the expected result. Sixteen frames make one second, so the
 * frame counts below are times. TweenEngine.Count covers the whole engine, so the exact counts
 * hold only while nothing else is tweening.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Tweening;
using Game.Core;
using Game.Tweens;

namespace Game.Tests.Tweens;

public class FollowAndSpinTests : GameTest
{
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// The follower is inactive while its component is added and filled in, because activation
    /// starts the follows at once: callers read tweens.Count with no frame in between. On an active
    /// object the component could start before it had a target.
    /// </summary>
    static (FollowPosition Follow, SceneObject Target) Follower(FollowPosition.Property props, FollowPosition.Type type = FollowPosition.Type.Damp)
    {
        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(3f, 2f, 1f);
        var so = new SceneObject("follower");
        so.SetActive(false);
        var follow = so.AddComponent<FollowPosition>();
        follow.target = target.Transform;
        follow.properties = props;
        follow.followType = type;
        so.SetActive(true);
        return (follow, target);
    }

    /// <summary>
    /// X and Z need a tween each, so two; all three axes share one tween of the whole position. An
    /// axis that is not named stays at 0 although the target sits at (3, 2, 1). The 48 frames give
    /// the damped motion three seconds to come within 0.001.
    /// </summary>
    [Theory]
    [InlineData(FollowPosition.Property.PositionX | FollowPosition.Property.PositionZ, 2, 3f, 0f, 1f)]
    [InlineData(FollowPosition.Property.PositionX | FollowPosition.Property.PositionY | FollowPosition.Property.PositionZ, 1, 3f, 2f, 1f)]
    [InlineData(FollowPosition.Property.PositionY, 1, 0f, 2f, 0f)]
    [InlineData(FollowPosition.Property.None, 0, 0f, 0f, 0f)]
    public void FollowPositionStartsOneFollowPerAxisOrOneForTheWholePosition(FollowPosition.Property props, int follows, float x, float y, float z)
    {
        var (follow, _) = Follower(props);
        Assert.Equal(follows, follow.tweens.Count);
        Assert.Equal(follows, TweenEngine.Count);
        Frames(48);
        Near(new Vector3(x, y, z), follow.Transform.Position);
    }

    /// <summary>
    /// The follow is already running when moveSpeed changes and when the target jumps, so the
    /// tweens must read both live. Nothing restarts them between the two waits of six and eight
    /// seconds.
    /// </summary>
    [Theory]
    [InlineData(FollowPosition.Type.Damp)]
    [InlineData(FollowPosition.Type.Linear)]
    [InlineData(FollowPosition.Type.Spring)]
    [InlineData(FollowPosition.Type.BounceOut)]
    public void EveryFollowMotionReachesAMovedTarget(FollowPosition.Type type)
    {
        var (follow, target) = Follower(FollowPosition.Property.PositionX | FollowPosition.Property.PositionY | FollowPosition.Property.PositionZ, type);
        follow.moveSpeed = 10f;
        Frames(16 * 6);
        target.Transform.Position = new Vector3(-2f, 0f, 4f);
        Frames(16 * 8);
        Near(target.Transform.Position, follow.Transform.Position, 0.05f);
    }

    [Fact]
    public void EnablingTwiceLeavesOnlyTheSecondSetAndDisablingKeepsThemRunning()
    {
        var (follow, _) = Follower(FollowPosition.Property.PositionX | FollowPosition.Property.PositionZ);
        // Copied, because the component refills its own list when it is enabled again and the old
        // ids would be lost.
        var first = follow.tweens.ToArray();
        follow.Enabled = false;
        Assert.All(first, id => Assert.True(id.isTweening));
        follow.Enabled = true;
        Assert.All(first, id => Assert.False(id.isTweening));
        Assert.Equal(2, follow.tweens.Count);
        Assert.Equal(2, TweenEngine.Count);
        follow.Cancel();
        Assert.Empty(follow.tweens);
        Assert.Equal(0, TweenEngine.Count);
    }

    /// <summary>
    /// Follow is called directly, with no frame run, so the empty list shows the result of that one
    /// call.
    /// </summary>
    [Fact]
    public void FollowPositionWithoutATargetStartsNothing()
    {
        var so = new SceneObject("alone");
        var follow = so.AddComponent<FollowPosition>();
        follow.properties = FollowPosition.Property.PositionX;
        follow.Follow();
        Assert.Empty(follow.tweens);
    }

    [Fact]
    public void FollowRotationTurnsAfterItsTargetAndWithoutOneWarnsOnce()
    {
        var target = new SceneObject("target");
        target.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var so = new SceneObject("flag");
        var follow = so.AddComponent<FollowRotation>();
        follow.target = target.Transform;
        follow.angleOffset = new Vector3(0f, 90f, 0f);
        Frames(32);
        // The target faces +x; the offset turns a further quarter to −z.
        Near(-Vector3.UnitZ, so.Transform.Forward, 1e-2f);

        // The capture opens before the target goes, so the first warning cannot be missed. Three
        // frames then run without a target, and Single fails if the warning comes once per frame.
        using var log = new LogCapture();
        SceneObject.DestroyImmediate(target);
        Frames(3);
        Assert.Single(log.Warnings, w => w.Contains("flag", StringComparison.Ordinal));
    }

    /// <summary>
    /// The fields are set after the component is added but before a frame runs, and the spin starts
    /// with that first frame. The axis has length 2 on purpose: after one frame it must read as the
    /// unit vector. An amount of 0.25 is a quarter turn.
    /// </summary>
    static TweenRotation Spinner(TweenRotation.LoopType type, int loop)
    {
        var so = new SceneObject("spinner");
        var spin = so.AddComponent<TweenRotation>();
        spin.axis = new Vector3(0f, 2f, 0f);
        spin.amount = 0.25f;
        spin.loopType = type;
        spin.loop = loop;
        return spin;
    }

    [Fact]
    public void TweenRotationRepeatMinusOneSpinsForeverAndNoneSpinsOnce()
    {
        var forever = Spinner(TweenRotation.LoopType.Repeat, -1);
        var once = Spinner(TweenRotation.LoopType.NONE, -1);
        Frames(1);
        Assert.Equal(Vector3.UnitY, forever.axis);
        Frames(16 * 10);
        Assert.True(forever.spinTween.isTweening);
        Assert.False(once.spinTween.isTweening);
        // One quarter turn about y: facing +x.
        Near(Vector3.UnitX, once.Transform.Forward);

        // One ping-pong loop is a way out and a way back, two seconds in all, with two spare
        // frames. The object therefore faces +z again, its resting direction.
        var pingPong = Spinner(TweenRotation.LoopType.PingPong, 1);
        Frames(16 * 2 + 2);
        Assert.False(pingPong.spinTween.isTweening);
        Near(Vector3.UnitZ, pingPong.Transform.Forward);
    }

    /// <summary>
    /// The first move runs from y 0 to 2. Played again a quarter in, the second takes 2 as its
    /// start and adds the offset, ending at 4; starting from the height reached so far would end
    /// lower.
    /// </summary>
    [Fact]
    public void TweenPositionPlayedAgainStartsFromTheEndOfTheFirstMove()
    {
        var so = new SceneObject("lift");
        var move = so.AddComponent<TweenPosition>();
        move.offset = new Vector3(0f, 2f, 0f);
        Frames(4);   // a quarter of the way
        move.Play();
        Frames(16 * 2);
        Near(new Vector3(0f, 4f, 0f), so.Transform.Position);
    }

    sealed class Counter : MonoSingleton<Counter>
    {
        /// <summary>
        /// Static, so it counts set-ups across instances and has to be zeroed before a test relies
        /// on it.
        /// </summary>
        public static int inits;
        public override void ComponentInit()
        {
            inits++;
            // Set-up may read the instance already.
            Assert.Same(this, instance);
        }
    }

    [Fact]
    public void MonoSingletonIsMadeOnceAndAgainAfterItsObjectIsDestroyed()
    {
        Counter.inits = 0;
        var a = Counter.instance;
        Assert.Same(a, Counter.instance);
        Assert.Equal(1, Counter.inits);
        Assert.Equal("~" + typeof(Counter).FullName, a.Owner.Name);
        // Destroying the owner must make the next read build a new component instead of handing
        // back the dead one, hence a second set-up.
        SceneObject.DestroyImmediate(a.Owner);
        var b = Counter.instance;
        Assert.NotSame(a, b);
        Assert.Equal(2, Counter.inits);
        MonoSingleton<Counter>.ResetInstance();
    }
}
