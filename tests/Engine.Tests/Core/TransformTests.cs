/*
 * Checks how a Transform combines local and world poses through its parent, how it orders and
 * reparents children, and how MathUtil converts rotations. Each test builds small SceneObject
 * trees, writes local or world values, and reads the other side back through the two Near helpers,
 * which allow for floating-point error. Expected positions are worked out by hand from one order:
 * scale, then rotation, then translation.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Core;

public class TransformTests : EngineTest
{
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// MathUtil.Angle is compared in degrees, so eps, given in radians, is multiplied by 57.3. The
    /// default 1e-3 allows about 0.057 degrees.
    /// </summary>
    static void Near(Quaternion expected, Quaternion actual, float eps = 1e-3f) =>
        Assert.True(MathUtil.Angle(expected, actual) < eps * 57.3f, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPoseComposesRotationAndNonUniformScale()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(1, 2, 3);
        parent.Transform.LocalRotation = MathUtil.FromEulerDegrees(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 1, 3);
        var child = new SceneObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 1);

        // Scale first (2, 0, 3), then yaw 90 degrees: +X goes to -Z, +Z to +X.
        Near(new Vector3(1 + 3, 2, 3 - 2), child.Transform.Position);
        Near(Vector3.UnitX, parent.Transform.Forward);
        Near(-Vector3.UnitZ, parent.Transform.Right);
        Near(new Vector3(2, 1, 3), child.Transform.LossyScale);
        // The inverse runs the steps backwards: (4, 2, 1) less the parent's position is (3, 0,
        // -2), turning back gives (2, 0, 3), and dividing by the scale gives (1, 0, 1).
        Near(new Vector3(1, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));

        // Moving the parent moves the cached child pose.
        parent.Transform.Position = Vector3.Zero;
        // The child was read before the move, so a cached pose that is not invalidated would still
        // say (4, 2, 1).
        Near(new Vector3(3, 0, -2), child.Transform.Position);
    }

    [Fact]
    public void SettingWorldPoseUnderRotatedScaledParentRoundTrips()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalRotation = MathUtil.FromEulerDegrees(30, 45, 10);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        parent.Transform.LocalPosition = new Vector3(-4, 1, 0);
        var child = new SceneObject("c", parent.Transform);
        var pos = new Vector3(5, -2, 7);
        var rot = MathUtil.FromEulerDegrees(-20, 100, 5);
        child.Transform.Position = pos;
        child.Transform.Rotation = rot;
        // Both values are read only after both are written, so a rotation setter that disturbed
        // the position would show up here.
        Near(pos, child.Transform.Position);
        Near(rot, child.Transform.Rotation);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentingKeepsWorldPoseOnlyWhenAsked(bool keep)
    {
        var a = new SceneObject("a");
        a.Transform.LocalPosition = new Vector3(10, 0, 0);
        a.Transform.LocalRotation = MathUtil.FromEulerDegrees(0, 90, 0);
        a.Transform.LocalScale = new Vector3(2, 2, 2);
        var c = new SceneObject("c");
        c.Transform.LocalPosition = new Vector3(1, 2, 3);
        c.Transform.LocalRotation = MathUtil.FromEulerDegrees(0, 30, 0);
        // With no parent yet, the world pose equals the local one; it must be read before
        // SetParent changes the tree.
        var worldPos = c.Transform.Position;
        var worldRot = c.Transform.Rotation;

        c.Transform.SetParent(a.Transform, keep);

        Assert.Same(a.Transform, c.Transform.Parent);
        Assert.Equal(0, c.Transform.GetSiblingIndex());
        if (keep)
        {
            Near(worldPos, c.Transform.Position);
            Near(worldRot, c.Transform.Rotation);
            // Keeping a world scale of one under a parent scaled by 2 means the local scale has to
            // become 0.5.
            Near(Vector3.One, c.Transform.LossyScale);
        }
        else
        {
            Near(new Vector3(1, 2, 3), c.Transform.LocalPosition);
            // The local values stay, so the world position moves: (1, 2, 3) scales to (2, 4, 6),
            // yaws to (6, 4, -2) and lands at (16, 4, -2).
            Near(a.Transform.TransformPoint(new Vector3(1, 2, 3)), c.Transform.Position);
        }
    }

    [Fact]
    public void SiblingOrderAndCycleGuard()
    {
        var root = new SceneObject("root");
        var kids = Enumerable.Range(0, 3).Select(i => new SceneObject("k" + i, root.Transform)).ToArray();
        kids[2].Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "k2", "k0", "k1" }, root.Transform.Children.Select(t => t.Owner.Name));
        // Putting the root under its own child would close a loop in the tree, so SetParent must
        // refuse.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(kids[0].Transform));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 120, 0)]
    [InlineData(0, 0, 250)]
    [InlineData(20, 200, 40)]
    [InlineData(89, 10, 0)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = MathUtil.FromEulerDegrees(x, y, z);
        var e = MathUtil.ToEulerDegrees(q);
        // Rotations are compared, not angles, because several angle triples describe one rotation:
        // 250 degrees may come back as -110.
        Near(q, MathUtil.FromEulerDegrees(e));
    }

    [Fact]
    public void LookRotationPointsForwardAndKeepsUp()
    {
        var q = MathUtil.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
        // Right-hand side of forward is +X in this left-handed convention.
        Near(Vector3.Normalize(new Vector3(1, 0, -1)), Vector3.Transform(Vector3.UnitX, q));
    }
}
