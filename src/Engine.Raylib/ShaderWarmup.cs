using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using Mesh = Engine.Rendering.Mesh;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws every built program once into a small target off the screen. Linking is not the whole cost: software GL
/// (Mesa) compiles a program's code for the draw state on its first draw, which otherwise lands in a level's first
/// frame. Only uniforms every real draw sets again are touched, and nothing reaches the window.
/// </summary>
internal static unsafe class ShaderWarmup
{
    const int Size = 8;
    const int CullFront = 0, CullBack = 1;

    /// <summary>Draws each of <paramref name="programs"/>; every row of <see cref="ShaderPrograms.All"/> must be among them.</summary>
    /// <exception cref="BackendException">A listed program was not built, or GL cannot make the small targets.</exception>
    public static void Run(IReadOnlyList<GpuShader> programs)
    {
        foreach (var source in ShaderPrograms.All)
        {
            var found = false;
            // A material shader the game registered again under the same name stands in for its row.
            foreach (var p in programs) found |= ReferenceEquals(p.Source, source) || (p.Source == null && p.Name == source.Name);
            if (!found) throw new BackendException($"the program '{source.Name}' was not built before the warm-up");
        }
        var target = RL.LoadRenderTexture(Size, Size);
        var source2 = RL.LoadRenderTexture(Size, Size);
        if (target.Id == 0 || source2.Id == 0) throw new BackendException("cannot make the warm-up's render targets on this GL");
        var mesh = Triangle();
        var instances = new InstanceBuffer();
        try
        {
            var gpu = GpuMesh.For(mesh);
            gpu.Sync(mesh);
            instances.Upload(new[] { new DrawList.Instance { World = Matrix4x4.Identity, Tint = Vector4.One } });
            RL.BeginTextureMode(target);
            RL.ClearBackground(Raylib_cs.Color.Blank);
            foreach (var p in programs)
            {
                // A program registered from the game's own sources is a material's: drawn as a mesh.
                var use = p.Source?.Use ?? ProgramUse.Mesh;
                if (use == ProgramUse.Batch) DrawBatch(p, source2.Texture);
                else
                {
                    // Opaque and blended, as the two queues draw.
                    DrawMesh(p, gpu, instances, use == ProgramUse.Instanced, blend: false);
                    DrawMesh(p, gpu, instances, use == ProgramUse.Instanced, blend: true);
                }
            }
            // The default program too, as the shapes, labels and blob shadows use it.
            RL.DrawTextureRec(source2.Texture, new Rectangle(0, 0, Size, -Size), Vector2.Zero, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            RL.EndTextureMode();
            // The passes that end on the window compile again for its own pixel format: draw them into a corner
            // of its back buffer too, which is cleared after and never shown (no frame has been swapped yet).
            foreach (var p in programs)
                if (p.Source?.Use == ProgramUse.Batch) DrawBatch(p, source2.Texture);
            RL.DrawTextureRec(source2.Texture, new Rectangle(0, 0, Size, -Size), Vector2.Zero, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            RL.ClearBackground(Raylib_cs.Color.Blank);
        }
        finally
        {
            instances.Unload();
            GpuMesh.For(mesh).Free();
            RL.UnloadRenderTexture(source2);
            RL.UnloadRenderTexture(target);
        }
    }

    static Mesh Triangle()
    {
        var m = new Mesh("warm-up", 3, 3) { VertexCount = 3, IndexCount = 3 };
        m.Vertices[0] = new Vector3(-1, -1, 0);
        m.Vertices[1] = new Vector3(1, -1, 0);
        m.Vertices[2] = new Vector3(-1, 1, 0);
        for (var i = 0; i < 3; i++)
        {
            m.Normals[i] = Vector3.UnitZ;
            m.Colors[i] = new Color32(255, 255, 255, 255);
            m.Indices[i] = (ushort)i;
        }
        m.Uvs[1] = Vector2.UnitX;
        m.Uvs[2] = Vector2.UnitY;
        m.MarkChanged();
        return m;
    }

    static void DrawBatch(GpuShader p, Texture2D texture)
    {
        RL.BeginShaderMode(p.Shader);
        RL.DrawTextureRec(texture, new Rectangle(0, 0, Size, -Size), Vector2.Zero, Raylib_cs.Color.White);
        RL.EndShaderMode();
    }

    static void DrawMesh(GpuShader p, GpuMesh gpu, InstanceBuffer instances, bool instanced, bool blend)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        if (blend) { Rlgl.EnableColorBlend(); Rlgl.SetBlendMode(BlendMode.Alpha); Rlgl.DisableDepthMask(); }
        else { Rlgl.DisableColorBlend(); Rlgl.EnableDepthMask(); }
        Rlgl.EnableShader(p.Id);
        // Each of these is set again before any real draw of the program (per draw, or per frame on first use).
        if (p.Mvp >= 0) Rlgl.SetUniformMatrix(p.Mvp, Matrix4x4.Identity);
        if (p.MatModel >= 0) Rlgl.SetUniformMatrix(p.MatModel, Matrix4x4.Identity);
        if (p.MatNormal >= 0) Rlgl.SetUniformMatrix(p.MatNormal, Matrix4x4.Identity);
        if (p.ViewProj >= 0) Rlgl.SetUniformMatrix(p.ViewProj, Matrix4x4.Identity);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(Rlgl.GetTextureIdDefault());
        Rlgl.EnableVertexArray(gpu.Vao);
        if (instanced)
        {
            instances.Bind(0);
            Rlgl.DrawVertexArrayElementsInstanced(0, 3, null, 1);
        }
        else Rlgl.DrawVertexArrayElements(0, 3, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
    }
}
