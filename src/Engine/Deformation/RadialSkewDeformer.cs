using System.Numerics;

namespace Engine.Deformation;

/// <summary>Pushes points away from the Y axis by factor × t, with t running 0 to 1 from <see cref="bottom"/> to <see cref="top"/> (held beyond): a flare.</summary>
public sealed class RadialSkewDeformer : FactorDeformer
{
    public float top = 1f;
    public float bottom;

    static readonly DeformerProperty[] props = { DeformerProperty.Factor, DeformerProperty.Top, DeformerProperty.Bottom };
    public override ReadOnlySpan<DeformerProperty> Properties => props;
    protected override ref float KindSetting(DeformerProperty p) => ref p == DeformerProperty.Top ? ref top : ref bottom;

    protected override Vector3 Shape(Vector3 p)
    {
        var r = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
        if (r < 1e-6f) return p;
        var k = (r + Span01(p.Y, bottom, top)) / r;
        return new Vector3(p.X * k, p.Y, p.Z * k);
    }
}
