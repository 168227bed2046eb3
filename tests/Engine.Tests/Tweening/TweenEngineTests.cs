/*
 * Runs the tween engine frame by frame against real scene objects and checks positions, callback
 * counts and the number of live tweens. A test starts tweens through the static TweenEngine calls,
 * advances time with Step, then reads the transforms or captured counters. Step advances by a
 * sixteenth of a second, so expected values come from counting frames: 8 frames are half a second.
 * The tests near the end turn to ownership, meaning which object a tween belongs to and what
 * cancelling by object, destroying the object or resetting the engine does to it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Runtime;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenEngineTests : EngineTest
{
    // A binary-exact step: 16 frames are exactly one second.
    const float Dt = 1f / 16f;

    /// <summary>
    /// Time moves in a test when this is called, so nothing a tween does is visible between
    /// starting it and the next Step. The frame count is the whole timing argument: a 0.25 s tween
    /// needs 4 frames.
    /// </summary>
    static void Step(int frames = 1) => Frames(frames, Dt);

    [Fact]
    public void MoveReachesItsTargetAtTheEndAndIsLinearBetween()
    {
        var so = new SceneObject("mover");
        var done = 0;
        TweenEngine.Move(so.Transform, new Vector3(4, 0, 0), 1f).SetOnComplete(() => done++);
        // Eight frames are 0.5 s of a 1 s move, so X is 4 * 0.5 = 2 and the completion must not
        // have run yet.
        Step(8);
        Assert.Equal(2f, so.Transform.Position.X, 4);
        Assert.Equal(0, done);
        Step(8);
        Assert.Equal(new Vector3(4, 0, 0), so.Transform.Position);
        Assert.Equal(1, done);
        // A finished tween has to leave the live count in the frame that completes it.
        Assert.Equal(0, TweenEngine.Count);
    }

    [Fact]
    public void StaleIdNamesNothingEvenAfterItsSlotIsReused()
    {
        var so = new SceneObject("a");
        var first = TweenEngine.Value(so, 0f, 1f, 0.1f);
        var firstId = first.Id;
        // The first frame reaches 0.0625 s, short of 0.1 s; the second reaches 0.125 s and ends
        // the tween, which frees its slot.
        Step(2);
        Assert.False(TweenEngine.IsTweening(firstId));

        var second = TweenEngine.Value(so, 0f, 1f, 10f);
        Assert.Same(first, second);                 // the pool handed out the same slot
        // The low 16 bits of an id name the slot and stay the same on reuse. The ids still differ
        // as a whole, so the bits above them must change with each reuse seen here; that is what
        // lets an old id be recognised as stale.
        Assert.Equal(firstId & 0xFFFF, second.Id & 0xFFFF);
        Assert.NotEqual(firstId, second.Id);

        Assert.False(TweenEngine.IsTweening(firstId));
        Assert.Null(TweenEngine.Descr(firstId));
        // Both calls get the stale id and must do nothing. If they matched on the slot bits alone,
        // they would end the second tween, which the following lines check is still running.
        TweenEngine.Cancel(firstId);
        TweenEngine.SkipToEnd(firstId);
        Assert.True(TweenEngine.IsTweening(second.Id));
        Assert.Same(second, TweenEngine.Descr(second.Id));
    }

    [Fact]
    public void CancelAndDestructionEndTweensWithoutTheirCompletion()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var completions = 0;
        var updatesOfB = 0;
        var byId = TweenEngine.Move(a.Transform, Vector3.One, 1f).SetOnComplete(() => completions++);
        TweenEngine.Value(b, 0f, 1f, 1f).SetOnUpdate(_ => updatesOfB++).SetOnComplete(() => completions++);
        TweenEngine.DelayedCall(b, 0.5f, () => completions++);
        Step(1);
        // The count is taken after one live frame, so the later comparison proves that updates
        // stopped at destruction, whatever number had already happened.
        var seen = updatesOfB;

        TweenEngine.Cancel(byId.Id);
        SceneObject.DestroyImmediate(b);
        // 30 frames are 1.875 s, longer than the 1 s tweens and the 0.5 s call, so a completion
        // that survived would have fired by now.
        Step(30);
        Assert.Equal(0, completions);
        Assert.Equal(seen, updatesOfB);
        Assert.Equal(0, TweenEngine.Count);
    }

    [Fact]
    public void CancelByObjectStopsOnlyThatObjectsTweens()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        TweenEngine.Move(a.Transform, Vector3.One, 1f);
        // A delayed call counts as a tween of its object, so cancelling the object must drop it
        // along with the move.
        TweenEngine.DelayedCall(a, 1f, () => { });
        var kept = TweenEngine.Move(b.Transform, Vector3.One, 1f);
        Assert.True(TweenEngine.IsTweening(a));
        TweenEngine.Cancel(a);
        Assert.False(TweenEngine.IsTweening(a));
        Assert.True(TweenEngine.IsTweening(kept.Id));
    }

    /// <summary>
    /// The second value is the expected number of runs, with -1 marking the case that never
    /// finishes and so is checked by the other branch.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(-1, -1)]
    public void RepeatCountIsTheNumberOfRuns(int count, int expectedRuns)
    {
        var so = new SceneObject("timer");
        var calls = 0;
        var completed = 0;
        TweenEngine.DelayedCall(so, 0.25f, () => calls++).SetRepeat(count).SetOnComplete(() => completed++);
        // 80 frames are 5 s. A run takes 0.25 s, or 4 frames, so an endless timer fires 80 / 4 =
        // 20 times.
        Step(16 * 5);
        if (expectedRuns < 0)
        {
            Assert.Equal(20, calls);
            Assert.Equal(0, completed);
        }
        else
        {
            Assert.Equal(expectedRuns, calls);
            // Completion belongs to the whole series: three runs give three calls but one
            // completion, and the endless case gives none.
            Assert.Equal(1, completed);
        }
    }

    [Fact]
    public void ZeroRepeatCountMeansForeverOnlyOnceTheTweenRepeats()
    {
        var so = new SceneObject("timer");
        var plain = 0;
        var looping = 0;
        // Zero on a tween that does not repeat yet leaves it a single run. The next tween is first
        // made to repeat with -1, after which zero keeps it endless: 32 frames / 4 per run = 8
        // calls.
        TweenEngine.DelayedCall(so, 0.25f, () => plain++).SetRepeat(0);
        TweenEngine.DelayedCall(so, 0.25f, () => looping++).SetRepeat(-1).SetRepeat(0);
        Step(16 * 2);
        Assert.Equal(1, plain);
        Assert.Equal(8, looping);
    }

    [Fact]
    public void RepeatRestartsFromTheStart()
    {
        var so = new SceneObject("m");
        TweenEngine.MoveX(so.Transform, 1f, 1f).SetRepeat(2);
        // 20 frames are 1.25 s: one full run plus a quarter of the second. X reads 0.25 because
        // the second run starts again from 0 and not from the 1 it had reached.
        Step(16 + 4);
        Assert.Equal(0.25f, so.Transform.Position.X, 4);
        Step(12);
        Assert.Equal(1f, so.Transform.Position.X, 4);
        Assert.Equal(0, TweenEngine.Count);
    }

    [Fact]
    public void PingPongTripsGoThereAndBackAndEndAtTheStart()
    {
        var so = new SceneObject("p");
        var completed = 0;
        // A trip is there and back, so it takes 2 * 0.5 s = 16 frames, and two trips take 32. The
        // steps below sample the top at frame 8, halfway back at 12, the end of the first trip at
        // 16 and the end of the second at 32.
        TweenEngine.MoveY(so.Transform, 2f, 0.5f).SetLoopPingPong(2).SetOnComplete(() => completed++);
        Step(8);
        Assert.Equal(2f, so.Transform.Position.Y, 4);
        Step(4);
        Assert.Equal(1f, so.Transform.Position.Y, 4);
        Step(4);
        Assert.Equal(0f, so.Transform.Position.Y, 4);
        // The object is back at its start, but one trip remains, so completion must wait.
        Assert.Equal(0, completed);
        Step(16);
        Assert.Equal(0f, so.Transform.Position.Y, 4);
        Assert.Equal(1, completed);
        Assert.Equal(0, TweenEngine.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void PingPongWithoutATripCountRunsForever(int trips)
    {
        var so = new SceneObject("p");
        var t = TweenEngine.MoveY(so.Transform, 1f, 0.25f).SetLoopPingPong(trips);
        // 10 s is room for 20 trips of 0.5 s, so a tween that treated 0 or -1 as a finite count
        // would be gone.
        Step(16 * 10);
        Assert.True(TweenEngine.IsTweening(t.Id));
    }

    [Fact]
    public void DelayHoldsTheStartAndTheStartValueIsReadWhenItStarts()
    {
        var so = new SceneObject("d");
        var started = 0;
        // The 0.5 s delay lasts 8 frames. The object is moved to 6 after 4 of them, while the
        // tween is still waiting.
        TweenEngine.MoveX(so.Transform, 10f, 1f).SetDelay(0.5f).SetOnStart(() => started++);
        Step(4);
        so.Transform.Position = new Vector3(6, 0, 0);
        Step(4);
        Assert.Equal(1, started);
        // The delay has just run out: the start callback has fired, but no movement time has been
        // used yet.
        Assert.Equal(6f, so.Transform.Position.X, 4);
        Step(8);
        // Halfway from 6 to 10 is 8. Had the start value been read when the tween was created, at
        // 0, this would be 5.
        Assert.Equal(8f, so.Transform.Position.X, 4);
        Assert.Equal(1, started);
    }

    [Fact]
    public void TimeSourcesCountTheirOwnTime()
    {
        var so = new SceneObject("t");
        float scaled = 0, unscaled = 0, frames = 0, manual = 0;
        TweenEngine.Value(so, 0f, 1f, 1f).SetOnUpdate(v => scaled = v);
        TweenEngine.Value(so, 0f, 1f, 1f).SetIgnoreTimeScale().SetOnUpdate(v => unscaled = v);
        // With frames as the time source the duration of 10 means 10 frames, not seconds.
        TweenEngine.Value(so, 0f, 1f, 10f).SetUseFrames().SetOnUpdate(v => frames = v);
        TweenEngine.Value(so, 0f, 1f, 1f).SetUseManualTime().SetOnUpdate(v => manual = v);
        Engine.Timing.Time.TimeScale = 0.5f;
        // The manual delta is added on each frame without being set again: 4 frames * 0.1 = 0.4.
        TweenEngine.ManualDelta = 0.1f;
        Step(4);
        // Four frames are 0.25 s of real step. Scaled time halves that to 0.125, unscaled time
        // keeps 0.25, and the frame counter gives 4 / 10 = 0.4.
        Assert.Equal(0.125f, scaled, 4);
        Assert.Equal(0.25f, unscaled, 4);
        Assert.Equal(0.4f, frames, 4);
        Assert.Equal(0.4f, manual, 4);
    }

    [Fact]
    public void SkipToEndAppliesTheEndOrThePingPongStartWithoutCompletion()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var completed = 0;
        var move = TweenEngine.MoveX(a.Transform, 5f, 1f).SetOnComplete(() => completed++);
        // A ping-pong's final resting place is its start, so skipping puts this object at 0, while
        // the plain move lands on its target of 5.
        var pp = TweenEngine.MoveX(b.Transform, 5f, 1f).SetLoopPingPong(1);
        Step(4);
        TweenEngine.SkipToEnd(move.Id);
        TweenEngine.SkipToEnd(pp.Id);
        Assert.Equal(5f, a.Transform.Position.X, 4);
        Assert.Equal(0f, b.Transform.Position.X, 4);
        Assert.Equal(0, TweenEngine.Count);
        // Running past the full duration shows that the completion was dropped and not merely
        // postponed.
        Step(20);
        Assert.Equal(0, completed);
    }

    [Fact]
    public void FullPoolKeepsTheGameRunningAndLogsOnce()
    {
        using var log = new LogCapture();
        var so = new SceneObject("many");
        // Takes up all the slots, so the next two starts have nowhere to go.
        for (var i = 0; i < TweenEngine.Capacity; i++) TweenEngine.Value(so, 0f, 1f, 1f);
        var calls = 0;
        // With no slot left the call still returns a usable object, so chained setters work
        // without a null check. Its id is NoId, and its callbacks never run.
        var extra = TweenEngine.Value(so, 0f, 1f, 0.1f).SetEase(TweenEase.OutBack).SetOnComplete(() => calls++);
        var extra2 = TweenEngine.DelayedCall(so, 0.1f, () => calls++);
        Assert.Equal(TweenEngine.NoId, extra.Id);
        Assert.Equal(TweenEngine.NoId, extra2.Id);
        Assert.False(TweenEngine.IsTweening(extra.Id));
        // Cancelling NoId must be harmless, since game code will pass on whatever id it was
        // handed.
        TweenEngine.Cancel(extra.Id);
        Step(20);
        Assert.Equal(0, calls);
        // Two starts failed but one error was logged, so a full pool does not flood the log.
        Assert.Single(log.Errors);
        Assert.Equal(0, TweenEngine.Count);
        // After 20 frames the 1 s tweens have ended and freed their slots, and a new start gets a
        // real id again.
        Assert.True(TweenEngine.Value(so, 0f, 1f, 1f).Id != TweenEngine.NoId);
    }

    [Fact]
    public void TweensMadeInsideACallbackStartNextFrame()
    {
        var so = new SceneObject("c");
        var values = new List<float>();
        // A zero delay fires on the first frame, in the middle of the engine's pass over the
        // tweens. The tween made there must sit out the rest of that pass and get its first update
        // on the next frame.
        TweenEngine.DelayedCall(so, 0f, () =>
            TweenEngine.Value(so, 0f, 1f, 1f).SetOnUpdate(values.Add));
        Step(1);
        Assert.Empty(values);
        Step(1);
        Assert.Single(values);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndStopsOnlyItsTween()
    {
        using var log = new LogCapture();
        var so = new SceneObject("c");
        var other = 0;
        TweenEngine.Value(so, 0f, 1f, 1f).SetOnUpdate(_ => throw new InvalidOperationException("boom"));
        TweenEngine.Value(so, 0f, 1f, 1f).SetOnUpdate(_ => other++);
        Step(3);
        Assert.Equal(3, other);
        // Three frames ran but there is one error, so the throwing tween was removed on its first
        // failure. The count of 1 below is the other tween, which received all three updates.
        Assert.Single(log.Errors);
        Assert.Equal(1, TweenEngine.Count);
    }

    [Fact]
    public void RotateAroundAddsTheAngleAndScaleAndAxisMovesKeepOtherComponents()
    {
        var so = new SceneObject("r");
        so.Transform.Position = new Vector3(1, 2, 3);
        // The three tweens run together on one transform. A move along Z must keep X = 1 and Y =
        // 2, and a scale along Y must leave the other two at 1, so none may write back a whole
        // vector it remembered from its start.
        TweenEngine.RotateAround(so.Transform, Vector3.UnitY, 90f, 1f);
        TweenEngine.ScaleY(so.Transform, 3f, 1f);
        TweenEngine.MoveZ(so.Transform, 7f, 1f);
        Step(16);
        // Rotations are compared by the angle between them, because a quaternion and its negation
        // stand for the same rotation.
        Assert.True(MathUtil.Angle(so.Transform.Rotation, MathUtil.FromEulerDegrees(0, 90, 0)) < 0.01f);
        Assert.Equal(new Vector3(1, 3, 1), so.Transform.LocalScale);
        Assert.Equal(new Vector3(1, 2, 7), so.Transform.Position);
    }

    [Fact]
    public void RotateTakesTheShortWayToTheGivenAngles()
    {
        var so = new SceneObject("r");
        so.Transform.EulerAngles = new Vector3(0, 350, 0);
        var seen = new List<float>();
        // From 350 to 10 the short way is +20 degrees. The callback sees the angle wrapped, so the
        // midpoint reads 0 and not 360.
        TweenEngine.Rotate(so.Transform, new Vector3(0, 10, 0), 1f).SetOnUpdateVector3(e => seen.Add(e.Y));
        Step(8);
        Assert.Equal(0f, seen[^1], 2);   // halfway through a 20-degree turn, not a 340-degree one
        Step(8);
        Assert.True(MathUtil.Angle(so.Transform.Rotation, MathUtil.FromEulerDegrees(0, 10, 0)) < 0.01f);
    }

    [Fact]
    public void PathMovesPassThroughTheirPoints()
    {
        var a = new SceneObject("bezier");
        var b = new SceneObject("spline");
        var bez = new[] { Vector3.Zero, new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(1, 0, 0) };
        var pts = new[] { Vector3.Zero, new Vector3(1, 1, 0), new Vector3(2, 0, 0) };
        TweenEngine.Move(a.Transform, new BezierPath(bez), 1f);
        TweenEngine.MoveSpline(b.Transform, pts, 1f);
        Step(8);
        // A cubic Bezier at t = 0.5 weights its points 1/8, 3/8, 3/8, 1/8: X = 3/8 + 1/8 = 0.5 and
        // Y = 3/8 + 3/8 = 0.75. The inner points pull the curve without lying on it, whereas the
        // spline passes through its middle point at half time.
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0.75f, 0), a.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(1, 1, 0), b.Transform.Position) < 1e-4f);
        Step(8);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), a.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(2, 0, 0), b.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void BezierControlPointsFollowTheirOwnRule()
    {
        // Cubic segments share their end points, so valid counts are 4, 7, 10 and so on; three
        // points must be refused at construction.
        var ex = Assert.Throws<ArgumentException>(() => new BezierPath(new[] { Vector3.Zero, Vector3.One, Vector3.UnitX }));
        Assert.Contains("3n + 1", ex.Message);
    }

    // ---- by object: each object keeps the list of its running tweens ----

    // Seeded random starts, rebinds, cancels, frames and tweens started from completions inside a pass,
    // checked after every move against the ids each object was given.
    [Fact]
    public void AnObjectsTweensAreExactlyTheOnesItWasGiven()
    {
        var objects = Enumerable.Range(0, 5).Select(i => new SceneObject("o" + i)).ToArray();
        var given = objects.ToDictionary(o => o, _ => new List<int>());
        // The fixed seed replays the same moves on each run, so a failure can be reproduced.
        var rng = new Random(7);
        for (var move = 0; move < 600; move++)
        {
            var so = objects[rng.Next(objects.Length)];
            // The upper bound is exclusive, so durations are 1 to 5 frames: short enough for
            // tweens to finish, and slots to be reused, while the loop runs.
            var time = rng.Next(1, 6) * Dt;
            switch (rng.Next(6))
            {
                case 0: given[so].Add(TweenEngine.Move(so.Transform, Vector3.One, time).Id); break;
                case 1: given[so].Add(TweenEngine.Value(so, 0f, 1f, time).Id); break;
                case 2:
                    {
                        var other = objects[rng.Next(objects.Length)];
                        // Bind hands the tween to another owner, so the id is recorded under that
                        // owner alone. Both picks may be the same object, which makes the rebind a
                        // change to itself.
                        given[other].Add(TweenEngine.Value(so, 0f, 1f, time).Bind(other).Id);
                        break;
                    }
                case 3:
                    {
                        var othersBefore = RunningOfOthers(so);
                        TweenEngine.Cancel(so);
                        Assert.DoesNotContain(given[so], TweenEngine.IsTweening);
                        // The lists are compared id by id, so a cancel that dropped a neighbour's
                        // tween shows up even if the number running happened to match.
                        Assert.Equal(othersBefore, RunningOfOthers(so));
                        break;
                    }
                case 4:
                    // The inner Add runs later, during some Step, when the delayed call completes.
                    // It starts a tween on the same object while the engine is in its pass, the
                    // hardest moment to keep an owner's list right.
                    given[so].Add(TweenEngine.DelayedCall(so, time, () => given[so].Add(TweenEngine.Value(so, 0f, 1f, 2 * Dt).Id)).Id);
                    break;
                default: Step(); break;
            }
            // Finished ids are never removed from the record, so this also relies on old ids
            // reading as not running after their slots are reused.
            foreach (var o in objects) Assert.Equal(given[o].Exists(TweenEngine.IsTweening), TweenEngine.IsTweening(o));
        }

        List<int> RunningOfOthers(SceneObject except) =>
            objects.Where(o => o != except).SelectMany(o => given[o]).Where(TweenEngine.IsTweening).ToList();
    }

    [Fact]
    public void CancelInsideAPassStopsTweensTheSamePassStarted()
    {
        var so = new SceneObject("s");
        var later = TweenEngine.NoId;
        var updates = 0;
        TweenEngine.DelayedCall(so, Dt, () =>
        {
            // The new tween has had no update yet when the cancel comes, and the delayed call that
            // owns this callback is itself still finishing. Cancelling by object must cover both.
            later = TweenEngine.Value(so, 0f, 1f, 1f).SetOnUpdate(_ => updates++).Id;
            TweenEngine.Cancel(so);
        });
        Step(3);
        Assert.False(TweenEngine.IsTweening(later));
        Assert.False(TweenEngine.IsTweening(so));
        Assert.Equal(0, updates);
    }

    [Fact]
    public void ASequenceADestroyedObjectAndAnEngineResetLeaveNoTweenCounted()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var chain = TweenEngine.NoId;
        var kept = TweenEngine.Move(b.Transform, Vector3.One, 1f);
        // The sequence's id comes back through the ref argument. Its appended tweens belong to a,
        // and cancelling a must end the chain as well, leaving no id that still counts as running.
        TweenEngine.Sequence(ref chain).append(TweenEngine.Move(a.Transform, Vector3.One, 0.25f)).append(TweenEngine.Move(a.Transform, Vector3.Zero, 0.25f));
        TweenEngine.Cancel(a);
        Assert.False(TweenEngine.IsTweening(chain));
        Assert.False(TweenEngine.IsTweening(a));
        Assert.True(TweenEngine.IsTweening(kept.Id));

        TweenEngine.Value(a, 0f, 1f, 1f);
        SceneObject.DestroyImmediate(a);
        // The object is already destroyed, and cancelling by it must still be accepted. The count
        // of 1 afterwards is the move on b.
        TweenEngine.Cancel(a);
        Assert.False(TweenEngine.IsTweening(a));
        Assert.Equal(1, TweenEngine.Count);

        EngineLoop.Reset();
        Assert.False(TweenEngine.IsTweening(b));
        // The object outlives the reset and must accept new tweens, with no leftover of its
        // earlier move in its list or in the final count.
        var fresh = TweenEngine.Value(b, 0f, 1f, 1f);
        Assert.True(TweenEngine.IsTweening(b));
        TweenEngine.Cancel(b);
        Assert.False(TweenEngine.IsTweening(fresh.Id));
        Assert.Equal(0, TweenEngine.Count);
    }
}
