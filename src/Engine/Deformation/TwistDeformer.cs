using System.Numerics;

namespace Engine.Deformation;

/// <summary>
/// Turns points about the Y axis by an angle that runs from <see cref="startAngle"/> at <see cref="bottom"/> to
/// <see cref="endAngle"/> at <see cref="top"/> (degrees, held beyond the ends), plus <see cref="offset"/> degrees everywhere.
/// </summary>
public sealed class TwistDeformer : Deformer
{
    public float startAngle;
    public float endAngle;
    public float offset;
    public float top = 1f;
    public float bottom;

    static readonly DeformerProperty[] props = { DeformerProperty.StartAngle, DeformerProperty.EndAngle, DeformerProperty.Offset, DeformerProperty.Top, DeformerProperty.Bottom };
    public override ReadOnlySpan<DeformerProperty> Properties => props;

    protected override ref float Setting(DeformerProperty p)
    {
        switch (p)
        {
            case DeformerProperty.StartAngle: return ref startAngle;
            case DeformerProperty.EndAngle: return ref endAngle;
            case DeformerProperty.Offset: return ref offset;
            case DeformerProperty.Top: return ref top;
            default: return ref bottom;
        }
    }

    protected override Vector3 Deform(Vector3 p)
    {
        var a = startAngle + (endAngle - startAngle) * Span01(p.Y, bottom, top) + offset;
        return a == 0f ? p : RotateY(p, a * Deg2Rad);
    }
}
