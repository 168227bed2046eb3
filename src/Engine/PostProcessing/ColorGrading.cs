using System.Numerics;

using Engine.SceneData;

namespace Engine.PostProcessing;

/// <summary>
/// Colour grading a volume applies when <see cref="active"/>. Neutral values: exposure 0 (stops), contrast,
/// saturation, temperature and tint 0 (−1 to 1: −1 flattens or greys fully, 1 doubles), lift 0, gamma 1, gain 1
/// (per channel: lift raises the blacks, gamma bends the mids, gain scales the whites).
/// </summary>
public sealed class ColorGrading
{
    public bool active;
    [ValueRange(-10, 10)]
    public float exposure;
    [ValueRange(-1, 1)]
    public float contrast;
    [ValueRange(-1, 1)]
    public float saturation;
    /// <summary>Below 0 cooler (bluer), above 0 warmer (more orange).</summary>
    [ValueRange(-1, 1)]
    public float temperature;
    /// <summary>Below 0 greener, above 0 more magenta.</summary>
    [ValueRange(-1, 1)]
    public float tint;
    public Vector3 lift;
    public Vector3 gamma = Vector3.One;
    public Vector3 gain = Vector3.One;
}
