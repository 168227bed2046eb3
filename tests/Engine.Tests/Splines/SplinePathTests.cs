/*
 * Pins down the geometry of paths: where a percent lies, which way it faces, how far apart two
 * percents are and which percent is nearest to a position. A percent is a share of the arc length,
 * so Travel and MeasureLength must undo each other. Most tests build a path from points, read it
 * through Evaluate, often into one reused PathSample, and compare it with values worked out by
 * hand. No frames are stepped here, so a change to the points or the object has to show at the
 * next read. The last two tests also require rebuilding and reading to be free of allocations once
 * buffers have grown.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Splines;
using static Engine.Tests.Splines.SplineFixtures;

namespace Engine.Tests.Splines;

public class SplinePathTests : EngineTest
{
    [Fact]
    public void PointMadeFromPositionHasDefaultsAndMovesItsTangents()
    {
        var p = new PathPoint(new Vector3(1, 2, 3));
        Assert.Equal(PathPointType.SmoothMirrored, p.type);
        Assert.Equal(Color.White, p.color);
        Assert.Equal(Vector3.UnitY, p.normal);
        Assert.Equal(1f, p.size);
        // Both handles start on the point itself, which is how a handle that has not been set
        // reads.
        Assert.Equal(p.position, p.Tangent);
        Assert.Equal(p.position, p.Tangent2);

        p.Tangent2 = new Vector3(1, 2, 5);
        p.position += new Vector3(10, 0, 0);
        Assert.Equal(new Vector3(11, 2, 5), p.Tangent2);
        // Moving the point carries its handles along, and setting Tangent2 did not write a
        // mirrored value into Tangent: it still sits on the point, even though the type is
        // SmoothMirrored.
        Assert.Equal(new Vector3(11, 2, 3), p.Tangent);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.7)]
    [InlineData(3.3)]
    [InlineData(12.5)]
    public void TravelAndLengthAgree(double distance)
    {
        // The curve is about 25 units long, so even 12.5 units from percent 0.2 stays inside it.
        // If the end cut the trip short, going back the same distance would not return to 0.2.
        var path = Curved();
        var total = path.MeasureLength(0, 1);
        Assert.Equal(1.0, path.Travel(0, total), 12);
        Assert.Equal(0.0, path.Travel(1, total, forward: false), 12);

        var at = path.Travel(0, (float)distance);
        Assert.Equal(distance, path.MeasureLength(0, at), 3);
        // Forward then back returns to the start; lengths add up across a split.
        var mid = path.Travel(0.2, (float)distance);
        Assert.Equal(0.2, path.Travel(mid, (float)distance, forward: false), 6);
        Assert.Equal(path.MeasureLength(0, 1), path.MeasureLength(0, mid) + path.MeasureLength(mid, 1), 3);
    }

    [Fact]
    public void TravelNeverLeavesTheRange()
    {
        var path = Curved();
        Assert.Equal(1.0, path.Travel(0.9, 1000f));
        Assert.Equal(0.0, path.Travel(0.1, 1000f, forward: false));
        Assert.Equal(1.0, path.Travel(1.0, 0.001f));
        // A start below the range counts as 0, so half the length from -3 lands on 0.5.
        Assert.Equal(0.5, path.Travel(-3, 0.5f * path.Length), 6);
    }

    [Fact]
    public void MeasuredLengthIsTheCurvesArcLength()
    {
        var path = Curved();
        // Sum fine chords of the evaluated curve: the table and the evaluation describe the same curve.
        var sum = 0.0;
        var prev = path.EvaluatePosition(0);
        for (var i = 1; i <= 20000; i++)
        {
            var q = path.EvaluatePosition(i / 20000.0);
            sum += Vector3.Distance(prev, q);
            prev = q;
        }
        // Chords always fall a little short of a curve, but with 20000 of them the gap is far
        // below the allowed 0.1 percent.
        Assert.True(Math.Abs(sum - path.Length) < 1e-3 * sum, $"{sum} vs {path.Length}");
        // Equal percent steps are equal distances along the curve.
        var a = Vector3.Distance(path.EvaluatePosition(0.30), path.EvaluatePosition(0.31));
        var b = Vector3.Distance(path.EvaluatePosition(0.80), path.EvaluatePosition(0.81));
        Assert.Equal(a, b, 2);
    }

    [Fact]
    public void OnAStraightPathPercentsAreProportionalToDistance()
    {
        // Uneven spacing must not bend the parameterisation.
        var path = Path(new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 0, 5), new Vector3(0, 0, 6), new Vector3(0, 0, 10));
        // The points stand at 0, 1, 5, 6 and 10, so percents shared out per segment would put 0.5
        // at z = 5 by luck but 0.25 at z = 1 instead of 2.5. The loop therefore checks many
        // percents.
        Assert.Equal(10f, path.Length, 4);
        var s = new PathSample();
        for (var p = 0.0; p <= 1.0; p += 0.05)
        {
            path.Evaluate(p, s);
            Assert.Equal(10 * p, s.Position.Z, 4);
            Assert.Equal(0f, s.Position.X, 5);
            Assert.Equal(Vector3.UnitZ, s.Forward);
            Assert.Equal(Vector3.UnitY, s.Up);
        }
        Assert.Equal(0.5, path.Travel(0, 5f), 6);
        // Point 1 is one unit along a path of ten, hence 0.1 and not the quarter its index would
        // suggest.
        Assert.Equal(0.1, path.GetPointPercent(1), 6);
    }

    [Fact]
    public void EvaluationPassesThroughThePoints()
    {
        var path = Curved();
        var pts = path.GetPoints();
        var s = new PathSample();
        for (var i = 0; i < pts.Length; i++)
        {
            path.Evaluate(path.GetPointPercent(i), s);
            Assert.True(Vector3.Distance(pts[i].position, s.Position) < 1e-4f, $"point {i}: {s.Position} vs {pts[i].position}");
        }
        Assert.Equal(0.0, path.GetPointPercent(0));
        // The end points must map to exactly 0 and 1, with no rounding left over from summing
        // lengths.
        Assert.Equal(1.0, path.GetPointPercent(pts.Length - 1));
    }

    [Fact]
    public void SetTangentsShapeTheCurve()
    {
        var pts = new[] { new PathPoint(0, 0, 0), new PathPoint(0, 0, 10) };
        // The single point only gets a path component made; SetPoints replaces it with the points
        // under test.
        var path = Path(Vector3.Zero);
        path.SetPoints(pts);
        var s = new PathSample();
        path.Evaluate(0, s);
        Assert.Equal(Vector3.UnitZ, s.Forward);

        pts[0].Tangent2 = new Vector3(3, 0, 0);    // leave sideways
        pts[1].Tangent = new Vector3(0, 0, 7);     // arrive straight
        path.SetPoints(pts);
        path.Evaluate(0, s);
        Assert.True(Vector3.Distance(Vector3.UnitX, s.Forward) < 1e-4f, $"{s.Forward}");
        path.Evaluate(1, s);
        Assert.True(Vector3.Distance(Vector3.UnitZ, s.Forward) < 1e-4f, $"{s.Forward}");
        path.Evaluate(0.5, s);
        // A straight line between the two points would keep x at 0, so a positive x shows that the
        // sideways handle bends the curve itself and not just the direction at its start.
        Assert.True(s.Position.X > 0.5f);

        // A mirrored point with only its incoming handle set leaves along the mirror of it.
        var three = new[] { new PathPoint(0, 0, 0), new PathPoint(0, 0, 10), new PathPoint(0, 0, 20) };
        // The handle lies at (-2, 0, -2) from the point at z = 10. Its mirror is (2, 0, 2), the
        // direction expected below, although Tangent2 was never set.
        three[1].Tangent = new Vector3(-2, 0, 8);
        path.SetPoints(three);
        path.Evaluate(path.GetPointPercent(1), s);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(2, 0, 2)), s.Forward) < 1e-3f, $"{s.Forward}");
    }

    [Fact]
    public void PointsSampledFromACircleGiveACircle()
    {
        var path = Arc(10f);
        for (var p = 0.0; p <= 1.0; p += 0.01)
        {
            var q = path.EvaluatePosition(p);
            // The arc's centre is (10, 0) in x and z, so the curve between the points must also
            // keep a distance of 10 from it.
            Assert.Equal(10f, Vector2.Distance(new Vector2(10, 0), new Vector2(q.X, q.Z)), 2);
        }
        // A quarter of the circumference 2πr is 5π for r = 10, about 15.71.
        Assert.Equal(MathF.PI * 5f, path.Length, 2);
        // It leaves the first point along the circle, not along the first chord.
        Assert.True(Vector3.Distance(Vector3.UnitZ, path.Evaluate(0).Forward) < 0.01f);
    }

    [Fact]
    public void LinearPointsMakeStraightSegments()
    {
        var pts = new[] { new PathPoint(0, 0, 0), new PathPoint(0, 0, 10), new PathPoint(10, 0, 10) };
        for (var i = 0; i < 3; i++) pts[i].type = PathPointType.Linear;
        var path = Path(Vector3.Zero);
        path.SetPoints(pts);
        // Two legs of 10 units meet at a sharp corner. Percent 0.25 is 5 units in, the middle of
        // the first leg, and 0.75 is 15 units in, the middle of the second.
        Assert.Equal(20f, path.Length, 3);
        Assert.Equal(new Vector3(0, 0, 5), path.EvaluatePosition(0.25));
        Assert.Equal(new Vector3(5, 0, 10), path.EvaluatePosition(0.75));
    }

    [Fact]
    public void PointsAreWorldSpaceOnAMovedObjectAndFollowIt()
    {
        var so = new SceneObject("road");
        so.Transform.Position = new Vector3(5, 0, 5);
        so.Transform.Rotation = MathUtil.FromEulerDegrees(0, 90, 0);
        so.Transform.LocalScale = new Vector3(2, 2, 2);
        var path = so.AddComponent<SplinePath>();
        var world = new[] { new PathPoint(0, 0, 0), new PathPoint(1, 0, 4), new PathPoint(3, 1, 8) };
        world[1].normal = Vector3.Normalize(new Vector3(1, 1, 0));
        // SetPoints takes world positions and normals even though the object is moved, turned and
        // scaled, and GetPoints must give the same world values back.
        path.SetPoints(world);

        var back = path.GetPoints();
        for (var i = 0; i < 3; i++)
        {
            Assert.True(Vector3.Distance(world[i].position, back[i].position) < 1e-4f);
            Assert.True(Vector3.Distance(world[i].normal, back[i].normal) < 1e-4f);
        }
        Assert.Equal(world[2].position.X, path.EvaluatePosition(1).X, 4);
        var before = path.Version;

        so.Transform.Position += new Vector3(0, 10, 0);
        Assert.Equal(world[2].position.Y + 10, path.EvaluatePosition(1).Y, 4);
        // Moving the object alone, without SetPoints or MarkDirty, has to change Version, so
        // anyone who compares versions learns that the path has moved.
        Assert.NotEqual(before, path.Version);
    }

    [Fact]
    public void CoincidentPointsGiveAFiniteFrame()
    {
        // The trail's reference path starts with two points on top of each other.
        var path = Path(new Vector3(0, 0, 0), new Vector3(0, 0, 0), new Vector3(0, 0, -0.5f), new Vector3(0, 0, -1f), new Vector3(0, 0, -1f));
        // The first and last pairs have no length, leaving two stretches of 0.5 each.
        Assert.Equal(1f, path.Length, 5);
        var s = new PathSample();
        foreach (var p in new[] { 0.0, 0.5, 1.0 })
        {
            path.Evaluate(p, s);
            // At percents 0 and 1 the coincident pair has no direction of its own; normalising its
            // zero difference would give NaN, so the frame has to follow the neighbouring stretch.
            Assert.Equal(-Vector3.UnitZ, s.Forward);
            Assert.Equal(Vector3.UnitY, s.Up);
            Assert.Equal(-p, s.Position.Z, 4);
        }
    }

    [Fact]
    public void EmptyAndSinglePointPathsAreSafe()
    {
        var so = new SceneObject("p");
        so.Transform.Position = new Vector3(1, 2, 3);
        var path = so.AddComponent<SplinePath>();
        Assert.Equal(0f, path.Length);
        // With no points, evaluation falls back to the object's own position.
        Assert.Equal(new Vector3(1, 2, 3), path.EvaluatePosition(0.5));
        // On a path without length, travelling forward reports the end instead of dividing by
        // zero.
        Assert.Equal(1.0, path.Travel(0, 1f));
        path.SetPoints(new[] { new PathPoint(4, 4, 4) });
        Assert.Equal(new Vector3(4, 4, 4), path.EvaluatePosition(0.7));
        Assert.Equal(0.0, path.GetNearestPercent(Vector3.Zero));
    }

    [Fact]
    public void NormalsTurnTheUpDirection()
    {
        var pts = new[] { new PathPoint(0, 0, 0), new PathPoint(0, 0, 10) };
        pts[1].normal = Vector3.UnitX;
        var path = Path(Vector3.Zero);
        path.SetPoints(pts);
        var s = new PathSample();
        path.Evaluate(1, s);
        Assert.True(Vector3.Distance(Vector3.UnitX, s.Up) < 1e-4f);
        path.Evaluate(0.5, s);
        // Up is blended between the points' normals: halfway from +y to +x is (1, 1, 0),
        // normalised.
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(1, 1, 0)), s.Up) < 1e-3f, $"{s.Up}");
        Assert.Equal(0f, Vector3.Dot(s.Up, s.Forward), 5);
        // The rotation looks along forward with that up.
        Assert.True(Vector3.Distance(s.Forward, Vector3.Transform(Vector3.UnitZ, s.Rotation)) < 1e-4f);
        Assert.True(Vector3.Distance(s.Up, Vector3.Transform(Vector3.UnitY, s.Rotation)) < 1e-4f);
    }

    [Fact]
    public void ClosedPathReturnsToItsFirstPoint()
    {
        var path = Path(new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 0, 10), new Vector3(0, 0, 10));
        var open = path.Length;
        path.closed = true;
        // The length was already read for the open shape, so the path is told to measure itself
        // again after the field is set.
        path.MarkDirty();
        // The closing leg from (0, 0, 10) back to the origin spans 10 units; asking for 9 leaves
        // room for the neighbouring curves to change shape.
        Assert.True(path.Length > open + 9);
        Assert.True(Vector3.Distance(Vector3.Zero, path.EvaluatePosition(1)) < 1e-4f);
        // Smooth through the first point: directions on both sides of it agree.
        var s = new PathSample();
        path.Evaluate(0, s);
        var f0 = s.Forward;
        path.Evaluate(1, s);
        Assert.True(Vector3.Distance(f0, s.Forward) < 1e-3f);
    }

    [Fact]
    public void NearestPercentIsTheFootOfThePerpendicular()
    {
        var path = Arc(10f);
        var s = new PathSample();
        foreach (var p in new[] { 0.1, 0.37, 0.8 })
        {
            path.Evaluate(p, s);
            // Right and Up are square to Forward, and 1.5 is small beside the radius of 10, so the
            // foot of the perpendicular stays at p.
            var probe = s.Position + s.Right * 1.5f + s.Up * 0.3f;
            Assert.Equal(p, path.GetNearestPercent(probe), 4);
        }
        // Limited to a range, the answer stays inside it.
        path.Evaluate(0.9, s);
        // The position lies at 0.9, beyond the range, so the closest allowed percent is the
        // range's own end.
        Assert.Equal(0.5, path.GetNearestPercent(s.Position, 0, 0.5), 6);
    }

    [Fact]
    public void CurveWithoutAnObjectRunsThroughAPointArray()
    {
        var positions = new[] { new Vector3(0, 0, 0), new Vector3(1, 2, 3), new Vector3(4, 2, 5), new Vector3(6, 0, 9) };
        var curve = new PathCurve();
        curve.Build(positions);
        for (var i = 0; i < positions.Length; i++)
            Assert.True(Vector3.Distance(positions[i], curve.EvaluatePosition(curve.GetPointPercent(i))) < 1e-4f);
        Assert.Equal(1.0, curve.Travel(0, (float)curve.Length));
        // Buffers grow to the largest shape seen, then rebuilds of that size or smaller reuse them.
        positions[1].X = 1.5f;
        // One rebuild outside the measurement lets the buffers reach their size first.
        curve.Build(positions);
        Assert.Equal(0, Allocations.Least(() =>
        {
            for (var k = 0; k < 10; k++) { positions[1].X = 1 + 0.05f * k; curve.Build(positions); }
        }));
    }

    [Fact]
    public void SetRebuildAndEvaluateDoNotAllocateOnceWarm()
    {
        var path = Straight(10f, 21);
        var pts = path.GetPoints();
        var s = new PathSample();
        // Stands for one frame of use: change every point, rebuild, take twenty samples half a
        // unit apart, then search the whole path and a limited range.
        void Frame(float shift)
        {
            for (var i = 0; i < pts.Length; i++) pts[i].position.X = MathF.Sin(i * 0.3f + shift);
            path.SetPoints(pts);
            path.Rebuild();
            var d = 0f;
            for (var i = 0; i < 20; i++) { path.Evaluate(path.Travel(0, d), s); d += 0.5f; }
            path.GetNearestPercent(new Vector3(1, 0, 3));
            path.GetNearestPercent(new Vector3(30, 20, 5), 0.1, 0.9);
        }
        // The first call warms the buffers; only the later ones must allocate nothing.
        Frame(0);
        Assert.Equal(0, Allocations.Least(() => { for (var f = 1; f < 50; f++) Frame(f * 0.1f); }));
    }
}
