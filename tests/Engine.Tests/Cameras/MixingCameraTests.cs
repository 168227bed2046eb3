/*
 * Checks how a mixing camera blends its child virtual cameras into the picture the main camera
 * shows. The constructor gives each test a fresh rig: a main camera, the mix and two children,
 * near and far, that differ in position, rotation and lens. A test sets weights or switches
 * objects, runs a frame so that the result reaches the main camera, and compares it with a blend
 * of the children's own states.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using static Engine.Tests.Cameras.CameraRig;

namespace Engine.Tests.Cameras;

public class MixingCameraTests : EngineTest
{
    readonly Camera main;
    readonly MixingCamera mix;
    readonly VirtualCamera near, far;

    public MixingCameraTests()
    {
        main = MainCamera();
        mix = new SceneObject("mix").AddComponent<MixingCamera>();
        near = Virtual("near", new Vector3(0, 10, -10), new Vector3(45, 0, 0), fov: 40, lensShift: new Vector2(0.1f, 0), parent: mix.Transform);
        far = Virtual("far", new Vector3(4, 20, -30), new Vector3(30, 20, 0), fov: 70, lensShift: new Vector2(-0.1f, 0.05f), parent: mix.Transform);
        // A plain child object between the cameras must not take a weight index.
        new SceneObject("marker", mix.Transform);
        // Sibling order is now near, marker, far, and far must still answer to weight index 1.
        far.Transform.SetAsLastSibling();
    }

    void AssertView(CameraState expected)
    {
        AssertClose(expected.Position, main.Transform.Position);
        AssertClose(expected.Rotation, main.Transform.Rotation);
        Assert.Equal(expected.Lens.fieldOfView, main.fieldOfView, 3);
        Assert.True(Vector2.Distance(expected.Lens.lensShift, main.lensShift) < 1e-5f, $"lens shift {main.lensShift}");
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(2f, 2f, 0.5f)]   // renormalised
    [InlineData(3f, 1f, 0.25f)]
    [InlineData(0f, 0f, 0f)]     // no weight anywhere: the first child
    [InlineData(-1f, 1f, 1f)]    // negative counts as nothing
    public void WeightsBlendTheChildren(float w0, float w1, float expectedShare)
    {
        mix.SetWeight(0, w0);
        mix.SetWeight(1, w1);
        Frames(1);
        // The share is far's part of the total: weights 3 and 1 give 1 / (3 + 1) = 0.25 of the way
        // from near to far.
        AssertView(CameraState.Lerp(near.State, far.State, expectedShare));
    }

    [Fact]
    public void EqualWeightsOnThreeChildrenGiveTheAverage()
    {
        var third = Virtual("third", new Vector3(-10, 0, 5), new Vector3(0, -20, 0), fov: 90, parent: mix.Transform);
        // Three weights of 0.7 add up to 2.1, so the plain average appears only if they are
        // normalised: the field of view must be 200 / 3, about 66.7.
        for (var i = 0; i < 3; i++) mix.SetWeight(i, 0.7f);
        Frames(1);
        AssertClose((near.State.Position + far.State.Position + third.State.Position) / 3f, main.Transform.Position);
        Assert.Equal((40f + 70f + 90f) / 3f, main.fieldOfView, 3);
    }

    [Fact]
    public void WeightChangesShowOnTheNextFrameAndInactiveChildrenDropOut()
    {
        mix.SetWeight(0, 1);
        mix.SetWeight(1, 0);
        Frames(1);
        AssertView(near.State);
        mix.SetWeight(0, 0.5f);
        mix.SetWeight(1, 0.5f);
        Frames(1);
        AssertView(CameraState.Lerp(near.State, far.State, 0.5f));
        // far keeps its weight of 0.5 but must stop counting, which leaves near with the whole
        // view.
        far.Owner.SetActive(false);
        Frames(1);
        AssertView(near.State);
        // The inactive child stays in the list, so the weight indices do not shift.
        Assert.Equal(new VirtualCamera[] { near, far }, mix.ChildCameras);
    }

    [Fact]
    public void ChildrenAreNeverShownOnTheirOwn()
    {
        mix.SetWeight(0, 1);
        // This beats the 20 of the other camera, so far would win if a child competed for the
        // screen by itself.
        far.priority = 100;
        var other = Virtual("other", new Vector3(50, 0, 0), Vector3.Zero, priority: 20);
        Frames(1);
        Assert.Same(other, main.GetComponent<CameraBrain>()!.ActiveVirtualCamera);
        other.Enabled = false;
        Frames(1);
        Assert.Same(mix, main.GetComponent<CameraBrain>()!.ActiveVirtualCamera);
    }
}
