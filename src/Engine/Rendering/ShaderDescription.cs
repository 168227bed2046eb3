namespace Engine.Rendering;

/// <summary>
/// What a shader offers to materials: its properties with defaults, the keywords it reads, and whether it
/// draws in the transparent queue. The back end pairs each description with GLSL of the same name.
/// </summary>
public sealed record ShaderDescription(string Name, IReadOnlyList<ShaderProperty> Properties, IReadOnlyList<string> Keywords, bool Transparent = false)
{
    public ShaderProperty? Find(string name)
    {
        foreach (var p in Properties) if (p.Name == name) return p;
        return null;
    }
}
