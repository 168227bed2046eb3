using System.Numerics;

namespace Engine.Cameras;

/// <summary>What a virtual camera asks of the camera's optics: vertical field of view and lens shift.</summary>
public struct Lens
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    /// <summary>Off-axis shift of the frame in frame widths and heights (see <see cref="Camera.lensShift"/>).</summary>
    public Vector2 lensShift;

    public Lens() { }

    public Lens(float fieldOfView, Vector2 lensShift)
    {
        this.fieldOfView = fieldOfView;
        this.lensShift = lensShift;
    }

    public static Lens Lerp(in Lens a, in Lens b, float t) =>
        new(a.fieldOfView + (b.fieldOfView - a.fieldOfView) * t, Vector2.Lerp(a.lensShift, b.lensShift, t));
}
