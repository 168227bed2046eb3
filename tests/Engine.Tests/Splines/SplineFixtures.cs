using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Splines;

namespace Engine.Tests.Splines;

/// <summary>Paths and models the spline tests share.</summary>
internal static class SplineFixtures
{
    public static SplinePath Path(params Vector3[] positions)
    {
        var so = new SceneObject("path");
        var path = so.AddComponent<SplinePath>();
        var pts = new PathPoint[positions.Length];
        for (var i = 0; i < pts.Length; i++) pts[i] = new PathPoint(positions[i]);
        path.SetPoints(pts);
        return path;
    }

    public static SplinePath Straight(float length, int points = 5) =>
        Path(Enumerable.Range(0, points).Select(i => new Vector3(0, 0, length * i / (points - 1))).ToArray());

    /// <summary>An S-shaped path over uneven spacing, rising a little.</summary>
    public static SplinePath Curved() => Path(
        new Vector3(0, 0, 0), new Vector3(2, 0, 3), new Vector3(0, 0.5f, 7), new Vector3(-4, 1, 9),
        new Vector3(-6, 1, 15), new Vector3(-3, 0, 20));

    /// <summary>A quarter circle of radius r in the xz plane, from (0, 0, 0) heading +z, turning right.</summary>
    public static SplinePath Arc(float r, int points = 9) => Path(Enumerable.Range(0, points).Select(i =>
    {
        var a = MathF.PI / 2 * i / (points - 1);
        return new Vector3(r - r * MathF.Cos(a), 0, r * MathF.Sin(a));
    }).ToArray());

    /// <summary>Out along +z and back down beside itself, 7 units over: a hairpin, its legs straight for z in [0, 10].</summary>
    public static SplinePath Hairpin() => Path(
        new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(0, 0, 20), new Vector3(2, 0, 24), new Vector3(5, 0, 24),
        new Vector3(7, 0, 20), new Vector3(7, 0, 10), new Vector3(7, 0, 0));

    /// <summary>A path that loops round and crosses its own earlier stretch, climbing as it leaves.</summary>
    public static SplinePath SelfCrossing() => Path(
        new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(5, 0, 15), new Vector3(10, 0, 10),
        new Vector3(5, 0, 5), new Vector3(-5, 0, 12), new Vector3(-5, 1, 25));

    /// <summary>A long winding road of 30 points, 6 units apart along z, swinging 8 units either side.</summary>
    public static SplinePath Road() => Path(Enumerable.Range(0, 30)
        .Select(i => new Vector3(8f * MathF.Sin(i * 0.7f), 0.5f * MathF.Sin(i * 0.3f), 6f * i)).ToArray());

    /// <summary>A box of the given size centred on the origin, cut into <paramref name="rings"/> − 1 slices along z, flat normals.</summary>
    public static Mesh Box(Vector3 size, int rings = 2)
    {
        var h = size / 2;
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var idx = new List<ushort>();
        void Face(Vector3 n, Vector2 a, Vector2 b)
        {
            var start = verts.Count;
            for (var j = 0; j < rings; j++)
            {
                var z = -h.Z + size.Z * j / (rings - 1);
                verts.Add(new Vector3(a.X, a.Y, z)); norms.Add(n);
                verts.Add(new Vector3(b.X, b.Y, z)); norms.Add(n);
            }
            for (var j = 0; j + 1 < rings; j++)
            {
                var a0 = start + 2 * j;
                var a1 = a0 + 2;
                Tri(a0, a1, a1 + 1, n);
                Tri(a0, a1 + 1, a0 + 1, n);
            }
        }
        void Cap(float z, Vector3 n)
        {
            var s = verts.Count;
            verts.Add(new Vector3(-h.X, -h.Y, z)); verts.Add(new Vector3(h.X, -h.Y, z));
            verts.Add(new Vector3(h.X, h.Y, z)); verts.Add(new Vector3(-h.X, h.Y, z));
            for (var i = 0; i < 4; i++) norms.Add(n);
            Tri(s, s + 1, s + 2, n);
            Tri(s, s + 2, s + 3, n);
        }
        void Tri(int a, int b, int c, Vector3 n)
        {
            // Wind clockwise from the front: (b − a) × (c − a) along the normal.
            if (Vector3.Dot(Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]), n) < 0) (b, c) = (c, b);
            idx.Add((ushort)a); idx.Add((ushort)b); idx.Add((ushort)c);
        }
        Face(Vector3.UnitX, new Vector2(h.X, h.Y), new Vector2(h.X, -h.Y));
        Face(-Vector3.UnitX, new Vector2(-h.X, -h.Y), new Vector2(-h.X, h.Y));
        Face(Vector3.UnitY, new Vector2(-h.X, h.Y), new Vector2(h.X, h.Y));
        Face(-Vector3.UnitY, new Vector2(h.X, -h.Y), new Vector2(-h.X, -h.Y));
        Cap(h.Z, Vector3.UnitZ);
        Cap(-h.Z, -Vector3.UnitZ);
        var m = new Mesh("box", verts.Count, idx.Count);
        verts.CopyTo(m.Vertices);
        norms.CopyTo(m.Normals);
        idx.CopyTo(m.Indices);
        m.VertexCount = verts.Count;
        m.IndexCount = idx.Count;
        m.MarkChanged();
        return m;
    }

    /// <summary>Fraction of triangles whose winding agrees with their vertices' normals.</summary>
    public static double WindingAgreement(Mesh m)
    {
        int ok = 0, total = 0;
        for (var i = 0; i + 2 < m.IndexCount; i += 3)
        {
            var a = m.Indices[i]; var b = m.Indices[i + 1]; var c = m.Indices[i + 2];
            var face = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            if (face.LengthSquared() < 1e-12f) continue;
            total++;
            if (Vector3.Dot(face, m.Normals[a] + m.Normals[b] + m.Normals[c]) > 0) ok++;
        }
        return total == 0 ? 1 : (double)ok / total;
    }
}
