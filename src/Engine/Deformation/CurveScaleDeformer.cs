/*
 * Widens or narrows cross-sections by height; the base class blends what Shape returns with the
 * starting point by factor.
 */
using System.Numerics;

namespace Engine.Deformation;

/// <summary>Scales the cross-section about the Y axis by 1 + <see cref="curve"/>(y + <see cref="offset"/>) + <see cref="bias"/>.</summary>
public sealed class CurveScaleDeformer : FactorDeformer
{
    public float bias;
    public float offset;
    /// <summary>
    /// Not in Properties, so the mesh's change check misses edits here; ForceUpdate applies them.
    /// </summary>
    public float[] curve = { 0f, 0.5f, 0f };

    static readonly DeformerProperty[] props = { DeformerProperty.Factor, DeformerProperty.Bias, DeformerProperty.Offset };
    public override ReadOnlySpan<DeformerProperty> Properties => props;
    protected override ref float KindSetting(DeformerProperty p) => ref p == DeformerProperty.Bias ? ref bias : ref offset;

    protected override Vector3 Shape(Vector3 p)
    {
        // With the defaults, y = 0.25 reads 0.25, giving k = 1.25; a negative k mirrors points
        // through the axis.
        var k = 1f + DeformCurve.Evaluate(curve, p.Y + offset) + bias;
        return new Vector3(p.X * k, p.Y, p.Z * k);
    }
}
