using Engine.SceneData;

namespace Engine.PostProcessing;

/// <summary>
/// Glow around bright parts: pixels brighter than <see cref="threshold"/> (0 to 1, of the drawn colour) spread
/// and are added back scaled by <see cref="intensity"/>; <see cref="scatter"/> (0 to 1) is how wide they spread.
/// </summary>
public sealed class Bloom
{
    public bool active;
    [ValueRange(0, 1)]
    public float threshold = 0.8f;
    [ValueRange(0, 10)]
    public float intensity;
    [ValueRange(0, 1)]
    public float scatter = 0.6f;
}
