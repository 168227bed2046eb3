using System.Numerics;

namespace Engine.Deformation;

/// <summary>Moves points along their ray from the centre onto the sphere of <see cref="radius"/>.</summary>
public sealed class SpherifyDeformer : FactorDeformer
{
    public float radius = 0.5f;

    static readonly DeformerProperty[] props = { DeformerProperty.Factor, DeformerProperty.Radius };
    public override ReadOnlySpan<DeformerProperty> Properties => props;
    protected override ref float KindSetting(DeformerProperty p) => ref radius;

    protected override Vector3 Shape(Vector3 p)
    {
        var d = p.Length();
        return d < 1e-6f ? p : p * (radius / d);
    }
}
