using System.Numerics;

namespace Engine.PostProcessing;

/// <summary>
/// Colour grading a volume applies when <see cref="active"/>. Neutral values: exposure 0 (stops), contrast,
/// saturation, temperature and tint 0 (−1 to 1: −1 flattens or greys fully, 1 doubles), lift 0, gamma 1, gain 1
/// (per channel: lift raises the blacks, gamma bends the mids, gain scales the whites).
/// </summary>
public sealed class ColorGrading
{
    public bool active;
    public float exposure;
    public float contrast;
    public float saturation;
    /// <summary>Below 0 cooler (bluer), above 0 warmer (more orange).</summary>
    public float temperature;
    /// <summary>Below 0 greener, above 0 more magenta.</summary>
    public float tint;
    public Vector3 lift;
    public Vector3 gamma = Vector3.One;
    public Vector3 gain = Vector3.One;
}
