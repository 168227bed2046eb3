/*
 * Checks how TrainRenderer turns head movement into trail points, a reference path and the head's
 * roll. The tests use a kit without a road, let one frame lay the initial trail, then move
 * HeadRoot by hand, run frames and read nodes, nodesRef and the two paths. Steering stays
 * disabled, so moveDelta holds what the test puts there. Expected positions rest on a spacing of
 * half a unit between points.
 */
using System.Numerics;
using Engine.Core;
using Engine.Splines;
using Game.Core;

namespace Game.Tests.Train;

public class TrainRendererTests : GameTest
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// The one frame lays the initial trail, so later movement is measured from a finished one.
    /// </summary>
    static TrainKit Built(Vector3? at = null)
    {
        var k = TrainKit.Build(at: at, road: false);
        Frames(1, Frame);
        return k;
    }

    [Fact]
    public void TheInitialTrailIsAStraightLineOfTwentyPointsTowardsMinusZAndTheReferenceHasTwentyOne()
    {
        var origin = new Vector3(2f, 0.5f, 7f);
        var k = Built(origin);
        var r = k.Renderer;
        Assert.Equal(20, r.nodes.Count);
        Assert.Equal(21, r.nodesRef.Count);
        for (var i = 0; i < 20; i++) Assert.Equal(origin + new Vector3(0, 0, -0.5f * i), r.nodes[i].position);
        // The reference starts with the head's position twice, which makes 21 points of 20 and
        // shifts its indices by one against nodes.
        Assert.Equal(r.nodesRef[0].position, r.nodesRef[1].position);
        for (var i = 0; i < 20; i++) Assert.Equal(r.nodes[i].position, r.nodesRef[i + 1].position);
        // Twenty points have 19 gaps: 19 × 0.5 = 9.5.
        Assert.Equal(9.5f, r.length, 4);
        Assert.Equal(20, k.TrailPath.PointCount);
        Assert.True(k.PathMesh.Mesh!.VertexCount > 0);
    }

    [Fact]
    public void TheInitialTrailStartsAtTheHeadWhenTheHeadIsNotOnTheTrailsObject()
    {
        var k = TrainKit.Build(road: false);
        // The head is moved after waking but before the first frame, which shows that the trail is
        // laid in that frame and not on waking.
        k.HeadRoot.Transform.Position = new Vector3(1f, 0f, -0.4f);
        Frames(1, Frame);
        var r = k.Renderer;
        for (var i = 0; i < 20; i++) Assert.Equal(new Vector3(1f, 0f, -0.4f - 0.5f * i), r.nodes[i].position);
        Assert.Equal(r.nodesRef[0].position, r.nodesRef[1].position);
    }

    [Fact]
    public void AHeadAtRestLeavesTrailMeshAndRotationUntouched()
    {
        var k = Built();
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        // Forward motion would reset this tilt to identity, so its survival shows that a resting
        // head skips the roll as well.
        k.Head.Transform.Rotation = tilt;
        var points = TrainKit.Points(k.TrailPath);
        // Comparing versions also catches a rebuild that happens to produce equal points.
        var meshVersion = k.PathMesh.Mesh!.Version;
        var pathVersion = k.TrailPath.Version;
        Frames(10, Frame);
        Assert.Equal(points, TrainKit.Points(k.TrailPath));
        Assert.Equal(meshVersion, k.PathMesh.Mesh!.Version);
        Assert.Equal(pathVersion, k.TrailPath.Version);
        Assert.Equal(tilt, k.Head.Transform.Rotation);
    }

    /// <summary>
    /// The lengths are 3, about 3.16 and about 3.2 units, so one frame has to fill in several
    /// half-unit points; the last two also bend the path.
    /// </summary>
    public static TheoryData<Vector3> Jumps => new() { new Vector3(0, 0, 3), new Vector3(3, 0, 1), new Vector3(-2, 0, 2.5f) };

    [Theory]
    [MemberData(nameof(Jumps))]
    public void AJumpLongerThanTheGapStillGivesTwentyPointsHalfAUnitApartAlongThePathFirstAtTheHead(Vector3 jump)
    {
        var k = Built();
        k.HeadRoot.Transform.Position = jump;
        Frames(1, Frame);
        var r = k.Renderer;
        Assert.Equal(20, r.nodes.Count);
        Assert.Equal(jump, r.nodes[0].position);
        for (var i = 0; i < 20; i++)
        {
            // Spacing is measured along the reference path, because across a bend the straight
            // distance between points is shorter than 0.5.
            var along = k.RefPath.MeasureLength(0, k.RefPath.GetNearestPercent(r.nodes[i].position));
            Assert.Equal(0.5f * i, along, 2);
        }
        // The old trail beyond 9.5 units of the new path falls away (the curve through the points cuts bends a little).
        Assert.InRange(k.TrailPath.MeasureLength(0, 1), 9.3f, 9.55f);
    }

    [Fact]
    public void ForwardMotionWithoutSidewaysMotionResetsTheRollAtOnce()
    {
        var k = Built();
        k.Head.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f);
        k.HeadRoot.Transform.Position = new Vector3(0, 0, 0.2f);
        Frames(1, Frame);
        Assert.Equal(Quaternion.Identity, k.Head.Transform.Rotation);
    }

    [Fact]
    public void TheRollFollowsTheSidewaysStepAndTravelsBackInTheNormals()
    {
        var k = Built();
        k.Target.moveDelta = 0.1f;
        // A disabled target does not overwrite the moveDelta set by hand above.
        k.Target.Enabled = false;
        k.HeadRoot.Transform.Position = new Vector3(0, 0, 0.5f);
        Frames(1, Frame);
        // 0.1 units sideways × 180 degrees per unit: 18 degrees about the head's forward.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 18f * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, k.Head.Transform.Rotation)) > 0.99999f);
        var rolledUp = k.Head.Transform.Up;
        Assert.True(Vector3.Dot(k.Renderer.nodes[0].normal, rolledUp) > 0.999f);
        k.Target.moveDelta = 0f;
        for (var i = 1; i <= 4; i++)
        {
            // Each step equals one gap, so the lean moves back by one index per frame.
            k.HeadRoot.Transform.Position = new Vector3(0, 0, 0.5f + 0.5f * i);
            Frames(1, Frame);
        }
        // Four half-unit steps later the lean sits four points back; the head is upright again.
        Assert.True(Vector3.Dot(k.Renderer.nodes[4].normal, rolledUp) > 0.99f);
        Assert.True(Vector3.Dot(k.Renderer.nodes[0].normal, Vector3.UnitY) > 0.999f);
    }

    [Fact]
    public void AMissingReferenceSkipsTheTrailWithOneWarning()
    {
        using var log = new Engine.Logging.LogCapture();
        var k = TrainKit.Build(road: false);
        // Cleared before the first frame, so not even the initial trail is laid; six frames, three
        // of them after a move, must still give a single warning.
        k.Renderer.splineREF = null;
        Frames(3, Frame);
        k.HeadRoot.Transform.Position = new Vector3(0, 0, 1);
        Frames(3, Frame);
        Assert.Single(log.Warnings, w => w.Contains("TrainRenderer", StringComparison.Ordinal));
        Assert.Empty(k.Renderer.nodes);
    }
}
