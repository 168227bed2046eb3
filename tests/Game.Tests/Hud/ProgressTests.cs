/*
 * Tests how a train's position becomes level progress and how that progress reaches the HUD. The
 * constructor wires two readers, a fill bar and two markers to one manager, and xUnit builds the
 * class anew for each test, so objects moved in one test are not seen by the next. Several tests
 * move the train with At, which runs frames so the value can travel from the readers through the
 * manager to the bar and markers, and then compare the numbers along that path. Others call
 * SetProgress or Apply directly.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Ui;
using Game.Hud;

namespace Game.Tests.Hud;

/// <summary>A level from (0, 0, 0) to (0, 0, 100) with a tracked train, the two progress readers, the bar and two markers.</summary>
public class ProgressTests : GameTest
{
    readonly Transform train, start, end;
    readonly DistanceProgress distance;
    readonly NearEndProgress nearEnd;
    readonly DistanceProgressBar bar;
    readonly DistanceIndicator marker, furthest;
    readonly SceneObject rightNode;
    readonly Image fill;

    public ProgressTests()
    {
        start = new SceneObject("start").Transform;
        end = new SceneObject("end").Transform;
        // Start and end lie 100 apart along Z, so a train on the line between them has its Z as a
        // percentage: 25 gives 0.25.
        end.Position = new Vector3(0, 0, 100);
        train = new SceneObject("train").Transform;

        var hud = new SceneObject("hud");
        distance = hud.AddComponent<DistanceProgress>();
        distance.trackObj = train;
        distance.startPos = start;
        distance.endPos = end;
        nearEnd = hud.AddComponent<NearEndProgress>();
        nearEnd.trackObjList = [train];
        nearEnd.startPos = start;
        nearEnd.endPos = end;

        fill = new SceneObject("fill").AddComponent<Image>();
        fill.fillMethod = ImageFillMethod.Horizontal;
        rightNode = new SceneObject("right");
        bar = hud.AddComponent<DistanceProgressBar>();
        bar.fillBar = fill;
        bar.rightNode = rightNode;

        // The heights 40 and 80 differ, so a check on Y shows that a marker kept its own height.
        marker = Marker("marker", 40f);
        furthest = Marker("furthest", 80f);

        // The manager joins the parts: distance drives the bar and the first marker, nearEnd
        // drives the furthest marker. No test calls the manager; its work shows in the values that
        // arrive.
        var manager = hud.AddComponent<DistanceProgressManager>();
        manager.distanceProgress = distance;
        manager.nearEndProgress = nearEnd;
        manager.progressBar = bar;
        manager.progressIndicator = marker;
        manager.nearEndIndicator = furthest;
    }

    /// <summary>
    /// Builds a marker whose track runs from X 100 to X 500, so progress p belongs at 100 + 400 *
    /// p. The icon's Y and Z differ from those of the two ends, so copying a whole end position
    /// instead of only X would be noticed.
    /// </summary>
    static DistanceIndicator Marker(string name, float y)
    {
        var left = new SceneObject(name + "Min").Transform;
        left.Position = new Vector3(100, 0, 0);
        var right = new SceneObject(name + "Max").Transform;
        right.Position = new Vector3(500, 0, 0);
        var icon = new SceneObject(name + "Icon").Transform;
        icon.Position = new Vector3(300, y, 2);
        var ind = new SceneObject(name).AddComponent<DistanceIndicator>();
        ind.indicator = icon;
        ind.xMin = left;
        ind.xMax = right;
        return ind;
    }

    /// <summary>
    /// Moves the train at height 0 and lets the change pass through to the HUD. An assertion made
    /// straight after setting Position would still see the old progress.
    /// </summary>
    void At(float x, float z)
    {
        train.Position = new Vector3(x, 0, z);
        // Two frames of three physics steps: the manager may read the previous step's values.
        Frames(2);
    }

    /// <summary>
    /// The expected share is 1 - distance(train, end) / distance(start, end), held at 0 or above.
    /// For z = -30 that is 1 - 130/100 = -0.3, shown as 0; for z = 130 it is 1 - 30/100 = 0.7.
    /// </summary>
    [Theory]
    [InlineData(0f, -30f, 0f)]     // behind the start: farther from the end than the start is
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 25f, 0.25f)]
    [InlineData(0f, 50f, 0.5f)]
    [InlineData(0f, 100f, 1f)]
    [InlineData(0f, 130f, 0.7f)]   // straight-line: past the end point counts by distance again
    [InlineData(60f, 100f, 0.4f)]  // 60 to the side of the end point
    public void ProgressIsTheStraightLineShareOfTheWayToTheEnd(float x, float z, float expected)
    {
        At(x, z);
        Assert.Equal(expected, distance.progress, 4);
        Assert.Equal(expected, bar.fill, 4);
        Assert.Equal(expected, fill.fillAmount, 4);
        // A share of 0.25 puts the icon at 100 + 400 * 0.25 = 200.
        Assert.Equal(100f + 400f * expected, marker.indicator!.Position.X, 2);
        // Only X may move: Y and Z must still be the 40 and 2 given in Marker.
        Assert.Equal(new Vector2(40f, 2f), new Vector2(marker.indicator.Position.Y, marker.indicator.Position.Z));
        Assert.Equal(expected >= 1f, rightNode.ActiveSelf);
    }

    [Fact]
    public void TheRightEndMarkerShowsOnlyWhileTheBarIsFull()
    {
        Frames(1);
        Assert.False(rightNode.ActiveSelf);   // checked before the first frame
        At(0, 100);
        Assert.True(rightNode.ActiveSelf);
        // One unit short of the end gives 0.99, and the node must go off again: it follows the
        // current fill and does not stay on once reached.
        At(0, 99);
        Assert.False(rightNode.ActiveSelf);
    }

    [Fact]
    public void MovingAwaySidewaysLowersProgressButNotTheFurthestPoint()
    {
        At(0, 80);
        Assert.Equal(0.8f, distance.progress, 4);
        // The distance to the end is now sqrt(50 * 50 + 20 * 20), about 53.9, so progress falls to
        // about 0.46 while nearEnd keeps the 0.8 reached before.
        At(50, 80);
        Assert.True(distance.progress < 0.5f);
        Assert.Equal(0.8f, nearEnd.progress, 4);
        Assert.Equal(100f + 400f * 0.8f, furthest.indicator!.Position.X, 2);
        Assert.Equal(80f, furthest.indicator.Position.Y);
    }

    [Fact]
    public void TheFurthestPointIsTheBestOfEveryTrackedObject()
    {
        var second = new SceneObject("tail").Transform;
        second.Position = new Vector3(0, 0, 90);
        // The null entry sits between two live ones, so the reader has to step over it to reach
        // the tail at z = 90, whose 0.9 beats the train's 0.1.
        nearEnd.trackObjList = [train, null!, second];
        At(0, 10);
        Assert.Equal(0.9f, nearEnd.progress, 4);
        Assert.Equal(0.1f, distance.progress, 4);
    }

    [Fact]
    public void AZeroLengthLevelAlwaysShowsNoProgress()
    {
        // Start and end now coincide, so a plain division by the length would be 0/0 or 5/0. A NaN
        // from it would spread into the marker's position, which is why X is checked as well.
        end.Position = Vector3.Zero;
        foreach (var z in new[] { 0f, 5f, -5f })
        {
            At(0, z);
            Assert.Equal(0f, distance.progress);
            Assert.Equal(0f, nearEnd.progress);
            Assert.False(float.IsNaN(marker.indicator!.Position.X));
        }
    }

    [Fact]
    public void MissingReferencesLeaveTheProgressAlone()
    {
        // Each reader lacks a different reference, a tracked object in one and an end point in the
        // other. With both in place z = 50 would read 0.5.
        distance.trackObj = null;
        nearEnd.endPos = null;
        At(0, 50);
        Assert.Equal(0f, distance.progress);
        Assert.Equal(0f, nearEnd.progress);
    }

    [Fact]
    public void TheMarkerIsClampedToItsTrack()
    {
        Frames(1);
        // No frame runs after this call, so SetProgress itself has to place the icon. The stored
        // progress keeps the raw 1.7; only the position is held to the track.
        marker.SetProgress(1.7f);
        Assert.Equal(500f, marker.indicator!.Position.X);
        Assert.Equal(1.7f, marker.progress);
        marker.SetProgress(-1f);
        Assert.Equal(100f, marker.indicator.Position.X);
    }

    [Fact]
    public void AMarkerOnTheScreenFollowsTheLayoutWhenTheWindowTurns()
    {
        var input = new ScriptedInput(new Vector2(540, 960));
        PlayerInput.Source = input;
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>().scaleMode = CanvasScaleMode.Expand;
        RectTransform Widget(string name, Vector2 at)
        {
            var so = new SceneObject(name, canvas.Transform);
            var rt = so.AddComponent<RectTransform>();
            // Anchoring to the top centre makes the screen position of the widgets depend on the
            // window, which the turn below relies on.
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
            rt.anchoredPosition = at;
            rt.sizeDelta = new Vector2(40, 40);
            return rt;
        }
        var left = Widget("left", new Vector2(-400, -300));
        var right = Widget("right", new Vector2(400, -300));
        var icon = Widget("icon", new Vector2(0, -300));
        var ind = new SceneObject("screenMarker").AddComponent<DistanceIndicator>();
        ind.indicator = icon.Transform;
        ind.xMin = left.Transform;
        ind.xMax = right.Transform;
        Frames(1);
        ind.SetProgress(0.75f);
        Frames(1);
        // Progress 0.75 is the right end minus a quarter of the span. The ends are read from the
        // layout here rather than written as fixed numbers.
        Assert.Equal(right.Position.X - (right.Position.X - left.Position.X) * 0.25f, icon.Position.X, 2);

        // The turn changes where both ends lie, so the next check fails if the marker still uses
        // the ends of the upright window.
        input.ScreenSize = new Vector2(960, 540);
        Frames(1);
        ind.SetProgress(0.75f);
        Frames(1);
        Assert.Equal(right.Position.X - (right.Position.X - left.Position.X) * 0.25f, icon.Position.X, 2);
        Assert.Equal(left.Position.Y, icon.Position.Y, 2);
    }

    [Fact]
    public void TheSetUpHolderCopiesItsReferencesIntoTheReadersEvenAfterTheyStarted()
    {
        var so = new SceneObject("setup");
        var dp = so.AddComponent<DistanceProgress>();
        var ne = so.AddComponent<NearEndProgress>();
        var holder = so.AddComponent<DistanceProgressEditor>();
        holder.player = train;
        holder.playerList = [train];
        holder.startPos = start;
        holder.endPos = end;
        Frames(1);   // started without ends
        // The readers have already run a frame without references, so Apply must work on started
        // components too. Afterwards z = 75 reads as 0.75 in both.
        holder.Apply();
        train.Position = new Vector3(0, 0, 75);
        Frames(2);
        Assert.Equal(0.75f, dp.progress, 4);
        Assert.Equal(0.75f, ne.progress, 4);
        Assert.Same(train, dp.trackObj);
        Assert.Same(end, ne.endPos);
        Assert.Same(start, ne.startPos);
        Assert.Equal([train], ne.trackObjList);
    }
}
