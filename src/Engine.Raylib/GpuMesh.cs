using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using Mesh = Engine.Rendering.Mesh;

namespace Engine.Raylib;

/// <summary>
/// The GL buffers of one engine mesh, sized to the mesh's array capacity so a dynamic mesh is rewritten in
/// place (only the used part is sent). Built with rlgl directly: Raylib's own mesh type would free our
/// managed arrays on unload.
/// </summary>
internal sealed unsafe class GpuMesh
{
    const int GlFloat = 0x1406;
    const int GlUnsignedByte = 0x1401;

    uint vao, positions, uvs, normals, colors, indices;
    int vertexCapacity, indexCapacity;
    int version = int.MinValue;

    public uint Vao => vao;

    static int nextId;

    /// <summary>A small number for sorting draws by mesh.</summary>
    public readonly int Id = Interlocked.Increment(ref nextId);

    // Every uploaded mesh, held weakly, so the buffers of meshes the game dropped are freed.
    static readonly List<(WeakReference<Mesh> Mesh, GpuMesh Gpu)> uploaded = new();

    public static GpuMesh For(Mesh mesh)
    {
        if (mesh.GpuData is GpuMesh g) return g;
        g = new GpuMesh();
        mesh.GpuData = g;
        uploaded.Add((new WeakReference<Mesh>(mesh), g));
        return g;
    }

    /// <summary>Meshes with GL buffers now; a mesh only known (readied ahead of its first draw) holds none yet.</summary>
    public static int UploadedCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < uploaded.Count; i++)
                if (uploaded[i].Gpu.vao != 0) n++;
            return n;
        }
    }

    /// <summary>Frees the GL buffers of meshes that were garbage-collected.</summary>
    public static void FreeCollected()
    {
        for (var i = uploaded.Count - 1; i >= 0; i--)
        {
            if (uploaded[i].Mesh.TryGetTarget(out _)) continue;
            uploaded[i].Gpu.Free();
            uploaded[i] = uploaded[^1];
            uploaded.RemoveAt(uploaded.Count - 1);
        }
    }

    public static void FreeAll()
    {
        foreach (var (mesh, g) in uploaded)
        {
            g.Free();
            // A mesh kept past the window (a shared primitive) uploads again in the next one.
            if (mesh.TryGetTarget(out var m)) m.GpuData = null;
        }
        uploaded.Clear();
    }

    /// <summary>Sends the mesh's data when it changed since the last upload.</summary>
    public void Sync(Mesh mesh)
    {
        if (version == mesh.Version && vao != 0) return;
        if (vao == 0 || vertexCapacity != mesh.Vertices.Length || indexCapacity != mesh.Indices.Length)
        {
            Free();
            Create(mesh);
        }
        else Update(mesh);
        version = mesh.Version;
    }

    void Create(Mesh mesh)
    {
        vertexCapacity = mesh.Vertices.Length;
        indexCapacity = mesh.Indices.Length;
        var dynamic = mesh.IsDynamic;
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        fixed (Vector3* p = mesh.Vertices) positions = Rlgl.LoadVertexBuffer(p, vertexCapacity * sizeof(Vector3), dynamic);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        fixed (Vector2* p = mesh.Uvs) uvs = Rlgl.LoadVertexBuffer(p, vertexCapacity * sizeof(Vector2), dynamic);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(1);
        fixed (Vector3* p = mesh.Normals) normals = Rlgl.LoadVertexBuffer(p, vertexCapacity * sizeof(Vector3), dynamic);
        Rlgl.SetVertexAttribute(2, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(2);
        fixed (Color32* p = mesh.Colors) colors = Rlgl.LoadVertexBuffer(p, vertexCapacity * sizeof(Color32), dynamic);
        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, 0, 0);
        Rlgl.EnableVertexAttribute(3);
        fixed (ushort* p = mesh.Indices) indices = Rlgl.LoadVertexBufferElement(p, indexCapacity * sizeof(ushort), dynamic);
        Rlgl.DisableVertexArray();
        if (vao == 0 || positions == 0) throw new BackendException($"cannot upload mesh '{mesh.Name}' to the GPU");
    }

    void Update(Mesh mesh)
    {
        var n = Math.Min(mesh.VertexCount, vertexCapacity);
        var k = Math.Min(mesh.IndexCount, indexCapacity);
        Rlgl.EnableVertexArray(vao);
        if (n > 0)
        {
            fixed (Vector3* p = mesh.Vertices) Rlgl.UpdateVertexBuffer(positions, p, n * sizeof(Vector3), 0);
            fixed (Vector2* p = mesh.Uvs) Rlgl.UpdateVertexBuffer(uvs, p, n * sizeof(Vector2), 0);
            fixed (Vector3* p = mesh.Normals) Rlgl.UpdateVertexBuffer(normals, p, n * sizeof(Vector3), 0);
            fixed (Color32* p = mesh.Colors) Rlgl.UpdateVertexBuffer(colors, p, n * sizeof(Color32), 0);
        }
        if (k > 0)
            fixed (ushort* p = mesh.Indices) Rlgl.UpdateVertexBufferElements(indices, p, k * sizeof(ushort), 0);
        Rlgl.DisableVertexArray();
    }

    public void Free()
    {
        if (vao == 0) return;
        Rlgl.UnloadVertexArray(vao);
        Rlgl.UnloadVertexBuffer(positions);
        Rlgl.UnloadVertexBuffer(uvs);
        Rlgl.UnloadVertexBuffer(normals);
        Rlgl.UnloadVertexBuffer(colors);
        Rlgl.UnloadVertexBuffer(indices);
        vao = positions = uvs = normals = colors = indices = 0;
    }
}
