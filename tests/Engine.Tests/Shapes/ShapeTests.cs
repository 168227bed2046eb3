/*
 * Checks the triangles that shape components produce by measuring them: areas, distances from the
 * object, facing and colours, not lists of expected vertices. A test adds a component to a scene
 * object, sets its fields and tessellates it for a camera position into a fresh geometry.
 * Positions come out in world space, three in a row to a triangle. Curves are built from flat
 * pieces, so the expected values carry tolerances.
 */
using System.Numerics;
using Engine.Core;
using Engine.Shapes;

namespace Engine.Tests.Shapes;

public class ShapeTests : EngineTest
{
    /// <summary>
    /// Half the length of the cross product of two edges is a triangle's area. It has no sign, so
    /// winding does not matter, but overlapping triangles would be counted twice.
    /// </summary>
    static float Area(ShapeGeometry g)
    {
        var a = 0f;
        for (var i = 0; i < g.Count; i += 3)
            a += Vector3.Cross(g.Positions[i + 1] - g.Positions[i], g.Positions[i + 2] - g.Positions[i]).Length() * 0.5f;
        return a;
    }

    /// <summary>
    /// Fresh geometry per call lets a test hold two results side by side. The camera matters for a
    /// Line, which turns towards it.
    /// </summary>
    static ShapeGeometry Tessellate(Shape s, Vector3? camera = null)
    {
        var g = new ShapeGeometry();
        s.Tessellate(g, camera ?? new Vector3(0, 0, -10));
        return g;
    }

    static T Make<T>(Vector3 position = default) where T : Shape, new() => SceneObject.Create("shape", position).AddComponent<T>();

    /// <summary>
    /// A pie covers r²·angle/2, so a quarter turn at radius 1 gives 0.785. The ring row has equal
    /// start and end angles and still expects the full circle, so a ring must ignore them, as a
    /// disc ignores its thickness.
    /// </summary>
    [Theory]
    [InlineData(DiscType.Disc, 1f, 0.2f, 0f, 6.2831855f, 3.14159f)]
    [InlineData(DiscType.Pie, 1f, 0.2f, 0f, 1.5707964f, 0.785398f)]
    [InlineData(DiscType.Ring, 1f, 0.2f, 0f, 0f, 1.256637f)]          // 2π r t
    [InlineData(DiscType.Arc, 2f, 0.5f, 0f, 3.1415927f, 3.14159f)]     // π r t
    public void DiscAreasMatchTheirShape(DiscType type, float radius, float thickness, float start, float end, float area)
    {
        var d = Make<Disc>();
        d.type = type;
        d.radius = radius;
        d.thickness = thickness;
        d.angleStart = start;
        d.angleEnd = end;
        Assert.Equal(area, Area(Tessellate(d)), 1);
    }

    [Fact]
    public void RingLiesBetweenItsEdgesInTheObjectsPlane()
    {
        var d = Make<Disc>(new Vector3(5, 1, 2));
        d.Transform.LocalEulerAngles = new Vector3(90, 0, 0);   // lying on the ground
        // Thickness straddles the radius: 2 ± 0.4 / 2 gives the edges 1.8 and 2.2. The quarter
        // turn about x lays the shape's plane flat, so every point shares the object's height.
        d.radius = 2f;
        d.thickness = 0.4f;
        var g = Tessellate(d);
        Assert.True(g.Count > 0);
        for (var i = 0; i < g.Count; i++)
        {
            var p = g.Positions[i] - new Vector3(5, 1, 2);
            Assert.Equal(0f, p.Y, 4);
            Assert.InRange(new Vector2(p.X, p.Z).Length(), 1.8f - 1e-3f, 2.2f + 1e-3f);
        }
    }

    [Fact]
    public void DashesCoverTheirShareAndAWholePeriodOfOffsetChangesNothing()
    {
        var d = Make<Disc>();
        d.type = DiscType.Ring;
        d.radius = 1f;
        d.thickness = 0.1f;
        var full = Area(Tessellate(d));
        d.dashed = true;
        d.dashSize = 0.3f;
        d.dashSpacing = 0.1f;
        var dashed = Tessellate(d);
        // The dash share is 0.3 / (0.3 + 0.1) = 0.75. The circumference of 6.28 holds 15.7 periods
        // of 0.4, not a whole number, hence the band around it.
        Assert.InRange(Area(dashed) / full, 0.72f, 0.78f);
        // The offset counts in periods, not units: 0.5 moves the dashes by half a period, and 1
        // brings them back to where they began.
        d.dashOffset = 0.5f;
        var shifted = Tessellate(d);
        Assert.InRange(Area(shifted) / full, 0.72f, 0.78f);
        Assert.False(dashed.Positions.AsSpan(0, dashed.Count).SequenceEqual(shifted.Positions.AsSpan(0, shifted.Count)));
        d.dashOffset = 1f;
        var wrapped = Tessellate(d);
        Assert.Equal(dashed.Count, wrapped.Count);
        Assert.True(Vector3.Distance(dashed.Positions[0], wrapped.Positions[0]) < 1e-3f);
    }

    [Fact]
    public void LineFacesTheCameraAndKeepsItsThickness()
    {
        var l = Make<Line>();
        l.start = Vector3.Zero;
        l.end = new Vector3(4, 0, 0);
        l.thickness = 0.5f;
        var camera = new Vector3(2, 10, 0);    // looking down on it
        var g = Tessellate(l, camera);
        // A solid line is one flat quad, two triangles. Seen from above its normal must be
        // vertical, of either sign.
        Assert.Equal(6, g.Count);
        var n = Vector3.Normalize(Vector3.Cross(g.Positions[1] - g.Positions[0], g.Positions[2] - g.Positions[0]));
        Assert.Equal(1f, MathF.Abs(n.Y), 3);
        Assert.Equal(4f * 0.5f, Area(g), 3);

        l.dashed = true;
        l.dashSize = 1f;
        l.dashSpacing = 1f;
        // Dashes and gaps of 1 over a length of 4 leave two dashes, so half the area remains.
        Assert.Equal(2f * 0.5f, Area(Tessellate(l, camera)), 3);
    }

    /// <summary>
    /// A border lies wholly inside the outline: 0.25 off every side of 4 by 2 leaves a hole of 3.5
    /// by 1.5, and so an area of 2.75.
    /// </summary>
    [Theory]
    [InlineData(RectangleType.Fill, 0f, 0f, 8f)]
    [InlineData(RectangleType.Fill, 0.5f, 0f, 8f - 0.2146f)]            // (4 - π) r² cut from the corners
    [InlineData(RectangleType.Border, 0f, 0.25f, 8f - 3.5f * 1.5f)]
    public void RectangleAreas(RectangleType type, float corner, float thickness, float area)
    {
        var r = Make<Rectangle>();
        r.type = type;
        r.width = 4f;
        r.height = 2f;
        r.cornerRadius = corner;
        r.thickness = thickness;
        Assert.Equal(area, Area(Tessellate(r)), 1);
    }

    [Fact]
    public void RectangleGradientRunsFromColourToColourEnd()
    {
        var r = Make<Rectangle>();
        r.fill = RectangleFill.Vertical;
        r.color = new Engine.Rendering.Color(0, 0, 0);
        r.colorEnd = new Engine.Rendering.Color(1, 1, 1);
        var g = Tessellate(r);
        for (var i = 0; i < g.Count; i++)
        {
            // The default height runs from -0.5 to 0.5, which maps to 0 to 255. The bounds are
            // ints, so subtracting 1 from 0 does not wrap around.
            var expected = (byte)MathF.Round((g.Positions[i].Y + 0.5f) * 255f);
            Assert.InRange(g.Colors[i].R, expected - 1, expected + 1);
        }
    }
}

public class SolidShapeTests : EngineTest
{
    static ShapeGeometry Tessellate(Shape s)
    {
        var g = new ShapeGeometry();
        s.Tessellate(g, new Vector3(0, 0, -10));
        return g;
    }

    [Fact]
    public void SolidsFillTheirSizeAroundTheObject()
    {
        var so = SceneObject.Create("s", new Vector3(1, 2, 3));
        var sphere = so.AddComponent<ShapeSphere>();
        sphere.radius = 2f;
        var g = Tessellate(sphere);
        for (var i = 0; i < g.Count; i++) Assert.InRange(Vector3.Distance(g.Positions[i], new Vector3(1, 2, 3)), 1.9f, 2.0001f);

        var cone = SceneObject.Create("c", Vector3.Zero).AddComponent<ShapeCone>();
        cone.radius = 1f;
        cone.length = 3f;
        // The cone starts at the object and reaches along +z by its length; it is not centred. The
        // separate maximum is needed because a flattened cone would also pass the range check.
        g = Tessellate(cone);
        var maxZ = 0f;
        for (var i = 0; i < g.Count; i++)
        {
            Assert.InRange(g.Positions[i].Z, -1e-4f, 3.0001f);
            maxZ = MathF.Max(maxZ, g.Positions[i].Z);
        }
        Assert.Equal(3f, maxZ, 3);

        var torus = SceneObject.Create("t", Vector3.Zero).AddComponent<ShapeTorus>();
        torus.radius = 2f;
        torus.thickness = 0.5f;
        g = Tessellate(torus);
        // The radius runs to the middle of the tube and the thickness is the tube's diameter: 2 ±
        // 0.25 across the plane and ± 0.25 in z.
        for (var i = 0; i < g.Count; i++)
        {
            var p = g.Positions[i];
            var ring = new Vector2(p.X, p.Y).Length();
            Assert.InRange(ring, 1.75f - 1e-3f, 2.25f + 1e-3f);
            Assert.InRange(p.Z, -0.2501f, 0.2501f);
        }
        // Zero thickness must give no triangles at all, rather than degenerate ones.
        torus.thickness = 0f;
        Assert.Equal(0, Tessellate(torus).Count);
    }
}
