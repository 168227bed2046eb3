using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Collects vertices and triangles for the generators. Triangles are turned to face where their vertex
/// normals point (front faces wind clockwise seen from the front), so generators need not track winding.
/// Public for models that must stay smooth and finely divided (deformed props); <see cref="MeshBuilder"/> makes flat low-poly ones.
/// </summary>
public sealed class MeshWriter
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<ushort> Indices = new();

    public int Count => Positions.Count;

    public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        Positions.Add(p);
        Normals.Add(n);
        Uvs.Add(uv);
        return Positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        var pa = Positions[a];
        var face = Vector3.Cross(Positions[b] - pa, Positions[c] - pa);
        // Drops triangles with almost no area, such as those at a sphere's poles, where a whole
        // grid row falls on one point.
        if (face.LengthSquared() < 1e-14f) return;
        // A negative dot means the corners wind against their summed normals; swapping two
        // reverses the winding.
        if (Vector3.Dot(face, Normals[a] + Normals[b] + Normals[c]) < 0) (b, c) = (c, b);
        Indices.Add((ushort)a);
        Indices.Add((ushort)b);
        Indices.Add((ushort)c);
    }

    public void Quad(int a, int b, int c, int d)
    {
        // Splits along the a–c diagonal, so the corners must follow the outline in order, in
        // either direction.
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>A (cols+1)×(rows+1) grid of vertices joined by quads.</summary>
    public void Grid(int cols, int rows, Func<float, float, (Vector3 P, Vector3 N)> at)
    {
        var start = Count;
        for (var j = 0; j <= rows; j++)
            for (var i = 0; i <= cols; i++)
            {
                var u = (float)i / cols;
                var v = (float)j / rows;
                var (p, n) = at(u, v);
                Vertex(p, n, new Vector2(u, v));
            }
        for (var j = 0; j < rows; j++)
            for (var i = 0; i < cols; i++)
            {
                // Each row holds cols + 1 vertices: with cols 2 and start 0, cell (1, 1) gives a =
                // 4 and the quad 4, 5, 8, 7.
                var a = start + j * (cols + 1) + i;
                Quad(a, a + 1, a + cols + 2, a + cols + 1);
            }
    }

    /// <summary>A flat disc cap (a fan) at height y facing <paramref name="normal"/>.</summary>
    public void Cap(int segments, float radius, float y, Vector3 normal)
    {
        var centre = Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        var first = Count;
        for (var i = 0; i < segments; i++)
        {
            var a = MathF.Tau * i / segments;
            var (s, c) = MathF.SinCos(a);
            Vertex(new Vector3(c * radius, y, s * radius), normal, new Vector2(0.5f + c * 0.5f, 0.5f + s * 0.5f));
        }
        // The modulo closes the fan: with 12 segments, the last triangle joins first + 11 to
        // first.
        for (var i = 0; i < segments; i++) Triangle(centre, first + i, first + (i + 1) % segments);
    }

    public Mesh ToMesh(string name)
    {
        if (Count > Mesh.MaxVertices) throw new InvalidOperationException($"Mesh '{name}' needs {Count} vertices; at most {Mesh.MaxVertices} fit.");
        // Capacities are at least 1 even when nothing was collected, while the counts stay exact.
        var m = new Mesh(name, Math.Max(1, Count), Math.Max(1, Indices.Count)) { VertexCount = Count, IndexCount = Indices.Count };
        Positions.CopyTo(m.Vertices);
        Normals.CopyTo(m.Normals);
        Uvs.CopyTo(m.Uvs);
        Indices.CopyTo(m.Indices);
        m.MarkChanged();
        return m;
    }
}
