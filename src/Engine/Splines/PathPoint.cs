using System.Numerics;
using Engine.Rendering;

namespace Engine.Splines;

/// <summary>
/// One point of a path. The tangents are kept as offsets from the position, so moving the position moves
/// both tangents with it, and a point whose offsets are zero has both tangents on the point (automatic curve).
/// <see cref="Tangent"/> is the handle before the point (towards the previous one), <see cref="Tangent2"/> the one after it.
/// </summary>
public struct PathPoint : IEquatable<PathPoint>
{
    public PathPointType type;
    public Vector3 position;
    public Color color;
    public Vector3 normal;
    public float size;
    public Vector3 tangentOffset;
    public Vector3 tangent2Offset;

    public PathPoint() : this(Vector3.Zero) { }

    public PathPoint(Vector3 position)
    {
        type = PathPointType.SmoothMirrored;
        this.position = position;
        color = Color.White;
        normal = Vector3.UnitY;
        size = 1f;
        tangentOffset = tangent2Offset = Vector3.Zero;
    }

    public PathPoint(float x, float y, float z) : this(new Vector3(x, y, z)) { }

    /// <summary>The handle before the point, in the point's space.</summary>
    public Vector3 Tangent
    {
        readonly get => position + tangentOffset;
        set => tangentOffset = value - position;
    }

    /// <summary>The handle after the point, in the point's space.</summary>
    public Vector3 Tangent2
    {
        readonly get => position + tangent2Offset;
        set => tangent2Offset = value - position;
    }

    public readonly bool HasTangent => tangentOffset != Vector3.Zero;
    public readonly bool HasTangent2 => tangent2Offset != Vector3.Zero;

    public readonly bool Equals(PathPoint o) =>
        type == o.type && position == o.position && color == o.color && normal == o.normal && size == o.size
        && tangentOffset == o.tangentOffset && tangent2Offset == o.tangent2Offset;

    public override readonly bool Equals(object? obj) => obj is PathPoint p && Equals(p);
    public override readonly int GetHashCode() => HashCode.Combine(type, position, color, normal, size, tangentOffset, tangent2Offset);
    public static bool operator ==(PathPoint a, PathPoint b) => a.Equals(b);
    public static bool operator !=(PathPoint a, PathPoint b) => !a.Equals(b);

    public override readonly string ToString() => $"PathPoint({position.X:0.###}, {position.Y:0.###}, {position.Z:0.###})";
}
