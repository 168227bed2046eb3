using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Triangle mesh data on the CPU, made by our own generators (never by the back end, which only uploads).
/// Arrays may be larger than the used counts, so a dynamic mesh is rewritten in place without reallocating.
/// Front faces wind clockwise seen from the front (the engine is left-handed: +X right, +Y up, +Z forward).
/// Indices are 16-bit: at most 65,535 vertices.
/// </summary>
public sealed class Mesh
{
    public const int MaxVertices = 65535;

    public Mesh(string name, int vertexCapacity, int indexCapacity, bool dynamic = false)
    {
        if (vertexCapacity > MaxVertices) throw new ArgumentOutOfRangeException(nameof(vertexCapacity), vertexCapacity, $"A mesh holds at most {MaxVertices} vertices.");
        Name = name;
        Vertices = new Vector3[vertexCapacity];
        Normals = new Vector3[vertexCapacity];
        Uvs = new Vector2[vertexCapacity];
        Colors = new Color32[vertexCapacity];
        Indices = new ushort[indexCapacity];
        IsDynamic = dynamic;
        for (var i = 0; i < Colors.Length; i++) Colors[i] = new Color32(255, 255, 255);
    }

    public string Name { get; set; }
    public Vector3[] Vertices { get; private set; }
    public Vector3[] Normals { get; private set; }
    public Vector2[] Uvs { get; private set; }
    public Color32[] Colors { get; private set; }
    public ushort[] Indices { get; private set; }

    /// <summary>Used vertices and indices (the rest of the arrays is spare capacity).</summary>
    public int VertexCount { get; set; }
    public int IndexCount { get; set; }

    /// <summary>A dynamic mesh is uploaded once and rewritten in place; its capacity never changes after upload.</summary>
    public bool IsDynamic { get; }

    /// <summary>Grows on every change; the back end re-sends the data when it differs from what it uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Lit flat, one normal per triangle from its own plane, worked out while shading: the faces share their
    /// vertices (about a third as many to transform), and the stored normals are averages, for shaders that
    /// cannot work the plane out.
    /// </summary>
    public bool FlatFaces { get; set; }

    /// <summary>Back-end data (GPU buffers); Engine code never reads it.</summary>
    public object? GpuData { get; set; }

    /// <summary>
    /// Index ranges drawn by separate material slots. Empty means one sub-mesh over all used indices.
    /// </summary>
    public IReadOnlyList<SubMesh> SubMeshes => subMeshes;
    public int SubMeshCount => subMeshes.Count == 0 ? 1 : subMeshes.Count;

    /// <summary>The index range of sub-mesh <paramref name="index"/> (clamped to the last one).</summary>
    public SubMesh GetSubMesh(int index)
    {
        if (subMeshes.Count == 0) return new SubMesh(0, IndexCount);
        return subMeshes[Math.Min(index, subMeshes.Count - 1)];
    }

    /// <summary>Splits the indices into ranges, one per material slot (pass none to go back to one).</summary>
    public void SetSubMeshes(params SubMesh[] ranges)
    {
        foreach (var r in ranges)
            if (r.Start < 0 || r.Count < 0 || r.Start + r.Count > Indices.Length)
                throw new ArgumentOutOfRangeException(nameof(ranges), $"Sub-mesh {r.Start}+{r.Count} is outside the {Indices.Length} indices of '{Name}'.");
        subMeshes.Clear();
        subMeshes.AddRange(ranges);
        Version++;
    }

    readonly List<SubMesh> subMeshes = new();

    /// <summary>A copy of the used data (not of the GPU buffers), with the same sub-meshes.</summary>
    public Mesh Clone(string name)
    {
        var m = new Mesh(name, Math.Max(VertexCount, 1), Math.Max(IndexCount, 1), IsDynamic) { VertexCount = VertexCount, IndexCount = IndexCount, FlatFaces = FlatFaces };
        Array.Copy(Vertices, m.Vertices, VertexCount);
        Array.Copy(Normals, m.Normals, VertexCount);
        Array.Copy(Uvs, m.Uvs, VertexCount);
        Array.Copy(Colors, m.Colors, VertexCount);
        Array.Copy(Indices, m.Indices, IndexCount);
        m.subMeshes.AddRange(subMeshes);
        m.MarkChanged();
        return m;
    }

    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    public void MarkChanged()
    {
        Version++;
        RecalculateBounds();
    }

    /// <summary>
    /// As <see cref="MarkChanged()"/>, with the bounds of the first <see cref="VertexCount"/> vertices given by a
    /// writer that gathered them while writing (it saves a second pass over a large dynamic mesh).
    /// </summary>
    public void MarkChanged(Vector3 min, Vector3 max)
    {
        Version++;
        if (VertexCount == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        BoundsMin = min;
        BoundsMax = max;
    }

    /// <summary>Grows the arrays (only before a dynamic mesh is first uploaded).</summary>
    public void EnsureCapacity(int vertices, int indices)
    {
        if (vertices > MaxVertices) throw new ArgumentOutOfRangeException(nameof(vertices), vertices, $"A mesh holds at most {MaxVertices} vertices.");
        if (vertices > Vertices.Length)
        {
            if (IsDynamic && GpuData != null) throw new InvalidOperationException($"Dynamic mesh '{Name}' cannot grow after upload.");
            var old = Colors.Length;
            Vertices = Grow(Vertices, vertices);
            Normals = Grow(Normals, vertices);
            Uvs = Grow(Uvs, vertices);
            Colors = Grow(Colors, vertices);
            for (var i = old; i < Colors.Length; i++) Colors[i] = new Color32(255, 255, 255);
        }
        if (indices > Indices.Length)
        {
            if (IsDynamic && GpuData != null) throw new InvalidOperationException($"Dynamic mesh '{Name}' cannot grow after upload.");
            Indices = Grow(Indices, indices);
        }
    }

    static T[] Grow<T>(T[] a, int n)
    {
        var b = new T[n];
        Array.Copy(a, b, a.Length);
        return b;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void RecalculateBounds()
    {
        if (VertexCount == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < VertexCount; i++)
        {
            min = Vector3.Min(min, Vertices[i]);
            max = Vector3.Max(max, Vertices[i]);
        }
        BoundsMin = min;
        BoundsMax = max;
    }
}
