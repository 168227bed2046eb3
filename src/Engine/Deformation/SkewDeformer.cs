using System.Numerics;

namespace Engine.Deformation;

/// <summary>Slides points along +X by factor × t, with t running 0 to 1 from <see cref="bottom"/> to <see cref="top"/> (held beyond).</summary>
public sealed class SkewDeformer : FactorDeformer
{
    public float top = 1f;
    public float bottom;

    static readonly DeformerProperty[] props = { DeformerProperty.Factor, DeformerProperty.Top, DeformerProperty.Bottom };
    public override ReadOnlySpan<DeformerProperty> Properties => props;
    protected override ref float KindSetting(DeformerProperty p) => ref p == DeformerProperty.Top ? ref top : ref bottom;

    protected override Vector3 Shape(Vector3 p) => new(p.X + Span01(p.Y, bottom, top), p.Y, p.Z);
}
