/*
 * Holds one view's blended look as plain numbers and folds volumes into it one at a time.
 * PostProcessStack.BlendAt starts from Neutral and calls BlendToward for each volume whose
 * influence is above 0, lowest priority first. Each call starts from what the earlier ones left,
 * so order matters: exposure 1 then 0, both at weight 0.5, gives 0.5 then 0.25, while the reverse
 * order gives 0.5.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.PostProcessing;

/// <summary>
/// The blended effect values for one frame's view, flat so the back end reads them without looking at volumes.
/// <see cref="Neutral"/> changes nothing; <see cref="IsNeutral"/> tells the back end it may skip its pass.
/// </summary>
public struct PostProcessSettings
{
    public float Exposure, Contrast, Saturation, Temperature, Tint;
    public Vector3 Lift, Gamma, Gain;
    public Color VignetteColor;
    public float VignetteIntensity, VignetteSmoothness;
    public float BloomThreshold, BloomIntensity, BloomScatter;

    /// <summary>
    /// Gamma and Gain must be set to one here, because a default struct has them at 0, which
    /// GradingNeutral rejects; fields left out stay 0.
    /// </summary>
    public static PostProcessSettings Neutral => new()
    {
        Gamma = Vector3.One,
        Gain = Vector3.One,
        VignetteColor = Color.Black,
        VignetteSmoothness = 0.4f,
        BloomThreshold = 0.8f,
        BloomScatter = 0.6f,
    };

    const float Eps = 1e-3f;

    public readonly bool GradingNeutral =>
        Small(Exposure) && Small(Contrast) && Small(Saturation) && Small(Temperature) && Small(Tint)
        && Small(Lift) && Small(Gamma - Vector3.One) && Small(Gain - Vector3.One);

    /// <summary>
    /// Intensity alone decides: a changed colour or smoothness leaves the vignette off.
    /// </summary>
    public readonly bool VignetteOn => VignetteIntensity > Eps;
    public readonly bool BloomOn => BloomIntensity > Eps;

    public readonly bool IsNeutral => GradingNeutral && !VignetteOn && !BloomOn;

    /// <summary>Moves toward a volume's active effects by <paramref name="w"/> (0 to 1).</summary>
    public void BlendToward(PostProcessVolume v, float w)
    {
        // A null or inactive effect is skipped, so what lower-priority volumes set for it stays.
        if (v.colorGrading is { active: true } g)
        {
            Exposure = Lerp(Exposure, g.exposure, w);
            Contrast = Lerp(Contrast, g.contrast, w);
            Saturation = Lerp(Saturation, g.saturation, w);
            Temperature = Lerp(Temperature, g.temperature, w);
            Tint = Lerp(Tint, g.tint, w);
            Lift = Vector3.Lerp(Lift, g.lift, w);
            Gamma = Vector3.Lerp(Gamma, g.gamma, w);
            Gain = Vector3.Lerp(Gain, g.gain, w);
        }
        if (v.vignette is { active: true } vg)
        {
            VignetteColor = Color.Lerp(VignetteColor, vg.color, w);
            VignetteIntensity = Lerp(VignetteIntensity, vg.intensity, w);
            VignetteSmoothness = Lerp(VignetteSmoothness, vg.smoothness, w);
        }
        if (v.bloom is { active: true } b)
        {
            BloomThreshold = Lerp(BloomThreshold, b.threshold, w);
            BloomIntensity = Lerp(BloomIntensity, b.intensity, w);
            BloomScatter = Lerp(BloomScatter, b.scatter, w);
        }
    }

    /// <summary>
    /// Does not clamp t; InfluenceAt already holds the weight to 0 to 1.
    /// </summary>
    static float Lerp(float a, float b, float t) => a + (b - a) * t;
    static bool Small(float x) => MathF.Abs(x) < Eps;
    static bool Small(Vector3 v) => Small(v.X) && Small(v.Y) && Small(v.Z);
}
