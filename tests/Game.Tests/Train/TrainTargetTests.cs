/*
 * Checks how TrainTarget steers the input target sideways and switches the path follower on level
 * events. The tests build a kit with a road, send events straight to the target, set the drag
 * ratio with Steer and run frames. They then read the input target's local x, moveDelta, which is
 * the sideways step of the last frame, and the follower's state. LevelStart has to come before any
 * steering shows.
 */
using System.Numerics;
using Engine.Core;
using Game.Core;
using Game.Train;

namespace Game.Tests.Train;

public class TrainTargetTests : GameTest
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// The frame before LevelStart lets the level header hand its road to the follower, which would
    /// otherwise have no path to follow.
    /// </summary>
    static TrainKit Started()
    {
        var k = TrainKit.Build();
        Frames(1, Frame);
        k.Target.Dispatch(GameEvent.LevelStart);
        return k;
    }

    [Fact]
    public void AJumpOfTheDragToTheEdgeIsWithinOnePercentAfterHalfASecondAndNeverPastIt()
    {
        var k = Started();
        k.Steer(1f);
        var edge = k.Target.xRange.Y;
        for (var i = 0; i < 30; i++)
        {
            Frames(1, Frame);
            // Checked in each frame, because a brief overshoot would no longer show in the final
            // position.
            Assert.True(k.Input.Transform.LocalPosition.X <= edge, $"frame {i}: {k.Input.Transform.LocalPosition.X} passed the edge");
        }
        // Thirty frames are half a second; with the edge at 2, x must lie between 1.98 and 2.
        Assert.InRange(k.Input.Transform.LocalPosition.X, edge * 0.99f, edge);
        Frames(60, Frame);
        Assert.Equal(edge, k.Input.Transform.LocalPosition.X, 4);
        Assert.True(MathF.Abs(k.Target.moveDelta) < 1e-4f);
    }

    [Fact]
    public void OnlyLocalXIsWrittenAndMoveDeltaIsTheFramesStep()
    {
        var k = Started();
        // Values other than zero in y and z would reveal a write to the whole vector.
        k.Input.Transform.LocalPosition = new Vector3(0f, 0.3f, 0.2f);
        k.Steer(0f);
        Frames(1, Frame);
        // Taken after the first frame, so the difference below is the second frame's step alone.
        var x1 = k.Input.Transform.LocalPosition.X;
        Frames(1, Frame);
        var p = k.Input.Transform.LocalPosition;
        Assert.Equal(p.X - x1, k.Target.moveDelta, 5);
        Assert.True(k.Target.moveDelta < 0f);
        Assert.Equal(0.3f, p.Y);
        Assert.Equal(0.2f, p.Z);
    }

    [Fact]
    public void MoveDeltaIsZeroWhileStillAndInEveryFrameAfterTheEndingBegan()
    {
        var k = Started();
        Frames(10, Frame);
        Assert.Equal(0f, k.Target.moveDelta);
        k.Steer(1f);
        Frames(10, Frame);
        Assert.NotEqual(0f, k.Target.moveDelta);
        // The ending disables steering and glides x back to 0 while the follower keeps going. The
        // glide must not show in moveDelta, from which the renderer makes the head's roll.
        k.Target.Dispatch(GameEvent.EnterEnding);
        var before = k.Input.Transform.LocalPosition.X;
        for (var i = 0; i < 40; i++)
        {
            Frames(1, Frame);
            Assert.Equal(0f, k.Target.moveDelta);
        }
        // Makes sure that the glide had a distance to cover; from x = 0 the next check would prove
        // nothing.
        Assert.True(before > 0.5f);
        Assert.Equal(0f, k.Input.Transform.LocalPosition.X, 4);
        Assert.False(k.Target.Enabled);
        Assert.True(k.Follower.following);
    }

    [Fact]
    public void AFailureDuringTheEndingGlideStopsTheFollowerAndLeavesTheGlideRunning()
    {
        var k = Started();
        k.Steer(1f);
        Frames(30, Frame);
        k.Target.Dispatch(GameEvent.EnterEnding);
        // Six frames are 0.1 seconds, so the failure arrives in mid-glide, as the check on mid
        // confirms.
        Frames(6, Frame);
        var mid = k.Input.Transform.LocalPosition.X;
        k.Target.Dispatch(GameEvent.LevelFail);
        Frames(30, Frame);
        Assert.True(mid > 0.1f);
        Assert.Equal(0f, k.Input.Transform.LocalPosition.X, 4);
        Assert.False(k.Follower.following);
        Assert.True(k.Smoke.ActiveSelf);
    }

    [Fact]
    public void TheLevelEventsSwitchSteeringAndTheFollower()
    {
        var k = TrainKit.Build();
        // Steering is set before LevelStart on purpose: x must stay at 0 while the target is
        // disabled.
        k.Steer(1f);
        Frames(5, Frame);
        Assert.Same(k.Road, k.Follower.path);
        Assert.Equal(0f, k.Input.Transform.LocalPosition.X);
        var z = k.HeadRoot.Transform.Position.Z;
        k.Target.Dispatch(GameEvent.LevelStart);
        Frames(5, Frame);
        Assert.True(k.Target.Enabled);
        Assert.True(k.HeadRoot.Transform.Position.Z > z);
        Assert.True(k.Input.Transform.LocalPosition.X > 0f);
        k.Target.Dispatch(GameEvent.LevelFail);
        // Read before the next frame runs, so the follower has to stop without one last step.
        var stopped = k.HeadRoot.Transform.Position;
        var x = k.Input.Transform.LocalPosition.X;
        Frames(5, Frame);
        Assert.Equal(stopped, k.HeadRoot.Transform.Position);
        Assert.Equal(x, k.Input.Transform.LocalPosition.X);
    }

    [Fact]
    public void TheSpeedRegionStartsOneUnitBeforeTheRoadsEnd()
    {
        var k = TrainKit.Build();
        Frames(1, Frame);
        var length = k.Road.MeasureLength(0, 1);
        // On the kit's 400-unit road this is 1 - 1/400 = 0.9975, not the 0.99 that the kit put
        // into the key.
        Assert.Equal(1f - 1f / length, (float)k.Follower.FirstSpeedKeyStart, 6);
    }

    [Fact]
    public void WithoutAnInputTargetUpdatesSkipWithOneWarning()
    {
        var k = Started();
        // Opened after the start, so it counts only warnings from the five updates without an
        // input target.
        using var log = new Engine.Logging.LogCapture();
        k.Target.inputTarget = null;
        Frames(5, Frame);
        Assert.Single(log.Warnings, w => w.Contains("inputTarget", StringComparison.Ordinal));
    }
}
