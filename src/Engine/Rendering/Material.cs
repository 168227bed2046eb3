using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A shader by name and the values it draws with: colours, floats, vectors and textures by property name
/// (with a scale and offset per texture), and keywords switched on and off. A new material starts with the
/// defaults its shader declares; any other name may be set too and reaches the shader if it declares it.
/// <see cref="Version"/> grows on every change, so the back end re-sends values only when they differ.
/// </summary>
public sealed class Material
{
    /// <summary>Values of one texture property.</summary>
    public struct TextureSlot
    {
        public Texture? Texture;
        public Vector2 Scale;
        public Vector2 Offset;
    }

    public const int GeometryQueue = 2000;
    public const int TransparentQueue = 3000;

    internal readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, TextureSlot> textures = new(StringComparer.Ordinal);
    readonly List<string> keywords = new();
    string shader;
    int renderQueue = -1;

    public Material(string shader)
    {
        this.shader = shader;
        Name = shader;
        AddShaderDefaults();
    }

    /// <summary>A copy of <paramref name="source"/>: same shader, values and keywords.</summary>
    public Material(Material source)
    {
        shader = source.shader;
        Name = source.Name;
        renderQueue = source.renderQueue;
        CopyPropertiesFromMaterial(source);
    }

    public string Name { get; set; }

    /// <summary>The renderer this material is the per-renderer instance of (none for shared materials).</summary>
    public object? InstanceOwner { get; internal set; }

    /// <summary>The shader's name. Changing it keeps the values and adds the new shader's missing defaults.</summary>
    public string Shader
    {
        get => shader;
        set
        {
            if (shader == value) return;
            shader = value;
            AddShaderDefaults();
            Changed();
        }
    }

    public ShaderDescription? Description => ShaderLibrary.Find(shader);

    /// <summary>Draw order: opaque (2000) before transparent (3000); by default from the shader.</summary>
    public int RenderQueue
    {
        get => renderQueue >= 0 ? renderQueue : (Description?.Transparent == true ? TransparentQueue : GeometryQueue);
        set { renderQueue = value; Changed(); }
    }

    public int Version { get; private set; }

    /// <summary>Back-end data (resolved uniforms); Engine code never reads it.</summary>
    public object? GpuData { get; set; }

    // Views for the back end, which walks them on every change without boxing an enumerator.
    public PropertyTable<Color> ColorTable => new(colors);
    public PropertyTable<float> FloatTable => new(floats);
    public PropertyTable<Vector4> VectorTable => new(vectors);
    public PropertyTable<TextureSlot> TextureTable => new(textures);

    public IReadOnlyDictionary<string, Color> Colors => colors;
    public IReadOnlyDictionary<string, float> Floats => floats;
    public IReadOnlyDictionary<string, Vector4> Vectors => vectors;
    public IReadOnlyDictionary<string, TextureSlot> Textures => textures;
    public IReadOnlyList<string> ShaderKeywords => keywords;

    // ---- shorthands for the common properties ----

    public Color Color { get => GetColor(ShaderLibrary.BaseColor); set => SetColor(ShaderLibrary.BaseColor, value); }
    public Texture? MainTexture { get => GetTexture(ShaderLibrary.BaseMap); set => SetTexture(ShaderLibrary.BaseMap, value); }
    public Vector2 MainTextureOffset { get => GetTextureOffset(ShaderLibrary.BaseMap); set => SetTextureOffset(ShaderLibrary.BaseMap, value); }
    public Vector2 MainTextureScale { get => GetTextureScale(ShaderLibrary.BaseMap); set => SetTextureScale(ShaderLibrary.BaseMap, value); }

    // ---- properties by name ----

    public bool HasProperty(string name) =>
        colors.ContainsKey(name) || floats.ContainsKey(name) || vectors.ContainsKey(name) || textures.ContainsKey(name);

    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : default;
    public void SetColor(string name, Color value)
    {
        ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(colors, name, out var existed);
        if (existed && slot == value) return;
        slot = value;
        Changed();
    }

    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : 0f;
    public void SetFloat(string name, float value)
    {
        ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(floats, name, out var existed);
        if (existed && slot == value) return;
        slot = value;
        Changed();
    }

    public int GetInt(string name) => (int)GetFloat(name);
    public void SetInt(string name, int value) => SetFloat(name, value);

    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : default;
    public void SetVector(string name, Vector4 value)
    {
        ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(vectors, name, out var existed);
        if (existed && slot == value) return;
        slot = value;
        Changed();
    }

    public Texture? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t.Texture : null;
    public void SetTexture(string name, Texture? value)
    {
        ref var slot = ref TextureRef(name);
        slot.Texture = value;
        Changed();
    }

    public Vector2 GetTextureOffset(string name) => textures.TryGetValue(name, out var t) ? t.Offset : Vector2.Zero;
    public void SetTextureOffset(string name, Vector2 value)
    {
        ref var slot = ref TextureRef(name);
        if (slot.Offset == value) return;
        slot.Offset = value;
        Changed();
    }

    public Vector2 GetTextureScale(string name) => textures.TryGetValue(name, out var t) ? t.Scale : Vector2.One;
    public void SetTextureScale(string name, Vector2 value)
    {
        ref var slot = ref TextureRef(name);
        if (slot.Scale == value) return;
        slot.Scale = value;
        Changed();
    }

    ref TextureSlot TextureRef(string name)
    {
        ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(textures, name, out var existed);
        if (!existed) slot.Scale = Vector2.One;
        return ref slot;
    }

    // ---- keywords ----

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    public void EnableKeyword(string keyword)
    {
        if (keywords.Contains(keyword)) return;
        keywords.Add(keyword);
        Changed();
    }

    public void DisableKeyword(string keyword)
    {
        if (keywords.Remove(keyword)) Changed();
    }

    public void SetKeyword(string keyword, bool on)
    {
        if (on) EnableKeyword(keyword);
        else DisableKeyword(keyword);
    }

    // ---- whole-material operations ----

    /// <summary>Takes every value and keyword of <paramref name="other"/> (the shader stays); values this material has and the other lacks stay.</summary>
    public void CopyPropertiesFromMaterial(Material other)
    {
        if (ReferenceEquals(other, this)) return;
        foreach (var kv in other.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in other.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in other.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in other.textures) textures[kv.Key] = kv.Value;
        keywords.Clear();
        keywords.AddRange(other.keywords);
        Changed();
    }

    /// <summary>
    /// Sets every colour, float and vector of the two materials to the interpolation between the values of
    /// <paramref name="start"/> and <paramref name="end"/> at <paramref name="t"/> (clamped to 0..1). A property
    /// one of them lacks takes the other's value; textures and keywords stay. Allocates nothing once the
    /// properties exist, so it can run every frame. An effect lerping one pair every frame keeps a
    /// <see cref="MaterialLerp"/>, which works out the pair's properties once.
    /// </summary>
    public void Lerp(Material start, Material end, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        foreach (var kv in start.colors)
        {
            var b = end.colors.TryGetValue(kv.Key, out var e) ? e : kv.Value;
            colors[kv.Key] = Color.LerpUnclamped(kv.Value, b, t);
        }
        foreach (var kv in end.colors) if (!start.colors.ContainsKey(kv.Key)) colors[kv.Key] = kv.Value;
        foreach (var kv in start.floats)
        {
            var b = end.floats.TryGetValue(kv.Key, out var e) ? e : kv.Value;
            floats[kv.Key] = kv.Value + (b - kv.Value) * t;
        }
        foreach (var kv in end.floats) if (!start.floats.ContainsKey(kv.Key)) floats[kv.Key] = kv.Value;
        foreach (var kv in start.vectors)
        {
            var b = end.vectors.TryGetValue(kv.Key, out var e) ? e : kv.Value;
            vectors[kv.Key] = Vector4.Lerp(kv.Value, b, t);
        }
        foreach (var kv in end.vectors) if (!start.vectors.ContainsKey(kv.Key)) vectors[kv.Key] = kv.Value;
        Changed();
    }

    void AddShaderDefaults()
    {
        var d = ShaderLibrary.Find(shader);
        if (d == null) return;
        foreach (var p in d.Properties)
        {
            switch (p.Type)
            {
                case ShaderPropertyType.Color: colors.TryAdd(p.Name, Color.FromVector4(p.Default)); break;
                case ShaderPropertyType.Float: floats.TryAdd(p.Name, p.Default.X); break;
                case ShaderPropertyType.Vector: vectors.TryAdd(p.Name, p.Default); break;
                case ShaderPropertyType.Texture: textures.TryAdd(p.Name, new TextureSlot { Scale = Vector2.One }); break;
            }
        }
    }

    internal void Changed() => Version++;

    public override string ToString() => $"{Name} ({shader})";
}
