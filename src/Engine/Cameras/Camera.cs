using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Cameras;

/// <summary>
/// A rendering camera: vertical field of view, clip planes, lens shift. The main camera is the first live
/// camera tagged "MainCamera". View space here is the GL one (looking down -Z): the view matrix mirrors the
/// engine's left-handed +Z forward into it, so the back end can use standard right-handed projections.
/// </summary>
public class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";
    static readonly List<Camera> all = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Off-axis shift of the image in units of the frame's width and height.</summary>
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

    protected internal override void OnEnable() => all.Add(this);
    protected internal override void OnDisable() => all.Remove(this);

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

    /// <summary>GL projection with the lens shift applied as an off-axis frustum.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        var p = Matrix4x4.CreatePerspectiveFieldOfView(fieldOfView * MathUtil.Deg2Rad, aspect, nearClipPlane, farClipPlane);
        // Shifting the frustum right by a whole frame moves the image left by 2 in NDC; row-vector form puts it in M31/M32.
        p.M31 = 2f * lensShift.X;
        p.M32 = 2f * lensShift.Y;
        return p;
    }
}
