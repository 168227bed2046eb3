using System.Numerics;

namespace Engine.Deformation;

/// <summary>
/// A whirl about the Y axis: points nearer the axis than <see cref="inner"/> turn by the full <see cref="angle"/>
/// (degrees), those beyond <see cref="outer"/> not at all, with a smooth fall between.
/// </summary>
public sealed class TwirlDeformer : Deformer
{
    public float angle;
    public float inner;
    public float outer = 1f;

    static readonly DeformerProperty[] props = { DeformerProperty.Angle, DeformerProperty.Inner, DeformerProperty.Outer };
    public override ReadOnlySpan<DeformerProperty> Properties => props;

    protected override ref float Setting(DeformerProperty p)
    {
        if (p == DeformerProperty.Angle) return ref angle;
        return ref p == DeformerProperty.Inner ? ref inner : ref outer;
    }

    protected override Vector3 Deform(Vector3 p)
    {
        var r = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
        var t = 1f - Span01(r, inner, outer);
        var w = t * t * (3f - 2f * t);
        return w == 0f ? p : RotateY(p, angle * Deg2Rad * w);
    }
}
