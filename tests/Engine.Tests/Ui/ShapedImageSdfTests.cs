/*
 * Checks the signed distances a ShapedImage reports to its edge, negative inside and positive
 * outside. One theory compares DistanceIn with values worked out by hand, choosing the shape's
 * settings from the wording of the case's name. The other takes the outline from OutlineIn, has
 * Walk and Polyline turn it into a dense ring of points, and compares ShapedImageSdf.Distance over
 * a grid with the distance to the nearest point, signed by Inside. Coordinates are centred on the
 * rect with y upwards, and the size is passed in, so no canvas or frame is set up.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class ShapedImageSdfTests
{
    static ShapedImage Image(ShapedImageShape shape)
    {
        var img = new SceneObject("shape").AddComponent<ShapedImage>();
        img.shape = shape;
        return img;
    }

    /// <summary>
    /// Centred on the origin, so the sides lie at x = ±100 and y = ±50; the centre therefore reads
    /// -50, the way to the nearer sides.
    /// </summary>
    static readonly Vector2 Size = new(200f, 100f);

    /// <summary>
    /// With a radius of 20 the top-right corner's circle is centred at (80, 30), so (110, 60) lies
    /// √(30² + 30²) = √1800 from that centre and about 22.43 from the edge.
    /// </summary>
    public static TheoryData<string, float, float, float> Analytic => new()
    {
        // what, point x, y, expected distance (rect 200 x 100 unless said)
        { "sharp rectangle, centre", 0f, 0f, -50f },
        { "sharp rectangle, beside the right side", 150f, 0f, 50f },
        { "sharp rectangle, off the top-right corner", 110f, 60f, MathF.Sqrt(200f) },
        { "rounded rectangle, off the top-right corner", 110f, 60f, MathF.Sqrt(1800f) - 20f },
        { "rounded rectangle, inside the top-right corner", 90f, 40f, MathF.Sqrt(200f) - 20f },
        { "rounded rectangle, on a side's straight part", 100f, 0f, 0f },
        { "top-left kept sharp beside a round top-right", -110f, 60f, MathF.Sqrt(200f) },
        { "triangle, above a sharp apex", 0f, 60f, 10f },
        // The sides leave the apex at 45°: the rounding's centre lies 10·√2 below it.
        { "triangle, above an apex rounded by 10", 0f, 60f, 10f + (MathF.Sqrt(2f) - 1f) * 10f },
        // Tips 40 high on a 200 x 100 rect: the pentagon's sides leave its tip at atan(100 / 40) from the vertical.
        { "pentagon, above a sharp tip", 0f, 60f, 10f },
        { "pentagon, above a tip rounded by 10", 0f, 60f, 10f + 10f / MathF.Sin(MathF.Atan(100f / 40f)) - 10f },
        { "pentagon, beside a shoulder", 110f, 10f, 10f },
        { "hexagon, beyond a sharp side tip", 110f, 0f, 10f },
        { "hexagon, inside next to the tip", 90f, 0f, -10f * 50f / MathF.Sqrt(40f * 40f + 50f * 50f) },
        { "stroke of 10 inside a circle of 50: in the band", 45f, 0f, -5f },
        { "stroke of 10: the hole", 30f, 0f, 10f },
        { "stroke of 10: outside", 60f, 0f, 10f },
        { "star tip, sharp, above it", 0f, 60f, 10f },
        // From the centre the inner corners (pulled in to 25) are the nearest edge points.
        { "star, the centre", 0f, 0f, -25f },
    };

    /// <summary>
    /// The name is more than a label: its opening picks the shape, and "rounded" later in a
    /// triangle or pentagon name turns on the tip radius. Rewording a case can change what is
    /// measured; a name that matches no prefix, such as "sharp rectangle", leaves the plain
    /// rectangle.
    /// </summary>
    [Theory, MemberData(nameof(Analytic))]
    public void DistancesMatchTheGeometry(string what, float x, float y, float expected)
    {
        var img = Image(ShapedImageShape.Rectangle);
        if (what.StartsWith("rounded")) img.rectangleCornerRadius = new Vector4(20f);
        // The 40 must not reach the top-left corner: (-110, 60) still measures √200 from the sharp
        // point (-100, 50).
        if (what.StartsWith("top-left")) img.rectangleCornerRadius = new Vector4(0f, 40f, 0f, 0f);
        if (what.StartsWith("triangle"))
        {
            img.shape = ShapedImageShape.Triangle;
            if (what.Contains("rounded")) img.triangleCornerRadius = new Vector3(10f, 0f, 0f);
        }
        if (what.StartsWith("pentagon"))
        {
            img.shape = ShapedImageShape.Pentagon;
            img.pentagonTipSize = 40f;
            if (what.Contains("rounded")) img.pentagonTipRadius = 10f;
        }
        if (what.StartsWith("hexagon")) { img.shape = ShapedImageShape.Hexagon; img.hexagonTipSize = 40f; }
        // The circle's radius is 50, so the stroke fills radii 40 to 50: x = 45 is 5 from both
        // edges, x = 30 is 10 into the hole.
        if (what.StartsWith("stroke")) { img.shape = ShapedImageShape.Circle; img.strokeWidth = 10f; }
        if (what.StartsWith("star")) { img.shape = ShapedImageShape.StarPolygon; img.starInset = 0.5f; }
        var d = img.DistanceIn(Size, new Vector2(x, y));
        Assert.True(MathF.Abs(d - expected) < 1e-3f, $"{what}: {d}, expected {expected}");
    }

    // Every variant against a brute-force field: the edge walked in small steps (sides and corner arcs), the distance
    // to the nearest step, the sign from an even-odd ray test. Catches bulges and dents at corners and tips.
    public static TheoryData<ShapedImageShape, float> Variants => new()
    {
        { ShapedImageShape.Rectangle, 0f }, { ShapedImageShape.Rectangle, 30f },
        { ShapedImageShape.Triangle, 0f }, { ShapedImageShape.Triangle, 25f },
        { ShapedImageShape.Pentagon, 0f }, { ShapedImageShape.Pentagon, 20f },
        { ShapedImageShape.Hexagon, 0f }, { ShapedImageShape.Hexagon, 16f },
        { ShapedImageShape.StarPolygon, 0f },
        { ShapedImageShape.Circle, 0f },
    };

    /// <summary>
    /// The grid reaches about 15 units past the 190 x 150 rect, so points beyond the corners are
    /// tested too. A wrong sign costs twice the distance: 1 unit from the edge it shows as an error
    /// of 2, well over the limit of 0.3.
    /// </summary>
    [Theory, MemberData(nameof(Variants))]
    public void FieldsAgreeWithTheWalkedEdge(ShapedImageShape shape, float corner)
    {
        var img = Image(shape);
        img.pentagonTipSize = 30f;
        img.pentagonTipRadius = corner * 0.8f;
        img.hexagonTipSize = 60f;
        img.hexagonTipRadius = corner * 0.6f;
        img.SetCornerRadius(corner);
        var size = new Vector2(190f, 150f);
        var o = img.OutlineIn(size);
        var edge = Walk(o);
        var worst = 0f;
        var worstAt = Vector2.Zero;
        for (var y = -90f; y <= 90f; y += 3.7f)
            for (var x = -110f; x <= 110f; x += 3.3f)
            {
                var p = new Vector2(x, y);
                var nearest = float.MaxValue;
                foreach (var q in edge) nearest = MathF.Min(nearest, Vector2.Distance(p, q));
                var expected = Inside(edge, p) ? -nearest : nearest;
                var err = MathF.Abs(ShapedImageSdf.Distance(o, p) - expected);
                if (err > worst) { worst = err; worstAt = p; }
            }
        Assert.True(worst < 0.3f, $"{shape} (corner {corner}): off by {worst} at {worstAt}");
    }

    /// <summary>
    /// Builds the edge from the outline's own numbers without calling the distance code, so a
    /// mistake there cannot cancel itself out.
    /// </summary>
    static List<Vector2> Walk(in ShapedImageOutline o)
    {
        var pts = new List<Vector2>();
        if (o.Shape == ShapedImageShape.Circle)
        {
            for (var i = 0; i < 4000; i++) pts.Add(o.Radius * new Vector2(MathF.Cos(i * MathF.Tau / 4000), MathF.Sin(i * MathF.Tau / 4000)));
            return pts;
        }
        var corners = new List<Vector2>();
        if (o.Shape == ShapedImageShape.StarPolygon)
        {
            for (var i = 0; i < 2 * o.Sides; i++)
            {
                // Even steps are tips and odd ones inner corners, turning counter-clockwise from
                // straight up; five sides put them 36° apart.
                var r = i % 2 == 0 ? o.Outer : o.Inner;
                var a = i * MathF.PI / o.Sides;
                corners.Add(r * new Vector2(-MathF.Sin(a), MathF.Cos(a)));
            }
            return Polyline(corners, closed: true);
        }
        // A rounded corner: the arc of its circle between where it meets the two sides.
        var n = o.Count;
        for (var i = 0; i < n; i++)
        {
            var a = o.Points[(i + n - 1) % n];
            var b = o.Points[i];
            var c = o.Points[(i + 1) % n];
            var e1 = Vector2.Normalize(a - b);
            var e2 = Vector2.Normalize(c - b);
            var half = MathF.Acos(Vector2.Dot(e1, e2)) / 2f;
            // The arc meets a side r / tan(half) from the corner. Capping that at half the shorter
            // side keeps neighbouring arcs from overlapping: at a right angle tan(half) is 1, so a
            // side of 40 allows a radius of at most 20.
            var r = MathF.Min(o.Radii[i], MathF.Min(Vector2.Distance(a, b), Vector2.Distance(c, b)) * 0.5f * MathF.Tan(half));
            // On a straight corner e1 and e2 cancel out and have no bisector to normalise, so the
            // point is kept as it is.
            if (r <= 0f || MathF.Abs(half - MathF.PI / 2f) < 1e-4f) { corners.Add(b); continue; }
            var centre = b + Vector2.Normalize(e1 + e2) * (r / MathF.Sin(half));
            var from = b + e1 * (r / MathF.Tan(half)) - centre;
            var to = b + e2 * (r / MathF.Tan(half)) - centre;
            var a0 = MathF.Atan2(from.Y, from.X);
            // Cross over dot gives the signed turn between the two touching points, so the arc
            // takes the short way round for either winding of the points.
            var sweep = MathF.Atan2(from.X * to.Y - from.Y * to.X, Vector2.Dot(from, to));
            for (var k = 0; k <= 64; k++) corners.Add(centre + r * new Vector2(MathF.Cos(a0 + sweep * k / 64), MathF.Sin(a0 + sweep * k / 64)));
        }
        return Polyline(corners, closed: true);
    }

    static List<Vector2> Polyline(List<Vector2> corners, bool closed)
    {
        var pts = new List<Vector2>();
        for (var i = 0; i < corners.Count; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Count];
            // Corners closer than 0.05 still add one point. The end of a segment is left out
            // because the next one starts with it.
            var steps = Math.Max(1, (int)(Vector2.Distance(a, b) / 0.05f));
            for (var k = 0; k < steps; k++) pts.Add(Vector2.Lerp(a, b, (float)k / steps));
        }
        return pts;
    }

    static bool Inside(List<Vector2> poly, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            // The pair of strict comparisons counts a shared vertex once and skips level segments,
            // so the division never meets a zero height.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
