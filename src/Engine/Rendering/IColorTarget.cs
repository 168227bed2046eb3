namespace Engine.Rendering;

/// <summary>
/// A component with one colour that others can drive (images, texts, renderers): colour tweens and follows
/// read and write it. Here, beside <see cref="Color"/>, so what draws need not know the tweens.
/// </summary>
public interface IColorTarget
{
    Color TweenColor { get; set; }
}
