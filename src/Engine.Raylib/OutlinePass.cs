using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using Mesh = Engine.Rendering.Mesh;

namespace Engine.Raylib;

/// <summary>
/// Draws the outline of every renderer on the outline layer after the opaque meshes: the mesh's hull
/// (<see cref="OutlineHull"/>) pushed out along its averaged normals, front faces culled, in one flat colour.
/// The hulls write no depth and the outlined models are drawn after them, so a model covers its hull everywhere
/// but at the rim of its silhouette, even where the hull of one of its inner parts pokes through another.
/// </summary>
internal sealed unsafe class OutlinePass
{
    const int CullBack = 1;

    GpuShader? shader;
    int widthLoc, colorLoc;
    Mesh[] meshes = new Mesh[16];
    Matrix4x4[] mvps = new Matrix4x4[16];
    int count;

    public void Clear()
    {
        Array.Clear(meshes, 0, count);
        count = 0;
    }

    /// <summary>Renderers queued for this frame.</summary>
    public int Count => count;

    /// <summary>Queues one renderer's mesh with its (transposed, GL-ready) model-view-projection.</summary>
    public void Add(Mesh mesh, in Matrix4x4 mvp)
    {
        if (count == meshes.Length)
        {
            Array.Resize(ref meshes, count * 2);
            Array.Resize(ref mvps, count * 2);
        }
        meshes[count] = mesh;
        mvps[count] = mvp;
        count++;
    }

    /// <summary>Draws the queued hulls (depth-tested, writing no depth); false when there were none.</summary>
    public bool Draw(ref RenderTimings stats)
    {
        if (count == 0) return false;
        Load();
        var shader = this.shader!;
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // Our front faces are GL's back faces (see the scene renderer): culling GL's back keeps only the hull's far side.
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableColorBlend();
        Rlgl.EnableShader(shader.Id);
        var width = OutlineHull.Width;
        var c = OutlineHull.Color;
        var color = new Vector4(c.R, c.G, c.B, c.A);
        if (widthLoc >= 0) Rlgl.SetUniform(widthLoc, &width, (int)ShaderUniformDataType.Float, 1);
        if (colorLoc >= 0) Rlgl.SetUniform(colorLoc, &color, (int)ShaderUniformDataType.Vec4, 1);
        for (var i = 0; i < count; i++)
        {
            var hull = OutlineHull.For(meshes[i]);
            var gpu = GpuMesh.For(hull);
            gpu.Sync(hull);
            if (shader.Mvp >= 0) Rlgl.SetUniformMatrix(shader.Mvp, mvps[i]);
            Rlgl.EnableVertexArray(gpu.Vao);
            Rlgl.DrawVertexArrayElements(0, hull.IndexCount, null);
            stats.DrawCalls++;
            stats.Triangles += hull.IndexCount / 3;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        Array.Clear(meshes, 0, count);
        count = 0;
        return true;
    }

    /// <summary>Builds the program (at the warm-up, or the first outline drawn): the queue itself works without GL.</summary>
    public void Load()
    {
        if (shader != null) return;
        shader = GpuShader.Load(ShaderPrograms.Outline);
        widthLoc = shader.Location("u_width");
        colorLoc = shader.Location("u_color");
    }

    public void Unload()
    {
        shader?.Unload();
        shader = null;
    }
}
