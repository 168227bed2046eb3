/*
 * Exercises GameUtil's static helpers for ranges, random picks, rotations, transforms, colors,
 * tags, tweens and rigidbody constraints. The pure helpers are called with fixed inputs and
 * compared with hand-worked values, while those that touch a scene get objects built for the test.
 * Random helpers are drawn many times and checked by a property that must hold for each draw, not
 * by a seeded result. Time passes only through Frames, at 1/16 s a frame: it advances tweens,
 * carries out deferred destruction and gives SmoothDamp a delta to work with.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tweening;
using Game.Core;

namespace Game.Tests.Core;

public class GameUtilTests : GameTest
{
    static bool Near(Vector3 a, Vector3 b, float tol = 1e-4f) => Vector3.Distance(a, b) < tol;

    /// <summary>
    /// The input's share of the source range is limited to 0 to 1, and a descending range works
    /// too: (2.5 - 10) / (0 - 10) = 0.75. A range of no width gives 0 on either side of it rather
    /// than a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(0f, 10f, -3f, 0f)]
    [InlineData(0f, 10f, 30f, 1f)]
    [InlineData(4f, 4f, 100f, 0f)]
    [InlineData(4f, 4f, -100f, 0f)]
    [InlineData(10f, 0f, 2.5f, 0.75f)]
    public void RemapMapsInsideTheTargetRange(float x, float y, float input, float expected) =>
        Assert.Equal(expected, GameUtil.Remap(new Vector2(x, y), input, new Vector2(0f, 1f)), 5);

    /// <summary>
    /// A target that does not start at 0 shows that the result is the target's lower end, 3, and
    /// not simply zero.
    /// </summary>
    [Fact]
    public void RemapOfAnEmptyRangeGivesTheTargetsLowerEnd() =>
        Assert.Equal(3f, GameUtil.Remap(new Vector2(2f, 2f), 7f, new Vector2(3f, 9f)));

    /// <summary>
    /// The division must not be an integer one: 5 in the range 3 to 8 gives 2 / 5 = 0.4. Counts
    /// outside the range stay at 0 or 1.
    /// </summary>
    [Theory]
    [InlineData(3, 0f)]
    [InlineData(2, 0f)]
    [InlineData(5, 0.4f)]
    [InlineData(8, 1f)]
    [InlineData(12, 1f)]
    public void RemapOfAnIntegerRangeMatchesTheCameraMix(int cabins, float mix) =>
        Assert.Equal(mix, GameUtil.Remap(new Vector2Int(3, 8), cabins, new Vector2(0, 1)), 5);

    /// <summary>
    /// The boundary belongs to heads, so a draw u counts as heads from 0.5 upward.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.49999f, false)]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void ADrawOfOneHalfIsHeads(float u, bool heads) => Assert.Equal(heads, GameUtil.Heads(u));

    [Fact]
    public void RandomElementIndexStaysBelowTheCount()
    {
        var items = new[] { "a", "b", "c" };
        var seen = new HashSet<string>();
        // An index equal to the count would throw, and with 3000 draws over three items a
        // reachable item is practically certain to turn up.
        for (var i = 0; i < 3000; i++) seen.Add(GameUtil.Random(items));
        Assert.Equal(3, seen.Count);
        // With one element the only valid index is 0, so an upper bound that is one too high would
        // fail quickly.
        var list = new List<int> { 7 };
        for (var i = 0; i < 100; i++) Assert.Equal(7, GameUtil.Random(list));
    }

    [Fact]
    public void RandomRotationAboutACenterUsesWholeDegrees()
    {
        for (var i = 0; i < 50; i++)
        {
            var so = new SceneObject("r");
            so.Transform.Position = new Vector3(1, 0, 0);
            // The call moves the object around the center as well as turning it, hence the checks
            // on both position and rotation.
            GameUtil.RandomRotation(so.Transform, Vector3.Zero);
            Assert.Equal(1f, so.Transform.Position.Length(), 3);   // stays on its circle about the center
            var angle = MathUtil.Angle(Quaternion.Identity, so.Transform.Rotation);
            var whole = MathF.Round(angle);
            // The tolerance absorbs the rounding of going through a quaternion; over fifty draws,
            // angles with arbitrary fractions would not all pass.
            Assert.True(MathF.Abs(angle - whole) < 0.05f || MathF.Abs(360f - angle - MathF.Round(360f - angle)) < 0.05f, $"{angle}");
        }
    }

    [Fact]
    public void CirclesLieInTheirPlanes()
    {
        for (var i = 0; i < 100; i++)
        {
            var xz = GameUtil.RandomInCircleXZ(2f);
            var yz = GameUtil.RandomInCircleYZ(2f);
            var xy = GameUtil.RandomInCircleXY(2f);
            // The component outside the plane may carry rounding here, while the XY version below
            // must give exactly 0 for Z.
            Assert.True(MathF.Abs(xz.Y) < 1e-5f && xz.Length() <= 2.0001f);
            Assert.True(MathF.Abs(yz.X) < 1e-5f && yz.Length() <= 2.0001f);
            Assert.True(xy.Z == 0f && xy.Length() <= 2.0001f);
        }
    }

    /// <summary>
    /// No frame has run, so the delta is zero and the call must change nothing. The derivative
    /// starts with nonzero parts so that any write through the ref would be noticed.
    /// </summary>
    [Fact]
    public void SmoothDampWithZeroDeltaReturnsTheRotationUntouched()
    {
        var rot = MathUtil.FromEulerDegrees(0, 30, 0);
        var deriv = new Quaternion(0.1f, 0.2f, 0.3f, 0.4f);
        var before = deriv;
        var r = GameUtil.SmoothDamp(rot, Quaternion.Identity, ref deriv, 0.2f);
        Assert.Equal(rot, r);
        Assert.Equal(before, deriv);
    }

    [Fact]
    public void SmoothDampTurnsTheShortWayAcrossHemispheres()
    {
        Frames(1);   // a frame delta to smooth over
        var rot = Quaternion.Identity;
        var goal = MathUtil.FromEulerDegrees(0, 40, 0);
        // A quaternion and its negation are the same turn, but their dot product with the identity
        // differs in sign: here it is about -0.94. Damping the raw components toward it would lead
        // the long way round.
        var target = new Quaternion(-goal.X, -goal.Y, -goal.Z, -goal.W);   // the same turn, other hemisphere
        Assert.True(Quaternion.Dot(rot, target) < 0f);
        var deriv = default(Quaternion);
        var prev = MathUtil.Angle(rot, goal);
        // No frames run inside the loop, so each step reuses the same 1/16 s delta; 120 steps make
        // 7.5 s against a smoothing time of 0.2 s.
        for (var i = 0; i < 120; i++)
        {
            rot = GameUtil.SmoothDamp(rot, target, ref deriv, 0.2f);
            var a = MathUtil.Angle(rot, goal);
            // The angle left may never grow beyond rounding, which a turn the long way would do at
            // first.
            Assert.True(a <= prev + 1e-3f);
            prev = a;
        }
        Assert.True(prev < 0.5f);
        // Smoothing component by component can change the length, so the result has to be
        // normalized to stay a rotation.
        Assert.Equal(1f, new Vector4(rot.X, rot.Y, rot.Z, rot.W).Length(), 4);
    }

    [Theory]
    [InlineData(1f, 1f, 3f, false)]
    [InlineData(3f, 1f, 3f, false)]
    [InlineData(2f, 1f, 3f, true)]
    [InlineData(0f, 1f, 3f, false)]
    public void InRangeXExcludesBothEnds(float input, float min, float max, bool expected) =>
        Assert.Equal(expected, GameUtil.InRangeX(input, min, max));

    /// <summary>
    /// The distance must be strictly below the tolerance. 1.5 and 0.5 lie exactly 0.5 from 1 and
    /// have exact float forms, so these rows really test the boundary.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f, 0.5f, false)]
    [InlineData(1.49f, 1f, 0.5f, true)]
    [InlineData(0.5f, 1f, 0.5f, false)]
    public void IsNearIsFalseAtTheTolerance(float input, float compare, float tol, bool expected) =>
        Assert.Equal(expected, GameUtil.IsNear(input, compare, tol));

    [Fact]
    public void RangeEndsAreTakenAsStoredAndLerpIsLimited()
    {
        // X counts as the lower end and Y as the upper without sorting, so a reversed pair yields
        // a Max below its Min.
        var reversed = new Vector2(5f, 1f);
        Assert.Equal(1f, GameUtil.Max(reversed));
        Assert.Equal(5f, GameUtil.Min(reversed));
        Assert.Equal(3f, GameUtil.Lerp(new Vector2(1f, 5f), 0.5f));
        // The factor 2 is limited to 1, which gives the upper end 5 instead of 9.
        Assert.Equal(5f, GameUtil.Lerp(new Vector2(1f, 5f), 2f));
        Assert.Equal(1f, GameUtil.Clamp(new Vector2(1f, 5f), -4f));
        Assert.Equal(5, GameUtil.Clamp(new Vector2Int(1, 5), 9));
        Assert.InRange(GameUtil.Random(new Vector2(2f, 3f)), 2f, 3f);
    }

    /// <summary>
    /// Only the six exact unit directions have an axis of their own; a diagonal such as (1, 1, 0)
    /// falls through to the right axis.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1, 0, 0)]    // forward → right
    [InlineData(0, 0, -1, -1, 0, 0)]  // back → left
    [InlineData(0, 1, 0, 0, 0, 1)]    // up → forward
    [InlineData(0, -1, 0, 0, 0, -1)]  // down → back
    [InlineData(1, 0, 0, 0, 1, 0)]    // right → up
    [InlineData(-1, 0, 0, 0, -1, 0)]  // left → down
    [InlineData(1, 1, 0, 1, 0, 0)]    // anything else → right
    public void RotatePicksItsAxisFromTheDirection(float dx, float dy, float dz, float ax, float ay, float az)
    {
        // The three components are nonzero and differ in size, so a wrong axis or a reversed sign
        // changes the result.
        var v = new Vector3(0.3f, -0.7f, 0.2f);
        var expected = Vector3.Transform(v, Quaternion.CreateFromAxisAngle(new Vector3(ax, ay, az), MathF.PI / 4f));
        Assert.True(Near(expected, GameUtil.Rotate(v, new Vector3(dx, dy, dz), 45f)));
    }

    [Fact]
    public void CopyAndRestoreLocalRoundTrip()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(0, 5, 0);
        var so = new SceneObject("s", parent.Transform);
        so.Transform.LocalPosition = new Vector3(1, 2, 3);
        so.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        so.Transform.LocalScale = new Vector3(2, 2, 2);
        var data = GameUtil.Copy(so.Transform);
        // The copy also holds the world position: the parent's height of 5 plus the local 2 gives
        // 7.
        Assert.True(Near(new Vector3(1, 7, 3), data.position));
        // The local pose is wiped first, so the equality below can only hold if RestoreLocal
        // writes position, rotation and scale back.
        so.Transform.LocalPosition = Vector3.Zero;
        so.Transform.LocalRotation = Quaternion.Identity;
        so.Transform.LocalScale = Vector3.One;
        GameUtil.RestoreLocal(so.Transform, data);
        Assert.Equal(data, GameUtil.Copy(so.Transform));
        // The result is relative to the parent: the object's own rotation and scale, both set
        // again by now, must not enter into it.
        Assert.True(Near(new Vector3(1, 2, 3), GameUtil.ToLocalPos(so.Transform, new Vector3(1, 7, 3))));
    }

    [Fact]
    public void ScaleAroundKeepsThePivotStill()
    {
        var so = new SceneObject("s");
        so.Transform.LocalPosition = new Vector3(2, 0, 0);
        // The offset from the pivot is scaled along with the object: 1 + (2 - 1) × 3 = 4, and the
        // scale becomes the given value.
        GameUtil.ScaleAround(so.Transform, new Vector3(1, 0, 0), new Vector3(3, 1, 1));
        Assert.True(Near(new Vector3(4, 0, 0), so.Transform.LocalPosition));
        Assert.Equal(new Vector3(3, 1, 1), so.Transform.LocalScale);
        // Here the last argument is a factor on the current scale: 3 × 0.5 = 1.5, and the position
        // about the origin goes from 4 to 2.
        GameUtil.ScaleAroundRelative(so.Transform, Vector3.Zero, new Vector3(0.5f, 1, 1));
        Assert.True(Near(new Vector3(2, 0, 0), so.Transform.LocalPosition));
        Assert.Equal(new Vector3(1.5f, 1, 1), so.Transform.LocalScale);
    }

    [Fact]
    public void SpinTurnsWholeTurnsInEightTenthsAndAutoSpinRepeats()
    {
        var so = new SceneObject("s");
        var spin = GameUtil.SpinZ(so.Transform, 1f);
        Assert.Equal(TweenEase.InOutCubic, spin.Ease);
        Assert.Equal(0.8f, spin.Time, 5);
        Frames(6);   // 0.375 s: short of halfway
        Frames(7);   // 0.8125 s: done
        // A whole turn ends where it started, so the angle alone cannot prove that the spin is
        // over; the next check asks the tween engine.
        Assert.True(MathUtil.Angle(Quaternion.Identity, so.Transform.Rotation) < 0.05f);
        Assert.False(TweenEngine.IsTweening(spin.Id));

        var auto = GameUtil.AutoSpinY(so.Transform, 1f);
        // Four seconds pass and the tween must still be running. Linear easing keeps the speed
        // even across repeats.
        Frames(64);
        Assert.True(TweenEngine.IsTweening(auto.Id));
        Assert.Equal(TweenEase.Linear, auto.Ease);
    }

    /// <summary>
    /// Red has hue 0, and half a turn of the hue circle gives cyan (0, 1, 1). The input alpha of
    /// 0.3 is replaced by 1.
    /// </summary>
    [Fact]
    public void NegetiveTurnsTheHueHalfwayAndDropsAlpha()
    {
        var c = GameUtil.Negetive(new Color(1f, 0f, 0f, 0.3f));
        Assert.Equal(0f, c.R, 4);
        Assert.Equal(1f, c.G, 4);
        Assert.Equal(1f, c.B, 4);
        Assert.Equal(1f, c.A);
    }

    [Fact]
    public void SetAsChildResetsTheLocalPoseAndDestroyAllChildrenEmptiesTheParent()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(3, 3, 3);
        var a = new SceneObject("a");
        // The child starts away from the parent, so ending at (3, 3, 3) shows that its local pose
        // was zeroed rather than its world pose kept.
        a.Transform.Position = new Vector3(9, 9, 9);
        GameUtil.SetAsChild(a, parent.Transform);
        new SceneObject("b", parent.Transform);
        Assert.Same(parent.Transform, a.Transform.Parent);
        Assert.True(Near(new Vector3(3, 3, 3), a.Transform.Position));
        GameUtil.DestroyAllChildren(parent.Transform);
        Assert.Equal(2, parent.Transform.ChildCount);   // deferred to the end of the frame
        Frames(1);
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    /// <summary>
    /// The holder object is named "~" plus the type's full name. GetOrAddComponent must find the
    /// existing component instead of adding a second, and loading another scene must not destroy
    /// it.
    /// </summary>
    [Fact]
    public void SingletonsSurviveSceneLoadsAndGetOrAddReusesTheComponent()
    {
        var s = GameUtil.NewSingleton<Keeper>();
        Assert.Equal("~" + typeof(Keeper).FullName, s.Name);
        Assert.Same(s, GameUtil.GetOrAddComponent<Keeper>(s.Owner));
        Engine.Scenes.SceneManager.LoadNow(new Engine.Scenes.BuildEntry("next"));
        Assert.True(s.IsAlive);
    }

    sealed class Keeper : Component { }

    [Fact]
    public void TagTestsCompareExactly()
    {
        var so = new SceneObject("c") { Tag = "Player" };
        var col = so.AddComponent<Engine.Physics.BoxCollider>();
        Assert.True(GameUtil.Is(col, "Player"));
        // Letter case counts, so "player" is not the tag "Player".
        Assert.True(GameUtil.IsNot(col, "player"));
    }

    [Fact]
    public void LookAtTurnsTowardTheTargetOverOneSecond()
    {
        var so = new SceneObject("l");
        GameUtil.TweenLookAt(so.Transform, new Vector3(5, 0, 0));
        // Sixteen frames are exactly the one second of the tween; from the origin, the target at
        // (5, 0, 0) lies along +X.
        Frames(16);
        Assert.True(Near(Vector3.UnitX, so.Transform.Forward));
    }

    [Fact]
    public void GradientEndsAreReadAndWrittenByKeyKeepingTheirTimes()
    {
        var g = new Gradient(new[] { new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Green, 0.4f), new GradientColorKey(Color.Blue, 1f) });
        Assert.Equal(Color.Red, GameUtil.GetStart(g));
        Assert.Equal(Color.Blue, GameUtil.GetEnd(g));
        // Only the color of the last key is replaced, while its time stays at 1; SetColor does the
        // same for a key chosen by index.
        GameUtil.SetEnd(g, Color.White);
        GameUtil.SetColor(g, 1, Color.Black);
        Assert.Equal(Color.White, GameUtil.GetEnd(g));
        Assert.Equal(0.4f, g.colorKeys[1].time);
        Assert.Equal(Color.Black, g.Evaluate(0.4f));
        // 0.7 lies halfway between black at 0.4 and white at 1: (0.7 - 0.4) / 0.6 = 0.5.
        Assert.Equal(0.5f, g.Evaluate(0.7f).R, 4);
    }

    /// <summary>
    /// Freeze overwrites the constraints and returns the earlier ones, so a caller must keep that
    /// value or a SaveData result to undo it. UnFreeze without either clears the constraints to 0.
    /// </summary>
    [Fact]
    public void FreezeThenUnFreezeWithTheReturnedFlagsRestoresTheConstraints()
    {
        var body = new SceneObject("b").AddComponent<Engine.Physics.Rigidbody>();
        var original = Engine.Physics.RigidbodyConstraints.FreezePositionY | Engine.Physics.RigidbodyConstraints.FreezeRotationZ;
        body.constraints = original;
        var saved = GameUtil.SaveData(body);
        var flags = GameUtil.Freeze(body);
        Assert.Equal(original, flags);
        Assert.Equal(126, body.constraints);
        GameUtil.UnFreeze(body, flags);
        Assert.Equal(original, body.constraints);
        GameUtil.UnFreeze(body);
        Assert.Equal(0, body.constraints);
        // The saved data was taken before the freeze, so it still restores the constraints after
        // they were cleared.
        GameUtil.UnFreeze(body, saved);
        Assert.Equal(original, body.constraints);
    }

    [Fact]
    public void RendererColorReadsTheRenderersMaterial()
    {
        var so = new SceneObject("r");
        var r = so.AddComponent<MeshRenderer>();
        // The color is set on the material, not on the renderer, and is read back through the
        // transform of the same object.
        r.SharedMaterial = new Material(ShaderLibrary.Lit) { Color = new Color(0.2f, 0.4f, 0.6f) };
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), so.Transform.RendererColor());
    }
}
