using Engine.Rendering;
using Engine.SceneData;

namespace Engine.PostProcessing;

/// <summary>Darkens (or tints) the corners toward <see cref="color"/>: <see cref="intensity"/> 0 to 1, <see cref="smoothness"/> how far inward the edge fades (0.01 to 1).</summary>
public sealed class Vignette
{
    public bool active;
    public Color color = Color.Black;
    [ValueRange(0, 1)]
    public float intensity;
    [ValueRange(0.01, 1)]
    public float smoothness = 0.4f;
}
