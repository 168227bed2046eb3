/*
 * Checks the on-screen finger cursor: it appears at a press, rings, follows the held pointer,
 * lifts on release and hides after a delay. The constructor builds the cursor with its ring,
 * shadow and finger and runs one frame, so tests begin with it ready and hidden. They then move or
 * press the scripted pointer, run frames and compare CursorScreen, in pixels, with the pointer.
 * Most waits are counted in frames of Step, and a wait that ends between two frames is seen only
 * on the later one.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Logging;
using Engine.Ui;
using Game.Input;

namespace Game.Tests.Input;

public class PointerGUITests : GameTest
{
    // 32 frames a second: a press of one frame (0.031 s) is shorter than the finger's press-down.
    const float Step = 1f / 32f;

    readonly ScriptedInput input = new(new Vector2(540, 960));
    readonly PointerGUI cursor;
    readonly ShapedImage ring;

    public PointerGUITests()
    {
        PlayerInput.Source = input;
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>().sortOrder = 1000;   // above every other canvas, as in the template
        canvas.AddComponent<RectTransform>();
        var root = new SceneObject("cursor", canvas.Transform);
        var rt = root.AddComponent<RectTransform>();
        // Anchors the cursor to the canvas's corner instead of its centre, so its anchored
        // position is counted from there.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        cursor = root.AddComponent<PointerGUI>();
        var ringObject = new SceneObject("ring", root.Transform);
        ringObject.AddComponent<RectTransform>().sizeDelta = new Vector2(200, 200);
        ring = ringObject.AddComponent<ShapedImage>();
        // The ring lies above every button, so as a raycast target it would take the clicks meant
        // for what is under it.
        ring.raycastTarget = false;
        var shadow = new SceneObject("shadow", root.Transform);
        shadow.AddComponent<RectTransform>();
        var finger = new SceneObject("finger", root.Transform);
        // The offset from the shadow, which stays at the root's origin, is the distance the finger
        // travels when pressed down.
        finger.AddComponent<RectTransform>().anchoredPosition = new Vector2(14, 30);
        // The parts are handed over before the first frame below, in which the cursor is readied
        // with them.
        cursor.clickGrow = ringObject;
        cursor.clickGrowImage = ring;
        cursor.fingerFace = finger;
        cursor.fingerShadow = shadow;
        Frames(1, Step);
    }

    /// <summary>
    /// Brings the cursor's world position into the window pixels that input.Pointer uses, so the
    /// two compare directly.
    /// </summary>
    Vector2 CursorScreen() => Canvas.WorldToScreen(cursor.Transform.Position);

    [Fact]
    public void HiddenUntilAPressWhichLandsOnThePointerAndRingsOut()
    {
        Assert.False(cursor.Showing);
        Assert.False(cursor.clickGrow!.ActiveSelf);
        input.Pointer = new Vector2(100, 200);
        input.PointerHeld = true;
        Frames(1, Step);
        Assert.True(cursor.Showing);
        Assert.True(cursor.clickGrow.ActiveSelf);
        // Equal without tolerance: a new press jumps to the pointer, and smoothing applies only to
        // moves while it is held.
        Assert.Equal(new Vector2(100, 200), CursorScreen());
        // The ring starts full and thick and thins out to its pressed stroke.
        Assert.Equal(cursor.growStart, ring.color);
        // After one frame the stroke is already thinning while the colour is still at its start
        // value.
        Assert.True(ring.strokeWidth < cursor.growStrokeStart);
        // Five frames since the press are 0.156 s, enough for the stroke, the falloff and the
        // finger to reach their pressed values.
        Frames(4, Step);
        Assert.Equal(cursor.growStrokeMid, ring.strokeWidth, 3);
        Assert.Equal(cursor.growFallOffEnd, ring.falloff, 3);
        // The finger is pressed down onto its shadow.
        Assert.Equal(cursor.fingerShadow!.Transform.LocalPosition, cursor.fingerFace!.Transform.LocalPosition);
    }

    [Fact]
    public void AShortPressStillLiftsTheFingerAndHidesAfterItAndANewPressCancelsTheHide()
    {
        input.Pointer = new Vector2(300, 300);
        input.PointerHeld = true;
        Frames(1, Step);
        input.PointerHeld = false;   // released after one frame, before the press-down ended
        Frames(1, Step);
        // Lift: 0.06 s delay and 0.2 s back; hidden 0.6 s after that: 0.86 s after the release.
        Frames(26, Step);            // 0.84 s since the release frame began
        Assert.True(cursor.Showing);
        // Equal to the rest position: the lift must bring the finger all the way back although the
        // press-down was cut short.
        Assert.Equal(cursor.fingerFaceLocalPos, cursor.fingerFace!.Transform.LocalPosition);
        // Now 31 frames, or 0.97 s, since the release: past the 0.86 s, with room for the frame
        // that each wait may add.
        Frames(4, Step);             // each wait ends on the frame after its time is up
        Assert.False(cursor.Showing);

        input.PointerHeld = true;
        Frames(1, Step);
        input.PointerHeld = false;
        Frames(20, Step);            // finger back up, the hide pending
        Assert.True(cursor.delayDispearTween.isTweening);
        input.PointerHeld = true;    // a new press inside the 0.6 s, held past the moment the hide was due
        // 35 frames, or 1.09 s, after the release, the old hide would have fired long ago if the
        // new press had not cancelled it.
        Frames(15, Step);
        Assert.True(cursor.Showing);
        Assert.False(cursor.delayDispearTween.isTweening);
    }

    [Fact]
    public void AHeldPointerIsFollowedSmoothlyAndAPointerOutsideTheWindowAtItsEdge()
    {
        input.Pointer = new Vector2(100, 100);
        input.PointerHeld = true;
        Frames(1, Step);
        input.Pointer = new Vector2(400, 100);
        Frames(1, Step);
        var first = CursorScreen().X;
        Assert.InRange(first, 100.5f, 399f);   // on its way, not jumping
        Frames(32, Step);
        Assert.Equal(400f, CursorScreen().X, 0);

        input.Pointer = new Vector2(-200, 1500);
        Frames(48, Step);
        // The pointer is held to the window, so (-200, 1500) becomes (0, 960). Smoothing only
        // approaches its goal, hence the half-pixel tolerance.
        Assert.Equal(new Vector2(0, 960), CursorScreen(), new Vector2ApproxComparer(0.5f));
    }

    [Fact]
    public void WithTheShippedSmoothingTheCursorTrailsADragByAtMostOneFrameAtSixtyFps()
    {
        cursor.moveSmoothTime = 0.016f;   // the cursor template's value
        const float perFrame = 12f;       // 720 px a second
        input.Pointer = new Vector2(20, 500);
        input.PointerHeld = true;
        Frames(1, 1f / 60f);
        var worst = 0f;
        // 40 steps of 12 px take the pointer from 20 to 500, inside the 540 px window, so the edge
        // limit never adds to the measured lag.
        for (var f = 0; f < 40; f++)
        {
            input.Pointer += new Vector2(perFrame, 0);
            Frames(1, 1f / 60f);
            worst = MathF.Max(worst, Vector2.Distance(CursorScreen(), input.Pointer));
        }
        // The lower bound shows that smoothing is at work at all; the upper one is the distance
        // the pointer covers in one frame.
        Assert.InRange(worst, 0.5f, perFrame);
    }

    [Fact]
    public void APressOnAButtonShowsTheCursorAndStillClicksTheButton()
    {
        var canvas = new SceneObject("ui");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        var b = new SceneObject("button", canvas.Transform);
        b.AddComponent<RectTransform>().sizeDelta = new Vector2(400, 400);
        b.AddComponent<Image>();
        var button = b.AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        input.Pointer = new Vector2(270, 480);   // the screen's centre, where the button sits
        input.PointerHeld = true;
        Frames(1, Step);
        Assert.True(cursor.Showing);
        input.PointerHeld = false;
        // The click comes with the release, so this frame is needed before counting.
        Frames(1, Step);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void WithoutAFingerItWarnsOnceAndDrawsNothing()
    {
        var warnings = new List<string>();
        Log.Sink = (level, m) => { if (level == LogLevel.Warning) warnings.Add(m); };
        var bare = new SceneObject("bare cursor");
        bare.AddComponent<RectTransform>();
        bare.AddComponent<PointerGUI>();
        input.PointerHeld = true;
        Frames(3, Step);
        // Filtered by name, because the cursor built in the constructor runs in the same frames.
        Assert.Single(warnings, w => w.Contains("'bare cursor'"));
    }

    [Fact]
    public void PressesHoldsAndReleasesAllocateNothingOnceWarm()
    {
        // One whole press: down, a ten-frame drag, release. The last 40 frames are 1.25 s, longer
        // than lift and hide together, so the next cycle starts from a hidden cursor again.
        void Cycle()
        {
            input.Pointer = new Vector2(200, 200);
            input.PointerHeld = true;
            Frames(1, Step);
            for (var i = 0; i < 10; i++) { input.Pointer += new Vector2(7, 3); Frames(1, Step); }
            input.PointerHeld = false;
            Frames(40, Step);   // lift, hide
        }
        // A first cycle outside the measurement takes the one-time costs, such as compiling
        // methods and filling caches.
        Cycle();
        var least = long.MaxValue;
        // Takes the least of up to three rounds and stops at the first 0, so a one-off allocation
        // in a single round does not fail the test, while one made in every cycle does. The
        // counter covers the current thread only.
        for (var round = 0; round < 3 && least > 0; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Cycle();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    sealed class Vector2ApproxComparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Constant, since points that are equal within the tolerance must also have equal hashes.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
