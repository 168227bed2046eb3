using System.Numerics;

namespace Engine.Deformation;

/// <summary>
/// Melts the shape down toward <see cref="bottom"/>: the stretch up to <see cref="top"/> sinks (at factor 1 to a
/// third of its height), points near the floor spread out by up to <see cref="radius"/> (the spread dies away
/// upward over <see cref="falloff"/>), and drips ripple the surface: <see cref="verticalMagnitude"/> ×
/// sin(<see cref="verticalFrequency"/> × the angle about Y) lowers some columns more than others, and
/// <see cref="radialMagnitude"/> × sin(<see cref="radialFrequency"/> × height) puffs the sides.
/// </summary>
public sealed class MeltDeformer : FactorDeformer
{
    public float falloff = 0.3f;
    public float radius = 0.3f;
    public float top = 1f;
    public float bottom;
    public float verticalFrequency = 5f;
    public float verticalMagnitude = 0.1f;
    public float radialFrequency = 6f;
    public float radialMagnitude = 0.05f;

    static readonly DeformerProperty[] props =
    {
        DeformerProperty.Factor, DeformerProperty.Falloff, DeformerProperty.Radius, DeformerProperty.Top, DeformerProperty.Bottom,
        DeformerProperty.VerticalFrequency, DeformerProperty.VerticalMagnitude, DeformerProperty.RadialFrequency, DeformerProperty.RadialMagnitude,
    };
    public override ReadOnlySpan<DeformerProperty> Properties => props;

    protected override ref float KindSetting(DeformerProperty p)
    {
        switch (p)
        {
            case DeformerProperty.Falloff: return ref falloff;
            case DeformerProperty.Radius: return ref radius;
            case DeformerProperty.Top: return ref top;
            case DeformerProperty.Bottom: return ref bottom;
            case DeformerProperty.VerticalFrequency: return ref verticalFrequency;
            case DeformerProperty.VerticalMagnitude: return ref verticalMagnitude;
            case DeformerProperty.RadialFrequency: return ref radialFrequency;
            default: return ref radialMagnitude;
        }
    }

    protected override Vector3 Shape(Vector3 p)
    {
        if (p.Y <= bottom) return p;
        var t = Span01(p.Y, bottom, top);
        var around = MathF.Atan2(p.Z, p.X);
        var drip = verticalMagnitude * (0.5f + 0.5f * MathF.Sin(verticalFrequency * around)) * t;
        var sunk = (p.Y - bottom) / 3f - drip;
        var y = bottom + MathF.Max(sunk, 0f);
        var spread = radius * MathF.Exp(-(y - bottom) / MathF.Max(MathF.Abs(falloff), 1e-4f));
        var r = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
        var side = 1f + radialMagnitude * MathF.Sin(radialFrequency * p.Y);
        var k = r < 1e-6f ? 1f : (r * side + spread) / r;
        return new Vector3(p.X * k, y, p.Z * k);
    }
}
