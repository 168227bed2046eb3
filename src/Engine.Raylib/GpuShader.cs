using System.Reflection;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>A linked GLSL program with the locations the renderer sets, and a cache of property locations by name.</summary>
internal sealed class GpuShader
{
    readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);

    public GpuShader(string name, Shader shader, int index)
    {
        Name = name;
        Shader = shader;
        Index = index;
        Mvp = Location("mvp");
        MatModel = Location("matModel");
        MatNormal = Location("matNormal");
        LightDir = Location("u_lightDir");
        LightColor = Location("u_lightColor");
        Ambient = Location("u_ambient");
        FogColor = Location("u_fogColor");
        FogDensity = Location("u_fogDensity");
        CameraPos = Location("u_cameraPos");
        InvViewProj = Location("u_invViewProj");
        ViewProj = Location("u_viewProj");
        Tint = Location("u_tint");
    }

    public string Name { get; }
    public Shader Shader { get; }
    public uint Id => Shader.Id;
    public int Index { get; }
    public int Mvp { get; }
    public int MatModel { get; }
    public int MatNormal { get; }
    public int LightDir { get; }
    public int LightColor { get; }
    public int Ambient { get; }
    public int FogColor { get; }
    public int FogDensity { get; }
    public int CameraPos { get; }
    public int InvViewProj { get; }
    public int ViewProj { get; }
    public int Tint { get; }

    /// <summary>The same fragment stage behind the instanced vertex stage (world matrix and tint per instance), if this shader has one.</summary>
    public GpuShader? Instanced { get; set; }

    /// <summary>The form for meshes with <see cref="Engine.Rendering.Mesh.FlatFaces"/> (normals from each triangle's plane), if this shader has one.</summary>
    public GpuShader? Flat { get; set; }

    /// <summary>The frame whose per-frame values (light, fog, camera) this program last received.</summary>
    public int FrameStamp = -1;

    /// <summary>The uniform's location, or -1 when the program does not declare it (or the compiler dropped it).</summary>
    public int Location(string name)
    {
        if (locations.TryGetValue(name, out var loc)) return loc;
        loc = Raylib_cs.Raylib.GetShaderLocation(Shader, name);
        locations[name] = loc;
        return loc;
    }

    /// <summary>The location of a texture's scale-and-offset uniform ("<c>name</c>_ST"), cached by the texture's name.</summary>
    public int ScaleOffsetLocation(string textureName)
    {
        if (scaleOffsetLocations.TryGetValue(textureName, out var loc)) return loc;
        loc = Location(textureName + "_ST");
        scaleOffsetLocations[textureName] = loc;
        return loc;
    }

    readonly Dictionary<string, int> scaleOffsetLocations = new(StringComparer.Ordinal);

    /// <summary>Compiles and links one of <see cref="ShaderPrograms.All"/>; a failure is a <see cref="BackendException"/>.</summary>
    public static GpuShader Load(ProgramSource source, int index = -1)
    {
        var vs = Expand(ReadResource(source.Vertex));
        var fs = Expand(ReadResource(source.Fragment));
        if (source.Define != null)
        {
            vs = Define(vs, source.Define);
            fs = Define(fs, source.Define);
        }
        var shader = FromSource(source.Name, vs, fs, index);
        shader.Source = source;
        Built.Add(shader);
        return shader;
    }

    /// <summary>The list row this program was built from (null for one registered from the game's own sources).</summary>
    public ProgramSource? Source { get; private set; }

    /// <summary>Programs built from the list and not unloaded: what the warm-up draws.</summary>
    internal static readonly List<GpuShader> Built = new();

    /// <summary>
    /// GLSL has no includes: a line <c>#include "file.glsl"</c> is replaced by that resource (one level deep), so two
    /// passes can share a function (FXAA in its own pass and in the post-processing composite).
    /// </summary>
    static string Expand(string source)
    {
        const string Directive = "#include \"";
        var at = source.IndexOf(Directive, StringComparison.Ordinal);
        while (at >= 0)
        {
            var close = source.IndexOf('"', at + Directive.Length);
            if (close < 0) throw new BackendException("shader source has an #include without its closing quote");
            var name = source[(at + Directive.Length)..close];
            source = source[..at] + ReadResource(name) + source[(close + 1)..];
            at = source.IndexOf(Directive, at, StringComparison.Ordinal);
        }
        return source;
    }

    /// <summary>The source with <c>#define</c> <paramref name="name"/> after its <c>#version</c> line.</summary>
    static string Define(string source, string name)
    {
        var end = source.IndexOf('\n');
        return end < 0 ? source + "\n#define " + name + "\n" : source[..(end + 1)] + "#define " + name + "\n" + source[(end + 1)..];
    }

    public static GpuShader FromSource(string name, string vertexSource, string fragmentSource, int index)
    {
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new BackendException($"shader '{name}' does not compile or link on this GL (see the GL log above)");
        return new GpuShader(name, shader, index);
    }

    public static string ReadResource(string resource)
    {
        using var s = Assembly.GetExecutingAssembly().GetManifestResourceStream("Shaders." + resource)
            ?? throw new BackendException($"shader source '{resource}' is missing from the program");
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    public void Unload()
    {
        Built.Remove(this);
        Raylib_cs.Raylib.UnloadShader(Shader);
    }
}
