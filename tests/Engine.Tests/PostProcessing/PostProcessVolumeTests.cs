/*
 * Tests how post-process volumes mix into one look. Two helpers build a volume with a given
 * exposure: one counts everywhere, the other fades out around a box collider. The tests then ask
 * InfluenceAt for a single volume's share at a point, PostProcessStack.BlendAt for the mix at a
 * point, or PostProcessStack.Current for the mix at the camera. Current is refreshed by a frame,
 * so Frames has to run before it is read, while the other two answer at once.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Logging;
using Engine.Physics;
using Engine.PostProcessing;

namespace Engine.Tests.PostProcessing;

public class PostProcessVolumeTests : EngineTest
{
    /// <summary>
    /// The priority sets the volume's place in the blending order, the weight how far the result
    /// moves towards it. The grading has to be made active here, or its exposure would not take
    /// part.
    /// </summary>
    static PostProcessVolume Global(float exposure, float priority = 0, float weight = 1)
    {
        var v = new SceneObject("global look").AddComponent<PostProcessVolume>();
        v.priority = priority;
        v.weight = weight;
        v.colorGrading!.active = true;
        v.colorGrading.exposure = exposure;
        return v;
    }

    // A 2-unit box at x = 10 that fades out over 4 units.
    static PostProcessVolume LocalBox(float exposure, float blend = 4f)
    {
        var so = SceneObject.Create("warm glow", new Vector3(10, 0, 0));
        // The collider gives the volume its extent: size 2 around x = 10 puts the faces at x = 9
        // and x = 11, and the fade is measured from there.
        var box = so.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2, 2, 2);
        var v = so.AddComponent<PostProcessVolume>();
        v.isGlobal = false;
        v.blendDistance = blend;
        v.colorGrading!.active = true;
        v.colorGrading.exposure = exposure;
        return v;
    }

    [Theory]
    [InlineData(10f, 1f)]       // inside
    [InlineData(10.9f, 1f)]     // inside, near the face
    [InlineData(13f, 0.5f)]     // 2 of 4 units out: halfway through the blend
    [InlineData(15f, 0f)]       // past the blend distance
    [InlineData(-5f, 0f)]       // far away
    public void ALocalVolumeCountsInsideAndFadesOverItsBlendDistance(float x, float expected)
    {
        var v = LocalBox(exposure: 2f);
        Assert.Equal(expected, v.InfluenceAt(new Vector3(x, 0, 0)), 4);
        // The influence scales the move from the neutral exposure 0 towards 2, so x = 13 gives 2 *
        // 0.5 = 1.
        Assert.Equal(2f * expected, PostProcessStack.BlendAt(new Vector3(x, 0, 0)).Exposure, 4);
    }

    [Fact]
    public void VolumesBlendFromTheLowestPriorityUp()
    {
        Global(exposure: 1f, priority: 5);
        var under = Global(exposure: -1f, priority: 0);
        var s = PostProcessStack.BlendAt(Vector3.Zero);
        Assert.Equal(1f, s.Exposure, 4);            // the higher priority wins, whatever the order they came in
        // Now -1 is laid over 1 at full weight and replaces it, so a priority changed after
        // creation has to be taken up by the next blend.
        under.priority = 10;
        Assert.Equal(-1f, PostProcessStack.BlendAt(Vector3.Zero).Exposure, 4);

        // Half a weight goes halfway from what is under it.
        under.weight = 0.5f;
        // 1 moved halfway towards -1 is 0.
        Assert.Equal(0f, PostProcessStack.BlendAt(Vector3.Zero).Exposure, 4);
    }

    [Fact]
    public void OnlyActiveEffectsBlendAndTheFrameFollowsTheCamera()
    {
        var theme = Global(exposure: 0.5f);
        var glow = LocalBox(exposure: 2f);
        glow.priority = 1;
        glow.vignette!.active = true;
        glow.vignette.intensity = 0.6f;
        // No frame has run yet, so Current is still neutral although both volumes exist.
        Assert.True(PostProcessStack.Current.IsNeutral);

        var cam = SceneObject.Create("camera", new Vector3(13, 0, 0)).AddComponent<Camera>();
        Frames(1);
        var s = PostProcessStack.Current;
        Assert.Equal(1.25f, s.Exposure, 4);              // halfway from the theme's 0.5 toward 2
        // Nothing below sets a vignette, so the value goes halfway from 0 to 0.6.
        Assert.Equal(0.3f, s.VignetteIntensity, 4);
        Assert.Equal(1f, s.Gain.X, 4);                   // grading the volumes leave alone stays neutral
        Assert.False(s.BloomOn);

        cam.Transform.Position = new Vector3(-20, 0, 0);
        Frames(1);
        Assert.Equal(0.5f, PostProcessStack.Current.Exposure, 4);
        Assert.False(PostProcessStack.Current.VignetteOn);

        theme.Enabled = false;
        Frames(1);
        Assert.True(PostProcessStack.Current.IsNeutral);

        theme.Enabled = true;
        // The theme is back on, so the neutral result can come from this switch alone.
        PostProcessStack.Enabled = false;
        Frames(1);
        Assert.True(PostProcessStack.Current.IsNeutral);
    }

    [Fact]
    public void ALookThatChangesNothingIsNeutral()
    {
        Assert.True(PostProcessSettings.Neutral.IsNeutral);
        var v = Global(exposure: 0f);
        v.vignette!.active = true;                       // active, but at intensity 0
        v.bloom!.active = true;
        Assert.True(PostProcessStack.BlendAt(Vector3.Zero).IsNeutral);
        v.bloom.intensity = 0.5f;
        Assert.False(PostProcessStack.BlendAt(Vector3.Zero).IsNeutral);
        // The bloom stays set on the volume; weight 0 alone cancels it.
        v.weight = 0f;
        Assert.True(PostProcessStack.BlendAt(Vector3.Zero).IsNeutral);
    }

    [Fact]
    public void BadSettingsCountAsNothingOrAreHeldInRange()
    {
        using var log = new LogCapture();
        var bare = new SceneObject("no collider").AddComponent<PostProcessVolume>();
        bare.isGlobal = false;
        bare.colorGrading!.active = true;
        bare.colorGrading.exposure = 3f;
        // A local volume without a collider has no extent and so no influence. Two blends leave a
        // single warning, so it is not repeated per call.
        Assert.Equal(0f, PostProcessStack.BlendAt(Vector3.Zero).Exposure);
        Assert.Equal(0f, PostProcessStack.BlendAt(Vector3.One).Exposure);
        Assert.Single(log.Warnings);
        Assert.Contains("no collider", log.Warnings.First());

        // A weight above 1 counts as 1 and a NaN weight as 0. An infinite gain takes away the
        // volume's whole influence, not just the gain. Together these add one warning to the
        // earlier one.
        var over = Global(exposure: 1f, weight: 7f);
        Assert.Equal(1f, over.InfluenceAt(Vector3.Zero));
        over.weight = float.NaN;
        Assert.Equal(0f, over.InfluenceAt(Vector3.Zero));
        over.weight = 1f;
        over.colorGrading!.gain = new Vector3(1f, float.PositiveInfinity, 1f);
        Assert.Equal(0f, over.InfluenceAt(Vector3.Zero));
        Assert.Equal(2, log.Warnings.Count());
        // A negative distance acts as a hard edge: 1 unit outside the face gives 0, the centre
        // gives 1.
        var edge = LocalBox(exposure: 1f, blend: -3f);
        Assert.Equal(0f, edge.InfluenceAt(new Vector3(12, 0, 0)));
        Assert.Equal(1f, edge.InfluenceAt(new Vector3(10, 0, 0)));
    }

    [Fact]
    public void SphereAndCapsuleExtentsMeasureToTheirSurface()
    {
        var so = SceneObject.Create("sphere", new Vector3(0, 0, 5));
        // The surface lies at z = 6, so z = 7 is 1 of 2 units out and gives 0.5.
        so.AddComponent<SphereCollider>().radius = 1f;
        var v = so.AddComponent<PostProcessVolume>();
        v.isGlobal = false;
        v.blendDistance = 2f;
        Assert.Equal(1f, v.InfluenceAt(new Vector3(0, 0, 5.5f)), 4);
        Assert.Equal(0.5f, v.InfluenceAt(new Vector3(0, 0, 7f)), 4);

        var co = SceneObject.Create("capsule", new Vector3(20, 0, 0));
        var cap = co.AddComponent<CapsuleCollider>();
        cap.radius = 1f;
        // The height includes both round ends. If the radius came on top, the cap would reach y =
        // 3 and the point there would count fully.
        cap.height = 4f;
        var c = co.AddComponent<PostProcessVolume>();
        c.isGlobal = false;
        c.blendDistance = 2f;
        Assert.Equal(1f, c.InfluenceAt(new Vector3(20, 1.5f, 0)), 4);
        Assert.Equal(0.5f, c.InfluenceAt(new Vector3(20, 3f, 0)), 4);   // 1 past the cap's top at y = 2
        Assert.Equal(0.5f, c.InfluenceAt(new Vector3(22f, 0, 0)), 4);   // 1 past the side
    }
}
