/*
 * Checks the camera's projection maths in both directions, from world to screen and from screen to
 * ray, with and without lens shift. Cameras are built without a brain, so nothing but the test
 * sets their pose. Screen points have their origin at the top left with Y growing downwards, and
 * their Z is the depth in front of the camera in world units.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using static Engine.Tests.Cameras.CameraRig;

namespace Engine.Tests.Cameras;

public class CameraProjectionTests : EngineTest
{
    /// <summary>
    /// Moved and turned about two axes, so that a swapped axis or a wrong sign cannot cancel out as
    /// it might at the origin.
    /// </summary>
    static Camera Posed(Vector2 lensShift = default)
    {
        var cam = MainCamera(withBrain: false);
        cam.Transform.Position = new Vector3(1f, 2f, -5f);
        cam.Transform.EulerAngles = new Vector3(10f, 30f, 0f);
        cam.lensShift = lensShift;
        return cam;
    }

    [Fact]
    public void AxesAppearWhereThePlayerExpects()
    {
        var cam = MainCamera(withBrain: false);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 5), Screen);
        Assert.Equal(Screen.X / 2, centre.X, 3);
        Assert.Equal(Screen.Y / 2, centre.Y, 3);
        Assert.Equal(5f, centre.Z, 4);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 5), Screen).X > Screen.X / 2, "+X is right on screen");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 5), Screen).Y < Screen.Y / 2, "+Y is up on screen");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5), Screen).Z < 0, "behind the camera has negative depth");
    }

    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(-0.25f, 0f)]
    [InlineData(0f, 0.2f)]
    [InlineData(0.3f, -0.1f)]
    public void LensShiftSlidesTheImageWhileThePoseStays(float sx, float sy)
    {
        var cam = Posed();
        var points = new[] { new Vector3(0, 0, 0), new Vector3(3, -1, 8), new Vector3(-4, 5, 20) };
        var before = points.Select(p => cam.WorldToScreenPoint(p, Screen)).ToArray();
        // The shift belongs in the projection alone. View and pose are kept here to be compared
        // exactly at the end.
        var view = cam.ViewMatrix;
        var pose = (cam.Transform.Position, cam.Transform.Rotation);

        cam.lensShift = new Vector2(sx, sy);
        for (var i = 0; i < points.Length; i++)
        {
            var after = cam.WorldToScreenPoint(points[i], Screen);
            // +x slides the frame right, so the image moves left by that many screen widths; +y slides it up.
            Assert.Equal(before[i].X - sx * Screen.X, after.X, 2);
            // Screen Y grows downwards, so sliding the frame up adds to it: a shift of 0.2 moves
            // the image 192 of 960 pixels down, as 0.1 in x moves it 54 of 540 to the left.
            Assert.Equal(before[i].Y + sy * Screen.Y, after.Y, 2);
            Assert.Equal(before[i].Z, after.Z, 4);
        }
        Assert.Equal(view, cam.ViewMatrix);
        Assert.Equal(pose, (cam.Transform.Position, cam.Transform.Rotation));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.2f, -0.15f)]
    public void ShiftedFrustumCornersMeetTheClipCube(float sx, float sy)
    {
        var cam = Posed(new Vector2(sx, sy));
        const float aspect = 0.5625f;
        // The field of view is the full vertical angle, so its half gives the frame's half height
        // at depth 1. The width follows from the aspect.
        var tanY = MathF.Tan(cam.fieldOfView * MathUtil.Deg2Rad / 2);
        var tanX = tanY * aspect;
        var vp = cam.ViewProjectionMatrix(aspect);
        foreach (var (cx, cy) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            // Depth after the divide runs from -1 at the near plane to 1 at the far plane, not
            // from 0.
            foreach (var (depth, ndcZ) in new[] { (cam.nearClipPlane, -1f), (cam.farClipPlane, 1f) })
            {
                // The frame's corner, moved by whole frame sizes times the shift.
                var local = new Vector3((cx + 2 * sx) * tanX, (cy + 2 * sy) * tanY, 1f) * depth;
                var world = cam.Transform.TransformPoint(local);
                var clip = Vector4.Transform(new Vector4(world, 1), vp);
                Assert.Equal(cx, clip.X / clip.W, 3);
                Assert.Equal(cy, clip.Y / clip.W, 3);
                Assert.Equal(ndcZ, clip.Z / clip.W, 3);
            }
        }
    }

    [Theory]
    [InlineData(270f, 480f, 0f, 0f)]
    [InlineData(10f, 20f, 0f, 0f)]
    [InlineData(500f, 900f, 0.15f, -0.2f)]
    [InlineData(100f, 700f, -0.3f, 0.1f)]
    public void ScreenPointToRayInvertsWorldToScreen(float px, float py, float sx, float sy)
    {
        var cam = Posed(new Vector2(sx, sy));
        var ray = cam.ScreenPointToRay(new Vector2(px, py), Screen);
        Assert.Equal(1f, ray.Direction.Length(), 4);
        // Points along one ray must fall on the same pixel whatever their distance, and 0 tests
        // the origin itself.
        foreach (var distance in new[] { 0f, 7f, 150f })
        {
            var s = cam.WorldToScreenPoint(ray.GetPoint(distance), Screen);
            Assert.Equal(px, s.X, 1);
            Assert.Equal(py, s.Y, 1);
        }
        // The ray starts on the near plane, not at the camera's position.
        Assert.Equal(cam.nearClipPlane, cam.WorldToScreenPoint(ray.Origin, Screen).Z, 3);
    }

    [Fact]
    public void MainIsTheCameraTaggedMain()
    {
        // An untagged camera made first shows that the tag decides and not the order of creation.
        new SceneObject("other").AddComponent<Camera>();
        var main = MainCamera(withBrain: false);
        Assert.Same(main, Camera.Main);
        main.Owner.SetActive(false);
        // An inactive camera no longer counts as main, even though it keeps its tag.
        Assert.NotSame(main, Camera.Main);
    }
}
