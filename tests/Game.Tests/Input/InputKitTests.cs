/*
 * Checks how raw input becomes game input: axis presses into single swipes, a press kept for a
 * short window, stick movement along the ground, and whether the touch cursor is wanted. A
 * ScriptedInput takes the place of the real source, tests change its axes or pointer, and Frames
 * lets the behaviours read them at 1/16 s a frame. Order matters, since a change of input is
 * noticed only once a frame has run.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Logging;
using Engine.Scenes;
using Engine.Timing;
using Engine.Ui;
using Game.Input;

namespace Game.Tests.Input;

public class InputKitTests : GameTest
{
    readonly ScriptedInput input = new(new Vector2(540, 960));

    public InputKitTests() => PlayerInput.Source = input;

    /// <summary>Collects what a swipe sends, bound the way a scene binds it.</summary>
    public sealed class DeltaSink : Behaviour
    {
        public readonly List<Vector2> got = new();
        public void Take(Vector2 v) => got.Add(v);
    }

    (SwipeWrapper, DeltaSink) Swipe()
    {
        var so = new SceneObject("swipe");
        var sink = so.AddComponent<DeltaSink>();
        var swipe = so.AddComponent<SwipeWrapper>();
        swipe.OnDelta = new SceneEvent();
        // The binding names its method, as one stored in a scene does; nameof keeps it right if
        // Take is renamed.
        swipe.OnDelta.AddBinding(sink, nameof(DeltaSink.Take));
        return (swipe, sink);
    }

    [Fact]
    public void EachPressOfTheAxesSendsOneDirectionFromItsFirstFrame()
    {
        var (swipe, sink) = Swipe();
        input.Horizontal = 1f;
        Frames(16); // held for a second
        Assert.Equal(new[] { new Vector2(1, 0) }, sink.got);
        Assert.True(swipe.axisInputing);

        input.Horizontal = 0f;
        // A frame with both axes at rest ends the press; without it the next direction would count
        // as the same press and send nothing.
        Frames(1);
        Assert.False(swipe.axisInputing);
        input.Vertical = 1f;
        Frames(3);
        input.Vertical = 0f;
        Frames(1);
        input.Horizontal = -1f;
        input.Vertical = 1f;
        Frames(2);
        Assert.Equal(3, sink.got.Count);
        Assert.Equal(new Vector2(0, 1), sink.got[1]);
        // Both axes together give (-1, 1), which is sent at length 1, so each part is the square
        // root of 0.5, about 0.707, and a diagonal is no stronger than a straight swipe.
        Assert.Equal(1f, sink.got[2].Length(), 5);
        Assert.Equal(-MathF.Sqrt(0.5f), sink.got[2].X, 5);
    }

    [Fact]
    public void ADisabledSwipeFollowsPressesButSendsNothingAndADestroyedTargetIsSkipped()
    {
        var (swipe, sink) = Swipe();
        swipe.Enabled = false;
        input.Horizontal = 1f;
        Frames(1);
        Assert.Empty(sink.got);
        Assert.False(swipe.axisInputing); // a disabled behaviour is not updated at all

        // The axis is still held, so the enabled swipe takes it as a new press. Its bound target
        // is gone by then, yet it must keep its own state right without throwing.
        swipe.Enabled = true;
        SceneObject.DestroyImmediate(sink);
        Frames(2);
        Assert.True(swipe.axisInputing);
        Assert.Equal(new Vector2(1, 0), swipe.swipeVector);
    }

    [Fact]
    public void TwoBufferStartsApartKeepTheBufferUntilTheWindowAfterTheSecondOnRealTime()
    {
        var buffer = new SceneObject("jump").AddComponent<InputBuffer>();
        Time.TimeScale = 0.25f; // real time: a slowed game keeps the same window
        buffer.StartBuffer();
        Frames(6);          // 0.375 s
        Assert.True(buffer.hasBuffer);
        buffer.StartBuffer();
        // The first start alone would have run out 8 frames after it, two frames into this wait;
        // the buffer still standing shows that the second start began the window anew. On scaled
        // time, 0.5 s would take 32 frames.
        Frames(7);          // 0.4375 s after the second start
        Assert.True(buffer.hasBuffer);
        Frames(1);          // 0.5 s after it
        Assert.False(buffer.hasBuffer);
        Assert.True(buffer.bufferTween.isNotTweening);

        buffer.StartBuffer();
        // Clears the flag and stops the timer at once, with no frame in between.
        buffer.ResetBuffer();
        Assert.False(buffer.hasBuffer);
        Assert.True(buffer.bufferTween.isNotTweening);
    }

    /// <summary>
    /// The columns are the camera's forward direction before normalising (fx, fy, fz), the stick
    /// (h, v) and the expected step (ex, ey, ez). The height part ey is 0 in all four rows, since
    /// movement stays on the ground.
    /// </summary>
    [Theory]
    // A camera looking down at 45° along +z: up on the stick is +z, right is +x.
    [InlineData(0f, -1f, 1f, 1f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, -1f, 1f, 0f, 1f, 0f, 0f, 1f)]
    // Straight down the road's side, looking along +x: right on the stick is -z.
    [InlineData(1f, -1f, 0f, 1f, 0f, 0f, 0f, -1f)]
    // A level camera: right has no ground direction, up still moves forward.
    [InlineData(0f, 0f, 1f, 1f, 1f, 0f, 0f, 1f)]
    public void TheStickMovesAlongTheCamerasGround(float fx, float fy, float fz, float h, float v, float ex, float ey, float ez)
    {
        var step = JoystickInput.GroundStep(Vector3.Normalize(new Vector3(fx, fy, fz)), h, v);
        Assert.Equal(ex, step.X, 4);
        Assert.Equal(ey, step.Y, 4);
        Assert.Equal(ez, step.Z, 4);
    }

    [Fact]
    public void AStickDrivesTheTargetAtItsSpeedAndAMissingPieceWarnsOnce()
    {
        // The drive is given no camera; it finds this one as the main camera, so the tag is
        // needed.
        var cam = new SceneObject("cam") { Tag = Engine.Cameras.Camera.MainCameraTag };
        cam.AddComponent<Engine.Cameras.Camera>();
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f); // looking down along +z
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        var stickObject = new SceneObject("stick", canvas.Transform);
        var rt = stickObject.AddComponent<RectTransform>();
        // Anchors at opposite corners with no extra size stretch the stick over the whole canvas,
        // so a press at the screen's centre lands on it.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        var stick = stickObject.AddComponent<VirtualJoystick>();
        stick.deadZone = 0f;
        var figure = new SceneObject("figure");
        var drive = stickObject.AddComponent<JoystickInput>();
        drive.target = figure.Transform;
        drive.moveSpeed = 2f;
        Frames(1);
        Assert.Same(stick, drive.joystick);
        Assert.Same(cam.Transform, drive.mainCameraTF);

        input.Pointer = new Vector2(270, 480);
        input.PointerHeld = true;
        // This frame registers the press and fixes the point the stick is measured from; moving
        // the pointer before it would leave no deflection.
        Frames(1);
        input.Pointer = new Vector2(270 + 60, 480); // full right
        // 16 frames are one second, so speed 2 gives about 2 units along x. The camera's tilt must
        // not turn any of it into z.
        Frames(16);
        Assert.Equal(2f, figure.Transform.Position.X, 1);
        Assert.Equal(0f, figure.Transform.Position.Z, 3);

        var warnings = new List<string>();
        Log.Sink = (level, m) => { if (level == LogLevel.Warning) warnings.Add(m); };
        var lonely = new SceneObject("lonely").AddComponent<JoystickInput>();
        lonely.target = figure.Transform;
        // Three frames without a joystick must give one warning, not three.
        Frames(3);
        Assert.Single(warnings, w => w.Contains("'lonely'") && w.Contains("joystick"));
    }
}

public class TouchCursorTests : GameTest
{
    [Theory]
    // forced, setting (null: absent), default → shown
    [InlineData(false, null, false, false)]
    [InlineData(false, null, true, true)]
    [InlineData(false, 0, true, false)]
    [InlineData(false, 1, false, true)]
    [InlineData(true, 0, false, true)]
    public void TheSwitchWinsThenTheSettingThenTheDefault(bool forced, int? setting, bool byDefault, bool shown)
    {
        // Drops stored settings, so the null rows really run without the key.
        Engine.Settings.Prefs.Use(null);
        // An absent setting differs from 0: with the default true, absence shows the cursor and 0
        // hides it.
        if (setting is { } v) Engine.Settings.Prefs.SetInt(TouchCursor.SettingKey, v);
        Assert.Equal(shown, TouchCursor.Wanted(forced, byDefault));
    }
}
