using Engine.Rendering;

namespace Engine.Tweening;

/// <summary>A component whose colour tweens and colour follows can drive (images, texts, renderers).</summary>
public interface IColorTarget
{
    Color TweenColor { get; set; }
}
