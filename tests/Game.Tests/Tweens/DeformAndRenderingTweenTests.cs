/*
 * Checks the tween extensions that drive mesh deformer settings and the weight of a post-process
 * volume. Prop and Kind build a deformable mesh with one deformer; Forms lists, per row, how to
 * make the target, read a setting and tween it, so one theory covers both call shapes for many
 * settings. In the to-form a tween runs from the current value to a target, in the range-form from
 * range X to range Y. Frames is called here without a step, which moves time on by 1/16 s, so the
 * default half second is eight frames.
 */
using System.Numerics;
using Engine.Core;
using Engine.Deformation;
using Engine.PostProcessing;
using Engine.Rendering;
using Engine.Tweening;
using Game.Tweens;

namespace Game.Tests.Tweens;

public class DeformAndRenderingTweenTests : GameTest
{
    /// <summary>
    /// A minimal mesh for a deformer to act on. The name matters: the test for unsupported settings
    /// looks for it in the exception's message.
    /// </summary>
    static DeformableMesh Prop()
    {
        var so = new SceneObject("candy");
        so.AddComponent<MeshFilter>();
        so.AddComponent<MeshRenderer>();
        var d = so.AddComponent<DeformableMesh>();
        d.mesh = Primitives.Cylinder(16);
        return d;
    }

    /// <summary>
    /// Adds the deformer as a component and also enters it in the mesh's own list, which holds the
    /// deformers the mesh is given to work with. Returning the exact type lets callers read its
    /// fields directly, and lets the method stand as a factory for Component in the rows above the
    /// theory.
    /// </summary>
    static T Kind<T>() where T : Deformer, new()
    {
        var m = Prop();
        var d = m.AddComponent<T>();
        m.deformers.Add(d);
        return d;
    }

    // Operation, kind, the setting it writes, to-form and range-form.
    public static TheoryData<string, Func<Component>, Func<Component, float>, Func<Component, float, TweenDescr>, Func<Component, Vector2, TweenDescr>> Forms => new()
    {
        { "TweenFalloff magnet", Kind<MagnetDeformer>, c => ((MagnetDeformer)c).falloff, (c, v) => ((Deformer)c).TweenFalloff(v), (c, r) => ((Deformer)c).TweenFalloff(r) },
        { "TweenBias lathe", Kind<LatheDisplacementDeformer>, c => ((LatheDisplacementDeformer)c).bias, (c, v) => ((Deformer)c).TweenBias(v), (c, r) => ((Deformer)c).TweenBias(r) },
        { "TweenOffset curve scale", Kind<CurveScaleDeformer>, c => ((CurveScaleDeformer)c).offset, (c, v) => ((Deformer)c).TweenOffset(v), (c, r) => ((Deformer)c).TweenOffset(r) },
        { "TweenRadius cylindrify", Kind<CylindrifyDeformer>, c => ((CylindrifyDeformer)c).radius, (c, v) => ((Deformer)c).TweenRadius(v), (c, r) => ((Deformer)c).TweenRadius(r) },
        { "TweenLength cubify", Kind<CubifyDeformer>, c => ((CubifyDeformer)c).length, (c, v) => ((Deformer)c).TweenLength(v), (c, r) => ((Deformer)c).TweenLength(r) },
        { "TweenTop bulge", Kind<BulgeDeformer>, c => ((BulgeDeformer)c).top, (c, v) => ((Deformer)c).TweenTop(v), (c, r) => ((Deformer)c).TweenTop(r) },
        { "TweenAngle bounded bend", Kind<BoundedBendDeformer>, c => ((BoundedBendDeformer)c).angle, (c, v) => ((Deformer)c).TweenAngle(v), (c, r) => ((Deformer)c).TweenAngle(r) },
        { "TweenBottom bend", Kind<BendDeformer>, c => ((BendDeformer)c).bottom, (c, v) => ((Deformer)c).TweenBottom(v), (c, r) => ((Deformer)c).TweenBottom(r) },
        { "TweenRadialMagnitude melt", Kind<MeltDeformer>, c => ((MeltDeformer)c).radialMagnitude, (c, v) => ((Deformer)c).TweenRadialMagnitude(v), (c, r) => ((Deformer)c).TweenRadialMagnitude(r) },
        { "TweenVerticalFrequency melt", Kind<MeltDeformer>, c => ((MeltDeformer)c).verticalFrequency, (c, v) => ((Deformer)c).TweenVerticalFrequency(v), (c, r) => ((Deformer)c).TweenVerticalFrequency(r) },
        { "TweenFalloff radial curve", Kind<RadialCurveDeformer>, c => ((RadialCurveDeformer)c).falloff, (c, v) => ((Deformer)c).TweenFalloff(v), (c, r) => ((Deformer)c).TweenFalloff(r) },
        { "TweenWaveLength wave", Kind<WaveDeformer>, c => ((WaveDeformer)c).waveLength, (c, v) => ((Deformer)c).TweenWaveLength(v), (c, r) => ((Deformer)c).TweenWaveLength(r) },
        { "TweenSteepness wave", Kind<WaveDeformer>, c => ((WaveDeformer)c).steepness, (c, v) => ((Deformer)c).TweenSteepness(v), (c, r) => ((Deformer)c).TweenSteepness(r) },
        { "TweenEndAngle twist", Kind<TwistDeformer>, c => ((TwistDeformer)c).endAngle, (c, v) => ((Deformer)c).TweenEndAngle(v), (c, r) => ((Deformer)c).TweenEndAngle(r) },
        { "TweenStartAngle twist", Kind<TwistDeformer>, c => ((TwistDeformer)c).startAngle, (c, v) => ((Deformer)c).TweenStartAngle(v), (c, r) => ((Deformer)c).TweenStartAngle(r) },
        { "TweenOuter twirl", Kind<TwirlDeformer>, c => ((TwirlDeformer)c).outer, (c, v) => ((Deformer)c).TweenOuter(v), (c, r) => ((Deformer)c).TweenOuter(r) },
        { "TweenInner twirl", Kind<TwirlDeformer>, c => ((TwirlDeformer)c).inner, (c, v) => ((Deformer)c).TweenInner(v), (c, r) => ((Deformer)c).TweenInner(r) },
        { "TweenCurvature taper", Kind<TaperDeformer>, c => ((TaperDeformer)c).curvature, (c, v) => ((Deformer)c).TweenCurvature(v), (c, r) => ((Deformer)c).TweenCurvature(r) },
        { "TweenMagnitude star", Kind<StarDeformer>, c => ((StarDeformer)c).magnitude, (c, v) => ((Deformer)c).TweenMagnitude(v), (c, r) => ((Deformer)c).TweenMagnitude(r) },
        { "TweenCurvature squash", Kind<SquashAndStretchDeformer>, c => ((SquashAndStretchDeformer)c).curvature, (c, v) => ((Deformer)c).TweenCurvature(v), (c, r) => ((Deformer)c).TweenCurvature(r) },
        { "TweenRadius spherify", Kind<SpherifyDeformer>, c => ((SpherifyDeformer)c).radius, (c, v) => ((Deformer)c).TweenRadius(v), (c, r) => ((Deformer)c).TweenRadius(r) },
        { "TweenTop skew", Kind<SkewDeformer>, c => ((SkewDeformer)c).top, (c, v) => ((Deformer)c).TweenTop(v), (c, r) => ((Deformer)c).TweenTop(r) },
        { "TweenAmplitude sine", Kind<SineDeformer>, c => ((SineDeformer)c).amplitude, (c, v) => ((Deformer)c).TweenAmplitude(v), (c, r) => ((Deformer)c).TweenAmplitude(r) },
        { "TweenFrequency sine", Kind<SineDeformer>, c => ((SineDeformer)c).frequency, (c, v) => ((Deformer)c).TweenFrequency(v), (c, r) => ((Deformer)c).TweenFrequency(r) },
        { "TweenInnerRadius ripple", Kind<RippleDeformer>, c => ((RippleDeformer)c).innerRadius, (c, v) => ((Deformer)c).TweenInnerRadius(v), (c, r) => ((Deformer)c).TweenInnerRadius(r) },
        { "TweenOuterRadius ripple", Kind<RippleDeformer>, c => ((RippleDeformer)c).outerRadius, (c, v) => ((Deformer)c).TweenOuterRadius(v), (c, r) => ((Deformer)c).TweenOuterRadius(r) },
        { "TweenSpeed ripple", Kind<RippleDeformer>, c => ((RippleDeformer)c).speed, (c, v) => ((Deformer)c).TweenSpeed(v), (c, r) => ((Deformer)c).TweenSpeed(r) },
        { "TweenBottom radial skew", Kind<RadialSkewDeformer>, c => ((RadialSkewDeformer)c).bottom, (c, v) => ((Deformer)c).TweenBottom(v), (c, r) => ((Deformer)c).TweenBottom(r) },
        { "TweenWeight volume", () => new SceneObject("look").AddComponent<PostProcessVolume>(), c => ((PostProcessVolume)c).weight,
            (c, v) => ((PostProcessVolume)c).TweenWeight(v), (c, r) => ((PostProcessVolume)c).TweenWeight(r) },
    };

    /// <summary>
    /// Runs the same timeline on each row. The tween moves linearly, so values can be worked out by
    /// hand: towards start + 0.8 in 0.5 s, four frames or 0.25 s give start + 0.4, and eight give
    /// the target. Differences from the start are used because each setting has its own default.
    /// </summary>
    [Theory]
    [MemberData(nameof(Forms))]
    public void ToFormStartsFromTheCurrentValueAndRangeFormFromRangeX(string name, Func<Component> make, Func<Component, float> read,
        Func<Component, float, TweenDescr> to, Func<Component, Vector2, TweenDescr> range)
    {
        // The name only labels the row in the test results; this line gives the parameter a use.
        Assert.NotNull(name);
        // The row carries a factory and not an object, so the target is made inside the running
        // test and lives in its scene.
        var target = make();
        var start = read(target);
        var d = to(target, start + 0.8f);
        Assert.Equal(0.5f, d.Time);                   // the pattern's default time
        Frames(4);                                    // 0.25 s of 0.5, linear
        Assert.Equal(start + 0.4f, read(target), 4);
        Frames(4);
        Assert.Equal(start + 0.8f, read(target), 4);

        // The range-form does not read the property: it jumps to range.x at the first update.
        range(target, new Vector2(0.2f, 0.6f)).SetTime(1f);
        Frames(1);
        // The setting stood at start + 0.8, yet one frame of 1/16 s in a tween of 1 s gives 0.2 +
        // 0.4 / 16 = 0.225: the range decides the start, not the present value.
        Assert.Equal(0.2f + 0.4f / 16f, read(target), 4);
        // Fifteen more frames complete the 16 that make up one second.
        Frames(15);
        Assert.Equal(0.6f, read(target), 4);
    }

    /// <summary>
    /// The factor is first set to 0.3 so that a tween starting from the present value would be
    /// noticed. The range-form already holds 1 and 0 as its ends when the call returns, with single
    /// numbers kept in X. Halfway through the default half second the factor is 0.5.
    /// </summary>
    [Fact]
    public void TweenFactorsRangeFormIsTheToFormStartedAtRangeX()
    {
        var bulge = Kind<BulgeDeformer>();
        bulge.factor = 0.3f;
        var d = bulge.TweenFactor(new Vector2(1f, 0f));
        Assert.Equal(1f, d.From.X);
        Assert.Equal(0f, d.To.X);
        Frames(4);
        Assert.Equal(0.5f, bulge.factor, 4);
        // The to-form reads where it is.
        bulge.TweenFactor(1f).SetTime(1f);
        // Half of the one second set above: from the 0.5 read as the start towards 1, the factor
        // is at 0.75.
        Frames(8);
        Assert.Equal(0.75f, bulge.factor, 4);
    }

    /// <summary>
    /// A deformer lacking the setting must throw when the tween is asked for, not at a later update
    /// where the caller is no longer on the stack. The message has to name the operation, the
    /// deformer's type and the object, so the wrong call can be found in a scene. The range-form is
    /// held to the same rule.
    /// </summary>
    [Fact]
    public void AKindWithoutTheSettingFailsAtTheCall()
    {
        var twist = Kind<TwistDeformer>();
        var e = Assert.Throws<InvalidOperationException>(() => twist.TweenFactor(1f));
        Assert.Contains("TweenExtDeform.TweenFactor", e.Message);
        Assert.Contains("TwistDeformer", e.Message);
        Assert.Contains("candy", e.Message);
        Assert.Throws<InvalidOperationException>(() => Kind<BendDeformer>().TweenFalloff(new Vector2(0, 1)));
        Assert.Throws<ArgumentNullException>(() => TweenExtDeform.ForceUpdate(null!));
    }

    /// <summary>
    /// Compares the bounds of the worked mesh before, during and after a bend. A frame must run
    /// first, as the worked mesh is read straight after it.
    /// </summary>
    [Fact]
    public void ATweenedSettingShowsOnTheMeshAndForceUpdateShowsItAtOnce()
    {
        var bend = Kind<BendDeformer>();
        var mesh = bend.GetComponent<DeformableMesh>()!;
        bend.top = 0.5f;
        bend.bottom = -0.5f;
        Frames(1);
        var top = mesh.Working!.BoundsMax;
        bend.TweenAngle(90f);
        // Eight frames are the full default time, so the bend has reached 90 degrees and the tween
        // is over before the angle is set by hand.
        Frames(8);
        Assert.NotEqual(top, mesh.Working.BoundsMax);
        bend.angle = 0f;
        // The angle was written directly and no frame follows, so the old bounds can come back
        // only if this call reworks the mesh itself.
        TweenExtDeform.ForceUpdate(mesh);
        Assert.Equal(top, mesh.Working.BoundsMax);
    }

    /// <summary>
    /// Starting tweens during play must not feed the garbage collector. The first round may
    /// allocate while code is compiled and stores are filled, so the least of three rounds is
    /// tested; one clean round is enough to pass.
    /// </summary>
    [Fact]
    public void StartingATweenAllocatesNothingOnceWarm()
    {
        var sine = Kind<SineDeformer>();
        var volume = new SceneObject("look").AddComponent<PostProcessVolume>();
        var least = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            // The counter is per thread, so work done by tests on other threads does not disturb
            // it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            sine.TweenAmplitude(0.3f).SetTime(0.2f);
            sine.TweenFrequency(new Vector2(1f, 2f));
            volume.TweenWeight(new Vector2(0f, 1f));
            // Taken before the frames run, so the figure covers starting the three tweens and not
            // updating them.
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            // Half a second, enough for the 0.2 s tween and the two with the default time to
            // finish, so the next round does not start on top of running ones.
            Frames(8);
        }
        Assert.Equal(0, least);
    }
}
