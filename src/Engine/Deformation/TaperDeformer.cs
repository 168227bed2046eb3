using System.Numerics;

namespace Engine.Deformation;

/// <summary>
/// Narrows (factor below 0) or widens the cross-section along Y: unchanged at <see cref="bottom"/>, scaled by 1 +
/// factor at <see cref="top"/>, along t^<see cref="curvature"/> between (1 is a straight cone).
/// </summary>
public sealed class TaperDeformer : FactorDeformer
{
    public float top = 1f;
    public float bottom;
    public float curvature = 1f;

    static readonly DeformerProperty[] props = { DeformerProperty.Factor, DeformerProperty.Top, DeformerProperty.Bottom, DeformerProperty.Curvature };
    public override ReadOnlySpan<DeformerProperty> Properties => props;

    protected override ref float KindSetting(DeformerProperty p)
    {
        if (p == DeformerProperty.Top) return ref top;
        return ref p == DeformerProperty.Bottom ? ref bottom : ref curvature;
    }

    protected override Vector3 Shape(Vector3 p)
    {
        var t = Span01(p.Y, bottom, top);
        var k = 1f + MathF.Pow(t, MathF.Max(curvature, 1e-3f));
        return new Vector3(p.X * k, p.Y, p.Z * k);
    }
}
