using System.Numerics;

namespace Engine.Deformation;

/// <summary>
/// Rings spreading from the Y axis: points rise by <see cref="amplitude"/> × sin(2π × (<see cref="frequency"/> × r −
/// <see cref="speed"/> × time + <see cref="offset"/>)), only between <see cref="innerRadius"/> and
/// <see cref="outerRadius"/> (softened at both edges), fading outward as exp(−<see cref="falloff"/> × r).
/// </summary>
public sealed class RippleDeformer : Deformer
{
    public float frequency = 2f;
    public float amplitude;
    public float falloff;
    public float innerRadius;
    public float outerRadius = 2f;
    public float speed;
    public float offset;

    static readonly DeformerProperty[] props =
    {
        DeformerProperty.Frequency, DeformerProperty.Amplitude, DeformerProperty.Falloff, DeformerProperty.InnerRadius,
        DeformerProperty.OuterRadius, DeformerProperty.Speed, DeformerProperty.Offset,
    };
    public override ReadOnlySpan<DeformerProperty> Properties => props;
    public override bool Animated => speed != 0f && amplitude != 0f;

    protected override ref float Setting(DeformerProperty p)
    {
        switch (p)
        {
            case DeformerProperty.Frequency: return ref frequency;
            case DeformerProperty.Amplitude: return ref amplitude;
            case DeformerProperty.Falloff: return ref falloff;
            case DeformerProperty.InnerRadius: return ref innerRadius;
            case DeformerProperty.OuterRadius: return ref outerRadius;
            case DeformerProperty.Speed: return ref speed;
            default: return ref offset;
        }
    }

    protected override Vector3 Deform(Vector3 p)
    {
        var r = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
        if (r < innerRadius || r > outerRadius) return p;
        var edge = MathF.Min(r - innerRadius, outerRadius - r);
        var soft = MathF.Min(edge * 4f, 1f);
        var wave = MathF.Sin(2f * MathF.PI * (frequency * r - speed * Time + offset));
        return new Vector3(p.X, p.Y + amplitude * soft * MathF.Exp(-falloff * r) * wave, p.Z);
    }
}
