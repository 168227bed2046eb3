/*
 * Selects a texture's sampling; Texture starts at Bilinear, although default(TextureFilter) is
 * Point.
 */
namespace Engine.Rendering;

public enum TextureFilter { Point, Bilinear }
