/*
 * Runs one crowd scene with different shadow work so that BenchmarkDotNet can compare the frame
 * costs. Each setup goes through Open, which starts the window, renderer and scene; the setup
 * without blobs also builds the offscreen targets, the shaders and one instance array per caster
 * mesh. ShadowMapFloor fills the map in DepthPass, samples it in LookupPass, then runs the same
 * frame as the baseline. The GPU resources need the window's GL context, so they are made after
 * Open and the render textures are unloaded before the window closes.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Scenes;
using Raylib_cs;
using Sandbox;
using RL = Raylib_cs.Raylib;

namespace Engine.Bench.Window;

/// <summary>
/// What ground contact costs the crowd in a 540x960 window (run under xvfb-run): the frame with no shadows,
/// with the blob shadows it ships with, and with the least a sun shadow map would add: every caster drawn
/// once more, batched, into a 1024x1024 depth map from the sun, and a four-tap lookup over every pixel of
/// the view. The real map would cost more (its lookups sit inside the lit shader, with filtering); if this
/// floor does not fit the frame budget, the map does not either.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(CrowdDrawBench.FrameColumns))]
public class ShadowCostBench
{
    const int MapSize = 1024;
    const string DepthVs = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;
    /// <summary>
    /// Writes window depth, 0 near to 1 far, into the red channel, which is where the lookup shader
    /// reads it.
    /// </summary>
    const string DepthFs = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(gl_FragCoord.z, 0.0, 0.0, 1.0); }
        """;
    /// <summary>
    /// The compared depth is made up from the x coordinate, running from 0.25 to 0.75, because only
    /// the cost of the lookup matters. Each tap that is not nearer than it adds 0.1: no taps give
    /// 0.6, two give 0.8, four give 1.0. The 1024 here must match MapSize.
    /// </summary>
    const string LookupFs = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec2 t = vec2(1.0 / 1024.0);
            float d = fragTexCoord.x * 0.5 + 0.25;
            float lit = step(d, texture(texture0, fragTexCoord + vec2(-t.x, -t.y)).r)
                      + step(d, texture(texture0, fragTexCoord + vec2(t.x, -t.y)).r)
                      + step(d, texture(texture0, fragTexCoord + vec2(-t.x, t.y)).r)
                      + step(d, texture(texture0, fragTexCoord + vec2(t.x, t.y)).r);
            finalColor = vec4(vec3(0.6 + 0.1 * lit), 1.0);
        }
        """;

    SceneRenderer? renderer;
    RenderTexture2D map, view;
    Shader depth, lookup;
    Raylib_cs.Material depthMaterial;
    /// <summary>
    /// Maps a mesh to its slot, the shared index into casterList and casterCounts; the three must
    /// be filled and cleared together.
    /// </summary>
    readonly Dictionary<Engine.Rendering.Mesh, int> casters = new();
    readonly List<(Raylib_cs.Mesh Gpu, Matrix4x4[] Transforms)> casterList = new();
    readonly List<int> casterCounts = new();

    void Open(bool blobShadows)
    {
        EngineLoop.Reset();
        RaylibWindow.Open(new WindowSettings { Width = 540, Height = 960, VSync = false, FontPath = CrowdDrawBench.FontPath() });
        renderer = new SceneRenderer(CrowdDrawBench.FontPath());
        renderer.Install();
        EngineLoop.Headless = false;
        SceneManager.LoadNow(CrowdScene.Entry);
        // Loops over a copy, so the live list may change while shadows are being disabled.
        if (!blobShadows)
            foreach (var s in BlobShadow.Live.ToArray()) s.Enabled = false;
        // Half a second of game time is run here, so start-up work stays out of the measurements.
        for (var i = 0; i < 30; i++) EngineLoop.RunFrame(1f / 60f);
    }

    [GlobalSetup(Targets = new[] { nameof(NoShadows), nameof(ShadowMapFloor) })]
    public void SetupWithout()
    {
        Open(blobShadows: false);
        map = RL.LoadRenderTexture(MapSize, MapSize);
        view = RL.LoadRenderTexture(540, 960);
        depth = RL.LoadShaderFromMemory(DepthVs, DepthFs);
        unsafe { depth.Locs[(int)ShaderLocationIndex.MatrixModel] /* raylib 5.5 reads the instance attribute from here */ = RL.GetShaderLocationAttrib(depth, "instanceTransform"); }
        lookup = RL.LoadShaderFromMemory(null, LookupFs);
        depthMaterial = RL.LoadMaterialDefault();
        depthMaterial.Shader = depth;
        foreach (var r in MeshRenderer.Live)
        {
            var mesh = r.Mesh;
            // The ground only receives.
            if (mesh == null || mesh.IndexCount == 0 || mesh.Name == "Plane" || casters.ContainsKey(mesh)) continue;
            casters[mesh] = casterList.Count;
            // Sized for the case where all live renderers share this mesh. DepthPass does not grow
            // it, so that count must not be exceeded later.
            casterList.Add((Upload(mesh), new Matrix4x4[MeshRenderer.Live.Count]));
            casterCounts.Add(0);
        }
    }

    [GlobalSetup(Target = nameof(BlobShadows))]
    public void SetupBlobs() => Open(blobShadows: true);

    static unsafe Raylib_cs.Mesh Upload(Engine.Rendering.Mesh mesh)
    {
        // The constructor takes triangles, not indices: 36 indices make 12 triangles.
        var gpu = new Raylib_cs.Mesh(mesh.VertexCount, mesh.IndexCount / 3);
        gpu.AllocVertices();
        gpu.AllocIndices();
        var v = gpu.VerticesAs<Vector3>();
        for (var i = 0; i < mesh.VertexCount; i++) v[i] = mesh.Vertices[i];
        var idx = gpu.IndicesAs<ushort>();
        for (var i = 0; i < mesh.IndexCount; i++) idx[i] = mesh.Indices[i];
        RL.UploadMesh(ref gpu, false);
        return gpu;
    }

    [Benchmark(Baseline = true)]
    public void NoShadows() => EngineLoop.RunFrame(1f / 60f);

    /// <summary>
    /// Same body as the baseline; only the setup differs, leaving the blobs enabled.
    /// </summary>
    [Benchmark]
    public void BlobShadows() => EngineLoop.RunFrame(1f / 60f);

    [Benchmark]
    public void ShadowMapFloor()
    {
        DepthPass();
        LookupPass();
        EngineLoop.RunFrame(1f / 60f);
    }

    unsafe void DepthPass()
    {
        for (var i = 0; i < casterCounts.Count; i++) casterCounts[i] = 0;
        var live = MeshRenderer.Live;
        for (var i = 0; i < live.Count; i++)
        {
            var mesh = live[i].Mesh;
            if (mesh == null || !casters.TryGetValue(mesh, out var slot)) continue;
            // The count serves as the write position and then moves on, packing the instances from
            // index 0. System.Numerics keeps translation in the bottom row while raylib expects it
            // in the last column, hence the transpose.
            casterList[slot].Transforms[casterCounts[slot]++] = Matrix4x4.Transpose(live[i].Transform.LocalToWorldMatrix);
        }
        RL.BeginTextureMode(map);
        // White is depth 1, so texels no caster covers count as lit.
        RL.ClearBackground(Raylib_cs.Color.White);
        // For an orthographic camera the 60 is a height in world units, not an angle; the square
        // map therefore covers 60 by 60.
        var sun = new Camera3D(new Vector3(-18, 40, -12), new Vector3(0, 0, 12), Vector3.UnitY, 60f, CameraProjection.Orthographic);
        RL.BeginMode3D(sun);
        for (var i = 0; i < casterList.Count; i++)
        {
            var n = casterCounts[i];
            if (n == 0) continue;
            fixed (Matrix4x4* t = casterList[i].Transforms)
                RL.DrawMeshInstanced(casterList[i].Gpu, depthMaterial, t, n);
        }
        RL.EndMode3D();
        RL.EndTextureMode();
    }

    void LookupPass()
    {
        RL.BeginTextureMode(view);
        RL.BeginShaderMode(lookup);
        // Stretches the map over 518,400 pixels, which at four taps each makes 2,073,600 texture
        // reads.
        RL.DrawTexturePro(map.Texture, new Rectangle(0, 0, MapSize, MapSize), new Rectangle(0, 0, 540, 960), Vector2.Zero, 0, Raylib_cs.Color.White);
        RL.EndShaderMode();
        RL.EndTextureMode();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The ids are still zero after the blob setup, which makes no render textures.
        if (map.Id != 0) RL.UnloadRenderTexture(map);
        if (view.Id != 0) RL.UnloadRenderTexture(view);
        map = view = default;
        casters.Clear();
        casterList.Clear();
        casterCounts.Clear();
        renderer?.Uninstall();
        renderer?.Unload();
        RaylibWindow.Close();
        EngineLoop.Reset();
    }
}
