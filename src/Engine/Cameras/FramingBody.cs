using System.Numerics;

namespace Engine.Cameras;

/// <summary>
/// How a virtual camera with a follow target places itself: on its own forward axis, <see cref="cameraDistance"/>
/// behind the target's position plus <see cref="offset"/>, so the target sits at the frame's centre. The
/// camera's rotation is left as it is (set in the scene, by code, or by a look-at target).
/// </summary>
public sealed class FramingBody
{
    /// <summary>Distance from the framed point along the camera's forward, world units.</summary>
    public float cameraDistance = 10f;
    /// <summary>Added to the target's position, world axes: the point that is framed.</summary>
    public Vector3 offset;
    /// <summary>Seconds to close 99% of a gap, per camera axis (right, up, forward); 0 follows rigidly.</summary>
    public Vector3 damping = new(1f, 1f, 1f);
}
