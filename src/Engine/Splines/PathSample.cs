using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Splines;

/// <summary>
/// The result of evaluating a path at a percent, in world space. Callers keep one and pass it again,
/// so evaluation in a frame loop allocates nothing.
/// </summary>
public sealed class PathSample
{
    public Vector3 Position { get; set; }
    /// <summary>Unit up, perpendicular to <see cref="Forward"/>.</summary>
    public Vector3 Up { get; set; } = Vector3.UnitY;
    /// <summary>Unit direction of travel.</summary>
    public Vector3 Forward { get; set; } = Vector3.UnitZ;
    public Color Color { get; set; } = Color.White;
    public float Size { get; set; } = 1f;
    public double Percent { get; set; }

    /// <summary>Unit right (up × forward in this left-handed frame).</summary>
    public Vector3 Right => Vector3.Cross(Up, Forward);

    /// <summary>Looks along <see cref="Forward"/> with <see cref="Up"/> up.</summary>
    public Quaternion Rotation => MathUtil.LookRotation(Forward, Up);

    public void CopyFrom(PathSample other)
    {
        Position = other.Position;
        Up = other.Up;
        Forward = other.Forward;
        Color = other.Color;
        Size = other.Size;
        Percent = other.Percent;
    }
}
