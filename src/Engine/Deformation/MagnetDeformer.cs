using System.Numerics;

namespace Engine.Deformation;

/// <summary>Pulls points toward its centre, fully at the centre and less with distance (<see cref="falloff"/> is the distance where the pull is down to 1/e).</summary>
public sealed class MagnetDeformer : FactorDeformer
{
    public float falloff = 1f;

    static readonly DeformerProperty[] props = { DeformerProperty.Factor, DeformerProperty.Falloff };
    public override ReadOnlySpan<DeformerProperty> Properties => props;
    protected override ref float KindSetting(DeformerProperty p) => ref falloff;

    protected override Vector3 Shape(Vector3 p)
    {
        var f = MathF.Max(MathF.Abs(falloff), 1e-4f);
        var d2 = p.LengthSquared() / (f * f);
        return p * (1f - MathF.Exp(-d2));
    }
}
