using System.Numerics;

namespace Engine.Deformation;

/// <summary>Moves points onto the cylinder of <see cref="radius"/> about the Y axis, keeping their height.</summary>
public sealed class CylindrifyDeformer : FactorDeformer
{
    public float radius = 0.5f;

    static readonly DeformerProperty[] props = { DeformerProperty.Factor, DeformerProperty.Radius };
    public override ReadOnlySpan<DeformerProperty> Properties => props;
    protected override ref float KindSetting(DeformerProperty p) => ref radius;

    protected override Vector3 Shape(Vector3 p)
    {
        var r = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
        if (r < 1e-6f) return p;
        var k = radius / r;
        return new Vector3(p.X * k, p.Y, p.Z * k);
    }
}
