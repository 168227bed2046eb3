/*
 * Checks that a parent constraint carries an object along with its sources in both position and
 * rotation. One test measures the offsets while unlocked, then locks and moves the source; the
 * other locks at once and changes the weights. Each change needs a frame before the result can be
 * read.
 */
using System.Numerics;
using Engine.Constraints;
using Engine.Core;

namespace Engine.Tests.Constraints;

public class ParentConstraintTests : EngineTest
{
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative are the same rotation, so the sign of the dot product is
    /// dropped. The limit allows about half a degree.
    /// </summary>
    static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - 1e-5f, $"expected {expected}, got {actual}");

    [Fact]
    public void FollowsASourceAsIfItWereItsChildAfterLockingInPlace()
    {
        var source = SceneObject.Create("source", new Vector3(0, 0, 0)).Transform;
        var c = new SceneObject("follower").AddComponent<ParentConstraint>();
        c.Transform.Position = new Vector3(0, 0, 2);
        c.AddSource(new ConstraintSource(source, 1));
        Frames(1);   // unlocked: takes the offsets
        // Locking keeps the offset of (0, 0, 2) taken in the frame before. Without that frame
        // there would be no measured offset to carry.
        c.locked = true;
        source.Position = new Vector3(5, 0, 0);
        source.Rotation = MathUtil.FromEulerDegrees(0, 90, 0);
        Frames(1);
        // Two units ahead of the source along its turned forward (+X after a quarter turn about Y).
        Near(new Vector3(7, 0, 0), c.Transform.Position);
        Near(MathUtil.FromEulerDegrees(0, 90, 0), c.Transform.Rotation);
    }

    [Fact]
    public void BlendsTwoSourcesByWeightAndRestsAtWeightZero()
    {
        var a = SceneObject.Create("a", new Vector3(0, 0, 0)).Transform;
        var b = SceneObject.Create("b", new Vector3(10, 0, 0)).Transform;
        b.Rotation = MathUtil.FromEulerDegrees(0, 90, 0);
        var c = new SceneObject("follower").AddComponent<ParentConstraint>();
        c.AddSource(new ConstraintSource(a, 1));
        c.AddSource(new ConstraintSource(b, 1));
        c.translationAtRest = new Vector3(0, 5, 0);
        // Locked before any frame runs, so no offset is measured and the follower goes straight to
        // the blend of its sources.
        c.locked = true;
        Frames(1);
        Near(new Vector3(5, 0, 0), c.Transform.Position);
        Near(MathUtil.FromEulerDegrees(0, 45, 0), c.Transform.Rotation);

        // b now holds 1 of 4 parts: x is 2.5 and the turn is a quarter of 90 degrees, 22.5.
        c.SetSource(0, new ConstraintSource(a, 3));
        Frames(1);
        Near(new Vector3(2.5f, 0, 0), c.Transform.Position);
        Near(Quaternion.Slerp(Quaternion.Identity, MathUtil.FromEulerDegrees(0, 90, 0), 0.25f), c.Transform.Rotation);

        // The sources no longer pull at all. The position goes to the rest value set above, and
        // the rotation to identity.
        c.weight = 0;
        Frames(1);
        Near(new Vector3(0, 5, 0), c.Transform.Position);
        Near(Quaternion.Identity, c.Transform.Rotation);
    }
}
