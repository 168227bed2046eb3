/*
 * Builds tagged main cameras and posed virtual cameras, and compares poses within a tolerance, for
 * the camera tests that import it statically.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;

namespace Engine.Tests.Cameras;

/// <summary>Small camera set-ups for the tests.</summary>
internal static class CameraRig
{
    /// <summary>
    /// Portrait, with an aspect of 540 / 960 = 0.5625.
    /// </summary>
    public static readonly Vector2 Screen = new(540, 960);

    public static Camera MainCamera(bool withBrain = true)
    {
        var so = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = so.AddComponent<Camera>();
        if (withBrain) so.AddComponent<CameraBrain>();
        return cam;
    }

    /// <summary>
    /// The camera is live as soon as it is added, and priority and lens follow, so no frame may run
    /// in between. With a parent, position and angles are still set through the same properties.
    /// </summary>
    public static VirtualCamera Virtual(string name, Vector3 position, Vector3 euler, int priority = 10, float fov = 60f,
        Vector2 lensShift = default, Transform? parent = null)
    {
        var so = new SceneObject(name, parent);
        so.Transform.Position = position;
        so.Transform.EulerAngles = euler;
        var cam = so.AddComponent<VirtualCamera>();
        cam.priority = priority;
        cam.lens = new Lens(fov, lensShift);
        return cam;
    }

    public static void AssertClose(Vector3 expected, Vector3 actual, float eps = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The limit is one angle between the two rotations, which reads more easily in a failure than
    /// four components.
    /// </summary>
    public static void AssertClose(Quaternion expected, Quaternion actual, float degrees = 0.01f)
    {
        var angle = MathUtil.Angle(expected, actual);
        Assert.True(angle <= degrees, $"rotations differ by {angle} degrees");
    }
}
