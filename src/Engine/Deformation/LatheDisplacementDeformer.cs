using System.Numerics;

namespace Engine.Deformation;

/// <summary>
/// Pushes points away from the Y axis by a profile turned about it: <see cref="curve"/> read at height y +
/// <see cref="offset"/> (0 to 1 covers one unit), plus <see cref="bias"/>.
/// </summary>
public sealed class LatheDisplacementDeformer : FactorDeformer
{
    public float bias;
    public float offset;
    public float[] curve = { 0f, 0.25f, 0f };

    static readonly DeformerProperty[] props = { DeformerProperty.Factor, DeformerProperty.Bias, DeformerProperty.Offset };
    public override ReadOnlySpan<DeformerProperty> Properties => props;
    protected override ref float KindSetting(DeformerProperty p) => ref p == DeformerProperty.Bias ? ref bias : ref offset;

    protected override Vector3 Shape(Vector3 p)
    {
        var r = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
        if (r < 1e-6f) return p;
        var push = DeformCurve.Evaluate(curve, p.Y + offset) + bias;
        var k = MathF.Max(r + push, 0f) / r;
        return new Vector3(p.X * k, p.Y, p.Z * k);
    }
}
