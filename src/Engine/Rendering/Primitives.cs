using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Generated low-poly primitives, each fitting a unit box centred on the origin (the capsule is two units
/// tall, the plane lies in XZ facing +Y). Smooth normals on curved surfaces, flat ones on flat faces.
/// </summary>
public static class Primitives
{
    public static Mesh Cube()
    {
        var w = new MeshWriter();
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            var t = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var b = Vector3.Cross(n, t);
            var a = w.Vertex((n - t - b) * 0.5f, n, new Vector2(0, 0));
            w.Vertex((n + t - b) * 0.5f, n, new Vector2(1, 0));
            w.Vertex((n + t + b) * 0.5f, n, new Vector2(1, 1));
            w.Vertex((n - t + b) * 0.5f, n, new Vector2(0, 1));
            w.Quad(a, a + 1, a + 2, a + 3);
        }
        return w.ToMesh("Cube");
    }

    public static Mesh Sphere(int segments = 12, int rings = 8)
    {
        var w = new MeshWriter();
        w.Grid(segments, rings, (u, v) =>
        {
            var n = Spherical(u, v);
            return (n * 0.5f, n);
        });
        return w.ToMesh("Sphere");
    }

    public static Mesh Cylinder(int segments = 12)
    {
        var w = new MeshWriter();
        w.Grid(segments, 1, (u, v) =>
        {
            var (s, c) = MathF.SinCos(u * MathF.Tau);
            return (new Vector3(c * 0.5f, 0.5f - v, s * 0.5f), new Vector3(c, 0, s));
        });
        w.Cap(segments, 0.5f, 0.5f, Vector3.UnitY);
        w.Cap(segments, 0.5f, -0.5f, -Vector3.UnitY);
        return w.ToMesh("Cylinder");
    }

    public static Mesh Cone(int segments = 12)
    {
        var w = new MeshWriter();
        // Slant normal of a cone of radius 0.5 and height 1.
        var ny = 0.5f / MathF.Sqrt(1.25f);
        var nr = 1f / MathF.Sqrt(1.25f);
        w.Grid(segments, 1, (u, v) =>
        {
            var (s, c) = MathF.SinCos(u * MathF.Tau);
            var r = 0.5f * v;
            return (new Vector3(c * r, 0.5f - v, s * r), new Vector3(c * nr, ny, s * nr));
        });
        w.Cap(segments, 0.5f, -0.5f, -Vector3.UnitY);
        return w.ToMesh("Cone");
    }

    /// <summary>Radius 0.5, two units tall along Y (a unit-long cylinder between two half spheres).</summary>
    public static Mesh Capsule(int segments = 12, int ringsPerHalf = 4)
    {
        var w = new MeshWriter();
        var rows = ringsPerHalf * 2 + 1;
        w.Grid(segments, rows, (u, v) =>
        {
            // Rows 0..ringsPerHalf cover the top half sphere, the middle row is the cylinder, then the bottom.
            var row = (int)MathF.Round(v * rows);
            float lat; float offset;
            if (row <= ringsPerHalf) { lat = (float)row / ringsPerHalf * 0.5f; offset = 0.5f; }
            else { lat = 0.5f + (float)(row - ringsPerHalf - 1) / ringsPerHalf * 0.5f; offset = -0.5f; }
            var n = Spherical(u, lat);
            return (n * 0.5f + new Vector3(0, offset, 0), n);
        });
        return w.ToMesh("Capsule");
    }

    /// <summary>A square of <paramref name="size"/> in XZ facing +Y, split into cells.</summary>
    public static Mesh Plane(float size = 1f, int cells = 1)
    {
        var w = new MeshWriter();
        w.Grid(cells, cells, (u, v) => (new Vector3((u - 0.5f) * size, 0, (v - 0.5f) * size), Vector3.UnitY));
        return w.ToMesh("Plane");
    }

    /// <summary>A ring in XZ: <paramref name="radius"/> to the tube's centre, tube radius <paramref name="tube"/>.</summary>
    public static Mesh Torus(float radius = 0.35f, float tube = 0.15f, int segments = 16, int sides = 8)
    {
        var w = new MeshWriter();
        w.Grid(segments, sides, (u, v) =>
        {
            var (s, c) = MathF.SinCos(u * MathF.Tau);
            var (ts, tc) = MathF.SinCos(v * MathF.Tau);
            var radial = new Vector3(c, 0, s);
            var n = radial * tc + Vector3.UnitY * ts;
            return (radial * radius + n * tube, n);
        });
        return w.ToMesh("Torus");
    }

    /// <summary>Unit direction at longitude u (0..1) and latitude v (0 = top, 1 = bottom).</summary>
    static Vector3 Spherical(float u, float v)
    {
        var (ps, pc) = MathF.SinCos(v * MathF.PI);
        var (s, c) = MathF.SinCos(u * MathF.Tau);
        return new Vector3(c * ps, pc, s * ps);
    }
}
