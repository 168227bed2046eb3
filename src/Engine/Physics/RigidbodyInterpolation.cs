namespace Engine.Physics;

/// <summary>How a dynamic rigid body is drawn between physics steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>Drawn where the last step left it: at 50 steps a second under 60 frames it judders.</summary>
    None,
    /// <summary>Drawn between its last two steps' poses by how far the frame is into the next step: smooth at any frame rate, a step behind.</summary>
    Interpolate,
}
