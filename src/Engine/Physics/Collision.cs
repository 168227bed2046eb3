using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>What a collision hook is told about the other side of a contact.</summary>
public sealed class Collision
{
    internal readonly ContactPoint[] points = new ContactPoint[4];
    internal int pointCount;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    public SceneObject SceneObject => Collider.Owner;
    public Transform Transform => Collider.Transform;
    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.attachedRigidbody;

    /// <summary>The other side's velocity minus the receiver's, at the start of the contact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Contact points at the start of the contact (none on exit).</summary>
    public ReadOnlySpan<ContactPoint> Contacts => points.AsSpan(0, pointCount);
    public int ContactCount => pointCount;
    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)pointCount ? points[index] : throw new ArgumentOutOfRangeException(nameof(index));
}
