/*
 * Checks the frame clock and the routines that wait on it. Frames advances the engine by a number
 * of frames, 1/60 s each unless told otherwise, and the tests count fixed steps, updates or log
 * entries afterwards. Time's settings are shared by everything, so a test that changes the scale
 * or the step limit affects each later frame it runs.
 */
using Engine.Core;
using Engine.Timing;

namespace Engine.Tests.Timing;

public class TimeAndRoutineTests : EngineTest
{
    sealed class Counter : Behaviour
    {
        public int Fixed, Updates;
        protected internal override void FixedUpdate() => Fixed++;
        protected internal override void Update() => Updates++;
    }

    sealed class Host : Behaviour { }

    [Fact]
    public void FixedStepsFollowScaledTimeAndStopAtScaleZero()
    {
        var c = new SceneObject("c").AddComponent<Counter>();
        Frames(60);                       // one second at 60 fps
        Assert.Equal(50, c.Fixed);        // 0.02 s steps
        Time.TimeScale = 0;
        Frames(30);
        Assert.Equal(50, c.Fixed);
        // Updates go on at scale zero, 60 + 30 of them, while fixed steps stand still.
        Assert.Equal(90, c.Updates);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.True(Time.UnscaledDeltaTime > 0);
        Time.TimeScale = 0.5f;
        Frames(60);
        // One real second at half scale is 0.5 s of scaled time, or 25 more steps.
        Assert.Equal(75, c.Fixed);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void TheUnscaledFixedStepIsTheRealTimeBetweenSteps(float scale)
    {
        var c = new SceneObject("c").AddComponent<Counter>();
        Time.TimeScale = scale;
        Frames(1);
        var before = c.Fixed;
        Frames(180, 1f / 60f);   // three real seconds
        // At scale 2, three real seconds hold 6 scaled seconds, or 300 steps of 0.02 s, each
        // lasting 0.01 s of real time. The range allows one step either way for a step left part
        // done.
        var realSeconds = (c.Fixed - before) * Time.FixedUnscaledDeltaTime;
        Assert.InRange(realSeconds, 3f - Time.FixedUnscaledDeltaTime, 3f + Time.FixedUnscaledDeltaTime);
        Assert.Equal(0.02f, Time.FixedDeltaTime);
    }

    [Fact]
    public void AtScaleZeroTheUnscaledFixedStepIsTheNominalOne()
    {
        Time.TimeScale = 0f;
        // Dividing the step by a scale of zero would give infinity, so the plain step is returned.
        Assert.Equal(Time.FixedDeltaTime, Time.FixedUnscaledDeltaTime);
        Time.FixedDeltaTime = 0.01f;
        Assert.Equal(0.01f, Time.FixedUnscaledDeltaTime);
    }

    [Fact]
    public void LongFrameIsClampedAndExcessStepsAreDropped()
    {
        var c = new SceneObject("c").AddComponent<Counter>();
        Frames(1, 5f);
        Assert.Equal(0.1f, Time.DeltaTime, 5);
        Assert.Equal(5, c.Fixed);        // the clamped 0.1 s is five whole steps
        Time.MaxFixedStepsPerFrame = 2;
        Frames(1, 5f);
        Assert.True(Time.RunningSlowly);
        // Five steps are due again but only two may run, giving 5 + 2; the other three are dropped
        // and not caught up later.
        Assert.Equal(7, c.Fixed);
        Frames(1, 1f / 60f);
        Assert.False(Time.RunningSlowly);
    }

    [Fact]
    public void RoutinesWaitScaledRealFramesAndEndOfFrame()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        IEnumerator<object?> Body()
        {
            log.Add("start@" + Time.FrameCount);
            yield return null;
            log.Add("frame@" + Time.FrameCount);
            yield return Wait.Seconds(0.5f);
            log.Add("scaled@" + Time.FrameCount);
            yield return Wait.EndOfFrame;
            log.Add("eof@" + Time.FrameCount);
            yield return Wait.Frames(3);
            log.Add("frames@" + Time.FrameCount);
        }
        Frames(1);
        host.StartRoutine(Body());
        Frames(40);
        // The body runs at once up to its first yield, in frame 1. Half a second is 30 frames,
        // from 2 to 32, the end of frame falls within frame 32, and three more frames lead to 35.
        Assert.Equal(new[] { "start@1", "frame@2", "scaled@32", "eof@32", "frames@35" }, log);
    }

    [Fact]
    public void RoutineStopsWithItsObjectAndRepeatCounts()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var ticks = 0;
        var r = Routines.Repeat(host, 0.1f, () => ticks++, count: 3);
        Frames(60);
        Assert.Equal(3, ticks);
        Assert.False(r.IsRunning);

        var forever = 0;
        Routines.Repeat(host, 0.1f, () => forever++);
        Frames(12);
        SceneObject.Destroy(host.Owner);
        Frames(1);
        // The count is taken one frame after Destroy, so only ticks from then on would fail the
        // test.
        var seen = forever;
        Frames(30);
        Assert.Equal(seen, forever);
        Assert.Equal(0, Routines.Count);
    }

    [Fact]
    public void RealSecondsIgnoreTimeScale()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var done = false;
        IEnumerator<object?> Body() { yield return Wait.RealSeconds(0.25f); done = true; }
        Time.TimeScale = 0;
        host.StartRoutine(Body());
        // Twenty frames are a third of a real second, enough for the 0.25 s wait although scaled
        // time stands still.
        Frames(20);
        Assert.True(done);
    }
}
