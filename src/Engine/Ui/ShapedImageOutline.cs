using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Ui;

/// <summary>
/// The outline of one shaped image, centred on the shape's centre, in the units it was built in: a convex polygon of up
/// to six corners, each with its own rounding (rectangle, triangle, pentagon, hexagon), a star, or a circle. The back
/// end's shader and <see cref="ShapedImageSdf"/> read the same numbers.
/// </summary>
public struct ShapedImageOutline
{
    public const int MaxCorners = 6;

    [InlineArray(MaxCorners)]
    public struct Corners { Vector2 first; }

    [InlineArray(MaxCorners)]
    public struct Roundings { float first; }

    public ShapedImageShape Shape;
    /// <summary>Polygon corners counter-clockwise (y up) and each corner's radius.</summary>
    public int Count;
    public Corners Points;
    public Roundings Radii;
    /// <summary>Star: radius of the tips and of the inner corners, number of tips, rounding of the tips.</summary>
    public float Outer, Inner, Rounding;
    public int Sides;
    /// <summary>Circle radius.</summary>
    public float Radius;
}
