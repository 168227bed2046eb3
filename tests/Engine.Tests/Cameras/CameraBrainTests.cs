/*
 * Tests how a CameraBrain picks among virtual cameras and moves the real camera between them. The
 * constructor builds a live "play" view and a higher-ranked "ending" view that starts inactive;
 * tests switch objects on and off, step frames, and compare the main camera with the virtual
 * cameras' states. Frame counts matter throughout: the frame that notices a switch still shows the
 * old view, so a blend of n frames arrives on frame n + 1.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using static Engine.Tests.Cameras.CameraRig;

namespace Engine.Tests.Cameras;

public class CameraBrainTests : EngineTest
{
    readonly Camera main;
    readonly CameraBrain brain;
    readonly VirtualCamera play;
    readonly VirtualCamera ending;

    public CameraBrainTests()
    {
        main = MainCamera();
        brain = main.GetComponent<CameraBrain>()!;
        play = Virtual("play", new Vector3(0, 10, -10), new Vector3(45, 0, 0), priority: 10, fov: 50);
        ending = Virtual("ending", new Vector3(20, 5, 0), new Vector3(10, -90, 0), priority: 20, fov: 70);
        // With priority 20 it would win at once, so it stays off until a test wants the takeover.
        ending.Owner.SetActive(false);
    }

    [Fact]
    public void HigherPriorityTakesOverThroughAnEasedBlendAndHandsBack()
    {
        Frames(2);
        AssertClose(play.State.Position, main.Transform.Position);
        Assert.Equal(50f, main.fieldOfView, 3);

        ending.Owner.SetActive(true);
        Frames(1);   // the switch frame still shows the old view: no jump
        AssertClose(play.State.Position, main.Transform.Position);
        Assert.True(brain.IsBlending);
        Assert.Same(ending, brain.ActiveVirtualCamera);

        Frames(15);  // a quarter in: ease-in-out lags a linear blend
        var quarter = Vector3.Distance(play.State.Position, main.Transform.Position) / Vector3.Distance(play.State.Position, ending.State.Position);
        // 15 of the 60 blend frames is a quarter of the time. A linear blend would stand at 0.25,
        // whereas a smoothstep curve, for example, stands at 0.156.
        Assert.InRange(quarter, 0.1f, 0.2f);

        Frames(15);  // halfway the curve is at exactly half
        var half = CameraState.Lerp(play.State, ending.State, 0.5f);
        AssertClose(half.Position, main.Transform.Position);
        AssertClose(half.Rotation, main.Transform.Rotation);
        Assert.Equal(60f, main.fieldOfView, 2);

        Frames(30);  // one second after the switch frame
        AssertClose(ending.State.Position, main.Transform.Position);
        AssertClose(ending.State.Rotation, main.Transform.Rotation);
        Assert.Equal(70f, main.fieldOfView, 3);
        Assert.False(brain.IsBlending);

        ending.Owner.SetActive(false);
        // One switch frame plus 30 blend frames lands on the exact midpoint of the way back.
        Frames(31);
        AssertClose(CameraState.Lerp(ending.State, play.State, 0.5f).Position, main.Transform.Position);
        Frames(30);
        AssertClose(play.State.Position, main.Transform.Position);
        Assert.Same(play, brain.ActiveVirtualCamera);
        Assert.False(brain.IsBlending);
    }

    /// <summary>
    /// Frames to arrive are seconds × 60 plus the switch frame: 0.5 s gives 31 and 2 s gives 121. A
    /// cut ignores its 0.5 s and a zero time has nothing to blend, so both arrive on the switch
    /// frame itself.
    /// </summary>
    [Theory]
    [InlineData(BlendStyle.Cut, 0.5f, 1)]
    [InlineData(BlendStyle.EaseInOut, 0f, 1)]
    [InlineData(BlendStyle.Linear, 0.5f, 31)]
    [InlineData(BlendStyle.EaseInOut, 2f, 121)]
    public void BlendTimeAndStyleAreSettable(BlendStyle style, float seconds, int framesToArrive)
    {
        brain.defaultBlendStyle = style;
        brain.defaultBlendTime = seconds;
        Frames(1);
        ending.Owner.SetActive(true);
        Frames(framesToArrive - 1);
        // One frame before the end the view must still be short of the target. Rows that arrive in
        // a single frame have no earlier frame to check.
        Assert.True(framesToArrive == 1 || Vector3.Distance(ending.State.Position, main.Transform.Position) > 1e-3f);
        Frames(1);
        AssertClose(ending.State.Position, main.Transform.Position);
    }

    [Fact]
    public void AnInterruptedBlendContinuesFromTheViewReached()
    {
        Frames(1);
        ending.Owner.SetActive(true);
        Frames(30);
        var reached = main.Transform.Position;
        var third = Virtual("third", new Vector3(-30, 0, 0), Vector3.Zero, priority: 30);
        Frames(1);
        // The tolerance of 0.5 allows a little drift but no jump: about halfway through, both the
        // play and the ending positions are over 10 units from the view reached.
        AssertClose(reached, main.Transform.Position, 0.5f);
        Frames(60);
        AssertClose(third.State.Position, main.Transform.Position);
    }

    [Fact]
    public void EqualPriorityGoesToTheCameraActivatedLast()
    {
        var second = Virtual("second", new Vector3(7, 7, 7), Vector3.Zero, priority: 10);
        Frames(1);
        Assert.Same(second, brain.ActiveVirtualCamera);
        // Off and on again with no frame between is enough to make it the latest activated, which
        // breaks the tie at priority 10.
        play.Enabled = false;
        play.Enabled = true;
        Frames(1);
        Assert.Same(play, brain.ActiveVirtualCamera);
    }

    [Fact]
    public void WithoutLiveVirtualCamerasTheCameraIsLeftAlone()
    {
        play.Owner.SetActive(false);
        main.Transform.Position = new Vector3(1, 2, 3);
        main.fieldOfView = 33;
        Frames(3);
        // Compared exactly, since the brain must not write to the camera at all, not even a value
        // close to the old one.
        Assert.Equal(new Vector3(1, 2, 3), main.Transform.Position);
        Assert.Equal(33f, main.fieldOfView);
        Assert.Null(brain.ActiveVirtualCamera);
    }

    [Fact]
    public void AfterAGapWithoutCamerasTheBlendStartsWhereTheCameraWasLeft()
    {
        Frames(1);
        play.Owner.SetActive(false);
        // This frame lets the brain see that no camera is live. The pose set by hand afterwards
        // then becomes the start of the next blend.
        Frames(1);
        main.Transform.Position = new Vector3(-5, 1, 1);
        main.fieldOfView = 20;
        play.Owner.SetActive(true);
        Frames(1);
        AssertClose(new Vector3(-5, 1, 1), main.Transform.Position);
        Assert.Equal(20f, main.fieldOfView, 3);
        Frames(60);
        AssertClose(play.State.Position, main.Transform.Position);
    }

    [Fact]
    public void AMainCameraWithoutABrainGetsOne()
    {
        SceneObject.DestroyImmediate(brain);
        // The new camera is tagged before the old one is destroyed, so one tagged camera exists
        // throughout. A single frame must both add the brain and show the play view, without a
        // blend.
        var bare = new SceneObject("bare") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        SceneObject.DestroyImmediate(main.Owner);
        Frames(1);
        Assert.NotNull(bare.GetComponent<CameraBrain>());
        AssertClose(play.State.Position, bare.Transform.Position);
    }
}
