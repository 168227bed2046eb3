/*
 * Turns a rounded rectangle into world-space triangles each time Tessellate runs. Outline writes a
 * closed loop of 32 points into a buffer that the instance reuses; a fill fans it from the centre,
 * while a border joins it to a second, inset loop. ColorAt picks each vertex colour from its local
 * position, before World applies the transform.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Shapes;

/// <summary>
/// A rectangle centred on the object in its local XY plane, with rounded corners, filled (one colour or a
/// gradient from <see cref="Shape.color"/> to <see cref="colorEnd"/>) or as a border of <see cref="thickness"/>.
/// </summary>
public sealed class Rectangle : Shape
{
    const int CornerSegments = 8;

    public RectangleType type = RectangleType.Fill;
    public float width = 1f;
    public float height = 1f;
    public float cornerRadius;
    public float thickness = 0.1f;
    public RectangleFill fill = RectangleFill.Solid;
    public Color colorEnd = Color.White;

    readonly Vector2[] outer = new Vector2[CornerSegments * 4];
    readonly Vector2[] inner = new Vector2[CornerSegments * 4];

    public override void Tessellate(ShapeGeometry geometry, Vector3 cameraPosition)
    {
        var hw = MathF.Abs(width) * 0.5f;
        var hh = MathF.Abs(height) * 0.5f;
        if (hw <= 0f || hh <= 0f) return;
        var m = Transform.LocalToWorldMatrix;
        // The radius stops at the shorter half-side, so corner centres never cross: a 2 by 1
        // rectangle allows at most 0.5, which gives a capsule.
        var r = Math.Clamp(cornerRadius, 0f, MathF.Min(hw, hh));
        Outline(outer, hw, hh, r);
        var n = outer.Length;
        if (type == RectangleType.Fill)
        {
            var centre = Vector3.Transform(Vector3.Zero, m);
            var cc = ColorAt(Vector2.Zero, hw, hh);
            for (var i = 0; i < n; i++)
            {
                var p = outer[i];
                var q = outer[(i + 1) % n];
                geometry.Triangle(centre, World(m, p), World(m, q), cc, ColorAt(p, hw, hh), ColorAt(q, hw, hh));
            }
            return;
        }
        var t = Math.Clamp(thickness, 0f, MathF.Min(hw, hh));
        if (t <= 0f) return;
        // Taking t off the radius as well keeps both arcs on the same centre: half-width 1, r 0.3
        // and t 0.1 give 0.9 - 0.2 = 0.7 = 1 - 0.3. Once t exceeds r the inner corner is sharp.
        // Both loops hold equal counts, so index i pairs across the ring.
        Outline(inner, hw - t, hh - t, MathF.Max(r - t, 0f));
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            geometry.Triangle(World(m, outer[i]), World(m, outer[j]), World(m, inner[j]), ColorAt(outer[i], hw, hh), ColorAt(outer[j], hw, hh), ColorAt(inner[j], hw, hh));
            geometry.Triangle(World(m, outer[i]), World(m, inner[j]), World(m, inner[i]), ColorAt(outer[i], hw, hh), ColorAt(inner[j], hw, hh), ColorAt(inner[i], hw, hh));
        }
    }

    static Vector3 World(in Matrix4x4 m, Vector2 p) => Vector3.Transform(new Vector3(p, 0f), m);

    /// <summary>
    /// Maps -hw..hw (or -hh..hh) to 0..1; Tessellate has already returned on zero sizes, so the
    /// division is defined.
    /// </summary>
    Color32 ColorAt(Vector2 p, float hw, float hh) => fill switch
    {
        RectangleFill.Horizontal => Color.Lerp(color, colorEnd, (p.X + hw) / (2f * hw)).ToColor32(),
        RectangleFill.Vertical => Color.Lerp(color, colorEnd, (p.Y + hh) / (2f * hh)).ToColor32(),
        _ => color.ToColor32(),
    };

    /// <summary>Corner arcs counter-clockwise from the top-right; a sharp corner repeats its point.</summary>
    static void Outline(Vector2[] points, float hw, float hh, float r)
    {
        var k = 0;
        for (var corner = 0; corner < 4; corner++)
        {
            var sx = corner is 0 or 3 ? 1f : -1f;
            var sy = corner is 0 or 1 ? 1f : -1f;
            var centre = new Vector2(sx * (hw - r), sy * (hh - r));
            var start = corner * MathF.PI * 0.5f;
            for (var i = 0; i < CornerSegments; i++)
            {
                // Dividing by CornerSegments - 1 puts points on both ends of the quarter turn; the
                // straight sides are the gaps between one corner's last point and the next one's
                // first.
                var a = start + MathF.PI * 0.5f * i / (CornerSegments - 1);
                var (s, c) = MathF.SinCos(a);
                points[k++] = centre + new Vector2(c, s) * r;
            }
        }
    }
}
