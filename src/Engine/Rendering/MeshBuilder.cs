using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Merges coloured, transformed parts into one low-poly model with flat normals: every triangle gets its
/// own three vertices with the triangle's normal and the part's colour (times the part's vertex colours).
/// One merged mesh draws with one call, which is what software GL rewards.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<Color32> colors = new();

    public int VertexCount => positions.Count;
    public int TriangleCount => positions.Count / 3;

    public MeshBuilder Clear()
    {
        positions.Clear();
        normals.Clear();
        uvs.Clear();
        colors.Clear();
        return this;
    }

    /// <summary>Adds a part placed at a position, rotation (Euler degrees, applied Z, X, Y) and scale.</summary>
    public MeshBuilder Add(Mesh part, Vector3 position, Vector3 eulerDegrees, Vector3 scale, Color color) =>
        Add(part, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathUtil.FromEulerDegrees(eulerDegrees)) * Matrix4x4.CreateTranslation(position), color);

    public MeshBuilder Add(Mesh part, Vector3 position, Vector3 scale, Color color) =>
        Add(part, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(position), color);

    /// <summary>Adds a part transformed by <paramref name="transform"/> (System.Numerics row-vector form).</summary>
    public MeshBuilder Add(Mesh part, Matrix4x4 transform, Color color)
    {
        // A mirroring transform turns the winding around; swap two corners to keep front faces in front.
        var mirrored = transform.GetDeterminant() < 0;
        var tint = color;
        for (var i = 0; i + 2 < part.IndexCount; i += 3)
        {
            int a = part.Indices[i], b = part.Indices[i + 1], c = part.Indices[i + 2];
            if (mirrored) (b, c) = (c, b);
            var pa = Vector3.Transform(part.Vertices[a], transform);
            var pb = Vector3.Transform(part.Vertices[b], transform);
            var pc = Vector3.Transform(part.Vertices[c], transform);
            var face = Vector3.Cross(pb - pa, pc - pa);
            var len = face.Length();
            if (len < 1e-12f) continue;
            var n = face / len;
            Put(pa, n, part.Uvs[a], (part.Colors[a].ToColor() * tint).ToColor32());
            Put(pb, n, part.Uvs[b], (part.Colors[b].ToColor() * tint).ToColor32());
            Put(pc, n, part.Uvs[c], (part.Colors[c].ToColor() * tint).ToColor32());
        }
        if (positions.Count > Mesh.MaxVertices)
            throw new InvalidOperationException($"The merged model needs {positions.Count} vertices; at most {Mesh.MaxVertices} fit in one mesh.");
        return this;
    }

    void Put(Vector3 p, Vector3 n, Vector2 uv, Color32 c)
    {
        positions.Add(p);
        normals.Add(n);
        uvs.Add(uv);
        colors.Add(c);
    }

    public Mesh Build(string name)
    {
        var m = new Mesh(name, Math.Max(1, positions.Count), Math.Max(1, positions.Count));
        BuildInto(m);
        return m;
    }

    /// <summary>
    /// The same model with each corner stored once (same position, texture coordinate and colour) and
    /// <see cref="Mesh.FlatFaces"/> set, so it still draws flat; the stored normals average the faces at a corner.
    /// </summary>
    public Mesh BuildShared(string name)
    {
        var corners = new Dictionary<(Vector3, Vector2, Color32), int>();
        var order = new List<int>();
        var indices = new ushort[positions.Count];
        var sums = new List<Vector3>();
        for (var i = 0; i < positions.Count; i++)
        {
            var key = (positions[i], uvs[i], colors[i]);
            if (!corners.TryGetValue(key, out var k))
            {
                k = order.Count;
                corners.Add(key, k);
                order.Add(i);
                sums.Add(Vector3.Zero);
            }
            sums[k] += normals[i];
            indices[i] = (ushort)k;
        }
        var n = order.Count;
        var m = new Mesh(name, Math.Max(1, n), Math.Max(1, indices.Length)) { FlatFaces = true };
        for (var k = 0; k < n; k++)
        {
            var i = order[k];
            m.Vertices[k] = positions[i];
            m.Uvs[k] = uvs[i];
            m.Colors[k] = colors[i];
            var sum = sums[k];
            m.Normals[k] = sum.LengthSquared() > 1e-12f ? Vector3.Normalize(sum) : normals[i];
        }
        indices.CopyTo(m.Indices, 0);
        m.VertexCount = n;
        m.IndexCount = indices.Length;
        m.MarkChanged();
        return m;
    }

    /// <summary>Writes the model into an existing mesh (growing it if it is not yet uploaded).</summary>
    public void BuildInto(Mesh mesh)
    {
        var n = positions.Count;
        mesh.EnsureCapacity(n, n);
        positions.CopyTo(mesh.Vertices);
        normals.CopyTo(mesh.Normals);
        uvs.CopyTo(mesh.Uvs);
        colors.CopyTo(mesh.Colors);
        for (var i = 0; i < n; i++) mesh.Indices[i] = (ushort)i;
        mesh.VertexCount = n;
        mesh.IndexCount = n;
        mesh.FlatFaces = false;
        mesh.MarkChanged();
    }
}
