using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// One GL buffer holding every instance of the frame's instanced draws, sent once per frame; each draw points
/// the mesh's vertex array at its own range. It only grows.
/// </summary>
internal sealed unsafe class InstanceBuffer
{
    const int GlFloat = 0x1406;
    /// <summary>First attribute location of the instance data (see mesh_instanced.vs.glsl): four matrix columns, then the tint.</summary>
    const uint FirstLocation = 8;
    static readonly int Stride = sizeof(DrawList.Instance);

    uint vbo;
    int capacity;

    public void Upload(ReadOnlySpan<DrawList.Instance> instances)
    {
        if (instances.Length == 0) return;
        fixed (DrawList.Instance* p = instances)
        {
            if (instances.Length > capacity)
            {
                if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
                capacity = Math.Max(instances.Length, Math.Max(256, capacity * 2));
                vbo = Rlgl.LoadVertexBuffer(null, capacity * Stride, true);
                if (vbo == 0) throw new BackendException("cannot make the instance buffer on this GL");
            }
            Rlgl.UpdateVertexBuffer(vbo, p, instances.Length * Stride, 0);
        }
    }

    /// <summary>Points the vertex array that is enabled now at the instances from <paramref name="first"/> on.</summary>
    public void Bind(int first)
    {
        Rlgl.EnableVertexBuffer(vbo);
        var offset = first * Stride;
        for (uint i = 0; i < 5; i++)
        {
            Rlgl.SetVertexAttribute(FirstLocation + i, 4, GlFloat, false, Stride, offset + (int)i * 16);
            Rlgl.EnableVertexAttribute(FirstLocation + i);
            Rlgl.SetVertexAttributeDivisor(FirstLocation + i, 1);
        }
        Rlgl.DisableVertexBuffer();
    }

    public void Unload()
    {
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        vbo = 0;
        capacity = 0;
    }
}
