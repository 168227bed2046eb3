/*
 * Checks stretching that keeps an object's volume, at three levels: the pure scale arithmetic, the
 * record that tweens a bound object, and the component that drives such a record. In a mode's name
 * the first axis is the driven one and the second, if there is one, takes up the change; with a
 * single axis the other two share it. The arithmetic is pinned by tables of numbers, and the tween
 * tests then compare the final scale with that arithmetic or with worked values. A record has to
 * be bound to an object before it can start a tween, and binding also fixes the scale that its By
 * tweens and its recovery use.
 */
using System.Numerics;
using Engine.Core;
using Engine.Runtime;
using Engine.Tweening;
using Game.Tweens;
using Axis = Game.Tweens.StretchTween.Axis;

namespace Game.Tests.Tweens;

public class StretchTests : GameTest
{
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Signed product of the three factors, the quantity a stretch must preserve.
    /// </summary>
    static float Volume(Vector3 s) => s.X * s.Y * s.Z;

    /// <summary>
    /// With one axis the others are multiplied by the square root of old over new: X from 1 to 4
    /// gives √(1/4) = 0.5 for Y and Z. With a pair only the second axis pays: YZ on (2, 3, 5)
    /// driven to 6 doubles Y, so Z halves to 2.5 and the volume stays 30. A By value multiplies the
    /// driven axis: ZY by 2 takes Z from 5 to 10 and Y from 3 to 1.5.
    /// </summary>
    public static TheoryData<Vector3, Axis, bool, float, Vector3> Rules => new()
    {
        // scale, mode, by (else to), value, result
        { Vector3.One, Axis.X, false, 4f, new Vector3(4f, 0.5f, 0.5f) },
        { Vector3.One, Axis.XY, false, 0.4f, new Vector3(0.4f, 2.5f, 1f) },
        { new Vector3(2f, 1f, 1f), Axis.ZX, true, 2f, new Vector3(1f, 1f, 2f) },
        { new Vector3(1f, 4f, 1f), Axis.Y, true, 0.25f, new Vector3(2f, 1f, 2f) },
        { new Vector3(2f, 3f, 5f), Axis.YZ, false, 6f, new Vector3(2f, 6f, 2.5f) },
        { new Vector3(2f, 3f, 5f), Axis.ZY, true, 2f, new Vector3(2f, 1.5f, 10f) },
        { new Vector3(2f, 3f, 5f), Axis.YX, false, 1f, new Vector3(6f, 1f, 5f) },
        { new Vector3(2f, 3f, 5f), Axis.XZ, true, 0.5f, new Vector3(1f, 3f, 10f) },
        // non-positive values and modes of no stretch leave the scale
        { new Vector3(2f, 3f, 5f), Axis.X, false, 0f, new Vector3(2f, 3f, 5f) },
        { new Vector3(2f, 3f, 5f), Axis.ZX, false, -1f, new Vector3(2f, 3f, 5f) },
        { new Vector3(2f, 3f, 5f), Axis.Y, true, 0f, new Vector3(2f, 3f, 5f) },
        { new Vector3(2f, 3f, 5f), Axis.NONE, false, 4f, new Vector3(2f, 3f, 5f) },
        { new Vector3(2f, 3f, 5f), Axis.D2, true, 4f, new Vector3(2f, 3f, 5f) },
    };

    /// <summary>
    /// Pair modes and one-axis modes have separate functions, and each ignores the modes of the
    /// other. Picking the wrong one would return the scale unchanged, so Is2D has to decide first.
    /// </summary>
    static Vector3 Apply(Vector3 scale, Axis mode, bool by, float value) =>
        ScaleUtil.Is2D(mode)
            ? by ? ScaleUtil.StretchBy2D(scale, value, mode) : ScaleUtil.StretchTo2D(scale, value, mode)
            : by ? ScaleUtil.StretchBy3D(scale, value, mode) : ScaleUtil.StretchTo3D(scale, value, mode);

    [Theory, MemberData(nameof(Rules))]
    public void StretchesKeepTheVolumeAndMoveOnlyWhatTheModeNames(Vector3 scale, Axis mode, bool by, float value, Vector3 expected)
    {
        var result = Apply(scale, mode, by, value);
        Near(expected, result);
        Assert.Equal(Volume(scale), Volume(result), 3);

        // The transform forms write the same into the local scale.
        var so = new SceneObject("s");
        so.Transform.LocalScale = scale;
        // NONE and D2 have no named form; every other mode must have one.
        if (mode is Axis.NONE or Axis.D2) return;
        // The name is put together from the table row, for example StretchByZX, so a mode without
        // its transform form fails here with that name. The parameter types are given because
        // forms taking a Vector3 share these names.
        var name = (by ? "StretchBy" : "StretchTo") + mode;
        var m = typeof(ScaleUtil).GetMethod(name, [typeof(Transform), typeof(float)]);
        Assert.True(m != null, $"ScaleUtil has no {name}(Transform, float)");
        m.Invoke(null, [so.Transform, value]);
        Near(expected, so.Transform.LocalScale);
    }

    /// <summary>
    /// The value 4 is valid and would change any axis of (2, 3, 5), so an unchanged result can only
    /// come from the mode. Equality is exact: the scale must not pass through rounding.
    /// </summary>
    [Theory]
    [InlineData(Axis.XY)]
    [InlineData(Axis.ZY)]
    [InlineData(Axis.NONE)]
    [InlineData(Axis.D2)]
    public void AOneAxisFunctionLeavesEveryOtherModeAlone(Axis mode)
    {
        var s = new Vector3(2f, 3f, 5f);
        Assert.Equal(s, ScaleUtil.StretchTo3D(s, 4f, mode));
        Assert.Equal(s, ScaleUtil.StretchBy3D(s, 4f, mode));
    }

    /// <summary>
    /// The mirror of the one-axis case: single axes are refused here, as are the two modes that
    /// name no stretch.
    /// </summary>
    [Theory]
    [InlineData(Axis.X)]
    [InlineData(Axis.Z)]
    [InlineData(Axis.NONE)]
    [InlineData(Axis.D2)]
    public void APairFunctionLeavesEveryOtherModeAlone(Axis mode)
    {
        var s = new Vector3(2f, 3f, 5f);
        Assert.Equal(s, ScaleUtil.StretchTo2D(s, 4f, mode));
        Assert.Equal(s, ScaleUtil.StretchBy2D(s, 4f, mode));
    }

    /// <summary>
    /// The volume is 0, so working Y out as volume / (X · Z) would be 0 / 0. The result keeps Y at
    /// 1 and still moves X to 2.
    /// </summary>
    [Fact]
    public void APairStretchOfAFlatScaleGivesNoNaN()
    {
        var r = ScaleUtil.StretchToXY(new Vector3(1f, 1f, 0f), 2f);
        Assert.Equal(new Vector3(2f, 1f, 0f), r);
    }

    /// <summary>
    /// With Z locked the answer is 2.5 / 5 = 0.5, with Y 2.5 / 4 = 0.625, with X 2.5 / 0.5 = 5. XY
    /// is no single axis, so it counts as no lock and gives √2.5 like NONE.
    /// </summary>
    [Theory]
    [InlineData(Axis.Z, 0.5f)]
    [InlineData(Axis.Y, 0.625f)]
    [InlineData(Axis.X, 5f)]
    [InlineData(Axis.NONE, 1.5811388f)]
    [InlineData(Axis.XY, 1.5811388f)]
    public void TheCompensatingValueDividesOutTheLockedAxis(Axis lockAxis, float expected)
    {
        // Volume 10 driven to 4 leaves 2.5 for the others: all on one with a lock, its square root each without.
        Assert.Equal(expected, ScaleUtil.StretchTo(new Vector3(0.5f, 4f, 5f), 4f, lockAxis), 5);
    }

    /// <summary>
    /// A lock on a different axis leaves one free axis, which becomes the second letter: X driven
    /// with Y locked gives XZ. No lock, or a lock on the driven axis itself, leaves the one-axis
    /// mode.
    /// </summary>
    public static TheoryData<Axis, Axis, Axis> Modes => new()
    {
        // driven, lock, mode
        { Axis.X, Axis.X, Axis.X }, { Axis.X, Axis.Y, Axis.XZ }, { Axis.X, Axis.Z, Axis.XY }, { Axis.X, Axis.NONE, Axis.X },
        { Axis.Y, Axis.X, Axis.YZ }, { Axis.Y, Axis.Y, Axis.Y }, { Axis.Y, Axis.Z, Axis.YX }, { Axis.Y, Axis.NONE, Axis.Y },
        { Axis.Z, Axis.X, Axis.ZY }, { Axis.Z, Axis.Y, Axis.ZX }, { Axis.Z, Axis.Z, Axis.Z }, { Axis.Z, Axis.NONE, Axis.Z },
    };

    [Theory, MemberData(nameof(Modes))]
    public void TheDrivenAxisAndTheLockChooseTheMode(Axis driven, Axis lockAxis, Axis mode)
    {
        Assert.Equal(mode, StretchTween.Mode(driven, lockAxis));

        // The record's one-axis tweens end where that mode's rule puts them.
        var so = new SceneObject("s");
        var start = new Vector3(2f, 3f, 5f);
        so.Transform.LocalScale = start;
        var st = new StretchTween(lockAxis);
        st.BindTo(so);
        // The record works the mode out from its lock. With Y locked, X to 4 must end at (4, 3,
        // 2.5): the tween lasts one second, and the 17th frame is spare.
        var d = driven switch { Axis.X => st.TweenToX(4f), Axis.Y => st.TweenToY(4f), _ => st.TweenToZ(4f) };
        Assert.NotNull(d);
        Frames(17);
        var want = ScaleUtil.Is2D(mode) ? ScaleUtil.StretchTo2D(start, 4f, mode) : ScaleUtil.StretchTo3D(start, 4f, mode);
        Near(want, so.Transform.LocalScale);
    }

    /// <summary>
    /// Without an object each start returns null instead of throwing, and orgScale reads as one.
    /// Destroy only lets go of the object: the record is unbound again while the scene object lives
    /// on.
    /// </summary>
    [Fact]
    public void AnUnboundRecordStartsNothing()
    {
        var st = StretchTween.LockZ();
        Assert.Equal(Axis.Z, st.lockAxis);
        Assert.Equal(Vector3.One, st.orgScale);
        Assert.Null(st.TweenToX(2f));
        Assert.Null(st.TweenBy(2f, Axis.X));
        Assert.Null(st.Recover());
        Assert.Equal(0, TweenEngine.Count);

        var so = new SceneObject("s");
        st.BindTo(so);
        st.Destroy();
        Assert.Null(st.TweenByXY(2f));
        Assert.True(so.IsAlive);
    }

    [Fact]
    public void ByTweensScaleFromTheBoundScaleAndToTweensFromTheCurrentOne()
    {
        var so = new SceneObject("s");
        so.Transform.LocalScale = new Vector3(1f, 1f, 1f);
        var st = StretchTween.LockZ();
        st.BindTo(so);
        so.Transform.LocalScale = new Vector3(2f, 1f, 1f);   // a later change does not move the bound scale

        // The bound scale is (1, 1, 1), so X by 2 aims at 2 and Y at 0.5. Working from the current
        // X of 2 would have aimed at 4.
        var by = st.TweenByX(2f)!;
        Near(new Vector3(2f, 0.5f, 1f), new Vector3(by.To.X, by.To.Y, by.To.Z));
        Frames(17);
        Near(new Vector3(2f, 0.5f, 1f), so.Transform.LocalScale);

        // This one starts from the current (2, 0.5, 1): X doubles to 4, so Y halves to 0.25 while
        // the locked Z stays.
        var to = st.TweenToX(4f)!;
        Near(new Vector3(4f, 0.25f, 1f), new Vector3(to.To.X, to.To.Y, to.To.Z));
        Assert.Equal(1f, to.Time);

        st.Recover()!.SetOnComplete(() => { });
        Frames(2);
        Near(Vector3.One, so.Transform.LocalScale);

        // Reset writes the bound scale at once, with no frame needed, whatever the scale has
        // become since.
        so.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        st.Reset();
        Near(Vector3.One, so.Transform.LocalScale);
    }

    // ---------------- the component ----------------

    static TweenStretch Stretcher(Vector3 scale, out SceneObject so)
    {
        // The scale is set before the component is added and a frame then runs, so the component's
        // set-up finds this scale as the original one. Callers change the fields only afterwards.
        so = new SceneObject("stretch");
        so.Transform.LocalScale = scale;
        var ts = so.AddComponent<TweenStretch>();
        Frames(1);
        return ts;
    }

    /// <summary>
    /// With mode NONE Play still starts a real tween, one that runs its time and ends on the scale
    /// it began with.
    /// </summary>
    [Fact]
    public void TheDefaultComponentTweensToTheUnchangedScale()
    {
        var ts = Stretcher(new Vector3(2f, 3f, 5f), out var so);
        Assert.Equal(Axis.NONE, ts.tweenAxis);
        ts.Play();
        Assert.True(ts.mainTween.isTweening);
        Frames(20);
        Near(new Vector3(2f, 3f, 5f), so.Transform.LocalScale);
    }

    [Fact]
    public void LockingTheDrivenAxisMovesTheDrivenAxis()
    {
        var so = new SceneObject("s");
        var ts = so.AddComponent<TweenStretch>();

        // Lock and driven axis may not be the same. The driven axis gives way to the newest lock,
        // first to Y and then back to X, and tweenAxis follows: Y driven with X locked is YZ, X
        // driven with Y locked is XZ. The handlers are called by hand after each change of a
        // field, and the results are read only after them.
        ts.lockAxis = TweenStretch.AxisLock.X;
        ts.OnLockAxisChanged();
        Assert.Equal(TweenStretch.Axis3.Y, ts.stretchAxis);
        Assert.Equal(Axis.YZ, ts.tweenAxis);

        ts.lockAxis = TweenStretch.AxisLock.Y;
        ts.OnLockAxisChanged();
        Assert.Equal(TweenStretch.Axis3.X, ts.stretchAxis);
        Assert.Equal(Axis.XZ, ts.tweenAxis);

        // Choosing the locked axis as the driven one drops the lock instead.
        ts.stretchAxis = TweenStretch.Axis3.Y;
        ts.OnStretchAxisChanged();
        Assert.Equal(TweenStretch.AxisLock.NONE, ts.lockAxis);
        Assert.Equal(Axis.Y, ts.tweenAxis);
    }

    [Fact]
    public void AStartValueJumpsFirstAndEachPlayRestartsFromTheOriginalScale()
    {
        var ts = Stretcher(Vector3.One, out var so);
        ts.type = TweenStretch.Type.A_To_B;
        ts.stretchAxis = TweenStretch.Axis3.X;
        ts.lockAxis = TweenStretch.AxisLock.Z;
        ts.OnLockAxisChanged();
        Assert.Equal(Axis.XY, ts.tweenAxis);
        ts.a = 2f;
        ts.b = 0.5f;
        ts.easeType = TweenEase.Linear;
        ts.time = 0.5f;

        ts.Play();
        // The jump is at once; the To tween then starts from it.
        Near(new Vector3(2f, 0.5f, 1f), so.Transform.LocalScale);
        Assert.Equal(Axis.Z, ts.stretchTween.lockAxis);
        // X goes from 2 to 0.5, a quarter, so Y grows fourfold from 0.5 to 2. At half a second the
        // tween takes eight frames: the four below stop it half-way, and the later ten outlast it.
        var d = ts.mainTween.tween!;
        Assert.Equal(0.5f, d.Time);
        Near(new Vector3(0.5f, 2f, 1f), new Vector3(d.To.X, d.To.Y, d.To.Z));
        Frames(4);

        // A second play mid-way skips the first to its end, then starts over from the original scale.
        ts.Play();
        Near(new Vector3(2f, 0.5f, 1f), so.Transform.LocalScale);
        Frames(10);
        Near(new Vector3(0.5f, 2f, 1f), so.Transform.LocalScale);

        ts.Play();
        Frames(2);
        // Cancel puts the original scale back as well as stopping the tween, and does both before
        // the next frame.
        ts.Cancel();
        Near(Vector3.One, so.Transform.LocalScale);
        Assert.False(ts.mainTween.isTweening);
    }

    /// <summary>
    /// The component's starting ease is an elastic one, so the first tween carries the 5. After the
    /// change to OutBack the same field must not reach the tween.
    /// </summary>
    [Fact]
    public void OnlyElasticEasingsTakeTheOvershoot()
    {
        var ts = Stretcher(Vector3.One, out _);
        ts.tweenAxis = Axis.X;
        ts.b = 2f;
        ts.overshoot = 5f;
        ts.Play();
        Assert.Equal(5f, ts.mainTween.tween!.Overshoot);
        ts.easeType = TweenEase.OutBack;
        ts.Play();
        Assert.NotEqual(5f, ts.mainTween.tween!.Overshoot);
    }

    [Fact]
    public void OutsidePlayModeNothingStarts()
    {
        var ts = Stretcher(Vector3.One, out var so);
        ts.tweenAxis = Axis.X;
        ts.b = 2f;
        // The flag is checked when Play is called: no tween is made and the scale is not touched,
        // though mode and value would otherwise stretch X.
        EngineLoop.IsPlaying = false;
        ts.Play();
        Assert.False(ts.mainTween.isTweening);
        Assert.Equal(Vector3.One, so.Transform.LocalScale);
    }
}

/// <summary>
/// Cloning must not leave two components driving one record, since a record is bound to a single
/// object. Both are played, the clone first, and each record must still name its own object. X goes
/// from 2 to 4 on both, because the value 2 multiplies the bound scale here.
/// </summary>
public class StretchCloneTests : GameTest
{
    [Fact]
    public void ACloneGetsItsOwnRecordBoundToItself()
    {
        var so = new SceneObject("original");
        so.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var ts = so.AddComponent<TweenStretch>();
        ts.tweenAxis = Axis.X;
        ts.b = 2f;
        Frames(1);
        var copy = Engine.SceneData.SceneCloner.Instantiate(so);
        Frames(1);
        var other = copy.GetComponent<TweenStretch>()!;
        Assert.NotSame(ts.stretchTween, other.stretchTween);
        other.Play();
        Assert.Same(copy, other.stretchTween.gameobject);
        ts.Play();
        Assert.Same(so, ts.stretchTween.gameobject);
        Frames(20);
        Assert.Equal(4f, so.Transform.LocalScale.X, 3);
        Assert.Equal(4f, copy.Transform.LocalScale.X, 3);
    }
}
