/*
 * Checks that a tween along a path moves by distance covered, and that the local form reads the
 * path's points in the space of the mover's parent. Each test starts a one-second tween, steps it
 * with Frames and compares the mover with the path.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using static Engine.Tests.Splines.SplineFixtures;

namespace Engine.Tests.Splines;

public class PathTweenTests : EngineTest
{
    /// <summary>
    /// A sixteenth is exact in binary, so eight steps add up to exactly 0.5 and sixteen to exactly
    /// 1.
    /// </summary>
    const float Dt = 1f / 16f;

    [Fact]
    public void MoveAlongAPathGoesEvenlyByDistanceAndEndsAtItsEnd()
    {
        var path = Curved();
        var so = new SceneObject("mover");
        var done = 0;
        TweenEngine.Move(so.Transform, path, 1f).SetOnComplete(() => done++);
        Frames(8, Dt);
        Assert.True(Vector3.Distance(path.EvaluatePosition(0.5), so.Transform.Position) < 1e-4f);
        Assert.Equal(path.Length / 2, path.MeasureLength(0, path.GetNearestPercent(so.Transform.Position)), 2);
        Frames(8, Dt);
        Assert.True(Vector3.Distance(path.EvaluatePosition(1), so.Transform.Position) < 1e-4f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void LocalMoveTakesThePathsPointsAsLocalPositions()
    {
        var path = Straight(8f);
        path.Transform.Position = new Vector3(100, 0, 0);     // the path object's own placement does not matter
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(0, 5, 0);
        var so = new SceneObject("mover", parent.Transform);
        TweenEngine.MoveLocal(so.Transform, path, 1f);
        Frames(4, Dt);
        // Four steps are a quarter of the tween, and a quarter of 8 units is z = 2.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 2), so.Transform.LocalPosition) < 1e-4f, $"{so.Transform.LocalPosition}");
        Assert.True(Vector3.Distance(new Vector3(0, 5, 2), so.Transform.Position) < 1e-4f);
    }
}
