namespace Engine.Deformation;

/// <summary>
/// The float settings deformers expose by name, so tweens and checks reach any kind's setting through one
/// door (<see cref="Deformer.Get"/>, <see cref="Deformer.Set"/>); each kind answers only for its own.
/// </summary>
public enum DeformerProperty
{
    Factor,
    Falloff,
    Bias,
    Offset,
    Radius,
    Width,
    Height,
    Length,
    Top,
    Bottom,
    Angle,
    VerticalFrequency,
    VerticalMagnitude,
    RadialFrequency,
    RadialMagnitude,
    WaveLength,
    Steepness,
    Speed,
    StartAngle,
    EndAngle,
    Inner,
    Outer,
    Curvature,
    Frequency,
    Magnitude,
    Amplitude,
    InnerRadius,
    OuterRadius,
}
