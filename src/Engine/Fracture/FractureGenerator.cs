using System.Numerics;
using Engine.Rendering;

namespace Engine.Fracture;

/// <summary>
/// Cuts a model into convex pieces, the cells around seeded random points inside its bounds: each cell is the
/// model clipped by the planes halfway to every other point, and every cut is closed by a flat cap in the inside
/// colour. Outer faces keep the model's vertex colours (mixed where a cut crosses them). The same mesh, count and
/// seed give the same pieces on every machine (the points come from a seeded generator of its own).
///
/// The model is taken as convex: where a cut crosses a concave part, its cap fills the gap across it. Crates,
/// blocks and rocks, what shatters in a level, are convex.
/// </summary>
public static class FractureGenerator
{
    const float Eps = 1e-5f;

    struct Poly
    {
        public List<Vector3> P;
        public List<Color> C;
    }

    /// <summary>Cuts <paramref name="model"/> into up to <paramref name="pieceCount"/> pieces (cells that end empty are dropped).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static List<FracturePiece> Cut(Mesh model, int pieceCount, int seed, Color inside)
    {
        ArgumentNullException.ThrowIfNull(model);
        var result = new List<FracturePiece>();
        var faces = ReadFaces(model, out var min, out var max);
        if (faces.Count == 0) return result;
        var winding = Winding(faces, (min + max) / 2);
        var seeds = Seeds(Math.Max(1, pieceCount), seed, min, max);
        var cap = new List<Vector3>();
        for (var i = 0; i < seeds.Length; i++)
        {
            var cell = faces;
            for (var j = 0; j < seeds.Length && cell.Count > 0; j++)
            {
                if (i == j) continue;
                var dir = seeds[j] - seeds[i];
                if (dir.LengthSquared() < 1e-12f) continue;
                var n = Vector3.Normalize(dir);
                cell = Clip(cell, n, Vector3.Dot(n, (seeds[i] + seeds[j]) / 2), inside, winding, cap);
            }
            if (cell.Count >= 4 && Build(cell, winding, $"{model.Name} piece {result.Count}") is { } piece) result.Add(piece);
        }
        return result;
    }

    static List<Poly> ReadFaces(Mesh m, out Vector3 min, out Vector3 max)
    {
        var faces = new List<Poly>();
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (var i = 0; i + 2 < m.IndexCount; i += 3)
        {
            var poly = new Poly { P = new List<Vector3>(3), C = new List<Color>(3) };
            for (var k = 0; k < 3; k++)
            {
                var v = m.Indices[i + k];
                poly.P.Add(m.Vertices[v]);
                poly.C.Add(m.Colors[v].ToColor());
                min = Vector3.Min(min, m.Vertices[v]);
                max = Vector3.Max(max, m.Vertices[v]);
            }
            if (Vector3.Cross(poly.P[1] - poly.P[0], poly.P[2] - poly.P[0]).LengthSquared() > 1e-14f) faces.Add(poly);
        }
        return faces;
    }

    // +1 when a triangle's cross product points out of the model (the mesh's front-face winding), else -1.
    static float Winding(List<Poly> faces, Vector3 middle)
    {
        var sum = 0f;
        foreach (var f in faces)
        {
            var c = (f.P[0] + f.P[1] + f.P[2]) / 3;
            sum += Vector3.Dot(Vector3.Cross(f.P[1] - f.P[0], f.P[2] - f.P[0]), c - middle);
        }
        return sum >= 0 ? 1f : -1f;
    }

    static Vector3[] Seeds(int count, int seed, Vector3 min, Vector3 max)
    {
        var state = (uint)seed ^ 0x6A09E667u;
        var size = max - min;
        var seeds = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            // Kept off the surface, so no cell is a sliver along a face.
            var r = new Vector3(Next(ref state), Next(ref state), Next(ref state));
            seeds[i] = min + size * (new Vector3(0.1f) + 0.8f * r);
        }
        return seeds;
    }

    static float Next(ref uint x)
    {
        var z = x += 0x9E3779B9u;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        z ^= z >> 16;
        return (z >> 8) / 16777216f;
    }

    /// <summary>Keeps the part of the cell where n·p ≤ d, closing the cut with a cap.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static List<Poly> Clip(List<Poly> cell, Vector3 n, float d, Color inside, float winding, List<Vector3> cap)
    {
        var kept = new List<Poly>(cell.Count + 1);
        cap.Clear();
        var cut = false;
        foreach (var f in cell)
        {
            var count = f.P.Count;
            var allIn = true;
            var allOut = true;
            for (var k = 0; k < count; k++)
            {
                var s = Vector3.Dot(n, f.P[k]) - d;
                if (s > Eps) allIn = false;
                if (s < -Eps) allOut = false;
            }
            if (allIn)
            {
                kept.Add(f);
                for (var k = 0; k < count; k++) if (MathF.Abs(Vector3.Dot(n, f.P[k]) - d) <= Eps) cap.Add(f.P[k]);
                continue;
            }
            cut = true;
            if (allOut) continue;
            var poly = new Poly { P = new List<Vector3>(count + 1), C = new List<Color>(count + 1) };
            for (var k = 0; k < count; k++)
            {
                var a = f.P[k];
                var b = f.P[(k + 1) % count];
                var sa = Vector3.Dot(n, a) - d;
                var sb = Vector3.Dot(n, b) - d;
                if (sa <= Eps)
                {
                    poly.P.Add(a);
                    poly.C.Add(f.C[k]);
                    if (sa >= -Eps) cap.Add(a);
                }
                if ((sa < -Eps && sb > Eps) || (sa > Eps && sb < -Eps))
                {
                    var t = sa / (sa - sb);
                    var p = Vector3.Lerp(a, b, t);
                    poly.P.Add(p);
                    poly.C.Add(Color.LerpUnclamped(f.C[k], f.C[(k + 1) % count], t));
                    cap.Add(p);
                }
            }
            if (poly.P.Count >= 3) kept.Add(poly);
        }
        if (cut && CapPolygon(cap, n, winding) is { } ring)
        {
            var colors = new List<Color>(ring.Count);
            for (var k = 0; k < ring.Count; k++) colors.Add(inside);
            kept.Add(new Poly { P = ring, C = colors });
        }
        return kept;
    }

    // The convex hull of the cut points in the plane, wound so its face looks along n (out of the kept side).
    static List<Vector3>? CapPolygon(List<Vector3> pts, Vector3 n, float winding)
    {
        if (pts.Count < 3) return null;
        var u = Vector3.Normalize(Vector3.Cross(n, MathF.Abs(n.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY));
        var v = Vector3.Cross(n, u);
        var flat = new List<(float X, float Y, Vector3 P)>(pts.Count);
        foreach (var p in pts) flat.Add((Vector3.Dot(p, u), Vector3.Dot(p, v), p));
        flat.Sort(static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var hull = new List<(float X, float Y, Vector3 P)>(flat.Count + 1);
        // Monotone chain: lower then upper, counter-clockwise in (u, v).
        for (var pass = 0; pass < 2; pass++)
        {
            var start = hull.Count;
            for (var k = 0; k < flat.Count; k++)
            {
                var q = pass == 0 ? flat[k] : flat[flat.Count - 1 - k];
                while (hull.Count >= start + 2 && Turn(hull[^2], hull[^1], q) <= 1e-10f) hull.RemoveAt(hull.Count - 1);
                hull.Add(q);
            }
            hull.RemoveAt(hull.Count - 1);
        }
        if (hull.Count < 3) return null;
        // u × v = n here, so counter-clockwise in (u, v) means cross(b − a, c − a) along n.
        var ring = new List<Vector3>(hull.Count);
        foreach (var h in hull) ring.Add(h.P);
        if (winding < 0) ring.Reverse();
        return ring;
    }

    static float Turn((float X, float Y, Vector3 P) a, (float X, float Y, Vector3 P) b, (float X, float Y, Vector3 P) c) =>
        (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    static FracturePiece? Build(List<Poly> cell, float winding, string name)
    {
        // Centre of volume from tetrahedra fanned out of the mean corner.
        var mean = Vector3.Zero;
        var count = 0;
        foreach (var f in cell) foreach (var p in f.P) { mean += p; count++; }
        mean /= count;
        var volume = 0f;
        var centroid = Vector3.Zero;
        var triangles = 0;
        foreach (var f in cell)
        {
            for (var k = 1; k + 1 < f.P.Count; k++)
            {
                var tv = Vector3.Dot(f.P[0] - mean, Vector3.Cross(f.P[k] - mean, f.P[k + 1] - mean)) / 6f * winding;
                volume += tv;
                centroid += tv * (mean + f.P[0] + f.P[k] + f.P[k + 1]) / 4f;
                triangles++;
            }
        }
        if (volume < 1e-6f || triangles * 3 > Mesh.MaxVertices) return null;
        centroid /= volume;

        var mesh = new Mesh(name, triangles * 3, triangles * 3);
        var w = 0;
        var corners = new List<Vector3>();
        var seen = new HashSet<(int, int, int)>();
        foreach (var f in cell)
        {
            var normal = Vector3.Zero;
            for (var k = 1; k + 1 < f.P.Count && normal == Vector3.Zero; k++)
            {
                var c = Vector3.Cross(f.P[k] - f.P[0], f.P[k + 1] - f.P[0]);
                if (c.LengthSquared() > 1e-14f) normal = Vector3.Normalize(c) * winding;
            }
            for (var k = 1; k + 1 < f.P.Count; k++)
            {
                Put(mesh, w++, f.P[0] - centroid, normal, f.C[0]);
                Put(mesh, w++, f.P[k] - centroid, normal, f.C[k]);
                Put(mesh, w++, f.P[k + 1] - centroid, normal, f.C[k + 1]);
            }
            foreach (var p in f.P)
            {
                var local = p - centroid;
                if (seen.Add(((int)MathF.Round(local.X * 1e4f), (int)MathF.Round(local.Y * 1e4f), (int)MathF.Round(local.Z * 1e4f)))) corners.Add(local);
            }
        }
        mesh.VertexCount = w;
        mesh.IndexCount = w;
        mesh.MarkChanged();
        return new FracturePiece(mesh, centroid, volume, corners.ToArray());
    }

    static void Put(Mesh m, int i, Vector3 p, Vector3 n, Color c)
    {
        m.Vertices[i] = p;
        m.Normals[i] = n;
        m.Colors[i] = c.ToColor32();
        m.Indices[i] = (ushort)i;
    }
}
