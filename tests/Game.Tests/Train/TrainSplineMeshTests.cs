/*
 * Checks how TrainSplineMesh turns a cabin count into the visible part of the trail, and how it
 * handles hits, splits and added cabins. The path mesh's clipEnd is the share of the trail reached
 * after cabinCount × cabinLength units; channel 0 holds the cabin copies and channel 1 the head.
 * The tests call the mesh or dispatch an event to it, then read the clip, the size keys, the
 * tweens and the detached tail. Frames are run where a tween has to advance or the train has to
 * drive on.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Game.Core;

namespace Game.Tests.Train;

public class TrainSplineMeshTests : GameTest
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// Records the two cabin events with their data in order of arrival. It sits on an object of
    /// its own, so what it hears was sent beyond the train, and it must exist before the hit.
    /// </summary>
    sealed class Heard : Behaviour
    {
        public readonly List<(GameEvent Event, object? Data)> events = new();

        protected override void Awake()
        {
            this.Add(GameEvent.LostTrainCabin, e => events.Add((GameEvent.LostTrainCabin, e.data)));
            this.Add(GameEvent.SplitTrainCabin, e => events.Add((GameEvent.SplitTrainCabin, e.data)));
        }
    }

    /// <summary>
    /// The trail must be longer than cabins × cabinLength. Twenty points reach 9.5 units, enough
    /// for three cabins of 2.5 (7.5); 24 points reach 11.5.
    /// </summary>
    static TrainKit Built(int cabins = 3, float cabinLength = 1f, int points = 20)
    {
        var k = TrainKit.Build(cabins, cabinLength: cabinLength, road: false, pointCount: points);
        Frames(1, Frame);
        return k;
    }

    [Fact]
    public void DefaultsClipToThreeCabinsWithTwoCopiesAndTheHeadOverOneAndAQuarter()
    {
        var k = Built();
        var m = k.PathMesh;
        Assert.Equal(k.TrailPath.Travel(0, 3f), m.clipEnd, 9);
        Assert.Equal(2, m.channels[0].count);
        Assert.Equal(1.0 / 3, m.channels[0].clipStart, 6);
        Assert.Equal(1.25 / 3, m.channels[1].clipEnd, 6);
        Assert.Equal(3f, k.Mesh.renderLength);
    }

    /// <summary>
    /// With five cabins, share × 5 gives the place of the hit: 0.1 is 0.5, inside the first cabin,
    /// which is lost. A share of 0.5 is 2.5, inside the third, so three are kept; 0.7 is 3.5, so
    /// four are kept.
    /// </summary>
    public static TheoryData<double, GameEvent, int> Hits => new()
    {
        { 0.1, GameEvent.LostTrainCabin, 0 },
        { 0.0, GameEvent.LostTrainCabin, 0 },
        { 0.5, GameEvent.SplitTrainCabin, 3 },
        { 0.7, GameEvent.SplitTrainCabin, 4 },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void AHitOnFiveCabinsLosesACabinAtTheHeadAndSplitsKeepingTheHitCabinElsewhere(double share, GameEvent expected, int keep)
    {
        var k = Built(5);
        var heard = new SceneObject("ear").AddComponent<Heard>();
        var clip = k.PathMesh.clipEnd;
        var hit = k.Nodes.nodes[0];
        // The argument is a share of the whole trail, not of the train, so the share is scaled by
        // clipEnd.
        k.Mesh.GetSplitPercent(share * clip, hit);
        var e = Assert.Single(heard.events);
        Assert.Equal(expected, e.Event);
        // The two events carry different data: a lost cabin passes on the transform that was hit,
        // a split the number of cabins to keep.
        if (expected == GameEvent.LostTrainCabin) Assert.Same(hit, e.Data);
        else Assert.Equal(keep, e.Data);
    }

    [Fact]
    public void AHitAtTheLastCabinChangesNothingAndOneBehindTheTrainOrOffTheListIsIgnored()
    {
        var k = Built(5);
        var heard = new SceneObject("ear").AddComponent<Heard>();
        var clip = k.PathMesh.clipEnd;
        var version = k.PathMesh.Mesh!.Version;
        // 0.95 × 5 = 4.75 lies in the fifth cabin, and keeping five of five cuts nothing.
        k.Mesh.GetSplitPercent(0.95 * clip, null);
        Assert.Equal(5, k.Mesh.cabinCount);
        Assert.Equal(version, k.PathMesh.Mesh!.Version);
        Assert.False(k.Disabled.IsShowing);
        Assert.Empty(heard.events);   // nothing was cut, so nobody hears of a split
        // A hit exactly at clipEnd already counts as behind the train, so the upper bound is
        // exclusive.
        k.Mesh.GetSplitPercent(clip, null);
        k.Mesh.GetSplitPercent(-0.1, null);
        Assert.Empty(heard.events);
    }

    [Fact]
    public void ASplitLeavesTheCutCabinsStandingWhereTheyWereDrawn()
    {
        var k = Built(5);
        var clip = k.PathMesh.clipEnd;
        var trail = TrainKit.Points(k.TrailPath);
        k.Mesh.Dispatch(GameEvent.SplitTrainCabin, 3);
        Assert.Equal(3, k.Mesh.cabinCount);
        Assert.Equal(k.TrailPath.Travel(0, 3f), k.PathMesh.clipEnd, 9);
        // The copies number one less than the cabins, because the head model takes the first
        // place.
        Assert.Equal(2, k.PathMesh.channels[0].count);
        var tail = k.Disabled.splineMesh!;
        Assert.True(k.Disabled.IsShowing);
        // The tail takes over the whole trail and the old clipEnd; only clipStart, 3/5, hides the
        // part that the train keeps. The remaining 5 - 3 cabins are its copies.
        Assert.Equal(trail, TrainKit.Points(k.Disabled.splineCPU!));
        Assert.Equal(clip, tail.clipEnd);
        Assert.Equal(2, tail.channels[0].count);
        Assert.Equal(3.0 / 5, tail.channels[0].clipStart, 6);

        // The train drives on; the tail does not follow.
        var tailPoints = TrainKit.Points(k.Disabled.splineCPU!);
        k.HeadRoot.Transform.Position = new Vector3(0, 0, 4);
        Frames(2, Frame);
        Assert.Equal(tailPoints, TrainKit.Points(k.Disabled.splineCPU!));
    }

    [Fact]
    public void ASecondSplitKeepsTheFirstTailInItsPlace()
    {
        var k = Built(6, points: 24);
        k.Mesh.Dispatch(GameEvent.SplitTrainCabin, 4);
        var firstTail = TrainKit.Points(k.Disabled.splineCPU!);
        k.HeadRoot.Transform.Position = new Vector3(0, 0, 6);
        Frames(2, Frame);
        // The kit's holder already shows the first tail when this split needs one, so the first
        // tail has to turn up unchanged on a second holder.
        k.Mesh.Dispatch(GameEvent.SplitTrainCabin, 2);
        Frames(1, Frame);
        var holders = new List<Game.Train.DisableTrainRenderer>();
        foreach (var root in Engine.Scenes.SceneManager.ActiveScene.RootObjects)
            root.GetComponentsInChildren(holders, includeInactive: true);
        Assert.Equal(2, holders.Count);
        Assert.Contains(holders, h => h != k.Disabled && h.IsShowing && TrainKit.Points(h.splineCPU!).SequenceEqual(firstTail));
        Assert.Equal(2, k.Mesh.cabinCount);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.7f)]
    [InlineData(2.5f)]
    public void TheBulgeOfThreeCabinsLastsTwoThirdsOfASecondWhateverTheCabinLength(float cabinLength)
    {
        var k = Built(3, cabinLength);
        Assert.Equal(5f * 0.4f / 3f, k.Mesh.GetScaleAnimationTime(), 5);
    }

    [Fact]
    public void AnInterruptedLengthTweenContinuesFromTheCurrentClipEnd()
    {
        var k = Built(3, points: 24);
        k.Mesh.AddCabin();
        // Six frames are 0.1 seconds, which leaves the clip between the lengths for three and four
        // cabins.
        Frames(6, Frame);
        var mid = k.PathMesh.clipEnd;
        Assert.True(mid > k.TrailPath.Travel(0, 3f));
        // Setting the count directly and then starting the tween tests the length change alone,
        // without a split.
        k.Mesh.cabinCount = 2;
        k.Mesh.TweenMeshLength();
        // The new tween starts where the first one stood, not at its target or at the old length.
        var second = k.Mesh.meshLengthTween.tween!;
        Assert.Equal(mid, second.From.X, 5);
        Assert.Equal(k.TrailPath.Travel(0, 2f), second.To.X, 5);
        Frames(120, Frame);
        Assert.Equal(k.TrailPath.Travel(0, 2f), k.PathMesh.clipEnd, 5);
        Assert.Equal(1, k.PathMesh.channels[0].count);
    }

    [Fact]
    public void ANewLastCabinPopsInFromHalfAUnitThinner()
    {
        var k = Built(3, points: 24);
        k.Mesh.PlayAddCabinAnimation();
        var key = k.PathMesh.sizeKeys[1];
        Assert.Equal(4, k.Mesh.cabinCount);
        // The fourth of four cabins begins at 3/4 of the train, hence 0.75 to 1.
        Assert.Equal(0.75, key.start, 6);
        Assert.Equal(1, key.end);
        var pop = k.Mesh.addCabinTween.tween!;
        // The size is an offset that ends at 0, the cabin's normal thickness.
        Assert.Equal((-0.5f, 0f), (pop.From.X, pop.To.X));
        Frames(1, Frame);
        Assert.True(key.size is < 0f and > -0.5f, $"size {key.size}");
        Frames(70, Frame);
        Assert.Equal(0f, key.size, 4);
        Assert.Equal(k.TrailPath.Travel(0, 4f), k.PathMesh.clipEnd, 5);
    }

    [Fact]
    public void TheBulgeRunsFromHeadToTailAndIsResetAtItsEnd()
    {
        var k = Built(3);
        k.Mesh.PlayScaleAnimation();
        var key = k.PathMesh.sizeKeys[0];
        Assert.Equal(0f, key.size);
        // Eight frames are about 0.13 seconds of a bulge that lasts 0.67.
        Frames(8, Frame);
        Assert.True(key.size > 0f);
        Assert.True(key.end > key.start);
        var endEarly = key.end;
        Frames(8, Frame);
        Assert.True(key.end > endEarly);
        // In total 56 frames, about 0.93 seconds, so the bulge is over and the key is back at the
        // zeros the kit gave it.
        Frames(40, Frame);
        Assert.Equal((0.0, 0.0, 0f), (key.start, key.end, key.size));
    }
}
