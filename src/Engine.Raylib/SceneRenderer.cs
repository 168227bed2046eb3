using System.Diagnostics;
using System.Numerics;
using Engine.Cameras;
using Engine.Particles;
using Engine.PostProcessing;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Raylib.Ui;
using Engine.Shapes;
using Raylib_cs;
using Color = Engine.Rendering.Color;
using Material = Engine.Rendering.Material;
using Mesh = Engine.Rendering.Mesh;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws what the scene holds through the main camera, at the Draw stage of the frame: the sky, the mesh
/// renderers (opaque ones grouped by shader and material, nearest first; transparent ones farthest first),
/// then the vector shapes and the text labels. Each frame has two phases: <c>Prepare</c> is our own C#
/// (culling, sorting, matrices, shape and glyph geometry) and <c>Submit</c> only hands the prepared work
/// to Raylib, so the two costs are measured apart.
/// </summary>
public sealed unsafe class SceneRenderer
{
    /// <summary>
    /// Face numbers as Rlgl.SetCullFace takes them. DrawMeshes culls front faces while it runs and
    /// puts back culling on the way out.
    /// </summary>
    const int CullFront = 0, CullBack = 1;
    const int RlTriangles = 0x0004, RlQuads = 0x0007;

    /// <summary>
    /// Which items of a range DrawMeshes draws. Plain and Outlined split the opaque range into two
    /// walks, so the outline hulls can be drawn between them.
    /// </summary>
    enum Pick { All, Plain, Outlined }

    readonly Dictionary<string, GpuShader> shaders = new(StringComparer.Ordinal);
    readonly FontAtlas font;
    readonly UiDrawer ui;
    readonly ShapedImageShader shapedImages;
    readonly UiBandShader uiBand;
    readonly Mesh skyTriangle;
    readonly ShapeGeometry shapes = new();
    readonly TextGeometry text = new();
    readonly ParticleDrawer particles;
    readonly OutlinePass outlines = new();
    readonly Stopwatch clock = new();
    readonly DrawList draws;
    readonly InstanceBuffer instanceBuffer = new();
    readonly BlobShadowDrawer blobShadows = new();
    FxaaPass? fxaa;
    PostProcessPass? postProcess;
    int viewWidth, viewHeight;
    int frame;
    EngineModule? module;
    string? screenshotPath;

    // Per-frame view state from Prepare.
    bool haveCamera;
    Matrix4x4 view, projection, viewProjection;
    Vector3 cameraPosition;
    Color background;
    RenderSettings settings = new();

    public SceneRenderer(string fontPath)
    {
        // This order is the draw order of opaque groups (by shader index).
        foreach (var name in ShaderPrograms.MaterialShaders) LoadShader(name);
        particles = new ParticleDrawer(GpuShader.Load(ShaderPrograms.Particle));
        font = FontAtlas.Load(fontPath);
        shapedImages = new ShapedImageShader();
        uiBand = new UiBandShader();
        ui = new UiDrawer(font, shapedImages, uiBand);
        skyTriangle = new Mesh("sky", 3, 3) { VertexCount = 3, IndexCount = 3 };
        skyTriangle.Vertices[0] = new Vector3(-1, -1, 0);
        skyTriangle.Vertices[1] = new Vector3(3, -1, 0);
        skyTriangle.Vertices[2] = new Vector3(-1, 3, 0);
        skyTriangle.Indices[0] = 0; skyTriangle.Indices[1] = 1; skyTriangle.Indices[2] = 2;
        skyTriangle.MarkChanged();
        draws = new DrawList(DrawShaderFor);
    }

    /// <summary>Smooths the 3D view's edges with an FXAA pass (screen widgets are drawn after it, unfiltered).</summary>
    public bool Fxaa { get; set; }

    /// <summary>
    /// Draws the blended post-processing volumes over the 3D view (on by default; off for slow machines). A neutral
    /// blend costs nothing: the pass and its targets are skipped.
    /// </summary>
    public bool PostProcess { get; set; } = true;

    /// <summary>Draws renderers that share mesh and material as one instanced draw (on by default).</summary>
    public bool Batching
    {
        get => draws.Batching;
        set => draws.Batching = value;
    }

    /// <summary>The cost of the last frame drawn.</summary>
    public RenderTimings LastTimings { get; private set; }

    /// <summary>Adds a shader (GLSL 330 sources) under a name materials can use.</summary>
    public void RegisterShader(string name, string vertexSource, string fragmentSource)
    {
        if (shaders.TryGetValue(name, out var old)) old.Unload();
        shaders[name] = GpuShader.FromSource(name, vertexSource, fragmentSource, shaders.Count);
    }

    void LoadShader(string name)
    {
        var forms = ShaderPrograms.ForMaterialShader(name)
            ?? throw new BackendException($"the shader '{name}' has no program in this back end");
        var index = shaders.Count;
        var shader = GpuShader.Load(forms.Plain, index);
        if (forms.Instanced != null) shader.Instanced = GpuShader.Load(forms.Instanced, index);
        if (forms.Flat != null)
        {
            shader.Flat = GpuShader.Load(forms.Flat, index);
            if (forms.FlatInstanced != null) shader.Flat.Instanced = GpuShader.Load(forms.FlatInstanced, index);
        }
        shaders[name] = shader;
    }

    /// <summary>
    /// Builds every program the back end has (the passes made on first use too) and draws each once off the screen,
    /// so a level's first frame compiles none. Call once after the window opens, before the first frame.
    /// </summary>
    public void WarmUp()
    {
        fxaa ??= new FxaaPass();
        postProcess ??= new PostProcessPass();
        outlines.Load();
        var programs = new List<GpuShader>(GpuShader.Built);
        foreach (var s in shaders.Values)
            if (s.Source == null) programs.Add(s);
        ShaderWarmup.Run(programs);
        // The window's size now: a first frame at another size remakes them, as a resize does.
        fxaa.Prepare(RL.GetScreenWidth(), RL.GetScreenHeight());
        postProcess.Prepare(RL.GetScreenWidth(), RL.GetScreenHeight());
    }

    /// <summary>Saves the next frame drawn as a PNG (before it is shown).</summary>
    public void RequestScreenshot(string path) => screenshotPath = path;

    /// <summary>Set when a requested screenshot was written.</summary>
    public string? LastScreenshot { get; private set; }

    /// <summary>Why the last requested screenshot could not be written, or null.</summary>
    public string? ScreenshotFailure { get; private set; }

    /// <summary>Adds the renderer's row to the module table: it draws in the frame's draw stage. The host calls this once.</summary>
    public void Install()
    {
        // The module is made once and reused, so installing again after Uninstall adds the same
        // object. Tracking is switched on here because ReadyNewcomers lives off the lists it
        // fills.
        EngineModules.Add(module ??= new EngineModule("Renderer", ForgetFrame) { Draw = DrawFrame });
        MeshRenderer.TrackEnabled = true;
        ParticleSystem.TrackReserved = true;
    }

    public void Uninstall()
    {
        // Tracking goes off before the lists are emptied, so nothing is gathered for a renderer
        // that no longer reads it.
        if (module != null) EngineModules.Remove(module);
        MeshRenderer.TrackEnabled = false;
        ParticleSystem.TrackReserved = false;
        MeshRenderer.ForgetEnabled();
        ParticleSystem.ForgetReserved();
    }

    // What was enabled or made ready since the last frame, drawn yet or not, gets its GPU side now: a level's
    // put-away pieces and effects are then ready at load instead of allocating on their first frame in play.
    void ReadyNewcomers()
    {
        var enabled = MeshRenderer.EnabledSinceLook;
        for (var i = 0; i < enabled.Count; i++)
        {
            var r = enabled[i];
            if (!r.IsAlive || r.Mesh is not { } mesh) continue;
            GpuMesh.For(mesh);
            var mats = r.sharedMaterials;
            for (var m = 0; m < mats.Length; m++)
            {
                if (mats[m] is not { } mat) continue;
                var gm = GpuMaterial.For(mat);
                // Resolved now for every form of its program a draw can pick, so a first draw in play allocates nothing.
                if (shaders.TryGetValue(mat.Shader, out var s)) gm.Prepare(mat, s);
            }
        }
        MeshRenderer.ForgetEnabled();
        var reserved = ParticleSystem.ReservedSinceLook;
        for (var i = 0; i < reserved.Count; i++)
            if (reserved[i].IsAlive) particles.Ready(reserved[i]);
        ParticleSystem.ForgetReserved();
    }

    // An engine reset drops the scene: let go of what the last frame drew. GPU copies stay, keyed by mesh.
    void ForgetFrame()
    {
        // The draw list refers to scene objects, so it is cleared to let them go. Without a
        // camera, Submit skips the 3D part until Prepare finds one again.
        draws.Clear();
        haveCamera = false;
        particles.Forget();
    }

    /// <summary>Frees the GPU copies of meshes and textures the game no longer holds (also done every 600 frames).</summary>
    public static void FreeCollected()
    {
        GpuMesh.FreeCollected();
        GpuTextures.FreeCollected();
    }

    /// <summary>What is live on the GPU through the back end's registries: uploaded meshes, textures, linked programs.</summary>
    public (int Meshes, int Textures, int Shaders) LiveGpuResources
    {
        get
        {
            // Counts one program per shader plus one for each variant it has: a shader with all
            // variants adds 2 + 2 = 4, and one with only an instanced variant adds 2. The particle
            // shader is not in the table and so not in the count.
            var programs = 0;
            foreach (var s in shaders.Values)
            {
                programs += s.Instanced != null ? 2 : 1;
                if (s.Flat != null) programs += s.Flat.Instanced != null ? 2 : 1;
            }
            return (GpuMesh.UploadedCount, GpuTextures.LoadedCount, programs);
        }
    }

    public void DrawFrame()
    {
        frame++;
        if (frame % 600 == 0) FreeCollected();
        ReadyNewcomers();
        // The clock starts after ReadyNewcomers, so uploads for newcomers and the periodic sweep
        // show up in neither timing.
        var t0 = Stopwatch.GetTimestamp();
        Prepare(RL.GetScreenWidth(), RL.GetScreenHeight());
        ui.Prepare();
        var t1 = Stopwatch.GetTimestamp();
        var stats = Submit();
        var t2 = Stopwatch.GetTimestamp();
        // Submit returns the counts and the swap time; the two phase times are added here, and
        // only then is the whole struct published.
        stats.PrepareMs = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        stats.SubmitMs = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
        LastTimings = stats;
    }

    // ---------------- prepare: our own work ----------------

    void Prepare(int width, int height)
    {
        viewWidth = width;
        viewHeight = height;
        shapes.Clear();
        text.Clear();
        outlines.Clear();
        settings = RenderSettings.Active;
        var cam = Camera.Main;
        haveCamera = cam != null;
        if (cam == null) { background = new Color(0.1f, 0.1f, 0.12f); return; }
        background = cam.backgroundColor;
        var aspect = height > 0 ? (float)width / height : 1f;
        view = cam.ViewMatrix;
        projection = cam.ProjectionMatrix(aspect);
        viewProjection = view * projection;
        cameraPosition = cam.Transform.Position;

        draws.Build(MeshRenderer.Live, SpriteRenderer.Live, view, viewProjection, cam.farClipPlane, cam.Transform.Right, cam.Transform.Up, outlines);
        blobShadows.Prepare(BlobShadow.Live);

        var shapeList = Shape.Live;
        for (var i = 0; i < shapeList.Count; i++) shapeList[i].Tessellate(shapes, cameraPosition);
        var labels = TextLabel.Live;
        var camRight = cam.Transform.Right;
        var camUp = cam.Transform.Up;
        for (var i = 0; i < labels.Count; i++) text.Add(labels[i], font, camRight, camUp);
        particles.Prepare(viewProjection, cameraPosition, cam.Transform.Forward, camRight, camUp, settings);
    }

    DrawList.ShaderInfo DrawShaderFor(Material mat)
    {
        var shader = ShaderFor(mat);
        // The last value tells the draw list whether an instanced program exists. DrawMeshes
        // relies on it when it takes program.Instanced without a null check.
        return new DrawList.ShaderInfo(shader, shader.Index, shader.Instanced != null);
    }

    GpuShader ShaderFor(Material mat)
    {
        if (shaders.TryGetValue(mat.Shader, out var s)) return s;
        // An unknown name ends the frame with an exception that lists the known ones. Mesh
        // materials meet this during Prepare, a sky material only in DrawSky.
        throw new BackendException($"material '{mat.Name}' uses shader '{mat.Shader}', which this program does not have (known: {string.Join(", ", shaders.Keys)})");
    }

    // ---------------- submit: Raylib and GL ----------------

    RenderTimings Submit()
    {
        var stats = new RenderTimings();
        for (var i = 0; i < draws.Count; i++)
        {
            var m = draws[i].Mesh;
            GpuMesh.For(m).Sync(m);
        }
        instanceBuffer.Upload(draws.Instances);
        stats.Batches = draws.Batches;
        stats.Instances = draws.BatchedInstances;
        if (settings.skybox != null) GpuMesh.For(skyTriangle).Sync(skyTriangle);

        RL.BeginDrawing();
        var look = PostProcessStack.Current;
        var graded = PostProcess && haveCamera && !look.IsNeutral ? postProcess ??= new PostProcessPass() : null;
        // A graded view is smoothed inside the composite; the FXAA pass runs alone only over an ungraded one.
        var post = Fxaa && haveCamera && graded == null ? fxaa ??= new FxaaPass() : null;
        if (graded != null) graded.Begin(viewWidth, viewHeight);
        else post?.Begin(viewWidth, viewHeight);
        RL.ClearBackground(ToRaylib(background));
        if (haveCamera)
        {
            RL.BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            // Opaque first, then the sky only where nothing was drawn (it lies on the far plane), then
            // the transparent queue: software GL pays per shaded pixel, so the sky never shades covered ones.
            var firstTransparent = draws.FirstTransparent;
            // Outlined models come after their hulls, which write no depth: each model then covers its own
            // hull (and the hulls of its inner parts) everywhere but at the rim of its silhouette.
            DrawMeshes(0, firstTransparent, ref stats, Pick.Plain);
            if (outlines.Draw(ref stats)) DrawMeshes(0, firstTransparent, ref stats, Pick.Outlined);
            if (settings.skybox != null) DrawSky(settings.skybox, ref stats);
            blobShadows.Submit(ref stats);
            DrawMeshes(firstTransparent, draws.Count, ref stats, Pick.All);
            particles.Submit(ref stats);
            DrawImmediate(ref stats);
            RL.EndMode3D();
        }
        if (graded != null)
        {
            graded.End(look, ref stats);
            graded.Draw(look, Fxaa, ref stats);
            stats.PostProcessed = true;
        }
        post?.End(ref stats);
        ui.Submit(ref stats);
        if (screenshotPath != null) SaveScreenshot();
        var swap = Stopwatch.GetTimestamp();
        RL.EndDrawing();
        stats.SwapMs = Stopwatch.GetElapsedTime(swap).TotalMilliseconds;
        return stats;
    }

    /// <summary>
    /// Sets the values that stay the same for the whole frame, once per program. GL keeps uniforms
    /// in the program, so the stamp lets later calls return at once. The program must already be
    /// enabled, as Rlgl sets uniforms on the current one.
    /// </summary>
    void SetFrameUniforms(GpuShader s)
    {
        if (s.FrameStamp == frame) return;
        s.FrameStamp = frame;
        // Shaders get the opposite of the light's direction: a light shining straight down,
        // (0,-1,0), goes in as (0,1,0).
        var light = -settings.LightDirectionNormalized;
        var lightColor = settings.lightColor * settings.lightIntensity;
        SetVec3(s.LightDir, light);
        SetVec3(s.LightColor, new Vector3(lightColor.R, lightColor.G, lightColor.B));
        SetVec3(s.Ambient, new Vector3(settings.ambientLight.R, settings.ambientLight.G, settings.ambientLight.B));
        var fogColor = settings.EffectiveFogColor;
        SetVec3(s.FogColor, new Vector3(fogColor.R, fogColor.G, fogColor.B));
        // Fog switched off and a negative density both become 0, so the shader needs no switch of
        // its own.
        var density = settings.fog ? MathF.Max(settings.fogDensity, 0f) : 0f;
        if (s.FogDensity >= 0) Rlgl.SetUniform(s.FogDensity, &density, (int)ShaderUniformDataType.Float, 1);
        SetVec3(s.CameraPos, cameraPosition);
        if (s.ViewProj >= 0) Rlgl.SetUniformMatrix(s.ViewProj, Matrix4x4.Transpose(viewProjection));
        // The inverse is worked out only for programs that declare it.
        if (s.InvViewProj >= 0)
        {
            Matrix4x4.Invert(viewProjection, out var inv);
            Rlgl.SetUniformMatrix(s.InvViewProj, Matrix4x4.Transpose(inv));
        }
    }

    static void SetVec3(int loc, Vector3 v)
    {
        // A negative location means the linked program has no such uniform, so there is nothing to
        // set.
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    void DrawSky(Material sky, ref RenderTimings stats)
    {
        var shader = ShaderFor(sky);
        Rlgl.EnableDepthTest();
        // Depth is tested but not written: the sky fills only uncovered pixels and leaves the
        // depth buffer as the opaque models left it. Culling is off, so the triangle's winding
        // does not matter.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(shader.Id);
        SetFrameUniforms(shader);
        var gm = GpuMaterial.For(sky);
        gm.Sync(sky, shader);
        gm.Apply();
        Rlgl.EnableVertexArray(GpuMesh.For(skyTriangle).Vao);
        DrawElements(0, 3);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        stats.DrawCalls++;
        stats.Triangles++;
    }

    /// <summary>
    /// Draws items from up to but not including to. Shader, material and vertex array are bound
    /// only when they differ from the previous item's, so the sorting of the list decides how many
    /// switches are made.
    /// </summary>
    void DrawMeshes(int from, int to, ref RenderTimings stats, Pick pick)
    {
        if (from >= to) return;
        // Our front faces wind clockwise on screen (the view mirrors the left-handed world); GL's front is counter-clockwise.
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        Rlgl.DisableColorBlend();
        GpuShader? shader = null;
        Material? material = null;
        uint vao = 0;
        var blending = false;
        for (var k = from; k < to; k++)
        {
            ref var it = ref draws[k];
            if (pick != Pick.All && it.Outlined != (pick == Pick.Outlined))
            {
                // A batch fills InstanceCount slots in a row and its first item speaks for all of
                // them. With a batch of 4 at k = 5, k becomes 8 and the loop's own step moves on
                // to 9.
                if (it.InstanceCount > 1) k += it.InstanceCount - 1;
                continue;
            }
            if (it.Transparent != blending)
            {
                blending = it.Transparent;
                // Transparent items test depth but do not write it, so one see-through surface
                // does not hide another drawn later.
                if (blending) { Rlgl.EnableColorBlend(); Rlgl.SetBlendMode(BlendMode.Alpha); Rlgl.DisableDepthMask(); }
                else { Rlgl.DisableColorBlend(); Rlgl.EnableDepthMask(); }
            }
            var instanced = it.InstanceCount > 1;
            var program = (GpuShader)it.Program;
            // The flat variant is chosen first because it carries its own instanced program; the
            // other way round, a batch of flat meshes would lose its flat faces.
            if (it.Mesh.FlatFaces && program.Flat != null) program = program.Flat;
            if (instanced) program = program.Instanced!;
            if (!ReferenceEquals(program, shader))
            {
                shader = program;
                Rlgl.EnableShader(shader.Id);
                SetFrameUniforms(shader);
                // Material values live in the program, so a new program needs them applied even
                // when the material is unchanged.
                material = null;
            }
            if (!ReferenceEquals(it.Material, material))
            {
                material = it.Material;
                var gm = GpuMaterial.For(material);
                gm.Sync(material, shader);
                gm.Apply();
            }
            var gpu = GpuMesh.For(it.Mesh);
            if (gpu.Vao != vao)
            {
                vao = gpu.Vao;
                Rlgl.EnableVertexArray(vao);
            }
            if (instanced)
            {
                instanceBuffer.Bind(it.InstanceStart);
                Rlgl.DrawVertexArrayElementsInstanced(it.Start, it.Count, null, it.InstanceCount);
                stats.DrawCalls++;
                // Three indices make a triangle: 36 indices drawn for 10 instances count as 12 *
                // 10 = 120.
                stats.Triangles += it.Count / 3 * it.InstanceCount;
                // Steps over the rest of the batch, which this one call has drawn.
                k += it.InstanceCount - 1;
                continue;
            }
            // These matrices go up as stored, without the transpose used for the frame's matrices,
            // so the draw list has to hold them in the layout the shader reads.
            if (shader.Mvp >= 0) Rlgl.SetUniformMatrix(shader.Mvp, it.Mvp);
            if (shader.MatModel >= 0) Rlgl.SetUniformMatrix(shader.MatModel, it.Model);
            if (shader.MatNormal >= 0) Rlgl.SetUniformMatrix(shader.MatNormal, it.Normal);
            if (shader.Tint >= 0)
            {
                var tint = it.Tint;
                Rlgl.SetUniform(shader.Tint, &tint, (int)ShaderUniformDataType.Vec4, 1);
            }
            DrawElements(it.Start, it.Count);
            stats.DrawCalls++;
            stats.Triangles += it.Count / 3;
        }
        // Puts back the state that Raylib's own batch drawing counts on: alpha blending, depth
        // writes and back-face culling. A transparent run would otherwise leave depth writes off.
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
    }

    void DrawImmediate(ref RenderTimings stats)
    {
        if (shapes.Count == 0 && text.Count == 0) return;
        // Batched vertices are drawn at the flush, not when they are queued. Anything pending must
        // therefore go out before the state changes, and the flush at the end must come before the
        // state is put back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        // A multiple of 3, so no triangle is split between chunks: 7500 vertices go as 3072, 3072
        // and 1356. The limit check before each chunk flushes the batch if it lacks room.
        const int chunk = 3 * 1024;
        for (var start = 0; start < shapes.Count; start += chunk)
        {
            var end = Math.Min(shapes.Count, start + chunk);
            Rlgl.CheckRenderBatchLimit(end - start);
            Rlgl.Begin(RlTriangles);
            for (var i = start; i < end; i++)
            {
                var c = shapes.Colors[i];
                var p = shapes.Positions[i];
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
            Rlgl.End();
        }
        stats.Triangles += shapes.TriangleCount;
        if (text.Count > 0)
        {
            Rlgl.SetTexture(font.TextureId);
            // A multiple of 4 for the same reason: 512 whole glyph quads at a time.
            const int quadChunk = 4 * 512;
            for (var start = 0; start < text.Count; start += quadChunk)
            {
                var end = Math.Min(text.Count, start + quadChunk);
                Rlgl.CheckRenderBatchLimit(end - start);
                Rlgl.Begin(RlQuads);
                for (var i = start; i < end; i++)
                {
                    var c = text.Colors[i];
                    var p = text.Positions[i];
                    var uv = text.Uvs[i];
                    Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                    Rlgl.TexCoord2f(uv.X, uv.Y);
                    Rlgl.Vertex3f(p.X, p.Y, p.Z);
                }
                Rlgl.End();
            }
            Rlgl.SetTexture(0);
            // Four corners make two triangles, so 400 corners count as 200.
            stats.Triangles += text.Count / 2;
        }
        Rlgl.DrawRenderBatchActive();
        // Shapes and text together count as one draw call, however many flushes they took.
        stats.DrawCalls++;
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Start and count are in indices. The null pointer makes GL read them from the index buffer of
    /// the bound vertex array.
    /// </summary>
    static void DrawElements(int start, int count) => Rlgl.DrawVertexArrayElements(start, count, null);

    void SaveScreenshot()
    {
        var path = screenshotPath!;
        screenshotPath = null;
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!RL.ExportImage(image, path)) ScreenshotFailure = $"cannot write the screenshot '{path}'";
            else LastScreenshot = path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The run goes on to its end (and its recording closes whole); the host reports this after the result.
            ScreenshotFailure = $"cannot write the screenshot '{path}': {ex.Message}";
        }
        finally { RL.UnloadImage(image); }
    }

    static Raylib_cs.Color ToRaylib(Color c)
    {
        var q = c.ToColor32();
        return new Raylib_cs.Color(q.R, q.G, q.B, q.A);
    }

    public void Unload()
    {
        foreach (var s in shaders.Values)
        {
            s.Instanced?.Unload();
            s.Flat?.Instanced?.Unload();
            s.Flat?.Unload();
            s.Unload();
        }
        instanceBuffer.Unload();
        blobShadows.Unload();
        fxaa?.Unload();
        postProcess?.Unload();
        shaders.Clear();
        particles.Unload();
        outlines.Unload();
        shapedImages.Unload();
        uiBand.Unload();
        font.Unload();
        GpuTextures.UnloadAll();
        GpuMesh.FreeAll();
    }
}
