/*
 * Tests the follow tweens, which chase a target's property instead of running for a set time. Each
 * test builds a follower and a target, starts a follow through TweenEngine, advances frames and
 * reads the follower's state. A follow stays alive after it has arrived and ends when its target
 * is destroyed. Closeness is checked with tolerances, because the motion is stepped frame by
 * frame.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class FollowTests : EngineTest
{
    /// <summary>
    /// The smallest component a colour follow can read from and write to. It starts black, so the
    /// follower's green channel has to climb from 0 to 1 to match a white target.
    /// </summary>
    sealed class Tint : Component, IColorTarget
    {
        public Color TweenColor { get; set; } = Color.Black;
    }

    [Theory]
    [InlineData(FollowMode.Damp)]
    [InlineData(FollowMode.Spring)]
    [InlineData(FollowMode.BounceOut)]
    [InlineData(FollowMode.Linear)]
    public void FollowersCloseOnAMovingTargetAndNeverEnd(FollowMode mode)
    {
        var follower = new SceneObject("f");
        var target = new SceneObject("t");
        target.Transform.Position = new Vector3(0, 0, 5);
        var d = mode switch
        {
            FollowMode.Damp => TweenEngine.FollowDamp(follower.Transform, target.Transform, FollowProp.Position, 0.2f),
            FollowMode.Spring => TweenEngine.FollowSpring(follower.Transform, target.Transform, FollowProp.Position, 0.2f),
            FollowMode.BounceOut => TweenEngine.FollowBounceOut(follower.Transform, target.Transform, FollowProp.Position, 0.2f, hitDamping: 0.5f),
            _ => TweenEngine.FollowLinear(follower.Transform, target.Transform, FollowProp.Position, 10f),
        };
        Frames(240);
        Assert.True(Vector3.Distance(follower.Transform.Position, target.Transform.Position) < 0.05f);
        // Moved only after the follower has arrived: a follow that ended on arrival, or that read
        // the target's position just once, would stay at the old place and fail.
        target.Transform.Position = new Vector3(3, 0, 0);
        Frames(240);
        Assert.True(Vector3.Distance(follower.Transform.Position, target.Transform.Position) < 0.05f);
        Assert.True(TweenEngine.IsTweening(d.Id));

        // The target goes while the follower lives on, so one frame later the follow must have
        // ended by itself, without a Cancel.
        SceneObject.DestroyImmediate(target);
        Frames(1);
        Assert.False(TweenEngine.IsTweening(d.Id));
    }

    [Fact]
    public void OneAxisAndColourFollowsDriveOnlyTheirProperty()
    {
        var follower = new SceneObject("f");
        var target = new SceneObject("t");
        follower.Transform.Position = new Vector3(1, 1, 1);
        target.Transform.Position = new Vector3(9, 9, 9);
        var ft = follower.AddComponent<Tint>();
        var tt = target.AddComponent<Tint>();
        tt.TweenColor = Color.White;
        // Two follows share one pair of objects, one driving a single axis and the other the
        // colour.
        TweenEngine.FollowDamp(follower.Transform, target.Transform, FollowProp.Y, 0.1f);
        TweenEngine.FollowDamp(follower.Transform, target.Transform, FollowProp.Color, 0.1f);
        Frames(120);
        // X and Z are compared exactly, since an axis follow must hand the other components back
        // untouched. Y only approaches 9 and gets a tolerance.
        Assert.Equal(1f, follower.Transform.Position.X);
        Assert.Equal(9f, follower.Transform.Position.Y, 2);
        Assert.Equal(1f, follower.Transform.Position.Z);
        Assert.Equal(1f, ft.TweenColor.G, 2);
    }

    [Fact]
    public void DampedFollowWithASpeedLimitMovesNoFasterThanIt()
    {
        var follower = new SceneObject("f");
        var target = new SceneObject("t");
        target.Transform.Position = new Vector3(100, 0, 0);
        TweenEngine.FollowDamp(follower.Transform, target.Transform, FollowProp.X, 0.05f, maxSpeed: 6f);
        Frames(60);
        // Sixty frames make one second, so a cap of 6 allows about 6 units. The lower bound leaves
        // time to gather speed; with such a short smooth time and no cap, the follower would be
        // far beyond 6.
        Assert.InRange(follower.Transform.Position.X, 5f, 6.01f);
    }
}
