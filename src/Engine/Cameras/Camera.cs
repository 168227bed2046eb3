using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Cameras;

/// <summary>
/// A rendering camera: vertical field of view, clip planes, lens shift. The main camera is the first live
/// camera tagged "MainCamera". View space here is the GL one (looking down -Z): the view matrix mirrors the
/// engine's left-handed +Z forward into it, so the back end can use standard right-handed projections.
/// Screen points are pixels from the window's top-left corner (as the pointer), with the depth in world
/// units along the camera's forward as z.
/// </summary>
public class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";
    static readonly List<Camera> all = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>
    /// Off-axis shift of the frame in units of its width and height: +x slides the frame right (what is
    /// straight ahead moves left on screen by x screen widths), +y slides it up. The camera does not turn.
    /// </summary>
    public Vector2 lensShift;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);

    public static IReadOnlyList<Camera> AllCameras => all;

    /// <summary>The first live camera tagged "MainCamera", else the first live camera.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in all) if (c.CompareTag(MainCameraTag)) return c;
            return all.Count > 0 ? all[0] : null;
        }
    }

    internal override void EngineEnable() => all.Add(this);
    internal override void EngineDisable() => all.Remove(this);

    internal static void ResetAll() => all.Clear();

    /// <summary>World to GL view space (row-vector convention, as System.Numerics).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view * Matrix4x4.CreateScale(1, 1, -1);
        }
    }

    /// <summary>
    /// GL projection (depth to [-1, 1]) with the lens shift as an off-axis frustum, row-vector form: the
    /// transpose of what glFrustum builds for the shifted frame.
    /// </summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        var n = nearClipPlane;
        var f = farClipPlane;
        var top = n * MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);
        var right = top * aspect;
        // A shift of the whole frame's width moves l and r by 2·right, so (r + l) / (r − l) = 2·shift.
        return new Matrix4x4(
            n / right, 0, 0, 0,
            0, n / top, 0, 0,
            2f * lensShift.X, 2f * lensShift.Y, -(f + n) / (f - n), -1,
            0, 0, -2f * f * n / (f - n), 0);
    }

    public Matrix4x4 ViewProjectionMatrix(float aspect) => ViewMatrix * ProjectionMatrix(aspect);

    /// <summary>Pixels from the top-left of a screen of <paramref name="screenSize"/>; z is the depth along the camera's forward (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var v = WorldToViewportPoint(world, screenSize.X / screenSize.Y);
        return new Vector3(v.X * screenSize.X, v.Y * screenSize.Y, v.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, PlayerInput.ScreenSize);

    /// <summary>Like <see cref="WorldToScreenPoint(Vector3, Vector2)"/> in fractions of the screen: (0, 0) top-left, (1, 1) bottom-right.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world, float aspect)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix(aspect));
        var w = clip.W;
        // A point on the camera's plane has no image; keep the result finite.
        if (MathF.Abs(w) < 1e-7f) w = w < 0 ? -1e-7f : 1e-7f;
        var nx = clip.X / w;
        var ny = clip.Y / w;
        return new Vector3((nx + 1f) * 0.5f, (1f - ny) * 0.5f, clip.W);
    }

    /// <summary>The ray from the near plane through a pixel (top-left origin) of a screen of <paramref name="screenSize"/>.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint, Vector2 screenSize) =>
        ViewportPointToRay(new Vector2(screenPoint.X / screenSize.X, screenPoint.Y / screenSize.Y), screenSize.X / screenSize.Y);

    public Ray ScreenPointToRay(Vector2 screenPoint) => ScreenPointToRay(screenPoint, PlayerInput.ScreenSize);

    public Ray ViewportPointToRay(Vector2 viewport, float aspect)
    {
        var nx = viewport.X * 2f - 1f;
        var ny = 1f - viewport.Y * 2f;
        var tanY = MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);
        var tanX = tanY * aspect;
        // Inverse of the projection above, in the camera's own axes (+Z forward).
        var local = new Vector3((nx + 2f * lensShift.X) * tanX, (ny + 2f * lensShift.Y) * tanY, 1f);
        var rotation = Transform.Rotation;
        var origin = Transform.Position + Vector3.Transform(local * nearClipPlane, rotation);
        return new Ray(origin, Vector3.Transform(local, rotation));
    }
}
