/*
 * Drives the game's camera manager through its two jobs: blending a near and a far camera by
 * mixLerp, and leaning both lenses after the player's drag. Each test builds a rig, starts a blend
 * with TweenMixCam or the static SetMixCam, or sets the drag ratio, then runs frames of 1/16 s and
 * reads the weights or lens shifts. Blend tests switch the lens shift off so that only the mix is
 * at work. The last two tests cover the static instance that SetMixCam relies on.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Logging;
using Game.Camera;
using Game.Input;
using GameCameraManager = Game.Camera.CameraManager;

namespace Game.Tests.Camera;

public class CameraManagerTests : GameTest
{
    sealed class Rig
    {
        public required GameCameraManager Manager;
        public required MixingCamera Mix;
        public required VirtualCamera Cam1, Cam2;
    }

    /// <summary>
    /// The near camera is made first, so it is child 0 of the mixer and the far one child 1; the
    /// weight checks depend on that order. The fields are filled before any frame runs, and mixLerp
    /// is the blend's starting value.
    /// </summary>
    static Rig MakeRig(float mixLerp = 0f)
    {
        var root = new SceneObject("rig");
        var mix = new SceneObject("mix", root.Transform).AddComponent<MixingCamera>();
        var cam1 = new SceneObject("near", mix.Transform).AddComponent<VirtualCamera>();
        var cam2 = new SceneObject("far", mix.Transform).AddComponent<VirtualCamera>();
        var m = root.AddComponent<GameCameraManager>();
        m.mixCam = mix;
        m.cam1 = cam1;
        m.cam2 = cam2;
        m.lensShiftRange = new Vector2(-0.1f, 0.1f);
        m.mixLerp = mixLerp;
        return new Rig { Manager = m, Mix = mix, Cam1 = cam1, Cam2 = cam2 };
    }

    /// <summary>
    /// Only the horizontal ratio matters to these tests: 1 leads to the upper end of lensShiftRange
    /// and 0 to the lower.
    /// </summary>
    static void Drag(float x) => GameInput.Drag.instance.slideRatio = new Vector2(x, 0.5f);

    /// <summary>
    /// Targets outside 0 to 1 are cut to the nearer end: 1.7 ends at 1 and -0.3 at 0. The weights
    /// then add up to 1, with mixLerp on the far camera.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.7f, 1f)]
    [InlineData(0.5f, -0.3f, 0f)]
    [InlineData(0.2f, 0.6f, 0.6f)]
    public void ABlendEndsAtItsTargetLimitedToTheUnitRange(float from, float target, float end)
    {
        var r = MakeRig(from);
        r.Manager.enableLensShift = false;
        r.Manager.TweenMixCam(target);
        // One second covers the longest case, a 0.2 s wait followed by a 0.2 s blend.
        Frames(16);
        Assert.Equal(end, r.Manager.mixLerp, 5);
        Assert.Equal(1f - end, r.Mix.GetWeight(0), 5);
        Assert.Equal(end, r.Mix.GetWeight(1), 5);
    }

    /// <summary>
    /// Going down from 0.5 to 0.2 is delayed by 0.2 s; going up, or staying at the same value,
    /// starts at once.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.2f, true)]
    [InlineData(0.5f, 0.8f, false)]
    [InlineData(0.5f, 0.5f, false)]
    public void OnlyALoweringBlendWaits(float from, float target, bool waits)
    {
        var r = MakeRig(from);
        r.Manager.enableLensShift = false;
        var seen = new List<float>();
        r.Manager.TweenMixCam(target);
        var tween = r.Manager.mixCamTween.tween!;
        Assert.Equal(0.2f, tween.Time);
        Assert.Equal(waits ? 0.2f : 0f, tween.Delay);
        Frames(3);   // 0.1875 s: still inside the default 0.2 s wait
        if (waits) Assert.Equal(from, r.Manager.mixLerp);
        else if (target != from) Assert.NotEqual(from, r.Manager.mixLerp);
        // Eight frames in all make 0.5 s, past the 0.4 s that a delayed blend takes.
        Frames(5);
        Assert.Equal(target, r.Manager.mixLerp, 5);
    }

    [Fact]
    public void ANewTargetContinuesFromTheValueReachedAndDropsAPendingDecrease()
    {
        var r = MakeRig(0f);
        r.Manager.enableLensShift = false;
        // A one-second blend leaves it part-way after four frames (0.25 s), which gives the next
        // call a value to continue from.
        r.Manager.lerpTime = 1f;
        r.Manager.TweenMixCam(1f);
        Frames(4);
        var reached = r.Manager.mixLerp;
        Assert.InRange(reached, 0.1f, 0.9f);
        var first = r.Manager.mixCamTween;

        r.Manager.TweenMixCam(0f);   // lower: waits 0.2 s from where the first blend stood
        Assert.False(first.isTweening);
        // 0.125 s is within the 0.2 s wait, so the value must stand still although the first blend
        // is already cancelled.
        Frames(2);
        Assert.Equal(reached, r.Manager.mixLerp, 5);

        r.Manager.TweenMixCam(1f);   // arrives during the wait: the decrease never happens
        // Tracks the minimum over 1.25 s; a decrease that survived the new call would pull it
        // below the reached value.
        var lowest = reached;
        for (var i = 0; i < 20; i++)
        {
            Frames(1);
            lowest = MathF.Min(lowest, r.Manager.mixLerp);
        }
        Assert.Equal(reached, lowest, 5);
        Assert.Equal(1f, r.Manager.mixLerp, 5);
    }

    [Fact]
    public void LensShiftLeansAfterTheDragAndKeepsBothCamerasTogetherWithNoVerticalShift()
    {
        var r = MakeRig();
        // The two cameras start with different shifts, so equality after one frame shows that both
        // are written from one value and Y is cleared.
        r.Cam1.lens.lensShift = new Vector2(0f, 0.3f);
        r.Cam2.lens.lensShift = new Vector2(0.05f, -0.2f);
        Drag(1f);
        Frames(1);
        Assert.Equal(0f, r.Cam1.lens.lensShift.Y);
        Assert.Equal(r.Cam1.lens.lensShift, r.Cam2.lens.lensShift);
        var last = 0f;
        for (var i = 0; i < 160; i++)
        {
            Frames(1);
            var x = r.Cam1.lens.lensShift.X;
            // The shift may only rise and may not overshoot 0.1, the upper end of the range.
            Assert.True(x >= last && x <= 0.1f, $"frame {i}: {x} after {last}");
            last = x;
        }
        Assert.Equal(0.1f, last, 3);

        Drag(0f);
        Frames(160);
        Assert.Equal(-0.1f, r.Cam1.lens.lensShift.X, 3);
        Assert.Equal(r.Cam1.lens.lensShift, r.Cam2.lens.lensShift);
    }

    [Fact]
    public void WithLensShiftOffNeitherCameraIsTouched()
    {
        var r = MakeRig();
        r.Manager.enableLensShift = false;
        r.Cam1.lens.lensShift = new Vector2(0.02f, 0.3f);
        r.Cam2.lens.lensShift = new Vector2(0.05f, -0.2f);
        Drag(1f);
        Frames(30);
        Assert.Equal(new Vector2(0.02f, 0.3f), r.Cam1.lens.lensShift);
        Assert.Equal(new Vector2(0.05f, -0.2f), r.Cam2.lens.lensShift);
    }

    [Fact]
    public void TheNewestManagerWinsAndOnlyTheOlderComponentGoes()
    {
        // Both managers are alive at once here; the older one loses its component, while its scene
        // object stays.
        var first = MakeRig();
        Frames(1);
        Assert.Same(first.Manager, GameCameraManager.instance);
        var second = MakeRig();
        Frames(1);
        Assert.Same(second.Manager, GameCameraManager.instance);
        Assert.False(first.Manager.IsAlive);
        Assert.True(first.Manager.Owner.IsAlive);

        // The static call must reach the second manager only; a rising blend has no wait, so 0.5 s
        // is enough to finish it.
        GameCameraManager.SetMixCam(1f);
        Frames(8);
        Assert.Equal(1f, second.Manager.mixLerp);
        Assert.Equal(0f, first.Manager.mixLerp);
    }

    [Fact]
    public void SetMixCamWithoutAManagerChangesNothingAndSaysSo()
    {
        // No rig is built, so there is no manager to receive the call; the result is a single
        // warning and no exception.
        using var log = new LogCapture();
        GameCameraManager.SetMixCam(1f);
        Frames(2);
        Assert.Single(log.Warnings);
        Assert.Empty(log.Errors);
    }
}
