using System.Numerics;

namespace Engine.Deformation;

/// <summary>
/// Stretches the stretch from <see cref="bottom"/> to <see cref="top"/> along Y by 1 + factor (below 0 squashes),
/// anchored at the bottom, and narrows the sides to keep the volume; <see cref="curvature"/> rounds the sides out
/// in the middle (a squashed jelly bulges there).
/// </summary>
public sealed class SquashAndStretchDeformer : Deformer
{
    public float factor;
    public float curvature = 1f;
    public float top = 1f;
    public float bottom;

    static readonly DeformerProperty[] props = { DeformerProperty.Factor, DeformerProperty.Curvature, DeformerProperty.Top, DeformerProperty.Bottom };
    public override ReadOnlySpan<DeformerProperty> Properties => props;
    public override bool HasFactor => true;

    protected override ref float Setting(DeformerProperty p)
    {
        switch (p)
        {
            case DeformerProperty.Factor: return ref factor;
            case DeformerProperty.Curvature: return ref curvature;
            case DeformerProperty.Top: return ref top;
            default: return ref bottom;
        }
    }

    protected override Vector3 Deform(Vector3 p)
    {
        var stretch = MathF.Max(1f + factor, 0.05f);
        if (factor == 0f || p.Y <= bottom) return p;
        var t = Span01(p.Y, bottom, top);
        var y = p.Y <= top ? bottom + (p.Y - bottom) * stretch : bottom + (top - bottom) * stretch + (p.Y - top);
        var side = 1f / MathF.Sqrt(stretch);
        var round = 1f + (side - 1f) * curvature * MathF.Sin(MathF.PI * t);
        var k = p.Y <= top ? round : 1f;
        return new Vector3(p.X * k, y, p.Z * k);
    }
}
