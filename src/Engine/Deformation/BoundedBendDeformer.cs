using System.Numerics;

namespace Engine.Deformation;

/// <summary>
/// Bends the unit stretch −0.5 to 0.5 of the Y axis about its middle into an arc of <see cref="angle"/> degrees,
/// both halves curling toward +Z and the points beyond the bounds following straight on: a bow for a bar or a
/// banner that keeps its centre in place.
/// </summary>
public sealed class BoundedBendDeformer : Deformer
{
    public float angle;

    static readonly DeformerProperty[] props = { DeformerProperty.Angle };
    public override ReadOnlySpan<DeformerProperty> Properties => props;
    protected override ref float Setting(DeformerProperty p) => ref angle;

    protected override Vector3 Deform(Vector3 p)
    {
        var half = angle * 0.5f * Deg2Rad;
        if (p.Y >= 0f) return BendDeformer.Bend(p, half, 0f, 0.5f);
        var m = BendDeformer.Bend(new Vector3(p.X, -p.Y, p.Z), half, 0f, 0.5f);
        return new Vector3(m.X, -m.Y, m.Z);
    }
}
