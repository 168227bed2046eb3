/*
 * Checks that AspectFieldOfView sets the cameras in its list to a field of view between 38 and 55
 * taken from the window's width over its height.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Input;
using Game.Camera;

namespace Game.Tests.Camera;

public class AspectFieldOfViewTests : GameTest
{
    /// <summary>
    /// 9:16 and 16:9 are reciprocals, so a ratio of 1 has logarithm 0, midway between them: (55 +
    /// 38) / 2 = 46.5.
    /// </summary>
    [Theory]
    [InlineData(540f, 960f, 55f)]
    [InlineData(540f, 1170f, 55f)]   // taller than 9:16 stays at the portrait value
    [InlineData(960f, 540f, 38f)]
    [InlineData(2400f, 1000f, 38f)]
    [InlineData(1000f, 1000f, 46.5f)]  // square: half-way on the log scale
    public void TheFieldOfViewFollowsTheWindowsShape(float w, float h, float fov)
    {
        var input = new ScriptedInput(new Vector2(w, h));
        PlayerInput.Source = input;
        var so = new SceneObject("rig");
        var near = new SceneObject("near").AddComponent<VirtualCamera>();
        var far = new SceneObject("far").AddComponent<VirtualCamera>();
        var fit = so.AddComponent<AspectFieldOfView>();
        // The null slot has to be passed over without an exception.
        fit.cameras = [near, far, null!];
        Frames(1);
        Assert.Equal(fov, near.lens.fieldOfView, 3);
        Assert.Equal(fov, far.lens.fieldOfView, 3);
    }
}
