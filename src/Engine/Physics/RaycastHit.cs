using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>What a ray met. A miss leaves every field empty (<see cref="collider"/> null, distance 0).</summary>
public struct RaycastHit
{
    public Vector3 point;
    /// <summary>Surface normal at <see cref="point"/>, pointing out of the collider.</summary>
    public Vector3 normal;
    /// <summary>From the ray's origin to <see cref="point"/>.</summary>
    public float distance;
    public Collider? collider;

    public readonly Transform? transform => collider?.Transform;
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;
}
