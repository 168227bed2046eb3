using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// Signed distances to the shaped image's outlines: negative inside, zero on the edge, in the outline's units. Exact for
/// the rounded convex polygons and the circle; the star is exact for sharp tips and rounds them by an offset. The back
/// end's shader (shaped_image.fs.glsl) is the same arithmetic, so a fix here goes there too.
/// </summary>
public static class ShapedImageSdf
{
    public static float Distance(in ShapedImageOutline o, Vector2 p) => o.Shape switch
    {
        ShapedImageShape.Circle => Circle(p, o.Radius),
        ShapedImageShape.StarPolygon => Star(p, o.Outer, o.Inner, o.Sides, o.Rounding),
        _ => RoundedPolygon(p, o.Points[..o.Count], o.Radii[..o.Count]),
    };

    public static float Circle(Vector2 p, float radius) => p.Length() - radius;

    /// <summary>A band of <paramref name="width"/> just inside the edge (a stroke instead of a fill); width 0 or less leaves the fill.</summary>
    public static float Stroke(float distance, float width) => width > 0f ? MathF.Max(distance, -distance - width) : distance;

    /// <summary>
    /// A convex polygon (corners counter-clockwise, y up) with each corner rounded by its own radius, limited so that no
    /// rounding runs past the middle of a side.
    /// </summary>
    public static float RoundedPolygon(Vector2 p, ReadOnlySpan<Vector2> v, ReadOnlySpan<float> radii)
    {
        Span<Vector2> centres = stackalloc Vector2[v.Length];
        Span<float> r = stackalloc float[v.Length];
        RoundCorners(v, radii, centres, r);
        return RoundedPolygon(p, v, centres, r);
    }

    /// <summary>
    /// Where each corner's rounding sits: the centre of its circle and its radius (limited so that no rounding runs past
    /// the middle of a side; a sharp corner is its own centre with radius 0). Trigonometry happens here, once per shape,
    /// not once per pixel.
    /// </summary>
    public static void RoundCorners(ReadOnlySpan<Vector2> v, ReadOnlySpan<float> radii, Span<Vector2> centres, Span<float> rounded)
    {
        var n = v.Length;
        for (var i = 0; i < n; i++)
        {
            var a = v[(i + n - 1) % n];
            var b = v[i];
            var c = v[(i + 1) % n];
            centres[i] = b;
            rounded[i] = 0f;
            var la = Vector2.Distance(a, b);
            var lc = Vector2.Distance(c, b);
            var r = radii[i];
            if (r <= 0f || la < 1e-6f || lc < 1e-6f) continue;
            var e1 = (a - b) / la;
            var e2 = (c - b) / lc;
            var bis = e1 + e2;
            if (bis.LengthSquared() < 1e-10f) continue;   // a straight corner has nothing to round
            var half = MathF.Acos(Math.Clamp(Vector2.Dot(e1, e2), -1f, 1f)) * 0.5f;
            r = MathF.Min(r, MathF.Min(la, lc) * 0.5f * MathF.Tan(half));
            centres[i] = b + Vector2.Normalize(bis) * (r / MathF.Sin(half));
            rounded[i] = r;
        }
    }

    /// <summary>The rounded polygon from its corners, their roundings' centres and radii (see <see cref="RoundCorners"/>).</summary>
    public static float RoundedPolygon(Vector2 p, ReadOnlySpan<Vector2> v, ReadOnlySpan<Vector2> centres, ReadOnlySpan<float> radii)
    {
        var n = v.Length;
        if (n < 3) return float.MaxValue;
        var nearest = float.MaxValue;
        var inside = true;
        var incoming = Outward(v[n - 1], v[0]);
        for (var i = 0; i < n; i++)
        {
            var outgoing = Outward(v[i], v[(i + 1) % n]);
            var j = (i + 1) % n;
            // Each rounding meets its sides where the circle touches them: its centre plus the side's outward normal times the radius.
            var leave = centres[i] + outgoing * radii[i];
            var enter = centres[j] + outgoing * radii[j];
            if (Vector2.Dot(p - v[i], outgoing) > 0f) inside = false;
            nearest = MathF.Min(nearest, Segment(p, leave, enter));
            if (radii[i] > 0f)
            {
                // The arc covers the directions from its centre between the two sides' outward normals (turning
                // counter-clockwise from the incoming side's to the outgoing side's).
                var d = p - centres[i];
                if (Cross(incoming, d) >= 0f && Cross(d, outgoing) >= 0f)
                {
                    var arc = d.Length() - radii[i];
                    nearest = MathF.Min(nearest, MathF.Abs(arc));
                    if (arc > 0f) inside = false;
                }
            }
            incoming = outgoing;
        }
        return inside ? -nearest : nearest;
    }

    /// <summary>
    /// A star of <paramref name="sides"/> tips pointing up: tips at <paramref name="outer"/>, inner corners at
    /// <paramref name="inner"/>; <paramref name="rounding"/> rounds the tips while keeping their reach.
    /// </summary>
    public static float Star(Vector2 p, float outer, float inner, int sides, float rounding)
    {
        sides = Math.Max(sides, 3);
        rounding = Math.Clamp(rounding, 0f, MathF.Min(outer, inner) * 0.99f);
        var r0 = outer - rounding;
        var r1 = MathF.Max(inner - rounding, 0f);
        var half = MathF.PI / sides;
        // Fold into half of one tip's sector: the edge there runs from the tip (0, r0) to the inner corner.
        var angle = MathF.Atan2(p.X, p.Y);
        var phi = angle + half - MathF.Floor((angle + half) / (2f * half)) * (2f * half) - half;
        var len = p.Length();
        var q = new Vector2(len * MathF.Sin(MathF.Abs(phi)), len * MathF.Cos(phi));
        var tip = new Vector2(0f, r0);
        var corner = new Vector2(r1 * MathF.Sin(half), r1 * MathF.Cos(half));
        var dist = Segment(q, tip, corner);
        var e = corner - tip;
        var w = q - tip;
        var side = e.X * w.Y - e.Y * w.X;   // the centre lies on the negative side
        return (side < 0f ? -dist : dist) - rounding;
    }

    static Vector2 Outward(Vector2 a, Vector2 b)
    {
        var e = b - a;
        var len = e.Length();
        return len > 0f ? new Vector2(e.Y, -e.X) / len : Vector2.Zero;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var l2 = ab.LengthSquared();
        var t = l2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / l2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
