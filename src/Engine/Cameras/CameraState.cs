using System.Numerics;

namespace Engine.Cameras;

/// <summary>
/// One view: pose and lens, plus a correction (the impulse shake) that sits on top of the pose and is never
/// written back into any transform, so the view returns exactly to the pose once the correction ends.
/// </summary>
public struct CameraState
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Lens Lens;
    public Vector3 PositionCorrection;

    public CameraState(Vector3 position, Quaternion rotation, Lens lens)
    {
        Position = position;
        Rotation = rotation;
        Lens = lens;
        PositionCorrection = Vector3.Zero;
    }

    public readonly Vector3 FinalPosition => Position + PositionCorrection;

    /// <summary>Positions and lenses interpolate linearly, rotations spherically.</summary>
    public static CameraState Lerp(in CameraState a, in CameraState b, float t)
    {
        if (t <= 0f) return a;
        if (t >= 1f) return b;
        return new CameraState
        {
            Position = Vector3.Lerp(a.Position, b.Position, t),
            Rotation = Quaternion.Normalize(Quaternion.Slerp(a.Rotation, b.Rotation, t)),
            Lens = Lens.Lerp(a.Lens, b.Lens, t),
            PositionCorrection = Vector3.Lerp(a.PositionCorrection, b.PositionCorrection, t),
        };
    }
}
