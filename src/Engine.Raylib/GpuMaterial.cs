using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using Material = Engine.Rendering.Material;

namespace Engine.Raylib;

/// <summary>
/// A material's values resolved to one program's uniform locations, rebuilt only when the material changes
/// (its lists are reused, so a material tweened every frame allocates nothing).
/// </summary>
internal sealed unsafe class GpuMaterial
{
    struct Value
    {
        public int Location;
        public int Size;   // floats: 1 or 4
        public Vector4 V;
    }

    struct Sampler
    {
        public int Location;
        public Texture? Texture;
    }

    static int nextId;

    /// <summary>A small number for sorting draws by material.</summary>
    public readonly int Id = Interlocked.Increment(ref nextId);

    /// <summary>The values resolved to one program's locations.</summary>
    sealed class Binding
    {
        public readonly List<Value> Values = new();
        public readonly List<Sampler> Samplers = new();
        public int Version = int.MinValue;
        public GpuShader? Shader;
    }

    // Up to four programs per material: a shared material draws through the plain and the instanced form of
    // its shader, each for split and for shared-vertex meshes, in the same frame, and re-resolving on every
    // switch would cost a rebuild per draw.
    readonly Binding[] bindings = { new(), new(), new(), new() };
    Binding current;

    GpuMaterial() { current = bindings[0]; }

    public static GpuMaterial For(Material material)
    {
        if (material.GpuData is GpuMaterial g) return g;
        g = new GpuMaterial();
        material.GpuData = g;
        return g;
    }

    /// <summary>
    /// Syncs the material with each form of <paramref name="s"/> (plain, flat, instanced) and uploads its textures:
    /// what its first draw would otherwise make (lists, locations, GPU copies) is made when it is readied.
    /// </summary>
    public void Prepare(Material m, GpuShader s)
    {
        Sync(m, s);
        if (s.Instanced != null) Sync(m, s.Instanced);
        if (s.Flat != null)
        {
            Sync(m, s.Flat);
            if (s.Flat.Instanced != null) Sync(m, s.Flat.Instanced);
        }
        foreach (var kv in m.TextureTable)
            if (kv.Value.Texture != null) GpuTextures.Id(kv.Value.Texture);
    }

    public void Sync(Material m, GpuShader s)
    {
        current = bindings[^1];
        for (var i = 0; i < bindings.Length; i++)
            if (ReferenceEquals(bindings[i].Shader, s) || bindings[i].Shader == null) { current = bindings[i]; break; }
        var b = current;
        if (b.Version == m.Version && ReferenceEquals(b.Shader, s)) return;
        b.Version = m.Version;
        b.Shader = s;
        b.Values.Clear();
        b.Samplers.Clear();
        foreach (var kv in m.ColorTable) Add(s.Location(kv.Key), 4, kv.Value.ToVector4());
        foreach (var kv in m.FloatTable) Add(s.Location(kv.Key), 1, new Vector4(kv.Value, 0, 0, 0));
        foreach (var kv in m.VectorTable) Add(s.Location(kv.Key), 4, kv.Value);
        foreach (var kv in m.TextureTable)
        {
            var loc = s.Location(kv.Key);
            if (loc >= 0) b.Samplers.Add(new Sampler { Location = loc, Texture = kv.Value.Texture });
            Add(s.ScaleOffsetLocation(kv.Key), 4, new Vector4(kv.Value.Scale, kv.Value.Offset.X, kv.Value.Offset.Y));
        }
        // Index loops: a material animated every frame re-syncs every frame, and interface enumerators would box.
        var declared = m.Description?.Keywords;
        if (declared != null)
            for (var i = 0; i < declared.Count; i++)
                Add(s.Location(declared[i]), 1, new Vector4(m.IsKeywordEnabled(declared[i]) ? 1f : 0f, 0, 0, 0));
        var enabled = m.ShaderKeywords;
        for (var i = 0; i < enabled.Count; i++)
            if (declared == null || !Declares(declared, enabled[i])) Add(s.Location(enabled[i]), 1, Vector4.UnitX);
    }

    static bool Declares(IReadOnlyList<string> keywords, string keyword)
    {
        for (var i = 0; i < keywords.Count; i++)
            if (string.Equals(keywords[i], keyword, StringComparison.Ordinal)) return true;
        return false;
    }

    void Add(int location, int size, Vector4 v)
    {
        if (location < 0) return;
        current.Values.Add(new Value { Location = location, Size = size, V = v });
    }

    /// <summary>Sets the uniforms and binds the textures (the program is already enabled).</summary>
    public void Apply()
    {
        var values = current.Values;
        var samplers = current.Samplers;
        for (var i = 0; i < values.Count; i++)
        {
            var v = values[i];
            Rlgl.SetUniform(v.Location, &v.V, (int)(v.Size == 1 ? ShaderUniformDataType.Float : ShaderUniformDataType.Vec4), 1);
        }
        for (var i = 0; i < samplers.Count; i++)
        {
            var unit = i;
            var s = samplers[i];
            var id = s.Texture != null ? GpuTextures.Id(s.Texture) : Rlgl.GetTextureIdDefault();
            Rlgl.ActiveTextureSlot(unit);
            Rlgl.EnableTexture(id);
            Rlgl.SetUniform(s.Location, &unit, (int)ShaderUniformDataType.Int, 1);
        }
        Rlgl.ActiveTextureSlot(0);
    }
}
