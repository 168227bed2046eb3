namespace Engine.Rendering;

/// <summary>The kinds of value a material holds for a shader.</summary>
public enum ShaderPropertyType { Color, Float, Vector, Texture }
