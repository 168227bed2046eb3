/*
 * Exercises CurvyTracing, which flies an object to a target by blending three sources of a
 * PositionConstraint: an origin anchor, a mid anchor that makes the arc bulge, and the target
 * itself. The usual path is Init, then the settings, then Play, after which Frames steps the game
 * clock and the test reads positions, weights or callback counts. Settings have to be in place
 * before Play. Frame counts are exact arithmetic on sixteenths of a second, so a changed frame
 * length or duration shifts the expected results. TowardUp and the derived times are checked
 * without any flight.
 */
using System.Numerics;
using Engine.Constraints;
using Engine.Core;
using Engine.Pooling;
using Game.Gameplay;

namespace Game.Tests.Gameplay;

public class CurvyTracingTests : GameTest
{
    // 1/16 s frames: a flight of 0.5 s is 8 frames.
    static (CurvyTracing Flight, Transform Target) Flight(Vector3 from, Vector3 to, float time = 0.5f, Action<CurvyTracing>? setup = null)
    {
        // The flight is prepared but not started, so a test can still set a callback before it
        // calls Play. setup runs after totalTime is assigned and may therefore override it.
        var passenger = SceneObject.Create("passenger", from);
        var target = SceneObject.Create("head", to).Transform;
        var f = CurvyTracing.Init(passenger.Transform, target);
        f.totalTime = time;
        setup?.Invoke(f);
        return (f, target);
    }

    /// <summary>
    /// Compares by distance with a strict bound, since blended positions carry float error that
    /// exact vector equality would reject.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void InitPreparesTheConstraintAndTwoAnchorsBesideTheObject()
    {
        var station = new SceneObject("station");
        var passenger = new SceneObject("passenger", station.Transform);
        passenger.Transform.Position = new Vector3(1, 0, 2);
        var f = CurvyTracing.Init(passenger.Transform, null);
        var pc = f.positionConstraint!;
        Assert.Same(pc, passenger.GetComponent<PositionConstraint>());
        Assert.True(pc.Enabled && pc.locked && pc.constraintActive);
        Assert.Equal(1f, pc.weight);
        Assert.Equal(new Vector3(1, 0, 2), pc.translationAtRest);
        // Origin, mid and target each hold a slot, and the count is three even though the target
        // passed here is null.
        Assert.Equal(3, pc.sourceCount);
        Assert.Same(station.Transform, f.origin!.Parent);
        Assert.Same(station.Transform, f.mid!.Parent);
        Assert.Same(f, CurvyTracing.Init(passenger.Transform, null));   // found again, not added
    }

    [Fact]
    public void AFlightBulgesOnTheWayAndEndsOnTheTargetWithTheCallbackBeforeTheSnap()
    {
        // turnRatio 0 lets the target pull from the first frame, while slerpDir 1 and radius 2 fix
        // the otherwise sideways bulge at exactly (0, 2, 0).
        var (f, target) = Flight(Vector3.Zero, new Vector3(0, 0, 10), setup: f => { f.slerpDir = 1f; f.spreadRadius = 2f; f.turnRatio = 0f; });
        Vector3? atCallback = null;
        var calls = 0;
        f.callback = () => { calls++; atCallback = f.Transform.Position; };
        f.Play();
        Near(new Vector3(0, 2, 0), f.mid!.Position);   // straight up with slerpDir 1
        var highest = 0f;
        // At 0.5 s and 1/16 s a frame the flight lasts eight frames, so the callback must stay
        // silent for seven and run on the eighth.
        for (var i = 0; i < 7; i++)
        {
            Frames(1);
            highest = MathF.Max(highest, f.Transform.Position.Y);
            Assert.Equal(0, calls);
        }
        Assert.True(highest > 0.5f, $"the arc rose only {highest}");
        Frames(1);
        Assert.Equal(1, calls);
        // The callback saw a position other than the target's, yet after the same frame the object
        // is on the target. That pins the order: callback first, snap second.
        Assert.NotEqual(new Vector3(0, 0, 10), atCallback);
        Near(new Vector3(0, 0, 10), f.Transform.Position);
        Assert.False(f.positionConstraint!.Enabled);
        Frames(1);   // anchors are destroyed at the end of that frame
        Assert.True(f.origin!.IsDestroyed);
        Assert.True(f.mid!.IsDestroyed);
        Assert.True(f.IsAlive);   // neither pooled nor destroyed
    }

    [Fact]
    public void TheWeightsFollowTheirThreeTweens()
    {
        // With a total of 1 s and a ratio of 0.25, the target's pull starts after 0.25 s (frame 4)
        // and the mid weight peaks at 0.5 s (frame 8).
        var (f, _) = Flight(Vector3.Zero, new Vector3(0, 0, 10), time: 1f, setup: f => f.turnRatio = 0.25f);
        f.Play();
        var pc = f.positionConstraint!;
        Frames(4);   // a quarter: the target's pull has not begun
        Assert.Equal(0f, pc.GetSource(2).weight);
        Assert.InRange(pc.GetSource(1).weight, 0.5f, 0.99f);
        Frames(4);   // half time: the bulge is at its peak
        Assert.Equal(1f, pc.GetSource(1).weight, 3);
        Assert.InRange(pc.GetSource(2).weight, 0.01f, 0.99f);
        // This brings the flight to frame 15 of 16. One more would finish it, and the weights
        // could no longer be read in mid-flight.
        Frames(7);
        Assert.InRange(pc.GetSource(0).weight, 0f, 0.1f);
        Assert.InRange(pc.GetSource(1).weight, 0f, 0.2f);
        Assert.Same(f.origin, pc.GetSource(0).sourceTransform);
        Assert.Same(f.mid, pc.GetSource(1).sourceTransform);
        Assert.Same(f.target, pc.GetSource(2).sourceTransform);
    }

    [Fact]
    public void WithTurnRatioZeroThePullStartsAtOnce()
    {
        var (f, _) = Flight(Vector3.Zero, new Vector3(0, 0, 10), setup: f => f.turnRatio = 0f);
        f.Play();
        Frames(1);
        Assert.True(f.positionConstraint!.GetSource(2).weight > 0f);
    }

    [Fact]
    public void AMovingTargetIsFollowedToItsPlaceAtTheEnd()
    {
        var (f, target) = Flight(Vector3.Zero, new Vector3(0, 0, 10));
        f.Play();
        for (var i = 0; i < 8; i++)
        {
            // The target moves before the frame is stepped, so the last frame sees the last move:
            // eight steps of (0.5, 0, 1) added to (0, 0, 10) give (4, 0, 18).
            target.Position += new Vector3(0.5f, 0, 1f);
            Frames(1);
        }
        Near(new Vector3(4, 0, 18), f.Transform.Position);
    }

    [Fact]
    public void PlayDuringAFlightRestartsFromWhereItIsAndTheOldEndNeverRuns()
    {
        var (f, _) = Flight(Vector3.Zero, new Vector3(0, 0, 10));
        var calls = 0;
        f.callback = () => calls++;
        f.Play();
        Frames(5);
        var here = f.Transform.Position;
        var oldMid = f.mid!.Position;
        f.Play();
        Near(here, f.origin!.Position);
        Assert.NotEqual(oldMid, f.mid!.Position);   // a new bulge point
        // Ten frames have now passed since the first Play, two more than a flight needs, so a
        // surviving first end would have raised calls. Three further frames complete the eight of
        // the second flight.
        Frames(5);   // past the first flight's end
        Assert.Equal(0, calls);
        Frames(3);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void TheDelayHoldsTheObjectAtItsStart()
    {
        var (f, _) = Flight(new Vector3(3, 0, 0), new Vector3(0, 0, 10), setup: f => f.initDelay = 0.25f);
        f.Play();
        // The 0.25 s delay is exactly these four frames. The nine that follow cover the eight of
        // the flight with one to spare.
        Frames(4);
        Near(new Vector3(3, 0, 0), f.Transform.Position);
        Frames(9);
        Near(new Vector3(0, 0, 10), f.Transform.Position);
    }

    public static TheoryData<bool, bool, string> Endings => new()
    {
        // pool, destroyOnComplete, what happens to the object
        { false, false, "stays" },
        { false, true, "destroyed" },
        { true, false, "pooled" },
        { true, true, "pooled" },
    };

    /// <summary>
    /// A pool takes precedence over destroyOnComplete: with both set, the object waits in the pool
    /// and is not destroyed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Endings))]
    public void AtTheEndTheObjectIsPooledBeforeItIsDestroyed(bool pooled, bool destroy, string expected)
    {
        var original = new SceneObject("figure");
        original.SetActive(false);
        var pool = new SceneObject("pool").AddComponent<ObjectPool>();
        pool.original = original;
        var passenger = pooled ? pool.Spawn()! : SceneObject.Create("figure", Vector3.Zero);
        var f = CurvyTracing.Init(passenger.Transform, SceneObject.Create("head", new Vector3(0, 0, 5)).Transform);
        f.destroyOnComplete = destroy;
        if (pooled) f.objectPool = pool;
        f.Play();
        // totalTime keeps its default here, so these ten frames (0.625 s) have to cover it.
        Frames(10);
        var actual = passenger.IsDestroyed ? "destroyed" : pool.IsWaiting(passenger) ? "pooled" : "stays";
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void APooledFlierFliesAgainFromItsNewPlace()
    {
        var original = new SceneObject("figure");
        original.SetActive(false);
        var pool = new SceneObject("pool").AddComponent<ObjectPool>();
        pool.original = original;
        var head = SceneObject.Create("head", new Vector3(0, 0, 5)).Transform;
        var so = pool.Spawn(new Vector3(-3, 0, 0))!;
        var f = CurvyTracing.Init(so.Transform, head);
        f.objectPool = pool;
        f.Play();
        Frames(10);
        var again = pool.Spawn(new Vector3(3, 0, 0))!;
        Assert.Same(so, again);
        Near(new Vector3(3, 0, 0), again.Transform.Position);
        Frames(1);   // the disabled constraint leaves it where it was put
        Near(new Vector3(3, 0, 0), again.Transform.Position);
        // Init finds the component left from the first flight, and its objectPool is still set.
        // That is why the second flight returns the object to the pool without the field being
        // assigned again.
        var f2 = CurvyTracing.Init(again.Transform, head);
        Assert.Same(f, f2);
        f2.Play();
        Near(new Vector3(3, 0, 0), f2.origin!.Position);
        Frames(10);
        Assert.True(pool.IsWaiting(again));
    }

    [Fact]
    public void PlayAfterAFinishedFlightWithoutInitMakesNewAnchors()
    {
        var (f, _) = Flight(Vector3.Zero, new Vector3(0, 0, 10));
        f.Play();
        Frames(10);
        f.Transform.Position = new Vector3(0, 0, -5);
        // The first flight destroyed its anchors, so Play has to create new ones by itself when
        // Init is not called in between.
        f.Play();
        Assert.True(f.origin!.IsAlive);
        Frames(10);
        Near(new Vector3(0, 0, 10), f.Transform.Position);
    }

    [Fact]
    public void PlayNextFrameWaitsOneFrame()
    {
        var (f, _) = Flight(Vector3.Zero, new Vector3(0, 0, 10));
        f.PlayNextFrame();
        Assert.False(f.tween0.isTweening);
        Frames(2);
        Assert.True(f.tween0.isTweening);
    }

    [Fact]
    public void FramesInTheMiddleOfManyFlightsAllocateNothing()
    {
        var head = SceneObject.Create("head", new Vector3(0, 0, 20)).Transform;
        for (var i = 0; i < 20; i++)
        {
            var f = CurvyTracing.Init(SceneObject.Create("p" + i, new Vector3(i, 0, 0)).Transform, head);
            f.totalTime = 2f;
            f.Play();
        }
        // Two frames pass before measuring so that start-up allocations are not counted. With at
        // most twelve measured frames, the total of 14 stays well inside the 32 frames of a 2 s
        // flight.
        Frames(2);
        var least = long.MaxValue;
        // The smallest of up to three rounds counts, so a one-time allocation in one round does
        // not fail the test. A round with zero bytes ends the loop early.
        for (var round = 0; round < 3 && least > 0; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Frames(4);
            head.Position += Vector3.UnitX;
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    /// <summary>
    /// Each row gives a start direction, the share of the turn toward up, and the result. Half the
    /// turn from +X is 45 degrees, about (0.707, 0.707, 0).
    /// </summary>
    public static TheoryData<Vector3, float, Vector3> Turns => new()
    {
        { Vector3.UnitX, 0f, Vector3.UnitX },
        { Vector3.UnitX, 1f, Vector3.UnitY },
        { Vector3.UnitX, 0.5f, Vector3.Normalize(new Vector3(1, 1, 0)) },
        { -Vector3.UnitY, 1f, Vector3.UnitY },      // straight down still ends up
        { -Vector3.UnitY, 0.5f, Vector3.UnitX },    // through some side
        { Vector3.UnitY, 0.3f, Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void TheBulgeDirectionTurnsTowardUpByItsShare(Vector3 from, float share, Vector3 expected)
    {
        var d = CurvyTracing.TowardUp(from, share);
        Assert.Equal(1f, d.Length(), 4);
        // From straight down every side is an equally short way up, so the halfway direction is
        // only required to be horizontal and of unit length. The vector in that row is not
        // compared.
        if (from == -Vector3.UnitY && share == 0.5f) Assert.Equal(0f, d.Y, 4);
        else Near(expected, d);
    }

    [Fact]
    public void TheReadOnlyTimesAndEasesFollowTheSettings()
    {
        var f = new SceneObject("f").AddComponent<CurvyTracing>();
        f.totalTime = 2f;
        f.turnRatio = 0.25f;
        f.easeType = Ease.Back;
        // With 2 s and a ratio of 0.25, the mid weight takes half the time (1 s), the pull waits 2
        // × 0.25 = 0.5 s, and the remaining 1.5 s is its duration.
        Assert.Equal((1f, 1.5f, 0.5f), (f.weight1Time, f.weight2Time, f.weight2delay));
        Assert.Equal(Engine.Tweening.TweenEase.InBack, f.weight0Ease);
        Assert.Equal(Engine.Tweening.TweenEase.OutBack, f.weight1Ease);
        Assert.Equal(Engine.Tweening.TweenEase.InBack, f.weight2Ease);
        // The setters return the component itself, which is what allows them to be chained.
        Assert.Same(f, f.SetTime(3f).SetDestroyOnComplete(true));
        Assert.True(f.destroyOnComplete);
        Assert.Equal(3f, f.totalTime);
    }
}
