using System.Numerics;

namespace Engine.Deformation;

/// <summary>
/// Lifts points along Y by <see cref="amplitude"/> × sin(<see cref="frequency"/> × 2π × x − <see cref="speed"/> ×
/// 2π × time + <see cref="offset"/> × 2π), fading with distance from the YZ plane as exp(−<see cref="falloff"/> × |x|);
/// a negative falloff grows it instead (a flag pinned at its pole at x = 0 waves more toward its free end).
/// </summary>
public sealed class SineDeformer : Deformer
{
    public float frequency = 1f;
    public float amplitude;
    public float falloff;
    public float offset;
    public float speed;

    float phase, tau;

    static readonly DeformerProperty[] props = { DeformerProperty.Frequency, DeformerProperty.Amplitude, DeformerProperty.Falloff, DeformerProperty.Offset, DeformerProperty.Speed };
    public override ReadOnlySpan<DeformerProperty> Properties => props;
    public override bool Animated => speed != 0f && amplitude != 0f;

    protected override ref float Setting(DeformerProperty p)
    {
        switch (p)
        {
            case DeformerProperty.Frequency: return ref frequency;
            case DeformerProperty.Amplitude: return ref amplitude;
            case DeformerProperty.Falloff: return ref falloff;
            case DeformerProperty.Offset: return ref offset;
            default: return ref speed;
        }
    }

    protected override void Prepare()
    {
        tau = 2f * MathF.PI * frequency;
        phase = 2f * MathF.PI * (offset - speed * Time);
    }

    protected override Vector3 Deform(Vector3 p)
    {
        var x = MathF.Abs(p.X);
        var fade = falloff >= 0f ? MathF.Exp(-falloff * x) : 1f - MathF.Exp(falloff * x);
        return new Vector3(p.X, p.Y + amplitude * fade * MathF.Sin(tau * p.X + phase), p.Z);
    }
}
