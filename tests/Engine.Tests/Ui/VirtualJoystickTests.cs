using System.Numerics;
using Engine.Core;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class VirtualJoystickTests : UiTest
{
    // At 540x960 one canvas unit is half a pixel: the default radius of 120 units is 60 px.
    VirtualJoystick MakeStick(out Canvas canvas)
    {
        canvas = MakeCanvas();
        var rt = Rect("stick", canvas.Transform, Vector2.Zero, new Vector2(1f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        return rt.AddComponent<VirtualJoystick>();
    }

    void Press(Vector2 at) { Input.Pointer = at; Input.PointerHeld = true; Frames(1); }
    void Move(Vector2 at) { Input.Pointer = at; Frames(1); }
    void Release() { Input.PointerHeld = false; Frames(1); }

    [Theory]
    [InlineData(60f, 0f, 1f, 0f)]      // full radius right
    [InlineData(-30f, 0f, -0.5f, 0f)]  // half left (dead zone 0)
    [InlineData(0f, -60f, 0f, 1f)]     // up on screen is positive
    [InlineData(0f, 200f, 0f, -1f)]    // past the radius reads as full
    public void TheKnobOffsetOverTheRadiusIsTheValue(float dx, float dy, float h, float v)
    {
        var stick = MakeStick(out _);
        stick.deadZone = 0f;
        var start = new Vector2(200, 800);
        Press(start);
        Assert.True(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Value);
        Move(start + new Vector2(dx, dy));
        Assert.Equal(h, stick.Horizontal, 4);
        Assert.Equal(v, stick.Vertical, 4);
    }

    [Fact]
    public void TheDeadZoneReadsZeroAndTheValueStartsFromZeroBeyondIt()
    {
        var stick = MakeStick(out _);
        stick.deadZone = 0.2f;
        Press(new Vector2(200, 800));
        Move(new Vector2(210, 800));     // 10 px of 60: 0.167, inside
        Assert.Equal(0f, stick.Horizontal);
        Move(new Vector2(236, 800));     // 0.6 of the radius → (0.6 − 0.2) / 0.8
        Assert.Equal(0.5f, stick.Horizontal, 4);
    }

    [Fact]
    public void TheBaseSitsUnderTheTouchAndTrailsAFingerPastTheRadius()
    {
        var stick = MakeStick(out _);
        stick.deadZone = 0f;
        Press(new Vector2(200, 800));
        var basePos = stick.BasePosition;
        Move(new Vector2(300, 800));     // 100 px: 40 past the radius
        Assert.Equal(1f, stick.Horizontal, 4);
        Near(basePos + new Vector2(80, 0), stick.BasePosition);   // 40 px = 80 units
        Near(stick.BasePosition + new Vector2(120, 0), stick.KnobPosition);
        Move(new Vector2(270, 800));     // back 30 px from the dragged base's edge
        Assert.Equal(0.5f, stick.Horizontal, 2);

        stick.followTouch = false;
        Release();
        Press(new Vector2(200, 800));
        basePos = stick.BasePosition;
        Move(new Vector2(400, 800));
        Near(basePos, stick.BasePosition);
    }

    [Fact]
    public void ReleasePressesOutsideAndWidgetsAboveGiveNothing()
    {
        var stick = MakeStick(out var canvas);
        Press(new Vector2(200, 800));
        Move(new Vector2(260, 800));
        Release();
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Value);
        Assert.Equal(stick.RectTransform.Rect.Center, stick.BasePosition);

        Press(new Vector2(200, 200));    // upper half: outside the stick's rect
        Move(new Vector2(260, 200));
        Assert.False(stick.IsHeld);
        Release();

        // A button drawn over the stick takes the press.
        Box("pause", canvas.Transform, new Vector2(0, -600), new Vector2(200, 200));
        Press(new Vector2(270, 780));
        Move(new Vector2(330, 780));
        Assert.False(stick.IsHeld);
        Assert.Equal(0f, stick.Horizontal);
    }

    [Fact]
    public void DisablingTheStickLetsGoOfIt()
    {
        var stick = MakeStick(out _);
        Press(new Vector2(200, 800));
        Move(new Vector2(260, 800));
        Assert.Equal(1f, stick.Horizontal, 4);
        stick.Enabled = false;
        Assert.Equal(0f, stick.Horizontal);
        stick.Enabled = true;
        Frames(1);
        Assert.False(stick.IsHeld); // the held press began before: it does not come back
        Assert.False(stick.Visible && !stick.showWhenIdle);
    }
}
