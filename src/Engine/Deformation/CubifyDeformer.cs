using System.Numerics;

namespace Engine.Deformation;

/// <summary>Moves points along their ray from the centre onto the surface of a box <see cref="width"/> (X) × <see cref="height"/> (Y) × <see cref="length"/> (Z).</summary>
public sealed class CubifyDeformer : FactorDeformer
{
    public float width = 1f;
    public float height = 1f;
    public float length = 1f;

    static readonly DeformerProperty[] props = { DeformerProperty.Factor, DeformerProperty.Width, DeformerProperty.Height, DeformerProperty.Length };
    public override ReadOnlySpan<DeformerProperty> Properties => props;

    protected override ref float KindSetting(DeformerProperty p)
    {
        if (p == DeformerProperty.Width) return ref width;
        if (p == DeformerProperty.Height) return ref height;
        return ref length;
    }

    protected override Vector3 Shape(Vector3 p)
    {
        var half = Vector3.Max(new Vector3(MathF.Abs(width), MathF.Abs(height), MathF.Abs(length)) * 0.5f, new Vector3(1e-4f));
        var q = Vector3.Abs(p) / half;
        var s = MathF.Max(q.X, MathF.Max(q.Y, q.Z));
        return s < 1e-6f ? p : p / s;
    }
}
