/*
 * Exercises the tween extensions on transforms and plain values: absolute and relative moves,
 * paths, jumps, shakes, and the options chained onto a descriptor. Each test creates scene
 * objects, starts tweens, steps time with Frames and compares positions or the values handed to
 * update callbacks. Several tests cover lifetime instead: a tween ends with the object it is bound
 * to, and a scene load spares those of persistent objects. A plain frame lasts 1/16 s, so 16
 * frames make up the common 1 s tween.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Game.Core;

namespace Game.Tests.Core;

public class TransformTweenTests : GameTest
{
    /// <summary>
    /// Compares by distance because the eased and summed floats need not match exactly; spline
    /// tests pass a wider tolerance.
    /// </summary>
    static bool Near(Vector3 a, Vector3 b, float tol = 1e-4f) => Vector3.Distance(a, b) < tol;

    [Fact]
    public void ScaleByMultipliesTheCurrentScaleOnEveryAxis()
    {
        var so = new SceneObject("s");
        so.Transform.LocalScale = new Vector3(1, 2, 1);
        var d = so.Transform.TweenScaleBy(1.4f, 1f);
        // The target is already worked out at creation, before a frame has run: (1, 2, 1) times
        // 1.4.
        Assert.True(Near(new Vector3(1.4f, 2.8f, 1.4f), new Vector3(d.To.X, d.To.Y, d.To.Z)));
        Frames(16);
        Assert.True(Near(new Vector3(1.4f, 2.8f, 1.4f), so.Transform.LocalScale));
    }

    [Fact]
    public void LocalPosByYWithOnePingPongComesBackToItsStartingHeight()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(0, 10, 0);
        var so = new SceneObject("s", parent.Transform);
        so.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var peak = 0f;
        // The height rises from 0.5 by 0.8 to 1.3 and returns. The callback records the peak,
        // since the end value alone would not show that the object moved.
        so.Transform.TweenLocalPosByY(0.8f, 1f).SetLoopPingPong(1).SetOnUpdate(_ => peak = MathF.Max(peak, so.Transform.LocalPosition.Y));
        // Out and back takes 2 s, which is 32 frames; the extra ones show that the tween has left
        // the engine.
        Frames(40);
        Assert.Equal(1.3f, peak, 4);
        Assert.Equal(0.5f, so.Transform.LocalPosition.Y, 4);
        Assert.Equal(0, TweenEngine.Count);
    }

    [Fact]
    public void AValueTweenDiesWithItsObjectWithoutCompleting()
    {
        var so = new SceneObject("v");
        var c = so.AddComponent<Marker>();
        var last = -1f;
        var done = 0;
        // The vector holds the two ends, from 0 to 10, and the tween takes the default time of
        // half a second.
        c.Tween(new Vector2(0f, 10f)).SetOnUpdate(v => last = v).SetOnComplete(() => done++);
        Frames(2);
        SceneObject.Destroy(so);   // at the end of the next frame
        Frames(1);
        // Taken after the frame in which the destruction happens, because the tween may still
        // update during that frame.
        var seen = last;
        Assert.True(seen > 0f);
        // One more second is well past the tween's natural end, so neither a late update nor a
        // completion can go unnoticed.
        Frames(16);
        Assert.Equal(seen, last);
        Assert.Equal(0, done);
    }

    /// <summary>
    /// An empty component, there so that a tween can be started from a component instead of its
    /// scene object.
    /// </summary>
    sealed class Marker : Component { }

    [Fact]
    public void ValueTweensLastHalfASecondByDefaultAndGiveTheirTypes()
    {
        var so = new SceneObject("v");
        Vector3 v3 = default;
        Vector2 v2 = default;
        Engine.Rendering.Color col = default;
        var d = so.Tween(Vector3.Zero, new Vector3(2, 4, 6)).SetOnUpdateVector3(v => v3 = v);
        so.Tween(Vector2.Zero, Vector2.One).SetOnUpdateVector2(v => v2 = v);
        so.Tween(Engine.Rendering.Color.Black, Engine.Rendering.Color.White).SetOnUpdateColor(c => col = c);
        Assert.Equal(TweenExt.DefaultValueTweenTime, d.Time);
        // No duration was passed, so the default applies; four frames are half of it and each
        // value stands midway.
        Frames(4);
        Assert.True(Near(new Vector3(1, 2, 3), v3));
        Assert.Equal(0.5f, v2.X, 4);
        Assert.Equal(0.5f, col.R, 4);
    }

    [Fact]
    public void ShakeEasedLocalMoveSwingsBothWaysAndRestsAtTheStartOfEachShake()
    {
        var so = new SceneObject("shaker");
        so.Transform.LocalPosition = new Vector3(1, 0, 0);
        // The offset is the swing's reach, not a destination: x moves between 1.2 and 0.8 and
        // comes back to 1. Two shakes of 1 s fill the 32 frames sampled below.
        so.Transform.TweenLocalPosByX(0.2f, 1f).SetEase(TweenEase.Shake).SetRepeat(2);
        var seen = new List<float>();
        // Sampling every 4 frames reads the position at each quarter of a shake.
        for (var f = 0; f < 32; f += 4) { Frames(4); seen.Add(so.Transform.LocalPosition.X); }
        // Quarters of two shakes: out, rest, the other way, rest.
        var expected = new[] { 1.2f, 1f, 0.8f, 1f, 1.2f, 1f, 0.8f, 1f };
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], seen[i], 4);
        Assert.Equal(0, TweenEngine.Count);
    }

    /// <summary>
    /// Progress is measured by distance along the path, not by point index. With all five points
    /// the path is 12 long: half is 6, which is the corner (4, 2), and five eighths is 7.5, which
    /// is 1.5 into the third leg at (5.5, 2). With three points it is 6 long, giving x = 3 and
    /// 3.75.
    /// </summary>
    [Theory]
    [InlineData(2, 2f, 0f, 2.5f, 0f)]
    [InlineData(3, 3f, 0f, 3.75f, 0f)]
    [InlineData(5, 4f, 2f, 5.5f, 2f)]
    public void PosAlongAPointArrayGoesThroughEveryPointEvenlyByDistance(int count, float halfX, float halfY, float fiveEighthsX, float fiveEighthsY)
    {
        // A zigzag whose legs differ in length: 4, 2, 4, 2 units.
        var all = new[] { new Vector3(0, 0, 0), new Vector3(4, 0, 0), new Vector3(4, 2, 0), new Vector3(8, 2, 0), new Vector3(8, 4, 0) };
        var pts = all[..count];
        var so = new SceneObject("m");
        var done = 0;
        so.Transform.TweenPos(pts, 1f).SetOnComplete(() => done++);
        Frames(8);
        Assert.True(Near(new Vector3(halfX, halfY, 0), so.Transform.Position), $"{so.Transform.Position}");
        // Ten frames in total are 0.625 s, the five eighths of the expected values.
        Frames(2);
        Assert.True(Near(new Vector3(fiveEighthsX, fiveEighthsY, 0), so.Transform.Position), $"{so.Transform.Position}");
        Frames(6);
        Assert.True(Near(pts[^1], so.Transform.Position));
        Assert.Equal(1, done);
    }

    /// <summary>
    /// A count of -1 stands for a null array; 0 and 1 give arrays too short to form a leg.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(1)]
    public void PosAlongTooFewPointsIsIgnoredWithOneLogLine(int count)
    {
        var so = new SceneObject("m");
        so.Transform.Position = new Vector3(1, 2, 3);
        using var log = new Engine.Logging.LogCapture();
        var pts = count < 0 ? null : new Vector3[count];
        // The call still returns a descriptor, so chained options work, but it carries NoId and
        // never runs. The callback throws so that a completion would fail the test.
        var d = so.Transform.TweenPos(pts!, 1f).SetTime(2f).SetOnComplete(() => throw new InvalidOperationException("never runs"));
        Assert.Equal(TweenEngine.NoId, d.Id);
        // This is 2.5 s, longer than the 2 s set above, so a tween that did run would have
        // finished.
        Frames(40);
        Assert.Equal(new Vector3(1, 2, 3), so.Transform.Position);
        Assert.Equal(0, TweenEngine.Count);
        var line = Assert.Single(log.Lines);
        Assert.Contains("'m'", line.Message);
        Assert.Contains("at least two points", line.Message);
    }

    [Fact]
    public void RelativeMovesAddTheOffsetOnceAtCreation()
    {
        var so = new SceneObject("m");
        so.Transform.Position = new Vector3(1, 1, 1);
        so.Transform.TweenPosBy(new Vector3(1, 0, 0), 0.5f);
        so.Transform.TweenPosByZ(2f, 0.5f);
        // Twice the 0.5 s duration, so an offset applied more than once would carry the object
        // beyond (2, 1, 3).
        Frames(16);
        Assert.True(Near(new Vector3(2, 1, 3), so.Transform.Position));
    }

    [Fact]
    public void PosWithATwoVectorKeepsTheWorldZ()
    {
        var so = new SceneObject("m");
        so.Transform.Position = new Vector3(0, 0, 4);
        // A two-component target sets x and y and takes z from the current world position, here 4.
        so.Transform.TweenPos(new Vector2(2, 3), 0.5f);
        Frames(8);
        Assert.True(Near(new Vector3(2, 3, 4), so.Transform.Position));
    }

    [Fact]
    public void ImmediateSettersReplaceOneComponent()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var so = new SceneObject("s", parent.Transform);
        so.Transform.LocalPosition = new Vector3(1, 2, 3);
        // The world x is set, so under a parent at x = 10 the local x becomes -10 while y and z
        // stay.
        so.Transform.SetPosX(0f);
        Assert.True(Near(new Vector3(-10, 2, 3), so.Transform.LocalPosition));
        so.Transform.SetLocalPosZ(9f);
        Assert.True(Near(new Vector3(-10, 2, 9), so.Transform.LocalPosition));
    }

    [Fact]
    public void JumpHopsAboveTheLineAndLandsOnTheTarget()
    {
        var so = new SceneObject("j");
        so.Transform.Position = new Vector3(0, 1, 0);
        var target = new Vector3(4, 3, 8);
        var handle = new TweenID();
        // The arguments are the landing point, the lift above the straight line and the duration.
        so.Transform.TweenJump(target, 2f, 1f).setTweenId(ref handle);
        Assert.True(handle.isTweening);
        Frames(8);
        var mid = so.Transform.Position;
        Assert.Equal(2f, mid.X, 3);
        Assert.Equal(4f, mid.Z, 3);
        Assert.Equal(2f + 2f, mid.Y, 3);   // halfway up the line (2) plus the full lift
        Frames(8);
        Assert.True(Near(target, so.Transform.Position));
        Assert.True(handle.isNotTweening);
    }

    [Fact]
    public void FlipAndStartFromChangeTheEnds()
    {
        var so = new SceneObject("f");
        // Flipping swaps the ends, so the tween runs from 4 to 0 and finishes at the object's
        // starting x.
        so.Transform.TweenPosX(4f, 1f).flip();
        Frames(16);
        Assert.Equal(0f, so.Transform.Position.X, 4);   // went from 4 back to where it was

        var v = 0f;
        // startFrom reports the new start value at once, with no frame run, so the update callback
        // has to be set before it.
        so.Tween(0f, 10f, 1f).SetOnUpdate(x => v = x).startFrom(6f);
        Assert.Equal(6f, v, 4);
        var r = 0f;
        // The range replaces both ends given at creation: 2 to 4, which is 3 at half time.
        so.Tween(0f, 0f, 1f).setRange(new Vector2(2f, 4f)).SetOnUpdate(x => r = x);
        Frames(8);
        Assert.Equal(3f, r, 4);
    }

    [Fact]
    public void BindMovesTheTweenToAnotherObjectAndItsLifetime()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        // After bind the tween writes to the second object, and the one it was created on stays at
        // 0.
        var d = a.Transform.TweenPosX(5f, 1f).bind(b);
        Frames(16);
        Assert.Equal(0f, a.Transform.Position.X);
        Assert.Equal(5f, b.Transform.Position.X, 4);

        var e = a.Transform.TweenPosY(5f, 1f).bind(b);
        // The tween was created on the first object, which is still alive, yet it ends because its
        // lifetime follows the bound one.
        SceneObject.DestroyImmediate(b);
        Frames(1);
        Assert.False(TweenEngine.IsTweening(e.Id));
        _ = d;
    }

    [Fact]
    public void OnUpdateParamSelfHandsTheDescriptorToTheCallback()
    {
        var so = new SceneObject("p");
        object? got = null;
        // The two-argument callback receives the tween's parameter second, and this option makes
        // the descriptor itself that parameter.
        var d = so.Tween(0f, 1f, 1f).SetOnUpdate((_, o) => got = o).setOnUpdateParmaSelf();
        Frames(1);
        Assert.Same(d, got);
    }

    [Fact]
    public void ColourStartsFromTheGivenAlpha()
    {
        var so = new SceneObject("c");
        Engine.Rendering.Color got = default;
        // Both ends are opaque red; only the start's alpha is replaced, so at half time alpha is
        // 0.5 and red is still 1.
        so.Tween(new Engine.Rendering.Color(1, 0, 0, 1), new Engine.Rendering.Color(1, 0, 0, 1), 1f).setFromAlpha(0f).SetOnUpdateColor(c => got = c);
        Frames(8);
        Assert.Equal(0.5f, got.A, 4);
        Assert.Equal(1f, got.R, 4);
    }

    [Fact]
    public void PosAlongAnEngineSplineEndsOnItsLastPoint()
    {
        var road = new SceneObject("road").AddComponent<Engine.Splines.SplinePath>();
        road.Transform.Position = new Vector3(0, 0, 10);
        // The points are given in world space. The path object sits at z = 10, so the last point
        // (5, 0, 30) is (5, 0, 20) in the path's own space, which is what the local tween ends on.
        road.SetPoints(new[] { new Engine.Splines.PathPoint(0, 0, 10), new Engine.Splines.PathPoint(0, 0, 20), new Engine.Splines.PathPoint(5, 0, 30) });
        var world = new SceneObject("w");
        var local = new SceneObject("l");
        world.Transform.TweenPos(road, 1f);
        local.Transform.TweenLocalPos(road, 1f);
        Frames(8);
        Assert.True(Near(road.EvaluatePosition(0.5), world.Transform.Position, 1e-3f));
        Frames(8);
        Assert.True(Near(new Vector3(5, 0, 30), world.Transform.Position, 1e-3f));
        Assert.True(Near(new Vector3(5, 0, 20), local.Transform.LocalPosition, 1e-3f));
    }

    [Fact]
    public void ASceneLoadEndsTheOldScenesTweensAndKeepsThoseOfPersistentObjects()
    {
        var level = new SceneObject("in level");
        // This object outlives scene loads, so its tween and timer must carry on across the one
        // below.
        var keeper = GameUtil.NewSingleton("keeper");
        var done = new List<string>();
        level.Transform.TweenPosX(1f, 1f).SetOnComplete(() => done.Add("level"));
        keeper.Transform.TweenPosX(1f, 1f).SetOnComplete(() => done.Add("keeper"));
        keeper.After(0.5f, () => done.Add("timer"));
        // A quarter of a second in, nothing has finished, so the load meets all three while they
        // are running.
        Frames(4);
        Engine.Scenes.SceneManager.LoadNow(new Engine.Scenes.BuildEntry("next"));
        Frames(16);
        // The timer fires at 0.5 s and the move ends at 1 s, in that order; the level object's
        // completion is never reported.
        Assert.Equal(new[] { "timer", "keeper" }, done);
        Assert.Equal(1f, keeper.Transform.Position.X);
    }
}
