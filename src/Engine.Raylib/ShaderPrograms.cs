using Engine.Rendering;

namespace Engine.Raylib;

/// <summary>How a program is drawn: a mesh's vertex array, the same with per-instance attributes, or rlgl's batch (a screen quad).</summary>
internal enum ProgramUse { Mesh, Instanced, Batch }

/// <summary>One GLSL program the back end can build: its two embedded sources and an optional define.</summary>
internal sealed record ProgramSource(string Name, string Vertex, string Fragment, ProgramUse Use, string? Define = null);

/// <summary>
/// Every program the back end builds, in one list: <see cref="GpuShader.Load"/> takes only these, and the start-up
/// warm-up (<see cref="ShaderWarmup"/>) draws each once, so a new program cannot miss its warm-up.
/// </summary>
internal static class ShaderPrograms
{
    const string FlatFaces = "FLAT_FACES";

    public static readonly ProgramSource Lit = new(ShaderLibrary.Lit, "mesh.vs.glsl", "lit.fs.glsl", ProgramUse.Mesh);
    public static readonly ProgramSource LitInstanced = new(ShaderLibrary.Lit + " (instanced)", "mesh_instanced.vs.glsl", "lit.fs.glsl", ProgramUse.Instanced);
    public static readonly ProgramSource LitFlat = new(ShaderLibrary.Lit + " (flat)", "mesh.vs.glsl", "lit.fs.glsl", ProgramUse.Mesh, FlatFaces);
    public static readonly ProgramSource LitFlatInstanced = new(ShaderLibrary.Lit + " (flat, instanced)", "mesh_instanced.vs.glsl", "lit.fs.glsl", ProgramUse.Instanced, FlatFaces);
    public static readonly ProgramSource Unlit = new(ShaderLibrary.Unlit, "mesh.vs.glsl", "unlit.fs.glsl", ProgramUse.Mesh);
    public static readonly ProgramSource UnlitInstanced = new(ShaderLibrary.Unlit + " (instanced)", "mesh_instanced.vs.glsl", "unlit.fs.glsl", ProgramUse.Instanced);
    public static readonly ProgramSource Highlight = new(ShaderLibrary.Highlight, "mesh.vs.glsl", "highlight.fs.glsl", ProgramUse.Mesh);
    public static readonly ProgramSource Sky = new(ShaderLibrary.Sky, "sky.vs.glsl", "sky.fs.glsl", ProgramUse.Mesh);
    public static readonly ProgramSource Particle = new("Particle", "mesh.vs.glsl", "particle.fs.glsl", ProgramUse.Mesh);
    public static readonly ProgramSource Outline = new("Outline", "outline.vs.glsl", "outline.fs.glsl", ProgramUse.Mesh);
    public static readonly ProgramSource Fxaa = new("FXAA", "fxaa.vs.glsl", "fxaa.fs.glsl", ProgramUse.Batch);
    public static readonly ProgramSource PostProcess = new("Post-process", "fxaa.vs.glsl", "post_composite.fs.glsl", ProgramUse.Batch);
    public static readonly ProgramSource PostProcessFxaa = new("Post-process (FXAA)", "fxaa.vs.glsl", "post_composite.fs.glsl", ProgramUse.Batch, "FXAA");
    public static readonly ProgramSource BloomThreshold = new("Bloom threshold", "fxaa.vs.glsl", "post_bright.fs.glsl", ProgramUse.Batch);
    public static readonly ProgramSource BloomBlur = new("Bloom blur", "fxaa.vs.glsl", "post_blur.fs.glsl", ProgramUse.Batch);
    public static readonly ProgramSource UiBand = new("UiBand", "ui_band.vs.glsl", "ui_band.fs.glsl", ProgramUse.Batch);
    public static readonly ProgramSource ShapedImage = new("ShapedImage", "shaped_image.vs.glsl", "shaped_image.fs.glsl", ProgramUse.Batch);

    public static readonly IReadOnlyList<ProgramSource> All = new[]
    {
        Lit, LitInstanced, LitFlat, LitFlatInstanced, Unlit, UnlitInstanced, Highlight, Sky, Particle, Outline,
        Fxaa, PostProcess, PostProcessFxaa, BloomThreshold, BloomBlur, UiBand, ShapedImage,
    };

    /// <summary>The material shaders the back end draws, in the order the renderer numbers them.</summary>
    public static readonly IReadOnlyList<string> MaterialShaders = new[] { ShaderLibrary.Lit, ShaderLibrary.Unlit, ShaderLibrary.Highlight, ShaderLibrary.Sky };

    /// <summary>The plain and instanced forms (and their flat-faced ones) of a material shader's name, or null for a name with no program.</summary>
    public static (ProgramSource Plain, ProgramSource? Instanced, ProgramSource? Flat, ProgramSource? FlatInstanced)? ForMaterialShader(string name) => name switch
    {
        ShaderLibrary.Lit => (Lit, LitInstanced, LitFlat, LitFlatInstanced),
        ShaderLibrary.Unlit => (Unlit, UnlitInstanced, null, null),
        ShaderLibrary.Highlight => (Highlight, null, null, null),
        ShaderLibrary.Sky => (Sky, null, null, null),
        _ => null,
    };
}
