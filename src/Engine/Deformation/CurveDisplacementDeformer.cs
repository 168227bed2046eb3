using System.Numerics;

namespace Engine.Deformation;

/// <summary>Lifts points along Y by <see cref="curve"/> read at x + <see cref="offset"/> (0 to 1 covers one unit of X).</summary>
public sealed class CurveDisplacementDeformer : FactorDeformer
{
    public float offset;
    public float[] curve = { 0f, 0.5f, 0f };

    static readonly DeformerProperty[] props = { DeformerProperty.Factor, DeformerProperty.Offset };
    public override ReadOnlySpan<DeformerProperty> Properties => props;
    protected override ref float KindSetting(DeformerProperty p) => ref offset;

    protected override Vector3 Shape(Vector3 p) => new(p.X, p.Y + DeformCurve.Evaluate(curve, p.X + offset), p.Z);
}
