using System.Numerics;

namespace Engine.Physics;

/// <summary>One point of a contact, as seen by the receiver: the normal points from the other collider towards the receiver.</summary>
public readonly struct ContactPoint
{
    public ContactPoint(Vector3 point, Vector3 normal, float separation)
    {
        this.point = point;
        this.normal = normal;
        this.separation = separation;
    }

    public readonly Vector3 point;
    public readonly Vector3 normal;
    /// <summary>Negative while the shapes overlap.</summary>
    public readonly float separation;
}
