using System.Numerics;
using Engine.Rendering;

namespace Engine.Shapes;

/// <summary>
/// A disc, pie, ring or arc in the local XY plane around the object's position. Angles are in radians,
/// 0 along +X, growing toward +Y. A ring's <see cref="thickness"/> is centred on <see cref="radius"/>.
/// Rings and arcs may be dashed along their centre line.
/// </summary>
public sealed class Disc : Shape
{
    const int SegmentsPerTurn = 64;

    public DiscType type = DiscType.Ring;
    public float radius = 1f;
    public float thickness = 0.1f;
    public float angleStart;
    public float angleEnd = MathF.Tau;
    public bool dashed;
    /// <summary>Dash and gap lengths along the centre line, in world units.</summary>
    public float dashSize = 0.25f;
    public float dashSpacing = 0.25f;
    /// <summary>Shifts the dash pattern, in whole periods (dash plus gap).</summary>
    public float dashOffset;

    public bool IsRing => type is DiscType.Ring or DiscType.Arc;

    public override void Tessellate(ShapeGeometry geometry, Vector3 cameraPosition)
    {
        var r = MathF.Max(radius, 0f);
        if (r <= 0f) return;
        float a0, a1;
        if (type is DiscType.Disc or DiscType.Ring) { a0 = 0f; a1 = MathF.Tau; }
        else { a0 = angleStart; a1 = angleEnd; }
        if (MathF.Abs(a1 - a0) < 1e-6f) return;
        var m = Transform.LocalToWorldMatrix;
        var c = color.ToColor32();
        if (!IsRing)
        {
            Fan(geometry, m, c, r, a0, a1);
            return;
        }
        var inner = MathF.Max(r - thickness * 0.5f, 0f);
        var outer = r + thickness * 0.5f;
        if (outer - inner <= 0f) return;
        if (!dashed || !DashPattern(r * MathF.Abs(a1 - a0), dashSize, dashSpacing, dashOffset, out var first, out var period))
        {
            Band(geometry, m, c, inner, outer, a0, a1);
            return;
        }
        var length = r * MathF.Abs(a1 - a0);
        var dir = MathF.Sign(a1 - a0);
        for (var s = first; s < length; s += period)
        {
            var from = MathF.Max(s, 0f);
            var to = MathF.Min(s + dashSize, length);
            if (to > from) Band(geometry, m, c, inner, outer, a0 + dir * from / r, a0 + dir * to / r);
        }
    }

    static int Segments(float a0, float a1) => Math.Max(2, (int)MathF.Ceiling(SegmentsPerTurn * MathF.Abs(a1 - a0) / MathF.Tau));

    static Vector3 At(in Matrix4x4 m, float r, float a)
    {
        var (s, c) = MathF.SinCos(a);
        return Vector3.Transform(new Vector3(c * r, s * r, 0f), m);
    }

    static void Fan(ShapeGeometry g, in Matrix4x4 m, Color32 c, float r, float a0, float a1)
    {
        var n = Segments(a0, a1);
        var centre = Vector3.Transform(Vector3.Zero, m);
        var prev = At(m, r, a0);
        for (var i = 1; i <= n; i++)
        {
            var p = At(m, r, a0 + (a1 - a0) * i / n);
            g.Triangle(centre, prev, p, c);
            prev = p;
        }
    }

    static void Band(ShapeGeometry g, in Matrix4x4 m, Color32 c, float inner, float outer, float a0, float a1)
    {
        var n = Segments(a0, a1);
        var pi = At(m, inner, a0);
        var po = At(m, outer, a0);
        for (var i = 1; i <= n; i++)
        {
            var a = a0 + (a1 - a0) * i / n;
            var qi = At(m, inner, a);
            var qo = At(m, outer, a);
            g.Quad(pi, po, qo, qi, c);
            pi = qi;
            po = qo;
        }
    }
}
