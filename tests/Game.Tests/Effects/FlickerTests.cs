/*
 * Checks the flicker base class through a recording subclass, then the variants that blink a
 * colour, an image, an active flag or a scale. A blink stores the current look, switches between
 * the on and stored looks on a timer, and ends on the stored look with the callback. Tests run one
 * frame first so that the flicker's own start has happened, call Blink, and then step in 0.05 s
 * frames and read the state after them. Shifting the frame length or the number of frames before a
 * check moves it to another phase.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Timing;
using Engine.Ui;
using Game.Effects;

namespace Game.Tests.Effects;

public class FlickerTests : GameTest
{
    // 0.05 s frames: the flicker's 0.1 s flips land on whole frames.
    const float Step = 0.05f;

    /// <summary>A flicker that writes down each look it is asked to show and each completion.</summary>
    sealed class Probe : Flicker
    {
        /// <summary>
        /// One entry per UpdateState call, so its length counts the flips and its last entry is the
        /// look shown last.
        /// </summary>
        public readonly List<bool> shown = new();
        public int stores;

        public override void StoreState() => stores++;
        public override void UpdateState() => shown.Add(stateOn);
    }

    /// <summary>
    /// Makes a flicker that has not started yet. Callers run a frame before blinking, and that
    /// start accounts for one entry in stores.
    /// </summary>
    static Probe NewProbe(int times = 2, bool reset = false)
    {
        var p = new SceneObject("probe").AddComponent<Probe>();
        p.times = times;
        p.resetWhenStart = reset;
        return p;
    }

    /// <summary>Runs frame by frame and notes, per frame, the phase and the callbacks so far.</summary>
    static List<(bool On, int Calls)> Timeline(Flicker f, Func<int> calls, int frames)
    {
        var seen = new List<(bool, int)>();
        for (var i = 0; i < frames; i++)
        {
            Frames(1, Step);
            seen.Add((f.stateOn, calls()));
        }
        return seen;
    }

    /// <summary>
    /// The callback falls on frame 2 * (2 * times - 1), together with the last switch to off. With
    /// times = 2 the looks change at frames 1, 4 (on) and 2, 6 (off), so the callback comes at
    /// frame 6.
    /// </summary>
    [Theory]
    // times, phase after each 0.05 s frame from the blink (1 on, 0 off), frame of the callback: on at once, a flip every 0.1 s
    [InlineData(2, "10011000000", 6)]
    [InlineData(1, "100000", 2)]
    [InlineData(3, "1001100110000", 10)]
    public void TheTimelineIsOnAtOnceThenOneFlipPerDurationEndingOffWithTheCallback(int times, string phases, int callbackFrame)
    {
        var p = NewProbe(times);
        var calls = 0;
        p.callback = () => calls++;
        Frames(1, Step);
        p.Blink();
        var seen = Timeline(p, () => calls, phases.Length);
        // Built up front so that a failing frame prints the whole recorded timeline, not just its
        // own value.
        var actual = string.Concat(seen.Select(s => s.On ? '1' : '0')) + " " + string.Join(",", seen.Select(s => s.Calls));
        for (var i = 0; i < phases.Length; i++)
        {
            Assert.True((phases[i] == '1') == seen[i].On, $"frame {i + 1}: {actual}");
            Assert.True(seen[i].Calls == (i + 1 >= callbackFrame ? 1 : 0), $"frame {i + 1}: {actual}");
        }
        // Every on has its off, so two blinks show four looks. The counter ends one lower, at 3,
        // since the first look comes at once and only the later ones are timed flips.
        Assert.Equal(2 * times, p.shown.Count);
        Assert.False(p.flickerTween.isTweening);
        Assert.Equal(2 * times - 1, p.flickerTimes);
    }

    [Fact]
    public void ABlinkOnARunningFlickerIsIgnoredWithoutResetWhenStart()
    {
        var p = NewProbe();
        var calls = 0;
        p.callback = () => calls++;
        Frames(1, Step);
        p.Blink();
        Frames(2, Step);
        var stores = p.stores;
        var id = p.flickerTween;
        p.Blink();
        // An ignored blink must not store again: the look at this moment could be the on look, and
        // it would then become the one to go back to.
        Assert.Equal(stores, p.stores);
        Assert.Equal(id, p.flickerTween);
        Frames(20, Step);
        Assert.Equal(1, calls);
        // Two blinks give four looks, so the second call added none to the run in progress.
        Assert.Equal(4, p.shown.Count);
    }

    [Fact]
    public void ABlinkWithResetWhenStartSnapsBackReportsAtOnceAndRunsAgain()
    {
        var p = NewProbe(reset: true);
        var calls = 0;
        p.callback = () => calls++;
        Frames(1, Step);
        p.Blink();
        // With resetWhenStart even the first blink on an idle flicker goes through the reset, so
        // the callback has fired before any frame ran.
        Assert.Equal(1, calls);
        Frames(1, Step);
        Assert.True(p.stateOn);
        p.Blink();
        // The reset shows the stored look and reports at once; the new run starts on the next update.
        Assert.Equal(2, calls);
        Assert.False(p.stateOn);
        Assert.False(p.shown[^1]);
        var seen = Timeline(p, () => calls, 10);
        Assert.True(seen[0].On);
        // Two reports came from the resets and the third from the end of the new run, at its frame
        // 6 of 10.
        Assert.Equal(3, seen[^1].Calls);
        Assert.False(seen[^1].On);
    }

    [Fact]
    public void ResetOnAnIdleFlickerShowsTheStoredLookAndReports()
    {
        var p = NewProbe();
        var calls = 0;
        p.callback = () => calls++;
        Frames(1, Step);
        p.Reset();
        Assert.Equal(1, calls);
        Assert.Equal(new[] { false }, p.shown);
    }

    /// <summary>
    /// The counts add up as one store at the start plus one for each of the two blinks, which makes
    /// 3.
    /// </summary>
    [Fact]
    public void TheStartStoresTheLookOnceAndEveryBlinkStoresItAgain()
    {
        var p = NewProbe();
        Frames(1, Step);
        Assert.Equal(1, p.stores);
        p.Blink();
        Frames(10, Step);
        p.Blink();
        Assert.Equal(3, p.stores);
    }

    [Fact]
    public void IgnoringTheTimeScaleFlipsInPausedTimeButTheCallbackWaitsForScaledTime()
    {
        var p = NewProbe();
        p.ignoreTimeScale = true;
        var calls = 0;
        p.callback = () => calls++;
        Frames(1, Step);
        // Scaled time stands still from here, so the four looks seen below can come from unscaled
        // time alone. The callback is held back until the scale is 1 again.
        Time.TimeScale = 0f;
        p.Blink();
        Frames(12, Step);
        Assert.Equal(4, p.shown.Count);
        Assert.Equal(0, calls);
        Time.TimeScale = 1f;
        Frames(8, Step);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Sets up a renderer with a shared material whose base and emission colours are known, so that
    /// a test can tell a change on the renderer's own instance from a change on the shared one.
    /// </summary>
    static MeshRenderer Rendered(Color baseColor, Color emission)
    {
        var o = new SceneObject("model");
        var r = o.AddComponent<MeshRenderer>();
        var shared = new Material(ShaderLibrary.Lit);
        shared.SetColor(ColorFlicker.BASE, baseColor);
        shared.SetColor(ColorFlicker.EMISSION, emission);
        r.sharedMaterials = new Material?[] { shared };
        return r;
    }

    /// <summary>
    /// Each row gives the type, the shader property it drives, the stored colour and the expected
    /// on colour. Alpha keeps the stored red, green and blue and takes 0.25 from toAlpha; emission
    /// goes to 2 in all four channels although toColor is set to red.
    /// </summary>
    public static TheoryData<ColorFlickerType, string, Color, Color> ColorCases => new()
    {
        { ColorFlickerType.Color, ColorFlicker.BASE, new Color(0.2f, 0.4f, 0.6f, 1f), Color.White },
        { ColorFlickerType.Alpha, ColorFlicker.BASE, new Color(0.2f, 0.4f, 0.6f, 1f), new Color(0.2f, 0.4f, 0.6f, 0.25f) },
        { ColorFlickerType.Emission, ColorFlicker.EMISSION, new Color(0.1f, 0f, 0f, 1f), new Color(2f, 2f, 2f, 2f) },
    };

    [Theory]
    [MemberData(nameof(ColorCases))]
    public void AColorFlickerBlinksItsPropertyOnTheInstanceAndLeavesTheSharedMaterial(ColorFlickerType type, string property, Color stored, Color on)
    {
        var r = Rendered(new Color(0.2f, 0.4f, 0.6f, 1f), new Color(0.1f, 0f, 0f, 1f));
        var shared = r.SharedMaterial!;
        var f = r.Owner.AddComponent<ColorFlicker>();
        f.mainRenderer = r;
        f.type = type;
        f.toAlpha = 0.25f;
        // Set by hand: only the plain colour type keeps it.
        f.toColor = type == ColorFlickerType.Color ? Color.White : Color.Red;
        Frames(1, Step);
        f.Blink();
        Frames(1, Step);
        Assert.Equal(on, r.Material!.GetColor(property));
        // Frame 2 switches to off and frame 3 is still inside that phase, so the stored colour
        // must be back.
        Frames(1, Step);
        Frames(1, Step);
        Assert.Equal(stored, r.Material!.GetColor(property));
        Assert.Equal(stored, f.fromColor);
        Assert.NotSame(shared, r.Material);
        Assert.Equal(stored, shared.GetColor(property));
        Frames(10, Step);
        Assert.Equal(stored, r.Material!.GetColor(property));
    }

    [Fact]
    public void ResetEmissionTakesTheSharedMaterialsEmission()
    {
        var r = Rendered(Color.White, new Color(0.3f, 0.2f, 0.1f, 1f));
        var f = r.Owner.AddComponent<ColorFlicker>();
        f.mainRenderer = r;
        f.ResetEmission();
        Assert.Equal(new Color(0.3f, 0.2f, 0.1f, 1f), f.toEmissionColor);
    }

    [Fact]
    public void ACanvasFlickerBlinksTheImageColour()
    {
        var img = new SceneObject("img").AddComponent<Image>();
        img.color = new Color(0f, 0.5f, 0f, 1f);
        var f = img.Owner.AddComponent<CanvasFlicker>();
        f.mainRenderer = img;
        f.toColor = Color.Red;
        Frames(1, Step);
        f.Blink();
        Frames(1, Step);
        Assert.Equal(Color.Red, img.color);
        Frames(10, Step);
        Assert.Equal(new Color(0f, 0.5f, 0f, 1f), img.color);
    }

    /// <summary>
    /// Both starting flags are tried because the on look is the inverse of what was stored: a
    /// hidden model appears during the blink, and a visible one vanishes.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AModelFlickerShowsTheOppositeOfTheStoredActiveFlagInTheOnPhases(bool activeAtStart)
    {
        var host = new SceneObject("host");
        var model = new SceneObject("model", host.Transform);
        model.SetActive(activeAtStart);
        var f = host.AddComponent<ModelFlicker>();
        f.go = model;
        Frames(1, Step);
        f.Blink();
        Frames(1, Step);
        Assert.Equal(!activeAtStart, model.ActiveSelf);
        Frames(2, Step);
        Assert.Equal(activeAtStart, model.ActiveSelf);
        Frames(10, Step);
        Assert.Equal(activeAtStart, model.ActiveSelf);
    }

    [Fact]
    public void AScaleFlickerFlickersAroundTheScaleAtItsStart()
    {
        var t = new SceneObject("model").Transform;
        var f = t.Owner.AddComponent<ScaleFlicker>();
        f.mainRenderer = t;
        Frames(1, Step);
        // Changed after the start already stored a scale, so the blink has to store again. The on
        // look is then 1.2 times this one, (2.4, 1.2, 0.6), and the end returns to it.
        t.LocalScale = new Vector3(2f, 1f, 0.5f);
        f.Blink();
        Frames(1, Step);
        Assert.Equal(new Vector3(2f, 1f, 0.5f) * 1.2f, t.LocalScale);
        Frames(10, Step);
        Assert.Equal(new Vector3(2f, 1f, 0.5f), t.LocalScale);
        Assert.Equal(new Vector3(2f, 1f, 0.5f), f.orgScale);
    }

    [Fact]
    public void WithReducedMotionNothingBlinksButTheCallbackComesOnTime()
    {
        // Runs the same two-blink flicker with the setting on or off and returns the zero-based
        // index of the frame where the callback arrived, for comparing the two runs.
        int CallbackFrame(bool reduced, out bool everOn)
        {
            Game.Options.PlayerOptions.SetReducedMotion(reduced);
            var p = NewProbe(2);
            var calls = 0;
            p.callback = () => calls++;
            Frames(1, Step);
            p.Blink();
            var seen = Timeline(p, () => calls, 11);
            // Looks at the recorded calls as well as the state after each frame, so an on look
            // that came and went within one frame would still count.
            everOn = seen.Any(f => f.On) || p.shown.Contains(true);
            Assert.Equal(1, calls);
            return seen.FindIndex(f => f.Calls == 1);
        }
        var plain = CallbackFrame(false, out var blinked);
        Assert.True(blinked);
        Assert.Equal(plain, CallbackFrame(true, out var blinkedReduced));
        Assert.False(blinkedReduced);
    }
}
