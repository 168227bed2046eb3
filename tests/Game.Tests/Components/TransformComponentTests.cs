/*
 * Tests small components that place, turn, save or group transforms, by building scene objects in
 * code, running frames and comparing the resulting poses. A frame here lasts a sixteenth of a
 * second, so the frame counts stand for durations. Some components work while frames run, such as
 * LastPos, LerpPoint and Tracing; others act when called, such as PlaceOnSpline through OnValidate
 * and InstantiateChildren through SetCount. Placer builds the path, tracer and queue that the
 * layout tests share.
 */
using System.Numerics;
using Engine.Constraints;
using Engine.Core;
using Engine.Logging;
using Engine.Splines;
using Game.Components;

namespace Game.Tests.Components;

public class TransformComponentTests : GameTest
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the random name gives every test its own
    /// folder.
    /// </summary>
    readonly string content = Path.Combine(Path.GetTempPath(), "components-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        base.Dispose();
        // Only the template test creates the folder. For the others Delete throws
        // DirectoryNotFoundException, which is an IOException and is swallowed here.
        try { Directory.Delete(content, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Reads the child count and children lazily, so a caller that changes the hierarchy while
    /// looping would see shifted indices.
    /// </summary>
    static IEnumerable<Transform> Children(Transform t)
    {
        for (var i = 0; i < t.ChildCount; i++) yield return t.GetChild(i);
    }
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void LastPosRecordsEveryThirdFrameOfASlowMoveAndItsDirectionGrowsBetween()
    {
        var so = new SceneObject("slow");
        var last = so.AddComponent<LastPos>();
        // One frame at rest comes first, so the recorded position is settled before the counted
        // moves begin.
        Frames(1);
        var recorded = new List<int>();
        var before = last.pos;
        for (var f = 1; f <= 9; f++)
        {
            so.Transform.Position += new Vector3(0.004f, 0f, 0f);
            Frames(1);
            // Between records delta is measured from the last recorded position: at frame 5, two
            // steps after the record at 3, it is 0.008. Offsets of 0.004 and 0.008 stay
            // unrecorded, and 0.012 is taken as the new position.
            if (last.pos != before) { recorded.Add(f); before = last.pos; }
            else Assert.Equal(0.004f * (f - (recorded.Count > 0 ? recorded[^1] : 0)), last.delta, 4);
        }
        Assert.Equal(new[] { 3, 6, 9 }, recorded);
        Assert.True(last.isMoving);
        Near(Vector3.Normalize(last.nonZeroDirection), Vector3.UnitX);

        // Reset clears the moving flag but keeps the last direction, which is stored at its real
        // length of three steps and not as a unit vector.
        last.Reset();
        Assert.False(last.isMoving);
        Near(new Vector3(0.012f, 0f, 0f), last.nonZeroDirection);
    }

    [Fact]
    public void LookForwardFacesTheWayOfTravelAndKeepsItsTurnWhileStandingStill()
    {
        var so = new SceneObject("runner");
        var look = so.AddComponent<LookForward>();
        // Adding LookForward alone is enough: it brings its own LastPos and holds a reference to
        // that same component.
        Assert.NotNull(so.GetComponent<LastPos>());
        Assert.Same(so.GetComponent<LastPos>(), look.lastPos);
        Frames(1);
        for (var i = 0; i < 40; i++)
        {
            so.Transform.Position += new Vector3(0.1f, 0f, 0f);
            Frames(1);
        }
        Near(Vector3.UnitX, so.Transform.Forward, 1e-2f);

        var kept = so.Transform.Rotation;
        Frames(20);
        // Exact equality on purpose: standing still must not let the rotation drift at all over 20
        // frames.
        Assert.Equal(kept, so.Transform.Rotation);
    }

    [Fact]
    public void LerpPointSpringsToTheSagBetweenItsEnds()
    {
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(0f, 4f, 0f);
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(10f, 2f, 0f);
        var so = new SceneObject("mid");
        var lerp = so.AddComponent<LerpPoint>();
        lerp.startPos = a.Transform;
        lerp.endPos = b.Transform;
        // Twelve seconds let the spring settle. The target midPos is then checked tightly, the
        // object that chases it only to 0.05.
        Frames(16 * 12);
        // Half way along, 0.6 of the way down from the higher end (4) to the lower (2).
        Near(new Vector3(5f, 2.8f, 0f), lerp.midPos);
        Near(lerp.midPos, so.Transform.Position, 0.05f);
        Assert.Equal(4f, lerp.maxY);
        Assert.Equal(2f, lerp.minY);
    }

    /// <summary>
    /// Lays a straight path from the origin along +Z and a separate queue object with the given
    /// number of children. It does not call OnValidate, so the children stay unplaced until the
    /// test asks for a layout.
    /// </summary>
    static (PlaceOnSpline Place, SplinePath Path) Placer(int children, float length = 8f)
    {
        var road = new SceneObject("queue path");
        var path = road.AddComponent<SplinePath>();
        path.SetPoints(new[] { new PathPoint(Vector3.Zero), new PathPoint(new Vector3(0f, 0f, length)) });
        var tracer = road.AddComponent<PathTracer>();
        tracer.path = path;
        var so = new SceneObject("queue");
        var place = so.AddComponent<PlaceOnSpline>();
        place.tracer = tracer;
        for (var i = 0; i < children; i++) new SceneObject("c" + i, so.Transform);
        return (place, path);
    }

    /// <summary>
    /// Besides halves going to the even neighbour (2.5 to 2, 3.5 to 4), the rows pin a lower limit
    /// of one: 0.2, -3 and 0.5 all end as 1.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3.5f, 1f, 2f, 4f, 1f)]
    [InlineData(0.2f, -3f, 1.5f, 1f, 1f, 2f)]
    [InlineData(4.5f, 5.5f, 0.5f, 4f, 6f, 1f)]
    public void PlaceOnSplineRoundsCountsToWholeNumbersHalvesToEven(float x, float y, float z, float ex, float ey, float ez)
    {
        var (place, _) = Placer(0);
        place.count = new Vector3(x, y, z);
        place.ValidateCountToInt();
        Assert.Equal(new Vector3(ex, ey, ez), place.count);
    }

    [Fact]
    public void PlaceOnSplineLaysAGridAlongThePathAndPilesTheSurplusInTheLastColumn()
    {
        var (place, _) = Placer(7);
        place.count = new Vector3(2f, 1f, 3f);
        place.gapVec2 = new Vector2(0.5f, 1f);
        // Play does nothing by itself: the layout is the edit-time hook's.
        Frames(2);
        Assert.All(Children(place.Transform), c => Near(Vector3.Zero, c.Position));
        place.OnValidate();
        // Three places along a path of 8 leave two intervals, so the gap along z is 8 / 2 = 4; x
        // and y come from gapVec2.
        Assert.Equal(new Vector3(0.5f, 1f, 4f), place.gap);
        var got = Children(place.Transform).Select(c => c.Position).ToArray();
        // Along the path (z) first, then across (x, the path's right); the seventh child piles onto column 2.
        Near(new Vector3(0f, 0f, 0f), got[0]);
        Near(new Vector3(0f, 0f, 4f), got[1]);
        Near(new Vector3(0f, 0f, 8f), got[2]);
        Near(new Vector3(0.5f, 0f, 0f), got[3]);
        Near(new Vector3(0.5f, 0f, 8f), got[5]);
        // Index 6 would open a third column (6 / 3 = 2), but with a count of 2 it is held at the
        // last one, first place, on top of child 3.
        Near(new Vector3(0.5f, 0f, 0f), got[6]);
    }

    [Fact]
    public void OnePlaceAlongTheSplineTakesTheWholeLengthAsItsGapAndEveryChildSitsAtTheStart()
    {
        var (place, _) = Placer(3, length: 6f);
        place.count = new Vector3(1f, 3f, 1f);
        place.OnValidate();
        // A single place leaves no interval to divide the length by, so the gap is the full 6.
        Assert.Equal(6f, place.gap.Z, 3);
        for (var i = 0; i < 3; i++) Assert.Equal(0.0, place.GetChildPercent(i));
        // Stacked up: y = row · gap.y.
        Near(new Vector3(0f, 2f, 0f), place.Transform.GetChild(2).Position);
    }

    [Fact]
    public void PlaceOnSplineWithoutATracerWarnsOnceAndLeavesItsChildren()
    {
        using var log = new LogCapture();
        var so = new SceneObject("lost queue");
        var place = so.AddComponent<PlaceOnSpline>();
        var child = new SceneObject("c", so.Transform);
        child.Transform.Position = new Vector3(1f, 2f, 3f);
        place.OnValidate();
        // The second call shows that the warning is not repeated for the same component.
        place.OnValidate();
        Near(new Vector3(1f, 2f, 3f), child.Transform.Position);
        Assert.Single(log.Warnings, w => w.Contains("lost queue", StringComparison.Ordinal));
    }

    [Fact]
    public void TransformSaverInWorldSpaceRestoresThePositionAndTheLocalScaleButNotTheRotation()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(5f, 0f, 0f);
        var so = new SceneObject("saved", parent.Transform);
        so.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        so.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var saver = so.AddComponent<TransformSaver>();
        // World and local give different answers here: the saved world position is (6, 2, 3), and
        // once the parent moves to the origin, restoring the local (1, 2, 3) would miss it by 5.
        saver.local = false;
        saver.types = TransformSaver.Type.Position | TransformSaver.Type.Scale;
        var savedWorld = so.Transform.Position;

        parent.Transform.Position = Vector3.Zero;
        so.Transform.LocalPosition = Vector3.Zero;
        so.Transform.LocalScale = Vector3.One;
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        // Rotation is not among the chosen types, so Load has to leave this turn alone.
        so.Transform.Rotation = turned;
        saver.Load();
        Near(savedWorld, so.Transform.Position);
        Near(new Vector3(2f, 2f, 2f), so.Transform.LocalScale);
        Assert.Equal(turned, so.Transform.Rotation);
    }

    [Fact]
    public void InstantiateChildrenFillsUpToItsCountAndSetCountZeroInPlayClearsThem()
    {
        Directory.CreateDirectory(content);
        // The root has to be set before loading, because the template is asked for by its bare
        // file name.
        Engine.SceneData.Assets.ContentRoot = content;
        File.WriteAllText(Path.Combine(content, "Prop.template.json"), """{ "format": 1, "objects": [ { "id": "prop" } ] }""");
        var template = Engine.SceneData.SceneFiles.LoadTemplate("Prop.template.json");
        var so = new SceneObject("holder");
        var ic = so.AddComponent<InstantiateChildren>();
        ic.prefab = template;
        ic.validating = true;
        ic.SetCount(4);
        Assert.Equal(4, so.Transform.ChildCount);
        Assert.False(ic.validating);
        ic.SetCount(0);
        // The removed children are counted only after a frame has run.
        Frames(1);
        Assert.Equal(0, so.Transform.ChildCount);

        // Outside play a layout tool never throws away what is there.
        ic.SetCount(3);
        Engine.Runtime.EngineLoop.IsPlaying = false;
        // Asking for fewer than the three present removes nothing while IsPlaying is false.
        ic.SetCount(1);
        Assert.Equal(3, so.Transform.ChildCount);
    }

    [Fact]
    public void TracingGlidesOntoItsSourceAndStaysThere()
    {
        var follower = new SceneObject("follower");
        follower.Transform.Position = new Vector3(0f, 0f, 0f);
        var source = new SceneObject("source");
        source.Transform.Position = new Vector3(4f, 0f, 0f);
        Tracing.To(follower.Transform, source.Transform);
        var pc = follower.GetComponent<PositionConstraint>()!;
        Assert.True(pc.locked);
        // The constraint starts locked but without pull, so the follower glides from where it
        // stands instead of jumping.
        Assert.Equal(0f, pc.weight);
        Frames(4);   // a quarter second of 0.5 s
        Assert.InRange(follower.Transform.Position.X, 1f, 3f);
        // Twelve frames make 0.75 s, past the 0.5 s glide; from then on the follower matches a
        // moved source within one frame.
        Frames(8);
        Near(source.Transform.Position, follower.Transform.Position);
        source.Transform.Position = new Vector3(4f, 3f, 1f);
        Frames(1);
        Near(source.Transform.Position, follower.Transform.Position);
    }

    [Fact]
    public void StringHolderGathersLooseObjectsAtTheOriginUnderOneHolder()
    {
        var parent = new SceneObject("balloon");
        parent.Transform.Position = new Vector3(3f, 3f, 3f);
        var a = new SceneObject("string a", parent.Transform);
        var b = new SceneObject("string b", parent.Transform);
        StringHolder.AddString(a.Transform);
        StringHolder.AddString(b.Transform);
        // No holder is set up by the test: AddString makes one when needed, and the second string
        // joins the same one.
        var holder = StringHolder._instance!;
        Assert.Equal("StringHolder", holder.Owner.Name);
        Assert.Same(holder.Transform, a.Transform.Parent);
        Assert.Same(holder.Transform, b.Transform.Parent);
        Near(Vector3.Zero, a.Transform.Position);
    }

    [Fact]
    public void TryTrueAnswersFalseOnceThenTrue()
    {
        // Converts from a plain bool. The first Try answers the old value, false, and leaves the
        // guard true, so later calls and the conversion back to bool give true.
        TryTrue guard = false;
        Assert.False(guard.Try());
        Assert.True(guard.Try());
        Assert.True(guard);
    }
}
