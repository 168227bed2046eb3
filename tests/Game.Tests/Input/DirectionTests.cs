/*
 * Tests the steering direction, which is read through static members and comes either from a
 * virtual joystick or from the input axes. The scripted input stands in for the player, and a
 * frame has to run before a change to the pointer or the axes is checked. The component uses a
 * joystick on its own object and falls back to the axes when there is none, when it is not
 * deflected or when the component is disabled. The last test covers which component is in charge
 * when several exist.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Ui;
using Game.Input;

namespace Game.Tests.Input;

public class DirectionTests : GameTest
{
    readonly ScriptedInput input = new(new Vector2(540, 960));

    public DirectionTests() => PlayerInput.Source = input;

    [Fact]
    public void WithoutAStickTheAxesAreRead()
    {
        new SceneObject("dir").AddComponent<GameInput.Direction>();
        input.Horizontal = -0.5f;
        input.Vertical = 1f;
        Frames(1);
        Assert.False(GameInput.Direction.hasVirtualJoystick);
        Assert.Equal(-0.5f, GameInput.Direction.x);
        Assert.Equal(1f, GameInput.Direction.y);
        Assert.Equal(-0.5f, GameInput.Direction._horizontal);
    }

    [Fact]
    public void ADeflectedStickWinsAndAStillOneFallsBackToTheAxes()
    {
        // The stick covers the whole screen: 540x960 pixels are 1080x1920 canvas units.
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        var so = new SceneObject("stick", canvas.Transform);
        var rt = so.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        var stick = so.AddComponent<VirtualJoystick>();
        stick.deadZone = 0f;
        // The joystick is already on the object when Direction is added, and it must be found at
        // once: the two checks below run before any frame.
        var dir = so.AddComponent<GameInput.Direction>();
        Assert.Same(stick, dir.joystick);
        Assert.True(GameInput.Direction.hasVirtualJoystick);

        input.Horizontal = 0.25f;
        Frames(1);
        Assert.Equal(0.25f, GameInput.Direction.x);

        // The press needs a frame of its own at the centre, because the deflection is measured
        // from where the touch began.
        input.Pointer = new Vector2(270, 480);
        input.PointerHeld = true;
        Frames(1);
        // At half scale 60 pixels are 120 units, so the deflection is 120/120 = 1 and replaces the
        // axis value 0.25.
        input.Pointer = new Vector2(270 + 60, 480); // the full radius (120 units) to the right
        Frames(1);
        Assert.Equal(1f, GameInput.Direction.x, 4);
        Assert.Equal(0f, GameInput.Direction.y, 4); // the stick is not deflected vertically: the axis reads 0 too

        // The pointer is still held and no frame follows, so disabling alone must release the
        // joystick and bring back the axis value 0.25.
        dir.Enabled = false;
        Assert.False(GameInput.Direction.hasVirtualJoystick);
        Assert.Equal(0.25f, GameInput.Direction.x);
    }

    [Fact]
    public void TheNewestComponentWinsAndDestroysTheOlder()
    {
        var first = new SceneObject("a").AddComponent<GameInput.Direction>();
        var second = new SceneObject("b").AddComponent<GameInput.Direction>();
        // The older component is gone only after a frame, so its IsAlive is checked after this.
        Frames(1);
        Assert.False(first.IsAlive);
        Assert.Same(second, GameInput.Direction.instance);

        // The older one going away (it is destroyed after the newer one took over) leaves the newer one's stick in use.
        var withStick = new SceneObject("c");
        withStick.AddComponent<VirtualJoystick>();
        withStick.AddComponent<GameInput.Direction>();
        Assert.True(GameInput.Direction.hasVirtualJoystick);
        Frames(1);
        Assert.False(second.IsAlive);
        // Repeated after the frame because the removal of the old component, which had no
        // joystick, must not clear the flag set by the new one.
        Assert.True(GameInput.Direction.hasVirtualJoystick);
    }
}
