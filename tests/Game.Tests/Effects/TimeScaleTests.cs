/*
 * Checks how TimeScale drives the engine's clock rate through pauses, short frame pauses and
 * tweens. Frames advances real time by a fixed step, while Time.TimeSinceStart moves only as the
 * scale lets it, and the tests tell the two apart. TimeScale and Time are static, so a test
 * depends on starting at a scale of 1.
 */
using Engine.Timing;
using Engine.Tweening;
using Game.Effects;

namespace Game.Tests.Effects;

public class TimeScaleTests : GameTest
{
    const float Frame = 1f / 60f;

    [Fact]
    public void AFramePauseStopsTheClockForItsFixedStepsOfRealTimeThenLetsGo()
    {
        TimeScale.FramePause(3);                 // 3 × 0.02 s = 0.06 s of real time
        Assert.Equal(0f, Time.TimeScale);
        var before = Time.TimeSinceStart;
        Frames(3, Frame);                        // 0.05 s: still held
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(before, Time.TimeSinceStart);
        Frames(1, Frame);                        // 0.0667 s: over
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(TimeScale.framePause);
    }

    [Fact]
    public void AFramePauseDuringAPauseLeavesTheClockStoppedUntilRecover()
    {
        TimeScale.Pause();
        TimeScale.FramePause(3);
        // Ten frames are 0.17 s, past the 0.06 s frame pause, so only the main pause still holds
        // the clock.
        Frames(10, Frame);
        Assert.False(TimeScale.framePause);
        Assert.True(TimeScale.mainLoopPause);
        Assert.Equal(0f, Time.TimeScale);
        TimeScale.Recover();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void ANewFramePauseReplacesThePendingEnd()
    {
        TimeScale.FramePause(3);
        Frames(2, Frame);
        TimeScale.FramePause(3);                 // counted again from here
        // Five frames in all are 0.083 s, past the first pause's end at 0.06 s. A scale still at 0
        // shows that the earlier end was dropped.
        Frames(3, Frame);
        Assert.Equal(0f, Time.TimeScale);
        Frames(1, Frame);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void ResetTimeScaleClearsBothStops()
    {
        TimeScale.Pause();
        TimeScale.FramePause(100);
        TimeScale.ResetTimeScale();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(TimeScale.framePause || TimeScale.mainLoopPause);
        // 3.3 s of frames run past the 2 s the cleared pause would have lasted, so a leftover end
        // would have had time to act.
        Frames(200, Frame);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void TweenToZeroApproachesItWithoutReachingItBecauseItRunsOnTheClockItSlows()
    {
        var id = TimeScale.Tween(0f).Id;
        Frames(60, Frame);                       // a second of frames is far less than a second of scaled time
        var scale = Time.TimeScale;
        Assert.InRange(scale, 0.2f, 0.5f);       // e^-1 after one real second
        // For a linear one-second run the scale is 1 minus the scaled time, which itself grows at
        // the scale's rate. That gives e^-t: about 0.37 after 1 s and 0.00002 after these 11 s,
        // small but above 0.
        Frames(600, Frame);
        Assert.True(Time.TimeScale > 0f, "the time scale reached 0");
        Assert.True(Time.TimeScale < scale);
        Assert.True(TweenEngine.IsTweening(id));
    }

    [Fact]
    public void TweenFromToSetsTheScaleEveryFrameAndEndsAtTheGoal()
    {
        TimeScale.Tween(0.2f, 1f).SetEase(TweenEase.Linear);
        Frames(1, Frame);
        Assert.InRange(Time.TimeScale, 0.2f, 0.25f);
        // The tween starts on a clock running at a fifth of its speed, so it needs more real time
        // than its nominal length; 6.7 s leaves room for that.
        Frames(400, Frame);
        Assert.Equal(1f, Time.TimeScale);
    }
}
