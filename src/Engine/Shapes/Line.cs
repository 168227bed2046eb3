using System.Numerics;
using Engine.Rendering;

namespace Engine.Shapes;

/// <summary>
/// A straight line between two points in the object's local space, drawn as a strip of
/// <see cref="thickness"/> world units that turns about the line to face the camera. May be dashed.
/// </summary>
public sealed class Line : Shape
{
    public Vector3 start;
    public Vector3 end = Vector3.UnitX;
    public float thickness = 0.1f;
    public bool dashed;
    public float dashSize = 0.25f;
    public float dashSpacing = 0.25f;
    /// <summary>Shifts the dash pattern, in whole periods (dash plus gap).</summary>
    public float dashOffset;

    public override void Tessellate(ShapeGeometry geometry, Vector3 cameraPosition)
    {
        var m = Transform.LocalToWorldMatrix;
        var a = Vector3.Transform(start, m);
        var b = Vector3.Transform(end, m);
        var d = b - a;
        var length = d.Length();
        if (length < 1e-6f || thickness <= 0f) return;
        var dir = d / length;
        var side = Vector3.Cross(dir, cameraPosition - (a + b) * 0.5f);
        if (side.LengthSquared() < 1e-10f) side = Vector3.Cross(dir, Transform.Up);
        if (side.LengthSquared() < 1e-10f) side = Vector3.Cross(dir, Vector3.UnitZ);
        side = Vector3.Normalize(side) * (thickness * 0.5f);
        var c = color.ToColor32();
        if (!dashed || !DashPattern(length, dashSize, dashSpacing, dashOffset, out var first, out var period))
        {
            geometry.Quad(a - side, a + side, b + side, b - side, c);
            return;
        }
        for (var s = first; s < length; s += period)
        {
            var from = MathF.Max(s, 0f);
            var to = MathF.Min(s + dashSize, length);
            if (to <= from) continue;
            var p = a + dir * from;
            var q = a + dir * to;
            geometry.Quad(p - side, p + side, q + side, q - side, c);
        }
    }
}
