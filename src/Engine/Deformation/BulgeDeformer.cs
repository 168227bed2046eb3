using System.Numerics;

namespace Engine.Deformation;

/// <summary>Swells the cross-section between <see cref="bottom"/> and <see cref="top"/>: at factor 1 the middle is twice as wide, the ends unchanged.</summary>
public sealed class BulgeDeformer : FactorDeformer
{
    public float top = 0.5f;
    public float bottom = -0.5f;

    static readonly DeformerProperty[] props = { DeformerProperty.Factor, DeformerProperty.Top, DeformerProperty.Bottom };
    public override ReadOnlySpan<DeformerProperty> Properties => props;
    protected override ref float KindSetting(DeformerProperty p) => ref p == DeformerProperty.Top ? ref top : ref bottom;

    protected override Vector3 Shape(Vector3 p)
    {
        if (p.Y <= MathF.Min(bottom, top) || p.Y >= MathF.Max(bottom, top)) return p;
        var k = 1f + MathF.Sin(MathF.PI * Span01(p.Y, bottom, top));
        return new Vector3(p.X * k, p.Y, p.Z * k);
    }
}
