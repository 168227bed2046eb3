using System.Numerics;

namespace Engine.Deformation;

/// <summary>
/// Makes the cross-section about Y a star: the distance from the axis is scaled by 1 + <see cref="magnitude"/> ×
/// sin(<see cref="frequency"/> × angle + <see cref="offset"/> degrees), the points turning <see cref="speed"/> degrees a second.
/// </summary>
public sealed class StarDeformer : Deformer
{
    public float frequency = 5f;
    public float magnitude;
    public float offset;
    public float speed;

    static readonly DeformerProperty[] props = { DeformerProperty.Frequency, DeformerProperty.Magnitude, DeformerProperty.Offset, DeformerProperty.Speed };
    public override ReadOnlySpan<DeformerProperty> Properties => props;
    public override bool Animated => speed != 0f;

    protected override ref float Setting(DeformerProperty p)
    {
        switch (p)
        {
            case DeformerProperty.Frequency: return ref frequency;
            case DeformerProperty.Magnitude: return ref magnitude;
            case DeformerProperty.Offset: return ref offset;
            default: return ref speed;
        }
    }

    protected override Vector3 Deform(Vector3 p)
    {
        var a = MathF.Atan2(p.Z, p.X);
        var k = 1f + magnitude * MathF.Sin(frequency * a + (offset + speed * Time) * Deg2Rad);
        return new Vector3(p.X * k, p.Y, p.Z * k);
    }
}
