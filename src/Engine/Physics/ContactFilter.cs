using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Shapes every contact Jitter2 makes before the solver sees it (on worker threads when stepping
/// multithreaded). Jitter2 pushes overlapping bodies apart by a fixed fraction of their depth each substep,
/// so bodies born inside each other leave at many units a second; telling the solver no more than
/// <see cref="MaxDepth"/> caps that speed at <see cref="Physics.maxSeparationSpeed"/>, and a deep overlap
/// opens over a few steps instead.
/// </summary>
internal sealed class ContactFilter : INarrowPhaseFilter
{
    // Jitter2's own contact constants: the share of the depth corrected each substep, and the slop left alone.
    const float BiasFactor = 0.2f, AllowedPenetration = 0.01f;

    /// <summary>The depth the solver is shown at most; set before each step from the cap and the substep.</summary>
    public float MaxDepth = float.PositiveInfinity;

    public void Prepare(float dt, int substeps, float maxSpeed)
    {
        MaxDepth = float.IsFinite(maxSpeed) && maxSpeed >= 0
            ? AllowedPenetration + maxSpeed * (dt / substeps) / BiasFactor
            : float.PositiveInfinity;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var excess = penetration - MaxDepth;
        if (excess > 0)
        {
            // pointA - pointB is normal × penetration: bring both halfway in.
            var half = normal * (excess * 0.5f);
            pointA -= half;
            pointB += half;
            penetration = MaxDepth;
        }
        return true;
    }
}
