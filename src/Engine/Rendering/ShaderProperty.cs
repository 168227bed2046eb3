/*
 * Stores defaults of different kinds in one Vector4, so a single record type serves them all; the
 * factory methods pair each type with its packing.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>One property a shader declares, with the value a new material starts with.</summary>
public sealed record ShaderProperty(string Name, ShaderPropertyType Type, Vector4 Default = default)
{
    public static ShaderProperty Color(string name, Color value) => new(name, ShaderPropertyType.Color, value.ToVector4());
    /// <summary>
    /// The number goes in X: 2.5 becomes (2.5, 0, 0, 0).
    /// </summary>
    public static ShaderProperty Float(string name, float value) => new(name, ShaderPropertyType.Float, new Vector4(value, 0, 0, 0));
    public static ShaderProperty Vector(string name, Vector4 value) => new(name, ShaderPropertyType.Vector, value);
    public static ShaderProperty Texture(string name) => new(name, ShaderPropertyType.Texture);
}
