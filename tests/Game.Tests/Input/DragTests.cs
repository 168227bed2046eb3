/*
 * Tests the drag steering, which turns pointer travel, axes or shoulder buttons into a ratio from
 * 0 to 1 on both screen axes. The Drag object makes itself on the first read of its instance, so
 * the Drag helper both creates it and sets the starting ratio. Press, MoveTo and Release each
 * change the scripted pointer and run one frame, since a change counts only once a frame has seen
 * it. While the pointer is held, the ratio is the anchor from the start of the touch plus the
 * travel; otherwise the axes move it at a fixed speed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Scenes;
using Game.Input;

namespace Game.Tests.Input;

public class DragTests : GameTest
{
    // 540 px wide: at the default factor 1.8, one pixel moves the ratio by 1/300.
    readonly ScriptedInput input = new(new Vector2(540, 960));

    public DragTests() => PlayerInput.Source = input;

    /// <summary>
    /// Sets only slideRatio, not the anchor startRatio. A following press still starts from this
    /// value: 0.05 plus 270 pixels of travel gives 0.95.
    /// </summary>
    static GameInput.Drag Drag(float startX = 0.5f)
    {
        var d = GameInput.Drag.instance;
        d.slideRatio = new Vector2(startX, 0.5f);
        return d;
    }

    void Press(float x, float y = 500f)
    {
        input.Pointer = new Vector2(x, y);
        input.PointerHeld = true;
        Frames(1);
    }

    void MoveTo(float x, float y = 500f)
    {
        input.Pointer = new Vector2(x, y);
        Frames(1);
    }

    void Release()
    {
        input.PointerHeld = false;
        Frames(1);
    }

    [Fact]
    public void FirstUseMakesOnePersistentObjectAtTheOrigin()
    {
        var d = GameInput.Drag.instance;
        Assert.Equal("~Drag", d.Name);
        Assert.Equal(Vector3.Zero, d.Transform.Position);
        Assert.Same(d, GameInput.Drag.instance);
        Assert.Equal(new Vector2(0.5f, 0.5f), GameInput.Drag.ratio);

        SceneManager.SetBuildList(new[] { new BuildEntry("a", Builder: _ => { }) });
        // Loading another scene would remove an ordinary object; this one must survive and remain
        // the instance.
        SceneManager.LoadNow(0);
        Assert.True(d.IsAlive);
        Assert.Same(d, GameInput.Drag.instance);
    }

    [Fact]
    public void ATouchThatBeganBeforeTheFirstUseIsMeasuredFromWhereItWasWhenFirstSeen()
    {
        // The first touch of a level starts it, and the steering first asks for the ratio a frame later.
        input.Pointer = new Vector2(270, 600);
        input.PointerHeld = true;
        // These frames pass with the pointer down and no Drag object in existence, so the start of
        // the touch goes unseen.
        Frames(2);
        var d = GameInput.Drag.instance;
        Frames(3);
        Assert.Equal(0.5f, d.slideRatio.X, 5);
        // 30 pixels right of where the touch was first seen adds 30/300 = 0.1.
        MoveTo(300, 600);
        Assert.Equal(0.6f, d.slideRatio.X, 4);
        Release();
        Press(100);
        Assert.Equal(0.6f, d.slideRatio.X, 4);   // a new touch continues from where the last left off
    }

    [Fact]
    public void ALaterComponentBecomesTheInstanceWithoutDestroyingTheFirst()
    {
        var first = GameInput.Drag.instance;
        var second = new SceneObject("drag").AddComponent<GameInput.Drag>();
        // The newcomer takes over as soon as it is added, and the first one must still be alive a
        // frame later.
        Assert.Same(second, GameInput.Drag.instance);
        Frames(1);
        Assert.True(first.IsAlive);
    }

    [Fact]
    public void ATouchWithoutMovingLeavesTheRatio()
    {
        var d = Drag(0.3f);
        Press(200);
        Frames(5);
        Release();
        Frames(2);
        Assert.Equal(0.3f, d.slideRatio.X, 6);
        Assert.Equal(0.5f, d.slideRatio.Y, 6);
    }

    [Fact]
    public void HalfAScreenAtTheDefaultFactorMovesTheRatioByPointNine()
    {
        var d = Drag(0.05f);
        Press(100);
        // 270 pixels are half the width: 270/540 * 1.8 = 0.9, added to 0.05.
        MoveTo(370);
        Assert.Equal(0.95f, d.slideRatio.X, 5);
        Assert.Equal(0.9f, d.deltaRatio.X, 5);
        Release();
        // The next touch continues from there instead of jumping to the finger.
        Press(500);
        Assert.Equal(0.95f, d.slideRatio.X, 5);
        // 30 pixels to the left take off 30/300 = 0.1.
        MoveTo(470);
        Assert.Equal(0.85f, d.slideRatio.X, 5);
    }

    [Fact]
    public void PastTheEdgeTheAnchorMovesWithTheFingerSoATurnActsAtOnce()
    {
        var d = Drag(0.5f);
        Press(100);
        MoveTo(250);                 // 150 px: exactly at the edge
        Assert.Equal(1f, d.slideRatio.X, 5);
        MoveTo(385);                 // a quarter screen further
        Assert.Equal(1f, d.slideRatio.X, 5);
        MoveTo(375);                 // 10 px back
        // If the anchor had stayed at 100, this point would be 275 pixels away, giving 0.5 +
        // 275/300, still held at 1, and the turn would have no effect yet.
        Assert.Equal(1f - 10f / 300f, d.slideRatio.X, 5);
    }

    [Fact]
    public void VerticalTravelIsMeasuredInScreenWidthsAndUpRaisesTheRatio()
    {
        var d = Drag();
        Press(270, 600);
        // Pointer Y grows downwards, so going from 600 to 465 is a move up. It adds 135/540 * 1.8
        // = 0.45 to 0.5; dividing by the height instead would add only about 0.25.
        MoveTo(270, 465);            // 135 px up = a quarter of the width
        Assert.Equal(0.95f, d.slideRatio.Y, 5);
        Assert.Equal(0.5f, d.slideRatio.X, 5);
    }

    [Fact]
    public void AHeldPointerBeatsTheAxesAndAnAxisBeatsTheShoulder()
    {
        var d = Drag(0.5f);
        Press(270);
        input.Horizontal = 1f;
        input.Shoulder = 1f;
        Frames(4);
        Assert.Equal(0.5f, d.slideRatio.X, 6);
        Assert.Equal(0f, d.axisH);   // not even read while the pointer is held
        // Cleared before the release, because Release runs a frame in which the pointer no longer
        // blocks the axes and they would shift the ratio.
        input.Horizontal = input.Shoulder = 0f;
        Release();
        input.Shoulder = 1f;

        input.Horizontal = -1f;
        Frames(2);
        Assert.True(d.holdingAxisH);
        Assert.False(d.holdingShoulder);
        // Without a pointer the ratio moves by 2 per second, so two frames to the left take off 2
        // * 2 * Dt, though the shoulder pushes right.
        Assert.Equal(0.5f - 2 * 2f * Dt, d.slideRatio.X, 5);

        input.Horizontal = 0f;
        Frames(1);
        Assert.True(d.holdingShoulder);
        // With the axis at rest the shoulder gets its turn and adds one frame's step of 2 * Dt.
        Assert.Equal(0.5f - 2 * 2f * Dt + 2f * Dt, d.slideRatio.X, 5);
    }

    [Fact]
    public void HoldingRightFromZeroReachesTheEdgeInHalfASecondAndStops()
    {
        var d = Drag(0f);
        input.Horizontal = 0.2f;     // any push right aims at 1
        // After seven frames the ratio is still short of the edge; the eighth brings it to exactly
        // 1, where it stays.
        Frames(7);
        Assert.Equal(7 * 2f * Dt, d.slideRatio.X, 5);
        Frames(1);
        Assert.Equal(1f, d.slideRatio.X);
        Frames(3);
        Assert.Equal(1f, d.slideRatio.X);
        // The anchor follows the ratio while the axes steer.
        Assert.Equal(d.slideRatio, d.startRatio);
    }

    [Fact]
    public void TheVerticalAxisMovesTheVerticalRatio()
    {
        var d = Drag();
        input.Vertical = -1f;
        Frames(2);
        Assert.Equal(0.5f - 2 * 2f * Dt, d.slideRatio.Y, 5);
        Assert.Equal(0.5f, d.slideRatio.X, 6);
    }

    /// <summary>
    /// The range is (min, max) and the mapping is linear: ratio 0.25 on -2 to 2 gives -2 + 0.25 * 4
    /// = -1.
    /// </summary>
    [Theory]
    [InlineData(0f, -2f)]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, 2f)]
    [InlineData(0.25f, -1f)]
    public void GetXMapsTheRatioOntoARange(float ratio, float expected)
    {
        Drag(ratio);
        Assert.Equal(expected, GameInput.Drag.GetX(new Vector2(-2f, 2f)), 5);
    }

    [Fact]
    public void ResetRatioCentresBothTheRatioAndTheAnchor()
    {
        var d = Drag(0.9f);
        // The anchor gets values different from the ratio, so a reset that touched only one of
        // them would be caught.
        d.startRatio = new Vector2(0.1f, 0.2f);
        GameInput.Drag.ResetRatio();
        Assert.Equal(new Vector2(0.5f, 0.5f), d.slideRatio);
        Assert.Equal(new Vector2(0.5f, 0.5f), d.startRatio);
        GameInput.Drag.SetMoveFactor(3f);
        Assert.Equal(3f, d.moveFactor);
        Assert.Equal(0.5f, GameInput.Drag.GetY(new Vector2(0f, 1f)), 6);
    }
}
