using Engine.Core;

namespace Engine.Cameras;

/// <summary>
/// Placed beside a virtual camera: impulses in flight shake that camera's view. The shake rides on top of
/// the camera's pose and never moves its transform.
/// </summary>
public class ImpulseListener : Behaviour
{
    /// <summary>Scales every impulse this camera receives.</summary>
    public float gain = 1f;
}
