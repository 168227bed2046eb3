using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A component that lends its points to a <see cref="ConvexCollider"/> on its object that has none of its own
/// (a mesh filter: its mesh's vertices), so physics needs no knowledge of what draws.
/// </summary>
public interface IHullPoints
{
    /// <summary>What holds the points now, compared by identity to see a swap (null: no points).</summary>
    object? HullSource { get; }

    /// <summary>Changes whenever the points change in place.</summary>
    int HullVersion { get; }

    IReadOnlyList<Vector3> HullPoints { get; }
    int HullPointCount { get; }
}
