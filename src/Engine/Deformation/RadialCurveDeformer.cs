using System.Numerics;

namespace Engine.Deformation;

/// <summary>
/// Lifts points along Y by <see cref="curve"/> read at their distance from the Y axis over <see cref="falloff"/>,
/// plus <see cref="offset"/>: a profile turned about the axis (a dome, a crater, a ring of waves).
/// </summary>
public sealed class RadialCurveDeformer : FactorDeformer
{
    public float offset;
    public float falloff = 1f;
    public float[] curve = { 0.5f, 0f };

    static readonly DeformerProperty[] props = { DeformerProperty.Factor, DeformerProperty.Offset, DeformerProperty.Falloff };
    public override ReadOnlySpan<DeformerProperty> Properties => props;
    protected override ref float KindSetting(DeformerProperty p) => ref p == DeformerProperty.Offset ? ref offset : ref falloff;

    protected override Vector3 Shape(Vector3 p)
    {
        var r = MathF.Sqrt(p.X * p.X + p.Z * p.Z) / MathF.Max(MathF.Abs(falloff), 1e-4f);
        return new Vector3(p.X, p.Y + DeformCurve.Evaluate(curve, r + offset), p.Z);
    }
}
