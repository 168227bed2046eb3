/*
 * Covers the components that tie a scene object to a path: one that advances along it, one that
 * snaps to its nearest point and one that is placed on request. Each test gives the component a
 * path through SetPath, then lets Frames drive it or calls Place itself, and compares the object's
 * transform with the path's own evaluation. Percents run from 0 to 1 by length, so on the 10-unit
 * straight path 0.1 is one unit.
 */
using System.Numerics;
using Engine.Core;
using Engine.Splines;
using static Engine.Tests.Splines.SplineFixtures;

namespace Engine.Tests.Splines;

public class PathUserTests : EngineTest
{
    static PathFollower Follower(SplinePath path, float speed)
    {
        var f = new SceneObject("train").AddComponent<PathFollower>();
        f.speed = speed;
        f.SetPath(path);
        return f;
    }

    [Fact]
    public void FollowerMovesAtItsSpeedAlongThePath()
    {
        var path = Arc(10f);
        var f = Follower(path, 3f);
        // Sixty default frames make one second, so speed 3 covers 3 units of an arc about 15.7
        // long, well short of its end.
        Frames(60);
        Assert.Equal(3f, path.MeasureLength(0, f.percent), 3);
        var s = path.Evaluate(f.percent);
        Assert.True(Vector3.Distance(s.Position, f.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(s.Forward, f.Transform.Forward) < 1e-4f);

        f.following = false;
        var stopped = f.percent;
        Frames(30);
        Assert.Equal(stopped, f.percent);
    }

    [Fact]
    public void FollowerStopsAtTheClipEndAndRaisesItsEndEventOnce()
    {
        var path = Straight(10f);
        var f = Follower(path, 20f);
        f.clipEnd = 0.5;
        var ends = 0;
        f.onReachEnd.AddListener(() => ends++);
        // Twenty frames at speed 20 would cover 6.7 units, but the clip ends at 5, so the percent
        // must stop on exactly 0.5.
        Frames(20);
        Assert.Equal(0.5, f.percent);
        Assert.Equal(5f, f.Transform.Position.Z, 4);
        // The follower is held at the end for all these frames, and the event must not be raised
        // again.
        Frames(60);
        Assert.Equal(1, ends);
        Assert.True(f.ReachedEnd);

        // Lengthening the clip lets it run on to the new end, which it announces once more.
        f.clipEnd = 1;
        Frames(60);
        Assert.Equal(1.0, f.percent);
        Assert.Equal(2, ends);
    }

    [Fact]
    public void SpeedKeyRegionUsesItsOwnSpeed()
    {
        var path = Straight(10f);
        var f = Follower(path, 1f);
        // The key covers percents 0.5 to 1 at speed 4; before it the follower's own speed of 1
        // applies.
        f.speedKeys.Add(new PathSpeedKey(0.5, 1, 4f));
        f.SetPercent(0.4);
        Frames(60); // 1 unit at speed 1 reaches the key's start
        Assert.Equal(0.5, f.percent, 2);
        Frames(30); // then 4 units a second
        // Half a second at speed 4 adds 2 units, taking 0.5 to 0.7.
        Assert.Equal(0.7, f.percent, 1);
        Assert.Equal(4f, f.SpeedAt(0.75));
        Assert.Equal(1f, f.SpeedAt(0.25));
    }

    [Theory]
    [InlineData(-0.5, 0.0)]
    [InlineData(0.3, 0.3)]
    [InlineData(1.7, 1.0)]
    public void FirstSpeedKeyStartIsClamped(double set, double expected)
    {
        var f = Follower(Straight(10f), 1f);
        f.speedKeys.Add(new PathSpeedKey(0.2, 1, 2f));
        f.speedKeys.Add(new PathSpeedKey(0.1, 0.2, 3f));
        // First means index 0 in the list, not the lowest start: the second key begins earlier, at
        // 0.1, and must stay untouched.
        f.FirstSpeedKeyStart = set;
        Assert.Equal(expected, f.speedKeys[0].start);
        Assert.Equal(0.1, f.speedKeys[1].start);
    }

    [Fact]
    public void ProjectorPutsItsObjectOnTheNearestPointWithItsOffset()
    {
        var path = Arc(10f);
        var so = new SceneObject("obstacle");
        var s = path.Evaluate(0.6);
        // The shift is only along Right and Up, square to the path, so the nearest point is still
        // the one at 0.6.
        so.Transform.Position = s.Position + s.Right * 0.7f + new Vector3(0, 3, 0);
        var proj = so.AddComponent<PathProjector>();
        proj.SetPath(path);
        proj.motionOffset = new Vector2(-1.5f, 0.25f);
        Frames(1);
        Assert.Equal(0.6, proj.percent, 3);
        var expected = s.Position + s.Right * -1.5f + s.Up * 0.25f;
        Assert.True(Vector3.Distance(expected, so.Transform.Position) < 1e-2f, $"{so.Transform.Position} vs {expected}");
        // Projection again from where it now stands does not drift.
        Frames(20);
        Assert.Equal(0.6, proj.percent, 3);
        Assert.True(Vector3.Distance(expected, so.Transform.Position) < 1e-2f);

        proj.autoProjection = false;
        so.Transform.Position = new Vector3(50, 0, 0);
        Frames(2);
        Assert.Equal(new Vector3(50, 0, 0), so.Transform.Position);
    }

    [Fact]
    public void FollowingAndProjectingAllocateNothingPerFrame()
    {
        var path = Curved();
        var f = Follower(path, 2f);
        var ends = 0;
        f.onReachEnd.AddListener(() => ends++);
        var proj = new SceneObject("held").AddComponent<PathProjector>();
        proj.SetPath(path);
        proj.motionOffset = new Vector2(1, 0.5f);
        // Warm-up frames keep first-use allocations out of the measurement.
        Frames(5);
        Assert.Equal(0, Allocations.Least(() => Frames(200)));
        // Guards against a follower that allocates nothing because it stands still.
        Assert.True(f.percent > 0.2);
    }

    [Fact]
    public void TracerPlacesItsObjectAtItsPercentWithOffset()
    {
        var path = Straight(10f);
        var t = new SceneObject("t").AddComponent<PathTracer>();
        t.SetPath(path);
        t.percent = 0.3;
        t.SetMotionOffset(2f, 1f);
        t.Place();
        // On a path heading +z, the offset's first part goes to +x and its second to +y, while 0.3
        // of 10 units gives z = 3.
        Assert.True(Vector3.Distance(new Vector3(2, 1, 3), t.Transform.Position) < 1e-5f);
    }
}
