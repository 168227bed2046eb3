/*
 * Checks two tweens that write a value into another component: VolumeTween drives the weight of a
 * post-processing volume, and DeformerTween drives one setting of a mesh deformer. A test builds
 * the object, lets it start, then dispatches a game event by hand or relies on playOnStart, and
 * compares the value after a counted number of frames. A default frame is 1/16 s, so a 0.5 s tween
 * takes 8 frames, and linear easing turns the frame count into a plain fraction.
 */
using System.Numerics;
using Engine.Core;
using Engine.Deformation;
using Engine.Logging;
using Engine.PostProcessing;
using Engine.Rendering;
using Engine.Tweening;
using Game.Core;
using Game.Effects;

namespace Game.Tests.Effects;

public class EventTweenTests : GameTest
{
    [Fact]
    public void ALostCabinFlashesTheVolumeInAndFadesItOut()
    {
        var so = new SceneObject("look hit");
        var v = so.AddComponent<PostProcessVolume>();
        v.weight = 0f;
        v.vignette!.active = true;
        v.vignette.intensity = 0.6f;
        var pulse = so.AddComponent<VolumeTween>();
        pulse.volume = v;
        pulse.playOn = GameEvent.LostTrainCabin;
        pulse.range = new Vector2(1f, 0f);
        pulse.time = 0.5f;
        pulse.ease = TweenEase.Linear;
        Frames(2);
        Assert.Equal(0f, v.weight);

        pulse.Dispatch(GameEvent.LostTrainCabin);
        // One of eight frames has run on the way from 1 down to 0, which leaves 7/8 = 0.875.
        Frames(1);
        Assert.Equal(1f - 1f / 8f, v.weight, 4);
        Assert.True(PostProcessStack.BlendAt(Vector3.Zero).VignetteOn);
        Frames(8);
        Assert.Equal(0f, v.weight, 4);
        Assert.True(PostProcessStack.BlendAt(Vector3.Zero).IsNeutral);

        // A second loss while the first plays starts it again from the flash.
        pulse.Dispatch(GameEvent.LostTrainCabin);
        Frames(4);
        pulse.Dispatch(GameEvent.LostTrainCabin);
        Frames(1);
        Assert.Equal(1f - 1f / 8f, v.weight, 4);
    }

    [Fact]
    public void AWinSwellGoesThereAndBack()
    {
        var so = new SceneObject("look win");
        var v = so.AddComponent<PostProcessVolume>();
        v.weight = 0f;
        var swell = so.AddComponent<VolumeTween>();
        swell.volume = v;
        swell.range = new Vector2(0f, 1f);
        swell.time = 0.5f;
        swell.ease = TweenEase.Linear;
        // Adds one return leg: 8 frames up to 1 and 8 back to 0. The last 8 frames show that it
        // does not start over.
        swell.pingPong = 1;
        Frames(1);
        swell.Dispatch(GameEvent.LevelComplete);
        Frames(8);
        Assert.Equal(1f, v.weight, 3);
        Frames(8);
        Assert.Equal(0f, v.weight, 3);
        Frames(8);
        Assert.Equal(0f, v.weight, 3);
    }

    [Fact]
    public void ADeformerTweenPlaysFromTheStartAndASettingTheKindLacksIsOneWarning()
    {
        using var log = new LogCapture();
        var so = new SceneObject("candy");
        so.AddComponent<MeshFilter>();
        var mesh = so.AddComponent<DeformableMesh>();
        mesh.mesh = Primitives.Cylinder(12);
        var twist = so.AddComponent<TwistDeformer>();
        mesh.deformers.Add(twist);
        var wind = so.AddComponent<DeformerTween>();
        wind.deformer = twist;
        wind.property = DeformerProperty.EndAngle;
        wind.playOnStart = true;
        wind.range = new Vector2(0f, 160f);
        wind.time = 1f;
        wind.ease = TweenEase.Linear;
        // The way up covers 160 degrees in 16 frames, 10 a frame: 80 at frame 8, 160 at frame 16,
        // and 80 again at frame 24.
        wind.pingPong = -1;
        var wrong = so.AddComponent<DeformerTween>();
        wrong.deformer = twist;
        // A twist has no such setting, so this tween must stay idle and leave its one warning.
        wrong.property = DeformerProperty.Amplitude;
        wrong.playOnStart = true;
        Frames(8);                                  // it starts, and moves, in its first frame
        Assert.Equal(80f, twist.endAngle, 2);
        Frames(16);
        Assert.Equal(80f, twist.endAngle, 2);      // on its way back
        Assert.True(wind.playTween.isTweening);
        Assert.False(wrong.playTween.isTweening);
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("Amplitude", warning);
    }
}
