/*
 * Checks where a position constraint puts its object: the weighted average of its sources plus an
 * offset, blended with a rest position by an overall weight. Most tests build a locked constraint
 * with Placed, change something, run a frame and compare. Others cover what an unlocked constraint
 * measures, and the order within a frame, where tweens come before constraints, parents before
 * children, and the camera last.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Constraints;
using Engine.Core;
using Engine.Tweening;

namespace Engine.Tests.Constraints;

public class PositionConstraintTests : EngineTest
{
    static Transform At(string name, float x, float y = 0, float z = 0) => SceneObject.Create(name, new Vector3(x, y, z)).Transform;

    /// <summary>
    /// Returns a constraint that is already locked. No frame runs before the lock, so the offset is
    /// not measured and keeps its initial value. A null transform is allowed, to stand for a
    /// missing source.
    /// </summary>
    static PositionConstraint Placed(Vector3 rest, params (Transform? t, float w)[] sources)
    {
        var c = new SceneObject("placed").AddComponent<PositionConstraint>();
        c.translationAtRest = rest;
        foreach (var (t, w) in sources) c.AddSource(new ConstraintSource(t, w));
        c.locked = true;
        return c;
    }

    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// The blend is found first and then mixed with rest. For weights 1 and 1 with overall 0.5 the
    /// blend is x = 5, and halfway from -10 to 5 is -2.5.
    /// </summary>
    public static TheoryData<float, float, float, float, float> Blends => new()
    {
        // weight a, weight b, overall weight, expected x (a at x 0, b at x 10, rest at x -10), case
        { 1, 1, 1, 5, 0 },       // even average
        { 3, 1, 1, 2.5f, 0 },    // weights, not counts
        { 0, 1, 1, 10, 0 },      // a zero weight does not count
        { 1, 1, 0.5f, -2.5f, 0 },// halfway between rest and the blend
        { 1, 1, 0, -10, 0 },     // weight 0 rests
        { 0, 0, 1, -10, 0 },     // no source counts: rest
        { 1, 1, 2, 5, 0 },       // overall weight above 1 is clamped
        { -1, 1, 1, 10, 0 },     // a negative weight does not count
    };

    [Theory]
    [MemberData(nameof(Blends))]
    public void PlacesAtTheWeightedAverageBlendedWithRest(float wa, float wb, float overall, float expectedX, float _)
    {
        var c = Placed(new Vector3(-10, 0, 0), (At("a", 0), wa), (At("b", 10), wb));
        c.weight = overall;
        Frames(1);
        Near(new Vector3(expectedX, 0, 0), c.Transform.Position);
    }

    [Fact]
    public void OffsetAddsToTheBlendAndMissingOrDestroyedSourcesDropOut()
    {
        var a = At("a", 0);
        var b = At("b", 10);
        // The missing source must not add its 5 to the total: x would then be 10 / 7 instead of 5.
        var c = Placed(Vector3.Zero, (a, 1), (null, 5), (b, 1));
        c.translationOffset = new Vector3(0, 2, 0);
        Frames(1);
        Near(new Vector3(5, 2, 0), c.Transform.Position);
        // Destroyed at once, so the next frame already solves without b. Only a at x = 0 is left,
        // and the offset still applies.
        SceneObject.DestroyImmediate(b.Owner);
        Frames(1);
        Near(new Vector3(0, 2, 0), c.Transform.Position);
    }

    [Fact]
    public void MovesOnlyWhenLockedActiveAndEnabled()
    {
        var c = Placed(Vector3.Zero, (At("a", 4), 1));
        // Away from the source at x = 4, so a solve that should not happen would move it visibly.
        c.Transform.Position = new Vector3(0, 0, 7);
        c.constraintActive = false;
        Frames(1);
        Near(new Vector3(0, 0, 7), c.Transform.Position);
        c.constraintActive = true;
        // Now the constraint is active but the component is disabled, so each switch is shown to
        // hold the object by itself.
        c.Enabled = false;
        Frames(1);
        Near(new Vector3(0, 0, 7), c.Transform.Position);
        c.Enabled = true;
        Frames(1);
        Near(new Vector3(4, 0, 0), c.Transform.Position);
    }

    [Fact]
    public void UnlockedItMeasuresSoLockingKeepsTheObjectWhereItWasPut()
    {
        var a = At("a", 4);
        var c = Placed(Vector3.Zero, (a, 1));
        c.locked = false;
        // While unlocked the object stays put and the offset is taken from it: (5, 1, 0) minus the
        // source at (4, 0, 0) gives (1, 1, 0).
        c.Transform.Position = new Vector3(5, 1, 0);
        Frames(1);
        Near(new Vector3(5, 1, 0), c.Transform.Position);
        Near(new Vector3(1, 1, 0), c.translationOffset);
        c.locked = true;
        // The kept offset is added to the new source position: (10, 0, 0) + (1, 1, 0) = (11, 1,
        // 0).
        a.Position = new Vector3(10, 0, 0);
        Frames(1);
        Near(new Vector3(11, 1, 0), c.Transform.Position);

        // With no source counting, unlocked takes the rest position instead.
        var lone = Placed(Vector3.Zero);
        lone.locked = false;
        lone.Transform.Position = new Vector3(3, 3, 3);
        Frames(1);
        Near(new Vector3(3, 3, 3), lone.translationAtRest);
    }

    [Fact]
    public void AWeightTweenedThisFrameShowsThisFrameAndTheCameraSeesIt()
    {
        var target = At("target", 10);
        var c = Placed(Vector3.Zero, (target, 1));
        c.weight = 0;
        var main = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        main.AddComponent<Camera>();
        main.AddComponent<CameraBrain>();
        var cam = new SceneObject("vcam").AddComponent<VirtualCamera>();
        cam.follow = c.Transform;
        // Without offset, distance or damping the camera sits exactly on the followed object, so
        // its position shows which frame's result it read.
        cam.body.offset = Vector3.Zero;
        cam.body.cameraDistance = 0;
        cam.body.damping = Vector3.Zero;
        var last = 0f;
        // Remembers the weight just written, so the checks below compare with this frame's value
        // and not with an assumed tween curve.
        TweenEngine.Value(c.Owner, 0f, 1f, 0.1f).SetOnUpdate(w => { c.weight = w; last = w; });
        // Eight frames last about 0.13 seconds, longer than the 0.1 second tween, so the weight
        // ends at exactly 1.
        for (var i = 0; i < 8; i++)
        {
            Frames(1);
            // The weight the tween wrote this frame, not last frame's, is what the object and the camera show.
            Near(new Vector3(10 * last, 0, 0), c.Transform.Position);
            Near(new Vector3(10 * last, 0, 0), main.Transform.Position, 1e-3f);
        }
        Assert.Equal(1f, last);
    }

    [Fact]
    public void AConstrainedChildIsSolvedAfterItsConstrainedParent()
    {
        var goal = At("goal", 0, 0, 10);
        // Made child first so that creation order alone would solve it first.
        var parentObj = new SceneObject("parent");
        var child = new SceneObject("child", parentObj.Transform).AddComponent<PositionConstraint>();
        child.locked = true;
        var childGoal = At("childGoal", 1);
        // The child's goal is a world position. If the child were solved first, the parent's later
        // move of 10 along Z would carry it on to (1, 0, 10).
        child.AddSource(new ConstraintSource(childGoal, 1));
        var parent = parentObj.AddComponent<PositionConstraint>();
        parent.locked = true;
        parent.AddSource(new ConstraintSource(goal, 1));
        child.translationOffset = Vector3.Zero;
        Frames(1);
        Near(new Vector3(0, 0, 10), parentObj.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Position);
    }

    [Fact]
    public void SourcesCanBeReadChangedAndReplaced()
    {
        var c = Placed(Vector3.Zero, (At("a", 2), 1));
        Assert.Equal(1, c.sourceCount);
        // Changes the weight by putting a whole new source in the slot, with the transform read
        // back from the old one.
        c.SetSource(0, new ConstraintSource(c.GetSource(0).sourceTransform, 0.5f));
        Assert.Equal(0.5f, c.GetSource(0).weight);
        c.SetSources(new[] { new ConstraintSource(At("b", 6), 1), new ConstraintSource(At("c", 8), 1) });
        Assert.Equal(2, c.sourceCount);
        Assert.Equal(2f, c.TotalSourceWeight());
        // The later source moves down to index 0, and with it alone the object goes to x = 8.
        c.RemoveSource(0);
        Frames(1);
        Near(new Vector3(8, 0, 0), c.Transform.Position);
    }
}
