/*
 * Checks that CameraAgent copies its target's position at once but takes only the heading of its
 * rotation, easing toward later changes of that heading over several frames.
 */
using System.Numerics;
using Engine.Core;
using Game.Camera;

namespace Game.Tests.Camera;

public class CameraAgentTests : GameTest
{
    /// <summary>
    /// Turns +Z by the rotation and measures it in the XZ plane, so +Z reads 0° and +X reads 90°.
    /// </summary>
    static float Yaw(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    [Fact]
    public void FollowsTheTargetAndTurnsWithItsHeadingOnly()
    {
        var target = new SceneObject("head");
        target.Transform.Position = new Vector3(3, 1, 4);
        // Heading 90° with a pitch and a roll: only the heading is taken.
        target.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0.3f, 0.2f);
        var agent = new SceneObject("agent").AddComponent<CameraAgent>();
        agent.target = target.Transform;
        // The first frame already lands on the full 90°; only later turns are damped.
        Frames(1);
        Assert.Equal(new Vector3(3, 1, 4), agent.Transform.Position);
        Assert.Equal(90f, Yaw(agent.Transform.Rotation), 2);
        Assert.Equal(0f, agent.Transform.Up.X, 4);
        Assert.Equal(1f, agent.Transform.Up.Y, 4);

        // A turn of the road is followed gradually: 99% within the damping time.
        target.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, 0f, 0f);
        // Two frames are 0.125 s, so the yaw must have left 90° without reaching 0°.
        Frames(2);
        var mid = Yaw(agent.Transform.Rotation);
        Assert.InRange(mid, 5f, 85f);
        Frames(16);
        Assert.InRange(Yaw(agent.Transform.Rotation), -1f, 1f);

        // A jump in position shows in full after one frame, unlike the turn.
        target.Transform.Position = new Vector3(10, 0, 0);
        Frames(1);
        Assert.Equal(new Vector3(10, 0, 0), agent.Transform.Position);
    }
}
